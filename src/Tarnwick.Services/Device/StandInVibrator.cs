namespace Tarnwick.Services.Device;

/// <summary>One buzz the vibrator gave: when it began (seconds on the host's clock) and how long it lasts.</summary>
public readonly record struct VibrationPulse(double At, long Milliseconds);

/// <summary>
/// The desktop's vibrator: keeps every pulse it is asked for with its time, and answers whether it would
/// be buzzing at a moment, so the window can show a short visible jolt instead.
/// </summary>
public sealed class StandInVibrator : IVibrator, IVibrationRecord
{
    /// <summary>Most pulses kept in <see cref="Pulses"/>; older ones are dropped first (the totals keep counting).</summary>
    public const int KeptPulses = 256;

    private readonly Func<double> _now;
    private readonly PulseRing _pulses = new(KeptPulses);

    // The vibration under way: a one-shot from _start to _end, or a pattern played from _start.
    private double _start = double.NegativeInfinity;
    private double _end = double.NegativeInfinity;
    private long[]? _pattern;
    private int _repeat = -1;

    /// <param name="now">The host's clock in seconds (real time, not the game's scaled time).</param>
    public StandInVibrator(Func<double> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        _now = now;
    }

    /// <summary>The latest pulses, oldest first; a pattern adds one pulse per "on" time of its first pass.</summary>
    public IReadOnlyList<VibrationPulse> Pulses => _pulses;

    /// <summary>Every pulse asked for in this run.</summary>
    public int PulseCount { get; private set; }

    /// <summary>The "on" time of every pulse asked for in this run.</summary>
    public long TotalMilliseconds { get; private set; }

    /// <summary>When the latest pulse began; null before the first.</summary>
    public double? LastPulseAt { get; private set; }

    /// <summary>How many times a vibration was stopped.</summary>
    public int Cancels { get; private set; }

    public void Vibrate(long milliseconds)
    {
        if (milliseconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "a vibration lasts 0 or more milliseconds");
        }

        double now = _now();
        _pattern = null;
        _start = now;
        _end = now + (milliseconds / 1000.0);
        Record(now, milliseconds);
    }

    public void Vibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        for (int i = 0; i < pattern.Length; i++)
        {
            if (pattern[i] < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(pattern), pattern[i], $"pattern entry {i} is negative; every time must be 0 or more milliseconds");
            }
        }

        if (repeat < -1 || repeat >= pattern.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(repeat), repeat, $"the repeat index must be -1 (play once) or an index of the {pattern.Length}-entry pattern");
        }

        double now = _now();
        _pattern = (long[])pattern.Clone();
        _repeat = repeat;
        _start = now;
        _end = double.NegativeInfinity;
        long offset = 0;
        for (int i = 0; i < pattern.Length; i++)
        {
            if ((i & 1) == 1)
            {
                Record(now + (offset / 1000.0), pattern[i]);
            }

            offset += pattern[i];
        }
    }

    public void Cancel()
    {
        Cancels++;
        _pattern = null;
        _end = Math.Min(_end, _now());
    }

    /// <summary>True when the vibrator would be buzzing at <paramref name="now"/> (seconds on the same clock).</summary>
    public bool IsVibrating(double now)
    {
        if (_pattern is not { } p)
        {
            return now >= _start && now < _end;
        }

        double t = (now - _start) * 1000.0;
        if (t < 0)
        {
            return false;
        }

        long total = 0;
        for (int i = 0; i < p.Length; i++)
        {
            total += p[i];
        }

        if (t >= total)
        {
            if (_repeat < 0)
            {
                return false;
            }

            long loopStart = 0;
            for (int i = 0; i < _repeat; i++)
            {
                loopStart += p[i];
            }

            long loopLength = total - loopStart;
            if (loopLength <= 0)
            {
                return false;
            }

            t = loopStart + ((t - loopStart) % loopLength);
        }

        long at = 0;
        for (int i = 0; i < p.Length; i++)
        {
            at += p[i];
            if (t < at)
            {
                return (i & 1) == 1;
            }
        }

        return false;
    }

    private void Record(double at, long milliseconds)
    {
        _pulses.Add(new VibrationPulse(at, milliseconds));
        PulseCount++;
        TotalMilliseconds += milliseconds;
        LastPulseAt = at;
    }
}

/// <summary>The latest pulses in a fixed ring, oldest first: a new one past the limit takes the oldest's place.</summary>
internal sealed class PulseRing(int capacity) : IReadOnlyList<VibrationPulse>
{
    private readonly VibrationPulse[] _items = new VibrationPulse[capacity];
    private int _first;

    public int Count { get; private set; }

    public VibrationPulse this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"{Count} pulses are kept");
            }

            return _items[(_first + index) % _items.Length];
        }
    }

    public void Add(VibrationPulse pulse)
    {
        if (Count < _items.Length)
        {
            _items[(_first + Count) % _items.Length] = pulse;
            Count++;
            return;
        }

        _items[_first] = pulse;
        _first = (_first + 1) % _items.Length;
    }

    public IEnumerator<VibrationPulse> GetEnumerator()
    {
        for (int i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
