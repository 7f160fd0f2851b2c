using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Services.Ads;

namespace Tarnwick.Game;

/// <summary>
/// Keeps the primary network's ads loaded for the whole run: interstitials and splash ads in three tiers
/// (a lower tier is asked for only when the one above failed), the High rewarded ad, the bottom banner,
/// and the app-open ad. The facade reads the slots and shows the ads; this component handles their events.
/// </summary>
public sealed class PrimaryAds : Component
{
    public static PrimaryAds? instance
    {
        get => RunInstances.OfCurrent<PrimaryAds>();
        set => RunInstances.SetCurrent(value);
    }

    public IInterstitialAd? interstitialHighAd;
    public IInterstitialAd? interstitialMidAd;
    public IInterstitialAd? interstitialLowAd;
    public IInterstitialAd? splashHighAd;
    public IInterstitialAd? splashMidAd;
    public IInterstitialAd? splashLowAd;
    public IRewardedAd? rewardedHighAd;
    public IRewardedAd? rewardedMidAd;
    public IRewardedAd? rewardedLowAd;
    public IBannerView? bannerView;

    /// <summary>Raised when the banner loads, fails to load, opens and closes (set in the scene).</summary>
    public List<UiBinding> OnAdLoadedEvent = new();
    public List<UiBinding> OnAdFailedToLoadEvent = new();
    public List<UiBinding> OnAdOpeningEvent = new();
    public List<UiBinding> OnAdClosedEvent = new();

