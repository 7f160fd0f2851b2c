/*
 * Measures the per-frame cost of animating eight characters, through the animators alone and
 * through the whole engine loop. Setup builds the rigs, gives them one shared graph, loads the
 * scene and calls UpdateRigs 120 times, so walking and shooting have both run before timing
 * starts. UpdateRigs advances each animator itself, while EngineFrame only steps the host and sets
 * no trigger. Parts names both the child objects and the tracks that move them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;

namespace Tarnwick.Bench;

/// <summary>Receives the walk's footstep events, as a character's sound component would.</summary>
public sealed class FootstepCounter : Component
{
    public int Steps { get; private set; }

    public void Footstep() => Steps++;
}

/// <summary>One frame of animation for eight characters of twelve parts each, walking with cross-fades into a shot.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    /// <summary>
    /// Parents come before their children: Setup looks each parent up while it builds, so an entry
    /// placed ahead of its parent would find none.
    /// </summary>
    private static readonly string[] Parts =
    [
        "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/mixamorig:Head",
        "Hips/Spine/Chest/Arm.L", "Hips/Spine/Chest/Arm.L/Forearm.L", "Hips/Spine/Chest/Arm.R", "Hips/Spine/Chest/Arm.R/Forearm.R",
        "Hips/Leg.L", "Hips/Leg.L/Shin.L", "Hips/Leg.R", "Hips/Leg.R/Shin.R",
    ];

    private HeadlessHost _host = null!;
    private Animator[] _animators = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(step: 1.0 / 60.0);
        var graph = Graph();
        var scene = new Scene("bench");
        _animators = new Animator[8];
        for (int i = 0; i < _animators.Length; i++)
        {
            var root = new GameObject("Enemy" + i);
            foreach (var path in Parts)
            {
                // "Hips/Leg.L/Shin.L" splits into the parent path "Hips/Leg.L" and the new part
                // "Shin.L"; "Hips" has no slash and hangs on the root.
                int slash = path.LastIndexOf('/');
                var parent = slash < 0 ? root.Transform : root.Transform.Find(path[..slash])!;
                var part = new GameObject(path[(slash + 1)..]);
                part.Transform.SetParent(parent, false);
            }

            _animators[i] = root.AddComponent<Animator>();
            _animators[i].Graph = graph;
            root.AddComponent<FootstepCounter>();
            scene.Add(root);
        }

        _host.Load(scene);
        for (int i = 0; i < 120; i++)
        {
            UpdateRigs();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The animators' per-frame step alone, 8 rigs.</summary>
    [Benchmark]
    public void UpdateRigs()
    {
        // Every 30 frames one rig shoots: its cross-fade and exit transition are part of the cost.
        if (++_frame % 30 == 0)
        {
            // Call 30 picks rig 1, call 60 rig 2 and call 240 rig 0, so a rig shoots once in 240
            // calls.
            _animators[(_frame / 30) % _animators.Length].SetTrigger("Shoot1");
        }

        for (int i = 0; i < _animators.Length; i++)
        {
            _animators[i].Advance(1f / 60f);
        }
    }

    /// <summary>A whole headless frame of the engine loop with the same 8 rigs.</summary>
    [Benchmark]
    public void EngineFrame() => _host.Step();

    private static AnimatorGraph Graph()
    {
        var walk = new List<AnimationTrack>();
        var shoot = new List<AnimationTrack>();
        for (int p = 0; p < Parts.Length; p++)
        {
            // Part 3 swings from 13 to -13 and back to 13; equal first and last keys let the walk
            // loop without a jump.
            float swing = 10 + p;
            walk.Add(new AnimationTrack(
                Parts[p],
                [new Keyframe(0, new Vector3(swing, 0, 0)), new Keyframe(0.4f, new Vector3(-swing, p, 0)), new Keyframe(0.8f, new Vector3(swing, 0, 0))],
                p == 0 ? [new Keyframe(0, new Vector3(0, 9, 0)), new Keyframe(0.4f, new Vector3(0, 9.3f, 0)), new Keyframe(0.8f, new Vector3(0, 9, 0))] : null));
            shoot.Add(new AnimationTrack(Parts[p], [new Keyframe(0, new Vector3(0, -20, 0)), new Keyframe(0.3f, new Vector3(5, -25, 0))]));
        }

        // Everything here is tied by name: "Shoot1" must match the trigger set in UpdateRigs, and
        // "Footstep" the method on FootstepCounter.
        return new AnimatorGraph(
            "BenchEnemy",
            [
                new AnimationClip("Walk", 0.8f, true, walk, [new AnimationEvent(0.1f, "Footstep"), new AnimationEvent(0.5f, "Footstep")]),
                new AnimationClip("Shoot", 0.3f, false, shoot),
            ],
            [new AnimatorState("Walk", "Walk"), new AnimatorState("Shoot", "Shoot")],
            "Walk",
            [AnimatorTransition.OnTrigger("Shoot1", "*", "Shoot", 0.1f), AnimatorTransition.OnExit("Shoot", "Walk", 1, 0.15f)]);
    }
}
