using System.Numerics;
using Jitter2.Dynamics;

namespace Tarnwick.Engine.Physics;

/// <summary>
/// Puts an object under physics. A dynamic body moves its object after every physics step; a kinematic one
/// follows its object (moved by code or animation) and pushes dynamic bodies out of its way. The colliders
/// on the object and its children (down to the next rigidbody) are the body's shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _freezeRotation;
    private float _friction = DefaultFriction;

    /// <summary>The friction a body has unless it is given another (Jitter's own default).</summary>
    public const float DefaultFriction = 0.2f;

    // ---- run-time state, owned by the physics world ----
    internal PhysicsWorld? World;

    internal RigidBody? Body;

    internal List<Collider>? Colliders;

    internal PoseWatch Watch;

    internal bool Pending;

    internal bool MassDirty;

    /// <summary>The pose a kinematic body was given at the last step (its follow velocity is measured from it).</summary>
    internal Vector3 StepPosition;

    internal Quaternion StepRotation = Quaternion.Identity;

    internal bool KinematicMoving;

    internal float DampingStep = -1f;

    internal int Depth;

    /// <summary>Mass in kilograms (the shapes only tell how it is spread).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the mass must be a finite number above 0");
            }

            _mass = value;
            MassDirty = true;
            World?.MarkMassDirty();
        }
    }

    /// <summary>A kinematic body follows its object; switch it off to let the body fall (a ragdoll at death).</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Body != null)
            {
                World!.ApplyMotion(this);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>When on, the body never turns (a character standing upright); forces still move it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body != null)
            {
                ApplyFreeze(Body, value);
            }
        }
    }

    /// <summary>How strongly the body's surfaces grip what they slide on (0 = ice); a contact combines the values of both bodies.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the friction must be a finite number of 0 or more");
            }

            _friction = value;
            if (Body != null)
            {
                Body.Friction = value;
            }
        }
    }

    internal static void ApplyFreeze(RigidBody body, bool frozen)
    {
        body.AllowedMotion = frozen ? MotionAxes.Linear : MotionAxes.All;
        if (frozen)
        {
            body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        }
    }

    /// <summary>Loss of speed over time (per second, 0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            RequireDrag(value, nameof(value));
            _drag = value;
            DampingStep = -1f;
        }
    }

    /// <summary>Loss of spin over time (per second).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            RequireDrag(value, nameof(value));
            _angularDrag = value;
            DampingStep = -1f;
        }
    }

    /// <summary>
    /// Units per second. A kinematic body's velocity is the speed its object was moved at in the last step
    /// (what it pushes with, and keeps when released); setting it on a kinematic body lasts until the next step.
    /// </summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity : _velocity;
        set
        {
            RequireFinite(value, nameof(value));
            _velocity = value;
            if (Body != null)
            {
                Body.Velocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity : _angularVelocity;
        set
        {
            RequireFinite(value, nameof(value));
            _angularVelocity = value;
            if (Body != null)
            {
                Body.AngularVelocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>True while the body rests and the physics world leaves it alone.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>The Jitter body while the rigidbody is in the world (for joints); null otherwise.</summary>
    public RigidBody? JitterBody => Body;

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>
    /// Pushes the body at its centre for the coming step. Jitter applies a force one step late and for one
    /// step only: add a steady force every physics step.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        RequireFinite(force, nameof(force));
        if (Body != null)
        {
            Jitter2.LinearMath.JVector f = force;
            Body.AddForce(f, true);
        }
    }

    /// <summary>Pushes the body at a world point (it also turns); lands like <see cref="AddForce"/>.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        RequireFinite(force, nameof(force));
        RequireFinite(worldPoint, nameof(worldPoint));
        if (Body != null)
        {
            Jitter2.LinearMath.JVector f = force;
            Jitter2.LinearMath.JVector p = worldPoint;
            Body.AddForce(f, p, true);
        }
    }

    /// <summary>Changes the velocity at once by impulse / mass (a bullet's knock).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        RequireFinite(impulse, nameof(impulse));
        if (Body != null && !_isKinematic)
        {
            Jitter2.LinearMath.JVector j = impulse;
            Body.ApplyImpulse(j, true);
        }
    }

    /// <summary>An impulse at a world point: changes speed and spin at once.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        RequireFinite(impulse, nameof(impulse));
        RequireFinite(worldPoint, nameof(worldPoint));
        if (Body != null && !_isKinematic)
        {
            Jitter2.LinearMath.JVector j = impulse;
            Jitter2.LinearMath.JVector p = worldPoint;
            Body.ApplyImpulse(j, p, true);
        }
    }

    // The physics world registers rigidbodies itself; this also makes sure one is installed.
    protected internal override void OnEnable() => PhysicsWorld.Install(EngineContext.Current);

    /// <summary>Keeps the velocities while the body is out of the world (switched off), for when it comes back.</summary>
    internal void RememberMotion(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private static void RequireFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentOutOfRangeException(name, v, "must be a finite vector");
        }
    }

    private static void RequireDrag(float v, string name)
    {
        if (!(v >= 0) || !float.IsFinite(v))
        {
            throw new ArgumentOutOfRangeException(name, v, "the drag must be a finite number of 0 or more");
        }
    }
}