    private static AdSettings Ids => AdNetworks.Settings;

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            // The run keeps its first ad component; this copy's object is removed by its facade.
            return;
        }

        instance = this;
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }

        Objects.DontDestroyOnLoad(GameObject);
        var network = AdNetworks.Primary;
        if (network != null)
        {
            network.SetiOSAppPauseOnBackground(true);
            network.SetRequestConfiguration(new RequestConfiguration
            {
                ChildDirected = ChildDirectedTreatment.Unspecified,
                TestDeviceIds = new[] { RequestConfiguration.SimulatorId, Ids.TestDeviceId },
            });
            network.Initialize(OnInitialized);
        }

        RequestInterstitialHigh();
        RequestSplashHigh();
        RequestRewardHigh();
        AppOpenAdManager.Instance.LoadAd();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The keyword request every interstitial, splash and banner load uses.</summary>
    public AdRequest CreateAdRequest() => new AdRequest.Builder().AddKeyword(Ids.Keyword).Build();

    public void RequestInterstitialHigh() =>
        interstitialHighAd = RequestInterstitial(interstitialHighAd, Ids.InterstitialHigh.Id, InterHighLoaded, InterHighFailed, InterHighOpening, InterHighClosed);

    public void RequestInterstitialMid() =>
        interstitialMidAd = RequestInterstitial(interstitialMidAd, Ids.InterstitialMid.Id, InterMidLoaded, InterMidFailed, InterMidOpening, InterMidClosed);

    public void RequestInterstitialLow() =>
        interstitialLowAd = RequestInterstitial(interstitialLowAd, Ids.InterstitialLow.Id, InterLowLoaded, InterLowFailed, InterLowOpening, InterLowClosed);

    public void RequestSplashHigh() =>
        splashHighAd = RequestInterstitial(splashHighAd, Ids.SplashHigh.Id, SplashHighLoaded, SplashHighFailed, SplashHighOpening, SplashHighClosed);

    public void RequestSplashMid() =>
        splashMidAd = RequestInterstitial(splashMidAd, Ids.SplashMid.Id, SplashMidLoaded, SplashMidFailed, SplashMidOpening, SplashMidClosed);

    public void RequestSplashLow() =>
        splashLowAd = RequestInterstitial(splashLowAd, Ids.SplashLow.Id, SplashLowLoaded, SplashLowFailed, SplashLowOpening, SplashLowClosed);

    public void RequestRewardHigh() => rewardedHighAd = RequestRewarded(Ids.RewardedHigh.Id) ?? rewardedHighAd;

    public void RequestRewardMid() => rewardedMidAd = RequestRewarded(Ids.RewardedMid.Id) ?? rewardedMidAd;

    public void RequestRewardLow() => rewardedLowAd = RequestRewarded(Ids.RewardedLow.Id) ?? rewardedLowAd;

    /// <summary>(Re)creates the bottom banner and loads it.</summary>
    public void RequestBannerAd()
    {
        var network = AdNetworks.Primary;
        if (network == null)
        {
            return;
        }

        bannerView?.Destroy();
        var banner = network.CreateBanner(Ids.Banner.Id, AdSize.Banner, AdPosition.Bottom);
        bannerView = banner;
        banner.OnAdLoaded += () => Raise(OnAdLoadedEvent);
        banner.OnAdFailedToLoad += _ => Raise(OnAdFailedToLoadEvent);
        banner.OnAdOpening += () => Raise(OnAdOpeningEvent);
        banner.OnAdClosed += () => Raise(OnAdClosedEvent);
        banner.LoadAd(CreateAdRequest());
    }

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void ShowInterstitial() => ShowFirst(interstitialHighAd, interstitialMidAd, interstitialLowAd);

    public void ShowSplash() => ShowFirst(splashHighAd, splashMidAd, splashLowAd);

    /// <summary>The reward dispatch, called by name 0.8 s after a rewarded ad reports the reward earned.</summary>
    public void RewardAfterWatchAd() => AdRewards.Dispatch();

    /// <summary>Coming back to the game shows the app-open ad, unless the game itself sent the player away.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused || instance != this)
        {
            return;
        }

        var facade = ADs_Handler.instance;
        int flag = facade.Exists() ? facade!.flag : 0;
        if (facade.Exists())
        {
            Log.Info("ADs_Handler.instance.flag " + flag.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        if (flag != 1)
        {
            AppOpenAdManager.Instance.ShowAdIfAvailable();
        }

        if (facade.Exists())
        {
            facade!.flag = 0;
        }
    }

    private static void ShowFirst(IInterstitialAd? high, IInterstitialAd? mid, IInterstitialAd? low)
    {
        if (high != null && high.IsLoaded())
        {
            high.Show();
        }
        else if (mid != null && mid.IsLoaded())
        {
            mid.Show();
        }
        else if (low != null && low.IsLoaded())
        {
            low.Show();
        }
    }

    private IInterstitialAd? RequestInterstitial(IInterstitialAd? old, string unitId, Action loaded, Action<AdError> failed, Action opening, Action closed)
    {
        var network = AdNetworks.Primary;
        if (network == null)
        {
            return old;
        }

        old?.Destroy();
        var ad = network.CreateInterstitial(unitId);
        ad.OnAdLoaded += loaded;
        ad.OnAdFailedToLoad += failed;
        ad.OnAdOpening += opening;
        ad.OnAdClosed += closed;
        ad.LoadAd(CreateAdRequest());
        return ad;
    }

    // The old rewarded object is replaced, not destroyed; there is no failed-to-load handler.
    private IRewardedAd? RequestRewarded(string unitId)
    {
        var network = AdNetworks.Primary;
        if (network == null)
        {
            return null;
        }

        var ad = network.CreateRewarded(unitId);
        ad.OnAdLoaded += RewardedLoaded;
        ad.OnAdOpening += RewardedOpening;
        ad.OnAdFailedToShow += RewardedFailedToShow;
        ad.OnUserEarnedReward += RewardedEarned;
        ad.OnAdClosed += RewardedClosed;
        ad.LoadAd(AdRequest.Plain);
        return ad;
    }

    private void Raise(List<UiBinding> callbacks)
    {
        for (int i = 0; i < callbacks.Count; i++)
        {
            callbacks[i]?.Call(this);
        }
    }

    private static void OnInitialized()
    {
    }

    private void InterHighLoaded() => Log.Info("HandleAdLoaded event received INTER HIGH");

    private void InterMidLoaded() => Log.Info("HandleAdLoaded event received INTER MID");

    private void InterLowLoaded() => Log.Info("HandleAdLoaded event received INTER LOW");

    private void InterHighFailed(AdError error)
    {
        RequestInterstitialMid();
        Log.Info("STUCK");
    }

    private void InterMidFailed(AdError error)
    {
        RequestInterstitialLow();
        Log.Info("STUCK");
    }

    private void InterLowFailed(AdError error) => Log.Info("STUCK");

    private void InterHighOpening() => Log.Info("HandleAdOpened event received INTER HIGH");

    private void InterMidOpening() => Log.Info("HandleAdOpened event received INTER MID");

    private void InterLowOpening() => Log.Info("HandleAdOpened event received INTER LOW");

    private void InterHighClosed()
    {
        Log.Info("HandleAdClosed event received INTER HIGH");
        RequestInterstitialHigh();
    }

    private void InterMidClosed()
    {
        Log.Info("HandleAdClosed event received INTER MID");
        RequestInterstitialHigh();
    }

    private void InterLowClosed()
    {
        Log.Info("HandleAdClosed event received INTER LOW");
        RequestInterstitialHigh();
    }

    private void SplashHighLoaded() => Log.Info("HandleAdLoaded event received SPLASH HIGH");

    private void SplashMidLoaded() => Log.Info("HandleAdLoaded event received SPLASH MID");

    private void SplashLowLoaded() => Log.Info("HandleAdLoaded event received SPLASH LOW");

    private void SplashHighFailed(AdError error) => RequestSplashMid();

    private void SplashMidFailed(AdError error) => RequestSplashLow();

    private void SplashLowFailed(AdError error)
    {
    }

    private void SplashHighOpening() => Log.Info("HandleAdOpened event received SPLASH HIGH");

    private void SplashMidOpening() => Log.Info("HandleAdOpened event received SPLASH MID");

    private void SplashLowOpening() => Log.Info("HandleAdOpened event received SPLASH LOW");

    private void SplashHighClosed() => Log.Info("HandleAdClosed event received SPLASH HIGH");

    private void SplashMidClosed() => Log.Info("HandleAdClosed event received SPLASH MID");

    private void SplashLowClosed() => Log.Info("HandleAdClosed event received SPLASH LOW");

    private void RewardedLoaded() => Log.Info("HandleRewardedAdLoaded event received");

    private void RewardedOpening() => Log.Info("HandleRewardedAdOpening event received");

    private void RewardedFailedToShow(AdError error)
    {
    }

    private void RewardedEarned(Reward reward) => Invoke(nameof(RewardAfterWatchAd), 0.8f);

    private void RewardedClosed()
    {
        RequestRewardHigh();
        Log.Info("HandleRewardedAdClosed event received");
    }
}
