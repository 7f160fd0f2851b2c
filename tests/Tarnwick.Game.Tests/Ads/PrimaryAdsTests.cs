using Tarnwick.Engine;
using Tarnwick.Services.Ads;

namespace Tarnwick.Game.Tests.Ads;

public sealed class PrimaryAdsTests
{
    [Fact]
    public void Interstitial_HighFailsMidLoads_TheMidAdIsShownAndItsCloseAsksForHighAgain()
    {
        using var ads = new AdRig(false, AdUnit.InterstitialMid);
        // Long enough for High to fail and Mid, requested because of that, to load. The single
        // STUCK line is High's, and Low stays null because Mid succeeded.
        ads.Advance(1.1);
        var mid = ads.Primary.interstitialMidAd!;
        Assert.True(mid.IsLoaded());
        Assert.Null(ads.Primary.interstitialLowAd);
        Assert.Equal(1, ads.Count("STUCK"));
        Assert.True(ads.Logged("HandleAdLoaded event received INTER MID"));

        ads.Facade.ShowInterstitialAd();
        Assert.Equal(AdKind.None, ads.Stage.ScreenKind); // shown on the next frame, not inside the call
        ads.Step();
        Assert.Equal(AdUnit.InterstitialMid, ads.Stage.Screen!.Unit);
        // The opened event arrives one frame after the ad reaches the screen.
        ads.Step();
        Assert.True(ads.Logged("HandleAdOpened event received INTER MID"));
        var high = ads.Primary.interstitialHighAd;

        ads.Stage.Screen!.CloseNow();
        ads.Step();
        Assert.True(ads.Logged("HandleAdClosed event received INTER MID"));
        // Closing Mid puts a new ad in the High slot, while the Mid slot keeps the used one, which
        // no longer counts as loaded.
        Assert.NotSame(high, ads.Primary.interstitialHighAd);
        Assert.Same(mid, ads.Primary.interstitialMidAd);
        Assert.False(mid.IsLoaded());
    }

    [Fact]
    public void Interstitial_AllThreeTiersFail_ThreeStuckLinesAndNothingMoreIsAsked()
    {
        using var ads = new AdRig();
        ads.Advance(2);
        // One line for each failed tier. Low has nothing below it, so the chain ends there, and
        // ten more seconds bring neither a line nor a new Low ad.
        Assert.Equal(3, ads.Count("STUCK"));
        var low = ads.Primary.interstitialLowAd;
        Assert.NotNull(low);

        ads.Advance(10);
        Assert.Equal(3, ads.Count("STUCK"));
        Assert.Same(low, ads.Primary.interstitialLowAd);
    }

    [Fact]
    public void Interstitial_NoneLoaded_TheFallbackIsAskedToLoadOneAndNothingShows()
    {
        using var ads = new AdRig(true, AdUnit.MediationInterstitial);
        ads.Advance(0.2); // the fallback's own first load is still on its way
        ads.Facade.ShowInterstitialAd();
        ads.Step(3);
        Assert.Equal(AdKind.None, ads.Stage.ScreenKind);
        // The flag goes up on the call itself, even though no ad was ready to show.
        Assert.Equal(1, ads.Facade.flag);

        // Gives the fallback's load time to finish, so the second call finds an ad.
        ads.Advance(1);
        ads.Facade.ShowInterstitialAd();
        ads.Step();
        Assert.Equal(AdKind.MediationInterstitial, ads.Stage.ScreenKind);
    }

