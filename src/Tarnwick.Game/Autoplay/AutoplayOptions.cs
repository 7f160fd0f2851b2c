using System.Globalization;

namespace Tarnwick.Game;

/// <summary>
/// How the autoplay bot plays: how far off its shots go, how quickly it reacts, its seed, and whether it
/// plays badly on purpose (to show that a mission can be lost).
/// </summary>
public sealed record AutoplayOptions
{
    /// <summary>A person's steady hand: 0.3° of aim error and 0.4 s to react.</summary>
    public static AutoplayOptions HumanLike { get; } = new();

    /// <summary>
    /// Standard deviation, in degrees, of where a shot lands around the point the bot meant, drawn afresh
    /// for every shot, across and up-down alike. 0 aims perfectly.
    /// </summary>
    public double AimErrorDegrees { get; init; } = 0.3;

    /// <summary>Seconds from first seeing a target until the first shot at it (and from the start of play until anything is done).</summary>
    public double ReactionSeconds { get; init; } = 0.4;

    /// <summary>Seed of the bot's own random numbers (its aim error); the game's are seeded apart.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Plays to lose: shoots the innocent where there is one, or waits while an enemy runs to its goal.</summary>
    public bool PlaysBadly { get; init; }

    /// <summary>Seconds of mission time after which the bot gives up (the mission counts as lost).</summary>
    public double TimeLimitSeconds { get; init; } = 240;

    /// <summary>Checks the values; the problem in one line, or null when they are sound.</summary>
    public string? Problem()
    {
        if (!double.IsFinite(AimErrorDegrees) || AimErrorDegrees < 0 || AimErrorDegrees > 20)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the aim error must be 0 to 20 degrees, not {AimErrorDegrees}");
        }

        if (!double.IsFinite(ReactionSeconds) || ReactionSeconds < 0 || ReactionSeconds > 10)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the reaction time must be 0 to 10 seconds, not {ReactionSeconds}");
        }

        if (!double.IsFinite(TimeLimitSeconds) || TimeLimitSeconds <= 0)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the time limit must be above 0 seconds, not {TimeLimitSeconds}");
        }

        return null;
    }
}

/// <summary>How one mission played by the bot ended.</summary>
public sealed record AutoplayResult(int Mission, bool Won, double Seconds, int Shots, int HeadShots, string Reason)
{
    /// <summary>One line: "mission 3: won in 12.4 s, 3 shots, 1 head shot (every target is down)".</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"mission {Mission}: {(Won ? "won" : "lost")} in {Seconds:0.0} s, {Shots} shot{(Shots == 1 ? string.Empty : "s")}, {HeadShots} head shot{(HeadShots == 1 ? string.Empty : "s")} ({Reason})");
}
