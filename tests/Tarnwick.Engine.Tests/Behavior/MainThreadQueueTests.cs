/*
 * Checks the queue that hands work to the main thread, where posted work runs once in the next
 * frame and frame tasks run in every frame until removed.
 */
using Tarnwick.Engine;

namespace Tarnwick.Engine.Tests.Behavior;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void PostedWork_RunsAtTheStartOfTheNextFrame_InOrder_AndAFailureIsReportedWithoutStoppingTheRest()
    {
        using var host = new HeadlessHost();
        var ran = new List<string>();
        var queue = host.Context.MainThread;
        var poster = new Thread(() =>
        {
            queue.Post(() => ran.Add("a"));
            queue.Post(() => throw new InvalidOperationException("broken hand-over"));
            queue.Post(() => ran.Add("b"));
        });
        poster.Start();
        // Joining first means all three items are queued before the check and the step, so neither
        // the empty list nor the order depends on thread timing.
        poster.Join();
        Assert.Empty(ran);

        host.Step();

        Assert.Equal(["a", "b"], ran);
        var problem = Assert.Single(host.Context.Diagnostics.Lines);
        Assert.Equal("InvalidOperationException in work handed to the main thread: broken hand-over", problem.Text);
    }

    [Fact]
    public void WorkPostedWhileTheQueueRuns_WaitsForTheNextFrame_AndFrameTasksRunEveryFrameUntilRemoved()
    {
        using var host = new HeadlessHost();
        var queue = host.Context.MainThread;
        int posted = 0;
        int ticks = 0;
        void Repost()
        {
            posted++;
            // Posts itself again while the queue is running. A queue that ran until it was empty
            // would never return; here each step runs it once, giving 3 + 2 = 5.
            queue.Post(Repost);
        }

        void Tick() => ticks++;
        queue.Post(Repost);
        queue.AddFrameTask(Tick);
        // Adding the same task twice has no effect: three steps give 3 ticks, not 6. Both
        // delegates made from Tick compare equal, which also lets RemoveFrameTask find it.
        queue.AddFrameTask(Tick);

        host.Step(3);
        queue.RemoveFrameTask(Tick);
        host.Step(2);

        Assert.Equal(5, posted);
        Assert.Equal(3, ticks);
    }
}
