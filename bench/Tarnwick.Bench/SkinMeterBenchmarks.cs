using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// Frames of the skin meter filling on mission 3's level-complete page (the whole scene's frame, the meter's
/// step every other frame). Each iteration starts a fresh fill outside the measurement and plays 40 frames of
/// it (20 of its 25 steps), so every measured frame is one of a running fill.
/// </summary>
[MemoryDiagnoser]
public class SkinMeterBenchmarks
{
    private const int FramesPerIteration = 40;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchGame.OnMission3();
        GameManager.instance!.DelayLevelComplete_Page();
        _host.Step(120); // the win's own fill, and the page settled
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup]
    public void StartFill()
    {
        _host.Step(12); // the last fill's remaining steps
        CharacterFill.instance!.StarFillCharcter();
    }

    [Benchmark]
    [InvocationCount(FramesPerIteration, 1)]
    public void MeterFillFrame() => _host.Step();
}
