/*
 * Simulates the mediation network on top of the shared AdStage. Requests come in through the
 * public methods, and the stage calls back into a nested Unit when a load falls due or when its ad
 * opens, is clicked, ends or closes. The Unit updates its state and posts an integer code, which
 * the stage hands back during Tick to Raise, where the matching public event fires. Listeners are
 * therefore called from Tick, not from inside the game's own call. Init has to come before any
 * load; after it the rewarded unit reloads itself, while the interstitial waits for
 * LoadInterstitial.
 */
namespace Tarnwick.Services.Ads;

/// <summary>
/// The desktop's mediation network: an interstitial loaded when asked, and a rewarded video it keeps
/// loading by itself (at start, after each show, and again a while after a failed load).
/// </summary>
public sealed class StandInMediationNetwork : IMediationAdNetwork
{
    /// <summary>Seconds before a failed rewarded video load is tried again.</summary>
    public const double RetryDelay = 2;

    /// <summary>
    /// The stage carries these codes without reading them. Both units post through one sink, so
    /// each code must be distinct; listeners hear events in the order they were posted, not in
    /// numeric order.
    /// </summary>
    private const int InterReady = 1;
    private const int InterFailed = 2;
    private const int InterOpened = 3;
    private const int InterShowSucceeded = 4;
    private const int InterClosed = 5;
    private const int InterShowFailed = 6;
    private const int VideoAvailability = 7;
    private const int VideoOpened = 8;
    private const int VideoStarted = 9;
    private const int VideoEnded = 10;
    private const int VideoRewarded = 11;
    private const int VideoClosed = 12;
    private const int VideoShowFailed = 13;
    private const int InterClicked = 14;

    private static readonly AdError Busy = new("Another ad is showing");
    private static readonly AdError NotReady = new("No ad is ready");
    private readonly AdStage _stage;
    private readonly Unit _interstitial;
    private readonly Unit _rewarded;
    private readonly Events _events;

    public StandInMediationNetwork(AdStage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        _stage = stage;
        _events = new Events(this);
        _interstitial = new Unit(this, AdUnit.MediationInterstitial);
        _rewarded = new Unit(this, AdUnit.MediationRewarded);
    }

    public event Action? InterstitialAdReadyEvent;

    public event Action<AdError>? InterstitialAdLoadFailedEvent;

    public event Action? InterstitialAdOpenedEvent;

    public event Action? InterstitialAdClosedEvent;

    public event Action? InterstitialAdShowSucceededEvent;

    public event Action<AdError>? InterstitialAdShowFailedEvent;

    public event Action? InterstitialAdClickedEvent;

    public event Action? RewardedVideoAdOpenedEvent;

    public event Action? RewardedVideoAdClosedEvent;

    public event Action? RewardedVideoAdStartedEvent;

    public event Action? RewardedVideoAdEndedEvent;

    public event Action<MediationPlacement>? RewardedVideoAdRewardedEvent;

    public event Action<AdError>? RewardedVideoAdShowFailedEvent;

    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;

    public bool Initialized { get; private set; }

    public string AppKey { get; private set; } = string.Empty;

    public bool IntegrationValidated { get; private set; }

    /// <summary>What the network was last told about the app going to the background.</summary>
    public bool Paused { get; private set; }

    /// <summary>The placement every rewarded video reports.</summary>
    public MediationPlacement Placement { get; } = new("DefaultRewardedVideo", "Virtual Item", 1);

    public void ValidateIntegration() => IntegrationValidated = true;

    public void Init(string appKey)
    {
        // The key is stored before the check, so a repeated Init replaces the key but does not
        // start a second rewarded load.
        AppKey = appKey ?? string.Empty;
        if (Initialized)
        {
            return;
        }

        Initialized = true;
        _rewarded.Load();
    }

    public void LoadInterstitial()
    {
        // A request that comes before Init, or while an interstitial is loading, ready or showing,
        // is dropped without an event.
        if (!Initialized || _interstitial.Loading || _interstitial.Ready || _interstitial.Showing)
        {
            return;
        }

        _interstitial.Load();
    }

    public bool IsInterstitialReady() => _interstitial.Ready;

    public void ShowInterstitial()
    {
        if (!_interstitial.Ready)
        {
            // A posted code has no room for an error, so the reason waits in the unit until Raise
            // reads it.
            _interstitial.ShowError = NotReady;
            _stage.Post(_events, InterShowFailed);
            return;
        }

        // Acceptance only queues the ad for the stage's next Tick. A refusal, because another
        // full-screen ad is up or queued, leaves Ready set, so the same ad can be shown later
        // without a new load.
        if (!_stage.TryPresent(_interstitial, AdUnit.MediationInterstitial, out _))
        {
            _interstitial.ShowError = Busy;
            _stage.Post(_events, InterShowFailed);
            return;
        }

        // Cleared on acceptance rather than on presentation, so a second call in the same frame
        // finds nothing ready.
        _interstitial.Ready = false;
        _interstitial.Showing = true;
    }

    public bool IsRewardedVideoAvailable() => _rewarded.Ready;

