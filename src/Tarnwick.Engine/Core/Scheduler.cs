namespace Tarnwick.Engine;

/// <summary>Delayed and repeating calls by operation name, on scaled time, owned by their component.</summary>
public sealed class Scheduler
{
    private readonly List<Entry> _entries = new();
    private readonly Stack<Entry> _free = new();
    private readonly Clock _clock;
    private long _sequence;
    private int _made;

    /// <summary>Calls that can wait at once before the scheduler makes a new entry (a busy mission has a few dozen).</summary>
    public const int EntriesMadeAhead = 64;

    internal Scheduler(Clock clock)
    {
        _clock = clock;

        // Made with the engine, so the frame in which more calls wait than ever before makes no garbage.
        _entries.EnsureCapacity(EntriesMadeAhead);
        _free.EnsureCapacity(EntriesMadeAhead);
        for (int i = 0; i < EntriesMadeAhead; i++)
        {
            _free.Push(new Entry());
        }

        _made = EntriesMadeAhead;
    }

    public int PendingCount => _entries.Count;

    internal void Schedule(Component owner, Operation op, float delay, float repeatRate)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (float.IsNaN(delay))
        {
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "the delay must be a number");
        }

        if (op.ParameterType != null)
        {
            throw new ArgumentException($"{op.Name} takes an argument and cannot be called by name after a delay", nameof(op));
        }

        if (!owner.IsAlive)
        {
            return;
        }

        // Entries are reused: a patrol that waits at every point asks for a call each time. Both lists have
        // room for every entry made, so waiting and handing an entry back when its call is done make no garbage.
        Entry entry;
        if (_free.Count > 0)
        {
            entry = _free.Pop();
        }
        else
        {
            entry = new Entry();
            _made++;
            _free.EnsureCapacity(_made);
            _entries.EnsureCapacity(_made);
        }

        entry.Set(owner, op, _clock.Time + Math.Max(0, delay), repeatRate, _sequence++);
        _entries.Add(entry);
    }

    internal void Cancel(Component owner, string? name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Owner == owner && (name == null || e.Op.Name == name))
            {
                e.Cancelled = true;
            }
        }
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Owner == owner && e.Op.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Runs every call that has come due, in due-time order (ties in the order they were asked for).
    /// Calls asked for while this runs wait for the next frame, so a call that re-arms itself with no
    /// delay runs once per frame, never in a loop.
    /// </summary>
    internal void RunDue()
    {
        double now = _clock.Time;
        long limit = _sequence;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Cancelled || e.Due > now || e.Sequence >= limit)
                {
                    continue;
                }

                if (best < 0 || e.Due < _entries[best].Due || (e.Due == _entries[best].Due && e.Sequence < _entries[best].Sequence))
                {
                    best = i;
                }
            }

            if (best < 0)
            {
                break;
            }

            var due = _entries[best];
            if (due.Repeat > 0)
            {
                due.Due += due.Repeat;
            }
            else
            {
                due.Cancelled = true;
            }

            if (due.Owner.IsAlive)
            {
                Lifecycle.SafeInvoke(due.Owner, due.Op, null, due.Op.Name);
            }
            else
            {
                due.Cancelled = true;
            }
        }

        Compact();
    }

    /// <summary>Drops every call (a scene unload); the entries go back to the free list for the next scene.</summary>
    internal void Clear()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].Set(null!, null!, 0, 0, 0);
            _free.Push(_entries[i]);
        }

        _entries.Clear();
    }

    /// <summary>Drops cancelled calls (after each pass, and after a scene unload, whose components cancelled theirs).</summary>
    internal void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled)
            {
                e.Set(null!, null!, 0, 0, 0);
                _free.Push(e);
            }
            else
            {
                _entries[kept++] = e;
            }
        }

        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    private sealed class Entry
    {
        public Component Owner { get; private set; } = null!;

        public Operation Op { get; private set; } = null!;

        public double Due { get; set; }

        public float Repeat { get; private set; }

        public long Sequence { get; private set; }

        public bool Cancelled { get; set; }

        public void Set(Component owner, Operation op, double due, float repeat, long seq)
        {
            Owner = owner;
            Op = op;
            Due = due;
            Repeat = repeat;
            Sequence = seq;
            Cancelled = owner == null;
        }
    }
}
