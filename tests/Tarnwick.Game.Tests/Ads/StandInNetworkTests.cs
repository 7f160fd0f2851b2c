using Tarnwick.Engine;
using Tarnwick.Services.Ads;
using Tarnwick.Services.Time;
using Tarnwick.Services.Device;

namespace Tarnwick.Game.Tests.Ads;

/// <summary>The desktop's stand-in ad networks on a bare engine, as the game's side sees them.</summary>
public sealed class StandInNetworkTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AdSettings _settings = new();
    /// <summary>
    /// Filled by the probe component in the loaded scene: true when the game is sent to the
    /// background, false when it returns.
    /// </summary>
    private readonly List<bool> _pauses = new();

    /// <summary>
    /// The probe has to sit in a loaded scene to be told of pauses, so the scene is loaded here,
    /// before a test installs the networks.
    /// </summary>
    public StandInNetworkTests()
    {
        var scene = new Scene("s");
        var go = new GameObject("Probe");
        go.AddComponent<PauseRecorder>().Calls = _pauses;
        scene.Add(go);
        _host.Load(scene);
    }

    /// <summary>
    /// Units named in fill have an ad from the start; with none named, loads fail until a test
    /// switches fill on through the stage. The seed drives the fill-rate draws. Bad settings make
    /// this throw, which the settings test uses.
    /// </summary>
    private AdStage Install(int seed = 1, params AdUnit[] fill) =>
        AdStandIns.Install(_host.Context, _settings, seed, fill, ServiceClock.FixedStart);

    /// <summary>
    /// Looked up again at each use, so after a second Install on the same host a test gets the
    /// network the context holds then. Install has to run first.
    /// </summary>
    private IPrimaryAdNetwork Primary => _host.Context.GetService<IPrimaryAdNetwork>()!;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Load_ItsResultArrivesOnALaterFrameAfterTheLatency_NeverInsideTheCall()
    {
        Install(1, AdUnit.InterstitialHigh);
        var ad = Primary.CreateInterstitial(_settings.InterstitialHigh.Id);
        int loaded = 0;
        ad.OnAdLoaded += () => loaded++;
        _settings.InterstitialHigh.Latency = 0.5;

        ad.LoadAd(AdRequest.Plain);
        Assert.Equal(0, loaded);
        // 0.45 s stays short of the 0.5 s latency; the later 0.1 s brings the total to 0.55 s and
        // the load completes.
        _host.Advance(0.45);
        Assert.Equal(0, loaded);
        Assert.False(ad.IsLoaded());
        _host.Advance(0.1);

        Assert.Equal(1, loaded);
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void ABannerClick_OpensAndClosesOnTheNextFrame_OnlyWhileTheBannerShows()
    {
        var stage = Install(1, AdUnit.Banner);
        var banner = Primary.CreateBanner(_settings.Banner.Id, AdSize.Banner, AdPosition.Bottom);
        var events = new List<string>();
        banner.OnAdOpening += () => events.Add("opening");
        banner.OnAdClosed += () => events.Add("closed");
        // The banner exists but has not been loaded, so there is nothing to click and the stage
        // refuses.
        Assert.False(stage.ClickBanner());

        banner.LoadAd(AdRequest.Plain);
        _host.Advance(2);
        Assert.True(stage.BannerShown);
        Assert.True(stage.ClickBanner());
        // The click was accepted, yet neither event may fire inside the call; both arrive in order
        // on the next frame.
        Assert.Empty(events);
        _host.Step(1);
        Assert.Equal(["opening", "closed"], events);

        banner.Hide();
        Assert.False(stage.ClickBanner());
    }

    [Fact]
    public void Fill_IsDecidedWhenTheLoadCompletes_SoASwitchAfterTheRequestCounts()
    {
        // Starts with no unit filled. The request is made at 0 s, fill goes on at 0.2 s while the
        // load is still running, and by 0.7 s the ad is there. Had fill been read at the request,
        // this load would have failed.
        var stage = Install();
        var ad = Primary.CreateInterstitial(_settings.InterstitialMid.Id);
        AdError? failed = null;
        ad.OnAdFailedToLoad += e => failed = e;
        ad.LoadAd(AdRequest.Plain);
        _host.Advance(0.2);
        stage.SetFill(AdUnit.InterstitialMid, true);
        _host.Advance(0.5);
        Assert.True(ad.IsLoaded());

        // The reverse case, on an ad that is already loaded: the failed reload also takes away the
        // earlier ad, so IsLoaded turns false.
        stage.SetFill(AdUnit.InterstitialMid, false);
        ad.LoadAd(AdRequest.Plain);
        _host.Advance(0.6);
        Assert.False(ad.IsLoaded());
        Assert.Equal("No fill", failed?.Message);
    }

    [Fact]
    public void FillRate_TheSameSeedRepeatsTheSameOutcomes()
    {
        string Outcomes(int seed)
        {
            // Installing again with the seed restarts the draws; carrying on with the first
            // network would continue its sequence and give a different string.
            var stage = Install(seed, AdUnit.SplashHigh);
            _settings.SplashHigh.FillRate = 0.5f;
            var text = new System.Text.StringBuilder();
            for (int i = 0; i < 24; i++)
            {
                var ad = Primary.CreateInterstitial(_settings.SplashHigh.Id);
                ad.LoadAd(AdRequest.Plain);
                // Long enough for one load to finish before the next begins, so character i of the
                // text is the outcome of load i.
                _host.Advance(0.6);
                text.Append(ad.IsLoaded() ? '1' : '0');
            }

            return text.ToString();
        }

        string first = Outcomes(7);
        Assert.Equal(first, Outcomes(7));
        // Equal strings alone would also pass if the rate were ignored and every load ended alike.
        // Seeing both outcomes in 24 loads at rate 0.5 shows that draws are made.
        Assert.Contains('1', first);
        Assert.Contains('0', first);
    }

    [Fact]
    public void UnknownUnitId_NeverFills_AndSaysWhy()
    {
        var stage = Install();
        // With every unit filled, lack of fill can't be the cause of the failure, which leaves the
        // unknown id.
        stage.SetFillAll(true);
        var ad = Primary.CreateRewarded("no-such-unit");
        AdError? failed = null;
        ad.OnAdFailedToLoad += e => failed = e;
        ad.LoadAd(AdRequest.Plain);
        _host.Advance(1);

        Assert.False(ad.IsLoaded());
        Assert.Equal("Ad unit id 'no-such-unit' is not configured", failed?.Message);
    }

    [Fact]
    public void FullScreenAd_SendsTheGameToTheBackgroundWhileUp_OnceEachWay_AndOnlyOneIsUpAtATime()
    {
        var stage = Install(1, AdUnit.InterstitialHigh, AdUnit.RewardedHigh);
        var inter = Primary.CreateInterstitial(_settings.InterstitialHigh.Id);
        var video = Primary.CreateRewarded(_settings.RewardedHigh.Id);
        AdError? showFailed = null;
        video.OnAdFailedToShow += e => showFailed = e;
        inter.LoadAd(AdRequest.Plain);
        video.LoadAd(AdRequest.Plain);
        _host.Advance(1);

        inter.Show();
        // Called while the interstitial is up, so it is refused through OnAdFailedToShow. The
        // refusal does not use up the video, which is still loaded afterwards.
        video.Show();
        _host.Step();
        Assert.Equal(AdKind.Interstitial, stage.ScreenKind);
        Assert.Equal("Another ad is showing", showFailed?.Message);
        Assert.True(video.IsLoaded());

        // The window losing and getting back the focus while the ad is up says nothing more.
        var focus = AppFocus.For(_host.Context);
        focus.SetWindowFocused(false);
        focus.SetWindowFocused(true);
        Assert.False(stage.Screen!.Close()); // the countdown is still running
        // Close returns false until the ad's Length has passed; advancing by exactly that much
        // ends the countdown.
        _host.Advance(_settings.InterstitialHigh.Length);
        Assert.True(stage.Screen!.Close());

        // The exact list proves one pause and one return: a focus change that reached the game
        // would have added entries.
        Assert.Equal(new[] { true, false }, _pauses);
        Assert.Equal(AdKind.None, stage.ScreenKind);
    }

    [Theory]
    [InlineData("watch", ShowResult.Finished)]
    [InlineData("skip", ShowResult.Skipped)]
    [InlineData("close-early", ShowResult.Skipped)]
    public void VideoNetwork_TheResultSaysHowTheVideoEnded_OnTheFrameAfter(string how, ShowResult expected)
    {
        var stage = Install(1, AdUnit.VideoRewarded);
        // Needed by the "skip" row, where Skip must return true. It is set before Show, while the
        // settings can still affect this video.
        _settings.VideoRewarded.Skippable = true;
        string placement = _settings.VideoRewarded.Id;
        var video = _host.Context.GetService<IVideoAdNetwork>()!;
        video.Initialize("game", testMode: true);
        // Initialize starts the loading itself; a second is enough for the placement to become
        // ready.
        _host.Advance(1);
        Assert.True(video.IsReady(placement));
        var results = new List<ShowResult>();

        video.Show(placement, new ShowOptions { ResultCallback = results.Add });
        _host.Step();
        var screen = stage.Screen!;
        Assert.True(screen.IsVideo);
        switch (how)
        {
            case "watch":
                screen.RunToEnd();
                // A video that ran to its end can no longer be skipped, so closing it now reports
                // Finished instead of Skipped.
                Assert.False(screen.CanSkip);
                Assert.True(screen.Close());
                break;
            case "skip":
                Assert.True(screen.Skip());
                break;
            default:
                screen.CloseNow();
                break;
        }

        // Ending the video must not run the callback inside Skip, Close or CloseNow; the result
        // waits for the next frame.
        Assert.Empty(results);
        _host.Step();
        Assert.Equal(new[] { expected }, results);
        Assert.False(video.IsReady(placement)); // the next one is on its way
    }

    [Fact]
    public void VideoNetwork_ShowWhenNotReady_FailsOnALaterFrame()
    {
        Install();
        var video = _host.Context.GetService<IVideoAdNetwork>()!;
        video.Initialize("game", testMode: true);
        var results = new List<ShowResult>();

        // No frame has run since Initialize and no unit has fill, so the placement can't be ready.
        // The caller still gets its callback, with Failed, one frame later.
        video.Show("rewardedVideo", new ShowOptions { ResultCallback = results.Add });
        Assert.Empty(results);
        _host.Step();

        Assert.Equal(new[] { ShowResult.Failed }, results);
    }

    [Fact]
    public void Mediation_RewardedVideo_LoadsByItself_PaysAtItsEnd_AndComesBackAfterAFailedLoad()
    {
        var stage = Install();
        var net = _host.Context.GetService<IMediationAdNetwork>()!;
        var events = new List<string>();
        net.RewardedVideoAvailabilityChangedEvent += a => events.Add("available " + a);
        net.RewardedVideoAdRewardedEvent += p => events.Add("rewarded " + p.RewardName);
        net.RewardedVideoAdClosedEvent += () => events.Add("closed");
        net.Init("key");
        // The first load fails for lack of fill. It raises no availability event, since
        // availability was false before and stays false; the list at the end would show one.
        _host.Advance(1);
        Assert.False(net.IsRewardedVideoAvailable());

        stage.SetFill(AdUnit.MediationRewarded, true);
        // RetryDelay brings the network to its next attempt, and the extra second lets that load
        // finish. No test call asks for the reload.
        _host.Advance(StandInMediationNetwork.RetryDelay + 1);
        Assert.True(net.IsRewardedVideoAvailable());

        net.ShowRewardedVideo();
        _host.Step();
        stage.Screen!.RunToEnd();
        stage.Screen!.Close();
        _host.Step();

        // The order is part of the contract: showing takes the availability away, then the reward
        // comes before the close, so a close handler can already count on the reward.
        Assert.Equal(new[] { "available True", "available False", "rewarded Virtual Item", "closed" }, events);
    }

    /// <summary>
    /// The first value picks the change made to the banner, the second is the complete message
    /// expected for it. In the duplicate row the banner takes the id of interstitialHigh, and the
    /// message names both the id and the unit that holds it.
    /// </summary>
    public static TheoryData<string, string> BadSettings() => new()
    {
        { "fillRate", "ads.banner.fillRate must be from 0 to 1, found 1.5" },
        { "latency", "ads.banner.latency must be 0 or more seconds, found -1" },
        { "length", "ads.banner.length must be more than 0 seconds, found 0" },
        { "id", "ads.banner.id: every ad unit needs an id" },
        { "duplicate", "ads.banner.id: \"interstitialHigh\" is already the id of interstitialHigh" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Settings_OutOfRange_AreRefusedWithTheFieldAndTheValue(string field, string message)
    {
        var banner = _settings.Banner;
        switch (field)
        {
            case "fillRate": banner.FillRate = 1.5f; break;
            case "latency": banner.Latency = -1; break;
            case "length": banner.Length = 0; break;
            case "id": banner.Id = " "; break;
            default: banner.Id = _settings.InterstitialHigh.Id; break;
        }

        // One bad field must give exactly one problem. Install then refuses the same settings with
        // an exception carrying that text.
        Assert.Equal(new[] { message }, _settings.Problems());
        var refused = Assert.Throws<ArgumentException>(() => Install());
        Assert.Contains(message, refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A count of -1 stands for a null result, which keeps a refused text apart from "none", a
    /// valid empty set. Names are case-sensitive, and an empty entry between commas is an error,
    /// not skipped.
    /// </summary>
    [Theory]
    [InlineData("all", 15, null)]
    [InlineData("none", 0, null)]
    [InlineData("banner,appOpen", 2, null)]
    [InlineData("banner,,appOpen", -1, "'' is not an ad unit")]
    [InlineData("Banner", -1, "'Banner' is not an ad unit")]
    public void ParseFill_AllNoneOrUnitNames(string text, int count, string? problem)
    {
        var fill = AdStandIns.ParseFill(text, out var why);

        Assert.Equal(count, fill?.Count ?? -1);
        if (problem == null)
        {
            Assert.Null(why);
        }
        else
        {
            Assert.StartsWith(problem, why, StringComparison.Ordinal);
        }
    }

    private sealed class PauseRecorder : Component
    {
        /// <summary>
        /// Public and replaceable so that the test class can put its own list here and read the
        /// calls without finding the component.
        /// </summary>
        public List<bool> Calls = new();

        protected override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }
}

/// <summary>
/// Sets up whole games from a config.json in a temporary folder, and checks that a bad value stops
/// the setup and that configured state stays with its own context.
/// </summary>
public sealed class AdConfigTests
{
    [Fact]
    public void Config_WithAnAdValueOutOfRange_IsRefusedNamingTheFileTheUnitAndTheValue()
    {
        var root = Directory.CreateTempSubdirectory("tarnwick-config-");
        try
        {
            File.WriteAllText(Path.Combine(root.FullName, "config.json"), """{ "ads": { "banner": { "id": "b", "fillRate": 2 } } }""");
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it was configured from.
            using var host = new HeadlessHost();

            var refused = Assert.Throws<Tarnwick.Engine.ContentException>(() => GameBootstrap.Configure(host.Context, new MemoryPreferenceStore(), root.FullName));

            Assert.Contains("config.json: ads.banner.fillRate must be from 0 to 1, found 2", refused.Message, StringComparison.Ordinal);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void Config_ScenarioCommands_RunValues_AndTheAppOpenAd_BelongToTheContextTheGameWasSetUpOn()
    {
        var root = Directory.CreateTempSubdirectory("tarnwick-config-");
        try
        {
            File.WriteAllText(Path.Combine(root.FullName, "config.json"), """{ "gameStorePage": "https://store.example.com/apps/other" }""");
            using var shipped = new HeadlessHost();
            GameBootstrap.Configure(shipped.Context, new MemoryPreferenceStore());
            // Read before the second host is configured; the comparison below then shows that
            // configuring another context left this one's value alone.
            string shippedPage = GameConfig.Of(shipped.Context).gameStorePage;
            using var other = new HeadlessHost();
            GameBootstrap.Configure(other.Context, new MemoryPreferenceStore(), root.FullName);
            using var bare = new HeadlessHost();

            Assert.Equal(shippedPage, GameConfig.Of(shipped.Context).gameStorePage);
            Assert.Equal("https://store.example.com/apps/other", GameConfig.Of(other.Context).gameStorePage);
            Assert.Contains("autoplay", shipped.Context.ScenarioCommands.Names);
            Assert.DoesNotContain("autoplay", bare.Context.ScenarioCommands.Names);
            Assert.False(bare.Context.ScenarioCommands.TryFindType(nameof(GameData), out _));

            // GameData and AppOpenAdManager are reached through statics but resolve to the
            // installed context. Values set under shipped must read as null, null and 0 under
            // other, and be back once shipped is installed again.
            EngineContext.Install(shipped.Context);
            GameData.RewardType = "gun1";
            GameData.comingFrom = "BonusLevel";
            GameData.bannerAD = 1;
            EngineContext.Install(other.Context);
            Assert.Equal((null, null, 0), (GameData.RewardType, GameData.comingFrom, GameData.bannerAD));
            var appOpen = AppOpenAdManager.Instance;
            EngineContext.Install(shipped.Context);
            Assert.Equal(("gun1", "BonusLevel", 1), (GameData.RewardType, GameData.comingFrom, GameData.bannerAD));
            Assert.NotSame(appOpen, AppOpenAdManager.Instance);
            var shippedAppOpen = AppOpenAdManager.Instance;
            EngineContext.Install(other.Context);
            Assert.Same(appOpen, AppOpenAdManager.Instance); // back in a context, its loaded ad is still there
            EngineContext.Install(shipped.Context);
            Assert.Same(shippedAppOpen, AppOpenAdManager.Instance);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void ShippedConfig_GivesEveryUnitItsOwnInventedTestId_AndTheVideoPlacementsTheGameAsksFor()
    {
        using var game = new GameFixture();
        var ads = GameConfig.Current.ads;

        Assert.Empty(ads.Problems());
        // The game shows its video by this constant, so a config with another id would leave it
        // asking for a placement that is not configured.
        Assert.Equal(VideoAds.RewardedPlacement, ads.VideoRewarded.Id);
        foreach (var unit in Enum.GetValues<AdUnit>())
        {
            Assert.False(string.IsNullOrWhiteSpace(ads.Unit(unit).Id));
        }

        Assert.All(new[] { ads.Keyword, ads.TestDeviceId, ads.MediationAppKey, ads.RewardImpressionLabel, ads.VideoGameId }, v => Assert.False(string.IsNullOrWhiteSpace(v)));
    }
}
