/*
 * Sweeps a ball along a line and checks where it stops, then pushes crates to check frozen
 * rotation and friction. The sweep tests query straight after placing their boxes, while the crate
 * tests first run some steps on the ground so the crates settle before they are pushed. The crate
 * tests compare two crates 40 units apart, one with the setting and one as the reference, so they
 * cannot touch at the start.
 */
using System.Numerics;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Engine.Tests.Physics;

using Physics = Tarnwick.Engine.Physics.Physics;

/// <summary>A ball swept through the world (a camera keeping clear of walls), bodies kept upright, and friction.</summary>
public sealed class SweepAndUprightTests
{
    [Fact]
    public void SphereCast_StopsWhereTheBallFirstTouches_NotWhereItsCentreMeetsTheWall()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vector3(0, 0, -50), new Vector3(40, 40, 10)); // front face at z = -45

        Assert.True(Physics.SphereCast(Vector3.Zero, 2f, -Vector3.UnitZ, 100, -1, out var hit));

        Assert.Same(wall, hit.Collider);
        // The distance is how far the ball's centre travels: 45 to the face less the radius of 2.
        Assert.Equal(43f, hit.Distance, 0.05f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, hit.Normal) < 0.01f, $"normal {hit.Normal}");
        // The point lies on the wall's surface, not at the ball's centre.
        Assert.Equal(-45f, hit.Point.Z, 0.05f);
    }

    [Theory]
    [InlineData(-1, "Near")]
    [InlineData(1 << 5, "Far")]
    [InlineData(1 << 7, null)]
    public void SphereCast_LayerMask_SkipsLayersOutsideIt(int mask, string? expected)
    {
        using var s = new PhysicsScene();
        s.Box("Near", new Vector3(0, 0, -50), new Vector3(10), layer: 3);
        s.Box("Far", new Vector3(0, 0, -100), new Vector3(10), layer: 5);

        // The mask works as for rays: bit 5 admits layer 5 only, so the ball passes through the
        // near box on layer 3.
        bool ok = Physics.SphereCast(Vector3.Zero, 1f, -Vector3.UnitZ, 200, mask, out var hit);

        Assert.Equal(expected, ok ? hit.GameObject.Name : null);
    }

    [Fact]
    public void SphereCast_StartingInsideAShape_LooksPastIt_AndPassesThroughTriggers()
    {
        using var s = new PhysicsScene();
        // The box reaches 3 units each way, so the ball of radius 1 starts wholly inside it.
        s.Box("Around", Vector3.Zero, new Vector3(6));
        s.Box("Zone", new Vector3(0, 0, -20), new Vector3(10)).IsTrigger = true;
        s.Box("Wall", new Vector3(0, 0, -60), new Vector3(10));

        Assert.True(Physics.SphereCast(Vector3.Zero, 1f, -Vector3.UnitZ, 200, -1, out var hit));

        Assert.Equal("Wall", hit.GameObject.Name);
        // The wall's face is at z = -55 and the ball would touch it after 54, so 40 ends too
        // early.
        Assert.False(Physics.SphereCast(Vector3.Zero, 1f, -Vector3.UnitZ, 40, -1, out _)); // short of the wall
    }

    [Theory]
    [InlineData(0f, 1f, 10f)]
    [InlineData(1f, -1f, 10f)]
    [InlineData(1f, 1f, float.NaN)]
    [InlineData(1f, 1f, -1f)]
    public void SphereCast_BadArguments_ThrowNamingThem(float dz, float radius, float length)
    {
        using var s = new PhysicsScene();
        // The rows give a zero direction, a negative radius, a NaN length and a negative length.
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException.
        Assert.ThrowsAny<ArgumentException>(() => Physics.SphereCast(Vector3.Zero, radius, new Vector3(0, 0, -dz), length, -1, out _));
    }

    [Fact]
    public void FreezeRotation_KeepsABodyUpright_WhenItIsPushedOffCentre()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (free, freeBody) = s.Crate("Free", new Vector3(-20, 2, 0));
        var (upright, uprightBody) = s.Crate("Upright", new Vector3(20, 2, 0));
        uprightBody.FreezeRotation = true;
        s.Steps(5);

        // Pushing 2 above the centre gives the crate a turning force as well as a forward one.
        freeBody.AddImpulseAtPosition(new Vector3(0, 0, 300), free.Transform.Position + new Vector3(0, 2, 0));
        uprightBody.AddImpulseAtPosition(new Vector3(0, 0, 300), upright.Transform.Position + new Vector3(0, 2, 0));
        s.Steps(20);

        // The dot product is the cosine of half the angle turned, so 0.999 asks for a turn of more
        // than about 5 degrees.
        Assert.True(Quaternion.Dot(free.Transform.Rotation, Quaternion.Identity) < 0.999f, "the free crate did not turn");
        // The absolute value is needed because q and -q are the same rotation; 0.99999 allows
        // about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(upright.Transform.Rotation, Quaternion.Identity)) > 0.99999f, $"the upright crate turned: {upright.Transform.Rotation}");
        // Shows that the push did arrive, since a crate that ignored it would also have stayed
        // upright.
        Assert.True(upright.Transform.Position.Z > 1f, "it did not move either");
    }

    [Fact]
    public void Friction_ZeroSlidesFarther_AndBadValuesAreRefused()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (grippy, grippyBody) = s.Crate("Grippy", new Vector3(-20, 2, 0));
        var (slick, slickBody) = s.Crate("Slick", new Vector3(20, 2, 0));
        grippyBody.Friction = 1f;
        slickBody.Friction = 0f;
        s.Steps(10);
        grippyBody.Velocity = new Vector3(0, 0, -40);
        slickBody.Velocity = new Vector3(0, 0, -40);
        s.Steps(30);

        // Both slide towards negative z, so farther means a smaller z; the slick crate must lead
        // by more than 5.
        Assert.True(slick.Transform.Position.Z < grippy.Transform.Position.Z - 5f, $"slick {slick.Transform.Position.Z}, grippy {grippy.Transform.Position.Z}");
        Assert.Throws<ArgumentOutOfRangeException>(() => slickBody.Friction = -0.1f);
        // NaN needs its own case, because a plain check for less than zero is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => slickBody.Friction = float.NaN);
        // A new body outside the scene still starts with the default, whatever was set on the
        // others.
        Assert.Equal(Rigidbody.DefaultFriction, new GameObject("x").AddComponent<Rigidbody>().Friction);
    }
}
