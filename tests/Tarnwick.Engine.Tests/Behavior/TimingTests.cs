/*
 * Checks delayed calls, coroutines and scene loads by stepping a HeadlessHost and then reading
 * counters, journals and the active scene. The delayed-call and coroutine tests start from Setup,
 * which loads one scene holding a Counter, and move time on with Advance, in seconds, or Step, in
 * frames. The scene tests give the host a FuncSource instead, whose delegates build a new Scene
 * for each load. The static Time, Scenes and Objects calls are expected to reach the host that the
 * test has just made.
 */
using System.Collections;
using Tarnwick.Engine;

namespace Tarnwick.Engine.Tests.Behavior;

/// <summary>
/// Its methods are called by name through Invoke, so a test can count the calls and have a call
/// cancel its own series or destroy its owner while it is still running.
/// </summary>
internal sealed class Counter : Component
{
    public int Calls;
    /// <summary>
    /// Name that Tick hands to CancelInvoke; null, the default, cancels nothing.
    /// </summary>
    public string? CancelInside;
    public bool DestroyOwnerInside;

    public void Tick()
    {
        // Counted before the cancel or the destroy below, so the call that ends a series is itself
        // in the total: tests that stop a series from inside expect 1, not 0.
        Calls++;
        if (CancelInside != null)
        {
            CancelInvoke(CancelInside);
        }

        if (DestroyOwnerInside)
        {
            Objects.Destroy(GameObject);
        }
    }

    public void Rearm()
    {
        Calls++;
        // Asked for with no delay from inside the running call. The new entry has to wait for the
        // next frame, because running it in the same pass would queue another one without end.
        Invoke(nameof(Rearm), 0);
    }
}

public sealed class TimingTests
{
    /// <summary>
    /// Frame length in seconds. Delays and sweeps in these tests are chosen as multiples of it.
    /// </summary>
    private const double Step = 0.01;

    private static (HeadlessHost Host, Counter C) Setup()
    {
        var host = new HeadlessHost(step: Step);
        var scene = new Scene("t");
        var go = new GameObject("Clock");
        var c = new Counter();
        go.AddComponentRaw(c);
        scene.Add(go);
        host.Load(scene);
        return (host, c);
    }

    /// <summary>
    /// Sweeps of 0.49 s and 0.51 s end one frame before and one frame after the 0.5 s delay, so
    /// rounding in the summed clock has a frame of slack. The 3 s row shows that the call is not
    /// repeated, and a zero delay is due in the very first frame.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.49, 0)]
    [InlineData(0.5, 0.51, 1)]
    [InlineData(0.5, 3.0, 1)]
    [InlineData(0.0, 0.01, 1)]
    public void Invoke_Once_RunsOnceWhenDue(double delay, double sweep, int expected)
    {
        var (host, c) = Setup();
        using (host)
        {
            c.Invoke(nameof(Counter.Tick), (float)delay);
            host.Advance(sweep);
            Assert.Equal(expected, c.Calls);
        }
    }

    [Fact]
    public void InvokeRepeating_CountsMatchTheClock()
    {
        var (host, c) = Setup();
        using (host)
        {
            c.InvokeRepeating(nameof(Counter.Tick), 0.25f, 0.5f);
            host.Advance(2.0); // due at 0.25, 0.75, 1.25, 1.75
            // A fifth call would be due at 2.25, a quarter of a second past the sweep, so clock
            // rounding does not decide the count.
            Assert.Equal(4, c.Calls);
        }
    }

    [Fact]
    public void InvokeRepeating_ZeroInterval_IsRefused()
    {
        var (host, c) = Setup();
        using (host)
        {
            // With a zero interval the next due time would never move on, so the call itself must
            // throw; the host is not advanced here at all.
            Assert.Throws<ArgumentOutOfRangeException>(() => c.InvokeRepeating(nameof(Counter.Tick), 0, 0));
        }
    }

    [Fact]
    public void Invoke_RearmingItselfWithNoDelay_RunsOncePerFrame()
    {
        var (host, c) = Setup();
        using (host)
        {
            c.Invoke(nameof(Counter.Rearm), 0);
            host.Step(5);
            Assert.Equal(5, c.Calls);
        }
    }

    [Fact]
    public void CancelInvoke_BeforeAndInsideTheCall()
    {
        var (host, c) = Setup();
        using (host)
        {
            c.Invoke(nameof(Counter.Tick), 0.1f);
            c.CancelInvoke(nameof(Counter.Tick));
            // Five times the delay, so a call that outlived the cancel would have shown by now.
            host.Advance(0.5);
            Assert.Equal(0, c.Calls);

            c.CancelInside = nameof(Counter.Tick);
            c.InvokeRepeating(nameof(Counter.Tick), 0.1f, 0.1f);
            // About ten calls would fit into this second. The first one cancels the series from
            // inside, which must also keep the entry now running from being queued again.
            host.Advance(1.0);
            Assert.Equal(1, c.Calls);
            Assert.False(c.IsInvoking(nameof(Counter.Tick)));
        }
    }

