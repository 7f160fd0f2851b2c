/*
 * Drives PrimaryAds through a scripted network, one tier at a time, and checks the order of the
 * tier table. The theory calls a request method by reflection, takes the ad the network made for
 * it and raises that ad's events by hand. Mark saves the current line and ad counts before a step,
 * and Since turns whatever came later into one ordered transcript to compare. The network's Log
 * comes from the rig's game context, so it can be set only after the rig is built and must be set
 * before the first Mark.
 */
using Tarnwick.Engine;
using Tarnwick.Services.Ads;

namespace Tarnwick.Game.Tests.Ads;

/// <summary>
/// Each of the nine primary tiers, event by event, on a scripted network: the ad lands in its own slot
/// for its own unit, and loading, showing, opening, the reward, closing and a failed load write their
/// lines and ask for the tiers they should, in order. A tier wired to another tier's row fails here.
/// </summary>
public sealed class PrimaryAdTierTests
{
    /// <summary>
    /// The transcript entry that Since writes when a closed interstitial leads to a new request for
    /// the High tier.
    /// </summary>
    private const string InterHighAgain = "request interstitialHigh";

    /// <summary>
    /// In the last two columns a bar separates transcript entries in their expected order: "request
    /// interstitialMid|STUCK" means the request is made first and the line is written after it. An
    /// empty last column means a failed load leaves no trace. The true or false column says whether
    /// the facade's show method reaches this ad.
    /// </summary>
    [Theory]
    [InlineData("interstitialHigh", "RequestInterstitialHigh", "interstitialHighAd", "ShowInterstitialAd", true,
        "HandleAdLoaded event received INTER HIGH", "HandleAdOpened event received INTER HIGH",
        "HandleAdClosed event received INTER HIGH|" + InterHighAgain, "request interstitialMid|STUCK")]
    [InlineData("interstitialMid", "RequestInterstitialMid", "interstitialMidAd", "ShowInterstitialAd", true,
        "HandleAdLoaded event received INTER MID", "HandleAdOpened event received INTER MID",
        "HandleAdClosed event received INTER MID|" + InterHighAgain, "request interstitialLow|STUCK")]
    [InlineData("interstitialLow", "RequestInterstitialLow", "interstitialLowAd", "ShowInterstitialAd", true,
        "HandleAdLoaded event received INTER LOW", "HandleAdOpened event received INTER LOW",
        "HandleAdClosed event received INTER LOW|" + InterHighAgain, "STUCK")]
    [InlineData("splashHigh", "RequestSplashHigh", "splashHighAd", "ShowSplashAd", true,
        "HandleAdLoaded event received SPLASH HIGH", "HandleAdOpened event received SPLASH HIGH",
        "HandleAdClosed event received SPLASH HIGH", "request splashMid")]
    [InlineData("splashMid", "RequestSplashMid", "splashMidAd", "ShowSplashAd", true,
        "HandleAdLoaded event received SPLASH MID", "HandleAdOpened event received SPLASH MID",
        "HandleAdClosed event received SPLASH MID", "request splashLow")]
    [InlineData("splashLow", "RequestSplashLow", "splashLowAd", "ShowSplashAd", true,
        "HandleAdLoaded event received SPLASH LOW", "HandleAdOpened event received SPLASH LOW",
        "HandleAdClosed event received SPLASH LOW", "")]
    [InlineData("rewardedHigh", "RequestRewardHigh", "rewardedHighAd", "ShowRewardVideoAd", true,
        "HandleRewardedAdLoaded event received", "HandleRewardedAdOpening event received",
        "request rewardedHigh|HandleRewardedAdClosed event received", "")]
    [InlineData("rewardedMid", "RequestRewardMid", "rewardedMidAd", "ShowRewardVideoAd", false,
        "HandleRewardedAdLoaded event received", "HandleRewardedAdOpening event received",
        "request rewardedHigh|HandleRewardedAdClosed event received", "")]
    [InlineData("rewardedLow", "RequestRewardLow", "rewardedLowAd", "ShowRewardVideoAd", false,
        "HandleRewardedAdLoaded event received", "HandleRewardedAdOpening event received",
        "request rewardedHigh|HandleRewardedAdClosed event received", "")]
    public void EveryTier_LoadsIntoItsSlot_AndEachEventWritesItsLinesAndAsksForItsTiers(
        string unitName, string request, string slot, string showBy, bool shown, string loaded, string opened, string closed, string failed)
    {
        Assert.True(AdNames.TryParseUnit(unitName, out var unit));
        bool rewarded = AdNames.KindOf(unit) == AdKind.Rewarded;
        var network = new ScriptedPrimaryNetwork();
        using var ads = new AdRig(network, withFallback: false);
        network.Log = ads.Game.Context.Log;
        ads.Step();
        // Startup may already have asked for this tier. The earlier ad is kept so the test can see
        // whether the new request destroys it; null means there was none.
        var previous = network.Latest(unit);

        var mark = network.Mark();
        // The method and field names in the rows are looked up at run time, so renaming a member
        // of PrimaryAds breaks this test without a compile error.
        typeof(PrimaryAds).GetMethod(request)!.Invoke(ads.Primary, null);
        var ad = network.Latest(unit)!;
        Assert.Equal(["request " + unitName], network.Since(mark));
        Assert.Same(ad, typeof(PrimaryAds).GetField(slot)!.GetValue(ads.Primary));
        // Interstitial and splash requests carry the configured keyword; rewarded requests carry
        // none.
        Assert.Equal(rewarded ? [] : [GameConfig.Current.ads.Keyword], ad.Request!.Keywords);
        Assert.True(previous == null || previous.Destroyed == !rewarded); // an interstitial is destroyed before it is replaced

        mark = network.Mark();
        // This also makes IsLoaded true, which the show step below depends on.
        ad.RaiseLoaded();
        Assert.Equal([loaded], network.Since(mark));

        // The facade shows the first loaded tier of the family (the ones above are not loaded); a rewarded
        // video is asked of the High tier alone.
        typeof(ADs_Handler).GetMethod(showBy)!.Invoke(ads.Facade, null);
        Assert.Equal(shown, ad.Shown);

        // The mark is taken after the show call, so anything written by showing stays out of the
        // opening transcript.
        mark = network.Mark();
        ad.RaiseOpening();
        Assert.Equal([opened], network.Since(mark));

        if (rewarded)
        {
            GameData.RewardType = "gun2";
            mark = network.Mark();
            // Neither a failed show nor the earned reward writes a line or requests an ad. The
            // reward only starts a delayed payment.
            ad.RaiseFailedToShow();
            ad.RaiseEarnedReward();
            Assert.Empty(network.Since(mark));
            ads.Advance(0.7);
            Assert.Equal(0, GameData.GetSelectedGun()); // paid 0.8 s later, not at once
            // 0.7 + 0.2 = 0.9 seconds passes the 0.8 second delay, and "gun2" selects gun 11.
            ads.Advance(0.2);
            Assert.Equal(11, GameData.GetSelectedGun());
        }

        mark = network.Mark();
        ad.RaiseClosed();
        Assert.Equal(closed.Split('|'), network.Since(mark));

        mark = network.Mark();
        ad.RaiseFailedToLoad();
        // Splitting an empty string gives one empty entry, which would not equal an empty
        // transcript, so empty entries are removed here.
        Assert.Equal(failed.Split('|', StringSplitOptions.RemoveEmptyEntries), network.Since(mark));
    }

