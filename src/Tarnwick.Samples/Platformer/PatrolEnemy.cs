using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Content;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Samples.Platformer;

public enum EnemyState
{
    /// <summary>Walking its route (or standing at its post when the route is one point).</summary>
    Patrol,

    /// <summary>Going after the character it saw.</summary>
    Chase,

    /// <summary>Lost the character for long enough: walking back to its route.</summary>
    Return,

    /// <summary>Beaten: flattened, then gone.</summary>
    Defeated,
}

/// <summary>
/// An enemy on a kinematic body that walks a route of points. It notices the character inside its sight
/// cone and range when nothing solid is between them (a line through the physics world), chases it, hurts
/// it on contact, and after losing sight of it for <see cref="GiveUpSeconds"/> goes back to its route. It
/// never goes farther than <see cref="LeashRadius"/> from its first route point. A thrown prop or a jump on
/// its head beats it. A route of one point is a guard's post.
/// </summary>
public sealed class PatrolEnemy : Component, ICheckpointState, IContentChecked
{
    private readonly List<Collider> _near = new(8);
    private PlatformerCharacter? _target;
    private int _routeIndex;
    private double _lastSeenAt = -1000;
    private Vector3 _lastSeenPosition;
    private double _defeatedAt;
    private Vector3 _startScale = Vector3.One;
    private float _radius = 4f;
    private float _height = 18f;
    private bool _savedDefeated;
    private Vector3 _savedPosition;

    /// <summary>World points walked in turn, round and round.</summary>
    public List<Vector3> Route { get; set; } = new();

    public float PatrolSpeed { get; set; } = 18f;

    public float ChaseSpeed { get; set; } = 34f;

    /// <summary>How far it sees, in units.</summary>
    public float SightRange { get; set; } = 110f;

    /// <summary>The whole width of its sight cone, in degrees.</summary>
    public float SightAngle { get; set; } = 110f;

    /// <summary>Its eyes above its feet.</summary>
    public float EyeHeight { get; set; } = 14f;

    /// <summary>Seconds without seeing the character before it gives up the chase.</summary>
    public float GiveUpSeconds { get; set; } = 2.5f;

    /// <summary>How far from its first route point a chase may take it.</summary>
    public float LeashRadius { get; set; } = 140f;

    public int Damage { get; set; } = 1;

    public float Knockback { get; set; } = 55f;

    public EnemyState State { get; private set; } = EnemyState.Patrol;

    public bool SeesTarget { get; private set; }

    /// <summary>Chases begun and given up, all told.</summary>
    public int Chases { get; private set; }

    public int GiveUps { get; private set; }

    public int HitsDealt { get; private set; }

    public bool IsDefeated => State == EnemyState.Defeated;

    public void CheckContent(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (Route.Count == 0)
        {
            check.Problem(nameof(Route), "an enemy needs a route of one point (a post) or more");
        }
    }

    protected override void Awake()
    {
        _startScale = Transform.LocalScale;
        if (GetComponent<CapsuleCollider>() is { } capsule)
        {
            _radius = capsule.Radius;
            _height = capsule.Height;
        }
    }

    protected override void Start() => _target = GameObject.Scene?.FindComponent<PlatformerCharacter>();

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (State == EnemyState.Defeated)
        {
            float f = (float)((Time.TimeAsDouble - _defeatedAt) / 0.4);
            Transform.LocalScale = new Vector3(_startScale.X * 1.2f, _startScale.Y * MathF.Max(0.15f, 1f - f), _startScale.Z * 1.2f);
            if (f >= 1.5f)
            {
                GameObject.SetActive(false);
            }

            return;
        }

        if (HitByThrownProp())
        {
            Defeat();
            return;
        }

        var target = _target;
        SeesTarget = target != null && CanSee(target);
        if (SeesTarget)
        {
            _lastSeenAt = Time.TimeAsDouble;
            _lastSeenPosition = target!.Position;
            if (State != EnemyState.Chase)
            {
                State = EnemyState.Chase;
                Chases++;
            }
        }

        switch (State)
        {
            case EnemyState.Chase:
                if (Time.TimeAsDouble - _lastSeenAt > GiveUpSeconds)
                {
                    State = EnemyState.Return;
                    GiveUps++;
                    break;
                }

                MoveToward(Leashed(_lastSeenPosition), ChaseSpeed, dt);
                break;
            case EnemyState.Return:
                if (Route.Count > 0 && MoveToward(Route[_routeIndex], PatrolSpeed, dt))
                {
                    State = EnemyState.Patrol;
                }

                break;
            default:
                if (Route.Count > 0 && MoveToward(Route[_routeIndex], PatrolSpeed, dt) && Route.Count > 1)
                {
                    _routeIndex = (_routeIndex + 1) % Route.Count;
                }

                break;
        }

