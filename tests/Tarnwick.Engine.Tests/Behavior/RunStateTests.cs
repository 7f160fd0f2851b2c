namespace Tarnwick.Engine.Tests.Behavior;

/// <summary>
/// A run's state is found through its own context: the installed context belongs to the flow of work that
/// installed it (and the threads that flow starts), and each run keeps its own instance objects.
/// </summary>
public sealed class RunStateTests
{
    private sealed class Keeper
    {
        public int Value { get; set; }
    }

    private sealed class Other
    {
    }

    [Fact]
    public void TwoRunsOnTwoThreads_EachSeesOnlyItsOwnContextAndInstances()
    {
        using var bothInstalled = new Barrier(2);
        var seen = new (EngineContext Own, EngineContext Current, Keeper? Kept)[2];
        var failures = new Exception?[2];
        var threads = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            int me = t;
            threads[t] = new Thread(() =>
            {
                try
                {
                    using var host = new HeadlessHost();
                    RunInstances.SetCurrent(new Keeper { Value = me });
                    bothInstalled.SignalAndWait(); // the other run is installed too from here on
                    host.Step(3);
                    seen[me] = (host.Context, EngineContext.Current, RunInstances.OfCurrent<Keeper>());
                }
                catch (Exception ex)
                {
                    failures[me] = ex;
                }
            });
            threads[t].Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.All(failures, Assert.Null);
        for (int t = 0; t < 2; t++)
        {
            Assert.Same(seen[t].Own, seen[t].Current);
            Assert.Equal(t, seen[t].Kept!.Value);
        }

        Assert.NotSame(seen[0].Own, seen[1].Own);
    }

    [Fact]
    public void AThreadStartedByTheRun_SeesItsContext_AndTheRunEndingLeavesNoneBehind()
    {
        EngineContext? onThread = null;
        using (var host = new HeadlessHost())
        {
            var thread = new Thread(() => onThread = EngineContext.InstalledOrNull);
            thread.Start();
            thread.Join();
            Assert.Same(host.Context, onThread);
        }

        Assert.False(EngineContext.HasCurrent);
        Assert.Null(RunInstances.OfCurrent<Keeper>()); // no run installed: nothing to find, no throw
    }

    [Fact]
    public void Instances_AreOnePerKindAndRun_ClearedOnlyByTheirOwnObject_AndFoundByType()
    {
        var a = new EngineContext();
        var b = new EngineContext();
        var kept = new Keeper { Value = 1 };
        a.Instances.Set(kept);

        Assert.Same(kept, a.Instances.Get<Keeper>());
        Assert.Null(b.Instances.Get<Keeper>());
        Assert.Null(a.Instances.Get<Other>());
        Assert.Same(kept, a.Instances.Find(typeof(Keeper)));
        Assert.Null(a.Instances.Find(typeof(string))); // a kind no run ever kept

        a.Instances.Clear(new Keeper()); // another object of the kind going leaves the kept one
        Assert.Same(kept, a.Instances.Get<Keeper>());
        a.Instances.Clear(kept);
        Assert.Null(a.Instances.Get<Keeper>());

        var made = b.Instances.GetOrAdd<Other>();
        Assert.Same(made, b.Instances.GetOrAdd<Other>());
    }
}
