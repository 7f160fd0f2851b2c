/*
 * Plays videos from the secondary network and pays the reward named in GameData.RewardType when a
 * rewarded one completes. The first live component to start becomes the shared instance and
 * initialises the network, which each show method then looks up afresh. ShowRewardedAd passes
 * HandleShowResult as callback, and that method picks the reward.
 */
using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Services.Ads;

namespace Tarnwick.Game;

/// <summary>
/// The secondary video network: an interstitial video and a rewarded video for UI buttons, with a reward
/// handling of its own (no analytics, no time-scale reset, trial guns by its own mission table).
/// </summary>
public sealed class VideoAds : Component
{
    /// <summary>
    /// Readiness is checked and the video shown under this same name, so both calls concern one
    /// placement.
    /// </summary>
    public const string RewardedPlacement = "rewardedVideo";

    public static VideoAds? instance
    {
        get => RunInstances.OfCurrent<VideoAds>();
        set => RunInstances.SetCurrent(value);
    }

    /// <summary>The network's game id; empty takes the configured one.</summary>
    public string gameId = string.Empty;

    /// <summary>
    /// Counts only when gameId is set on the component; otherwise Start replaces it together with
    /// the id.
    /// </summary>
    public bool testMode = true;

    protected override void Start()
    {
        // A later copy leaves the first in place and does not initialise the network again.
        if (instance.Exists() && instance != this)
        {
            return;
        }

        instance = this;
        if (gameId.Length == 0)
        {
            gameId = AdNetworks.Settings.VideoGameId;
            testMode = AdNetworks.Settings.VideoTestMode;
        }

        AdNetworks.Video?.Initialize(gameId, testMode);
    }

    protected override void OnDestroy()
    {
        // A copy that Start turned away is not the holder, so destroying it leaves the slot alone.
        if (instance == this)
        {
            instance = null;
        }
    }

    public void ShowInterstitialAd()
    {
        var network = AdNetworks.Video;
        if (network != null && network.IsReady())
        {
            // Shown without a callback, so this video never pays a reward.
            network.Show();
        }
    }

    public void ShowRewardedAd()
    {
        var network = AdNetworks.Video;
        if (network != null && network.IsReady(RewardedPlacement))
        {
            network.Show(RewardedPlacement, new ShowOptions { ResultCallback = HandleShowResult });
            return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Ads not ready for placement '{0}'", RewardedPlacement));
    }

    /// <summary>
    /// A failure leaves the stored reward name as it is, while a skip sets it to "none", which
    /// matches no branch below. Any other result goes on to the payout.
    /// </summary>
    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                return;
            case ShowResult.Skipped:
                GameData.RewardType = "none";
                Log.Info("The ad was skipped before reaching the end.");
                return;
        }

        string? name = GameData.RewardType;
        if (name == "bonuslevel")
        {
            Scenes.Load("BonusLevel");
        }
        else if (name == "DoubleCoins")
        {
            if (GameManager.instance.Exists())
            {
                GameManager.instance!.DoubleCoins();
            }
        }
        else if (name is "coins" or "ZoomIn" or "firerate" or "damage" or "reload")
        {
            // The locker popup appears only if the player came from the gun selection; otherwise
            // nothing is paid here.
            if (GameData.comingFrom == "playerSelection")
            {
                AdRewards.ShowLockerReward();
            }
        }
        else if (AdRewards.TrialGun(name) is int gun)
        {
            // The gun is stored before the scene loads. With "gun3" and stored mission 4, gun 12
            // is selected and Gameplay_Theam_3 loads; with mission 12 the gun is selected but no
            // scene loads.
            GameData.SetSelectedGun(gun);
            if (TrialGunScene(GameData.GetLevel()) is { } scene)
            {
                Scenes.Load(scene);
            }
        }
    }

    /// <summary>This network's own table of scenes for the trial guns, by stored mission number (null: none).</summary>
    public static string? TrialGunScene(int mission) => mission switch
    {
        0 or 2 => "Gameplay_Theam_1",
        1 or 3 or 11 => "Gameplay_Theam_2",
        4 or 8 => "Gameplay_Theam_3",
        5 => "Gameplay_Theam_4",
        6 or 7 or 9 or 10 => "Gameplay_Theam_5",
        _ => null,
    };
}
