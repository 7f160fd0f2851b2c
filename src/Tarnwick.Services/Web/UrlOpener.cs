namespace Tarnwick.Services.Web;

/// <summary>
/// Opens web pages (store pages, the developer's page) for the game. Every address is checked by
/// <see cref="UrlRules"/> first: a refused one is reported in one line and goes no further. An accepted one
/// is kept in <see cref="Opened"/> and, when a launcher is installed (a real window played by hand), handed
/// to the desktop's opener. Headless runs and scenarios install none, so they record without starting anything.
/// </summary>
public sealed class UrlOpener
{
    private readonly IUrlLauncher? _launcher;
    private readonly Action<string> _report;
    private readonly List<string> _opened = new();

    /// <param name="launcher">The desktop's opener, or null to only record.</param>
    /// <param name="report">Where the one line about a refused or failed URL goes.</param>
    public UrlOpener(IUrlLauncher? launcher, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        _launcher = launcher;
        _report = report;
    }

    /// <summary>Every accepted URL of this run, oldest first.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>True when a program is started for accepted URLs (false: recorded only).</summary>
    public bool Launches => _launcher != null;

    /// <summary>Opens <paramref name="url"/> when the rules allow it; false when it was refused or could not be started.</summary>
    public bool Open(string? url)
    {
        if (UrlRules.WhyRefused(url) is { } why)
        {
            _report($"The URL \"{UrlRules.Printable(url)}\" was not opened: {why}.");
            return false;
        }

        _opened.Add(url!);
        if (_launcher?.Launch(url!) is { } failed)
        {
            _report($"The URL \"{url}\" could not be opened: {failed}.");
            return false;
        }

        return true;
    }
}
