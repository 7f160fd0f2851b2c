using Tarnwick.Engine;
using Tarnwick.Services.Web;

namespace Tarnwick.Game;

/// <summary>
/// Opens web pages (the store pages) through the run's URL opener. The host installs one; a run without
/// one (a test) gets an opener that only records, so no program is ever started by accident.
/// </summary>
public static class WebPages
{
    /// <summary>The run's opener (a recording one is made and kept when the host installed none).</summary>
    public static UrlOpener Opener
    {
        get
        {
            var ctx = EngineContext.Current;
            var opener = ctx.GetService<UrlOpener>();
            if (opener == null)
            {
                opener = RecordingOpener();
                ctx.SetService(opener);
            }

            return opener;
        }
    }

    /// <summary>An opener that checks and records URLs without starting anything; refusals go to the problem log.</summary>
    public static UrlOpener RecordingOpener() => new(null, Diagnostics.Report);

    /// <summary>Opens <paramref name="url"/>; a refused one is reported in one line and nothing else happens.</summary>
    public static void Open(string? url) => Opener.Open(url);
}
