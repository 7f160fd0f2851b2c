/*
 * Casts rays, segments and a sphere through small scenes and checks which collider is reported,
 * how far away and with what normal. Each test builds its own PhysicsScene, mostly with targets
 * along negative z, queries from the origin and disposes the scene at the end. Several tests query
 * without running a step first, so a query has to see colliders just added, moved or switched by
 * itself. The Physics alias is needed because the bare name would otherwise resolve to the
 * enclosing test namespace.
 */
using System.Numerics;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Engine.Tests.Physics;

using Physics = Tarnwick.Engine.Physics.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Absolute slack, in world units, for distances, points and unit normals alike.
    /// </summary>
    private const float Tol = 1e-3f;

    [Fact]
    public void Raycast_TwoBoxesAhead_HitsNearestWithPointNormalDistanceAndBody()
    {
        using var s = new PhysicsScene();
        // Added before the nearer box, so returning the first collider added would give the wrong
        // answer.
        var far = s.Box("Far", new Vector3(0, 0, -100), new Vector3(10));
        var near = s.Box("Near", new Vector3(0, 0, -50), new Vector3(10));
        var rb = near.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = true;

        // A mask of -1 has all bits set and so admits all layers.
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 1500, -1, out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Same(near.GameObject, hit.GameObject);
        Assert.Same(near.Transform, hit.Transform);
        Assert.Same(rb, hit.Rigidbody);
        // The near box is 10 deep and centred at z = -50, so its front face is at -45.
        Assert.Equal(45f, hit.Distance, Tol);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -45), hit.Point) < Tol);
        // The normal points back towards the ray's origin, against its direction.
        Assert.True(Vector3.Distance(Vector3.UnitZ, hit.Normal) < Tol);
        _ = far;
    }

    [Theory]
    [InlineData(-1, "Near")]
    [InlineData(1 << 3, "Near")]
    [InlineData(1 << 5, "Far")]
    [InlineData((1 << 3) | (1 << 5), "Near")]
    [InlineData(1 << 7, null)]
    [InlineData(0, null)]
    public void Raycast_LayerMask_SkipsLayersOutsideIt(int mask, string? expected)
    {
        // Bit n of the mask admits layer n. With 1 << 5 the ray passes through the near box on
        // layer 3 and reports the far one; with both bits set the nearest wins again, and 0 admits
        // nothing.
        using var s = new PhysicsScene();
        s.Box("Near", new Vector3(0, 0, -50), new Vector3(10), layer: 3);
        s.Box("Far", new Vector3(0, 0, -100), new Vector3(10), layer: 5);

        bool ok = Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 1500, mask, out var hit);

        Assert.Equal(expected != null, ok);
        // The hit is read only after a success, since a miss has no object to name.
        Assert.Equal(expected, ok ? hit.GameObject.Name : null);
    }

    [Fact]
    public void Raycast_ThroughTrigger_HitsWhatLiesBehind()
    {
        using var s = new PhysicsScene();
        // The trigger spans z = -15 to -25, squarely in the ray's way, yet only the wall's face at
        // -55 may be reported.
        s.Box("Zone", new Vector3(0, 0, -20), new Vector3(10)).IsTrigger = true;
        s.Box("Wall", new Vector3(0, 0, -60), new Vector3(10));

        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 1500, -1, out var hit));
        Assert.Equal("Wall", hit.GameObject.Name);
        Assert.Equal(55f, hit.Distance, Tol);
    }

    [Fact]
    public void Raycast_StartingInsideAShape_PassesOutOfItToTheNext()
    {
        using var s = new PhysicsScene();
        // The capsule surrounds the origin, so the ray starts inside it, as a shot fired from
        // within a character's own collider does.
        var shooter = s.Add("Shooter", Vector3.Zero).AddComponent<CapsuleCollider>();
        shooter.Height = 18;
        shooter.Radius = 3;
        var sphere = s.Add("Target", new Vector3(0, 0, -40)).AddComponent<SphereCollider>();
        sphere.Radius = 5;

        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 1500, -1, out var hit));
        Assert.Same(sphere, hit.Collider);
        // 40 to the sphere's centre less its radius of 5.
        Assert.Equal(35f, hit.Distance, 1e-2f);

        // Nothing but the shooter lies this way, so a miss shows that the inner side of the
        // surrounding shape is not reported either.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 1500, -1, out _));
    }

    [Theory]
    [InlineData(-30f, false)]
    [InlineData(-44.9f, false)]
    [InlineData(-45.1f, true)]
    [InlineData(-200f, true)]
    public void Linecast_EndingShortOfTheTarget_Misses(float endZ, bool expected)
    {
        using var s = new PhysicsScene();
        s.Box("Target", new Vector3(0, 0, -50), new Vector3(10));

        // The second argument is an end point, not a direction. The face is at z = -45, so ending
        // at -44.9 stops 0.1 short and -45.1 reaches 0.1 inside.
        bool ok = Physics.Linecast(Vector3.Zero, new Vector3(0, 0, endZ), -1, out var hit);

        Assert.Equal(expected, ok);
        if (ok)
        {
            Assert.Equal(45f, hit.Distance, Tol);
        }
    }

    [Fact]
    public void Raycast_LongerThanMaxDistance_Misses()
    {
        using var s = new PhysicsScene();
        s.Box("Target", new Vector3(0, 0, -50), new Vector3(10));
        // One unit short of the face at 45.
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 44f, -1, out _));
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, float.PositiveInfinity, -1, out _));
        // The direction is 7 long, but limit and distance stay in world units: were they counted
        // in multiples of the direction, the hit would read about 6.4 instead of 45.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, -7), 46f, -1, out var hit));
        Assert.Equal(45f, hit.Distance, Tol);
    }

    [Fact]
    public void Raycast_ColliderMovedByCode_IsHitAtItsNewPlaceAtOnce()
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", new Vector3(0, 0, -50), new Vector3(10));
        // The step puts the box into the world at its old place, so the query below has a stale
        // pose to get wrong.
        s.Steps(1);

        box.Transform.Position = new Vector3(100, 0, -50);

        // No step runs between the move and this ray, so the query itself must bring the
        // collider's pose up to date.
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 1500, -1, out _));
        Assert.True(Physics.Raycast(new Vector3(100, 0, 0), -Vector3.UnitZ, 1500, -1, out var hit));
        Assert.Same(box, hit.Collider);

        // Turned and grown by its object: the face now lies 10 units out.
        box.Transform.LocalScale = new Vector3(2);
        // A quarter turn of a cube brings another face to the same depth, so only the scale
        // changes the distance: 50 - 10 = 40.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.True(Physics.Raycast(new Vector3(100, 0, 0), -Vector3.UnitZ, 1500, -1, out hit));
        Assert.Equal(40f, hit.Distance, Tol);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("kinematic")]
    public void Raycast_ColliderThatKeepsWalking_IsHitWhereItIsEachFrame_AndNotWhereItWas(string body)
    {
        // Small steps stay inside the loose box the tree keeps for a moving collider; every eighth step
        // is a long one that leaves it. Rays across the path find the walker only at its current place.
        using var s = new PhysicsScene();
        for (int k = 0; k < 6; k++)
        {
            // The posts stand at z = 60 while the rays run towards negative z, so they can never
            // be hit.
            s.Box($"Post{k}", new Vector3(-60 + (40 * k), 0, 60), new Vector3(2)); // scenery, so the tree has branches
        }

        var walker = s.Add("Walker", new Vector3(0, 0, -50));
        walker.AddComponent<SphereCollider>().Radius = 1;
        if (body == "kinematic")
        {
            var rb = walker.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }

        s.Steps(1);
        float x = 0;
        for (int i = 1; i <= 24; i++)
        {
            float before = x;
            x += i % 8 == 0 ? 40f : 0.7f;
            walker.Transform.Position = new Vector3(x, 0, -50);
            // Odd frames query straight after the move and even ones after a step, so both ways of
            // updating the pose are covered.
            if (i % 2 == 0)
            {
                s.Steps(1); // the step's own sync, then a query in the next frame
            }

            Assert.True(Physics.Raycast(new Vector3(x, 0, 0), -Vector3.UnitZ, 1500, -1, out var hit), $"step {i}: missed at x = {x}");
            // 50 to the centre less the radius of 1.
            Assert.Equal(49f, hit.Distance, Tol);
            // After a short step this ray runs 0.7 + 1.5 = 2.2 behind the centre, outside the ball
            // of radius 1; a hit would mean an outdated pose.
            Assert.False(Physics.Raycast(new Vector3(before - 1.5f, 0, 0), -Vector3.UnitZ, 1500, -1, out _), $"step {i}: hit behind it");
        }
    }

    [Fact]
    public void Raycast_ChildColliderOfMovedParent_FollowsTheParent()
    {
        using var s = new PhysicsScene();
        var root = s.Add("Root", new Vector3(0, 0, -50));
        // The position is local, so the child starts at (0, 10, -50) and its 4-deep box has its
        // face at z = -48.
        var child = s.Add("Child", new Vector3(0, 10, 0), parent: root.Transform);
        child.AddComponent<BoxCollider>().Size = new Vector3(4);

        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitZ, 1500, -1, out var hit));
        Assert.Equal(48f, hit.Distance, Tol);

        // Only the parent is written to; the child's local offset stays, and its face must move to
        // z = -78.
        root.Transform.Position = new Vector3(0, 0, -80);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitZ, 1500, -1, out hit));
        Assert.Equal(78f, hit.Distance, Tol);
    }

    [Fact]
    public void Raycast_RemovedObjects_AreNotHit_AndComeBackWhenSwitchedOn()
    {
        using var s = new PhysicsScene();
        var a = s.Box("A", new Vector3(0, 0, -20), new Vector3(4));
        var b = s.Box("B", new Vector3(0, 0, -40), new Vector3(4));
        var c = s.Box("C", new Vector3(0, 0, -60), new Vector3(4));
        s.Steps(1);

        // Switching off an object or a collider counts at once, without a step.
        a.GameObject.SetActive(false);
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 1500, -1, out var hit));
        Assert.Same(b, hit.Collider);

        b.Enabled = false;
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 1500, -1, out hit));
        Assert.Same(c, hit.Collider);

        Objects.Destroy(c.GameObject);
        // A destroy is carried out at the end of the frame, so one must pass before the ray can
        // find nothing.
        s.Steps(1);
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 1500, -1, out _));

        a.GameObject.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 1500, -1, out hit));
        Assert.Same(a, hit.Collider);
        // Only a is left in the world: c is destroyed and b disabled.
        Assert.Equal(1, s.World.BodyCount); // b's collider is still switched off
    }

    [Fact]
    public void Raycast_GroundPlaneMesh_IsHitFromAboveOnly()
    {
        using var s = new PhysicsScene();
        var plane = s.Add("Floor", Vector3.Zero).AddComponent<MeshCollider>();
        plane.Primitive = MeshPrimitive.Plane;
        plane.Transform.LocalScale = new Vector3(10, 1, 10);

        Assert.True(Physics.Raycast(new Vector3(3, 20, 7), -Vector3.UnitY, 1500, -1, out var hit));
        Assert.Equal(20f, hit.Distance, Tol);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < Tol);
        // The same spot from below misses, so the mesh is one-sided to rays.
        Assert.False(Physics.Raycast(new Vector3(3, -20, 7), Vector3.UnitY, 1500, -1, out _));
        // x = 60 lies past the edge of the scaled plane.
        Assert.False(Physics.Raycast(new Vector3(60, 20, 7), -Vector3.UnitY, 1500, -1, out _));
    }

    [Fact]
    public void OverlapSphere_FindsEachSolidColliderInReachOnce()
    {
        using var s = new PhysicsScene();
        s.Box("Near", new Vector3(8, 0, 0), new Vector3(4));
        s.Box("Masked", new Vector3(-8, 0, 0), new Vector3(4), layer: 2);
        s.Box("Far", new Vector3(30, 0, 0), new Vector3(4));
        s.Box("Zone", new Vector3(0, 8, 0), new Vector3(4)).IsTrigger = true;
        var floor = s.Add("Floor", new Vector3(0, -2, 0)).AddComponent<MeshCollider>();
        floor.Primitive = MeshPrimitive.Plane;

        // The radius of 7 reaches Near, whose side is at x = 6, and the floor 2 below. Masked and
        // Zone are just as close as Near but drop out by layer and as a trigger; Far begins at x =
        // 28.
        var found = new List<Collider>();
        int n = Physics.OverlapSphere(Vector3.Zero, 7, ~(1 << 2), found);

        // A count of two also means that the mesh floor is reported once, not once for each
        // triangle touched.
        Assert.Equal(2, n);
        // Sorted by name, so the test does not depend on the order of the results.
        Assert.Equal(new[] { "Floor", "Near" }, found.Select(c => c.Name).OrderBy(x => x, StringComparer.Ordinal));
    }
}
