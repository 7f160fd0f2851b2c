using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tarnwick.Engine.Physics;

/// <summary>A Jitter shape that knows the collider it was built for (Jitter shapes carry no tag of their own).</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>
    /// Room added around the shape's box while it is being put back into the tree: a collider that keeps
    /// moving gets a loose box there, so it is re-inserted only when it walks out of it (0: a tight box).
    /// </summary>
    float Slack { get; set; }
}

internal static class ShapeSlack
{
    public static void Widen(ref JBoundingBox box, float slack)
    {
        if (slack > 0)
        {
            var room = new JVector(slack);
            box.Min -= room;
            box.Max += room;
        }
    }
}

internal sealed class TaggedBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;

    public float Slack { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        ShapeSlack.Widen(ref box, Slack);
    }
}

internal sealed class TaggedSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;

    public float Slack { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        ShapeSlack.Widen(ref box, Slack);
    }
}

internal sealed class TaggedCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;

    public float Slack { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        ShapeSlack.Widen(ref box, Slack);
    }
}

internal sealed class TaggedTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;

    public float Slack { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        ShapeSlack.Widen(ref box, Slack);
    }
}

internal sealed class TaggedTransformedShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix turn)
    : TransformedShape(shape, translation, turn), IColliderShape
{
    public Collider Collider { get; } = collider;

    public float Slack { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        ShapeSlack.Widen(ref box, Slack);
    }
}
