namespace Tarnwick.Services.Ads;

/// <summary>Why an ad could not be loaded or shown.</summary>
public sealed class AdError
{
    public AdError(string message) => Message = message ?? string.Empty;

    public string Message { get; }

    public override string ToString() => Message;
}

/// <summary>What a rewarded ad pays, as the network reports it.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>What an impression earned, as the network reports it.</summary>
public readonly record struct AdValue(string CurrencyCode, long ValueMicros);

/// <summary>An ad request: a few keywords, nothing else.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> keywords) => Keywords = keywords;

    public IReadOnlyList<string> Keywords { get; }

    /// <summary>A request with nothing set.</summary>
    public static AdRequest Plain { get; } = new(Array.Empty<string>());

    /// <summary>Builds a request.</summary>
    public sealed class Builder
    {
        private readonly List<string> _keywords = new();

        public Builder AddKeyword(string keyword)
        {
            ArgumentException.ThrowIfNullOrEmpty(keyword);
            _keywords.Add(keyword);
            return this;
        }

        public AdRequest Build() => new(_keywords.ToArray());
    }
}

public enum ChildDirectedTreatment
{
    Unspecified,
    True,
    False,
}

/// <summary>Settings every request carries.</summary>
public sealed class RequestConfiguration
{
    /// <summary>The marker that stands for "any simulator" in the test device list.</summary>
    public const string SimulatorId = "SIMULATOR";

    public ChildDirectedTreatment ChildDirected { get; init; } = ChildDirectedTreatment.Unspecified;

    public IReadOnlyList<string> TestDeviceIds { get; init; } = Array.Empty<string>();
}

public enum AdPosition
{
    Top,
    Bottom,
}

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>A banner's size in device-independent points.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The network's standard banner.</summary>
    public static AdSize Banner => new(320, 50);
}

/// <summary>A full-screen ad shown between screens.</summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;

    event Action<AdError>? OnAdFailedToLoad;

    event Action? OnAdOpening;

    event Action? OnAdClosed;

    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    /// <summary>True exactly while an ad is loaded and not yet shown.</summary>
    bool IsLoaded();

    void Show();

    void Destroy();
}

/// <summary>A full-screen video that pays a reward when watched to its end.</summary>
public interface IRewardedAd
{
    event Action? OnAdLoaded;

    event Action<AdError>? OnAdFailedToLoad;

    event Action? OnAdOpening;

    event Action<AdError>? OnAdFailedToShow;

    event Action<Reward>? OnUserEarnedReward;

    event Action? OnAdClosed;

    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();
}

/// <summary>A strip ad at the edge of the screen.</summary>
public interface IBannerView
{
    event Action? OnAdLoaded;

    event Action<AdError>? OnAdFailedToLoad;

    event Action? OnAdOpening;

    event Action? OnAdClosed;

    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    void Destroy();
}

/// <summary>A full-screen ad shown when the player comes back to the game.</summary>
public interface IAppOpenAd
{
    event Action? OnAdDidDismissFullScreenContent;

    event Action<AdError>? OnAdFailedToPresentFullScreenContent;

    event Action? OnAdDidPresentFullScreenContent;

    event Action? OnAdDidRecordImpression;

    event Action<AdValue>? OnPaidEvent;

    void Show();
}

/// <summary>The primary ad network, as the game reaches it.</summary>
public interface IPrimaryAdNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> is called on a later frame.</summary>
    void Initialize(Action onComplete);

    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>On iOS, pause the app while a full-screen ad is in front (other platforms ignore it).</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Loads an app-open ad; <paramref name="completed"/> gets the ad or the error, on a later frame.</summary>
    void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed);
}
