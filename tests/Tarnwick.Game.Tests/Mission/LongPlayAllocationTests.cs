using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Mission;

/// <summary>
/// Ten minutes of game time (36,000 fixed frames of 1/60 s) make no garbage in any scene: each gameplay
/// scene in play with its enemies alerted, the bonus scene, the launch screen with its carousel swiped,
/// the locker turning its guns, and a full-screen ad up over a mission. Each scene is warmed up first
/// (pools filled, every route and state seen once), then every byte allocated on the game's thread is
/// counted, and the frames that allocated are named so a leak can be found. The test projects run without
/// background collections: with them, a thread that allocates nothing now and then reads up to 8 KB more
/// as allocated by it while other threads (the tests beside these) allocate.
/// </summary>
public sealed class LongPlayAllocationTests
{
    public const int TenMinutes = 36_000;
    private const int WarmFrames = 900;

    /// <summary>One mission of each gameplay scene (0, 22, 3, 4, 11 and 32), and 23 for the bonus scene.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(22)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(32)]
    public void AGameplayScene_TenMinutesInPlay_WithItsEnemiesAlerted_AllocatesNothing(int mission)
    {
        using var game = new GameFixture();
        var gm = game.PlayInFight(mission);

        AssertNoGarbage(game, $"mission {mission}", () => gm.health = 1000, () => MissionOver(gm));
    }

    [Fact]
    public void Mission3_TenMinutesIdle_NobodyAlerted_AllocatesNothing()
    {
        // What the idle benchmark steps: the mission in play, nobody alerted, the player still.
        using var game = new GameFixture();
        game.PlayPastBriefing(3);
        AssertNoGarbage(game, "idle mission 3");
    }

    [Fact]
    public void TheLaunchScreen_TenMinutesFromItsFirstSecond_WithEveryAdFilling_AllocatesNothing()
    {
        // As a window has it: every ad unit fills. Counted from half a second in, past the first frames'
        // one-offs (the analytics check's answer in frame 0, the physics world's first step in frame 1, the ad
        // networks' answers in frame 29); the screen's entrance, whose tweens all end at one second, is counted.
        using var game = new GameFixture();
        game.Ads.SetFillAll(true);
        game.Host.Load(GameBootstrap.LaunchScene);
        AssertNoGarbage(game, "the launch screen's first ten minutes", warmFrames: 30);
    }

    [Fact]
    public void TheLaunchScreen_TenMinutesWithItsCarouselSwiped_AllocatesNothing()
    {
        using var game = new GameFixture();
        game.Host.Load(GameBootstrap.LaunchScene);
        game.Host.Step(60);
        MenuPage.instance!.Next(); // to the mission carousel
        var carousel = game.Find("Canvas/LevelSelection").GetComponent<LevelSelection>()!;
        for (int i = 0; i < 6; i++)
        {
            carousel.SwipeLeft();
            game.Host.Step(20);
        }

        carousel.SwipeRight();
        AssertNoGarbage(game, "the launch screen");
    }

    [Fact]
    public void TheLocker_TenMinutesTurningItsGuns_AllocatesNothing()
    {
        using var game = new GameFixture();
        game.Host.Load("GunSelection");
        PlayerSelection.instance!.LeftClick();
        AssertNoGarbage(game, "the locker");
    }

    [Fact]
    public void AFullScreenAd_TenMinutesUpOverAMission_AllocatesNothing()
    {
        using var game = new GameFixture();
        game.Ads.Settings.InterstitialHigh.Length = 1e9; // it stays up for the whole test
        game.Ads.SetFillAll(true);
        GameData.SetLevel(12);
        Prefs.SetInt("tutorial", 1);
        game.Host.Load("Gameplay_Theam_3");
        GameManager.instance!.TapToPlay();
        game.Host.Step(120);
        ADs_Handler.instance!.ShowInterstitialAd();
        game.Host.Step(60);
        Assert.Equal(Tarnwick.Services.Ads.AdKind.Interstitial, game.Ads.ScreenKind);
        AssertNoGarbage(game, "the ad");
        Assert.Equal(Tarnwick.Services.Ads.AdKind.Interstitial, game.Ads.ScreenKind);
    }

    /// <summary>
    /// What the physics package makes in the frame a runner reaches its goal, as the player's rig is put away:
    /// taking the player's capsule out of its world (inside the package, which the game cannot reach) makes 56 B
    /// once. Everything else in that frame, and every frame of the end after it, makes nothing.
    /// </summary>
    private const long RigPutAwayBytes = 56;

    /// <summary>The mission is over: lost (the view went to a runner at its goal, the player's rig put away) or won.</summary>
    private static bool MissionOver(GameManager gm) =>
        gm.levelfailBool || gm.levelFailPage is { ActiveSelf: true } || gm.levelcompletePage is { ActiveSelf: true }
        || SetPlayerPosition.instance?.currentPlayer is { ActiveSelf: false };

    /// <summary>
    /// Warms the scene up, then steps ten minutes of frames counting what each allocates; <paramref name="eachFrame"/>
    /// runs before every frame (the player kept alive). When <paramref name="over"/> says the mission ended
    /// (a runner of mission 22, 23 or 32 reaches its goal in the ten minutes: the view turns to it, the fail
    /// comes 1.4 s later and its page 2 s after that), the frame it ended in may hold the physics package's
    /// <see cref="RigPutAwayBytes"/>; every other frame, the end's included, must make no garbage.
    /// </summary>
    private static void AssertNoGarbage(GameFixture game, string what, Action? eachFrame = null, Func<bool>? over = null, int warmFrames = WarmFrames)
    {
        for (int i = 0; i < warmFrames; i++)
        {
            eachFrame?.Invoke();
            game.Host.Step();
        }

        long total = 0;
        int allocating = 0;
        int first = -1;
        long firstBytes = 0;
        int endedAt = -1;
        string firstWith = string.Empty;
        for (int frame = 0; frame < TenMinutes; frame++)
        {
            eachFrame?.Invoke();
            int posted = game.Context.MainThread.PendingCount;
            int gen0 = GC.CollectionCount(0);
            int gen2 = GC.CollectionCount(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (endedAt < 0 && over != null && over())
            {
                endedAt = frame;
                Assert.True(made <= RigPutAwayBytes, $"the frame {what} ended in allocated {made} B");
                continue;
            }

            if (made != 0)
            {
                total += made;
                allocating++;
                if (first < 0)
                {
                    first = frame;
                    firstBytes = made;
                    firstWith = $"; {posted} items handed to the game's thread before it, {GC.CollectionCount(0) - gen0} collections during it ({GC.CollectionCount(2) - gen2} full)";
                }
            }
        }

        Assert.True(total == 0, $"ten minutes of {what} allocated {total} B in {allocating} frames (the first, {firstBytes} B, {first} frames in{firstWith})");
    }
}
