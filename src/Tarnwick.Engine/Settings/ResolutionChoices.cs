namespace Tarnwick.Engine.Settings;

/// <summary>
/// The resolutions the settings offer: the monitor's own modes (the window host fills them in) and the
/// common window sizes that fit the monitor, largest first, without repeats.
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

    /// <summary>The context's list, made on first use (common sizes only until a host offers the monitor's modes).</summary>
    public static ResolutionChoices For(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetOrAddService(static _ => new ResolutionChoices());
    }

    /// <summary>
    /// Sets the list from the monitor's <paramref name="modes"/> and the common sizes no larger than the
    /// monitor (<paramref name="monitorWidth"/> × <paramref name="monitorHeight"/>; 0 when unknown: all of them).
    /// </summary>
    public void Offer(IEnumerable<WindowSize> modes, int monitorWidth, int monitorHeight)
    {
        ArgumentNullException.ThrowIfNull(modes);
        _sizes.Clear();
        foreach (var m in modes)
        {
            Add(m);
        }

        foreach (var c in CommonSizes)
        {
            if (monitorWidth <= 0 || monitorHeight <= 0 || (c.Width <= monitorWidth && c.Height <= monitorHeight))
            {
                Add(c);
            }
        }

        _sizes.Sort(static (a, b) => b.Width != a.Width ? b.Width.CompareTo(a.Width) : b.Height.CompareTo(a.Height));
    }

    private void Add(WindowSize s)
    {
        if (PlayerSettings.IsResolution(s) && !_sizes.Contains(s))
        {
            _sizes.Add(s);
        }
    }
}
