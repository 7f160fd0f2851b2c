namespace Tarnwick.Services.Time;

/// <summary>
/// The services' wall clock, plus whatever it was moved forward by. It either follows a clock of the
/// machine that the host hands it (a window played by hand: a long time in the background or a laptop's
/// sleep is counted as it passed), or counts from a starting instant by the run's own frame time (headless
/// runs start at a fixed instant, and scenarios count their fixed steps, so they repeat). Moving it forward
/// ("four hours later") is how a test reaches a rule that waits on the calendar.
/// </summary>
public sealed class ServiceClock : IMovableWallClock
{
    /// <summary>Where headless runs and tests start the clock.</summary>
    public static readonly DateTime FixedStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly IWallClock? _machine;
    private readonly DateTime _start;
    private readonly Func<double>? _elapsedSeconds;
    private TimeSpan _moved;

    /// <summary>A clock that counts: <paramref name="start"/> plus the seconds the run has been going.</summary>
    /// <param name="start">The wall time when the run began.</param>
    /// <param name="elapsedSeconds">Seconds the run has been going (the engine's platform time, which also counts the frames in the background).</param>
    public ServiceClock(DateTime start, Func<double> elapsedSeconds)
    {
        ArgumentNullException.ThrowIfNull(elapsedSeconds);
        _start = start.Kind == DateTimeKind.Utc ? start : start.ToUniversalTime();
        _elapsedSeconds = elapsedSeconds;
    }

    /// <summary>A clock that reads <paramref name="machine"/> each time it is asked.</summary>
    public ServiceClock(IWallClock machine)
    {
        ArgumentNullException.ThrowIfNull(machine);
        _machine = machine;
    }

    public DateTimeOffset UtcNow => (_machine != null
        ? _machine.UtcNow.ToUniversalTime()
        : new DateTimeOffset(_start + TimeSpan.FromSeconds(_elapsedSeconds!()), TimeSpan.Zero)) + _moved;

    /// <summary>True when it follows the machine's clock, false when it counts the run's own time.</summary>
    public bool FollowsMachine => _machine != null;

    /// <summary>How far the clock was moved forward in all.</summary>
    public TimeSpan Moved => _moved;

    /// <summary>Moves the clock forward; it never goes back.</summary>
    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(by), by, "the clock only moves forward");
        }

        _moved += by;
    }
}
