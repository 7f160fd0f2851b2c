using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Tarnwick.Engine.Physics;

/// <summary>The shape a ragdoll limb collides with.</summary>
public enum RagdollShape
{
    Box,
    Capsule,
    Sphere,
}

/// <summary>
/// One limb of a <see cref="Ragdoll"/>: which child it is, its collision shape and mass, and the joint that
/// ties it to its parent limb. Lengths are in the limb's local space (1 unit = 10 cm), angles in degrees.
/// </summary>
public sealed class RagdollLimb
{
    /// <summary>Path of the limb's object from the ragdoll's object ("Hips/Spine"); empty: the object itself.</summary>
    public string Path { get; set; } = string.Empty;

    public RagdollShape Shape { get; set; } = RagdollShape.Box;

    /// <summary>Full size of a box.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Radius of a capsule or sphere.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Whole length of a capsule along the limb's Y axis, caps included.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>Offset of the shape from the limb's pivot.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Kilograms.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>Path of the parent limb; null or empty for the limb the others hang from.</summary>
    public string? Parent { get; set; }

    /// <summary>Where the joint sits, from the limb's pivot.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The limb's own axis, from the joint into the limb; the cone and the twist turn about it.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>How far the limb may swing away from its pose at the time of the build.</summary>
    public float Cone { get; set; } = 45f;

    /// <summary>How far it may turn about its axis, either way.</summary>
    public float Twist { get; set; } = 30f;
}

/// <summary>
/// A character's body as jointed physical limbs, made only when it is needed (a death): until
/// <see cref="Build"/> the character carries no limb bodies at all. Build gives every limb a collider and
/// a kinematic <see cref="Rigidbody"/> (so it still follows its pose), ties each to its parent limb with a
/// ball socket, a cone limit and a twist limit, keeps the limbs of one ragdoll from colliding with each
/// other, and switches off <see cref="LivingColliders"/> (the hit shapes of the living character) so they
/// do not shove the limbs. Making the bodies dynamic is the caller's step.
/// </summary>
public sealed class Ragdoll : Component
{
    private readonly List<Rigidbody> _bodies = new();

    private readonly List<Constraint> _joints = new();

    private RagdollFilter? _filter;

    public List<RagdollLimb> Limbs { get; set; } = new();

    /// <summary>Colliders of the living character that are switched off when the limbs take over.</summary>
    public List<Collider?> LivingColliders { get; set; } = new();

    private bool _built;

    public bool IsBuilt => _built;

    /// <summary>The limbs' bodies, in the order of <see cref="Limbs"/> (empty before the build).</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>The Jitter constraints between the limbs: three per jointed limb.</summary>
    public IReadOnlyList<Constraint> Joints => _joints;