    [Fact]
    public void Splash_OnlyLowLoaded_ItIsShownAtNormalSpeedWithTheFlagUp()
    {
        using var ads = new AdRig(false, AdUnit.SplashLow);
        ads.Advance(2);
        // Time is stopped beforehand so that a scale of 1 afterwards can only come from showing
        // the splash.
        Time.TimeScale = 0;

        ads.Facade.ShowSplashAd();
        ads.Step();

        Assert.Equal(AdUnit.SplashLow, ads.Stage.Screen!.Unit);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, ads.Facade.flag);
    }

    [Fact]
    public void Splash_ShownOnce_IsNeverAskedForAgainAndALaterSplashShowsNothing()
    {
        using var ads = new AdRig(false, AdUnit.SplashHigh);
        ads.Advance(1);
        ads.Facade.ShowSplashAd();
        ads.Step();
        ads.Stage.Screen!.CloseNow();
        ads.Step(2);
        Assert.True(ads.Logged("HandleAdClosed event received SPLASH HIGH"));
        // The first splash changed both values. With flag and time scale put back to 0, finding
        // them still 0 later proves that the second call had no effect.
        ads.Facade.flag = 0;
        Time.TimeScale = 0;

        ads.Advance(5);
        ads.Facade.ShowSplashAd();
        ads.Step();

        Assert.False(ads.Primary.splashHighAd!.IsLoaded());
        // High loaded, so its failure never led to Mid or Low, and closing it asks for no splash.
        Assert.Null(ads.Primary.splashMidAd);
        Assert.Null(ads.Primary.splashLowAd);
        Assert.Equal(AdKind.None, ads.Stage.ScreenKind);
        Assert.Equal(0, ads.Facade.flag);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Rewarded_HighNeverLoads_EveryVideoGoesToTheFallbackAndMidAndLowAreNeverAsked()
    {
        using var ads = new AdRig(true, AdUnit.MediationRewarded);
        ads.Advance(1);
        GameData.RewardType = "gun2";

        ads.Facade.ShowRewardVideoAd();
        ads.Step();
        Assert.Equal(AdKind.MediationRewarded, ads.Stage.ScreenKind);
        ads.Stage.Screen!.RunToEnd();
        ads.Step();

        // The mediation network's reward pays at once, not 0.8 s later.
        Assert.Equal(11, GameData.GetSelectedGun());
        // Unlike an interstitial, a failed rewarded High does not lead to requests for the lower
        // tiers.
        Assert.Null(ads.Primary.rewardedMidAd);
        Assert.Null(ads.Primary.rewardedLowAd);
        Assert.False(ads.Primary.rewardedHighAd!.IsLoaded());
    }

    [Fact]
    public void Rewarded_NoVideoAnywhere_NothingShowsNothingIsGrantedAndTheFlagStaysUp()
    {
        using var ads = new AdRig(true);
        ads.Advance(3);
        GameData.RewardType = "gun1";

        ads.Facade.ShowRewardVideoAd();
        // Longer than the 0.8 second payment delay, so a reward granted by mistake would have
        // shown up by now.
        ads.Advance(2);

        Assert.Equal(AdKind.None, ads.Stage.ScreenKind);
        Assert.Equal(0, GameData.GetSelectedGun());
        Assert.Equal(1, ads.Facade.flag);
    }

    [Fact]
    public void Rewarded_ClosedBeforeItsEnd_PaysNothingAndHighIsAskedForAgain()
    {
        using var ads = new AdRig(false, AdUnit.RewardedHigh);
        ads.Advance(1);
        var first = ads.Primary.rewardedHighAd;
        GameData.RewardType = "gun3";

        ads.Facade.ShowRewardVideoAd();
        ads.Step();
        // Skipping ends the video early, so no reward is earned, yet closing still requests a new
        // High ad. The two seconds that follow outlast the payment delay.
        Assert.True(ads.Stage.Screen!.Skip());
        ads.Advance(2);

        Assert.Equal(0, GameData.GetSelectedGun());
        Assert.NotSame(first, ads.Primary.rewardedHighAd);
        Assert.True(ads.Logged("HandleRewardedAdClosed event received"));
    }

    [Fact]
    public void Resume_AfterAnAdTheGameOpened_WritesTheFlagShowsNoAppOpenAdAndClearsIt_ThenALaterReturnShowsIt()
    {
        using var ads = new AdRig(false, AdUnit.InterstitialHigh, AdUnit.AppOpen);
        ads.Advance(1);
        ads.Facade.ShowInterstitialAd();
        ads.Step();
        ads.Stage.Screen!.CloseNow();
        ads.Step(2);

        // Coming back from the interstitial counts as a return to the game: the flag is logged as
        // 1, holds back the loaded app-open ad and is then cleared.
        Assert.True(ads.Logged("ADs_Handler.instance.flag 1"));
        Assert.Equal(AdKind.None, ads.Stage.ScreenKind);
        Assert.Equal(0, ads.Facade.flag);

        // With the flag at 0, this second return is free to show the app-open ad.
        ads.LeaveAndComeBack();
        Assert.True(ads.Logged("ADs_Handler.instance.flag 0"));
        Assert.Equal(AdKind.AppOpen, ads.Stage.ScreenKind);
        ads.Step();
        Assert.True(ads.Logged("Displayed app open ad"));
        Assert.True(ads.Logged("Recorded ad impression"));
        // Logged compares whole lines, not prefixes, so the expected line ends right after 1200.
        Assert.True(ads.Logged("Received paid event. (currency: USD, value: 1200"));
        Assert.True(AppOpenAdManager.Instance.isShowingAd);

        ads.Stage.Screen!.CloseNow();
        ads.Step();
        Assert.True(ads.Logged("Closed app open ad"));
        Assert.False(AppOpenAdManager.Instance.isShowingAd);
        ads.Advance(1);
        Assert.True(AppOpenAdManager.Instance.IsAdAvailable); // the dismissal loaded the next one
    }

    /// <summary>
    /// The limit is exclusive: exactly 4 hours is already too old. 3.99 hours leaves 36 seconds of
    /// margin for the time the test itself runs.
    /// </summary>
    [Theory]
    [InlineData(3.99, true)]
    [InlineData(4.0, false)]
    [InlineData(30, false)]
    public void AppOpen_LoadedHoursAgo_IsShownOnlyUnderFourHoursAndAnExpiredOneIsNotReloaded(double hours, bool shown)
    {
        using var ads = new AdRig(false, AdUnit.AppOpen);
        ads.Advance(1);
        var loaded = AppOpenAdManager.Instance.ad;
        Assert.NotNull(loaded);

        ads.Clock.Advance(TimeSpan.FromHours(hours));
        ads.LeaveAndComeBack();
        ads.Advance(1);

        Assert.Equal(shown ? AdKind.AppOpen : AdKind.None, ads.Stage.ScreenKind);
        if (!shown)
        {
            // The expired ad stays in place and no load is pending, so coming back does not
            // replace it.
            Assert.Same(loaded, AppOpenAdManager.Instance.ad);
            Assert.Equal(0, ads.Stage.PendingLoads(AdUnit.AppOpen));
        }
    }

    [Fact]
    public void AppOpen_AFailedLoad_WritesItsReasonAndIsNotTriedAgain()
    {
        using var ads = new AdRig();
        ads.Advance(1);
        // From here a new request would succeed, so an ad that is still null shows that no retry
        // was made.
        ads.Game.Ads.SetFill(AdUnit.AppOpen, true);
        ads.Advance(5);

        Assert.Equal(1, ads.Count("Failed to load the ad. (reason: No fill)"));
        Assert.Null(AppOpenAdManager.Instance.ad);
    }

    [Fact]
    public void AppOpen_StillMarkedShowing_AnotherReturnDoesNotShowItAgain()
    {
        using var ads = new AdRig(false, AdUnit.AppOpen);
        ads.Advance(1);
        ads.LeaveAndComeBack();
        ads.Step();
        Assert.True(AppOpenAdManager.Instance.isShowingAd);

        ads.Game.Context.Loop.SetPaused(false);
        ads.Step(2);

        // The second return must neither display the ad again nor get as far as a refused attempt,
        // which would write this line.
        Assert.False(ads.Logged("Failed to present the ad (reason: Another ad is showing)"));
        Assert.Equal(1, ads.Count("Displayed app open ad"));
    }

    [Fact]
    public void Facade_ASecondOneArrivingWithALaterScene_RemovesItselfAndTheFirstStays()
    {
        using var ads = new AdRig(false, AdUnit.RewardedHigh);
        var first = ads.Facade;
        var primary = ads.Primary;
        var library = ads.Game.Context.GetService<Tarnwick.Engine.Content.ContentLibrary>()!;

        // A second copy of the ad services prefab, as a later scene might bring. The copy must
        // destroy itself and leave both static instances alone.
        var copy = Objects.Instantiate(library.GetPrefab(GameBootstrap.AdServicesPrefab));
        ads.Advance(1);

        Assert.Same(first, ADs_Handler.instance);
        Assert.Same(primary, PrimaryAds.instance);
        Assert.True(copy.IsDestroyed);
        // A full reward run proves that the surviving components still work after the copy is
        // gone: "gun1" must select gun 10.
        GameData.RewardType = "gun1";
        ads.Facade.ShowRewardVideoAd();
        ads.Step();
        ads.Stage.Screen!.RunToEnd();
        ads.Stage.Screen!.CloseNow();
        ads.Advance(1);
        Assert.Equal(10, GameData.GetSelectedGun());
    }
}
