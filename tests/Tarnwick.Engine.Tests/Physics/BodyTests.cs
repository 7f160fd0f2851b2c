/*
 * Checks how rigid bodies, colliders and transforms act on each other while a PhysicsScene is
 * stepped. Each test adds its objects, runs Steps of 0.02 s, then reads positions and velocities
 * or casts a ray. Writing to a Transform is an input too: a kinematic body takes its speed from
 * such moves, and a dynamic one jumps to the new place. Results come from a simulation, so most
 * checks use tolerances or loose bounds.
 */
using System.Numerics;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Engine.Tests.Physics;

using Physics = Tarnwick.Engine.Physics.Physics;

public sealed class BodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DynamicBox_FallsUnderGravity_AndRestsOnStaticGround(bool meshGround)
    {
        using var s = new PhysicsScene();
        // The same fall runs on a mesh plane and on the ground that Ground adds, and both must
        // hold the crate at the same height.
        if (meshGround)
        {
            var m = s.Add("Ground", Vector3.Zero).AddComponent<MeshCollider>();
            m.Primitive = MeshPrimitive.Plane;
            m.Transform.LocalScale = new Vector3(40, 1, 40);
        }
        else
        {
            s.Ground();
        }

        var (crate, rb) = s.Crate("Crate", new Vector3(0, 30, 0));
        // Ten steps are 0.2 s. At 98.1 units/s² that is a drop of about 2 units and a speed near
        // 20, so the bounds below leave room for the way the steps are integrated.
        s.Steps(10);
        Assert.True(crate.Transform.Position.Y < 29f);
        Assert.True(rb.Velocity.Y < -5f);

        // The 28 units down to rest take about 0.76 s of free fall; 250 steps are 5 s, which
        // leaves time to settle.
        s.Steps(250);
        Assert.Equal(2f, crate.Transform.Position.Y, 0.3f); // half of the 4-unit crate above y = 0
        Assert.True(rb.Velocity.Length() < 1f);
        Assert.Equal(new Vector3(0, -98.1f, 0), Physics.Gravity);
    }

    [Fact]
    public void Kinematic_StaysPut_UntilReleased_ThenFallsWithGravityUnlessSwitchedOff()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (crate, rb) = s.Crate("Crate", new Vector3(0, 30, 0));
        rb.IsKinematic = true;
        // These 0.6 s would be a drop of more than 17 units for a free body.
        s.Steps(30);
        Assert.Equal(30f, crate.Transform.Position.Y, 1e-4f);

        // Switched off before the release, so the body has no dynamic step under gravity. Staying
        // at 30 then also shows that no falling speed built up while it was held.
        rb.UseGravity = false;
        rb.IsKinematic = false;
        s.Steps(30);
        Assert.Equal(30f, crate.Transform.Position.Y, 1e-3f);

        rb.UseGravity = true;
        // In 0.4 s the crate falls about 7.8 units, from 30 to roughly 22, well below the bound of
        // 25.
        s.Steps(20);
        Assert.True(crate.Transform.Position.Y < 25f);
    }

    [Fact]
    public void Kinematic_MovedByCode_CarriesItsSpeedIntoTheRelease()
    {
        using var s = new PhysicsScene();
        var (crate, rb) = s.Crate("Crate", new Vector3(0, 100, 0));
        rb.IsKinematic = true;
        for (int i = 1; i <= 5; i++)
        {
            crate.Transform.Position = new Vector3(i * 1f, 100, 0); // 1 unit per 0.02 s step = 50 units/s
            s.Steps(1);
            Assert.Equal(i * 1f, crate.Transform.Position.X, 1e-4f);
        }

        Assert.Equal(50f, rb.Velocity.X, 0.01f);

        // What rays see between steps is where the object is, not a step ahead.
        Assert.True(Physics.Raycast(new Vector3(5, 100, 50), -Vector3.UnitZ, 1500, -1, out var hit));
        // The ray starts at z = 50 and meets the near face of the 4-unit crate at z = 2, hence 48.
        Assert.Equal(48f, hit.Distance, 1e-3f);

        rb.IsKinematic = false;
        rb.UseGravity = false;
        // Ten steps of 0.02 s at 50 units/s add 10 units to x = 5, which gives the expected 15.
        // Gravity is off and nothing is in the way.
        s.Steps(10);
        Assert.Equal(15f, crate.Transform.Position.X, 0.1f);
    }

    [Fact]
    public void Kinematic_Pusher_ShovesADynamicCrate()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (crate, _) = s.Crate("Crate", new Vector3(0, 2, 0));
        var (pusher, prb) = s.Crate("Pusher", new Vector3(-10, 2, 0));
        prb.IsKinematic = true;
        s.Steps(20);
        float start = crate.Transform.Position.X;

        // The pusher moves 50 × 0.4 = 20 units, from x = -10 to 10. Its face meets the crate's
        // after 6 of them and shoves it the rest of the way, to about 14.
        for (int i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.4f, 0, 0);
            s.Steps(1);
        }

        Assert.True(crate.Transform.Position.X > start + 8f, $"crate at {crate.Transform.Position.X}");
        // Two touching 4-unit crates have their centres 4 apart; 3.5 allows for a little overlap
        // while pushing.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 3.5f);
    }

    [Fact]
    public void WorldAtRest_IsNotSteppedByJitter_UntilAPushOrAKinematicReachWakesIt()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (crate, crb) = s.Crate("Crate", new Vector3(0, 2, 0));
        var (pusher, prb) = s.Crate("Pusher", new Vector3(-60, 2, 0));
        prb.IsKinematic = true;
        s.Steps(400);
        Assert.True(crb.IsSleeping);

        // Asleep, with a kinematic body walking far off: Jitter has nothing to do.
        long steps = s.World.JitterSteps;
        for (int i = 0; i < 20; i++)
        {
            // Twenty moves take the pusher from -60 to -52 only, still far from the crate at 0.
            pusher.Transform.Position += new Vector3(0.4f, 0, 0);
            s.Steps(1);
        }

        Assert.Equal(steps, s.World.JitterSteps);

        // Walking on into the sleeping crate: the steps come back and the crate is shoved.
        float start = crate.Transform.Position.X;
        // Another 150 × 0.4 = 60 units bring the pusher from -52 to about 8. It meets the crate
        // when its centre is near -4 and drives it on to about 12.
        for (int i = 0; i < 150; i++)
        {
            pusher.Transform.Position += new Vector3(0.4f, 0, 0);
            s.Steps(1);
        }

        Assert.True(s.World.JitterSteps > steps);
        Assert.True(crate.Transform.Position.X > start + 8f, $"crate at {crate.Transform.Position.X}");

        // Asleep again, then pushed by code: it moves at once.
        s.Steps(400);
        Assert.True(crb.IsSleeping);
        // Measured along z because the pusher moved along x, so a change here comes from the
        // force.
        float before = crate.Transform.Position.Z;
        crb.AddForce(new Vector3(0, 0, 40000));
        s.Steps(10);
        Assert.True(crate.Transform.Position.Z > before + 0.5f, $"crate at z = {crate.Transform.Position.Z}");
    }

    [Fact]
    public void AddForceAtPosition_PushesAndTurnsTheBody_FromTheStepAfter()
    {
        using var s = new PhysicsScene();
        var (crate, rb) = s.Crate("Crate", new Vector3(0, 50, 0), mass: 10f);
        rb.UseGravity = false;
        s.Steps(1);

        // The force acts 2 units to the side of the centre, so its torque is (2, 0, 0) × (0, 0,
        // -1000) = (0, 2000, 0), a turn about y alone. At mass 10, one 0.02 s step adds about -2
        // units/s along z.
        rb.AddForceAtPosition(new Vector3(0, 0, -1000), crate.Transform.Position + new Vector3(2, 0, 0));
        s.Steps(3);

        Assert.True(rb.Velocity.Z < -1f, $"velocity {rb.Velocity}");
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 0.1f, $"spin {rb.AngularVelocity}");
        Assert.True(crate.Transform.Position.Z < 0f);
        Assert.NotEqual(Quaternion.Identity, crate.Transform.Rotation);
    }

    [Fact]
    public void AddImpulse_ChangesVelocityAtOnceByImpulseOverMass()
    {
        using var s = new PhysicsScene();
        var (_, rb) = s.Crate("Crate", new Vector3(0, 50, 0), mass: 4f);
        rb.UseGravity = false;
        s.Steps(1);

        rb.AddImpulse(new Vector3(40, 0, 0));

        // 40 / 4 = 10, read with no step in between: unlike a force, an impulse does not wait for
        // the next step.
        Assert.Equal(10f, rb.Velocity.X, 1e-3f);
    }

    [Fact]
    public void DynamicBody_PlacedByCode_JumpsThere()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (crate, _) = s.Crate("Crate", new Vector3(0, 2, 0));
        s.Steps(100);

        // The written position must win over the simulated one. One step of gravity takes off only
        // about 0.04 units, so the crate is still above 39.
        crate.Transform.Position = new Vector3(50, 40, 0);
        s.Steps(1);

        Assert.Equal(50f, crate.Transform.Position.X, 0.01f);
        Assert.True(crate.Transform.Position.Y > 39f);
    }

    [Fact]
    public void ChildColliders_OfARigidbody_AreItsShape_AndStayStaticWhenItGoes()
    {
        using var s = new PhysicsScene();
        var root = s.Add("Enemy", new Vector3(0, 0, -50));
        var head = s.Add("Head", new Vector3(0, 16, 0), parent: root.Transform);
        var ball = head.AddComponent<SphereCollider>();
        ball.Radius = 2;
        // Added after the child's collider, so the new body must take over a shape that is already
        // there. The hit then names both, and the world holds one body and not two.
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;

        Assert.True(Physics.Raycast(new Vector3(0, 16, 0), -Vector3.UnitZ, 1500, -1, out var hit));
        Assert.Same(ball, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Equal(1, s.World.BodyCount);

        // The collider outlives the Rigidbody: the ray still hits the ball but reports no body,
        // and the remaining count of 1 is the static collider.
        Objects.Destroy(rb);
        s.Steps(1);

        Assert.True(Physics.Raycast(new Vector3(0, 16, 0), -Vector3.UnitZ, 1500, -1, out hit));
        Assert.Same(ball, hit.Collider);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(1, s.World.BodyCount);
    }
}