    public void ShowRewardedVideo()
    {
        if (!_rewarded.Ready)
        {
            _rewarded.ShowError = NotReady;
            _stage.Post(_events, VideoShowFailed);
            return;
        }

        if (!_stage.TryPresent(_rewarded, AdUnit.MediationRewarded, out _))
        {
            _rewarded.ShowError = Busy;
            _stage.Post(_events, VideoShowFailed);
            return;
        }

        _rewarded.Ready = false;
        _rewarded.Showing = true;
        // Ready is already false here, so listeners are told that the video is no longer
        // available.
        _stage.Post(_events, VideoAvailability);
    }

    public void OnApplicationPause(bool paused) => Paused = paused;

    private void Raise(int code)
    {
        switch (code)
        {
            case InterReady: InterstitialAdReadyEvent?.Invoke(); break;
            case InterFailed: InterstitialAdLoadFailedEvent?.Invoke(_stage.FailureOf(AdUnit.MediationInterstitial)); break;
            case InterOpened: InterstitialAdOpenedEvent?.Invoke(); break;
            case InterShowSucceeded: InterstitialAdShowSucceededEvent?.Invoke(); break;
            case InterClosed: InterstitialAdClosedEvent?.Invoke(); break;
            case InterClicked: InterstitialAdClickedEvent?.Invoke(); break;
            case InterShowFailed: InterstitialAdShowFailedEvent?.Invoke(_interstitial.ShowError); break;
            // Availability is read at delivery, not when the code was posted.
            case VideoAvailability: RewardedVideoAvailabilityChangedEvent?.Invoke(_rewarded.Ready); break;
            case VideoOpened: RewardedVideoAdOpenedEvent?.Invoke(); break;
            case VideoStarted: RewardedVideoAdStartedEvent?.Invoke(); break;
            case VideoEnded: RewardedVideoAdEndedEvent?.Invoke(); break;
            case VideoRewarded: RewardedVideoAdRewardedEvent?.Invoke(Placement); break;
            case VideoClosed: RewardedVideoAdClosedEvent?.Invoke(); break;
            case VideoShowFailed: RewardedVideoAdShowFailedEvent?.Invoke(_rewarded.ShowError); break;
        }
    }

    private sealed class Events(StandInMediationNetwork owner) : IAdEventSink
    {
        public void Deliver(int code) => owner.Raise(code);
    }

    /// <summary>One of the network's two units: its load and its time on screen.</summary>
    private sealed class Unit(StandInMediationNetwork owner, AdUnit unit) : IAdLoader, IAdScreenOwner, IAdClickOwner
    {
        /// <summary>
        /// Number of the latest load; CompleteLoad ignores a result that carries any other number.
        /// </summary>
        private int _ticket;

        public bool Loading { get; private set; }

        public bool Ready { get; set; }

        public bool Showing { get; set; }

        public AdError ShowError { get; set; } = NotReady;

        private bool IsRewarded => unit == AdUnit.MediationRewarded;

        /// <summary>
        /// The delay is added to the unit's latency: with a latency of 0.5 and RetryDelay of 2, a
        /// retry gets its result 2.5 seconds after the failure.
        /// </summary>
        public void Load(double delay = 0)
        {
            Loading = true;
            owner._stage.BeginLoad(this, unit, ++_ticket, delay);
        }

        public void CompleteLoad(int ticket, bool filled)
        {
            if (ticket != _ticket)
            {
                return;
            }

            Loading = false;
            Ready = filled;
            if (!IsRewarded)
            {
                owner._stage.Post(owner._events, filled ? InterReady : InterFailed);
                return;
            }

            if (filled)
            {
                owner._stage.Post(owner._events, VideoAvailability);
            }
            else
            {
                // A failed video load raises no event, since availability was false already, and
                // retries continue until one fills. The delay must stay above zero: with zero
                // latency as well, the new load would fall due inside the stage's current pass
                // over its loads, and that loop would not end while loads kept failing.
                Load(RetryDelay);
            }
        }

        /// <summary>
        /// The stage calls this in Tick before it delivers events, so both events go out in that
        /// same Tick, opened first.
        /// </summary>
        public void OnPresented(AdScreen screen)
        {
            var s = owner._stage;
            if (IsRewarded)
            {
                s.Post(owner._events, VideoOpened);
                s.Post(owner._events, VideoStarted);
            }
            else
            {
                s.Post(owner._events, InterOpened);
                s.Post(owner._events, InterShowSucceeded);
            }
        }

        public void OnClicked(AdScreen screen)
        {
            if (!IsRewarded)
            {
                owner._stage.Post(owner._events, InterClicked);
            }
        }

        /// <summary>
        /// The reward is posted when the video reaches its end, ahead of the closed event. A
        /// skipped video never gets here and so pays nothing, and an interstitial's countdown has
        /// nothing to report.
        /// </summary>
        public void OnEnded(AdScreen screen)
        {
            if (IsRewarded)
            {
                owner._stage.Post(owner._events, VideoEnded);
                owner._stage.Post(owner._events, VideoRewarded);
            }
        }

        public void OnClosed(AdScreen screen, bool watchedToEnd)
        {
            // Cleared before the closed event is delivered, so a listener may call
            // LoadInterstitial from its handler.
            Showing = false;
            owner._stage.Post(owner._events, IsRewarded ? VideoClosed : InterClosed);
            // The next video starts loading whether or not this one was watched; watchedToEnd is
            // not needed because OnEnded has already dealt with the reward.
            if (IsRewarded)
            {
                Load();
            }
        }
    }
}
