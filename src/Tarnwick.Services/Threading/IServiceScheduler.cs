namespace Tarnwick.Services.Threading;

/// <summary>
/// Where a service does its slow work (the disk, other programs) away from the frame: the running game
/// gives each worker a thread of its own (<see cref="ServiceThreads"/>), a test runs the work itself, in
/// step, when it pumps (<see cref="ManualServiceScheduler"/>).
/// </summary>
public interface IServiceScheduler
{
    /// <summary>Begins a worker for <paramref name="work"/>.</summary>
    IServiceWorker Start(ServiceWork work);
}

/// <summary>A service's work, run one run at a time, never beside itself.</summary>
/// <param name="Name">Names the worker's thread.</param>
/// <param name="Run">One run: takes everything that is waiting (a run asked for while one is waiting joins it).</param>
public sealed record ServiceWork(string Name, Action Run)
{
    /// <summary>With an interval the worker also runs at once, and then each time this much passed without a run (none: only when woken).</summary>
    public TimeSpan? Every { get; init; }

    /// <summary>Runs once the worker stopped, where its runs ran (closes what the runs kept open).</summary>
    public Action? Stopped { get; init; }

    /// <summary>How long <see cref="IDisposable.Dispose"/> waits for the last run to end.</summary>
    public TimeSpan StopWithin { get; init; } = TimeSpan.FromSeconds(2);
}

/// <summary>A started worker.</summary>
public interface IServiceWorker : IDisposable
{
    /// <summary>Asks for a run.</summary>
    void Wake();

    /// <summary>
    /// Returns once every run asked for so far has ended: on a thread by waiting at most
    /// <paramref name="timeout"/> (false when it passed first), in step by running it now.
    /// </summary>
    bool CatchUp(TimeSpan timeout);
}