        if (target != null)
        {
            TouchTarget(target);
        }
    }

    /// <summary>True when <paramref name="target"/> is in range, inside the cone, and nothing solid is between.</summary>
    public bool CanSee(PlatformerCharacter target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var eye = Transform.Position + new Vector3(0, EyeHeight, 0);
        var at = target.Position + new Vector3(0, target.Height * 0.6f, 0);
        var to = at - eye;
        float distance = to.Length();
        if (distance > SightRange || distance < 1e-3f)
        {
            return distance < 1e-3f;
        }

        var flatTo = new Vector3(to.X, 0, to.Z);
        var forward = Transform.Forward;
        forward.Y = 0;
        if (flatTo.LengthSquared() > 1e-4f && forward.LengthSquared() > 1e-4f)
        {
            float cos = Vector3.Dot(Vector3.Normalize(flatTo), Vector3.Normalize(forward));
            if (cos < MathF.Cos(SightAngle * 0.5f * (MathF.PI / 180f)))
            {
                return false;
            }
        }

        return !Physics.Linecast(eye, at, PlatformerLayers.SightBlockers, out _);
    }

    /// <summary>Beaten (a thrown prop, a stomp).</summary>
    public void Defeat()
    {
        if (State == EnemyState.Defeated)
        {
            return;
        }

        State = EnemyState.Defeated;
        _defeatedAt = Time.TimeAsDouble;
        SeesTarget = false;
        _target?.Level?.EnemyDefeated();
    }

    private bool HitByThrownProp()
    {
        var center = Transform.Position + new Vector3(0, _height * 0.5f, 0);
        Physics.OverlapSphere(center, MathF.Max(_radius, _height * 0.5f) + 4f, PlatformerLayers.Props, _near);
        bool hit = false;
        for (int i = 0; i < _near.Count && !hit; i++)
        {
            if (_near[i].GetComponentInParent<PhysicsProp>() is { IsThrown: true } prop)
            {
                prop.Spend();
                hit = true;
            }
        }

        _near.Clear();
        return hit;
    }

    private void TouchTarget(PlatformerCharacter target)
    {
        var d = target.Position - Transform.Position;
        float flat = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
        if (flat > _radius + target.Radius + 1.5f || d.Y > _height + 1f || d.Y < -target.Height)
        {
            return;
        }

        // Coming down on its head beats it; anything else is a hit on the character.
        if (d.Y > _height - 5f && target.Velocity.Y <= 5f)
        {
            Defeat();
            target.Bounce(target.JumpSpeed * 0.8f);
            return;
        }

        if (target.Health != null && target.Health.Hurt(Damage, Transform.Position, Knockback))
        {
            HitsDealt++;
        }
    }

    private Vector3 Leashed(Vector3 point)
    {
        if (Route.Count == 0)
        {
            return point;
        }

        var home = Route[0];
        var off = point - home;
        off.Y = 0;
        float len = off.Length();
        return len > LeashRadius ? home + (off * (LeashRadius / len)) : new Vector3(point.X, home.Y, point.Z);
    }

    /// <summary>Walks flat toward <paramref name="goal"/>, facing it; true on arrival.</summary>
    private bool MoveToward(Vector3 goal, float speed, float dt)
    {
        var pos = Transform.Position;
        var d = new Vector3(goal.X - pos.X, 0, goal.Z - pos.Z);
        float len = d.Length();
        if (len < 1f)
        {
            return true;
        }

        var dir = d / len;
        float step = MathF.Min(len, speed * dt);
        Transform.SetPositionAndRotation(pos + (dir * step), EulerMath.LookRotation(dir, Vector3.UnitY));
        return len - step < 1f;
    }

    public void SaveCheckpointState()
    {
        _savedDefeated = State == EnemyState.Defeated;
        _savedPosition = Route.Count > 0 ? Route[0] : Transform.Position;
    }

    public void RestoreCheckpointState()
    {
        if (_savedDefeated)
        {
            return; // beaten before the checkpoint: stays beaten
        }

        GameObject.SetActive(true);
        State = EnemyState.Patrol;
        _routeIndex = 0;
        _lastSeenAt = -1000;
        SeesTarget = false;
        Transform.LocalScale = _startScale;
        Transform.Position = _savedPosition;
    }
}
