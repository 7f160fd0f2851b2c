namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// What the last frames of the window cost: the whole frame, the game's logic (the engine's step without
/// the drawing), the drawing (the scene, the UI and the buffer swap) and the bytes allocated on the main
/// thread. Frames are summed over a short period (half a second) and the averages of the last full period
/// are what <see cref="Fps"/> and the others answer, so a figure on screen is steady enough to read.
/// </summary>
internal sealed class FrameStats
{
    public const double PeriodSeconds = 0.5;

    private double _sumFrame;
    private double _sumLogic;
    private double _sumDraw;
    private long _sumAllocated;
    private int _frames;

    /// <summary>Grows by one each time a period closes and the figures change.</summary>
    public int Version { get; private set; }

    public double Fps { get; private set; }

    public double FrameMilliseconds { get; private set; }

    public double LogicMicroseconds { get; private set; }

    public double DrawMilliseconds { get; private set; }

    public double AllocatedBytesPerFrame { get; private set; }

    /// <summary>Adds one frame: its whole length, the logic and drawing parts, and the bytes it allocated.</summary>
    public void Add(double frameSeconds, double logicSeconds, double drawSeconds, long allocatedBytes)
    {
        _sumFrame += frameSeconds;
        _sumLogic += logicSeconds;
        _sumDraw += drawSeconds;
        _sumAllocated += allocatedBytes;
        _frames++;
        if (_sumFrame < PeriodSeconds)
        {
            return;
        }

        Fps = _frames / _sumFrame;
        FrameMilliseconds = _sumFrame * 1000.0 / _frames;
        LogicMicroseconds = _sumLogic * 1e6 / _frames;
        DrawMilliseconds = _sumDraw * 1000.0 / _frames;
        AllocatedBytesPerFrame = (double)_sumAllocated / _frames;
        _sumFrame = _sumLogic = _sumDraw = 0;
        _sumAllocated = 0;
        _frames = 0;
        Version++;
    }

    /// <summary>The overlay's line, written into <paramref name="into"/> without making a string; answers its length.</summary>
    public int Format(Span<char> into)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int n = 0;
        n += Put(into[n..], "fps ");
        n += Number(into[n..], Fps, "0", inv);
        n += Put(into[n..], "   frame ");
        n += Number(into[n..], FrameMilliseconds, "0.00", inv);
        n += Put(into[n..], " ms   logic ");
        n += Number(into[n..], LogicMicroseconds, "0", inv);
        n += Put(into[n..], " µs   draw ");
        n += Number(into[n..], DrawMilliseconds, "0.00", inv);
        n += Put(into[n..], " ms   alloc ");
        n += Number(into[n..], AllocatedBytesPerFrame, "0", inv);
        n += Put(into[n..], " B/frame");
        return n;
    }

    private static int Put(Span<char> into, string text)
    {
        int n = Math.Min(text.Length, into.Length);
        text.AsSpan(0, n).CopyTo(into);
        return n;
    }

    private static int Number(Span<char> into, double value, string format, IFormatProvider inv) =>
        value.TryFormat(into, out int written, format, inv) ? written : 0;
}
