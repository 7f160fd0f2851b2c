using Tarnwick.Services.Ads;

namespace Tarnwick.Game;

/// <summary>One promoted game of the cross-promotion box.</summary>
public sealed class CrossPromotionEntry
{
    public string title = string.Empty;
    public string clip = string.Empty;
    public string storePage = string.Empty;
}

/// <summary>The game's configuration values (Content/config.json).</summary>
public sealed class GameConfig
{
    public static GameConfig Current { get; set; } = new();

    public List<CrossPromotionEntry> crossPromotion = new();
    public string gameStorePage = string.Empty;
    public string developerStorePage = string.Empty;

    /// <summary>The ad units (ids and how the desktop's stand-in networks serve them) and the networks' keys.</summary>
    public AdSettings ads = new();

    public string CrossPromotionTitle(int entry) =>
        entry >= 0 && entry < crossPromotion.Count ? crossPromotion[entry].title : string.Empty;

    /// <summary>The store page of promoted game <paramref name="entry"/>; null when there is no such entry (nothing is opened).</summary>
    public string? CrossPromotionStorePage(int entry) =>
        entry >= 0 && entry < crossPromotion.Count ? crossPromotion[entry].storePage : null;
}
