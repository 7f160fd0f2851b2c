/*
 * Measures a long raycast and a physics step in one shared world. Setup fills a single scene with
 * ground, a field of mixed shapes, falling crates and walkers, then loads it, installs the physics
 * world and syncs the transforms before working out the rays. Raycast takes the prepared rays in
 * turn and moves nothing. Step shifts the walkers by code and then advances the world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Bench;

/// <summary>A sniper's ray across a mission-sized field of ~100 shapes, and one physics step of a small scene.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int RayCount = 64;
    private readonly Vector3[] _origins = new Vector3[RayCount];
    private readonly Vector3[] _directions = new Vector3[RayCount];
    private readonly List<Rigidbody> _walkers = new();
    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;
    private int _ray;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(step: 0.02);
        var scene = new Scene("bench");
        // The fixed seed gives the same field and rays on each run. The draws share one sequence,
        // so adding or reordering a call to R changes the values drawn after it.
        var rng = new Random(7);
        float R(float a, float b) => a + ((float)rng.NextDouble() * (b - a));

        var ground = new GameObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0, -5, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(3000, 10, 3000);
        scene.Add(ground);

        // ~100 shapes over 1500 × 1500 units: crates, bottles, enemies (kinematic capsules), a few triggers.
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("Shape" + i) { Layer = i % 4 };
            go.Transform.LocalPosition = new Vector3(R(-750, 750), R(0, 20), R(-1500, 0));
            // Over 100 shapes this gives 40 boxes, 20 spheres, 20 kinematic capsules and 20
            // triggers.
            switch (i % 5)
            {
                case 0:
                case 1:
                    go.AddComponent<BoxCollider>().Size = new Vector3(R(2, 12), R(2, 12), R(2, 12));
                    break;
                case 2:
                    go.AddComponent<SphereCollider>().Radius = R(1, 4);
                    break;
                case 3:
                {
                    var c = go.AddComponent<CapsuleCollider>();
                    c.Radius = 2;
                    c.Height = 18;
                    go.AddComponent<Rigidbody>().IsKinematic = true;
                    break;
                }

                default:
                {
                    var t = go.AddComponent<BoxCollider>();
                    t.Size = new Vector3(20);
                    t.IsTrigger = true;
                    break;
                }
            }

            scene.Add(go);
        }

        // The small scene that steps: 20 crates falling onto the ground and 10 walkers moved by code.
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Crate" + i);
            // Four rows of five: crate 7 lands at x = 12 and, by integer division, y = 3 + 6 = 9.
            go.Transform.LocalPosition = new Vector3((i % 5) * 6, 3 + ((i / 5) * 6), 40);
            go.AddComponent<BoxCollider>().Size = new Vector3(4);
            go.AddComponent<Rigidbody>().Mass = 20;
            scene.Add(go);
        }

        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("Walker" + i);
            go.Transform.LocalPosition = new Vector3(i * 8, 9, 80);
            var c = go.AddComponent<CapsuleCollider>();
            c.Radius = 2;
            c.Height = 18;
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            // Only these ten are moved in Step; the field's kinematic capsules stay where they
            // were put.
            _walkers.Add(rb);
            scene.Add(go);
        }

        _host.Load(scene);
        _world = PhysicsWorld.Install(_host.Context);
        _world.SyncTransforms();

        for (int i = 0; i < RayCount; i++)
        {
            // Rays start at z = 100, behind the walkers (80) and crates (40), so they can meet
            // those as well as the field. The target lies 1500 units further along z, so a slanted
            // ray of 1500 units ends short of it.
            _origins[i] = new Vector3(R(-200, 200), R(2, 18), 100);
            var target = new Vector3(R(-750, 750), R(0, 20), -1400);
            _directions[i] = Vector3.Normalize(target - _origins[i]);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Raycast 1500 units among ~100 shapes")]
    public bool Raycast()
    {
        // The mask works as a remainder only because RayCount is a power of two: call 64 gives 64
        // & 63 = 0. It also keeps the index in 0..63 if the counter wraps to negative.
        int i = _ray++ & (RayCount - 1);
        return Physics.Raycast(_origins[i], _directions[i], 1500, -1, out _);
    }

    [Benchmark(Description = "Physics step: 20 crates, 10 walkers, 20 triggers")]
    public void Step()
    {
        // One shared offset, within 10 units either way, keeps the walkers 8 apart; a full swing
        // takes about 126 steps.
        float x = MathF.Sin(_step++ * 0.05f) * 10f;
        for (int i = 0; i < _walkers.Count; i++)
        {
            _walkers[i].Transform.LocalPosition = new Vector3((i * 8) + x, 9, 80);
        }

        _world.Step(0.02);
    }
}
