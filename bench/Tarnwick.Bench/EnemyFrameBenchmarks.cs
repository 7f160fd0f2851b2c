using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// The busiest level (mission 11: six armed enemies, an innocent and an idle enemy) in play: every armed
/// enemy alerted, so they patrol, turn and shoot at the player, whose health is kept up so the mission runs
/// on. One 0.02 s frame (logic and one physics step) against two bare Jitter steps of the same world: with
/// every body standing where it is, and with the bodies moved as they move in play (poses recorded over
/// 200 frames of play and replayed through Jitter's own setters before each step). The frame is measured
/// as the game runs it (a step in which nothing dynamic is awake is not handed to Jitter) and with every
/// step handed to Jitter.
/// </summary>
[MemoryDiagnoser]
public class EnemyFrameBenchmarks
{
    private const int RecordedFrames = 200;

    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;
    private readonly List<BodyPose>[] _motion = new List<BodyPose>[RecordedFrames];
    private int _replayFrame;

    [GlobalSetup(Target = nameof(FrameOfPlayWithEveryStepToJitter))]
    public void SetupEveryStepToJitter()
    {
        Setup();
        _world.SkipsIdleSteps = false;
    }

    [GlobalSetup(Targets = [nameof(BareJitterStep), nameof(BareJitterStepWithPlayMotion), nameof(FrameOfPlay)])]
    public void Setup()
    {
        _host = new HeadlessHost(new MemoryPreferenceStore(), step: 0.02);
        GameBootstrap.Configure(_host.Context, _host.Context.Prefs);
        Prefs.SetInt("tutorial", 1);
        GameData.SetLevel(11);
        _host.Load("Gameplay_Theam_5");
        var gm = GameManager.instance!;
        gm.TapToPlay();
        _host.Step(30);
        gm.CloseBriefcasePop();
        _host.Step(30);
        if (gm.enemies.Count < 7)
        {
            throw new InvalidOperationException($"mission 11 has {gm.enemies.Count} characters");
        }

        foreach (var e in gm.enemies)
        {
            if (e.CompareTagOnBody("Enemy"))
            {
                e.AlertAndHit();
            }
        }

        _world = PhysicsWorld.Current!;
        // Warm up: projectiles in the pool, every route and animation state seen.
        for (int i = 0; i < 600; i++)
        {
            KeepPlayerAlive();
            _host.Step();
        }

        RecordMotion();
    }

    /// <summary>Plays on for a while, noting after each frame every Jitter body whose pose changed.</summary>
    private void RecordMotion()
    {
        var bodies = _world.Jitter.RigidBodies;
        var last = new Dictionary<Jitter2.Dynamics.RigidBody, (Jitter2.LinearMath.JVector, Jitter2.LinearMath.JQuaternion)>();
        for (int i = 0; i < bodies.Count; i++)
        {
            last[bodies[i]] = (bodies[i].Position, bodies[i].Orientation);
        }

        for (int f = 0; f < RecordedFrames; f++)
        {
            KeepPlayerAlive();
            _host.Step();
            var changed = new List<BodyPose>();
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                var pose = (b.Position, b.Orientation);
                if (!last.TryGetValue(b, out var before) || before != pose)
                {
                    changed.Add(new BodyPose(b, pose.Position, pose.Orientation));
                    last[b] = pose;
                }
            }

            _motion[f] = changed;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void BareJitterStep() => _world.Jitter.Step(0.02f, false);

    /// <summary>The same bodies moved as in play, the way a program on Jitter alone moves them, then stepped.</summary>
    [Benchmark]
    public void BareJitterStepWithPlayMotion()
    {
        var moves = _motion[_replayFrame];
        _replayFrame = (_replayFrame + 1) % RecordedFrames;
        for (int i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            m.Body.Position = m.Position;
            m.Body.Orientation = m.Orientation;
        }

        _world.Jitter.Step(0.02f, false);
    }

    [Benchmark]
    public void FrameOfPlay()
    {
        KeepPlayerAlive();
        _host.Step();
    }

    [Benchmark]
    public void FrameOfPlayWithEveryStepToJitter()
    {
        KeepPlayerAlive();
        _host.Step();
    }

    private static void KeepPlayerAlive() => GameManager.instance!.health = 1000;
}

internal readonly record struct BodyPose(Jitter2.Dynamics.RigidBody Body, Jitter2.LinearMath.JVector Position, Jitter2.LinearMath.JQuaternion Orientation);

internal static class CharacterTags
{
    /// <summary>True for armed enemies (their body collider is tagged "Enemy"), false for innocents.</summary>
    public static bool CompareTagOnBody(this EnemyShootHandler c, string tag)
    {
        var body = c.Transform.Find("Body");
        return body != null && body.GameObject.CompareTag(tag);
    }
}
