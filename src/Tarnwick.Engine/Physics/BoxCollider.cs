/*
 * Keeps a box's full size and turns it into a tagged Jitter shape for the world or a temporary
 * support shape for trigger overlap tests; a changed size goes through Invalidate so the shapes
 * get rebuilt.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tarnwick.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full lengths along the local axes) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            RequireFinite(value, nameof(value));
            RequireSize(value.X, nameof(value));
            RequireSize(value.Y, nameof(value));
            RequireSize(value.Z, nameof(value));
            if (_size != value)
            {
                _size = value;
                Invalidate();
            }
        }
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale) => _size * scale * 0.5f;

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion turn, List<RigidBodyShape> into)
    {
        // The setter accepts 0, so each scaled side is raised to MinSize: size (2, 0, 2) at scale
        // 1 builds a box 0.0001 thick.
        var size = Vector3.Max(_size * scale, new Vector3(MinSize));
        into.Add(Place(new TaggedBoxShape(this, size), this, offset, turn));
    }

    internal override bool Overlaps(in JVector position, in JQuaternion orientation, Vector3 scale, RigidBodyShape other, in JQuaternion otherOrientation, in JVector otherPosition)
    {
        // CreateBox takes half lengths, hence the 0.5.
        var box = SupportPrimitives.CreateBox(Vector3.Max(_size * scale * 0.5f, new Vector3(MinSize)));
        return NarrowPhase.Overlap(box, other, orientation, otherOrientation, position, otherPosition);
    }
}
