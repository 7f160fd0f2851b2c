using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Settings;

namespace Tarnwick.Shooter;

/// <summary>
/// The first-person look, on the camera rig (child 0 of the player). Yaw turns the player root about +Y
/// (positive turns left, as the engine's Euler yaw does); pitch turns the rig about its X axis (positive
/// looks up), held within <see cref="MinPitch"/>..<see cref="MaxPitch"/>. While <see cref="ShakeSpeed"/>
/// is above 0 the rig jitters by up to <see cref="ShakeAmplitude"/> degrees (times the player's screen-shake
/// setting). The enabled state presets add
/// their offsets to the rig's local pose and to the camera's field of view, blended at
/// <see cref="StateBlendSpeed"/>.
/// </summary>
public class FpsCamera : Component, IStatePresetHost, ICopyAware
{
    private const float Rad = MathF.PI / 180f;

    private bool _awake;

    private Camera? _camera;

    private Vector3 _basePosition;

    private Vector3 _lastPosition;

    private float _baseFieldOfView;

    private float _lastFieldOfView;

    private float _unzoomedFieldOfView = 60f;

    private Vector3 _position;

    private Vector3 _rotation;

    private float _fieldOfView;

    private Vector2 _shake;

    private List<string>? _reported;

    /// <summary>Degrees turned per unit of look input.</summary>
    public float LookSensitivity { get; set; } = 60f;

    /// <summary>0: no shake; above 0, how fast the rig jitters.</summary>
    public float ShakeSpeed { get; set; }

    /// <summary>Largest shake, in degrees.</summary>
    public float ShakeAmplitude { get; set; } = 1.5f;

    public float MinPitch { get; set; } = -80f;

    public float MaxPitch { get; set; } = 80f;

    /// <summary>How fast presets blend in and out, per second (0: at once).</summary>
    public float StateBlendSpeed { get; set; } = 10f;

    public List<StatePreset> States { get; set; } = new();

    /// <summary>Degrees about +Y of the player root.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees the rig looks up (negative: down).</summary>
    public float Pitch { get; set; }

    /// <summary>The last look input handed over by the player's input.</summary>
    public Vector2 LookInput { get; private set; }

    public Vector2 RawLookInput { get; private set; }

    /// <summary>Where the player aims: the rig's forward.</summary>
    public Vector3 AimDirection => Transform.Forward;

    /// <summary>The player root the yaw turns (the rig's parent; the rig itself when it has none).</summary>
    public Transform Root => Transform.Parent ?? Transform;

    public Camera? Camera => _camera ??= GetComponent<Camera>();

    /// <summary>The camera's field of view when the rig woke (degrees, vertical): the view with no zoom.</summary>
    public float UnzoomedFieldOfView => _unzoomedFieldOfView;

    /// <summary>The field of view shown now (the unzoomed one without a camera).</summary>
    public float FieldOfView => Camera?.FieldOfView ?? _unzoomedFieldOfView;

    /// <summary>True while the view is narrower than the unzoomed one (looking through the scope).</summary>
    public bool IsZoomed => FieldOfView < _unzoomedFieldOfView - 0.01f;

    /// <summary>
    /// How much narrower the view is than the unzoomed one, as the ratio of the tangents of the half
    /// angles: turning by this share of an angle moves what is at the centre of the view the same
    /// distance on the screen as turning by the whole angle does unzoomed. 1 when not zoomed.
    /// </summary>
    public float ZoomRatio
    {
        get
        {
            float fov = FieldOfView;
            if (!IsZoomed || !(fov > 0f))
            {
                return 1f;
            }

            return MathF.Tan(fov * 0.5f * Rad) / MathF.Tan(_unzoomedFieldOfView * 0.5f * Rad);
        }
    }

    /// <summary>Turns by degrees: <paramref name="rightDegrees"/> to the right, <paramref name="upDegrees"/> up (the mouse's path).</summary>
    public void Turn(float rightDegrees, float upDegrees)
    {
        if (!float.IsFinite(rightDegrees) || !float.IsFinite(upDegrees) || (rightDegrees == 0f && upDegrees == 0f))
        {
            return;
        }

        Yaw = Wrap(Yaw - rightDegrees);
        Pitch = Math.Clamp(Pitch + upDegrees, MinPitch, MaxPitch);
        WritePose();
    }

    /// <summary>Turns by a look input (x: right, y: up) in look units.</summary>
    public void Look(Vector2 look, Vector2 raw)
    {
        LookInput = look;
        RawLookInput = raw;
        if (look == Vector2.Zero || !float.IsFinite(look.X) || !float.IsFinite(look.Y))
        {
            return;
        }

        Yaw = Wrap(Yaw - (look.X * LookSensitivity));
        Pitch = Math.Clamp(Pitch + (look.Y * LookSensitivity), MinPitch, MaxPitch);
        WritePose();
    }

