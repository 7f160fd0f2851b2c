using System.Globalization;

namespace Tarnwick.Game;

/// <summary>How the bot's hand and eye are modelled.</summary>
public enum AutoplayAim
{
    /// <summary>
    /// A person at the desk: the aim error is on the screen (pixels of a 1280×720 view at the zoom of the
    /// moment, so the scope helps), the view turns at a limited speed, only what is on the screen can be
    /// shot (the bot looks about to find it), each new threat is answered after the reaction time, and a
    /// moving target is followed a little late.
    /// </summary>
    Person,

    /// <summary>The older model: an angle of aim error whatever the zoom, the view turned at once, every target seen at once.</summary>
    Angle,
}

/// <summary>
/// How the autoplay bot plays: how far off its shots go, how quickly it reacts and turns, its seed, and
/// whether it plays badly on purpose (to show that a mission can be lost).
/// </summary>
public sealed record AutoplayOptions
{
    /// <summary>Height of the view the on-screen aim error is measured in (a 1280×720 window).</summary>
    public const double ReferenceViewPixels = 720;

    /// <summary>The person the campaign is balanced for (see the README's bot section for how it was measured).</summary>
    public static AutoplayOptions Person { get; } = new();

    /// <summary>The older angle model: <paramref name="degrees"/> of aim error at any zoom, everything seen, the view turned at once.</summary>
    public static AutoplayOptions AngleAim(double degrees) => new() { Aim = AutoplayAim.Angle, AimErrorDegrees = degrees };

    public AutoplayAim Aim { get; init; } = AutoplayAim.Person;

    /// <summary>
    /// Person model: standard deviation, in pixels of a 1280×720 view at the zoom of the moment, of where a
    /// shot lands around the point the bot meant, drawn afresh for every shot, across and up-down alike.
    /// </summary>
    public double AimErrorPixels { get; init; } = 2.0;

    /// <summary>Angle model: standard deviation of the aim error in degrees, whatever the zoom. 0 aims perfectly.</summary>
    public double AimErrorDegrees { get; init; } = 0.3;

    /// <summary>
    /// Seconds from a new threat (a target first seen, an enemy starting to aim, a runner setting off)
    /// until the bot acts on it; also before it presses a page's button.
    /// </summary>
    public double ReactionSeconds { get; init; } = 0.5;

    /// <summary>
    /// Person model: fastest turn of the unzoomed view, degrees per second. The turn goes through the mouse,
    /// so through the scope the same hand turns the view as much less as the scope magnifies.
    /// </summary>
    public double TurnSpeedDegrees { get; init; } = 150;

    /// <summary>Person model: how late the crosshair follows a moving target, seconds (it trails by the target's motion over this time).</summary>
    public double TrackingLagSeconds { get; init; } = 0.55;

    /// <summary>Seed of the bot's own random numbers (its aim error); the game's are seeded apart.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Plays to lose: shoots the innocent where there is one, or waits while an enemy runs to its goal.</summary>
    public bool PlaysBadly { get; init; }

    /// <summary>Seconds of mission time after which the bot gives up (the mission counts as lost).</summary>
    public double TimeLimitSeconds { get; init; } = 240;

    /// <summary>The model and its values in one line: "person model: aim error 2 px (of 1280×720), reaction 0.5 s, turn speed 150°/s, tracking lag 0.55 s".</summary>
    public string Describe() => Aim == AutoplayAim.Person
        ? string.Create(CultureInfo.InvariantCulture,
            $"person model: aim error {AimErrorPixels:0.##} px (of 1280×720), reaction {ReactionSeconds:0.##} s, turn speed {TurnSpeedDegrees:0.#}°/s, tracking lag {TrackingLagSeconds:0.##} s")
        : string.Create(CultureInfo.InvariantCulture, $"angle model: aim error {AimErrorDegrees:0.###}°, reaction {ReactionSeconds:0.##} s");

    /// <summary>Checks the values; the problem in one line, or null when they are sound.</summary>
    public string? Problem()
    {
        if (!double.IsFinite(AimErrorDegrees) || AimErrorDegrees < 0 || AimErrorDegrees > 20)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the aim error must be 0 to 20 degrees, not {AimErrorDegrees}");
        }

        if (!double.IsFinite(AimErrorPixels) || AimErrorPixels < 0 || AimErrorPixels > 200)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the aim error must be 0 to 200 pixels, not {AimErrorPixels}");
        }

        if (!double.IsFinite(ReactionSeconds) || ReactionSeconds < 0 || ReactionSeconds > 10)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the reaction time must be 0 to 10 seconds, not {ReactionSeconds}");
        }

        if (!double.IsFinite(TurnSpeedDegrees) || TurnSpeedDegrees < 1 || TurnSpeedDegrees > 3600)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the turn speed must be 1 to 3600 degrees per second, not {TurnSpeedDegrees}");
        }

        if (!double.IsFinite(TrackingLagSeconds) || TrackingLagSeconds < 0 || TrackingLagSeconds > 2)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the tracking lag must be 0 to 2 seconds, not {TrackingLagSeconds}");
        }

        if (!double.IsFinite(TimeLimitSeconds) || TimeLimitSeconds <= 0)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the time limit must be above 0 seconds, not {TimeLimitSeconds}");
        }

        return null;
    }
}

/// <summary>
/// How one mission played by the bot ended. <paramref name="HitsNeeded"/> is what its targets take at the
/// start: two hits a point of an enemy's health, one a bottle or practice target (0 when not known).
/// </summary>
public sealed record AutoplayResult(int Mission, bool Won, double Seconds, int Shots, int HeadShots, string Reason, int HitsNeeded = 0)
{
    /// <summary>One line: "mission 3: won in 12.4 s, 3 shots, 1 head shot, 3 hits needed (every target is down)".</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"mission {Mission}: {(Won ? "won" : "lost")} in {Seconds:0.0} s, {Shots} shot{(Shots == 1 ? string.Empty : "s")}, {HeadShots} head shot{(HeadShots == 1 ? string.Empty : "s")}{(HitsNeeded > 0 ? $", {HitsNeeded} hit{(HitsNeeded == 1 ? string.Empty : "s")} needed" : string.Empty)} ({Reason})");
}

/// <summary>One shot of the bot: at what, how far off, how fast the target moved, and whether it hit.</summary>
public readonly record struct AutoplayShot(AutoplayTargetKind Kind, string Target, float Distance, float TargetSpeed, bool Hit);
