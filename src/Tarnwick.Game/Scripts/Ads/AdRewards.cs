using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The reward dispatch shared by the primary network (0.8 s after its earned-reward event) and the
/// mediation network (at once): applies the reward named by <see cref="GameData.RewardType"/>.
/// </summary>
public static partial class AdRewards
{
    public const int TrialGunFirst = 10;

    /// <summary>Normal speed, the impression report, then the reward of that name (at most one matches).</summary>
    public static void Dispatch()
    {
        Time.TimeScale = 1;
        ReportRewardImpression(AdNetworks.Settings.RewardImpressionLabel);
        string? name = GameData.RewardType;
        if (name == "skipLevel")
        {
            SkipLevel();
        }

        if (name == "bonuslevel")
        {
            Scenes.Load("BonusLevel");
        }

        if (name == "DoubleCoins" && GameManager.instance.Exists())
        {
            GameManager.instance!.DoubleCoins();
        }

        if (name is "coins" or "ZoomIn" or "firerate" or "damage" or "reload")
        {
            ShowLockerReward();
        }

        if (TrialGun(name) is int gun)
        {
            GameData.SetSelectedGun(gun);
            if (AudioManager.instance.Exists())
            {
                AudioManager.instance!.LevelLoader();
            }
        }
    }

    /// <summary>The trial gun a reward name grants: "gun1" to "gun3" are guns 10 to 12; any other name none.</summary>
    public static int? TrialGun(string? name) => name switch
    {
        "gun1" => TrialGunFirst,
        "gun2" => TrialGunFirst + 1,
        "gun3" => TrialGunFirst + 2,
        _ => null,
    };

    /// <summary>The gun locker's reward popup, when a live locker is there.</summary>
    internal static void ShowLockerReward()
    {
        if (PlayerSelection.instance.Exists())
        {
            PlayerSelection.instance!.ShowRewardPopUP();
        }
    }

    /// <summary>
    /// The next mission, routed as after the reward OK button: into the mission the table marks for it (31) the upcoming-levels notice
    /// (when a mission controller is there) and the full wipe follow the routing. Without a level router the
    /// rest is skipped, and the advanced number is already stored.
    /// </summary>
    private static void SkipLevel()
    {
        GameData.SetLevel(GameData.GetLevel() + 1);
        if (!AudioManager.instance.Exists())
        {
            return;
        }

        MissionRouting.RouteAdvancedMission(GameManager.instance.Exists() ? GameManager.instance!.upComingLevels : null);
    }

    private static void ReportRewardImpression(string label) => Authentication.LogAdRewardImpression(label);
}
