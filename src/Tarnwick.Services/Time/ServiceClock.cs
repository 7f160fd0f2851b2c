namespace Tarnwick.Services.Time;

/// <summary>
/// The services' wall clock: a starting instant plus the run's unscaled time, plus whatever it was moved
/// forward by. The desktop starts it at the real time; headless runs start it at a fixed instant so they
/// repeat. Moving it forward ("four hours later") is how a test reaches a rule that waits on the calendar.
/// </summary>
public sealed class ServiceClock : IMovableWallClock
{
    /// <summary>Where headless runs and tests start the clock.</summary>
    public static readonly DateTime FixedStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly DateTime _start;
    private readonly Func<double> _elapsedSeconds;
    private TimeSpan _moved;

    /// <param name="start">The wall time when the run began.</param>
    /// <param name="elapsedSeconds">Seconds the run has been going (the engine's unscaled time).</param>
    public ServiceClock(DateTime start, Func<double> elapsedSeconds)
    {
        ArgumentNullException.ThrowIfNull(elapsedSeconds);
        _start = start.Kind == DateTimeKind.Utc ? start : start.ToUniversalTime();
        _elapsedSeconds = elapsedSeconds;
    }

    public DateTimeOffset UtcNow => new(_start + TimeSpan.FromSeconds(_elapsedSeconds()) + _moved, TimeSpan.Zero);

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
