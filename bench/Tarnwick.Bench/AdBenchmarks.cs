using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Game;
using Tarnwick.Services.Ads;
using Tarnwick.Services.Time;

namespace Tarnwick.Bench;

/// <summary>
/// An idle frame of mission 12 after tap-to-play, without the ad networks, with them and nothing filling
/// (loads failing and being tried again), with the bottom banner up, and with a full-screen ad up.
/// </summary>
[MemoryDiagnoser]
public class AdFrameBenchmarks
{
    public enum AdState
    {
        NoAdServices,
        NothingFills,
        BannerUp,
        OverlayUp,
    }

    private HeadlessHost _host = null!;

    [Params(AdState.NoAdServices, AdState.NothingFills, AdState.BannerUp, AdState.OverlayUp)]
    public AdState State { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new MemoryPreferenceStore(), step: 0.02);
        GameBootstrap.Configure(_host.Context, _host.Context.Prefs);
        if (State != AdState.NoAdServices)
        {
            // An ad that stays up for the whole run, so every measured frame has it in front.
            GameConfig.Current.ads.InterstitialHigh.Length = 1e9;
            var fill = State == AdState.NothingFills ? Array.Empty<AdUnit>() : AdStandIns.AllUnits;
            AdStandIns.Install(_host.Context, GameConfig.Current.ads, 1, fill, ServiceClock.FixedStart);
        }

        Prefs.SetInt("tutorial", 1);
        GameData.SetLevel(12);
        _host.Load("Gameplay_Theam_3");
        GameManager.instance!.TapToPlay();
        _host.Step(200);
        var stage = _host.Context.GetService<AdStage>();
        if (State == AdState.BannerUp && stage?.BannerShown != true)
        {
            throw new InvalidOperationException("the banner is not up");
        }

        if (State == AdState.OverlayUp)
        {
            ADs_Handler.instance!.ShowInterstitialAd();
            _host.Step(300);
            if (stage?.ScreenKind != AdKind.Interstitial)
            {
                throw new InvalidOperationException("no interstitial is up");
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void IdleMissionFrame() => _host.Step();
}
