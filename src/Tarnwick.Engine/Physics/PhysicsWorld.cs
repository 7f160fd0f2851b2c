using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarnwick.Engine.Physics;

/// <summary>
/// The engine's physics: a Jitter2 world holding the colliders and rigidbodies of the live scenes. It
/// follows their objects' switches and moves, steps the bodies, writes dynamic poses back to their objects
/// and raises trigger enter, stay and exit. 1 unit = 10 cm.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem
{
    /// <summary>Game units in one metre (Jitter's sleep thresholds are in metres, so they are scaled by it).</summary>
    public const float UnitsPerMetre = 10f;

    private readonly EngineContext _ctx;
    private readonly World _world;

    private readonly List<Collider> _statics = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    private bool _bodiesUnsorted;
    private bool _massDirty;

    public PhysicsWorld(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _ctx = context;
        _world = new World
        {
            SubstepCount = 4,
            SolverIterations = (8, 4),
            Gravity = new JVector(0, -98.1f, 0),
        };
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        _sweepPre = SweepPreFilter;
        _sweepPost = SweepPostFilter;
    }

    /// <summary>The physics world of <paramref name="context"/>, installed and filled with its live objects when it has none.</summary>
    public static PhysicsWorld Install(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (context.Physics is PhysicsWorld existing)
        {
            return existing;
        }

        if (context.Physics != null)
        {
            throw new InvalidOperationException($"the context already has another physics system ({context.Physics.GetType().Name})");
        }

        return Adopt(context, new PhysicsWorld(context));
    }

    /// <summary>
    /// As <see cref="Install(EngineContext)"/>, with a world made ahead for <paramref name="context"/> (a
    /// host makes it on another thread while its window opens, so a scene's first collider does not wait
    /// for Jitter to set up its buffers). When the context already has its world, that one is kept and
    /// <paramref name="world"/> is dropped.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="world"/> was made for another context.</exception>
    public static PhysicsWorld Install(EngineContext context, PhysicsWorld world)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(world);
        if (!ReferenceEquals(world._ctx, context))
        {
            throw new ArgumentException("the physics world was made for another engine context", nameof(world));
        }

        if (context.Physics is PhysicsWorld existing)
        {
            return existing;
        }

        if (context.Physics != null)
        {
            throw new InvalidOperationException($"the context already has another physics system ({context.Physics.GetType().Name})");
        }

        return Adopt(context, world);
    }

    private static PhysicsWorld Adopt(EngineContext context, PhysicsWorld world)
    {
        context.Physics = world;
        world.AdoptLive(context.Scenes.Active);
        world.AdoptLive(context.Scenes.Persistent);
        return world;
    }

    /// <summary>The installed physics world of the current context (installed on first use).</summary>
    public static PhysicsWorld Current => Install(EngineContext.Current);

    /// <summary>The Jitter world itself (joints, tuning).</summary>
    public World Jitter => _world;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "gravity must be a finite vector");
            }

            _world.Gravity = value;
        }
    }

    /// <summary>Bodies in the world (rigidbodies and static colliders), for checks.</summary>
    public int BodyCount => _bodies.Count + _statics.Count;

    // ---- the engine's callbacks ----
    public void OnSceneLoaded(Scene scene)
    {
        // The scene before was torn down through the callbacks; drop what only waited for it.
        _pendingColliders.RemoveAll(static c => !c.IsAlive);
        _pendingBodies.RemoveAll(static b => !b.IsAlive);
    }

    public void OnComponentEnabled(Component c)
    {
        if (c is Collider col)
        {
            Queue(col);
        }
        else if (c is Rigidbody rb)
        {
            Queue(rb);
        }
    }

    public void OnComponentDisabled(Component c)
    {
        if (c is Collider col)
        {
            Detach(col);
        }
        else if (c is Rigidbody rb)
        {
            RemoveBody(rb);
        }
    }

    public void OnComponentDestroyed(Component c) => OnComponentDisabled(c);

    // ---- the step ----
    public void Step(double dt)
    {
        float fdt = (float)dt;
        if (!(fdt > 0) || !float.IsFinite(fdt))
        {
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "a physics step must last a positive time");
        }

        Sync(fdt);
        if (!SkipsIdleSteps || HasWorkForJitter(fdt))
        {
            _world.Step(fdt, false);
            JitterSteps++;
        }
        else
        {
            // The tree still gets its upkeep (stale pairs dropped, a little rebalancing), as in a step.
            _world.DynamicTree.Update(false, fdt);
        }

        WriteBack();
        RunTriggers();
    }

    /// <summary>
    /// When on (the default), a step in which nothing can move is not handed to Jitter: no dynamic body is
    /// awake and no moving kinematic body reaches one. Moving colliders, queries and triggers are kept up
    /// to date by this world either way, and the tree gets its upkeep; only Jitter's pass over its pairs
    /// and its solver, which would find nothing to do, are left out.
    /// </summary>
    public bool SkipsIdleSteps { get; set; } = true;

    /// <summary>Steps handed to Jitter since this world was made, for checks.</summary>
    public long JitterSteps { get; private set; }

    private bool HasWorkForJitter(float dt)
    {
        var islands = _world.Islands;
        for (int i = 0; i < islands.ActiveCount; i++)
        {
            foreach (var body in islands[i].Bodies)
            {
                if (body.MotionType == MotionType.Dynamic || (body.MotionType == MotionType.Kinematic && ReachesDynamicBody(body, dt)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>True when a dynamic body's shape lies in the reach of a kinematic body's shapes over the step.</summary>
    private bool ReachesDynamicBody(RigidBody kinematic, float dt)
    {
        float reach = (kinematic.Velocity.Length() * dt) + 0.1f;
        var room = new JVector(reach);
        foreach (var shape in kinematic.Shapes)
        {
            var box = shape.WorldBoundingBox;
            box.Min -= room;
            box.Max += room;
            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is RigidBodyShape other && other.RigidBody is { MotionType: MotionType.Dynamic })
                {
                    _candidates.Clear();
                    return true;
                }
            }
        }

        _candidates.Clear();
        return false;
    }

    /// <summary>Brings the world up to date with the objects: pending joins, moved static and kinematic objects.</summary>
    public void SyncTransforms() => Sync(0f);

    internal void Rebuild(Collider c) => Queue(c);

    internal void MarkMassDirty() => _massDirty = true;

    internal void ApplyMotion(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            rb.Watch.Refresh(rb.Transform);
            rb.StepPosition = rb.Watch.Position;
            rb.StepRotation = rb.Watch.Rotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            // Released: the body keeps the speed it was moved at.
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(rb.Mass);
        }

        body.SetActivationState(true);
    }

    private void AdoptLive(Scene scene)
    {
        _colliderScratch.Clear();
        var all = new List<Component>();
        scene.GetComponents(false, all);
        foreach (var c in all)
        {
            if (c.Stage is LifeStage.Awake or LifeStage.Started && c.IsActiveAndEnabled)
            {
                OnComponentEnabled(c);
            }
        }
    }

    private void Queue(Collider c)
    {
        c.World = this;
        if (!c.Pending)
        {
            c.Pending = true;
            _pendingColliders.Add(c);
        }
    }

    private void Queue(Rigidbody rb)
    {
        rb.World = this;
        if (!rb.Pending)
        {
            rb.Pending = true;
            _pendingBodies.Add(rb);
        }
    }

    private static bool InWorld(Component c) => c.IsActiveAndEnabled && c.GameObject.IsLive;

    /// <summary>Joins what was switched on or changed since the last step or query.</summary>
    private void Flush()
    {
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            rb.Pending = false;
            if (rb.Body == null && InWorld(rb))
            {
                CreateBody(rb);
            }
        }

        _pendingBodies.Clear();

        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            c.Pending = false;
            if (!InWorld(c))
            {
                Detach(c);
                continue;
            }

            if (c.InTriggerList && c.IsTrigger)
            {
                c.MeasuredStamp = 0; // its size or centre changed: the next pass measures it afresh
                continue;
            }

            Detach(c);
            Attach(c);
        }

        _pendingColliders.Clear();

        if (_massDirty)
        {
            _massDirty = false;
            foreach (var rb in _bodies)
            {
                if (rb.MassDirty)
                {
                    rb.MassDirty = false;
                    if (!rb.IsKinematic)
                    {
                        rb.Body!.SetMassInertia(rb.Mass);
                    }
                }
            }
        }
    }

    private void CreateBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        var (angular, linear) = body.DeactivationThreshold;
        body.DeactivationThreshold = (angular, linear * UnitsPerMetre);
        body.AffectedByGravity = rb.UseGravity;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.SetMassInertia(rb.Mass);
        body.Friction = rb.Friction;
        if (rb.FreezeRotation)
        {
            Rigidbody.ApplyFreeze(body, true);
        }

        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }

        rb.Body = body;
        rb.Colliders ??= new List<Collider>();
        rb.Colliders.Clear();
        rb.Watch = default;
        rb.Watch.Refresh(t);
        rb.StepPosition = rb.Watch.Position;
        rb.StepRotation = rb.Watch.Rotation;
        rb.KinematicMoving = false;
        rb.DampingStep = -1f;
        rb.MassDirty = true;
        _massDirty = true;
        _bodies.Add(rb);
        _bodiesUnsorted = true;

        // Colliders that were static (or on a farther body) now belong to this one.
        _colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(false, _colliderScratch);
        foreach (var c in _colliderScratch)
        {
            if (c.IsActiveAndEnabled && c.Owner != rb && OwnerOf(c) == rb)
            {
                Queue(c);
            }
        }

        _colliderScratch.Clear();
    }

    private void RemoveBody(Rigidbody rb)
    {
        rb.Pending = false;
        var body = rb.Body;
        if (body == null)
        {
            return;
        }

        // A removed Jitter body throws on every read: take what is needed first.
        rb.RememberMotion(body.Velocity, body.AngularVelocity);
        if (rb.Colliders != null)
        {
            foreach (var c in rb.Colliders)
            {
                c.Body = null;
                c.Owner = null;
                UnmapShapes(c);
                Queue(c); // still switched on: it stays in the world, as a static shape or on another body
            }

            rb.Colliders.Clear();
        }

        rb.Body = null;
        _world.Remove(body);
        _bodies.Remove(rb);
    }

    /// <summary>The nearest rigidbody at or above the collider, when it is in the world (else the collider is static).</summary>
    private static Rigidbody? OwnerOf(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null)
            {
                return rb.Body != null ? rb : null;
            }
        }

        return null;
    }

    private const int TriggerVisitors = 16;

    private void Attach(Collider c)
    {
        c.JoinedStamp = c.Transform.NewStamp();
        if (c.IsTrigger)
        {
            c.InTriggerList = true;
            // Room for a few visitors from the start, so the first arrivals during play make no garbage.
            c.Inside ??= new List<Collider>(TriggerVisitors);
            c.InsideNext ??= new List<Collider>(TriggerVisitors);
            if (c.Closing)
            {
                c.Closing = false;
                _closingTriggers.Remove(c);
            }

            _triggers.Add(c);
            return;
        }

        _membership++;
        var t = c.Transform;
        var scale = Collider.Abs(t.LossyScale);
        c.Shapes ??= new List<RigidBodyShape>();
        c.Shapes.Clear();
        var owner = OwnerOf(c);
        RigidBody body;
        if (owner == null)
        {
            body = _world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            c.BuildShapes(scale, c.Center * scale, Quaternion.Identity, c.Shapes);
            _statics.Add(c);
            c.Watch = default;
            c.Watch.Refresh(t);
        }
        else
        {
            var ot = owner.Transform;
            var bodyRotation = ot.Rotation;
            var inverse = Quaternion.Inverse(bodyRotation);
            var offset = Vector3.Transform(t.TransformPoint(c.Center) - ot.Position, inverse);
            var turn = Quaternion.Normalize(inverse * t.Rotation);
            body = owner.Body!;
            c.BuildShapes(scale, offset, turn, c.Shapes);
            owner.Colliders!.Add(c);
            owner.MassDirty = true;
            _massDirty = true;
        }

        foreach (var s in c.Shapes)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
        }

        if (owner != null)
        {
            body.SetActivationState(true);
        }

        c.Body = body;
        c.Owner = owner;
        c.BakedScale = scale;
    }

    /// <summary>Takes a collider out of the world now (rays stop hitting it at once); a trigger closes its overlaps at the next step.</summary>
    private void Detach(Collider c)
    {
        if (c.InTriggerList)
        {
            c.InTriggerList = false;
            _triggers.Remove(c);
            if (c.Inside is { Count: > 0 } && !c.Closing)
            {
                c.Closing = true;
                _closingTriggers.Add(c);
            }
        }

        var body = c.Body;
        if (body == null)
        {
            return;
        }

        _membership++;
        if (c.Owner == null)
        {
            _world.Remove(body);
            _statics.Remove(c);
        }
        else
        {
            var owner = c.Owner;
            if (owner.Body == body && c.Shapes != null)
            {
                foreach (var s in c.Shapes)
                {
                    body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }

                owner.MassDirty = true;
                _massDirty = true;
                body.SetActivationState(true);
            }

            owner.Colliders?.Remove(c);
        }

        UnmapShapes(c);
        c.Body = null;
        c.Owner = null;
    }

    private static void UnmapShapes(Collider c) => c.Shapes?.Clear();

    /// <summary>Before a step (dt &gt; 0) or a query (dt = 0): follow objects that code or animation moved.</summary>
    private void Sync(float dt)
    {
        if (_pendingBodies.Count > 0 || _pendingColliders.Count > 0 || _massDirty)
        {
            Flush();
        }

        var statics = _statics;
        long pass = _ctx.Changes.NewChainPass();
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.Transform;
            if (!c.Watch.Refresh(t, t.LatestStampUpChainIn(pass)))
            {
                continue;
            }

            if (Collider.Abs(c.Watch.Scale) != c.BakedScale)
            {
                Queue(c);
                continue;
            }

            MoveStatic(c);
            NoteMoved(c);
        }

        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            bool moved = rb.Watch.Refresh(rb.Transform);
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                if (dt > 0 ? FollowKinematic(rb, body, dt) : moved)
                {
                    MoveKinematic(rb, body);
                }
            }
            else if (moved)
            {
                // Placed by code: the body jumps there.
                body.Position = rb.Watch.Position;
                body.Orientation = rb.Watch.Rotation;
                body.SetActivationState(true);
                NoteMoved(rb);
            }

            if (dt > 0 && rb.DampingStep != dt)
            {
                rb.DampingStep = dt;
                body.Damping = (DampingFactor(rb.Drag, dt), DampingFactor(rb.AngularDrag, dt));
            }
        }

        if (_pendingColliders.Count > 0)
        {
            Flush(); // statics whose scale changed
        }
    }

    /// <summary>A kinematic body follows its object.</summary>
    private void MoveKinematic(Rigidbody rb, RigidBody body)
    {
        if (Place(body, rb.Watch.Position, rb.Watch.Rotation))
        {
            Refit(rb);
        }

        NoteMoved(rb);
    }

    /// <summary>A static collider that code or animation moved: its body follows.</summary>
    private void MoveStatic(Collider c)
    {
        if (Place(c.Body!, c.Watch.Position, c.Watch.Rotation))
        {
            Refit(c.Shapes!);
        }
    }

    /// <summary>
    /// Puts a static or kinematic body at a pose. A body that touches or is jointed to others moves through
    /// Jitter's own setters, which wake what rests on it; any other takes the pose directly and its shapes
    /// are to be refitted (true).
    /// </summary>
    private static bool Place(RigidBody body, Vector3 position, Quaternion rotation)
    {
        if (body.Contacts.Count > 0 || body.Constraints.Count > 0)
        {
            body.Position = position;
            body.Orientation = rotation;
            return false;
        }

        ref var data = ref body.Data;
        data.Position = position;
        data.Orientation = rotation;
        return true;
    }

    private void Refit(Rigidbody rb)
    {
        var colliders = rb.Colliders!;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Shapes is { } shapes)
            {
                Refit(shapes);
            }
        }
    }

    /// <summary>
    /// Shapes whose body moved stay where they are in the tree while they fit in their boxes there; one
    /// that went out is put back once, with room around it, so a collider that keeps moving is re-inserted
    /// only every few frames.
    /// </summary>
    private void Refit(List<RigidBodyShape> shapes)
    {
        var tree = _world.DynamicTree;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox();
            if (tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox))
            {
                continue;
            }

            var tagged = (IColliderShape)shape;
            tagged.Slack = MovingColliderSlack;
            tree.Update(shape);
            tagged.Slack = 0f;
        }
    }

    /// <summary>Room around a moving collider's box in the tree, in units (30 cm: a few frames of a run).</summary>
    private const float MovingColliderSlack = 3f;

    private static float DampingFactor(float drag, float dt) => Math.Clamp(drag * dt / (1f + (drag * dt)), 0f, 1f);

    /// <summary>Sets a kinematic body's speed from where its object went since the last step; true when it moves (the caller places it).</summary>
    private static bool FollowKinematic(Rigidbody rb, RigidBody body, float dt)
    {
        var target = rb.Watch.Position;
        var turn = rb.Watch.Rotation;
        var v = (target - rb.StepPosition) / dt;
        var w = AngularVelocity(rb.StepRotation, turn, dt);
        bool moving = v != Vector3.Zero || w != Vector3.Zero;
        if (moving || rb.KinematicMoving)
        {
            body.Velocity = v;
            body.AngularVelocity = w;
        }

        rb.KinematicMoving = moving;
        rb.StepPosition = target;
        rb.StepRotation = turn;
        return moving;
    }

    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Inverse(from);
        if (d.W < 0)
        {
            d = Quaternion.Negate(d);
        }

        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-9f)
        {
            return Vector3.Zero;
        }

        float angle = 2f * MathF.Atan2(s, d.W);
        return axis * (angle / (s * dt));
    }

    private void WriteBack()
    {
        if (_bodiesUnsorted)
        {
            SortByDepth();
        }

        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                if (rb.KinematicMoving && Place(body, rb.StepPosition, rb.StepRotation))
                {
                    // The step carried it one step ahead: it stays where its object is.
                    Refit(rb);
                }

                continue;
            }

            // Parents before children, so a child's world pose is set under its parent's new one.
            var t = rb.Transform;
            t.Position = body.Position;
            t.Rotation = body.Orientation;
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.IsKinematic && rb.Watch.Refresh(rb.Transform))
            {
                NoteMoved(rb);
            }
        }
    }

    private void SortByDepth()
    {
        _bodiesUnsorted = false;
        foreach (var rb in _bodies)
        {
            int d = 0;
            for (var p = rb.Transform.Parent; p != null; p = p.Parent)
            {
                d++;
            }

            rb.Depth = d;
        }

        // Insertion sort: stable, so bodies of equal depth keep the order they joined in.
        for (int i = 1; i < _bodies.Count; i++)
        {
            var x = _bodies[i];
            int j = i - 1;
            while (j >= 0 && _bodies[j].Depth > x.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }

            _bodies[j + 1] = x;
        }
    }
}