    [Fact]
    public void TheTable_HasOneRowPerTier_InUnitOrder()
    {
        // Units 0 to 8 double as row indexes, so reordering the enum or the table breaks the
        // lookup. Banner has no row and must be refused.
        Assert.Equal(9, PrimaryAdTiers.All.Count);
        for (int i = 0; i < PrimaryAdTiers.All.Count; i++)
        {
            Assert.Equal((AdUnit)i, PrimaryAdTiers.All[i].Unit);
            Assert.Same(PrimaryAdTiers.All[i], PrimaryAdTiers.Of((AdUnit)i));
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => PrimaryAdTiers.Of(AdUnit.Banner));
    }
}

/// <summary>
/// A primary network whose ads do nothing until a test raises their events. It notes each ad it makes at
/// its place among the console's lines, so a test reads requests and lines as one transcript.
/// </summary>
internal sealed class ScriptedPrimaryNetwork : IPrimaryAdNetwork
{
    /// <summary>
    /// LogAt is the number of console lines present when the ad was made, so the ad belongs just
    /// before the line with that index. Ads are only appended, in request order.
    /// </summary>
    private readonly List<(int LogAt, ScriptedAd Ad)> _made = new();

    public ConsoleLog? Log { get; set; }

    /// <summary>
    /// Needs Log to be set. The pair stays valid as long as the log and the ad list only grow.
    /// </summary>
    public (int Lines, int Made) Mark() => (Log!.Lines.Count, _made.Count);

