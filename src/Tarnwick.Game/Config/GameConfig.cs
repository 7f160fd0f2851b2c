using Tarnwick.Engine;
using Tarnwick.Services.Ads;

namespace Tarnwick.Game;

/// <summary>One promoted game of the cross-promotion box.</summary>
public sealed class CrossPromotionEntry
{
    public string title = string.Empty;
    public string clip = string.Empty;
    public string storePage = string.Empty;
}

/// <summary>
/// The game's configuration values (Content/config.json). Each engine context has its own, read when the
/// game is set up on it; a context that was never set up has the defaults.
/// </summary>
public sealed class GameConfig
{
    /// <summary>The installed context's configuration.</summary>
    public static GameConfig Current
    {
        get => Of(EngineContext.Current);
        set => EngineContext.Current.SetService(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The configuration of <paramref name="context"/> (the defaults, kept on it, when none was read).</summary>
    public static GameConfig Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetOrAddService(static _ => new GameConfig());
    }

    public List<CrossPromotionEntry> crossPromotion = new();
    public string gameStorePage = string.Empty;
    public string developerStorePage = string.Empty;

    /// <summary>The ad units (ids and how the desktop's stand-in networks serve them) and the networks' keys.</summary>
    public AdSettings ads = new();

    /// <summary>Every web address the configuration holds, with the member that holds it (as the content check names it).</summary>
    public IEnumerable<(string Member, string Address)> Addresses()
    {
        yield return (nameof(gameStorePage), gameStorePage);
        yield return (nameof(developerStorePage), developerStorePage);
        for (int i = 0; i < crossPromotion.Count; i++)
        {
            yield return (string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{nameof(crossPromotion)}[{i}].{nameof(CrossPromotionEntry.storePage)}"), crossPromotion[i].storePage);
        }
    }

    public string CrossPromotionTitle(int entry) =>
        entry >= 0 && entry < crossPromotion.Count ? crossPromotion[entry].title : string.Empty;

    /// <summary>The store page of promoted game <paramref name="entry"/>; null when there is no such entry (nothing is opened).</summary>
    public string? CrossPromotionStorePage(int entry) =>
        entry >= 0 && entry < crossPromotion.Count ? crossPromotion[entry].storePage : null;
}
