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

    /// <summary>
    /// Read afresh at each use, so a request takes whatever settings AdNetworks holds at that
    /// moment.
    /// </summary>
    private static AdSettings Ids => AdNetworks.Settings;

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            // The run keeps its first ad component; this copy's object is removed by its facade.
            return;
        }

        // Start, OnDestroy and OnApplicationPause compare themselves with this field, so it has to
        // be set before any of them runs.
        instance = this;
    }

    protected override void Start()
    {
        // A duplicate stops here, before it can persist its object or send a second set of
        // requests.
        if (instance != this)
        {
            return;
        }

        Objects.DontDestroyOnLoad(GameObject);
        var network = AdNetworks.Primary;
        if (network != null)
        {
            network.SetiOSAppPauseOnBackground(true);
            // The configuration is handed over before Initialize and before the first load below;
            // keep that order if it is to cover those requests.
            network.SetRequestConfiguration(new RequestConfiguration
            {
                ChildDirected = ChildDirectedTreatment.Unspecified,
                TestDeviceIds = new[] { RequestConfiguration.SimulatorId, Ids.TestDeviceId },
            });
            network.Initialize(OnInitialized);
        }

        // Only the top tiers are requested here; mid and low follow from the failure handlers. The
        // app-open load is asked for even when the network is null.
        RequestInterstitialHigh();
        RequestSplashHigh();
        RequestRewardHigh();
        AppOpenAdManager.Instance.LoadAd();
    }

    protected override void OnDestroy()
    {
        // Only the holder clears the field, so destroying a duplicate leaves the first component
        // registered.
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The keyword request every interstitial, splash and banner load uses.</summary>
    public AdRequest CreateAdRequest() => new AdRequest.Builder().AddKeyword(Ids.Keyword).Build();

    public void RequestInterstitialHigh() => Request(AdUnit.InterstitialHigh);

    public void RequestInterstitialMid() => Request(AdUnit.InterstitialMid);

    public void RequestInterstitialLow() => Request(AdUnit.InterstitialLow);

    public void RequestSplashHigh() => Request(AdUnit.SplashHigh);

    public void RequestSplashMid() => Request(AdUnit.SplashMid);

    public void RequestSplashLow() => Request(AdUnit.SplashLow);

    public void RequestRewardHigh() => Request(AdUnit.RewardedHigh);

    public void RequestRewardMid() => Request(AdUnit.RewardedMid);

    public void RequestRewardLow() => Request(AdUnit.RewardedLow);

    /// <summary>(Re)creates the bottom banner and loads it.</summary>
    public void RequestBannerAd()
    {
        var network = AdNetworks.Primary;
        // Leaving before the Destroy below keeps an existing banner when no network could supply a
        // new one.
        if (network == null)
        {
            return;
        }

        // The old banner goes first, so that two never share the bottom of the screen.
        bannerView?.Destroy();
        var banner = network.CreateBanner(Ids.Banner.Id, AdSize.Banner, AdPosition.Bottom);
        bannerView = banner;
        // Handlers are attached before LoadAd, so an event raised during the load still finds
        // them.
        banner.OnAdLoaded += () => Raise(OnAdLoadedEvent);
        banner.OnAdFailedToLoad += _ => Raise(OnAdFailedToLoadEvent);
        banner.OnAdOpening += () => Raise(OnAdOpeningEvent);
        banner.OnAdClosed += () => Raise(OnAdClosedEvent);
        banner.LoadAd(CreateAdRequest());
    }

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        // Clearing the field makes a repeated call do nothing and spares the next RequestBannerAd
        // a second Destroy on the same banner.
        bannerView = null;
    }

    public void ShowInterstitial() => FirstLoaded(PrimaryAdFamily.Interstitial)?.Show();

    public void ShowSplash() => FirstLoaded(PrimaryAdFamily.Splash)?.Show();

    /// <summary>The reward dispatch, called by name 0.8 s after a rewarded ad reports the reward earned.</summary>
    public void RewardAfterWatchAd() => AdRewards.Dispatch();

    /// <summary>Coming back to the game shows the app-open ad, unless the game itself sent the player away.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        // Goes on only when the game resumes, and only for the registered component.
        if (paused || instance != this)
        {
            return;
        }

        var facade = ADs_Handler.instance;
        // A missing facade counts as flag 0, so the app-open ad may still be shown.
        int flag = facade.Exists() ? facade!.flag : 0;
        if (facade.Exists())
        {
            Log.Info("ADs_Handler.instance.flag " + flag.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // A flag of 1 suppresses the ad for one return. With flag 1, this resume skips the ad and
        // resets the flag to 0, so the next resume shows one if available.
        if (flag != 1)
        {
            AppOpenAdManager.Instance.ShowAdIfAvailable();
        }

        if (facade.Exists())
        {
            facade!.flag = 0;
        }
    }

    /// <summary>The first of High, Mid and Low of <paramref name="family"/> that holds a loaded ad (a slot without an ad counts as not loaded).</summary>
    public IInterstitialAd? FirstLoaded(PrimaryAdFamily family)
    {
        var (high, mid, low) = family switch
        {
            PrimaryAdFamily.Interstitial => (interstitialHighAd, interstitialMidAd, interstitialLowAd),
            PrimaryAdFamily.Splash => (splashHighAd, splashMidAd, splashLowAd),
            _ => throw new ArgumentOutOfRangeException(nameof(family), family, "the rewarded ad is shown by its High tier alone"),
        };
        return high != null && high.IsLoaded() ? high
            : mid != null && mid.IsLoaded() ? mid
            : low != null && low.IsLoaded() ? low
            : null;
    }

    /// <summary>(Re)creates the ad of one tier and loads it, its events wired to the handlers below through its row of the table.</summary>
    private void Request(AdUnit unit)
    {
        var network = AdNetworks.Primary;
        if (network == null)
        {
            return;
        }

        var tier = PrimaryAdTiers.Of(unit);
        string unitId = Ids.Unit(unit).Id;
        if (tier.Family == PrimaryAdFamily.Rewarded)
        {
            // The old rewarded object is replaced, not destroyed; it loads with a plain request.
            var rewarded = network.CreateRewarded(unitId);
            RewardedSlot(unit) = rewarded;
            rewarded.OnAdLoaded += () => HandleLoaded(tier);
            rewarded.OnAdFailedToLoad += _ => HandleFailedToLoad(tier);
            rewarded.OnAdOpening += () => HandleOpening(tier);
            rewarded.OnUserEarnedReward += HandleEarnedReward;
            rewarded.OnAdClosed += () => HandleClosed(tier);
            rewarded.LoadAd(AdRequest.Plain);
            return;
        }

        ref var slot = ref InterstitialSlot(unit);
        slot?.Destroy();
        var ad = network.CreateInterstitial(unitId);
        slot = ad;
        ad.OnAdLoaded += () => HandleLoaded(tier);
        ad.OnAdFailedToLoad += _ => HandleFailedToLoad(tier);
        ad.OnAdOpening += () => HandleOpening(tier);
        ad.OnAdClosed += () => HandleClosed(tier);
        ad.LoadAd(CreateAdRequest());
    }

    private ref IInterstitialAd? InterstitialSlot(AdUnit unit)
    {
        switch (unit)
        {
            case AdUnit.InterstitialHigh: return ref interstitialHighAd;
            case AdUnit.InterstitialMid: return ref interstitialMidAd;
            case AdUnit.InterstitialLow: return ref interstitialLowAd;
            case AdUnit.SplashHigh: return ref splashHighAd;
            case AdUnit.SplashMid: return ref splashMidAd;
            case AdUnit.SplashLow: return ref splashLowAd;
            default: throw new ArgumentOutOfRangeException(nameof(unit), unit, "not an interstitial or splash tier");
        }
    }

    private ref IRewardedAd? RewardedSlot(AdUnit unit)
    {
        switch (unit)
        {
            case AdUnit.RewardedHigh: return ref rewardedHighAd;
            case AdUnit.RewardedMid: return ref rewardedMidAd;
            case AdUnit.RewardedLow: return ref rewardedLowAd;
            default: throw new ArgumentOutOfRangeException(nameof(unit), unit, "not a rewarded tier");
        }
    }

    private void Raise(List<UiBinding> callbacks)
    {
        // An empty list does nothing and a null entry is skipped; each binding receives this
        // component as its argument.
        for (int i = 0; i < callbacks.Count; i++)
        {
            callbacks[i]?.Call(this);
        }
    }

    private static void OnInitialized()
    {
    }

    private static void HandleLoaded(PrimaryAdTier tier) => Log.Info(tier.LoadedLine);

    private static void HandleOpening(PrimaryAdTier tier) => Log.Info(tier.OpenedLine);

    /// <summary>The cascade: the next tier down is asked for, then the failure is written (when the tier writes one).</summary>
    private void HandleFailedToLoad(PrimaryAdTier tier)
    {
        if (tier.NextOnFailedLoad is { } next)
        {
            Request(next);
        }

        if (tier.FailedLoadLine != null)
        {
            Log.Info(tier.FailedLoadLine);
        }
    }

    private void HandleClosed(PrimaryAdTier tier)
    {
        if (!tier.RequestBeforeClosedLine)
        {
            Log.Info(tier.ClosedLine);
        }

        if (tier.RequestOnClose is { } again)
        {
            Request(again);
        }

        if (tier.RequestBeforeClosedLine)
        {
            Log.Info(tier.ClosedLine);
        }
    }

    /// <summary>The reward is paid on the main thread 0.8 s (game time) later, by the component that outlives the scene.</summary>
    private void HandleEarnedReward(Reward reward) => Invoke(nameof(RewardAfterWatchAd), 0.8f);
}
