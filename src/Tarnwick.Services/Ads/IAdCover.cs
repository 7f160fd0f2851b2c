namespace Tarnwick.Services.Ads;

/// <summary>What the ad networks cover of the game's screen, for the game's own layout to keep clear of.</summary>
public interface IAdCover
{
    /// <summary>True while the bottom banner is on the screen.</summary>
    bool BannerShown { get; }
}
