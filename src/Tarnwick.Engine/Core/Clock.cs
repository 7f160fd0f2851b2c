namespace Tarnwick.Engine;

/// <summary>
/// The engine's clock: scaled and unscaled time in double seconds, the global time scale and the fixed step.
/// <para>
/// Two kinds of time. The world's (<see cref="Time"/>, <see cref="UnscaledTime"/>, their deltas and
/// <see cref="FrameCount"/>) is what the game runs on, and it stands still while the app is in the
/// background (<see cref="GameLoop.Suspended"/>): every frame of that time lasts nothing. The platform's
/// (<see cref="PlatformTime"/>) counts every frame the host runs, in the background too: what goes on
/// outside the game while it is away (an ad's countdown, the ad networks' loads, the services' clock of a
/// run that counts its own time) runs on it. Standing still is the loop's doing; the time scale is the
/// game's own and is never touched by it.
/// </para>
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private double _fixedDeltaTime = 0.02;
    private double _timeBefore;
    private double _unscaledBefore;
    private int _frameBefore;

    /// <summary>Scaled seconds since the run began.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }

    /// <summary>The scaled length of this frame in double seconds (what the physics steps are counted from).</summary>
    public double DeltaTimeExact { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames the world has run (frames in the background do not count).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Seconds of every frame the host has run, those in the background included.</summary>
    public double PlatformTime { get; private set; }

    /// <summary>The length of this frame as the platform counts it (also while the world stands still).</summary>
    public float PlatformDeltaTime { get; private set; }

    /// <summary>Time of the fixed step being run (scaled).</summary>
    public double FixedTime { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be a finite number of 0 or more");
            }

            _timeScale = value;
        }
    }

    /// <summary>Length of one physics step in scaled seconds (0.02 by default).</summary>
    public double FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0) || double.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the physics step must be a positive number of seconds");
            }

            _fixedDeltaTime = value;
        }
    }

    /// <summary>Most physics steps run in one frame to catch up.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>
    /// Starts a frame of <paramref name="unscaledDelta"/> seconds. With <paramref name="standStill"/> the
    /// world's time does not move in it (the app is in the background); the platform's always does.
    /// </summary>
    internal void BeginFrame(double unscaledDelta, bool standStill = false)
    {
        if (unscaledDelta < 0 || double.IsNaN(unscaledDelta))
        {
            throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "a frame cannot last a negative time");
        }

        PlatformDeltaTime = (float)unscaledDelta;
        PlatformTime += unscaledDelta;
        _timeBefore = Time;
        _unscaledBefore = UnscaledTime;
        _frameBefore = FrameCount;
        if (standStill)
        {
            StandStill();
            return;
        }

        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        UnscaledTime += unscaledDelta;
        double scaled = unscaledDelta * _timeScale;
        DeltaTime = (float)scaled;
        DeltaTimeExact = scaled;
        Time += scaled;
    }

    /// <summary>
    /// The app went to the background during this frame, before the world moved: the world's time is put
    /// back exactly where the frame found it, and the frame lasts nothing for it.
    /// </summary>
    internal void HoldFrame()
    {
        Time = _timeBefore;
        UnscaledTime = _unscaledBefore;
        FrameCount = _frameBefore;
        StandStill();
    }

    private void StandStill()
    {
        UnscaledDeltaTime = 0f;
        DeltaTime = 0f;
        DeltaTimeExact = 0;
    }
}
