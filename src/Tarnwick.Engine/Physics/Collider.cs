using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarnwick.Engine.Physics;

/// <summary>
/// Base of the shapes an object collides or triggers with. The object's tag and layer are the collider's.
/// A collider with no <see cref="Rigidbody"/> on its object or a parent is static: it follows its object
/// when code moves it. A trigger is a query volume: nothing bounces off it and rays pass through it.
/// </summary>
public abstract partial class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    // ---- run-time state, owned by the physics world ----
    internal PhysicsWorld? World;

    /// <summary>The Jitter body the shapes live in: the collider's own static body, or its rigidbody's.</summary>
    internal RigidBody? Body;

    /// <summary>The rigidbody whose body holds the shapes (null: a static body of its own).</summary>
    internal Rigidbody? Owner;

    internal List<RigidBodyShape>? Shapes;

    internal PoseWatch Watch;

    internal Vector3 BakedScale;

    internal bool Pending;

    internal bool InTriggerList;

    /// <summary>For a trigger: the transform stamp at its last measure (0: never measured).</summary>
    internal long MeasuredStamp;

    /// <summary>For a trigger: how many times solid colliders had joined or left the world at its last measure.</summary>
    internal long MeasuredMembership;

    /// <summary>For a trigger: where it stood at its last full measure (a trigger that has not moved since stands there still).</summary>
    internal TriggerPose MeasuredPose;

    /// <summary>For a trigger: the rigidbody above it at its last full measure (its own colliders are never inside it).</summary>
    internal Rigidbody? MeasuredOwnBody;

    /// <summary>For a solid collider: the trigger pass in which it was last noted as moved.</summary>
    internal long MovedInTriggerPass;

    /// <summary>When this collider last joined the world: a collider that comes back counts as moved.</summary>
    internal long JoinedStamp;

    /// <summary>
    /// A number that grows whenever the collider may have moved or changed shape in the world (its object
    /// or a parent moved, or it joined the world again): equal numbers mean it stands as it stood.
    /// </summary>
    public long PoseVersion => Math.Max(Transform.LatestStampUpChain, JoinedStamp);

    internal bool Closing;

    /// <summary>Colliders inside this trigger after the last step, in the order they came in.</summary>
    internal List<Collider>? Inside;

    internal List<Collider>? InsideNext;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Invalidate();
            }
        }
    }

    /// <summary>Offset of the shape's centre from the object's pivot, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            RequireFinite(value, nameof(value));
            if (_center != value)
            {
                _center = value;
                Invalidate();
            }
        }
    }

    /// <summary>The rigidbody on this object or the nearest parent that has one.</summary>
    public Rigidbody? AttachedRigidbody => IsAttached ? GetComponentInParent<Rigidbody>() : null;

    /// <summary>The shape's centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    /// <summary>The world-space box around the shape as the object stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            var scale = Abs(t.LossyScale);
            var half = LocalHalfExtents(scale);
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
            var ext = new Vector3(
                (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
                (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
                (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
            var c = t.TransformPoint(_center + LocalBoundsCenter());
            return new Bounds(c, ext * 2);
        }
    }

    /// <summary>Half sizes of the shape's local box at the given (positive) world scale, around its centre.</summary>
    internal abstract Vector3 LocalHalfExtents(Vector3 scale);

    /// <summary>Centre of the local box relative to <see cref="Center"/> (only meshes are off-centre).</summary>
    internal virtual Vector3 LocalBoundsCenter() => Vector3.Zero;

    /// <summary>
    /// Builds the Jitter shapes at the given world scale, placed at <paramref name="offset"/> and turned by
    /// <paramref name="turn"/> in the body's frame, each tagged with this collider.
    /// </summary>
    internal abstract void BuildShapes(Vector3 scale, Vector3 offset, Quaternion turn, List<RigidBodyShape> into);

    /// <summary>
    /// Exact overlap of this (trigger) shape, centred at <paramref name="position"/> and turned by
    /// <paramref name="orientation"/> at <paramref name="scale"/>, with a shape of a body in the world.
    /// </summary>
    internal abstract bool Overlaps(in JVector position, in JQuaternion orientation, Vector3 scale, RigidBodyShape other, in JQuaternion otherOrientation, in JVector otherPosition);

    // The physics world registers colliders itself; this also makes sure one is installed.
    protected internal override void OnEnable() => PhysicsWorld.Install(EngineContext.Current);

    /// <summary>A shape setting changed: the physics world rebuilds the shapes before its next step or query.</summary>
    protected void Invalidate() => World?.Rebuild(this);

    /// <summary>Shapes get at least this size: Jitter refuses empty ones.</summary>
    internal const float MinSize = 1e-4f;

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static RigidBodyShape Place(RigidBodyShape shape, Collider owner, Vector3 offset, Quaternion turn)
    {
        bool moved = offset.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(turn.W) < 0.999999f;
        if (!moved && !turned)
        {
            return shape;
        }

        return new TaggedTransformedShape(owner, shape, offset, JMatrix.CreateFromQuaternion(turn));
    }

    protected static void RequireFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentOutOfRangeException(name, v, "must be a finite vector");
        }
    }

    protected static void RequireSize(float v, string name)
    {
        if (!(v >= 0) || !float.IsFinite(v))
        {
            throw new ArgumentOutOfRangeException(name, v, "must be a finite number of 0 or more");
        }
    }
}
