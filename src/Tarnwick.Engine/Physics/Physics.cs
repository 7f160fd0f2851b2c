using System.Numerics;

namespace Tarnwick.Engine.Physics;

/// <summary>What a ray hit.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Where the ray met the surface, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface's outward direction there (unit length).</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary>The rigidbody the hit collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}

/// <summary>
/// Ray casts and overlap tests against the current engine's physics world. A layer mask has bit n set to
/// include objects of layer n (-1: every layer). Triggers are never hit by rays, and a ray that starts inside
/// a shape passes out of it without hitting it.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, AllLayers, out hit);

    /// <summary>A ray from <paramref name="start"/> that ends at <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask, out RaycastHit hit) =>
        PhysicsWorld.Current.Linecast(start, end, layerMask, out hit);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit) =>
        PhysicsWorld.Current.Linecast(start, end, AllLayers, out hit);

    /// <summary>A ball swept along a direction: the first solid collider it would touch (see <see cref="PhysicsWorld.SphereCast"/>).</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        PhysicsWorld.Current.SphereCast(origin, radius, direction, maxDistance, layerMask, out hit);

    /// <summary>The solid colliders overlapping a ball (a blast), into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results) =>
        PhysicsWorld.Current.OverlapSphere(center, radius, layerMask, results);

    /// <summary>Brings the physics world up to date with objects moved by code (queries and steps do this themselves).</summary>
    public static void SyncTransforms() => PhysicsWorld.Current.SyncTransforms();

    /// <summary>The mask for the given layers.</summary>
    public static int LayerMask(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (var l in layers)
        {
            if ((uint)l > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), l, "a layer is a number from 0 to 31");
            }

            mask |= 1 << l;
        }

        return mask;
    }
}
