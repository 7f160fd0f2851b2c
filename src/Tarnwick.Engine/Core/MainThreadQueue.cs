using System.Collections.Concurrent;

namespace Tarnwick.Engine;

/// <summary>
/// Work handed to the game's main thread: other threads (a file reader, a writer that failed) post an
/// action, and the frame loop runs every posted action at the start of the next frame, in the order they
/// were posted. Services that must look at something once a frame (a reminder falling due) add a frame
/// task, run right after the posted actions. An action that throws is reported and the rest still run.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<Action> _everyFrame = new();
    private readonly DiagnosticLog _diagnostics;

    internal MainThreadQueue(DiagnosticLog diagnostics) => _diagnostics = diagnostics;

    /// <summary>Actions posted and not yet run.</summary>
    public int PendingCount => _posted.Count;

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
    }

    /// <summary>Runs <paramref name="task"/> once every frame on the main thread (main thread only).</summary>
    public void AddFrameTask(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!_everyFrame.Contains(task))
        {
            _everyFrame.Add(task);
        }
    }

    public void RemoveFrameTask(Action task) => _everyFrame.Remove(task);

    /// <summary>Runs what was posted before this call (later posts wait for the next frame), then the frame tasks.</summary>
    public void RunPending()
    {
        int count = _posted.Count;
        for (int i = 0; i < count && _posted.TryDequeue(out var action); i++)
        {
            Run(action);
        }

        int tasks = _everyFrame.Count;
        for (int i = 0; i < tasks && i < _everyFrame.Count; i++)
        {
            Run(_everyFrame[i]);
        }
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
#pragma warning disable CA1031 // one failing hand-over must not stop the frame or the others
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _diagnostics.Write($"{ex.GetType().Name} in work handed to the main thread: {ex.Message}", ex);
        }
    }
}
