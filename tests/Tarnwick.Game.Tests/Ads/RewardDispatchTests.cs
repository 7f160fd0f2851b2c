/*
 * Checks what PrimaryAds.RewardAfterWatchAd does for the name held in GameData.RewardType, by
 * reading the stored level, the selected gun, the coins and the pending scene. All tests but the
 * last set the name, call the method directly and read the results without stepping a frame. The
 * last goes the long way, from the button through the video to the delayed payment. GameData, Time
 * and GameManager.instance are static, so each test builds its fixture before touching them.
 */
using Tarnwick.Engine;
using Tarnwick.Services.Ads;

namespace Tarnwick.Game.Tests.Ads;

/// <summary>The reward dispatch by name, on a live mission (mission 12 in its scene) unless a test says otherwise.</summary>
public sealed class RewardDispatchTests
{
    /// <summary>
    /// The columns are the name, then the expected level, gun and pending scene after the call.
    /// From mission 12, "skipLevel" stores 13 and asks for that mission's scene, while the gun
    /// names keep level 12 and ask for its own scene again. A null scene means no load was
    /// requested.
    /// </summary>
    [Theory]
    [InlineData("skipLevel", 13, 0, "Gameplay_Theam_5")]
    [InlineData("bonuslevel", 12, 0, "BonusLevel")]
    [InlineData("gun1", 12, 10, "Gameplay_Theam_3")]
    [InlineData("gun2", 12, 11, "Gameplay_Theam_3")]
    [InlineData("gun3", 12, 12, "Gameplay_Theam_3")]
    [InlineData("gun4", 12, 0, null)]
    [InlineData("none", 12, 0, null)]
    [InlineData("coins", 12, 0, null)] // no gun locker here: its reward is skipped
    [InlineData("firerate", 12, 0, null)]
    [InlineData("SkipLevel", 12, 0, null)] // names are matched exactly
    [InlineData(null, 12, 0, null)]
    public void Reward_ByName_HasItsEffectAndAlwaysRestoresNormalSpeed(string? name, int level, int gun, string? scene)
    {
        using var game = new GameFixture();
        game.Play(12);
        var gm = GameManager.instance!;
        gm.m_EarnedCoins = 100;
        // Stopped first, so the 1 asserted below must come from the dispatch, even for unknown and
        // null names.
        Time.TimeScale = 0;
        GameData.RewardType = name;

        PrimaryAds.instance!.RewardAfterWatchAd();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(level, GameData.GetLevel());
        Assert.Equal(gun, GameData.GetSelectedGun());
        Assert.Equal(scene, game.Context.Scenes.Pending);
        Assert.Equal(100, gm.m_EarnedCoins);
        Assert.Equal(name, GameData.RewardType); // kept after use
    }

    [Fact]
    public void DoubleCoins_EarnedTwiceOnOnePage_MultipliesThePendingCoinsByTwentyFiveAndShowsThemOnThePopup()
    {
        using var game = new GameFixture();
        game.Play(12);
        var gm = GameManager.instance!;
        gm.m_EarnedCoins = 100;
        gm.m_PerfectShoot = 50;
        GameData.RewardType = "DoubleCoins";

        PrimaryAds.instance!.RewardAfterWatchAd();
        // Each reward multiplies both amounts by five: 100 becomes 500 and 50 becomes 250, and the
        // popup shows their sum, 750.
        Assert.Equal((500, 250), (gm.m_EarnedCoins, gm.m_PerfectShoot));
        Assert.True(gm.CoinsRewardPopUp!.ActiveSelf);
        Assert.Equal("750", gm.mDoubleScore!.Text);
        // The second reward works on the already multiplied amounts: 2500 + 1250 = 3750.
        PrimaryAds.instance.RewardAfterWatchAd();

        Assert.Equal((2500, 1250), (gm.m_EarnedCoins, gm.m_PerfectShoot));
        Assert.Equal("3750", gm.mDoubleScore.Text);
        Assert.Equal(0, GameData.GetCurrentCoins()); // paid only by the popup's OK button

        game.Find("Canvas/CoinsRewardPopUp/OK").GetComponent<Tarnwick.Engine.UI.Button>()!.Press();
        Assert.Equal(3750, GameData.GetCurrentCoins());
        Assert.Equal(13, GameData.GetLevel());
    }

