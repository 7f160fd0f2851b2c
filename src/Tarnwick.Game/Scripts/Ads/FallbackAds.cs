/*
 * Connects the mediation network's events to the running scene and turns a finished rewarded video
 * into a game reward. Start claims the shared instance, subscribes to the network and then
 * initialises it; from then on callers use the two show methods, and the outcome comes back
 * through the event handlers. Only the rewarded event changes game state, through
 * AdRewards.Dispatch; the other handlers just log. OnDestroy undoes the subscription, so the
 * cached network is non-null only between Start and OnDestroy.
 */
using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Services.Ads;

namespace Tarnwick.Game;

/// <summary>
/// The game's side of the mediation network, behind the primary interstitials and rewarded videos. Lives
/// with the scene that holds it (every gameplay scene's canvas); a rewarded video it shows pays at once.
/// </summary>
public sealed class FallbackAds : Component
{
    /// <summary>
    /// Start overwrites this without checking for an earlier holder, so the component that started
    /// last is the one callers reach.
    /// </summary>
    public static FallbackAds? instance
    {
        get => RunInstances.OfCurrent<FallbackAds>();
        set => RunInstances.SetCurrent(value);
    }

    /// <summary>
    /// Cached in Start so that OnDestroy unsubscribes from the very object that was subscribed to.
    /// Null means no mediation network, and the show and pause methods then do nothing.
    /// </summary>
    private IMediationAdNetwork? _network;

    protected override void Start()
    {
        instance = this;
        _network = AdNetworks.Mediation;
        if (_network == null)
        {
            return;
        }

        // Handlers go on before Init and the first load, so an event raised during either call is
        // already heard.
        Subscribe(_network, true);
        _network.ValidateIntegration();
        _network.Init(AdNetworks.Settings.MediationAppKey);
        // Loads one interstitial ahead, so that the first ShowInterstitialAD can find it ready.
        _network.LoadInterstitial();
    }

