/*
 * Checks what transforms and objects derive from the hierarchy: world poses, change stamps,
 * ActiveInHierarchy and the local scale picked on parenting. Chain builds a three-level tree, and
 * AssertWorldPose recomputes a pose from local values by walking up Parent, then compares it with
 * what the Transform returns. Changes are made above a leaf that has already been read, so an
 * answer wrongly kept from the earlier read shows up as a mismatch. The objects stand alone, with
 * no host or scene.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.Behavior;

public sealed class TransformTests
{
    private static (Transform Top, Transform Mid, Transform Leaf) Chain()
    {
        var top = new GameObject("Top").Transform;
        var mid = new GameObject("Mid").Transform;
        var leaf = new GameObject("Leaf").Transform;
        // False keeps the child's local values as they are. The values set below are therefore
        // relative to the parent from the start.
        mid.SetParent(top, false);
        leaf.SetParent(mid, false);
        top.LocalPosition = new Vector3(10, 0, 0);
        mid.LocalPosition = new Vector3(0, 5, 0);
        // A quarter turn about y takes the leaf's (0, 0, -3) to (-3, 0, 0), so the leaf's world
        // position is (10, 0, 0) + (0, 5, 0) + (-3, 0, 0) = (7, 5, 0).
        mid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        leaf.LocalPosition = new Vector3(0, 0, -3);
        return (top, mid, leaf);
    }

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the leftmost matrix applies first:
    /// scale, then rotation, then translation.
    /// </summary>
    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>The world pose worked out from scratch, for comparing with what the transform keeps.</summary>
    private static void AssertWorldPose(Transform leaf)
    {
        var world = Local(leaf);
        var rotation = leaf.LocalRotation;
        for (var p = leaf.Parent; p != null; p = p.Parent)
        {
            // The parent's matrix goes on the right because row vectors meet the child's first.
            // Quaternion products apply the right operand first, so there the parent goes on the
            // left; swapping either order breaks the check.
            world *= Local(p);
            rotation = p.LocalRotation * rotation;
        }

        Near(world.Translation, leaf.Position);
        // A point off the origin also brings in rotation and scale, which the translation alone
        // would not show.
        Near(Vector3.Transform(new Vector3(1, 2, 3), world), leaf.TransformPoint(new Vector3(1, 2, 3)));
        Matrix4x4.Invert(world, out var inverse);
        Near(Vector3.Transform(new Vector3(4, 5, 6), inverse), leaf.InverseTransformPoint(new Vector3(4, 5, 6)));
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped; a value near 1 means equal orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rotation), leaf.Rotation)) > 0.99999f, "world rotation");
    }

    [Fact]
    public void WorldPose_FollowsEveryChangeAboveIt_AfterBeingReadOnce()
    {
        var (top, mid, leaf) = Chain();
        AssertWorldPose(leaf); // read once, so the next reads would find a kept answer

        top.LocalPosition = new Vector3(-4, 1, 2);
        AssertWorldPose(leaf);
        top.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        AssertWorldPose(leaf);
        top.LocalScale = new Vector3(2, 1, 3);
        AssertWorldPose(leaf);
        // With Top stretched to (2, 1, 3), this oblique turn shears the leaf's world matrix. That
        // is why the expected rotation is built from quaternions and not taken out of the matrix.
        mid.LocalEulerAngles = new Vector3(10, 20, 30);
        AssertWorldPose(leaf);

        var other = new GameObject("Other").Transform;
        other.LocalPosition = new Vector3(100, 0, 0);
        mid.SetParent(other, false);
        AssertWorldPose(leaf);

        // A world placement under a moved parent lands where it was asked to.
        leaf.Position = new Vector3(7, 8, 9);
        Near(new Vector3(7, 8, 9), leaf.Position);
        // The parent moves after the world write, so the leaf must move with it: the written
        // position has become a local one.
        other.LocalPosition = Vector3.Zero;
        AssertWorldPose(leaf);
    }

    [Theory]
    [InlineData("LocalPosition")]
    [InlineData("LocalRotation")]
    [InlineData("LocalScale")]
    public void WritingTheValueAlreadyThere_LeavesTheChangeStamp_AndANewValueMovesIt(string setter)
    {
        var (_, _, leaf) = Chain();
        float next = 1;
        // next grows on each call, even when same is true, so the writes use 2 and then 4 and a
        // changed value is never one already there.
        void Write(bool same)
        {
            next += 1;
            switch (setter)
            {
                case "LocalPosition": leaf.LocalPosition = same ? leaf.LocalPosition : new Vector3(next, 0, 0); break;
                case "LocalRotation": leaf.LocalRotation = same ? leaf.LocalRotation : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, next / 10); break;
                default: leaf.LocalScale = same ? leaf.LocalScale : new Vector3(next); break;
            }
        }

        Write(same: false);
        long before = leaf.ChangeStamp;
        Write(same: true);
        Assert.Equal(before, leaf.ChangeStamp);

        Write(same: false);
        Assert.True(leaf.ChangeStamp > before);
    }

    [Fact]
    public void ActiveInHierarchy_FollowsSwitchesAndParents_AboveIt()
    {
        var (top, mid, leaf) = Chain();
        var leafObject = leaf.GameObject;
        Assert.True(leafObject.ActiveInHierarchy);

        top.GameObject.SetActive(false);
        Assert.False(leafObject.ActiveInHierarchy);
        Assert.False(mid.GameObject.ActiveInHierarchy);

        var elsewhere = new GameObject("Elsewhere").Transform;
        // Mid leaves the inactive Top, so the leaf turns active although no switch was touched: a
        // new parent must refresh the state just as a switch does.
        mid.SetParent(elsewhere, false);
        Assert.True(leafObject.ActiveInHierarchy);

        elsewhere.GameObject.SetActiveRaw(false);
        Assert.False(leafObject.ActiveInHierarchy);

        // Elsewhere is still off here; without a parent only the leaf's own switch counts.
        leaf.SetParent(null, false);
        Assert.True(leafObject.ActiveInHierarchy);
        top.GameObject.SetActive(true);
        mid.SetParent(top, false);
        Assert.True(mid.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(30f)]
    public void ParentingUnderAStretchedParent_KeepsEachAxisItsWorldLength(float tilt)
    {
        // A flat mark tilted about x, put on a ground ten thousand units long and one unit thick: each of its
        // axes keeps its world length (it took the ground's length along the tilted axis).
        var ground = new GameObject("Ground").Transform;
        ground.LocalScale = new Vector3(10000f, 1f, 10000f);
        var mark = new GameObject("Mark").Transform;
        mark.LocalScale = new Vector3(0.9f, 0.02f, 0.9f);
        mark.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * MathF.PI / 180f);
        mark.Position = new Vector3(3, 0, 4);

        // True keeps the world pose, so the local scale must be solved along the tilted axes.
        // Untilted, x and z become 0.9 / 10000 = 0.00009 and y stays 0.02. At 90 degrees local y
        // lies along the ground's z and becomes 0.000002, while local z lies along its y and stays
        // 0.9.
        mark.SetParent(ground, true);

        // With row vectors, the first three rows are the local axes in world space, so a row's
        // length is that axis's world scale.
        var m = mark.LocalToWorldMatrix;
        Assert.Equal(0.9f, new Vector3(m.M11, m.M12, m.M13).Length(), 3);
        Assert.Equal(0.02f, new Vector3(m.M21, m.M22, m.M23).Length(), 3);
        Assert.Equal(0.9f, new Vector3(m.M31, m.M32, m.M33).Length(), 3);
        Near(new Vector3(3, 0, 4), mark.Position);
    }

    [Fact]
    public void ParentingUnderAMirroringParent_StaysMirroredInTheWorld()
    {
        var parent = new GameObject("Mirror").Transform;
        parent.LocalScale = new Vector3(-2f, 1f, 1f);
        var child = new GameObject("Child").Transform;
        child.SetParent(parent, true);
        // The child keeps its world scale of 1, since -2 × -0.5 = 1. The sign must be solved along
        // with the size: 0.5 would flip the child in the world.
        Assert.Equal(new Vector3(-0.5f, 1f, 1f), child.LocalScale);
    }
}