    [Fact]
    public void SkipLevel_FromMission30_RoutesMission31ThenShowsTheNoticeAndWipesTheStore()
    {
        using var game = new GameFixture();
        game.Play(30);
        GameData.SetCurrentCoins(900);
        GameData.RewardType = "skipLevel";

        PrimaryAds.instance!.RewardAfterWatchAd();

        // The scene was chosen while the level was 31, before the wipe. That is why a pending
        // BonusLevel goes together with a stored level of 0.
        Assert.Equal("BonusLevel", game.Context.Scenes.Pending);
        Assert.True(GameManager.instance!.upComingLevels!.ActiveSelf);
        Assert.Equal(0, GameData.GetLevel());
        Assert.Equal(0, GameData.GetCurrentCoins());
    }

    [Fact]
    public void SkipLevel_FromMission30_WithoutAMissionController_StillWipesTheStoreAsTheRouteImplies()
    {
        using var game = new GameFixture();
        game.Host.Load("GunSelection"); // a level router, no mission controller
        Assert.Null(GameManager.instance); // a new run holds none of an earlier run's
        GameData.SetLevel(30);
        GameData.SetCurrentCoins(900);
        GameData.RewardType = "skipLevel";

        PrimaryAds.instance!.RewardAfterWatchAd();

        Assert.Equal("BonusLevel", game.Context.Scenes.Pending);
        Assert.Equal(0, GameData.GetLevel());
        Assert.Equal(0, GameData.GetCurrentCoins());
    }

    [Fact]
    public void SkipLevel_WithoutALevelRouter_StoresTheNextMissionAndGoesNoFurther()
    {
        using var ads = new AdRig();
        GameData.SetLevel(30);
        GameData.RewardType = "skipLevel";

        PrimaryAds.instance!.RewardAfterWatchAd();

        // Without a router nothing wipes the store, so 31 remains and no scene is requested.
        Assert.Equal(31, GameData.GetLevel());
        Assert.Null(ads.Game.Context.Scenes.Pending);
    }

    [Fact]
    public void DoubleCoinsVideo_WatchedToTheEnd_PaysExactlyOnce0_8ScaledSecondsAfterTheAdCloses()
    {
        using var game = new GameFixture();
        // Fill is switched on before the mission starts so that the rewarded request made at
        // startup can succeed; the second of Advance below lets it load.
        game.Ads.SetFill(AdUnit.RewardedHigh, true);
        game.Play(12);
        game.Host.Advance(1);
        var gm = GameManager.instance!;
        gm.m_EarnedCoins = 100;
        game.Find("Canvas/LevelComplete").SetActive(true);

        game.Find("Canvas/LevelComplete/DoubleCoins").GetComponent<Tarnwick.Engine.UI.Button>()!.Press();
        Assert.Equal("DoubleCoins", GameData.RewardType);
        game.Host.Step();
        // The video has ended but still covers the game, so the reward is earned while its payment
        // cannot yet count down.
        game.Ads.Screen!.RunToEnd();
        game.Host.Step(); // the earned event reaches the game
        game.Host.Advance(2);
        Assert.Equal(100, gm.m_EarnedCoins); // the game stands still under the ad
        game.Ads.Screen!.CloseNow();
        // The delay runs on scaled time, so two seconds at scale 0 use up none of it.
        Time.TimeScale = 0;
        game.Host.Advance(2);
        Assert.Equal(100, gm.m_EarnedCoins); // the dispatch waits while time stands still

        Time.TimeScale = 1;
        // 0.75 seconds is just short of the 0.8 second delay, and 0.1 more passes it.
        game.Host.Advance(0.75);
        Assert.Equal(100, gm.m_EarnedCoins);
        game.Host.Advance(0.1);
        Assert.Equal(500, gm.m_EarnedCoins);
        // More time without a further change shows that the reward is paid only once.
        game.Host.Advance(2);
        Assert.Equal(500, gm.m_EarnedCoins);
    }
}
