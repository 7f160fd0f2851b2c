using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Samples.Platformer;

/// <summary>
/// A third-person camera orbiting its target: the mouse (while the cursor is captured) or the right stick
/// turn it round and tilt it. It eases after the target, and a ball swept from the target back to where it
/// wants to be pulls it in at once in front of a wall, so the view never goes into the level's geometry;
/// it eases back out when the way is clear again.
/// </summary>
public sealed class FollowCamera : Component
{
    private Vector3 _pivot;
    private bool _placed;

    /// <summary>What the camera looks at and orbits (the character).</summary>
    public Transform? Target { get; set; }

    /// <summary>The point looked at, above the target's pivot, in units.</summary>
    public float LookHeight { get; set; } = 14f;

    public float Distance { get; set; } = 60f;

    /// <summary>The closest the camera comes when a wall pulls it in.</summary>
    public float MinDistance { get; set; } = 6f;

    /// <summary>Turn about the vertical, degrees (0 looks along −Z).</summary>
    public float Yaw { get; set; }

    /// <summary>Tilt down, degrees.</summary>
    public float Pitch { get; set; } = 18f;

    public float MinPitch { get; set; } = -20f;

    public float MaxPitch { get; set; } = 70f;

    /// <summary>Degrees turned per mouse count (the right stick feeds counts too).</summary>
    public float Sensitivity { get; set; } = 0.15f;

    /// <summary>How quickly the camera catches up with its target (higher is tighter).</summary>
    public float FollowSharpness { get; set; } = 12f;

    /// <summary>How quickly it eases back out after a wall pulled it in.</summary>
    public float ReturnSharpness { get; set; } = 4f;

    /// <summary>The size of the ball that keeps the camera clear of walls.</summary>
    public float Radius { get; set; } = 2f;

    /// <summary>How far from the look point the camera is now.</summary>
    public float CurrentDistance { get; private set; }

    /// <summary>True while a wall holds the camera closer than <see cref="Distance"/>.</summary>
    public bool PulledIn { get; private set; }

    protected override void Start()
    {
        CurrentDistance = Distance;
        Follow(0f);
    }

    protected override void LateUpdate()
    {
        float yaw = Controls.GetAxis(PlatformerControls.LookX);
        float pitch = Controls.GetAxis(PlatformerControls.LookY);
        if (float.IsFinite(yaw) && float.IsFinite(pitch))
        {
            Orbit(yaw * Sensitivity, pitch * Sensitivity);
        }

        Follow(Time.DeltaTime);
    }

    /// <summary>Turns the view by degrees (right and down positive).</summary>
    public void Orbit(float yawDegrees, float pitchDegrees)
    {
        Yaw = (Yaw - yawDegrees) % 360f;
        Pitch = Math.Clamp(Pitch + pitchDegrees, MinPitch, MaxPitch);
    }

    /// <summary>Points the view along the flat direction toward <paramref name="point"/> from the target.</summary>
    public void FaceToward(Vector3 point)
    {
        if (Target == null)
        {
            return;
        }

        var d = point - Target.Position;
        if (d.X * d.X + (d.Z * d.Z) < 1e-6f)
        {
            return;
        }

        Yaw = MathF.Atan2(-d.X, -d.Z) * (180f / MathF.PI);
    }

    /// <summary>The flat direction the view looks along.</summary>
    public Vector3 FlatForward
    {
        get
        {
            float y = Yaw * (MathF.PI / 180f);
            return new Vector3(-MathF.Sin(y), 0, -MathF.Cos(y));
        }
    }

    /// <summary>Moves the camera on by <paramref name="dt"/> seconds (0: straight to where it belongs).</summary>
    public void Follow(float dt)
    {
        if (Target == null)
        {
            return;
        }

        var goal = Target.Position + new Vector3(0, LookHeight, 0);
        if (!_placed || dt <= 0f)
        {
            _pivot = goal;
            _placed = true;
        }
        else
        {
            _pivot = Vector3.Lerp(_pivot, goal, 1f - MathF.Exp(-FollowSharpness * dt));
        }

        float yaw = Yaw * (MathF.PI / 180f);
        float pitch = Pitch * (MathF.PI / 180f);
        var forward = new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        var back = -forward;

        float allowed = Distance;
        PulledIn = false;
        if (Physics.SphereCast(_pivot, Radius, back, Distance, PlatformerLayers.CameraBlockers, out var hit))
        {
            allowed = MathF.Max(MinDistance, hit.Distance);
            PulledIn = true;
        }

        if (allowed < CurrentDistance || dt <= 0f)
        {
            CurrentDistance = allowed; // in at once: the view never passes through the wall
        }
        else
        {
            CurrentDistance += (allowed - CurrentDistance) * (1f - MathF.Exp(-ReturnSharpness * dt));
        }

        Transform.Position = _pivot + (back * CurrentDistance);
        Transform.Rotation = EulerMath.LookRotation(forward, Vector3.UnitY);
    }
}
