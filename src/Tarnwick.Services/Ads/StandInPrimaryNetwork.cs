/*
 * Serves interstitial, rewarded, banner and app-open ads from one shared AdStage, which every ad
 * object here holds and reports through. A load runs from BeginLoad to the stage, back through
 * CompleteLoad, then through Stage.Post to Deliver, where Raise turns the code into an event.
 * Full-screen ads ask the stage with TryPresent, and its OnPresented, OnEnded and OnClosed calls
 * are posted the same way, so game handlers run from the stage's queue and not inside Show or
 * LoadAd. App-open ads differ: AppOpenLoad does the loading and hands a separate StandInAppOpenAd
 * to the caller's callback.
 */
namespace Tarnwick.Services.Ads;

/// <summary>The desktop's primary ad network: every unit served by the shared ad stage, as its settings say.</summary>
public sealed class StandInPrimaryNetwork : IPrimaryAdNetwork
{
    private readonly AdStage _stage;
    private Callback? _initialized;

    public StandInPrimaryNetwork(AdStage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        _stage = stage;
    }

    public bool Initialized { get; private set; }

    public RequestConfiguration Configuration { get; private set; } = new();

    public bool PauseOnBackground { get; private set; }

    /// <summary>
    /// The flag is set at once and the callback goes through the stage's queue, so Initialized is
    /// already true when onComplete runs. A null callback is accepted and only sets the flag.
    /// </summary>
    public void Initialize(Action onComplete)
    {
        Initialized = true;
        if (onComplete != null)
        {
            _initialized = new Callback(onComplete);
            _stage.Post(_initialized, 0);
        }
    }

    public void SetRequestConfiguration(RequestConfiguration configuration) =>
        Configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    public void SetiOSAppPauseOnBackground(bool pause) => PauseOnBackground = pause;

    public IInterstitialAd CreateInterstitial(string adUnitId) => new StandInInterstitial(_stage, adUnitId);

    public IRewardedAd CreateRewarded(string adUnitId) => new StandInRewarded(_stage, adUnitId);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new StandInBanner(_stage, adUnitId);

    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        new AppOpenLoad(_stage, adUnitId, completed).Start();
    }

    private sealed class Callback(Action action) : IAdEventSink
    {
        /// <summary>
        /// The code is ignored because each Callback carries a single action; the 0 posted with it
        /// selects nothing.
        /// </summary>
        public void Deliver(int code) => action();
    }
}

/// <summary>What the stand-in ad objects share: their unit, their load ticket and their events' queue.</summary>
internal abstract class StandInAd : IAdLoader, IAdEventSink
{
    /// <summary>
    /// These codes go out through Stage.Post and come back through Deliver to the Raise of the same
    /// object. A code has meaning only together with its sink: StandInAppOpenAd numbers its own
    /// events from 1 as well.
    /// </summary>
    protected const int Loaded = 1;
    protected const int FailedToLoad = 2;
    protected const int Opening = 3;
    protected const int Closed = 4;
    protected const int FailedToShow = 5;
    protected const int Earned = 6;

    /// <summary>
    /// Number of the latest load. After two quick loads it is 2, so a completion carrying ticket 1
    /// is dropped and only the second load can report.
    /// </summary>
    private int _ticket;

    protected StandInAd(AdStage stage, string adUnitId)
    {
        Stage = stage;
        AdUnitId = adUnitId ?? string.Empty;
        // The id is looked up once, here; a null id has become an empty string by then. Unit says
        // something about the id only when Known is true.
        Known = stage.Settings.TryFindUnit(AdUnitId, out var unit);
        Unit = unit;
        Unknown = new AdError($"Ad unit id '{AdUnitId}' is not configured");
    }

    protected AdStage Stage { get; }

    public string AdUnitId { get; }

    protected AdUnit Unit { get; }

    protected bool Known { get; }

    protected bool IsLoading { get; private set; }

    /// <summary>
    /// True from a filled load until a full-screen show is accepted or another load begins. Showing
    /// a banner does not use it up.
    /// </summary>
    protected bool HoldsAd { get; set; }

    protected bool Destroyed { get; set; }

    protected AdError Unknown { get; }

    /// <summary>
    /// Worked out when the failure event is raised, not when the load failed.
    /// </summary>
    protected AdError LoadError => Known ? Stage.FailureOf(Unit) : Unknown;

    protected void BeginLoad()
    {
        if (Destroyed)
        {
            return;
        }

        IsLoading = true;
        // A new load gives up an ad already held, even one never shown, so IsLoaded is false until
        // the new result arrives.
        HoldsAd = false;
        _ticket++;
        if (Known)
        {
            Stage.BeginLoad(this, Unit, _ticket);
        }
        else
        {
            // An id no unit has never fills; it fails after the shortest latency there is.
            Stage.BeginLoad(this, AdUnit.InterstitialHigh, _ticket);
        }
    }