    [Fact]
    public void Invoke_MoreCallsWaitingThanEverBefore_MakesNoGarbage()
    {
        // A patrol of guards each asking for a walk-on at once: the delayed calls' entries are made with the engine.
        var (host, c) = Setup();
        using (host)
        {
            // Run once beforehand so that first-use costs such as JIT compilation fall outside the
            // measured span. This call is also the odd one in the expected 41.
            c.Invoke(nameof(Counter.Tick), 0f);
            host.Step(2); // the call path warm

            // The figure covers the current thread only, so the calls have to be queued and run on
            // this thread to be measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 40; i++)
            {
                c.Invoke(nameof(Counter.Tick), 0.05f);
            }

            // Ten frames make 0.1 s, twice the delay, so queueing, waiting and running all fall
            // inside the measurement.
            host.Step(10);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(41, c.Calls);
            // The difference is already taken, so the string built for the message does not count
            // against it.
            Assert.True(allocated == 0, $"40 waiting calls allocated {allocated} B");
        }
    }

    [Fact]
    public void Invoke_DiesWithItsOwner()
    {
        var (host, c) = Setup();
        using (host)
        {
            c.DestroyOwnerInside = true;
            c.InvokeRepeating(nameof(Counter.Tick), 0.1f, 0.1f);
            host.Advance(1.0);
            Assert.Equal(1, c.Calls);
            // The call count alone would not reveal an entry that stayed queued and was skipped
            // each time, so the scheduler must also be empty.
            Assert.Equal(0, host.Context.Scheduler.PendingCount);
        }
    }

    [Fact]
    public void TimeScaleZero_FreezesDelayedCallsAndWaits_AndOutlivesScenes()
    {
        var (host, c) = Setup();
        using (host)
        {
            var go = c.GameObject;
            var r = new RoutineProbe();
            go.AddComponent(r);
            c.Invoke(nameof(Counter.Tick), 0.2f);
            r.StartCoroutine(r.WaitThenMark(0.2f));
            // Set after both waits have begun, so the scale must act on time as it passes and not
            // only on waits started later. The 5 s sweep is 25 times the 0.2 s waits.
            Time.TimeScale = 0;
            host.Advance(5);
            Assert.Equal(0, c.Calls);
            Assert.False(r.Marked);

            host.Load(new Scene("next"));
            Assert.Equal(0, Time.TimeScale);
            // The scale outlived the scene load above, so it is put back before the test ends.
            Time.TimeScale = 1;
        }
    }

    [Fact]
    public void Routine_WaitsSecondsFramesAndEndOfFrame_InPhaseOrder()
    {
        var (host, c) = Setup();
        using (host)
        {
            var r = new RoutineProbe();
            c.GameObject.AddComponent(r);
            r.StartCoroutine(r.Sequence());
            // StartCoroutine runs the routine up to its first yield at once, so "begin" is there
            // before any frame.
            Assert.Equal(new[] { "begin" }, r.Journal);
            host.Step();
            // One step passes two yields: the null wait ends during the frame, and the
            // end-of-frame wait begun there is met at the end of that same frame.
            Assert.Equal(new[] { "begin", "next-frame", "end-of-frame" }, r.Journal);
            host.Advance(0.3);
            Assert.Equal("after-seconds", r.Journal[^1]);
        }
    }

    [Fact]
    public void Routine_StopsWhenItsObjectIsSwitchedOff()
    {
        var (host, c) = Setup();
        using (host)
        {
            var r = new RoutineProbe();
            c.GameObject.AddComponent(r);
            r.StartCoroutine(r.WaitThenMark(0.1f));
            // Switching off ends the routine for good. Switching on again does not resume it, so
            // even ten times the wait leaves Marked false.
            c.GameObject.SetActive(false);
            c.GameObject.SetActive(true);
            host.Advance(1);
            Assert.False(r.Marked);
        }
    }

