using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Game;
using Tarnwick.Services;
using Tarnwick.Services.Analytics;
using Tarnwick.Services.Notifications;
using Tarnwick.Services.Push;
using Tarnwick.Services.Time;

namespace Tarnwick.Bench;

/// <summary>
/// What an analytics event costs the frame that sends it: the mission-end call through the static
/// operation into the desktop client, whose file writer does the writing on its own thread. Each
/// iteration sends a burst of events (far more than any frame sends) and lets the writer catch up before
/// the next, so the queue stays the size play gives it.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(2000)]
public class AnalyticsEventBenchmarks
{
    private HeadlessHost _host = null!;
    private AnalyticsFileWriter _writer = null!;
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("tarnwick-bench-").FullName;
        _host = new HeadlessHost(new MemoryPreferenceStore());
        var ctx = _host.Context;
        _writer = new AnalyticsFileWriter(_dir, _ => { }, new Tarnwick.Services.Threading.ServiceThreads());
        var clock = new ManualWallClock(ServiceClock.FixedStart);
        StandInServices.Install(ctx, clock,
            new AnalyticsClient(clock, ctx.MainThread, _writer),
            new PushClient(ctx.MainThread, Tarnwick.Engine.Rendering.ToastBoard.Of(ctx), () => "bench"),
            new ReminderScheduler(null, clock, ctx.MainThread, Tarnwick.Engine.Rendering.ToastBoard.Of(ctx), _ => { }));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _writer.Dispose();
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [IterationCleanup]
    public void LetTheWriterCatchUp() => _writer.Flush(TimeSpan.FromSeconds(60));

    [Benchmark]
    public void LogLevelFail() => Authentication.LogLevelFail("Tarnwick 12", 1, 1, true);

    [Benchmark]
    public void LogAdRewardImpression() => Authentication.LogAdRewardImpression("rewarded_main");
}

/// <summary><c>--stats</c> over a full analytics file (1 MB, the size at which it is rotated).</summary>
[MemoryDiagnoser]
public class AnalyticsStatsBenchmarks
{
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("tarnwick-bench-stats-").FullName;
        var utc = new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero);
        var file = new System.Buffers.ArrayBufferWriter<byte>(1 << 20);
        for (long seq = 1; file.WrittenCount < AnalyticsFileWriter.MaxBytes - 300; seq++)
        {
            int mission = 3 + (int)(seq % 40);
            string name = seq % 3 == 0 ? "level_fail" : seq % 7 == 0 ? "ad_reward_impression" : "level_success";
            AnalyticsParameter[] ps = name == "ad_reward_impression"
                ? [AnalyticsParameter.Of("ad_unit_id", "rewarded_main")]
                : [AnalyticsParameter.Of("level_name", "Tarnwick " + mission), AnalyticsParameter.Of("number_of_attempts", 1L), AnalyticsParameter.Of("elapsed_time_sec", 1L), AnalyticsParameter.Of("hint_used", 1L)];
            AnalyticsFileWriter.Format(new AnalyticsEvent(seq, utc.AddSeconds(seq), name, ps), file);
            file.GetSpan(1)[0] = (byte)'\n';
            file.Advance(1);
        }

        File.WriteAllBytes(Path.Combine(_dir, AnalyticsFileWriter.FileName), file.WrittenSpan.ToArray());
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public string Stats() => AnalyticsSummary.OfDataDir(_dir).Render();
}
