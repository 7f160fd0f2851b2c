using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Samples.Platformer;

/// <summary>
/// The third-person character: a dynamic capsule that never turns, moved by setting its velocity each physics
/// step. A ball swept down from inside the capsule finds the ground; ground up to <see cref="MaxSlopeAngle"/>
/// is walkable (steeper ground lets it slide), ledges up to <see cref="StepHeight"/> are stepped onto, and a
/// kinematic body underneath (a moving platform) carries it. The jump is higher while its button is held,
/// still works for <see cref="CoyoteTime"/> after walking off an edge, and a press up to
/// <see cref="JumpBuffer"/> before landing is kept. In water it swims. The object's pivot is at the feet.
/// </summary>
public sealed class PlatformerCharacter : Component
{
    private const float ProbeLift = 1f;
    private const float NoTime = -1000f;

    private Rigidbody _body = null!;
    private float _radius = 3f;
    private float _height = 18f;
    private double _clock;
    private double _lastGroundedAt = NoTime;
    private double _jumpRequestedAt = NoTime;
    private double _ignoreGroundUntil = NoTime;
    private double _stunnedUntil = NoTime;
    private bool _jumpHeld;
    private bool _runHeld;
    private bool _jumpedSinceGround;
    private Vector3 _wish;
    private Vector3 _facing = -Vector3.UnitZ;
    private float _lastVerticalSpeed;
    private WaterVolume? _water;

    public float WalkSpeed { get; set; } = 40f;

    public float RunSpeed { get; set; } = 70f;

    /// <summary>Speed while swimming, across and up or down.</summary>
    public float SwimSpeed { get; set; } = 25f;

    /// <summary>How fast the speed changes on the ground, units per second per second.</summary>
    public float Acceleration { get; set; } = 450f;

    /// <summary>Share of <see cref="Acceleration"/> the player has in the air (0 = none, 1 = as on the ground).</summary>
    public float AirControl { get; set; } = 0.4f;

    /// <summary>Upward speed at take-off: with the game's gravity, 50 reaches about 13 units.</summary>
    public float JumpSpeed { get; set; } = 50f;

    /// <summary>Gravity is this many times stronger while rising with the jump button let go (a short hop).</summary>
    public float JumpCutGravity { get; set; } = 3f;

    /// <summary>Gravity is this many times stronger while falling (a jump that does not float).</summary>
    public float FallGravity { get; set; } = 1.6f;

    /// <summary>Seconds after leaving the ground in which a jump still works.</summary>
    public float CoyoteTime { get; set; } = 0.12f;

    /// <summary>Seconds a jump pressed in the air is kept, to happen on landing.</summary>
    public float JumpBuffer { get; set; } = 0.15f;

    /// <summary>The steepest ground the character can stand and walk on, in degrees.</summary>
    public float MaxSlopeAngle { get; set; } = 45f;

    /// <summary>The tallest ledge walked onto without a jump, in units.</summary>
    public float StepHeight { get; set; } = 4f;

    /// <summary>How far below the feet ground still counts as underfoot (keeps the character on a slope or a step down).</summary>
    public float GroundSnap { get; set; } = 2f;

    /// <summary>The camera whose view turns the move input (forward is where it looks); world axes when not set.</summary>
    public FollowCamera? View { get; set; }

    /// <summary>The visible body, turned toward where the character moves.</summary>
    public Transform? Model { get; set; }

    // ---- state, for the level, the tests and the scenarios ----
    public bool IsGrounded { get; private set; }

    /// <summary>The angle of the ground underfoot, in degrees (0 = level).</summary>
    public float GroundAngle { get; private set; }

    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>The rigidbody underfoot, if the ground is one (a platform, a box).</summary>
    public Rigidbody? GroundBody { get; private set; }

    public bool IsSwimming { get; private set; }

    public int Jumps { get; private set; }

    public int Landings { get; private set; }

    /// <summary>The downward speed of the last landing.</summary>
    public float LastLandingSpeed { get; private set; }

    /// <summary>Steps stepped up onto without jumping.</summary>
    public int StepsClimbed { get; private set; }

    public Vector3 Position => Transform.Position;

    public Vector3 Velocity => _body.Velocity;

    /// <summary>Where the character faces, flat (the way it last moved).</summary>
    public Vector3 Facing => _facing;

    public float Radius => _radius;

    public float Height => _height;

    /// <summary>The level the character plays in (found at start), for pick-ups and hazards to report to.</summary>
    public PlatformerLevel? Level { get; private set; }

    public CharacterHealth? Health { get; private set; }

    /// <summary>The water the character is in, if any.</summary>
    public WaterVolume? Water => _water;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{GameObject.Path}: a platformer character needs a Rigidbody");
        _body.FreezeRotation = true;
        _body.Friction = 0f;
        if (GetComponent<CapsuleCollider>() is { } capsule)
        {
            _radius = capsule.Radius;
            _height = capsule.Height;
        }

