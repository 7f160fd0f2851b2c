/*
 * Checks the contract of the service workers in both forms: on real threads through
 * ServiceThreads, and in step through ManualServiceScheduler, where work runs only inside Pump,
 * CatchUp or Dispose. In both, Wake asks for a run, CatchUp returns once that run is done, and
 * Dispose runs what was still asked for before calling Stopped. The analytics writer is tried on
 * real threads as a user of that last promise.
 */
using Tarnwick.Services.Analytics;
using Tarnwick.Services.Threading;

namespace Tarnwick.Game.Tests.Services;

/// <summary>
/// The services' workers: on threads of their own as the running game has them (waited on through their
/// hand-over, never by the clock), and in step as the tests drive them.
/// </summary>
public sealed class ServiceWorkerTests
{
    /// <summary>
    /// An upper limit for a worker that never answers; a healthy one returns as soon as its work is
    /// done.
    /// </summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    [Fact]
    public void OnThreads_TheWorkRunsAwayFromTheCaller_CatchUpReturnsOnceItRan_AndAStopRunsWhatWasAskedThenStopped()
    {
        int caller = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        int stoppedOn = 0;
        var worker = new ServiceThreads().Start(new ServiceWork("test worker", () => ranOn.Add(Environment.CurrentManagedThreadId))
        {
            Stopped = () => stoppedOn = Environment.CurrentManagedThreadId,
        });

        worker.Wake();
        Assert.True(worker.CatchUp(HangGuard));
        Assert.NotEmpty(ranOn);
        Assert.DoesNotContain(caller, ranOn);

        // Read after CatchUp, when no ask is open, so the wake that follows can add exactly one
        // run.
        int before = ranOn.Count;
        worker.Wake();
        worker.Dispose(); // asked for before the stop: it still runs, then the worker stops
        Assert.Equal(before + 1, ranOn.Count);
        // Stopped has to run on the same thread as the work.
        Assert.Equal(ranOn[^1], stoppedOn);
    }

    [Fact]
    public void OnThreads_AWorkerWithAnInterval_LooksAtOnce()
    {
        using var looked = new ManualResetEventSlim();
        // The interval is an hour and the wait ends after 20 seconds, so the event can only be set
        // in time by a look made right at the start.
        using var worker = new ServiceThreads().Start(new ServiceWork("test inbox", looked.Set) { Every = TimeSpan.FromHours(1) });

        Assert.True(looked.Wait(HangGuard, TestContext.Current.CancellationToken));
    }

    [Fact]
    public void OnThreads_TheAnalyticsWriter_WritesEveryEventInOrder_ByTheTimeItIsDisposed()
    {
        string dir = Directory.CreateTempSubdirectory("tarnwick-analytics-threads-").FullName;
        try
        {
            var at = new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero);
            using (var writer = new AnalyticsFileWriter(dir, _ => { }, new ServiceThreads()))
            {
                for (int i = 1; i <= 3; i++)
                {
                    writer.Enqueue(new AnalyticsEvent(i, at, "event_" + i, []));
                }
            }

            // The using block has disposed the writer, so the file is complete. Splitting at
            // quotes puts quoted strings at odd indexes, and index 7 is the fourth one on the
            // line, the event's name.
            Assert.Equal(["event_1", "event_2", "event_3"], File.ReadAllLines(Path.Combine(dir, AnalyticsFileWriter.FileName)).Select(l => l.Split('"')[7]));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void InStep_APumpRunsTheWokenAndTheIntervalWorkersOnce_CatchUpRunsNow_AndAfterTheStopNothingRuns()
    {
        var runs = new List<string>();
        var workers = new ManualServiceScheduler();
        var woken = workers.Start(new ServiceWork("woken", () => runs.Add("woken")) { Stopped = () => runs.Add("stopped") });
        workers.Start(new ServiceWork("idle", () => runs.Add("idle")));
        workers.Start(new ServiceWork("inbox", () => runs.Add("inbox")) { Every = TimeSpan.FromMilliseconds(500) });

        woken.Wake();
        woken.Wake(); // two asks before a run are one run
        Assert.Empty(runs);
        // Two workers run: the one that was woken and the one with an interval. "idle" has neither
        // reason.
        Assert.Equal(2, workers.Pump());
        Assert.Equal(["woken", "inbox"], runs);
        // The wake was used up, so only the interval worker runs again; each pump counts as its
        // interval having passed.
        Assert.Equal(1, workers.Pump());

        runs.Clear();
        woken.Wake();
        Assert.True(woken.CatchUp(TimeSpan.Zero));
        woken.Wake();
        woken.Dispose();
        woken.Wake();
        workers.Pump();
        // The first "woken" comes from CatchUp and the second from Dispose, which then adds
        // "stopped". The wake after that is ignored, so the pump runs only "inbox".
        Assert.Equal(["woken", "woken", "stopped", "inbox"], runs);
    }
}
