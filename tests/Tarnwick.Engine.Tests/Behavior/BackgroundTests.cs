/*
 * Checks that sending the app to the background freezes the world and that coming back resumes it
 * with nothing lost. A World builds one fixed scene with a probe, a crate, pending waits and a
 * tween, and its State() writes them all into one string, so two worlds or two moments are
 * compared as text. SetPaused on the loop is the switch; the host can still be stepped while
 * paused, and then services and the platform clock advance but the snapshot does not.
 * CoveringTicker throws the switch from inside a frame, and the last test makes requests while
 * paused.
 */
using System.Collections;
using System.Numerics;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Tweening;

namespace Tarnwick.Engine.Tests.Behavior;

/// <summary>Something of every kind the world runs: steps, a delayed call, routines on both clocks, a tween that ignores the time scale.</summary>
internal sealed class WorldProbe : Component
{
    public int Updates;
    public int LateUpdates;
    public int FixedUpdates;
    public int Ticks;
    public bool RealtimeWaitOver;
    public bool ScaledWaitOver;
    /// <summary>
    /// Kept out of World.State(), because a world that was paused has entries here that a steady
    /// one lacks, and their snapshots could then never match.
    /// </summary>
    public readonly List<string> Pauses = new();

    protected internal override void Update()
    {
        Updates++;
        // Moving by DeltaTime makes the position a record of how much time the world was given,
        // while Updates records how many steps it was given.
        Transform.Position += new Vector3(10f * Time.DeltaTime, 0, 0);
    }

    protected internal override void LateUpdate() => LateUpdates++;

    protected internal override void FixedUpdate() => FixedUpdates++;

    protected internal override void OnApplicationPause(bool paused) =>
        Pauses.Add($"{(paused ? "away" : "back")} at {Time.TimeAsDouble:0.###}");

    public void Tick() => Ticks++;

    public IEnumerator WaitRealtime()
    {
        yield return new WaitForSecondsRealtime(1f);
        RealtimeWaitOver = true;
    }

    public IEnumerator WaitScaled()
    {
        yield return new WaitForSeconds(1f);
        ScaledWaitOver = true;
    }
}

/// <summary>A service ticked by the loop that sends the app to the background at one of its ticks (an ad coming up).</summary>
internal sealed class CoveringTicker : IFrameTicker
{
    private readonly GameLoop _loop;

    public CoveringTicker(GameLoop loop) => _loop = loop;

    /// <summary>
    /// Ticks is at least 1 when it is compared, so the default of -1 never matches and the ticker
    /// only counts.
    /// </summary>
    public int CoverAtTick { get; set; } = -1;

    public int Ticks { get; private set; }

    public void Tick()
    {
        Ticks++;
        if (Ticks == CoverAtTick)
        {
            _loop.SetPaused(true);
        }
    }
}

public sealed class BackgroundTests
{
    /// <summary>
    /// Built the same way each time, so two worlds with the same time scale and the same number of
    /// steps must give the same State() text.
    /// </summary>
    private sealed class World : IDisposable
    {
        public World(float timeScale)
        {
            Host = new HeadlessHost();
            Host.Load(new Scene("w"));
            PhysicsWorld.Install(Host.Context);
            Time.TimeScale = timeScale;
            var go = new GameObject("Probe");
            Host.Scene.Add(go);
            Probe = go.AddComponent<WorldProbe>();
            var crate = new GameObject("Crate");
            Host.Scene.Add(crate);
            crate.Transform.Position = new Vector3(0, 500, 0);
            crate.AddComponent<BoxCollider>().Size = new Vector3(4);
            Body = crate.AddComponent<Rigidbody>();
            // This step comes first so that the probe and crate have had a frame before the delays
            // begin. The call, waits and tween below are set for one second, which is longer than
            // the 30 steps the first test takes before pausing, so they are still pending when the
            // world is left.
            Host.Step();
            Probe.Invoke(nameof(WorldProbe.Tick), 1f);
            Probe.StartCoroutine(Probe.WaitRealtime());
            Probe.StartCoroutine(Probe.WaitScaled());
            Marker = new GameObject("Marker");
            Host.Scene.Add(Marker);
            Tween.MoveTo(Marker, Tween.Hash("position", new Vector3(0, 0, 100), "time", 1, "ignoreTimeScale", true, "easeType", "linear"));
        }

        public HeadlessHost Host { get; }

        public WorldProbe Probe { get; }

        public Rigidbody Body { get; }