        Health = GetComponent<CharacterHealth>();
    }

    protected override void Start()
    {
        Level = GameObject.Scene?.FindComponent<PlatformerLevel>();
        if (Model != null)
        {
            var f = Model.Forward;
            f.Y = 0;
            if (f.LengthSquared() > 1e-6f)
            {
                _facing = Vector3.Normalize(f);
            }
        }
    }

    protected override void Update()
    {
        if (Controls.GetButtonDown(PlatformerControls.Jump))
        {
            _jumpRequestedAt = _clock;
        }

        _jumpHeld = Controls.GetButton(PlatformerControls.Jump);
        _runHeld = Controls.GetButton(PlatformerControls.Run);
        _wish = WishFromInput(Controls.GetAxis(PlatformerControls.MoveX), Controls.GetAxis(PlatformerControls.MoveZ));
        if (Model != null && _wish.LengthSquared() > 1e-4f)
        {
            _facing = Vector3.Normalize(Vector3.Lerp(_facing, Vector3.Normalize(_wish), Math.Clamp(Time.DeltaTime * 14f, 0f, 1f)) + (_wish * 1e-3f));
            Model.Rotation = EulerMath.LookRotation(_facing, Vector3.UnitY);
        }
        else if (_wish.LengthSquared() > 1e-4f)
        {
            _facing = Vector3.Normalize(_wish);
        }
    }

    /// <summary>The move input (x right, z forward, each −1..1) as a flat world direction seen from the view.</summary>
    public Vector3 WishFromInput(float x, float z)
    {
        var input = new Vector2(x, z);
        if (!float.IsFinite(input.X) || !float.IsFinite(input.Y))
        {
            return Vector3.Zero;
        }

        if (input.LengthSquared() > 1f)
        {
            input = Vector2.Normalize(input);
        }

        float yaw = View != null ? View.Yaw * (MathF.PI / 180f) : 0f;
        var forward = new Vector3(-MathF.Sin(yaw), 0, -MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        return (right * input.X) + (forward * input.Y);
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        _clock += dt;
        var pos = Transform.Position;
        var v = _body.Velocity;
        bool wasGrounded = IsGrounded;
        ProbeGround(pos, out float gap);
        if (IsGrounded)
        {
            _lastGroundedAt = _clock;
            _jumpedSinceGround = false;
            if (!wasGrounded)
            {
                Landings++;
                LastLandingSpeed = MathF.Max(0f, -_lastVerticalSpeed);
            }
        }

        IsSwimming = _water != null && ChestY(pos) < _water.SurfaceY;
        bool stunned = _clock < _stunnedUntil;
        var carry = IsGrounded && GroundBody is { IsKinematic: true } ground ? ground.Velocity : Vector3.Zero;
        float speed = IsSwimming ? SwimSpeed : _runHeld ? RunSpeed : WalkSpeed;
        var target = stunned ? Vector3.Zero : _wish * speed;
        float accel = Acceleration * (IsGrounded ? 1f : IsSwimming ? 0.6f : AirControl);
        if (stunned)
        {
            accel *= 0.1f;
        }

        var flat = MoveTowards(new Vector2(v.X - carry.X, v.Z - carry.Z), new Vector2(target.X, target.Z), accel * dt);
        Vector3 next;
        if (IsSwimming)
        {
            _body.UseGravity = false;
            float vy = _jumpHeld ? SwimSpeed : _runHeld ? -SwimSpeed : Math.Clamp((_water!.SurfaceY - ChestY(pos)) * 4f, -SwimSpeed, SwimSpeed * 0.5f);
            next = new Vector3(flat.X, MoveTowardsScalar(v.Y, vy, 200f * dt), flat.Y);
        }
        else if (IsGrounded)
        {
            _body.UseGravity = false;
            next = new Vector3(flat.X, 0, flat.Y);
            next -= GroundNormal * Vector3.Dot(next, GroundNormal); // along the slope, not into or off it
            next += carry;
            if (gap > 0.05f)
            {
                next.Y -= MathF.Min(gap / dt, 60f); // keeps the feet on the ground going down a slope or a step
            }
        }
        else
        {
            _body.UseGravity = true;
            float g = Physics.Gravity.Y;
            float vy = v.Y;
            if (vy > 0 && !_jumpHeld)
            {
                vy += g * (JumpCutGravity - 1f) * dt;
            }
            else if (vy < 0)
            {
                vy += g * (FallGravity - 1f) * dt;
            }

            next = new Vector3(flat.X, vy, flat.Y);
        }

        if (!stunned && _clock - _jumpRequestedAt <= JumpBuffer)
        {
            bool canJump = (_clock - _lastGroundedAt <= CoyoteTime && !_jumpedSinceGround) || (IsSwimming && ChestY(pos) > _water!.SurfaceY - (_height * 0.35f));
            if (canJump)
            {
                next.Y = JumpSpeed + MathF.Max(carry.Y, 0f);
                _jumpRequestedAt = NoTime;
                _jumpedSinceGround = true;
                _ignoreGroundUntil = _clock + 0.12;
                IsGrounded = false;
                _body.UseGravity = true;
                Jumps++;
            }
        }

        if (IsGrounded && !stunned && _wish.LengthSquared() > 1e-4f)
        {
            TryStepUp(pos, Vector3.Normalize(_wish));
        }

        _lastVerticalSpeed = next.Y;
        _body.Velocity = next;
    }

    /// <summary>Knocked away (a hazard, an enemy): the character flies at <paramref name="velocity"/> and has little control for a moment.</summary>
    public void Knockback(Vector3 velocity, float stunSeconds)
    {
        _body.Velocity = velocity;
        _stunnedUntil = _clock + stunSeconds;
        _ignoreGroundUntil = _clock + 0.12;
        IsGrounded = false;
        _body.UseGravity = true;
    }

    /// <summary>Bounces up off something stomped on.</summary>
    public void Bounce(float upSpeed)
    {
        var v = _body.Velocity;
        _body.Velocity = new Vector3(v.X, upSpeed, v.Z);
        _ignoreGroundUntil = _clock + 0.12;
        IsGrounded = false;
        _body.UseGravity = true;
    }

    /// <summary>Puts the character at <paramref name="position"/> at rest (a respawn).</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        _body.Velocity = Vector3.Zero;
        _stunnedUntil = NoTime;
        _jumpRequestedAt = NoTime;
        _lastVerticalSpeed = 0;
        IsGrounded = false;
        GroundBody = null;
    }

    internal void EnterWater(WaterVolume water) => _water = water;

    internal void LeaveWater(WaterVolume water)
    {
        if (_water == water)
        {
            _water = null;
        }
    }

    private float ChestY(Vector3 pos) => pos.Y + (_height * 0.6f);

    private void ProbeGround(Vector3 pos, out float gap)
    {
        gap = 0;
        IsGrounded = false;
        GroundBody = null;
        GroundNormal = Vector3.UnitY;
        GroundAngle = 0;
        if (_clock < _ignoreGroundUntil)
        {
            return;
        }

        float ball = _radius * 0.9f;
        float rest = ProbeLift + (_radius - ball);
        var origin = pos + new Vector3(0, _radius + ProbeLift, 0);
        if (!Physics.SphereCast(origin, ball, -Vector3.UnitY, rest + GroundSnap + 1f, PlatformerLayers.Ground, out var hit))
        {
            return;
        }

        float angle = MathF.Acos(Math.Clamp(hit.Normal.Y, -1f, 1f)) * (180f / MathF.PI);
        float slack = (_radius - ball) * ((1f / MathF.Max(MathF.Cos(angle * (MathF.PI / 180f)), 0.2f)) - 1f);
        gap = MathF.Max(0f, hit.Distance - rest - slack);
        if (gap > GroundSnap || angle > MaxSlopeAngle)
        {
            return;
        }

        // Rising fast (thrown up, knocked up) is not standing.
        var rb = hit.Rigidbody;
        float groundVy = rb is { IsKinematic: true } ? rb.Velocity.Y : 0f;
        if (_body.Velocity.Y > groundVy + 20f)
        {
            return;
        }

        IsGrounded = true;
        GroundNormal = hit.Normal;
        GroundAngle = angle;
        GroundBody = rb;
    }

    private void TryStepUp(Vector3 pos, Vector3 dir)
    {
        float reach = _radius + 1.5f;
        if (!Physics.Raycast(pos + new Vector3(0, 1f, 0), dir, reach, PlatformerLayers.Ground, out var wall) || wall.Normal.Y > 0.5f)
        {
            return;
        }

        var above = pos + new Vector3(0, StepHeight + 1f, 0) + (dir * (wall.Distance + 1.5f));
        if (!Physics.Raycast(above, -Vector3.UnitY, StepHeight + 1f, PlatformerLayers.Ground, out var top))
        {
            return;
        }

        float rise = top.Point.Y - pos.Y;
        if (rise < 0.3f || rise > StepHeight || top.Normal.Y < MathF.Cos(MaxSlopeAngle * (MathF.PI / 180f)))
        {
            return;
        }

        // Room for the body above the step.
        if (Physics.Raycast(pos + new Vector3(0, _height * 0.5f, 0), dir, reach, PlatformerLayers.Ground, out _))
        {
            return;
        }

        Transform.Position = pos + new Vector3(0, rise + 0.1f, 0) + (dir * 0.5f);
        StepsClimbed++;
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxDelta)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxDelta || len < 1e-6f ? to : from + (d * (maxDelta / len));
    }

    private static float MoveTowardsScalar(float from, float to, float maxDelta) =>
        MathF.Abs(to - from) <= maxDelta ? to : from + (MathF.Sign(to - from) * maxDelta);
}
