namespace Tarnwick.Services.Time;

/// <summary>
/// The date and time of day outside the game, as the services see it (reminder due times, event stamps).
/// Always UTC. The game's own time (frames, time scale) is the engine's clock, not this one. The machine's
/// clock is read only by the desktop host, which hands it in; these layers never read it themselves.
/// </summary>
public interface IWallClock
{
    DateTimeOffset UtcNow { get; }
}

/// <summary>A wall clock that can be moved forward (tests, and the scenario command that jumps hours ahead).</summary>
public interface IMovableWallClock : IWallClock
{
    void Advance(TimeSpan by);
}

/// <summary>A clock that stands where it is told and moves only when asked (tests).</summary>
public sealed class ManualWallClock : IMovableWallClock
{
    public ManualWallClock(DateTimeOffset start) => UtcNow = start.ToUniversalTime();

    public DateTimeOffset UtcNow { get; private set; }

    public void Advance(TimeSpan by) => UtcNow += by;

    public void Set(DateTimeOffset to) => UtcNow = to.ToUniversalTime();
}
