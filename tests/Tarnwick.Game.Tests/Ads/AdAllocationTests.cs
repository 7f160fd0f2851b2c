/*
 * Measures the managed memory allocated by 300 mission frames while a banner and an interstitial
 * are up, and requires it to be zero.
 */
using Tarnwick.Services.Ads;

namespace Tarnwick.Game.Tests.Ads;

public sealed class AdAllocationTests
{
    [Fact]
    public void MissionFrames_WithTheBannerAndAFullScreenAdUp_AllocateNothingOnceWarm()
    {
        using var game = new GameFixture();
        game.Ads.Settings.InterstitialHigh.Length = 1e9; // it stays up for the whole test
        game.Ads.SetFillAll(true);
        GameData.SetLevel(12);
        Tarnwick.Engine.Prefs.SetInt("tutorial", 1);
        game.Host.Load("Gameplay_Theam_3");
        GameManager.instance!.TapToPlay();
        game.Host.Step(120);
        Assert.True(game.Ads.BannerShown);
        ADs_Handler.instance!.ShowInterstitialAd();
        game.Host.Step(120);
        Assert.Equal(AdKind.Interstitial, game.Ads.ScreenKind);

        // The earlier 240 frames take the first-use allocations. The counter covers the current
        // thread only, so the host must step on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
