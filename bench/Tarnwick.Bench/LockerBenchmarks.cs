using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// The gun locker on the real content: loading its scene (after its files were read once; the thirteen
/// models are copied from the player rig and fitted on every load), and an idle frame with the stand turning.
/// </summary>
[MemoryDiagnoser]
public class LockerBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new MemoryPreferenceStore());
        GameBootstrap.Configure(_host.Context, _host.Context.Prefs);
        GameData.SetLevel(3);
        _host.Load("GunSelection"); // reads and checks the files once
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public Scene LoadLocker() => _host.Context.Scenes.LoadNow("GunSelection");

    [Benchmark]
    public void IdleLockerFrame() => _host.Step();
}