    public void CompleteLoad(int ticket, bool filled)
    {
        // Drops results of superseded loads, of destroyed ads, and a second completion of the same
        // ticket, which IsLoading catches.
        if (ticket != _ticket || Destroyed || !IsLoading)
        {
            return;
        }

        IsLoading = false;
        // An unknown id borrows InterstitialHigh's load, which may well fill; the Known test turns
        // that into a failure all the same.
        HoldsAd = filled && Known;
        Stage.Post(this, HoldsAd ? Loaded : FailedToLoad);
    }

    public void Deliver(int code)
    {
        // Checked at delivery and not only at posting, so events still queued when the ad is
        // destroyed never reach the game.
        if (!Destroyed)
        {
            Raise(code);
        }
    }

    protected abstract void Raise(int code);
}

internal sealed class StandInInterstitial : StandInAd, IInterstitialAd, IAdScreenOwner
{
    public StandInInterstitial(AdStage stage, string adUnitId)
        : base(stage, adUnitId)
    {
    }

    public event Action? OnAdLoaded;

    public event Action<AdError>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request) => BeginLoad();

    public bool IsLoaded() => HoldsAd && !Destroyed;

    public void Show()
    {
        // The stage is asked only when an ad is held. If it refuses, HoldsAd stays true and Show
        // can be tried again; IInterstitialAd has no failed-to-show event, so the refusal is
        // silent.
        if (IsLoaded() && Stage.TryPresent(this, Unit, out _))
        {
            HoldsAd = false;
        }
    }

    public void Destroy() => Destroyed = true;

    public void OnPresented(AdScreen screen) => Stage.Post(this, Opening);

    public void OnEnded(AdScreen screen)
    {
    }

    public void OnClosed(AdScreen screen, bool watchedToEnd) => Stage.Post(this, Closed);

    protected override void Raise(int code)
    {
        switch (code)
        {
            case Loaded: OnAdLoaded?.Invoke(); break;
            case FailedToLoad: OnAdFailedToLoad?.Invoke(LoadError); break;
            case Opening: OnAdOpening?.Invoke(); break;
            case Closed: OnAdClosed?.Invoke(); break;
        }
    }
}

internal sealed class StandInRewarded : StandInAd, IRewardedAd, IAdScreenOwner
{
    private static readonly AdError Busy = new("Another ad is showing");
    private static readonly AdError NotReady = new("The ad is not loaded");
    /// <summary>
    /// Stage.Post carries only a number, so the reason for a refused show waits here until Raise
    /// reads it.
    /// </summary>
    private AdError _showError = NotReady;

    public StandInRewarded(AdStage stage, string adUnitId)
        : base(stage, adUnitId)
    {
    }

    public event Action? OnAdLoaded;

    public event Action<AdError>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action<AdError>? OnAdFailedToShow;

    public event Action<Reward>? OnUserEarnedReward;

    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request) => BeginLoad();

    public bool IsLoaded() => HoldsAd;

    public void Show()
    {
        if (!HoldsAd)
        {
            _showError = NotReady;
            Stage.Post(this, FailedToShow);
            return;
        }

        if (!Stage.TryPresent(this, Unit, out _))
        {
            _showError = Busy;
            Stage.Post(this, FailedToShow);
            return;
        }

        HoldsAd = false;
    }

    public void OnPresented(AdScreen screen) => Stage.Post(this, Opening);

    /// <summary>
    /// The reward hangs on this call and not on closing, which is why OnClosed can ignore
    /// watchedToEnd.
    /// </summary>
    public void OnEnded(AdScreen screen) => Stage.Post(this, Earned);

    public void OnClosed(AdScreen screen, bool watchedToEnd) => Stage.Post(this, Closed);

    protected override void Raise(int code)
    {
        switch (code)
        {
            case Loaded: OnAdLoaded?.Invoke(); break;
            case FailedToLoad: OnAdFailedToLoad?.Invoke(LoadError); break;
            case Opening: OnAdOpening?.Invoke(); break;
            case FailedToShow: OnAdFailedToShow?.Invoke(_showError); break;
            // The same reward, one "Reward", is paid whatever the unit.
            case Earned: OnUserEarnedReward?.Invoke(new Reward("Reward", 1)); break;
            case Closed: OnAdClosed?.Invoke(); break;
        }
    }
}

internal sealed class StandInBanner : StandInAd, IBannerView
{
    /// <summary>
    /// Starts true, so a first load puts the banner up without a call to Show. After Hide, a load
    /// that fills keeps its ad off the screen until Show is called.
    /// </summary>
    private bool _wanted = true;

    public StandInBanner(AdStage stage, string adUnitId)
        : base(stage, adUnitId)
    {
    }

    public event Action? OnAdLoaded;

