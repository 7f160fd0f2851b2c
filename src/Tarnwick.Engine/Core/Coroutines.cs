using System.Collections;

namespace Tarnwick.Engine;

/// <summary>Wait this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Wait this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Wait until the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>
/// A routine body that is run again and again (a pooled projectile's hit test): the runner keeps its handle
/// in <see cref="Handle"/> and reuses it once the previous run has finished, so restarting allocates nothing.
/// </summary>
public interface IReusableRoutine
{
    Coroutine? Handle { get; set; }
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    public bool IsDone { get; internal set; }

    internal IEnumerator Body { get; }

    internal WaitKind Kind { get; set; }

    internal double WakeAt { get; set; }

    internal int WakeFrame { get; set; }

    internal Coroutine? WaitingOn { get; set; }

    internal bool InRunning { get; set; }

    internal bool InEndOfFrame { get; set; }

    internal bool CanReuse => IsDone && !InRunning && !InEndOfFrame;

    internal void Rearm()
    {
        IsDone = false;
        Kind = WaitKind.NextFrame;
        WaitingOn = null;
    }
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    UnscaledTime,
    EndOfFrame,
    Routine,
}

/// <summary>
/// Frame-stepped routines. A routine resumes after the per-frame steps when its wait is over
/// (null: the next frame; seconds: scaled time), or in the end-of-frame phase.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();
    private List<Coroutine> _endOfFrame = new();
    private List<Coroutine> _endOfFrameBatch = new();
    private readonly Clock _clock;

    internal CoroutineRunner(Clock clock) => _clock = clock;

    public int RunningCount => _running.Count + _endOfFrame.Count;

    internal Coroutine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        Coroutine co;
        if (body is IReusableRoutine reusable && reusable.Handle is { } kept && kept.Owner == owner && kept.CanReuse)
        {
            co = kept;
            co.Rearm();
        }
        else
        {
            co = new Coroutine(owner, body);
            if (body is IReusableRoutine r)
            {
                r.Handle = co;
            }
        }

        if (!owner.IsActiveAndEnabled)
        {
            Diagnostics.Report($"Routine could not start: {owner} is inactive");
            co.IsDone = true;
            return co;
        }

        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co) => co.IsDone = true;

    internal void StopAll(Component owner)
    {
        foreach (var co in _running)
        {
            if (co.Owner == owner)
            {
                co.IsDone = true;
            }
        }

        foreach (var co in _endOfFrame)
        {
            if (co.Owner == owner)
            {
                co.IsDone = true;
            }
        }
    }

    /// <summary>Resumes the routines whose waits are over (the phase after the per-frame steps).</summary>
    internal void RunDue()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsDone || !IsDue(co))
            {
                continue;
            }

            Advance(co);
        }

        _running.RemoveAll(static c =>
        {
            bool leave = c.IsDone || c.Kind == WaitKind.EndOfFrame;
            if (leave)
            {
                c.InRunning = false;
            }

            return leave;
        });
    }

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0)
        {
            return;
        }

        // Routines that wait for the end of frame again wait for the next frame's end.
        (_endOfFrame, _endOfFrameBatch) = (_endOfFrameBatch, _endOfFrame);
        for (int i = 0; i < _endOfFrameBatch.Count; i++)
        {
            var co = _endOfFrameBatch[i];
            co.InEndOfFrame = false;
            if (!co.IsDone)
            {
                Advance(co);
            }
        }

        _endOfFrameBatch.Clear();
    }

    internal void Clear()
    {
        foreach (var co in _running)
        {
            co.InRunning = false;
        }

        foreach (var co in _endOfFrame)
        {
            co.InEndOfFrame = false;
        }

        _running.Clear();
        _endOfFrame.Clear();
    }

    private bool IsDue(Coroutine co) => co.Kind switch
    {
        WaitKind.NextFrame => _clock.FrameCount >= co.WakeFrame,
        WaitKind.ScaledTime => _clock.Time >= co.WakeAt,
        WaitKind.UnscaledTime => _clock.UnscaledTime >= co.WakeAt,
        WaitKind.Routine => co.WaitingOn == null || co.WaitingOn.IsDone,
        _ => false,
    };

    private void Advance(Coroutine co)
    {
        bool moved;
        try
        {
            moved = co.Body.MoveNext();
        }
        catch (Exception ex)
        {
            co.IsDone = true;
            Diagnostics.Exception(co.Owner, "routine", ex);
            return;
        }

        if (!moved || co.IsDone)
        {
            co.IsDone = true;
            return;
        }

        switch (co.Body.Current)
        {
            case null:
                co.Kind = WaitKind.NextFrame;
                co.WakeFrame = _clock.FrameCount + 1;
                break;
            case WaitForSeconds w:
                co.Kind = WaitKind.ScaledTime;
                co.WakeAt = _clock.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                co.Kind = WaitKind.UnscaledTime;
                co.WakeAt = _clock.UnscaledTime + w.Seconds;
                break;
            case WaitForEndOfFrame:
                co.Kind = WaitKind.EndOfFrame;
                _endOfFrame.Add(co);
                co.InEndOfFrame = true;
                return;
            case Coroutine other:
                co.Kind = WaitKind.Routine;
                co.WaitingOn = other;
                break;
            case IEnumerator nested:
                co.Kind = WaitKind.Routine;
                co.WaitingOn = Start(co.Owner, nested);
                break;
            default:
                co.Kind = WaitKind.NextFrame;
                co.WakeFrame = _clock.FrameCount + 1;
                break;
        }

        if (!co.InRunning)
        {
            _running.Add(co);
            co.InRunning = true;
        }
    }
}
