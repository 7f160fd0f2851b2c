using Tarnwick.Services.Ads;

namespace Tarnwick.Game;

/// <summary>The three families of full-screen primary ads, each in High, Mid and Low tiers.</summary>
public enum PrimaryAdFamily
{
    Interstitial,
    Splash,
    Rewarded,
}

/// <summary>
/// One tier of a primary ad family and what each of its events does: the console lines it writes, the tier
/// asked for when it fails to load (the cascade), and the tier asked for again once it closed.
/// </summary>
/// <param name="Unit">The ad unit, which names its slot in <see cref="PrimaryAds"/> and its id in the ad settings.</param>
/// <param name="LoadedLine">Written when an ad loaded.</param>
/// <param name="OpenedLine">Written when an ad opens.</param>
/// <param name="ClosedLine">Written when an ad closed.</param>
/// <param name="NextOnFailedLoad">The tier requested when a load fails; none at the end of the cascade.</param>
/// <param name="FailedLoadLine">Written after that request when a load fails; none for a silent failure.</param>
/// <param name="RequestOnClose">The tier requested again once an ad closed; none when it stays empty.</param>
/// <param name="RequestBeforeClosedLine">The close requests first and writes its line after (else the line comes first).</param>
public sealed record PrimaryAdTier(
    AdUnit Unit,
    string LoadedLine,
    string OpenedLine,
    string ClosedLine,
    AdUnit? NextOnFailedLoad,
    string? FailedLoadLine,
    AdUnit? RequestOnClose,
    bool RequestBeforeClosedLine)
{
    public PrimaryAdFamily Family => Unit switch
    {
        AdUnit.InterstitialHigh or AdUnit.InterstitialMid or AdUnit.InterstitialLow => PrimaryAdFamily.Interstitial,
        AdUnit.SplashHigh or AdUnit.SplashMid or AdUnit.SplashLow => PrimaryAdFamily.Splash,
        _ => PrimaryAdFamily.Rewarded,
    };
}

/// <summary>
/// The primary network's tiers: interstitials cascade High → Mid → Low on a failed load, each failure
/// writing "STUCK", and any closed interstitial asks for High again; splash ads cascade the same way
/// silently and are asked for once per run; the rewarded tiers share their lines, notice no failed load,
/// and any closed rewarded ad asks for High again.
/// </summary>
public static class PrimaryAdTiers
{
    private const string Stuck = "STUCK";
    private const string RewardedLoaded = "HandleRewardedAdLoaded event received";
    private const string RewardedOpening = "HandleRewardedAdOpening event received";
    private const string RewardedClosed = "HandleRewardedAdClosed event received";

    /// <summary>Every tier, in the order of <see cref="AdUnit"/> (interstitial, splash, rewarded; High, Mid, Low).</summary>
    public static IReadOnlyList<PrimaryAdTier> All { get; } =
    [
        Interstitial(AdUnit.InterstitialHigh, "INTER HIGH", next: AdUnit.InterstitialMid),
        Interstitial(AdUnit.InterstitialMid, "INTER MID", next: AdUnit.InterstitialLow),
        Interstitial(AdUnit.InterstitialLow, "INTER LOW", next: null),
        Splash(AdUnit.SplashHigh, "SPLASH HIGH", next: AdUnit.SplashMid),
        Splash(AdUnit.SplashMid, "SPLASH MID", next: AdUnit.SplashLow),
        Splash(AdUnit.SplashLow, "SPLASH LOW", next: null),
        Rewarded(AdUnit.RewardedHigh),
        Rewarded(AdUnit.RewardedMid),
        Rewarded(AdUnit.RewardedLow),
    ];

    /// <summary>The tier of <paramref name="unit"/>; only the nine tiered units have one.</summary>
    public static PrimaryAdTier Of(AdUnit unit) =>
        unit <= AdUnit.RewardedLow ? All[(int)unit] : throw new ArgumentOutOfRangeException(nameof(unit), unit, "not a tiered primary ad unit");

    private static PrimaryAdTier Interstitial(AdUnit unit, string label, AdUnit? next) =>
        new(unit, "HandleAdLoaded event received " + label, "HandleAdOpened event received " + label, "HandleAdClosed event received " + label,
            next, Stuck, AdUnit.InterstitialHigh, RequestBeforeClosedLine: false);

    private static PrimaryAdTier Splash(AdUnit unit, string label, AdUnit? next) =>
        new(unit, "HandleAdLoaded event received " + label, "HandleAdOpened event received " + label, "HandleAdClosed event received " + label,
            next, FailedLoadLine: null, RequestOnClose: null, RequestBeforeClosedLine: false);

    private static PrimaryAdTier Rewarded(AdUnit unit) =>
        new(unit, RewardedLoaded, RewardedOpening, RewardedClosed,
            NextOnFailedLoad: null, FailedLoadLine: null, AdUnit.RewardedHigh, RequestBeforeClosedLine: true);
}
