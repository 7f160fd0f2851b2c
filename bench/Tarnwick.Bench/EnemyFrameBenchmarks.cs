using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// The busiest level (mission 11: six armed enemies, an innocent and an idle enemy) in play: every armed
/// enemy alerted, so they patrol, turn and shoot at the player, whose health is kept up so the mission runs
/// on. One 0.02 s frame (logic and one physics step) against a bare Jitter step of the same world.
/// </summary>
[MemoryDiagnoser]
public class EnemyFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;

    [GlobalSetup]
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
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void BareJitterStep() => _world.Jitter.Step(0.02f, false);

    [Benchmark]
    public void FrameOfPlay()
    {
        KeepPlayerAlive();
        _host.Step();
    }

    private static void KeepPlayerAlive() => GameManager.instance!.health = 1000;
}

internal static class CharacterTags
{
    /// <summary>True for armed enemies (their body collider is tagged "Enemy"), false for innocents.</summary>
    public static bool CompareTagOnBody(this EnemyShootHandler c, string tag)
    {
        var body = c.Transform.Find("Body");
        return body != null && body.GameObject.CompareTag(tag);
    }
}
