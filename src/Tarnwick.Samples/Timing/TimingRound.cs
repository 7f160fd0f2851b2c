namespace Tarnwick.Samples.Timing;

/// <summary>What a press did: scored inside the zone, or missed it and ended the round.</summary>
public enum PressResult
{
    Hit,
    Miss,
    /// <summary>The round was already over: the press changed nothing.</summary>
    Ignored,
}

/// <summary>
/// The rules of one round of the timing game, apart from any screen: a marker runs back and forth along a
/// bar (positions 0 to 1) at <see cref="Speed"/> bar lengths a second; a press while it is inside the zone
/// scores one, speeds the marker up and moves the zone elsewhere; a press outside ends the round.
/// </summary>
public sealed class TimingRound
{
    private readonly Func<float, float, float> _range;

    /// <param name="range">Draws a number between two bounds (the engine's seeded random numbers in the game).</param>
    public TimingRound(Func<float, float, float> range, float startSpeed = 0.5f, float speedUp = 1.1f, float maxSpeed = 3f, float zoneWidth = 0.16f)
    {
        ArgumentNullException.ThrowIfNull(range);
        if (!(startSpeed > 0) || !(maxSpeed >= startSpeed) || !(speedUp >= 1) || float.IsInfinity(maxSpeed) || float.IsInfinity(speedUp))
        {
            throw new ArgumentOutOfRangeException(nameof(startSpeed), "the speeds must be positive, the top speed no lower than the first and the speed-up 1 or more");
        }

        if (!(zoneWidth > 0 && zoneWidth < 0.5f))
        {
            throw new ArgumentOutOfRangeException(nameof(zoneWidth), zoneWidth, "the zone is more than nothing and less than half the bar");
        }

        _range = range;
        StartSpeed = startSpeed;
        SpeedUp = speedUp;
        MaxSpeed = maxSpeed;
        ZoneWidth = zoneWidth;
        Restart();
    }

    /// <summary>Least distance from the marker to a new zone's middle, so there is time to see it coming.</summary>
    public const float ZoneClearance = 0.3f;

    public float StartSpeed { get; }

    public float SpeedUp { get; }

    public float MaxSpeed { get; }

    /// <summary>Width of the zone, as a part of the bar.</summary>
    public float ZoneWidth { get; }

    public int Score { get; private set; }

    public bool Over { get; private set; }

    /// <summary>The marker's place on the bar, 0 (left end) to 1 (right end).</summary>
    public float Marker { get; private set; }

    /// <summary>+1 while the marker runs right, −1 while it runs left.</summary>
    public int Direction { get; private set; } = 1;

    /// <summary>Bar lengths a second.</summary>
    public float Speed { get; private set; }

    /// <summary>The middle of the zone on the bar.</summary>
    public float ZoneCentre { get; private set; }

    public bool MarkerInZone => MathF.Abs(Marker - ZoneCentre) <= ZoneWidth * 0.5f;

    /// <summary>A new round: no score, the first speed, the marker at the left end and a new zone.</summary>
    public void Restart()
    {
        Score = 0;
        Over = false;
        Marker = 0f;
        Direction = 1;
        Speed = StartSpeed;
        PlaceZone();
    }

    /// <summary>Moves the marker on by <paramref name="seconds"/>, turning at the ends; it stands still once the round is over.</summary>
    public void Advance(float seconds)
    {
        if (Over || !(seconds > 0) || float.IsInfinity(seconds))
        {
            return;
        }

        float p = Marker + (Direction * Speed * seconds);

        // However far a long frame carries it, the marker stays on the bar and turns at each end it reaches.
        while (p > 1f || p < 0f)
        {
            if (p > 1f)
            {
                p = 2f - p;
                Direction = -1;
            }
            else
            {
                p = -p;
                Direction = 1;
            }
        }

        Marker = p;
    }

    /// <summary>The button was pressed now.</summary>
    public PressResult Press()
    {
        if (Over)
        {
            return PressResult.Ignored;
        }

        if (!MarkerInZone)
        {
            Over = true;
            return PressResult.Miss;
        }

        Score++;
        Speed = MathF.Min(Speed * SpeedUp, MaxSpeed);
        PlaceZone();
        return PressResult.Hit;
    }

    /// <summary>A new zone on the bar, its middle at least <see cref="ZoneClearance"/> from the marker.</summary>
    private void PlaceZone()
    {
        float half = ZoneWidth * 0.5f;
        float low = half;
        float high = 1f - half;

        // The places far enough from the marker are one or two stretches of the bar; one draw over their joined length picks a place.
        float leftEnd = MathF.Min(high, Marker - ZoneClearance);
        float rightStart = MathF.Max(low, Marker + ZoneClearance);
        float left = MathF.Max(0f, leftEnd - low);
        float right = MathF.Max(0f, high - rightStart);
        float pick = _range(0f, left + right);
        ZoneCentre = Math.Clamp(pick < left ? low + pick : rightStart + (pick - left), low, high);
    }
}