    /// <summary>Aims at once (automation): yaw about +Y, pitch up.</summary>
    public void SetLook(float yawDegrees, float pitchDegrees)
    {
        if (!float.IsFinite(yawDegrees))
        {
            throw new ArgumentOutOfRangeException(nameof(yawDegrees), yawDegrees, "the yaw must be a finite number of degrees");
        }

        if (!float.IsFinite(pitchDegrees))
        {
            throw new ArgumentOutOfRangeException(nameof(pitchDegrees), pitchDegrees, "the pitch must be a finite number of degrees");
        }

        Yaw = Wrap(yawDegrees);
        Pitch = Math.Clamp(pitchDegrees, MinPitch, MaxPitch);
        WritePose();
    }

    /// <summary>Aims at a world point from the rig.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var d = worldPoint - Transform.Position;
        float flat = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
        if (flat < 1e-6f && MathF.Abs(d.Y) < 1e-6f)
        {
            return;
        }

        SetLook(MathF.Atan2(-d.X, -d.Z) / Rad, MathF.Atan2(d.Y, flat) / Rad);
    }

    public void SetState(string name, bool enabled) => StatePresets.Set(this, States, name, enabled, ref _reported);

    public bool IsStateEnabled(string name) => StatePresets.Find(States, name)?.Enabled == true;

    public bool HasState(string name) => StatePresets.Find(States, name) != null;

    void ICopyAware.OnCopied(Component source, Func<object?, object?> remap) => States = StatePresets.CopyList(States);

    protected override void Awake()
    {
        if (Yaw == 0f && Pitch == 0f)
        {
            // Placed by the level: start looking the way the objects face.
            Yaw = Wrap(Root == Transform ? 0f : Root.LocalEulerAngles.Y);
            float p = Transform.LocalEulerAngles.X;
            Pitch = Math.Clamp(p > 180f ? p - 360f : p, MinPitch, MaxPitch);
        }

        _basePosition = Transform.LocalPosition;
        _lastPosition = _basePosition;
        if (Camera is { } cam)
        {
            _baseFieldOfView = cam.FieldOfView;
            _lastFieldOfView = _baseFieldOfView;
            _unzoomedFieldOfView = cam.FieldOfView;
        }

        _awake = true;
        Blend(1f);
        WritePose();
    }

    protected override void LateUpdate()
    {
        float amplitude = ShakeAmplitude * PlayerSettings.Current.ShakeFactor;
        if (ShakeSpeed > 0f && amplitude != 0f)
        {
            double t = Time.TimeAsDouble * ShakeSpeed;
            _shake = new Vector2(
                amplitude * (float)((0.7 * Math.Sin((t * 1.13) + 1.7)) + (0.3 * Math.Sin((t * 2.71) + 0.4))),
                amplitude * (float)((0.6 * Math.Sin(t)) + (0.4 * Math.Sin((t * 2.23) + 2.9))));
        }
        else
        {
            _shake = Vector2.Zero;
        }

        Blend(StatePresets.BlendFactor(StateBlendSpeed, Time.DeltaTime));
        WritePose();
    }

    private void Blend(float k)
    {
        StatePresets.Sum(States, out var pos, out var rot, out float fov);
        _position += (pos - _position) * k;
        _rotation += (rot - _rotation) * k;
        _fieldOfView += (fov - _fieldOfView) * k;
    }

    private void WritePose()
    {
        if (!_awake)
        {
            return;
        }

        var root = Root;
        if (root != Transform)
        {
            root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * Rad);
        }

        float rigYaw = root == Transform ? Yaw : 0f;
        var look = Quaternion.CreateFromYawPitchRoll((rigYaw + _shake.X) * Rad, (Pitch + _shake.Y) * Rad, 0f);
        Transform.LocalRotation = look * EulerMath.FromEuler(_rotation);

        // Someone else moved the rig or changed the view (the game's own zoom): what they set is what shows now.
        var t = Transform;
        if (t.LocalPosition != _lastPosition)
        {
            _basePosition = t.LocalPosition - _position;
        }

        _lastPosition = _basePosition + _position;
        t.LocalPosition = _lastPosition;

        if (Camera is { } cam)
        {
            if (cam.FieldOfView != _lastFieldOfView)
            {
                _baseFieldOfView = cam.FieldOfView - _fieldOfView;
            }

            _lastFieldOfView = Math.Clamp(_baseFieldOfView + _fieldOfView, 1f, 179f);
            cam.FieldOfView = _lastFieldOfView;
        }
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f)
        {
            degrees -= 360f;
        }
        else if (degrees < -180f)
        {
            degrees += 360f;
        }

        return degrees;
    }
}
