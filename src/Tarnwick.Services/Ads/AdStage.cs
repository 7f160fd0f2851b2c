using Tarnwick.Engine;
using Tarnwick.Services.Device;

namespace Tarnwick.Services.Ads;

/// <summary>A stand-in ad object whose load the stage completes after the unit's latency.</summary>
internal interface IAdLoader
{
    void CompleteLoad(int ticket, bool filled);
}

/// <summary>A stand-in ad object that raises its events when the stage hands them over on a later frame.</summary>
internal interface IAdEventSink
{
    void Deliver(int code);
}

/// <summary>A stand-in ad object that can be in front of the game.</summary>
internal interface IAdScreenOwner
{
    void OnPresented(AdScreen screen);

    void OnEnded(AdScreen screen);

    void OnClosed(AdScreen screen, bool watchedToEnd);
}

/// <summary>A stand-in ad that hears the player click its picture.</summary>
internal interface IAdClickOwner
{
    void OnClicked(AdScreen screen);
}

/// <summary>
/// The full-screen ad in front of the game: what it is, how far its countdown or video has run, and the
/// buttons it offers (close once the countdown is over or the video has ended; Skip while a skippable
/// video plays). The window draws it and hands it the player's clicks; scripts press its buttons.
/// </summary>
public sealed class AdScreen
{
    private readonly AdStage _stage;

    internal AdScreen(AdStage stage, IAdScreenOwner owner, AdUnit unit, AdUnitSettings settings)
    {
        _stage = stage;
        Owner = owner;
        Unit = unit;
        Kind = AdNames.KindOf(unit);
        Length = settings.Length;
        IsVideo = Kind is AdKind.Rewarded or AdKind.MediationRewarded or AdKind.VideoRewarded or AdKind.VideoInterstitial;
        Skippable = IsVideo && settings.Skippable;
    }

    internal IAdScreenOwner Owner { get; }

    public AdKind Kind { get; }

    public AdUnit Unit { get; }

    /// <summary>A video with a progress bar (rewarded and video ads); otherwise a picture with a countdown.</summary>
    public bool IsVideo { get; }

    public bool Skippable { get; }

    /// <summary>Seconds of video, or of countdown before the close button.</summary>
    public double Length { get; }

    /// <summary>Seconds it has been up (the platform's time: the game under it stands still).</summary>
    public double Elapsed { get; internal set; }

    /// <summary>True once the video has run to its end or the countdown is over.</summary>
    public bool Ended => Elapsed >= Length - 1e-9;

    /// <summary>True while it is in front of the game.</summary>
    public bool IsUp => ReferenceEquals(_stage.Screen, this);

    public bool CanClose => IsUp && Ended;

    public bool CanSkip => IsUp && Skippable && !Ended;

    /// <summary>Whole seconds left on the countdown or the video, rounded up.</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0, Length - Elapsed) - 1e-6);

    /// <summary>0 to 1: how far the video or countdown has run.</summary>
    public float Progress => (float)Math.Clamp(Elapsed / Length, 0, 1);

    /// <summary>The close button: works once the countdown is over or the video has ended.</summary>
    public bool Close()
    {
        if (!CanClose)
        {
            return false;
        }

        _stage.Finish(this, watchedToEnd: IsVideo);
        return true;
    }

    /// <summary>The Skip button of a skippable video: closes it before its end, without the reward.</summary>
    public bool Skip()
    {
        if (!CanSkip)
        {
            return false;
        }

        _stage.Finish(this, watchedToEnd: false);
        return true;
    }

    /// <summary>The player clicked the ad's picture (not one of its buttons).</summary>
    public void Click()
    {
        if (IsUp && Owner is IAdClickOwner clicks)
        {
            clicks.OnClicked(this);
        }
    }

    /// <summary>Runs the video (or the countdown) on to its end at once.</summary>
    public void RunToEnd()
    {
        if (IsUp && !Ended)
        {
            Elapsed = Length;
            Owner.OnEnded(this);
        }
    }

    /// <summary>
    /// Closes it now, as a player who waited for the close button would: a countdown is run out first; a
    /// video that has not reached its end closes without paying.
    /// </summary>
    public void CloseNow()
    {
        if (!IsUp)
        {
            return;
        }

        if (!IsVideo)
        {
            Elapsed = Math.Max(Elapsed, Length);
        }

        _stage.Finish(this, watchedToEnd: IsVideo && Ended);
    }
}

/// <summary>
/// Where the desktop's stand-in ad networks meet the game: loads complete after their unit's latency with
/// the outcome decided then (fill switch and fill rate), every load result and show event is handed to
/// the game at the start of a later frame, at most one full-screen ad is up at a time, and while it is up
/// the game is in the background. Ticked once a frame by the engine loop.
/// </summary>
public sealed class AdStage : IFrameTicker, IAdCover
{
    private readonly AdSettings _settings;
    private readonly Tarnwick.Engine.Clock _clock;
    private readonly AppFocus _focus;
    private readonly Random _random;
    private readonly bool[] _fill = new bool[AdNames.UnitCount];
    private readonly AdError[] _failures = new AdError[AdNames.UnitCount];
    private readonly List<PendingLoad> _loads = new();
    private List<PendingEvent> _events = new();
    private List<PendingEvent> _delivering = new();
    private AdScreen? _next;
    private double _lastTick;