    [Fact]
    public void SceneLoad_AskedMidFrame_TakesEffectAfterTheFrame()
    {
        var built = new Dictionary<string, Func<Scene>>
        {
            ["a"] = () =>
            {
                var s = new Scene("a");
                var go = new GameObject("Loader");
                go.AddComponentRaw(new LoadsInUpdate());
                s.Add(go);
                return s;
            },
            ["b"] = () => new Scene("b"),
        };
        using var host = new HeadlessHost(scenes: new FuncSource(built));
        host.Load("a");
        // Fetched before the step, because afterwards the active scene is "b" and a search there
        // would not find the loader.
        var loader = host.Scene.Find("Loader")!.GetComponent<LoadsInUpdate>()!;
        host.Step();
        Assert.True(loader.RanAfterAsking);
        Assert.Equal("b", host.Scene.Name);
        Assert.True(loader.GameObject.IsDestroyed);
    }

    [Fact]
    public void TwoSceneLoads_AskedInOneFrame_ResolveToOne_TheLastAsked()
    {
        var builds = new List<string>();
        // The returned delegate logs its name on each build, so the test sees which scenes were
        // built and not just which one ended up active.
        Func<Scene> Counted(string name) => () =>
        {
            builds.Add(name);
            return new Scene(name);
        };
        var built = new Dictionary<string, Func<Scene>> { ["a"] = Counted("a"), ["b"] = Counted("b"), ["c"] = Counted("c") };
        using var host = new HeadlessHost(scenes: new FuncSource(built));
        host.Load("a");
        int loads = 0;
        // Subscribed after "a" is loaded, so only the loads asked for below are counted.
        host.Context.Scenes.Loaded += _ => loads++;

        Scenes.Load("b");
        Scenes.Load("c");
        // More frames than one load needs, so a second load put off to a later frame would be
        // counted too.
        host.Step(3);

        Assert.Equal("c", host.Scene.Name);
        Assert.Equal(1, loads);
        // "b" is missing: the earlier request is dropped before its scene is built.
        Assert.Equal(["a", "c"], builds);
    }

    [Fact]
    public void SurvivingObject_LivesAcrossLoads()
    {
        var built = new Dictionary<string, Func<Scene>> { ["a"] = () => new Scene("a"), ["b"] = () => new Scene("b") };
        using var host = new HeadlessHost(scenes: new FuncSource(built));
        host.Load("a");
        var keeper = new GameObject("Keeper");
        host.Scene.Add(keeper);
        // Marked while it belongs to scene "a", so the next load must leave it alive; Assert.Same
        // then shows it is the same object and not a copy.
        Objects.DontDestroyOnLoad(keeper);
        host.Load("b");
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, Objects.Find("Keeper"));
    }

    [Fact]
    public void UnknownScene_IsReported_AndTheGameStays()
    {
        var built = new Dictionary<string, Func<Scene>> { ["a"] = () => new Scene("a") };
        using var host = new HeadlessHost(scenes: new FuncSource(built));
        host.Load("a");
        // The source has no such key, yet neither the request nor the step may throw. The name
        // ends up in a diagnostics line and "a" stays active.
        Scenes.Load("GunSelection");
        host.Step();
        Assert.Equal("a", host.Scene.Name);
        Assert.Contains(host.Context.Diagnostics.Lines, l => l.Text.Contains("'GunSelection'", StringComparison.Ordinal));
    }

    private sealed class RoutineProbe : Component
    {
        public List<string> Journal { get; } = new();

        public bool Marked { get; private set; }

        public IEnumerator WaitThenMark(float s)
        {
            yield return new WaitForSeconds(s);
            Marked = true;
        }

        /// <summary>
        /// Each entry is written on resuming from the yield above it, so the journal's order shows
        /// when each wait ended.
        /// </summary>
        public IEnumerator Sequence()
        {
            Journal.Add("begin");
            yield return null;
            Journal.Add("next-frame");
            yield return WaitForEndOfFrame.Instance;
            Journal.Add("end-of-frame");
            yield return new WaitForSeconds(0.2f);
            Journal.Add("after-seconds");
        }
    }

    private sealed class LoadsInUpdate : Component
    {
        public bool RanAfterAsking;

        protected internal override void Update()
        {
            Scenes.Load("b");
            // Read straight after the request: the name is still "a" only if the load is put off,
            // so true also proves that Update ran on past the call.
            RanAfterAsking = Scenes.ActiveName == "a";
        }
    }
}

/// <summary>
/// Serves scenes from a dictionary of factories. Build runs the factory on each call and throws
/// KeyNotFoundException for an unknown name, so HasScene has to be asked first; names are compared
/// with case.
/// </summary>
internal sealed class FuncSource : ISceneSource
{
    private readonly Dictionary<string, Func<Scene>> _scenes;

    public FuncSource(Dictionary<string, Func<Scene>> scenes) => _scenes = scenes;

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    public Scene Build(string name) => _scenes[name]();
}
