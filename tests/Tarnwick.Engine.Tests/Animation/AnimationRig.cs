using System.Numerics;
using Tarnwick.Engine.Animation;

namespace Tarnwick.Engine.Tests.Animation;

/// <summary>Receives animation events and writes them into a journal.</summary>
internal sealed class EventJournal : Component
{
    public List<string> Calls { get; } = new();

    public void Footstep() => Calls.Add("Footstep");

    public void Breathe() => Calls.Add("Breathe");

    public void Exhale() => Calls.Add("Exhale");

    public void Fire() => Calls.Add("Fire");
}

/// <summary>A second receiver on the same object: every component with the operation hears the event.</summary>
internal sealed class MuzzleFlash : Component
{
    public int Flashes { get; private set; }

    public void Fire() => Flashes++;
}

/// <summary>
/// A tiny character: Enemy / Hips / Spine / (Arm.L, mixamorig:Head), with an Animator and event receivers,
/// and a small graph: a looping idle that turns the spine, a one-shot shot and a one-shot hit reaction.
/// </summary>
internal static class AnimationRig
{
    public static readonly Vector3 ShootSpine = new(0, -90, 0);
    public static readonly Vector3 ShootArm = new(90, 0, 0);
    public static readonly Vector3 HitSpine = new(30, 0, 0);

    /// <summary>The idle's spine yaw at a time of its clip: 0 to 90 degrees over its one second, then round again.</summary>
    public static Quaternion IdleSpineAt(double seconds) => EulerMath.FromEuler(new Vector3(0, (float)(90 * (seconds % 1.0)), 0));

    public static AnimatorGraph Graph() => new(
        "Enemy",
        [
            new AnimationClip
            {
                Name = "Idle",
                Length = 1,
                Loop = true,
                Tracks = [new AnimationTrack("Hips/Spine", [new Keyframe(0, Vector3.Zero), new Keyframe(1, new Vector3(0, 90, 0))])],

                // Written out of time order on purpose: they play in time order. One sits on the loop's end.
                Events = [new AnimationEvent(1, "Exhale"), new AnimationEvent(0.75f, "Breathe"), new AnimationEvent(0.25f, "Footstep")],
            },
            new AnimationClip
            {
                Name = "Shoot",
                Length = 0.5f,
                Tracks =
                [
                    new AnimationTrack("Hips/Spine", [new Keyframe(0, ShootSpine)]),
                    new AnimationTrack("Hips/Spine/Arm.L", [new Keyframe(0, ShootArm)]),
                ],
                Events = [new AnimationEvent(0.5f, "Fire")],
            },
            new AnimationClip
            {
                Name = "GetHit",
                Length = 0.4f,
                Tracks = [new AnimationTrack("Hips/Spine", [new Keyframe(0, HitSpine)])],
            },
        ],
        [new AnimatorState("Idle", "Idle"), new AnimatorState("Shoot", "Shoot"), new AnimatorState("GetHit", "GetHit")],
        "Idle",
        [
            AnimatorTransition.OnTrigger("Shoot1", "*", "Shoot", blend: 0.2f),
            AnimatorTransition.OnTrigger("Hit", "Idle", "GetHit"),
            AnimatorTransition.OnExit("Shoot", "Idle"),
            AnimatorTransition.OnExit("GetHit", "Idle"),
        ]);

    public sealed record Rig(GameObject Root, Animator Animator, EventJournal Journal, MuzzleFlash Flash, Transform Spine, Transform Arm);

    /// <summary>Builds the rig; without an arm it shows what a rig missing a part does.</summary>
    public static Rig Build(AnimatorGraph graph, bool withArm = true)
    {
        var root = new GameObject("Enemy");
        var hips = Child(root.Transform, "Hips", new Vector3(0, 9, 0));
        var spine = Child(hips, "Spine", new Vector3(0, 2, 0));
        var arm = withArm ? Child(spine, "Arm.L", new Vector3(-2, 3, 0)) : spine;
        Child(spine, "mixamorig:Head", new Vector3(0, 5, 0));
        var animator = new Animator { Graph = graph };
        var journal = new EventJournal();
        var flash = new MuzzleFlash();
        root.AddComponentRaw(animator);
        root.AddComponentRaw(journal);
        root.AddComponentRaw(flash);
        return new Rig(root, animator, journal, flash, spine, arm);
    }

    public static Rig Load(HeadlessHost host, AnimatorGraph graph, bool withArm = true)
    {
        var rig = Build(graph, withArm);
        var scene = new Scene("s");
        scene.Add(rig.Root);
        host.Load(scene);
        return rig;
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2 * MathF.Acos(dot) * 180 / MathF.PI;
    }

    public static void Near(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.5f)
    {
        float angle = Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"rotation is {angle:0.###} degrees away from the expected one");
    }

    private static Transform Child(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        parent.AddChildRaw(go.Transform);
        return go.Transform;
    }
}
