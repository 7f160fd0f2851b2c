/*
 * Imitates a video ad network with two placements that keep themselves loaded through the shared
 * AdStage. Initialize starts both loads; the stage answers through CompleteLoad, which marks the
 * placement ready or schedules another try. Show presents a ready placement, and closing the
 * screen fixes the result, posts it for Deliver and starts the next load. Callers hear results
 * only through that posted delivery, never from inside Show.
 */
namespace Tarnwick.Services.Ads;

/// <summary>
/// The desktop's secondary video network: two placements (the default one for the interstitial video
/// and the rewarded one), each loading at start, after each show and again a while after a failed load.
/// </summary>
public sealed class StandInVideoNetwork : IVideoAdNetwork
{
    /// <summary>Seconds before a failed placement load is tried again.</summary>
    public const double RetryDelay = 2;

    private readonly AdStage _stage;
    private readonly Placement _default;
    private readonly Placement _rewarded;

    public StandInVideoNetwork(AdStage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        _stage = stage;
        _default = new Placement(this, AdUnit.VideoInterstitial, stage.Settings.VideoInterstitial.Id);
        _rewarded = new Placement(this, AdUnit.VideoRewarded, stage.Settings.VideoRewarded.Id);
    }

    public string DefaultPlacement => _default.Id;

    public bool IsInitialized { get; private set; }

    public string GameId { get; private set; } = string.Empty;

    public bool TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId ?? string.Empty;
        TestMode = testMode;
        // A repeated call updates the game id and test mode but starts no loads, which would
        // otherwise replace the tickets of those in progress.
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        _default.Load();
        _rewarded.Load();
    }

    public bool IsReady() => _default.Ready;

    public bool IsReady(string placementId) => Find(placementId)?.Ready ?? false;

    public void Show() => _default.Show(null);

    public void Show(string placementId, ShowOptions options)
    {
        var placement = Find(placementId);
        if (placement == null)
        {
            // No such placement: the callback hears the failure on a later frame.
            _default.FailLater(options?.ResultCallback);
            return;
        }

        placement.Show(options?.ResultCallback);
    }

    /// <summary>
    /// Ids are compared exactly, case included. An id matching neither placement gives null, which
    /// IsReady reports as false and Show as a failed result.
    /// </summary>
    private Placement? Find(string placementId) =>
        string.Equals(placementId, _default.Id, StringComparison.Ordinal) ? _default
        : string.Equals(placementId, _rewarded.Id, StringComparison.Ordinal) ? _rewarded
        : null;

    private sealed class Placement(StandInVideoNetwork owner, AdUnit unit, string id) : IAdLoader, IAdScreenOwner, IAdEventSink
    {
        private int _ticket;
        private Action<ShowResult>? _callback;
        private ShowResult _result;

        public string Id => id;

        public bool Ready { get; private set; }

        /// <summary>
        /// Each load takes a new ticket, so only the newest can change Ready. If load 1 fails, load
        /// 2 is requested with a delay of 2 seconds, and this repeats until one fills.
        /// </summary>
        public void Load(double delay = 0) => owner._stage.BeginLoad(this, unit, ++_ticket, delay);

        public void CompleteLoad(int ticket, bool filled)
        {
            if (ticket != _ticket)
            {
                return;
            }

            Ready = filled;
            if (!filled)
            {
                Load(RetryDelay);
            }
        }

        public void Show(Action<ShowResult>? callback)
        {
            // TryPresent must stay last: it actually puts the video on screen, so it may run only
            // once the other conditions hold. If it refuses, Ready stays true.
            if (!owner.IsInitialized || !Ready || !owner._stage.TryPresent(this, unit, out _))
            {
                FailLater(callback);
                return;
            }

            Ready = false;
            _callback = callback;
        }

        public void FailLater(Action<ShowResult>? callback)
        {
            // Returns before touching the fields, so a refused show without a callback leaves a
            // waiting callback alone.
            if (callback == null)
            {
                return;
            }

            _callback = callback;
            _result = ShowResult.Failed;
            owner._stage.Post(this, 0);
        }

        public void OnPresented(AdScreen screen)
        {
        }

        public void OnEnded(AdScreen screen)
        {
        }

        public void OnClosed(AdScreen screen, bool watchedToEnd)
        {
            // The result is stored before posting because Deliver reads it later. The reload
            // starts at once and does not wait for the callback to run.
            _result = watchedToEnd ? ShowResult.Finished : ShowResult.Skipped;
            owner._stage.Post(this, 0);
            Load();
        }

        public void Deliver(int code)
        {
            // The field is cleared before the call, so a callback that starts another show can
            // store its own callback without having it wiped afterwards.
            var callback = _callback;
            _callback = null;
            callback?.Invoke(_result);
        }
    }
}
