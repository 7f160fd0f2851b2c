using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>The end of a mission: the result pages two seconds later, the coin payout and where the player goes next.</summary>
public sealed partial class GameManager
{
    /// <summary>Coins earned by completing the mission: the run's.</summary>
    public int m_EarnedCoins { get => Run.EarnedCoins; set => Run.EarnedCoins = value; }

    /// <summary>Perfect-shot coins collected during the mission: the run's.</summary>
    public int m_PerfectShoot { get => Run.PerfectShoot; set => Run.PerfectShoot = value; }

    public bool lvlComplete;
    public GameObject? levelcompletePage;
    public GameObject? levelFailPage;
    public Text? earnedCoins;
    public Text? perfectShoot;
    public GameObject? upComingLevels;
    public GameObject? loading;

    /// <summary>Every target is down: the run completes.</summary>
    public void LevelComplete() => Run.Complete();

    /// <summary>The player failed: the run fails.</summary>
    public void LevelFail() => Run.Fail();

    /// <summary>The run completed. Each completion schedules its own page, and each page adds the award again.</summary>
    private void ShowLevelComplete()
    {
        ReportLevelComplete(Run.Number);
        lvlComplete = true;
        Invoke(nameof(DelayLevelComplete_Page), 2f);
    }

    /// <summary>The run failed: the enemies stand idle and the fail page shows two seconds later.</summary>
    private void ShowLevelFail()
    {
        ReportLevelFail(Run.Number);
        SetLivingEnemiesIdle();
        Invoke(nameof(DelayLevelFail_Page), 2f);
    }

    public void DelayLevelComplete_Page()
    {
        Run.AwardCompletion();
        WriteCoinLines();
        levelcompletePage?.SetActive(true);
        if (Run.Rules.ratePopup)
        {
            ScheduleRatePopup();
        }
    }

    public void DelayLevelFail_Page() => levelFailPage?.SetActive(true);

    /// <summary>Pays the mission's coins into the balance; the counters stay as they are.</summary>
    public void CoinsUpDate()
    {
        // Held at the largest balance the store can keep instead of wrapping round to a negative one.
        Coins.AddToBalance(Run.CoinsToPay);
        Log.Info("GetCurrentCoins" + GameData.GetCurrentCoins());
        WriteCoinLines();
    }

    /// <summary>The OK button after a reward: pays, then moves on (with the bonus detour after mission 6 and the wipe at 31).</summary>
    public void After_GetReward_OK_Button()
    {
        CoinsUpDate();
        if (Run.Rules.bonusDetour && !Run.InBonusScene)
        {
            Scenes.Load(MissionRouting.BonusScene);
            return;
        }

        if (LevelManager.AdvanceMission())
        {
            return;
        }

        MissionRouting.RouteAdvancedMission(upComingLevels);
    }

    /// <summary>Replays the mission after the loading overlay and an interstitial. Nothing is paid.</summary>
    public void Retry()
    {
        Invoke(nameof(LoadingPage), 0.05f);
        Invoke(nameof(ShowAd), 0.2f);
        Invoke(nameof(Loading), 0.5f);
    }

    public void LoadingPage() => loading?.SetActive(true);

    public void ShowAd() => ShowInterstitial();

    /// <summary>Reloads the active scene by its name.</summary>
    public void Loading() => Scenes.Load(Scenes.ActiveName);

    /// <summary>Opens the gun locker; from the bonus scene the locker returns there.</summary>
    public void GunSelection()
    {
        Time.TimeScale = 1;
        if (Scenes.ActiveName == "BonusLevel")
        {
            GameData.comingFrom = "BonusLevel";
        }

        Scenes.Load("GunSelection");
    }

    /// <summary>A button carrying a mission number: stores it and routes to its scene.</summary>
    public void LoadFromLevel(int level)
    {
        GameData.SetLevel(level);
        if (AudioManager.instance != null)
        {
            AudioManager.instance.LevelLoader();
        }
    }

    private void WriteCoinLines()
    {
        if (Scenes.ActiveName == "BonusLevel")
        {
            if (earnedCoins != null)
            {
                earnedCoins.Text = (m_EarnedCoins + m_PerfectShoot).ToString(CultureInfo.InvariantCulture);
            }

            return;
        }

        if (earnedCoins != null)
        {
            earnedCoins.Text = "EARNED REWARD      :     " + m_EarnedCoins.ToString(CultureInfo.InvariantCulture);
        }

        if (perfectShoot != null)
        {
            perfectShoot.Text = "PERFECT SHOOT        :     " + m_PerfectShoot.ToString(CultureInfo.InvariantCulture);
        }
    }

    // Filled in by the analytics, enemy, rating and ad parts of the game.
    partial void ReportLevelComplete(int mission);

    partial void ReportLevelFail(int mission);

    partial void SetLivingEnemiesIdle();

    partial void ScheduleRatePopup();

    partial void ShowInterstitial();
}