        public GameObject Marker { get; }

        public Clock Clock => Host.Context.Clock;

        /// <summary>Everything the world holds that moves with time.</summary>
        public string State() =>
            $"t={Clock.Time:R} u={Clock.UnscaledTime:R} f={Clock.FrameCount} scale={Clock.TimeScale} probe={Probe.Transform.Position} crate={Body.Transform.Position} v={Body.Velocity} tween={Marker.Transform.Position} "
            + $"updates={Probe.Updates}/{Probe.LateUpdates}/{Probe.FixedUpdates} ticks={Probe.Ticks} waits={Probe.RealtimeWaitOver}/{Probe.ScaledWaitOver}";

        public void Dispose()
        {
            Time.TimeScale = 1;
            Host.Dispose();
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void InTheBackground_TheWorldStandsStill_AndGoesOnExactlyAsIfItHadNeverLeft(float timeScale)
    {
        string expected;
        // The steady world is disposed before the other is built, so the two never share the
        // static Time or the installed context.
        using (var steady = new World(timeScale))
        {
            // 72 is 30 + 42, the foreground steps of the world that goes away; its 720 background
            // steps must count for nothing.
            steady.Host.Step(72);
            expected = steady.State();
        }

        using var away = new World(timeScale);
        away.Host.Step(30);
        string before = away.State();
        // Read separately because State() leaves the platform clock out: it is the one clock here
        // that keeps running in the background.
        double platform = away.Clock.PlatformTime;
        double leftAt = away.Clock.Time;

        away.Host.Context.Loop.SetPaused(true);
        // Far longer than the one-second waits, so any of them still counting while away would
        // finish and change the snapshot.
        away.Host.Step(720);
        Assert.True(away.Host.Context.Loop.Suspended);
        Assert.Equal(before, away.State());
        Assert.Equal(platform + (720 * HeadlessHost.DefaultStep), away.Clock.PlatformTime, 9);
        Assert.Equal(timeScale, Time.TimeScale); // the game's own time scale is left alone

        away.Host.Context.Loop.SetPaused(false);
        away.Host.Step(42);
        Assert.Equal(expected, away.State());

        // The pause steps hear each change once, at the moment the world stood still.
        Assert.Equal([$"away at {leftAt:0.###}", $"back at {leftAt:0.###}"], away.Probe.Pauses);
    }

    [Fact]
    public void AnAdComingUpInTheServicesTick_CoversTheGameBeforeTheWorldMovesInThatFrame()
    {
        using var w = new World(1f);
        var ticker = new CoveringTicker(w.Host.Context.Loop);
        w.Host.Context.Loop.AddTicker(ticker);
        w.Host.Step(10);
        string before = w.State();

        // The ticker was added after the World's own first step, so 10 steps have brought Ticks to
        // 10 and the pause falls on tick 11, inside the next Step.
        ticker.CoverAtTick = ticker.Ticks + 1;
        w.Host.Step();
        // State() includes the frame count, so the frame in which the pause arrives does not count
        // as a frame of the world either.
        Assert.Equal(before, w.State());

        // The services go on ticking in the background (an ad's countdown runs there).
        int ticks = ticker.Ticks;
        w.Host.Step(30);
        Assert.Equal(ticks + 30, ticker.Ticks);
        Assert.Equal(before, w.State());
    }

    [Fact]
    public void WhatTheGameAsksForInTheBackground_WaitsForItsReturn()
    {
        var built = new Dictionary<string, Func<Scene>> { ["a"] = () => new Scene("a"), ["b"] = () => new Scene("b") };
        using var host = new HeadlessHost(scenes: new FuncSource(built));
        host.Load("a");
        host.Step();
        host.Context.Loop.SetPaused(true);

        // A handler run while away (an ad's event) makes an object and asks for a scene.
        var go = new GameObject("Made");
        host.Scene.Add(go);
        var probe = go.AddComponent<WorldProbe>();
        // This only records the request: scene "a" is still current after 60 background steps.
        Scenes.Load("b");
        host.Step(60);
        Assert.Equal(0, probe.Updates);
        Assert.Equal("a", host.Scene.Name);

        host.Context.Loop.SetPaused(false);
        // One step settles both requests: the probe, which lives in scene "a", gets exactly one
        // update, and "b" is the current scene by the end.
        host.Step();
        Assert.Equal(1, probe.Updates);
        Assert.Equal("b", host.Scene.Name);
    }
}
