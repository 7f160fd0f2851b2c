using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Shooter;

/// <summary>
/// A kinematic first-person body on the player root (its pivot at the feet). Each frame it moves by the
/// input's move vector times the move speed, falls under gravity and stands on what a down ray finds.
/// The ray covers the whole fall of the frame, so a long frame never drops it through the ground.
/// </summary>
public class FpsController : Component
{
    private readonly Func<int, bool> _canJump;
    private readonly Action<FpsActivity> _onJump;

    private FpsInput? _input;

    private bool _subscribed;

    // Standing still on ground that stands still: where it stood, on what, and that collider's pose version.
    private Collider? _restGround;
    private long _restGroundVersion;
    private Vector3 _restPosition;
    private int _restMask;

    public FpsController()
    {
        _canJump = _ => IsGrounded && IsActiveAndEnabled;
        _onJump = _ => DoJump();
    }

    /// <summary>This frame's move (x: right, y: forward), already scaled by the frame time; used up each frame.</summary>
    public Vector2 MoveInput { get; set; }

    /// <summary>Units per second at full input.</summary>
    public float MoveSpeed { get; set; } = 30f;

    /// <summary>Speed factor while the run activity is on.</summary>
    public float RunMultiplier { get; set; } = 2f;

    public float Height { get; set; } = 18f;

    public float JumpSpeed { get; set; } = 40f;

    /// <summary>Highest ledge it walks up without jumping, and how far it follows the ground down.</summary>
    public float StepHeight { get; set; } = 3f;

    /// <summary>Distance it keeps from walls.</summary>
    public float Radius { get; set; } = 3f;

    /// <summary>Room it keeps between the top of its body and a ceiling when it jumps.</summary>
    public float HeadRoom { get; set; } = 1f;

    /// <summary>Middle of the ground it may walk on (only x and z count); see <see cref="AreaRadius"/>.</summary>
    public Vector3 AreaCentre { get; set; }

    /// <summary>
    /// How far from <see cref="AreaCentre"/> it may walk, measured on the ground; 0 or less: anywhere. A step
    /// that would take it farther ends on the edge, so it slides along the edge instead of leaving.
    /// </summary>
    public float AreaRadius { get; set; }

    /// <summary>Keeps it within <paramref name="radius"/> of <paramref name="centre"/> on the ground from now on.</summary>
    public void ConfineTo(Vector3 centre, float radius)
    {
        AreaCentre = centre;
        AreaRadius = radius;
    }

    public bool IsGrounded { get; private set; }

    /// <summary>Current velocity (only the vertical part is kept between frames).</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>What it stands on and bumps into.</summary>
    public int CollisionMask { get; set; } = ShooterLayers.WalkThroughMask & ~(1 << ShooterLayers.LocalPlayer);

    public FpsInput? Input => _input ??= GetComponent<FpsInput>();

    protected override void OnEnable()
    {
        var input = Input;
        if (input != null && !_subscribed)
        {
            input.Jump.AddStartCondition(_canJump);
            input.Jump.Started += _onJump;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (_input != null && _subscribed)
        {
            _input.Jump.RemoveStartCondition(_canJump);
            _input.Jump.Started -= _onJump;
            _input.Jump.ForceStop();
            _subscribed = false;
        }

        MoveInput = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        var move = MoveInput;
        MoveInput = Vector2.Zero;
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var t = Transform;
        var pos = t.Position;
        var up = Vector3.UnitY;

        // Horizontal: along the body's flat right and forward.
        float speed = MoveSpeed * (Input?.Run.Active == true ? RunMultiplier : 1f);
        var step = (Flat(t.Right) * move.X) + (Flat(t.Forward) * move.Y);
        step *= speed;
        float dist = step.Length();
        if (dist > 1e-6f && float.IsFinite(dist))
        {
            var dir = step / dist;
            if (Physics.Raycast(pos + (up * (Height * 0.5f)), dir, dist + Radius, CollisionMask, out var wall))
            {
                dist = MathF.Max(0f, wall.Distance - Radius);
            }

            pos += dir * dist;
            pos = KeepInArea(pos);
        }

        // Standing on ground that has not moved, where it stood last frame: the probes would find the same.
        if (dist <= 1e-6f && IsGrounded && Velocity.Y <= 0f && StandsWhereItRested(pos))
        {
            Velocity = Vector3.Zero;
            return;
        }

        // Vertical.
        var v = Velocity;
        v.Y += Physics.Gravity.Y * dt;
        float dy = v.Y * dt;
        bool wasGrounded = IsGrounded;
        if (v.Y > 0f)
        {
            IsGrounded = false;

            // From inside the body, so a ceiling the head already touches is found too.
            float fromFeet = MathF.Min(StepHeight, Height * 0.5f);
            float reach = Height - fromFeet + HeadRoom;
            if (Physics.Raycast(pos + (up * fromFeet), up, reach + dy, CollisionMask, out var ceiling))
            {
                dy = MathF.Max(0f, ceiling.Distance - reach);
                v.Y = 0f;
            }

            pos.Y += dy;
        }
        else
        {
            float fall = -dy;
            float reach = StepHeight + fall + (wasGrounded ? StepHeight : 0f) + 0.01f;
            if (Physics.Raycast(pos + (up * StepHeight), -up, reach, CollisionMask, out var ground))
            {
                pos.Y = ground.Point.Y;
                v.Y = 0f;
                IsGrounded = true;
                RestOn(ground.Collider, pos);
            }
            else
            {
                pos.Y -= fall;
                IsGrounded = false;
                _restGround = null;
            }
        }

        Velocity = new Vector3(0f, v.Y, 0f);
        t.Position = pos;
        if (IsGrounded && !wasGrounded && Input is { } input && input.Jump.Active)
        {
            input.Jump.TryStop();
        }
    }

    private void RestOn(Collider ground, Vector3 position)
    {
        _restGround = ground;
        _restGroundVersion = ground.PoseVersion;
        _restPosition = position;
        _restMask = CollisionMask;
    }

    private bool StandsWhereItRested(Vector3 position) =>
        _restGround is { IsActiveAndEnabled: true } ground
        && ground.PoseVersion == _restGroundVersion
        && position == _restPosition
        && CollisionMask == _restMask
        && Physics.Gravity.Y <= 0f;

    /// <summary>Leaves the ground at <see cref="JumpSpeed"/> (the jump activity calls this when it starts).</summary>
    public void DoJump()
    {
        Velocity = new Vector3(0f, JumpSpeed, 0f);
        IsGrounded = false;
    }

    private Vector3 KeepInArea(Vector3 pos)
    {
        float r = AreaRadius;
        if (!(r > 0f))
        {
            return pos;
        }

        float dx = pos.X - AreaCentre.X;
        float dz = pos.Z - AreaCentre.Z;
        float d2 = (dx * dx) + (dz * dz);
        if (d2 <= r * r)
        {
            return pos;
        }

        float k = r / MathF.Sqrt(d2);
        return new Vector3(AreaCentre.X + (dx * k), pos.Y, AreaCentre.Z + (dz * k));
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }
}
