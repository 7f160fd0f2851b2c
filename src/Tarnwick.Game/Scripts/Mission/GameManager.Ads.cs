using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>The mission pages' ad buttons, the double-coins reward and the mission's banner and interstitials.</summary>
public sealed partial class GameManager
{
    public const int CoinsRewardFactor = 5;

    /// <summary>The popup that shows the multiplied coins, with the OK button that pays them.</summary>
    public GameObject? CoinsRewardPopUp;

    /// <summary>The popup's coin figure.</summary>
    public Text? mDoubleScore;

    /// <summary>The fail page's button: skips this mission for a rewarded video.</summary>
    public void SkipLevel() => WatchVideoFor("skipLevel");

    /// <summary>The level-complete page's button: five times the mission's coins for a rewarded video.</summary>
    public void DoubleCoinsVideoAd() => WatchVideoFor("DoubleCoins");

    /// <summary>The bonus scene's button: the bonus level once more for a rewarded video.</summary>
    public void BonusLevelPlayAgain() => WatchVideoFor("bonuslevel");

    /// <summary>The double-coins reward: both pending counters times five, shown on the popup; paid by its OK button.</summary>
    public void DoubleCoins()
    {
        CoinsRewardPopUp?.SetActive(true);
        Run.MultiplyCoins(CoinsRewardFactor);
        if (mDoubleScore != null)
        {
            mDoubleScore.Text = (m_EarnedCoins + m_PerfectShoot).ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void WatchVideoFor(string reward)
    {
        GameData.RewardType = reward;
        if (ADs_Handler.instance.Exists())
        {
            ADs_Handler.instance!.ShowRewardVideoAd();
        }
    }

    partial void ShowInterstitial()
    {
        if (ADs_Handler.instance.Exists())
        {
            ADs_Handler.instance!.ShowInterstitialAd();
        }
    }

    partial void RequestFirstBanner()
    {
        var ads = PrimaryAds.instance;
        if (!ads.Exists())
        {
            return;
        }

        ads!.RequestBannerAd();
        ads.bannerView?.Show();
    }
}