    /// <summary>The console lines and the ads requested since <paramref name="mark"/>, in the order they came.</summary>
    public List<string> Since((int Lines, int Made) mark)
    {
        var transcript = new List<string>();
        int made = mark.Made;
        for (int line = mark.Lines; line <= Log!.Lines.Count; line++)
        {
            while (made < _made.Count && _made[made].LogAt <= line)
            {
                transcript.Add("request " + AdNames.Of(_made[made++].Ad.Unit));
            }

            if (line < Log.Lines.Count)
            {
                transcript.Add(Log.Lines[line].Text);
            }
        }

        return transcript;
    }

    /// <summary>
    /// When nothing matches, the default tuple holds a null Ad, so the result is null rather than
    /// an exception.
    /// </summary>
    public ScriptedAd? Latest(AdUnit unit) => _made.LastOrDefault(m => m.Ad.Unit == unit).Ad;

    /// <summary>
    /// The callback is not invoked, so work that waits for initialization does not start through
    /// this network.
    /// </summary>
    public void Initialize(Action onComplete)
    {
    }

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
    }

    public void SetiOSAppPauseOnBackground(bool pause)
    {
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => Make(adUnitId);

    public IRewardedAd CreateRewarded(string adUnitId) => Make(adUnitId);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) =>
        throw new NotSupportedException("no banner is asked for without a mission controller");

    /// <summary>
    /// The load never completes, either way, so app-open results cannot add lines to a transcript.
    /// </summary>
    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed)
    {
    }

    private ScriptedAd Make(string adUnitId)
    {
        // An id missing from the configuration fails the test at the request itself, before any
        // event is raised.
        Assert.True(GameConfig.Current.ads.TryFindUnit(adUnitId, out var unit), $"no unit has the id '{adUnitId}'");
        var ad = new ScriptedAd(adUnitId, unit);
        _made.Add((Log?.Lines.Count ?? 0, ad));
        return ad;
    }
}

/// <summary>An interstitial or rewarded ad that raises its events when a test says so.</summary>
internal sealed class ScriptedAd(string adUnitId, AdUnit unit) : IInterstitialAd, IRewardedAd
{
    /// <summary>
    /// Set by RaiseLoaded and cleared by Show, so a shown ad no longer counts as loaded. The other
    /// events leave it alone.
    /// </summary>
    private bool _loaded;

    public event Action? OnAdLoaded;

    public event Action<AdError>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public event Action<AdError>? OnAdFailedToShow;

    public event Action<Reward>? OnUserEarnedReward;

    public string AdUnitId { get; } = adUnitId;

    public AdUnit Unit { get; } = unit;

    public AdRequest? Request { get; private set; }

    public bool Shown { get; private set; }

    public bool Destroyed { get; private set; }

    /// <summary>
    /// Only keeps the request for inspection; the outcome waits for RaiseLoaded or
    /// RaiseFailedToLoad.
    /// </summary>
    public void LoadAd(AdRequest request) => Request = request;

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        Shown = true;
        _loaded = false;
    }

    public void Destroy() => Destroyed = true;

    public void RaiseLoaded()
    {
        // Set before the event is raised, so a handler that asks IsLoaded already sees true.
        _loaded = true;
        OnAdLoaded?.Invoke();
    }

    public void RaiseFailedToLoad() => OnAdFailedToLoad?.Invoke(new AdError("No fill"));

    public void RaiseOpening() => OnAdOpening?.Invoke();

    public void RaiseClosed() => OnAdClosed?.Invoke();

    public void RaiseFailedToShow() => OnAdFailedToShow?.Invoke(new AdError("Show failed"));

    public void RaiseEarnedReward() => OnUserEarnedReward?.Invoke(new Reward("coins", 1));
}