    /// <summary>
    /// Makes the limbs (once; later calls do nothing). A limb whose object or parent limb cannot be found,
    /// or whose sizes make no shape, is left out with one message naming it.
    /// </summary>
    public void Build()
    {
        if (_built)
        {
            return;
        }

        if (!IsAlive || !GameObject.IsLive)
        {
            throw new InvalidOperationException($"the ragdoll on '{GameObject.Path}' can only be built while its object is in a live scene");
        }

        _built = true;
        var world = PhysicsWorld.Current;
        for (int i = 0; i < LivingColliders.Count; i++)
        {
            if (LivingColliders[i] is { IsAlive: true } living)
            {
                living.Enabled = false;
            }
        }

        int n = Limbs.Count;
        var parts = new Transform?[n];
        var bodies = new Rigidbody?[n];
        for (int i = 0; i < n; i++)
        {
            var limb = Limbs[i];
            if (limb == null)
            {
                continue;
            }

            string? problem = Check(limb);
            var part = limb.Path.Length == 0 ? Transform : Transform.Find(limb.Path);
            if (part == null)
            {
                problem ??= "no such child";
            }

            if (problem != null)
            {
                Diagnostics.Report($"Ragdoll on '{GameObject.Path}': limb {i} (\"{limb.Path}\"): {problem}; the limb is left out");
                continue;
            }

            parts[i] = part;
            AddShape(part!.GameObject, limb);
            var body = part.GameObject.AddComponent<Rigidbody>();
            body.Mass = limb.Mass;
            body.IsKinematic = true;
            body.UseGravity = false;
            bodies[i] = body;
            _bodies.Add(body);
        }

        // The bodies join the world now, so the joints can hold them.
        world.SyncTransforms();
        var jitter = world.Jitter;
        _filter = RagdollFilter.For(jitter);
        for (int i = 0; i < n; i++)
        {
            if (bodies[i]?.JitterBody is { } own)
            {
                _filter.Add(own, this);
            }
        }

        for (int i = 0; i < n; i++)
        {
            var limb = Limbs[i];
            var child = bodies[i]?.JitterBody;
            if (limb == null || child == null || string.IsNullOrEmpty(limb.Parent))
            {
                continue;
            }

            int p = IndexOf(limb.Parent);
            var parent = p >= 0 ? bodies[p]?.JitterBody : null;
            if (parent == null)
            {
                Diagnostics.Report($"Ragdoll on '{GameObject.Path}': limb {i} (\"{limb.Path}\"): its parent limb \"{limb.Parent}\" is not one of the built limbs; it hangs free");
                continue;
            }

            var part = parts[i]!;
            var anchor = part.TransformPoint(limb.Anchor);
            var axis = Vector3.Normalize(Vector3.Transform(limb.Axis, part.Rotation));
            var socket = jitter.CreateConstraint<BallSocket>(parent, child);
            socket.Initialize(anchor);
            var cone = jitter.CreateConstraint<ConeLimit>(parent, child);
            cone.Initialize(axis, AngularLimit.FromDegree(0, limb.Cone));
            var twist = jitter.CreateConstraint<TwistAngle>(parent, child);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(-limb.Twist, limb.Twist));
            _joints.Add(socket);
            _joints.Add(cone);
            _joints.Add(twist);
        }
    }

    /// <summary>
    /// Keeps <paramref name="body"/> from colliding with the built limbs (what the character carried and let go
    /// of falls past its own body to the ground, instead of coming to rest on a limb that still settles).
    /// Nothing happens before the build.
    /// </summary>
    public void KeepOff(Rigidbody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (_filter == null)
        {
            return;
        }

        PhysicsWorld.Current.SyncTransforms();
        if (body.JitterBody is { } own)
        {
            _filter.Add(own, this);
        }
    }

    protected internal override void OnDestroy()
    {
        // The limb bodies take their joints with them when they leave the world.
        _filter?.RemoveAll(this);
        _filter = null;
    }

    private int IndexOf(string path)
    {
        for (int i = 0; i < Limbs.Count; i++)
        {
            if (Limbs[i] != null && string.Equals(Limbs[i].Path, path, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static string? Check(RagdollLimb limb)
    {
        if (limb.Path == null)
        {
            return "the limb needs a path";
        }

        if (!(limb.Mass > 0) || !float.IsFinite(limb.Mass))
        {
            return $"the mass must be above 0 kg, not {limb.Mass}";
        }

        bool sized = limb.Shape switch
        {
            RagdollShape.Box => limb.Size.X > 0 && limb.Size.Y > 0 && limb.Size.Z > 0 && float.IsFinite(limb.Size.X + limb.Size.Y + limb.Size.Z),
            RagdollShape.Capsule => limb.Radius > 0 && limb.Height >= 0 && float.IsFinite(limb.Radius + limb.Height),
            _ => limb.Radius > 0 && float.IsFinite(limb.Radius),
        };
        if (!sized)
        {
            return $"the {limb.Shape} has no size";
        }

        if (!(limb.Axis.LengthSquared() > 0) || !float.IsFinite(limb.Axis.X + limb.Axis.Y + limb.Axis.Z))
        {
            return "the axis cannot be zero";
        }

        if (!(limb.Cone >= 0 && limb.Cone <= 180) || !(limb.Twist >= 0 && limb.Twist <= 180))
        {
            return $"the cone ({limb.Cone}) and twist ({limb.Twist}) limits must lie from 0 to 180 degrees";
        }

        return null;
    }

    private static void AddShape(GameObject go, RagdollLimb limb)
    {
        switch (limb.Shape)
        {
            case RagdollShape.Box:
                var box = go.AddComponent<BoxCollider>();
                box.Size = limb.Size;
                box.Center = limb.Center;
                break;
            case RagdollShape.Capsule:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = limb.Radius;
                capsule.Height = limb.Height;
                capsule.Center = limb.Center;
                break;
            default:
                var sphere = go.AddComponent<SphereCollider>();
                sphere.Radius = limb.Radius;
                sphere.Center = limb.Center;
                break;
        }
    }
}

/// <summary>Keeps the limbs of one ragdoll from colliding with each other; every other pair goes on to the filter that was there before.</summary>
internal sealed class RagdollFilter : IBroadPhaseFilter
{
    private readonly IBroadPhaseFilter? _next;
    private readonly Dictionary<RigidBody, Ragdoll> _owners = new(ReferenceEqualityComparer.Instance);

    private RagdollFilter(IBroadPhaseFilter? next) => _next = next;

    public static RagdollFilter For(Jitter2.World world)
    {
        if (world.BroadPhaseFilter is RagdollFilter existing)
        {
            return existing;
        }

        var filter = new RagdollFilter(world.BroadPhaseFilter);
        world.BroadPhaseFilter = filter;
        return filter;
    }

    public void Add(RigidBody body, Ragdoll owner) => _owners[body] = owner;

    public void RemoveAll(Ragdoll owner)
    {
        List<RigidBody>? gone = null;
        foreach (var pair in _owners)
        {
            if (ReferenceEquals(pair.Value, owner))
            {
                (gone ??= new List<RigidBody>()).Add(pair.Key);
            }
        }

        if (gone != null)
        {
            foreach (var body in gone)
            {
                _owners.Remove(body);
            }
        }
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (_owners.Count > 0
            && proxyA is RigidBodyShape a && a.RigidBody is { } bodyA
            && proxyB is RigidBodyShape b && b.RigidBody is { } bodyB
            && _owners.TryGetValue(bodyA, out var ownerA)
            && _owners.TryGetValue(bodyB, out var ownerB)
            && ReferenceEquals(ownerA, ownerB))
        {
            return false;
        }

        return _next?.Filter(proxyA, proxyB) ?? true;
    }
}