    public event Action<AdError>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request) => BeginLoad();

    public void Show()
    {
        _wanted = true;
        // Before the load has filled this passes false, but _wanted is now set, so the Loaded
        // event puts the banner up later.
        Stage.SetBanner(this, HoldsAd && !Destroyed);
    }

    public void Hide()
    {
        _wanted = false;
        Stage.SetBanner(this, false);
    }

    public void Destroy()
    {
        // With this set, a Loaded event still in the queue is dropped and cannot bring the banner
        // back after the next line removes it.
        Destroyed = true;
        Stage.SetBanner(this, false);
    }

    /// <summary>The player clicked the banner: its page opens (and the player is back in the game the frame after).</summary>
    internal void Clicked()
    {
        Stage.Post(this, Opening);
        Stage.Post(this, Closed);
    }

    protected override void Raise(int code)
    {
        switch (code)
        {
            case Loaded:
                // A banner view appears as soon as it has an ad, unless it was hidden.
                Stage.SetBanner(this, _wanted);
                // Raised after the banner is placed, so a handler that calls Hide has the last
                // word.
                OnAdLoaded?.Invoke();
                break;
            case FailedToLoad:
                // Beginning a reload leaves the banner on the stage as it was; a failed reload
                // takes it down here.
                Stage.SetBanner(this, false);
                OnAdFailedToLoad?.Invoke(LoadError);
                break;
            case Opening: OnAdOpening?.Invoke(); break;
            case Closed: OnAdClosed?.Invoke(); break;
        }
    }
}

/// <summary>One app-open load: completes with the ad or the error, handed over on a later frame.</summary>
internal sealed class AppOpenLoad : StandInAd
{
    private readonly Action<IAppOpenAd?, AdError?> _completed;

    public AppOpenLoad(AdStage stage, string adUnitId, Action<IAppOpenAd?, AdError?> completed)
        : base(stage, adUnitId) => _completed = completed;

    public void Start() => BeginLoad();

    /// <summary>
    /// LoadAppOpen starts each load once and CompleteLoad accepts one result per ticket, so the
    /// caller gets one answer: an ad with a null error, or a null ad with the error.
    /// </summary>
    protected override void Raise(int code)
    {
        if (code == Loaded)
        {
            _completed(new StandInAppOpenAd(Stage, Unit), null);
        }
        else if (code == FailedToLoad)
        {
            _completed(null, LoadError);
        }
    }
}

/// <summary>
/// Created only after a load has filled, so it keeps no load state; each object can be presented
/// once, and another show needs another LoadAppOpen.
/// </summary>
internal sealed class StandInAppOpenAd : IAppOpenAd, IAdScreenOwner, IAdEventSink
{
    private const int Presented = 1;
    private const int FailedToPresent = 2;
    private const int Dismissed = 3;
    private static readonly AdError Used = new("The ad was already shown");
    private static readonly AdError Busy = new("Another ad is showing");
    private readonly AdStage _stage;
    private readonly AdUnit _unit;
    private bool _shown;
    private AdError _error = Used;

    public StandInAppOpenAd(AdStage stage, AdUnit unit)
    {
        _stage = stage;
        _unit = unit;
    }

    public event Action? OnAdDidDismissFullScreenContent;

    public event Action<AdError>? OnAdFailedToPresentFullScreenContent;

    public event Action? OnAdDidPresentFullScreenContent;

    public event Action? OnAdDidRecordImpression;

    public event Action<AdValue>? OnPaidEvent;

    public void Show()
    {
        // Tested before the stage is asked, so a second Show reports Used, not Busy, even while
        // the first is still on screen.
        if (_shown)
        {
            _error = Used;
            _stage.Post(this, FailedToPresent);
            return;
        }

        if (!_stage.TryPresent(this, _unit, out _))
        {
            _error = Busy;
            _stage.Post(this, FailedToPresent);
            return;
        }

        // Set only once the stage has accepted, so an ad refused as Busy can still be shown later.
        _shown = true;
    }

    public void OnPresented(AdScreen screen) => _stage.Post(this, Presented);

    public void OnEnded(AdScreen screen)
    {
    }

    public void OnClosed(AdScreen screen, bool watchedToEnd) => _stage.Post(this, Dismissed);

    public void Deliver(int code)
    {
        switch (code)
        {
            case Presented:
                OnAdDidPresentFullScreenContent?.Invoke();
                OnAdDidRecordImpression?.Invoke();
                // Each presentation reports a fixed value after the impression: 1200 micros, or
                // 0.0012 USD.
                OnPaidEvent?.Invoke(new AdValue("USD", 1200));
                break;
            case FailedToPresent: OnAdFailedToPresentFullScreenContent?.Invoke(_error); break;
            case Dismissed: OnAdDidDismissFullScreenContent?.Invoke(); break;
        }
    }
}
