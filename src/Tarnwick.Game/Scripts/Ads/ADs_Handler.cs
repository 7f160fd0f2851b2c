using Tarnwick.Engine;
using Tarnwick.Services.Ads;

namespace Tarnwick.Game;

/// <summary>
/// The one door to full-screen ads: picks the first loaded primary ad (High, Mid, Low) or hands the
/// request to the mediation network, and raises <see cref="flag"/> so that coming back from the ad shows
/// no app-open ad. Lives for the whole run; a copy arriving with a later scene removes itself.
/// </summary>
public sealed class ADs_Handler : Component
{
    public static ADs_Handler? instance
    {
        get => RunInstances.OfCurrent<ADs_Handler>();
        set => RunInstances.SetCurrent(value);
    }

    /// <summary>1 from the moment the game opens an ad or an outside screen until the next return to the game.</summary>
    public int flag;

    /// <summary>A short notice panel (<see cref="Toast"/>).</summary>
    public GameObject? toast;

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            // The run already has its facade: a second one would show every ad and pay every reward twice.
            Objects.Destroy(GameObject);
            return;
        }

        instance = this;
    }

    protected override void Start()
    {
        if (instance == this)
        {
            Objects.DontDestroyOnLoad(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>An interstitial: the primary tiers in order, else the mediation network's.</summary>
    public void ShowInterstitialAd()
    {
        var ad = PrimaryAds.instance?.FirstLoaded(PrimaryAdFamily.Interstitial);
        if (ad != null)
        {
            Time.TimeScale = 1;
            flag = 1;
            ad.Show();
            return;
        }

        flag = 1;
        if (FallbackAds.instance.Exists())
        {
            FallbackAds.instance!.ShowInterstitialAD();
        }
    }

    /// <summary>A splash interstitial: the primary splash tiers only; nothing at all when none is loaded.</summary>
    public void ShowSplashAd()
    {
        var ad = PrimaryAds.instance?.FirstLoaded(PrimaryAdFamily.Splash);
        if (ad == null)
        {
            return;
        }

        Time.TimeScale = 1;
        flag = 1;
        ad.Show();
    }

    /// <summary>A rewarded video: the primary High tier, else the mediation network's.</summary>
    public void ShowRewardVideoAd()
    {
        flag = 1;
        var high = PrimaryAds.instance?.rewardedHighAd;
        if (high != null && high.IsLoaded())
        {
            high.Show();
            return;
        }

        if (FallbackAds.instance.Exists())
        {
            FallbackAds.instance!.ShowRewardVideoAD();
        }
    }

    public void Toast()
    {
        toast?.SetActive(true);
        Invoke(nameof(CloseToast), 2.5f);
    }

    public void CloseToast() => toast?.SetActive(false);

    public void RactangleBannerAd_Show()
    {
    }

    public void RactangleBannerAd_Destroy()
    {
    }
}
