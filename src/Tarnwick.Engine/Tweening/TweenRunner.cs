/*
 * Moves or scales game objects over time, with one pooled record per tween. Start checks its
 * arguments and appends a record; each frame Pass hands the live records to Advance, which waits
 * out the delay, fixes the two end values through Begin, writes the eased value and ends the tween
 * through Finish. Ending or replacing a tween only clears its Alive flag. Compact later takes dead
 * records out of the list and returns them to the pool, but not while Pass is looping, so
 * completion messages may start and stop tweens.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tweening;

/// <summary>
/// Runs the active tweens once per frame, after the delayed calls. Records are pooled, so a frame with
/// tweens running allocates nothing. Time is counted from the moment a tween starts: one started during a
/// frame (before the tween pass) gets no time from that frame.
/// </summary>
public sealed partial class TweenRunner
{
    /// <summary>
    /// Slack for summed frame times: ten steps of 0.1 add up to 0.9999999999999999, which must
    /// still count as reaching 1.
    /// </summary>
    private const double Epsilon = 1e-6;

    private readonly Clock _clock;
    private readonly List<TweenRecord> _active = new();
    private readonly Stack<TweenRecord> _pool = new();
    /// <summary>
    /// Counts live records only; _active can be longer, as killed records stay in it until Compact.
    /// </summary>
    private int _alive;
    private int _made;
    private int _lastPassFrame;
    private bool _inPass;

    internal TweenRunner(Clock clock) => _clock = clock;

    internal Clock Clock => _clock;

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int ActiveCount => _alive;

    /// <summary>True when the object has a tween running or waiting.</summary>
    public bool IsTweening(GameObject target)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            // A killed record keeps its Target until Compact, so Alive has to be tested as well.
            if (_active[i].Alive && _active[i].Target == target)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Stops the object's tweens where they are; no completion message is sent.</summary>
    public void Stop(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Drop(target);
    }

    /// <summary>
    /// Every check comes before the first change, so a rejected call leaves a running tween of the
    /// same kind untouched.
    /// </summary>
    internal void Start(GameObject target, TweenKind kind, TweenArgs args)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(args);
        if (target.IsDestroyed)
        {
            throw new ArgumentException($"'{target.Name}' was destroyed and cannot be tweened", nameof(target));
        }

        bool hasEnd = (kind == TweenKind.Move ? args.Position : args.Scale) != null || args.Amount != null || args.X != null || args.Y != null || args.Z != null;
        if (!hasEnd)
        {
            string what = kind == TweenKind.Move ? "position" : "scale";
            throw new ArgumentException($"{(kind == TweenKind.Move ? "MoveTo" : "ScaleTo")} on '{target.Name}' needs a \"{what}\" (or \"amount\", \"x\", \"y\", \"z\")", nameof(args));
        }

        // A new tween of the same kind replaces the running one.
        for (int i = 0; i < _active.Count; i++)
        {
            var old = _active[i];
            if (old.Alive && old.Target == target && old.Kind == kind)
            {
                Kill(old);
            }
        }

        TweenRecord r;
        if (_pool.Count > 0)
        {
            r = _pool.Pop();
        }
        else
        {
            // Room for every record made so far, in the pool and in the active list alike: the frame in which
            // they finish (a screen's whole entrance at once) puts them back without growing either.
            r = new TweenRecord();
            _made++;
            _pool.EnsureCapacity(_made);
            _active.EnsureCapacity(_made);
        }

        // A pooled record still holds values from its last use, so a field added to TweenRecord
        // must be set here, or in Begin as From, To and Duration are.
        r.Target = target;
        r.Kind = kind;
        r.End = kind == TweenKind.Move ? args.Position : args.Scale;
        r.Amount = args.Amount;
        r.X = args.X;
        r.Y = args.Y;
        r.Z = args.Z;
        r.IsLocal = kind == TweenKind.Scale || args.IsLocal;
        r.Time = args.Time ?? 1f;
        r.Speed = args.Speed;
        r.Delay = args.Delay;
        r.Unscaled = args.IgnoreTimeScale;
        r.Ease = args.Ease;
        r.Loop = args.Loop;
        r.OnComplete = args.OnComplete;
        r.OnCompleteTarget = args.OnCompleteTarget;
        r.OnCompleteParams = args.OnCompleteParams;
        r.Elapsed = 0;
        r.Started = false;
        r.Alive = true;

        // Started during a frame before this frame's tween pass: that pass gives it no time.
        r.SkipFrame = !_inPass && _clock.FrameCount != _lastPassFrame ? _clock.FrameCount : -1;
        // During a pass this lands beyond the count Pass took, so the new tween is first advanced
        // by the next pass.
        _active.Add(r);
        _alive++;
    }

    private void Drop(GameObject target)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Alive && r.Target == target)
            {
                Kill(r);
            }
        }

        // Compacting during a pass would shift records under the loop's index; Pass does it at its
        // end instead.
        if (!_inPass)
        {
            Compact();
        }
    }

    /// <summary>
    /// Call this once per live record, since a second call would lower _alive twice.
    /// </summary>
    private void Kill(TweenRecord r)
    {
        r.Alive = false;
        _alive--;
    }

    private void Pass()
    {
        _inPass = true;
        _lastPassFrame = _clock.FrameCount;
        int count = _active.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var r = _active[i];
                // A completion message sent earlier in this pass may have killed this record.
                if (r.Alive)
                {
                    Advance(r);
                }
            }
        }
        finally
        {
            // Runs even if a receiver throws; a flag left set would stop Drop from compacting.
            _inPass = false;
            Compact();
        }
    }

    private void Advance(TweenRecord r)
    {
        var go = r.Target!;
        if (go.IsDestroyed)
        {
            Kill(r);
            return;
        }

        // An inactive object pauses its tween: neither the delay nor the run time moves on.
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        if (r.SkipFrame != _clock.FrameCount)
        {
            r.Elapsed += r.Unscaled ? _clock.UnscaledDeltaTime : _clock.DeltaTime;
        }

        if (!r.Started)
        {
            if (r.Elapsed < r.Delay - Epsilon)
            {
                return;
            }

            // The start value is read only now, so movement during the delay is taken into
            // account.
            Begin(r);
        }

        double run = r.Elapsed - r.Delay;
        double duration = r.Duration;
        float t;
        bool done = false;
        if (duration <= 0)
        {
            t = 1f;
            // A looping tween without duration holds its end value and lives until it is stopped,
            // replaced or its object is destroyed.
            done = r.Loop == LoopType.None;
        }
        else if (r.Loop == LoopType.None)
        {
            if (run >= duration - Epsilon)
            {
                t = 1f;
                done = true;
            }
            else
            {
                t = (float)(run / duration);
            }
        }
        else
        {
            // With run 2.5 and duration 2, phase is 1.25, cycle 1 and frac 0.25; PingPong runs odd
            // cycles backwards, giving t = 0.75, while a plain loop gives 0.25.
            double phase = run / duration;
            double cycle = Math.Floor(phase);
            float frac = (float)(phase - cycle);
            t = r.Loop == LoopType.PingPong && ((long)cycle & 1) == 1 ? 1f - frac : frac;
        }

        // The last step writes To itself, so neither rounding nor the easing curve can leave the
        // object slightly off.
        var value = done ? r.To : r.From + ((r.To - r.From) * Easing.Evaluate(r.Ease, t));
        Apply(r, value);
        if (done)
        {
            Finish(r);
        }
    }

    private void Begin(TweenRecord r)
    {
        r.Started = true;
        var from = Read(r);
        // Amount wins over End, and single axes then override either as absolute values: from (1,
        // 2, 3) with Amount (1, 0, 0) and Y = 5 ends at (2, 5, 3).
        var to = r.Amount is { } amount ? from + amount : r.End ?? from;
        if (r.X is { } x)
        {
            to.X = x;
        }

        if (r.Y is { } y)
        {
            to.Y = y;
        }

        if (r.Z is { } z)
        {
            to.Z = z;
        }

        r.From = from;
        r.To = to;
        // A given Speed makes Time irrelevant: a distance of 10 at speed 5 lasts 2.
        r.Duration = r.Speed is { } speed ? Vector3.Distance(from, to) / speed : r.Time;
    }

    private void Finish(TweenRecord r)
    {
        var target = r.OnCompleteTarget ?? r.Target!;
        var message = r.OnComplete;
        var param = r.OnCompleteParams;
        // Killed before the message goes out, so the receiver sees this tween as ended and can
        // start another without killing this record again.
        Kill(r);
        if (message != null && !target.IsDestroyed)
        {
            target.SendMessage(message, param, requireReceiver: true);
        }
    }

    private static Vector3 Read(TweenRecord r)
    {
        var t = r.Target!.Transform;
        return r.Kind == TweenKind.Scale ? t.LocalScale : r.IsLocal ? t.LocalPosition : t.Position;
    }

    /// <summary>
    /// Must pick the same property as Read, or the values would be written in a different space
    /// from the one they were read in.
    /// </summary>
    private static void Apply(TweenRecord r, Vector3 v)
    {
        var t = r.Target!.Transform;
        if (r.Kind == TweenKind.Scale)
        {
            t.LocalScale = v;
        }
        else if (r.IsLocal)
        {
            t.LocalPosition = v;
        }
        else
        {
            t.Position = v;
        }
    }

    /// <summary>
    /// Closes gaps in place and keeps the order: live A, dead B, live C becomes A, C, and the
    /// leftover last slot is cut off.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Alive)
            {
                _active[w++] = r;
            }
            else
            {
                r.Clear();
                _pool.Push(r);
            }
        }

        _active.RemoveRange(w, _active.Count - w);
    }

    private sealed class TweenRecord
    {
        public GameObject? Target;
        public TweenKind Kind;
        public Vector3? End;
        public Vector3? Amount;
        public float? X;
        public float? Y;
        public float? Z;
        public bool IsLocal;
        public float Time;
        public float? Speed;
        public float Delay;
        public bool Unscaled;
        public EaseType Ease;
        public LoopType Loop;
        public string? OnComplete;
        public GameObject? OnCompleteTarget;
        public object? OnCompleteParams;
        public double Elapsed;
        public double Duration;
        public bool Started;
        public bool Alive;
        /// <summary>
        /// The frame whose time Advance leaves out, or -1 when the tween's first pass belongs to a
        /// later frame anyway.
        /// </summary>
        public int SkipFrame;
        public Vector3 From;
        public Vector3 To;

        /// <summary>
        /// Drops the references so that a pooled record doesn't keep objects or message parameters
        /// in memory.
        /// </summary>
        public void Clear()
        {
            Target = null;
            OnCompleteTarget = null;
            OnCompleteParams = null;
            OnComplete = null;
        }
    }
}