    public AdStage(AdSettings settings, Tarnwick.Engine.Clock clock, AppFocus focus, int seed)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(focus);
        _settings = settings;
        _clock = clock;
        _focus = focus;
        _random = new Random(seed ^ 0x5AD5);
        _lastTick = clock.PlatformTime;
        for (int i = 0; i < _failures.Length; i++)
        {
            _failures[i] = new AdError(settings.Unit((AdUnit)i).FailureReason);
        }
    }

    public AdSettings Settings => _settings;

    /// <summary>The full-screen ad up now, if any.</summary>
    public AdScreen? Screen { get; private set; }

    /// <summary>The kind of full-screen ad up now (None when there is none).</summary>
    public AdKind ScreenKind => Screen?.Kind ?? AdKind.None;

    /// <summary>The page of the game every stand-in ad promotes; a click on an ad opens it.</summary>
    public const string HouseAdPage = "https://store.example.com/apps/brambleworth-bridges";

    /// <summary>
    /// A click on the banner on screen: the banner's opening and closing events reach the game on the next
    /// frame, as a real banner's do when its page opens and the player comes back. False when no banner shows.
    /// </summary>
    public bool ClickBanner()
    {
        if (Banner is not StandInBanner banner)
        {
            return false;
        }

        banner.Clicked();
        return true;
    }

    /// <summary>True while a loaded banner is shown.</summary>
    public bool BannerShown => Banner != null;

    /// <summary>The banner on screen, if any.</summary>
    internal IBannerView? Banner { get; private set; }

    /// <summary>Loads of a unit waiting for their result.</summary>
    public int PendingLoads(AdUnit unit)
    {
        int n = 0;
        for (int i = 0; i < _loads.Count; i++)
        {
            if (_loads[i].Unit == unit)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Whether loads of a unit that complete from now on can fill.</summary>
    public bool FillOf(AdUnit unit) => _fill[(int)unit];

    public void SetFill(AdUnit unit, bool on) => _fill[(int)unit] = on;

    public void SetFillAll(bool on) => Array.Fill(_fill, on);

    internal AdError FailureOf(AdUnit unit) => _failures[(int)unit];

    /// <summary>
    /// The networks' own time: the platform's, which runs on while the game is in the background, so an ad's
    /// countdown runs and the loads complete while the game stands still under the ad.
    /// </summary>
    internal double Now => _clock.PlatformTime;

    /// <summary>Starts a load of a unit; it completes <paramref name="extraDelay"/> plus the unit's latency from now.</summary>
    internal void BeginLoad(IAdLoader loader, AdUnit unit, int ticket, double extraDelay = 0)
    {
        double due = Now + _settings.Unit(unit).Latency + extraDelay;
        _loads.Add(new PendingLoad(loader, unit, ticket, due));
    }

    /// <summary>Hands an event to the game at the start of the next frame.</summary>
    internal void Post(IAdEventSink sink, int code) => _events.Add(new PendingEvent(sink, code));

    /// <summary>Puts an ad in front of the game on the next frame; false when another one is up or coming.</summary>
    internal bool TryPresent(IAdScreenOwner owner, AdUnit unit, out AdScreen? screen)
    {
        screen = null;
        if (Screen != null || _next != null)
        {
            return false;
        }

        screen = new AdScreen(this, owner, unit, _settings.Unit(unit));
        _next = screen;
        return true;
    }

    internal void SetBanner(IBannerView banner, bool visible)
    {
        if (visible)
        {
            Banner = banner;
        }
        else if (ReferenceEquals(Banner, banner))
        {
            Banner = null;
        }
    }

    internal void Finish(AdScreen screen, bool watchedToEnd)
    {
        if (!ReferenceEquals(Screen, screen))
        {
            return;
        }

        Screen = null;
        _focus.SetCovered(false);
        screen.Owner.OnClosed(screen, watchedToEnd);
    }

    public void Tick()
    {
        double now = Now;
        double dt = Math.Max(0, now - _lastTick);
        _lastTick = now;

        if (Screen is { } up && !up.Ended)
        {
            up.Elapsed += dt;
            if (up.Ended)
            {
                up.Owner.OnEnded(up);
            }
        }

        if (_next != null && Screen == null)
        {
            var next = _next;
            _next = null;
            Screen = next;
            _focus.SetCovered(true);
            next.Owner.OnPresented(next);
        }

        for (int i = 0; i < _loads.Count;)
        {
            var load = _loads[i];
            if (now + 1e-9 < load.Due)
            {
                i++;
                continue;
            }

            _loads.RemoveAt(i);
            load.Loader.CompleteLoad(load.Ticket, Fills(load.Unit));
        }

        if (_events.Count == 0)
        {
            return;
        }

        (_events, _delivering) = (_delivering, _events);
        for (int i = 0; i < _delivering.Count; i++)
        {
            _delivering[i].Sink.Deliver(_delivering[i].Code);
        }

        _delivering.Clear();
    }

    private bool Fills(AdUnit unit)
    {
        if (!_fill[(int)unit])
        {
            return false;
        }

        float rate = _settings.Unit(unit).FillRate;
        return rate >= 1 || (rate > 0 && _random.NextDouble() < rate);
    }

    private readonly record struct PendingLoad(IAdLoader Loader, AdUnit Unit, int Ticket, double Due);

    private readonly record struct PendingEvent(IAdEventSink Sink, int Code);
}
