using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tarnwick.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Cached once: a capturing lambda would allocate on every ray.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    /// <summary>
    /// Set by Cast just before each ray and read by RayPreFilter: the delegate is cached, so it
    /// cannot capture the mask of a single call.
    /// </summary>
    private uint _rayMask;

    /// <summary>Queries (rays, lines, overlaps) asked of this world since it was made: what a shot costs is counted with it.</summary>
    public long QueryCount { get; private set; }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        RequireFinite(origin, nameof(origin));
        RequireFinite(direction, nameof(direction));
        // Written as a negated test so that NaN would fail too. A direction so short that its
        // squared length underflows to 0 is refused as well.
        if (!(direction.LengthSquared() > 0))
        {
            throw new ArgumentException("the direction of a ray cannot be zero", nameof(direction));
        }

        if (!(maxDistance >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "the length of a ray must be 0 or more");
        }

        QueryCount++;
        // An infinite length is accepted and becomes the largest finite float.
        return Cast(origin, Vector3.Normalize(direction), MathF.Min(maxDistance, float.MaxValue), layerMask, out hit);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask, out RaycastHit hit)
    {
        RequireFinite(start, nameof(start));
        RequireFinite(end, nameof(end));
        var d = end - start;
        float length = d.Length();
        // Equal ends give no direction to divide out, so the answer is no hit, without an
        // exception and without counting a query.
        if (!(length > 0))
        {
            hit = default;
            return false;
        }

        QueryCount++;
        return Cast(start, d / length, length, layerMask, out hit);
    }

    /// <summary>
    /// Sweeps a ball of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// and reports the first solid collider it would touch (a follow camera pulling in before a wall). Shapes the
    /// ball already overlaps where it starts are looked past, as a ray looks past the shape it starts in; the
    /// hit's distance is how far the ball's centre can travel.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        RequireFinite(origin, nameof(origin));
        RequireFinite(direction, nameof(direction));
        if (!(radius > 0) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "the radius of a sphere cast must be a finite number above 0");
        }

        if (!(direction.LengthSquared() > 0))
        {
            throw new ArgumentException("the direction of a sphere cast cannot be zero", nameof(direction));
        }

        if (!(maxDistance >= 0) || !float.IsFinite(maxDistance))
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "the length of a sphere cast must be a finite number of 0 or more");
        }

        QueryCount++;
        Sync(0f);
        _rayMask = (uint)layerMask;
        var unit = Vector3.Normalize(direction);
        JVector o = origin;
        JVector d = unit;
        bool ok = _world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda);
        if (ok && proxy is IColliderShape tagged)
        {
            // Jitter's normal points from the hit shape toward the ball's path; keep it unit length.
            Vector3 n = normal;
            float len = n.Length();
            n = len > 0 ? n / len : -unit;
            if (Vector3.Dot(n, unit) > 0)
            {
                n = -n;
            }

            hit = new RaycastHit(tagged.Collider, pointB, n, lambda);
            return true;
        }

        hit = default;
        return false;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the solid colliders in the layers of
    /// <paramref name="layerMask"/> that overlap a ball, each once; triggers are left out. Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        RequireFinite(center, nameof(center));
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "the radius must be a finite number of 0 or more");
        }

        QueryCount++;
        results.Clear();
        Sync(0f);
        var r = new Vector3(radius);
        var box = new JBoundingBox(center - r, center + r);
        // A radius of 0 is allowed: the tested ball then has the smallest collider size, since the
        // narrow phase gets a real shape.
        var ball = SupportPrimitives.CreateSphere(MathF.Max(radius, Collider.MinSize));
        JQuaternion identity = JQuaternion.Identity;
        JVector c = center;
        uint mask = (uint)layerMask;
        _candidates.Clear();
        // Triggers need no test here: Attach lists them without giving them shapes in the tree.
        _world.DynamicTree.Query(_candidates, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape tagged || _candidates[i] is not RigidBodyShape shape || shape.RigidBody is not { } body)
            {
                continue;
            }

            var other = tagged.Collider;
            // Mask 5 has bits 0 and 2 set: layer 2 gives 5 >> 2 = 1 and passes, layer 1 gives 5 >>
            // 1 = 2, whose low bit is 0, and is skipped. A collider with several shapes comes up
            // once per shape, hence the search in the results.
            if (((mask >> other.GameObject.Layer) & 1) == 0 || results.Contains(other))
            {
                continue;
            }

            JQuaternion bo = body.Orientation;
            JVector bp = body.Position;
            if (NarrowPhase.Overlap(ball, shape, identity, bo, c, bp))
            {
                results.Add(other);
            }
        }

        _candidates.Clear();
        return results.Count;
    }

    /// <summary>
    /// The direction must have length 1: only then is lambda a distance in world units, as
    /// RaycastHit.Distance promises.
    /// </summary>
    private bool Cast(Vector3 origin, Vector3 unitDirection, float maxDistance, int layerMask, out RaycastHit hit)
    {
        Sync(0f);
        _rayMask = (uint)layerMask;
        bool ok = _world.DynamicTree.RayCast(origin, unitDirection, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda);
        if (ok && proxy is IColliderShape tagged)
        {
            Vector3 n = normal;
            float len = n.Length();
            hit = new RaycastHit(tagged.Collider, origin + (unitDirection * lambda), len > 0 ? n / len : n, lambda);
            return true;
        }

        hit = default;
        return false;
    }

    private bool SweepPreFilter(IDynamicTreeProxy proxy) => RayPreFilter(proxy);

    // A ball that starts touching a shape reports it at 0: look past that shape, as a ray does.
    private static bool SweepPostFilter(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape tagged && ((_rayMask >> tagged.Collider.GameObject.Layer) & 1) != 0;

    // A ray that starts inside a shape "hits" it at distance 0 with no normal: look past that shape.
    private bool RayPostFilter(DynamicTree.RayCastResult result) =>
        result.Normal.LengthSquared() > 1e-12f;

    private static void RequireFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentOutOfRangeException(name, v, "must be a finite vector");
        }
    }
}
