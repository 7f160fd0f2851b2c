using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// The launch screen on the real content: loading it (after its files, and the landscape it borrows, were
/// read once), and a frame of it standing open on the carousel with the tip banner coming and going.
/// </summary>
[MemoryDiagnoser]
public class LaunchBenchmarks
{
    private HeadlessHost _loads = null!;
    private HeadlessHost _idle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loads = Open();
        _idle = Open();
        MenuPage.instance!.Next();

        // Past the panel swap and through a few turns of the tip banner.
        _idle.Step(60 * 20);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _idle.Dispose();
        _loads.Dispose();
    }

    [Benchmark]
    public Scene LoadLaunchScene()
    {
        EngineContext.Install(_loads.Context);
        return _loads.Context.Scenes.LoadNow(GameBootstrap.LaunchScene);
    }

    [Benchmark]
    public void IdleLaunchFrame()
    {
        EngineContext.Install(_idle.Context);
        _idle.Step();
    }

    private static HeadlessHost Open()
    {
        var host = new HeadlessHost(new MemoryPreferenceStore());
        GameBootstrap.Configure(host.Context, host.Context.Prefs);
        host.Load(GameBootstrap.LaunchScene);
        host.Step(2);
        return host;
    }
}
