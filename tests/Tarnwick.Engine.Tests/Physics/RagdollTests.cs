/*
 * Builds a seven-limb figure and checks its change from one living capsule to a jointed set of
 * bodies. Figure lays out the object tree and describes the limbs, Build creates their bodies and
 * joints and disables the living collider, and Release then lets the simulation move them. The
 * tests run at least one step before Build, so the living shape is already in the world. Collision
 * rules are checked by asking the world's broad phase filter about pairs of shapes, with no
 * contact needed.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Engine.Tests.Physics;

public sealed class RagdollTests
{
    /// <summary>A small standing figure (about 18 units tall) with a living body capsule, and its ragdoll.</summary>
    private static (GameObject Root, Ragdoll Ragdoll, CapsuleCollider Living) Figure(PhysicsScene s, Vector3 at)
    {
        // Child positions are local to their parent: with the root at y = 0 the hips are at 9.5,
        // the chest at 10.5, the head at 15.5, the thighs at 9.1 and the shins at 4.7.
        var root = s.Add("Figure", at);
        var living = root.AddComponent<CapsuleCollider>();
        living.Radius = 2.6f;
        living.Height = 18.6f;
        // Half the height up, because the root sits at the figure's feet.
        living.Center = new Vector3(0, 9.3f, 0);
        var hips = s.Add("Hips", new Vector3(0, 9.5f, 0), parent: root.Transform);
        var chest = s.Add("Chest", new Vector3(0, 1f, 0), parent: hips.Transform);
        s.Add("Head", new Vector3(0, 5f, 0), parent: chest.Transform);
        var thighL = s.Add("Thigh.L", new Vector3(-1f, -0.4f, 0), parent: hips.Transform);
        s.Add("Shin.L", new Vector3(0, -4.4f, 0), parent: thighL.Transform);
        var thighR = s.Add("Thigh.R", new Vector3(1f, -0.4f, 0), parent: hips.Transform);
        s.Add("Shin.R", new Vector3(0, -4.4f, 0), parent: thighR.Transform);

        var ragdoll = root.AddComponent<Ragdoll>();
        // Build disables the colliders listed here, so the capsule does not stay on around the
        // limbs.
        ragdoll.LivingColliders.Add(living);
        // The order of these entries is the order of Bodies, which the tests index: 0 hips, 1
        // chest, 2 head, 3 and 4 the left thigh and shin, 5 and 6 the right. The hips name no
        // parent and so get no joint.
        ragdoll.Limbs.Add(new RagdollLimb { Path = "Hips", Shape = RagdollShape.Box, Size = new Vector3(3.4f, 1.8f, 1.9f), Mass = 12 });
        ragdoll.Limbs.Add(new RagdollLimb { Path = "Hips/Chest", Shape = RagdollShape.Box, Size = new Vector3(3.8f, 4.5f, 2.1f), Center = new Vector3(0, 2.2f, 0), Mass = 26, Parent = "Hips", Cone = 25, Twist = 15 });
        ragdoll.Limbs.Add(new RagdollLimb { Path = "Hips/Chest/Head", Shape = RagdollShape.Sphere, Radius = 1.3f, Center = new Vector3(0, 1.5f, 0), Mass = 5, Parent = "Hips/Chest", Cone = 40, Twist = 40 });
        foreach (var side in new[] { "L", "R" })
        {
            // Paths run from the root by object name, and Parent repeats the path of another limb,
            // so both must match the objects made above.
            string thigh = "Hips/Thigh." + side;
            ragdoll.Limbs.Add(new RagdollLimb { Path = thigh, Shape = RagdollShape.Capsule, Radius = 0.7f, Height = 4.6f, Center = new Vector3(0, -2.2f, 0), Mass = 8, Parent = "Hips", Axis = -Vector3.UnitY, Cone = 55, Twist = 15 });
            ragdoll.Limbs.Add(new RagdollLimb { Path = thigh + "/Shin." + side, Shape = RagdollShape.Capsule, Radius = 0.6f, Height = 4.6f, Center = new Vector3(0, -2.2f, 0), Mass = 4.5f, Parent = thigh, Axis = -Vector3.UnitY, Cone = 70, Twist = 10 });
        }

        return (root, ragdoll, living);
    }

    /// <summary>
    /// Hands the limbs to the simulation. Build leaves them kinematic, so without this they would
    /// hold their pose; call it after Build, when the bodies exist.
    /// </summary>
    private static void Release(Ragdoll ragdoll)
    {
        foreach (var body in ragdoll.Bodies)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
    }

    [Fact]
    public void BeforeBuild_TheFigureHasNoLimbBodies_OnlyItsLivingShape()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (root, ragdoll, living) = Figure(s, Vector3.Zero);
        s.Steps(5);

        var bodies = new List<Rigidbody>();
        root.GetComponentsInChildren(true, bodies);
        // No object in the figure carries a Rigidbody yet; the capsule counted below is in the
        // world without one.
        Assert.Empty(bodies);
        Assert.False(ragdoll.IsBuilt);
        Assert.Empty(ragdoll.Joints);
        Assert.Equal(2, s.World.BodyCount); // the ground and the living capsule
        Assert.True(living.Enabled);
    }

    [Fact]
    public void Build_GivesEveryLimbAKinematicBody_JointedToItsParent_AndSwitchesTheLivingShapeOff()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (_, ragdoll, living) = Figure(s, Vector3.Zero);
        s.Steps(1);

        ragdoll.Build();
        ragdoll.Build(); // a second call changes nothing

        Assert.True(ragdoll.IsBuilt);
        // Hips, chest, head, two thighs and two shins.
        Assert.Equal(7, ragdoll.Bodies.Count);
        // No step has run since Build, so it must have put the bodies into the physics world
        // itself.
        Assert.All(ragdoll.Bodies, b => Assert.True(b.IsKinematic && b.JitterBody != null));
        // Six of the seven limbs have a parent, and each gets a ball socket, a cone limit and a
        // twist limit: 18 in all, which also shows that the second Build added none.
        Assert.Equal(6 * 3, ragdoll.Joints.Count);
        Assert.Equal(6, ragdoll.Joints.OfType<BallSocket>().Count());
        Assert.Equal(6, ragdoll.Joints.OfType<ConeLimit>().Count());
        Assert.Equal(6, ragdoll.Joints.OfType<TwistAngle>().Count());
        Assert.False(living.Enabled);

        // Kinematic limbs stay where the pose put them.
        var head = ragdoll.Bodies[2].Transform.Position;
        s.Steps(20);
        // Compared without tolerance: a kinematic limb may not drift at all, even with joints
        // attached.
        Assert.Equal(head, ragdoll.Bodies[2].Transform.Position);
    }

    [Fact]
    public void Released_TheLimbsFallAsOneJointedBody_AndComeToRestOnTheGround()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (_, ragdoll, _) = Figure(s, new Vector3(0, 0, 0));
        s.Steps(1);
        ragdoll.Build();
        Release(ragdoll);
        // Comes after Release, when the chest is a dynamic body.
        ragdoll.Bodies[1].AddImpulse(new Vector3(0, 0, 150)); // a shot in the chest

        s.Host.Advance(6.0);

        foreach (var body in ragdoll.Bodies)
        {
            var p = body.Transform.Position;
            // Checked first, so that a simulation that blew up is reported with the limb's name
            // and position.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{body.GameObject.Name} at {p}");
            // The upper bound is well below the standing hips at 9.5, so a figure still upright
            // fails; the lower one allows for sinking in slightly.
            Assert.InRange(p.Y, -0.5f, 6f); // lying on the ground, not through it
            Assert.True(body.Velocity.Length() < 2f, $"{body.GameObject.Name} still moves at {body.Velocity}");
        }

        // Jointed: every limb is still next to its parent.
        for (int i = 1; i < ragdoll.Bodies.Count; i++)
        {
            // The loop starts at 1 because the parent of the hips is the root, which is not a
            // limb.
            var child = ragdoll.Bodies[i].Transform;
            // The longest link in the pose is chest to head at 5, so 6 leaves one unit for stretch
            // in the joints.
            Assert.True(Vector3.Distance(child.Position, child.Parent!.Position) < 6f, $"{child.GameObject.Name} came off");
        }
    }

    [Fact]
    public void Limbs_OfOneRagdoll_DoNotCollideWithEachOther_ButWithOtherRagdolls()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (_, a, _) = Figure(s, Vector3.Zero);
        var (_, b, _) = Figure(s, new Vector3(30, 0, 0));
        s.Steps(1);
        a.Build();
        b.Build();

        // Filter answers true to let a pair go on to collision and false to drop it.
        var filter = s.World.Jitter.BroadPhaseFilter!;
        var shapesA = a.Bodies[0].JitterBody!.Shapes[0];
        // The left thigh, so the pair is two limbs of the same ragdoll.
        var shapesA2 = a.Bodies[3].JitterBody!.Shapes[0];
        var shapesB = b.Bodies[0].JitterBody!.Shapes[0];
        Assert.False(filter.Filter(shapesA, shapesA2));
        Assert.True(filter.Filter(shapesA, shapesB));
    }

    [Fact]
    public void KeptOff_ADroppedBody_PassesThroughItsOwnersLimbs_ButNotAnotherRagdolls()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (_, a, _) = Figure(s, Vector3.Zero);
        var (_, b, _) = Figure(s, new Vector3(30, 0, 0));
        // At y = 12 the gun lies within the chest box, which spans about 10.5 to 15, as a weapon
        // held close to the body would.
        var gun = s.Add("Gun", new Vector3(0, 12, 0));
        gun.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 6);
        var gunBody = gun.AddComponent<Rigidbody>();
        s.Steps(1);

        a.KeepOff(gunBody); // before the build: nothing to keep it off
        a.Build();
        b.Build();
        var filter = s.World.Jitter.BroadPhaseFilter!;
        var gunShape = gunBody.JitterBody!.Shapes[0];
        // The early call is not remembered either: after Build the pair still collides, so KeepOff
        // has to follow Build.
        Assert.True(filter.Filter(gunShape, a.Bodies[1].JitterBody!.Shapes[0]));

        a.KeepOff(gunBody);

        Assert.False(filter.Filter(gunShape, a.Bodies[1].JitterBody!.Shapes[0]));
        // The exemption covers one ragdoll only; the other's chest still stops the gun.
        Assert.True(filter.Filter(gunShape, b.Bodies[1].JitterBody!.Shapes[0]));
    }

    [Fact]
    public void Build_LimbWithoutItsChild_IsLeftOutWithOneMessage_TheRestIsBuilt()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (_, ragdoll, _) = Figure(s, Vector3.Zero);
        // Figure makes no object at this path, so the limb has nothing to attach to.
        ragdoll.Limbs.Add(new RagdollLimb { Path = "Hips/Tail", Mass = 1, Parent = "Hips" });
        s.Steps(1);

        ragdoll.Build();

        Assert.Equal(7, ragdoll.Bodies.Count);
        // Exactly one message, and it must name the path so that the wrong entry can be found.
        var line = Assert.Single(s.Host.Context.Diagnostics.Lines);
        Assert.Contains("Hips/Tail", line.Text);
    }
}
