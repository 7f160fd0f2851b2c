namespace Tarnwick.Services.Ads;

/// <summary>A rewarded placement as the mediation network reports it.</summary>
public readonly record struct MediationPlacement(string PlacementName, string RewardName, int RewardAmount);

/// <summary>The mediation ad network: an interstitial loaded on request, a rewarded video it keeps loaded itself.</summary>
public interface IMediationAdNetwork
{
    event Action? InterstitialAdReadyEvent;

    event Action<AdError>? InterstitialAdLoadFailedEvent;

    event Action? InterstitialAdOpenedEvent;

    event Action? InterstitialAdClosedEvent;

    event Action? InterstitialAdShowSucceededEvent;

    event Action<AdError>? InterstitialAdShowFailedEvent;

    event Action? InterstitialAdClickedEvent;

    event Action? RewardedVideoAdOpenedEvent;

    event Action? RewardedVideoAdClosedEvent;

    event Action? RewardedVideoAdStartedEvent;

    event Action? RewardedVideoAdEndedEvent;

    event Action<MediationPlacement>? RewardedVideoAdRewardedEvent;

    event Action<AdError>? RewardedVideoAdShowFailedEvent;

    event Action<bool>? RewardedVideoAvailabilityChangedEvent;

    /// <summary>Checks that the network's pieces are in place (writes its findings to the diagnostics).</summary>
    void ValidateIntegration();

    /// <summary>Starts the network with the app key; the rewarded video starts loading on its own.</summary>
    void Init(string appKey);

    void LoadInterstitial();

    bool IsInterstitialReady();

    void ShowInterstitial();

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo();

    /// <summary>The app went to the background (true) or came back (false).</summary>
    void OnApplicationPause(bool paused);
}