    protected override void OnDestroy()
    {
        // The network is not owned here and can outlive the scene. Handlers left on it would keep
        // this destroyed component reachable, and a later reward event would run Dispatch once
        // more for each leftover.
        if (_network != null)
        {
            Subscribe(_network, false);
            _network = null;
        }

        // If the next scene's component has already claimed the slot, it must stay, so only the
        // current holder clears it.
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Shows the mediation interstitial when one is ready; otherwise asks for one (nothing is shown this time).</summary>
    public void ShowInterstitialAD()
    {
        if (_network == null)
        {
            return;
        }

        if (_network.IsInterstitialReady())
        {
            _network.ShowInterstitial();
        }
        else
        {
            // Closing an ad requests no new one, so this call does the refilling. For example, one
            // call shows the ready ad, the next finds none and loads, and a later one can show
            // again.
            _network.LoadInterstitial();
        }
    }

    /// <summary>
    /// Does nothing when no video is available, and requests none. GameData.RewardType has to be
    /// set before the video pays out, because Dispatch reads it at that moment.
    /// </summary>
    public void ShowRewardVideoAD()
    {
        if (_network != null && _network.IsRewardedVideoAvailable())
        {
            _network.ShowRewardedVideo();
        }
    }

    /// <summary>
    /// Passes on both pausing and resuming; before Start and after OnDestroy there is no network to
    /// tell.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => _network?.OnApplicationPause(paused);

    /// <summary>
    /// Adds or removes the same 14 handlers, so an event added to one branch needs its twin in the
    /// other. Removal works because named methods on the same object compare equal as delegates; a
    /// lambda written out twice would not.
    /// </summary>
    private void Subscribe(IMediationAdNetwork n, bool on)
    {
        if (on)
        {
            n.InterstitialAdReadyEvent += InterstitialAdReadyEvent;
            n.InterstitialAdLoadFailedEvent += InterstitialAdLoadFailedEvent;
            n.InterstitialAdOpenedEvent += InterstitialAdOpenedEvent;
            n.InterstitialAdClosedEvent += InterstitialAdClosedEvent;
            n.InterstitialAdShowSucceededEvent += InterstitialAdShowSucceededEvent;
            n.InterstitialAdShowFailedEvent += InterstitialAdShowFailedEvent;
            n.InterstitialAdClickedEvent += InterstitialAdClickedEvent;
            n.RewardedVideoAdOpenedEvent += RewardedVideoAdOpenedEvent;
            n.RewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
            n.RewardedVideoAdStartedEvent += RewardedVideoAdStartedEvent;
            n.RewardedVideoAdEndedEvent += RewardedVideoAdEndedEvent;
            n.RewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
            n.RewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;
            n.RewardedVideoAvailabilityChangedEvent += RewardedVideoAvailabilityChangedEvent;
        }
        else
        {
            n.InterstitialAdReadyEvent -= InterstitialAdReadyEvent;
            n.InterstitialAdLoadFailedEvent -= InterstitialAdLoadFailedEvent;
            n.InterstitialAdOpenedEvent -= InterstitialAdOpenedEvent;
            n.InterstitialAdClosedEvent -= InterstitialAdClosedEvent;
            n.InterstitialAdShowSucceededEvent -= InterstitialAdShowSucceededEvent;
            n.InterstitialAdShowFailedEvent -= InterstitialAdShowFailedEvent;
            n.InterstitialAdClickedEvent -= InterstitialAdClickedEvent;
            n.RewardedVideoAdOpenedEvent -= RewardedVideoAdOpenedEvent;
            n.RewardedVideoAdClosedEvent -= RewardedVideoAdClosedEvent;
            n.RewardedVideoAdStartedEvent -= RewardedVideoAdStartedEvent;
            n.RewardedVideoAdEndedEvent -= RewardedVideoAdEndedEvent;
            n.RewardedVideoAdRewardedEvent -= RewardedVideoAdRewardedEvent;
            n.RewardedVideoAdShowFailedEvent -= RewardedVideoAdShowFailedEvent;
            n.RewardedVideoAvailabilityChangedEvent -= RewardedVideoAvailabilityChangedEvent;
        }
    }

    private void RewardedVideoAdRewardedEvent(MediationPlacement placement)
    {
        // The reward comes from GameData.RewardType, not from the placement, whose name and amount
        // are only logged. With "gun2" stored, gun 11 is selected whatever the placement says.
        AdRewards.Dispatch();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "I got RewardedVideoAdRewardedEvent, amount = {0} name = {1}", placement.RewardAmount, placement.RewardName));
    }

    private void InterstitialAdReadyEvent() => Log.Info("I got InterstitialAdReadyEvent");

    /// <summary>
    /// A failed load is only logged, not retried; the next ShowInterstitialAD that finds no ad
    /// ready asks again.
    /// </summary>
    private void InterstitialAdLoadFailedEvent(AdError error) => Log.Info("I got InterstitialAdLoadFailedEvent, code: " + error.Message);

    private void InterstitialAdOpenedEvent() => Log.Info("I got InterstitialAdOpenedEvent");

    private void InterstitialAdClosedEvent() => Log.Info("I got InterstitialAdClosedEvent");

    private void InterstitialAdShowSucceededEvent() => Log.Info("I got InterstitialAdShowSucceededEvent");

    private void InterstitialAdShowFailedEvent(AdError error) => Log.Info("I got InterstitialAdShowFailedEvent, code: " + error.Message);

    private void InterstitialAdClickedEvent() => Log.Info("I got InterstitialAdClickedEvent");

    private void RewardedVideoAdOpenedEvent() => Log.Info("I got RewardedVideoAdOpenedEvent");

    private void RewardedVideoAdClosedEvent() => Log.Info("I got RewardedVideoAdClosedEvent");

    private void RewardedVideoAdStartedEvent() => Log.Info("I got RewardedVideoAdStartedEvent");

    private void RewardedVideoAdEndedEvent() => Log.Info("I got RewardedVideoAdEndedEvent");

    private void RewardedVideoAdShowFailedEvent(AdError error) => Log.Info("I got RewardedVideoAdShowFailedEvent, code: " + error.Message);

    private void RewardedVideoAvailabilityChangedEvent(bool available) => Log.Info("I got RewardedVideoAvailabilityChangedEvent, value = " + (available ? "True" : "False"));
}
