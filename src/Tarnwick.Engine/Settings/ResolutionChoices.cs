namespace Tarnwick.Engine.Settings;

/// <summary>A mode a monitor can show: the monitor by its top-left corner on the desktop, and the mode's size.</summary>
public readonly record struct DisplayMode(int MonitorX, int MonitorY, WindowSize Size);

/// <summary>
/// The resolutions the settings offer: the real modes of the monitor the window is on (the window host reads
/// them from the system) no larger than the mode it shows now, and the common window sizes that fit it,
/// largest first, without repeats. The monitor's current mode is marked (<see cref="Current"/>).
/// </summary>
public sealed class ResolutionChoices
{
    /// <summary>Window sizes offered on every monitor they fit on.</summary>
    public static readonly IReadOnlyList<WindowSize> CommonSizes =
    [
        new(3840, 2160), new(2560, 1440), new(2560, 1080), new(1920, 1200), new(1920, 1080), new(1680, 1050), new(1600, 900),
        new(1440, 900), new(1366, 768), new(1280, 1024), new(1280, 800), new(1280, 720), new(1024, 768), new(800, 600),
    ];

    private readonly List<WindowSize> _sizes = new();

    public ResolutionChoices()
    {
        Offer([], 0, 0);
    }

    /// <summary>The sizes to pick from, largest first.</summary>
    public IReadOnlyList<WindowSize> Sizes => _sizes;

    /// <summary>The monitor's current mode, when known (it is among <see cref="Sizes"/>).</summary>
    public WindowSize? Current { get; private set; }

    /// <summary>How many of <see cref="Sizes"/> are the monitor's own modes (read from the system).</summary>
    public int MonitorModeCount { get; private set; }

    /// <summary>The context's list, made on first use (common sizes only until a host offers the monitor's modes).</summary>
    public static ResolutionChoices For(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetOrAddService(static _ => new ResolutionChoices());
    }

    /// <summary>True when <paramref name="size"/> is the monitor's current mode.</summary>
    public bool IsCurrent(WindowSize size) => Current == size;

    /// <summary>
    /// Sets the list from the monitor's <paramref name="modes"/> and the common sizes no larger than the
    /// monitor (<paramref name="monitorWidth"/> × <paramref name="monitorHeight"/>; 0 when unknown: all of them).
    /// </summary>
    public void Offer(IEnumerable<WindowSize> modes, int monitorWidth, int monitorHeight)
    {
        ArgumentNullException.ThrowIfNull(modes);
        var mine = new List<DisplayMode>();
        foreach (var m in modes)
        {
            mine.Add(new DisplayMode(0, 0, m));
        }

        Offer(mine, 0, 0, new WindowSize(monitorWidth, monitorHeight));
    }

    /// <summary>
    /// Sets the list from the modes of every monitor the system reported (<paramref name="modes"/>): those of
    /// the monitor at (<paramref name="monitorX"/>, <paramref name="monitorY"/>) no larger than its current
    /// mode <paramref name="current"/> (0 × 0 when unknown: every mode and common size), with the current
    /// mode itself and the common sizes that fit; repeats (a mode at two refresh rates) once.
    /// </summary>
    public void Offer(IEnumerable<DisplayMode> modes, int monitorX, int monitorY, WindowSize current)
    {
        ArgumentNullException.ThrowIfNull(modes);
        _sizes.Clear();
        bool known = current.Width > 0 && current.Height > 0;
        Current = known && PlayerSettings.IsResolution(current) ? current : null;
        if (Current is { } now)
        {
            Add(now);
        }

        foreach (var m in modes)
        {
            if (m.MonitorX == monitorX && m.MonitorY == monitorY && Fits(m.Size, current, known))
            {
                Add(m.Size);
            }
        }

        MonitorModeCount = _sizes.Count;
        foreach (var c in CommonSizes)
        {
            if (Fits(c, current, known))
            {
                Add(c);
            }
        }

        _sizes.Sort(static (a, b) => b.Width != a.Width ? b.Width.CompareTo(a.Width) : b.Height.CompareTo(a.Height));
    }

    private static bool Fits(WindowSize s, WindowSize current, bool known) => !known || (s.Width <= current.Width && s.Height <= current.Height);

    private void Add(WindowSize s)
    {
        if (PlayerSettings.IsResolution(s) && !_sizes.Contains(s))
        {
            _sizes.Add(s);
        }
    }
}
