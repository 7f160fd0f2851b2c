/*
 * Lets colliders come to rest in a scene, then moves something by code and checks that rays and
 * trigger events follow. One test moves only the parent of a collider, the other walks a collider
 * without a Rigidbody into and out of a trigger that never moves.
 */
using System.Numerics;
using Tarnwick.Engine.Physics;
namespace Tarnwick.Engine.Tests.Physics.Regression;

using Physics = Tarnwick.Engine.Physics.Physics;

/// <summary>
/// Poses that did not change are not worked out again; these make sure a change anywhere up the chain
/// (a parent moved by code, a route point's character walking in) is still seen.
/// </summary>
public sealed class StillPairTests
{
    [Fact]
    public void StaticChildCollider_FollowsItsParentMovedByCode()
    {
        using var s = new PhysicsScene();
        var holder = s.Add("Holder", new Vector3(0, 0, -50));
        var box = s.Add("Box", Vector3.Zero, parent: holder.Transform).AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        // Steps with nothing moving come first, so the move below has to wake a pose that was
        // already still.
        s.Steps(2);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), -Vector3.UnitZ, 200, -1, out var first));
        // The integer 2 means decimal places here, not a tolerance of 2 units. The face is at -50
        // + 2 = -48.
        Assert.Equal(48f, first.Distance, 2);

        // The box's own local position stays zero; only its parent changes.
        holder.Transform.LocalPosition = new Vector3(0, 0, -120);
        s.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), -Vector3.UnitZ, 200, -1, out var moved));
        Assert.Equal(118f, moved.Distance, 2);
    }

    [Fact]
    public void StillTrigger_AndAStaticColliderWalkedIntoIt_EnterStayThenExit()
    {
        using var s = new PhysicsScene();
        var point = s.Add("Point", new Vector3(0, 0, 0));
        var volume = point.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 3;
        var log = point.AddComponent<TriggerLog>();
        var walker = s.Add("Walker", new Vector3(20, 0, 0));
        walker.AddComponent<SphereCollider>().Radius = 1;
        s.Steps(3);
        Assert.Empty(log.Lines);

        // The shapes touch within 3 + 1 = 4 units, so 1 is inside and 20 well outside.
        walker.Transform.LocalPosition = new Vector3(1, 0, 0);
        s.Steps(3);
        // Three steps give one enter and two stays: the entering step raises no stay of its own.
        Assert.Equal(new[] { "Point:Enter:Walker", "Point:Stay:Walker", "Point:Stay:Walker" }, log.Lines);

        walker.Transform.LocalPosition = new Vector3(20, 0, 0);
        s.Steps(1);
        Assert.Equal("Point:Exit:Walker", log.Lines[^1]);
    }
}
