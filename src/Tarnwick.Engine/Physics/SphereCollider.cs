/*
 * Gives physics a ball whose bounds, body shape and overlap test all take their size from
 * ScaledRadius, so the three agree for the same scale.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tarnwick.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/>, scaled by the largest of the object's scales.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            RequireSize(value, nameof(value));
            // Setting the radius it already has skips Invalidate.
            if (_radius != value)
            {
                _radius = value;
                Invalidate();
            }
        }
    }

    /// <summary>
    /// A radius of 0.5 under scale (1, 3, 2) gives 0.5 * 3 = 1.5; MinSize is the floor when the
    /// scale shrinks it further.
    /// </summary>
    internal float ScaledRadius(Vector3 scale) => MathF.Max(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinSize);

    internal override Vector3 LocalHalfExtents(Vector3 scale)
    {
        // The ball is round whatever the turn: report it axis-aligned after the turn too.
        float r = ScaledRadius(scale);
        return new Vector3(r);
    }

    /// <summary>
    /// The turn is dropped because it cannot change a ball; the offset still places it.
    /// </summary>
    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion turn, List<RigidBodyShape> into) =>
        into.Add(Place(new TaggedSphereShape(this, ScaledRadius(scale)), this, offset, Quaternion.Identity));

    internal override bool Overlaps(in JVector position, in JQuaternion orientation, Vector3 scale, RigidBodyShape other, in JQuaternion otherOrientation, in JVector otherPosition)
    {
        var ball = SupportPrimitives.CreateSphere(ScaledRadius(scale));
        // Overlap takes both orientations before both positions, unlike this method's own
        // parameter order.
        return NarrowPhase.Overlap(ball, other, orientation, otherOrientation, position, otherPosition);
    }
}
