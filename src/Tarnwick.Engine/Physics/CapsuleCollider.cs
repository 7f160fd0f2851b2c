/*
 * Keeps a capsule's radius and whole height, and derives its bounds, world shape and trigger
 * overlap test from one scaled radius and straight length, so all three agree on the dimensions.
 * Changing either setting asks the world for a rebuild.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tarnwick.Engine.Physics;

/// <summary>
/// A capsule along the local Y axis: <see cref="Height"/> is the whole length, caps included. The radius
/// scales with the larger of the X and Z scales, the height with the Y scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            RequireSize(value, nameof(value));
            if (_radius != value)
            {
                _radius = value;
                Invalidate();
            }
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            RequireSize(value, nameof(value));
            if (_height != value)
            {
                _height = value;
                Invalidate();
            }
        }
    }

    /// <summary>
    /// Length is the straight part between the caps. Radius 0.5 and height 2 give (0.5, 1) at scale
    /// 1; at scale (2, 1, 1) the radius becomes 1 and the caps use up the height, leaving 0.
    /// </summary>
    internal (float Radius, float Length) Scaled(Vector3 scale)
    {
        float r = MathF.Max(_radius * MathF.Max(scale.X, scale.Z), MinSize);
        float h = _height * scale.Y;
        return (r, MathF.Max(h - (2 * r), 0f));
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale)
    {
        var (r, len) = Scaled(scale);
        // When the height is less than two radii, the Y half size is still the radius.
        return new Vector3(r, r + (len * 0.5f), r);
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion turn, List<RigidBodyShape> into)
    {
        var (r, len) = Scaled(scale);
        // With no straight part left, the shape is a plain sphere.
        RigidBodyShape shape = len > 0 ? new TaggedCapsuleShape(this, r, len) : new TaggedSphereShape(this, r);
        into.Add(Place(shape, this, offset, turn));
    }

    internal override bool Overlaps(in JVector position, in JQuaternion orientation, Vector3 scale, RigidBodyShape other, in JQuaternion otherOrientation, in JVector otherPosition)
    {
        var (r, len) = Scaled(scale);
        // CreateCapsule takes half the straight length, unlike the tagged shape above.
        var capsule = SupportPrimitives.CreateCapsule(r, len * 0.5f);
        return NarrowPhase.Overlap(capsule, other, orientation, otherOrientation, position, otherPosition);
    }
}
