using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Shooter;

/// <summary>
/// A gun (or knife, or grenade) the player holds: its kind, its ammunition and the presets that pose its
/// model (the "Reload" preset lowers it). The enabled presets' offsets are blended onto the model's local
/// pose every frame.
/// </summary>
public class Weapon : Component, IStatePresetHost, ICopyAware
{
    public const int Firearm = 0;
    public const int Shotgun = 1;
    public const int Melee = 2;
    public const int Thrown = 3;

    private bool _awake;

    private Transform? _posed;

    private Vector3 _basePosition;

    private Quaternion _baseRotation = Quaternion.Identity;

    private Vector3 _lastPosition;

    private Quaternion _lastRotation = Quaternion.Identity;

    private Vector3 _position;

    private Vector3 _rotation;

    private List<string>? _reported;

    private WeaponShooter? _shooter;

    private WeaponReloader? _reloader;

    /// <summary>0 firearm, 1 shotgun, 2 melee, 3 thrown.</summary>
    public int Type { get; set; }

    public List<StatePreset> States { get; set; } = new();

    /// <summary>Rounds in the clip.</summary>
    public int AmmoCount { get; set; } = 6;

    /// <summary>Clip size.</summary>
    public int MaxAmmo { get; set; } = 6;

    /// <summary>Spare clips.</summary>
    public int ClipCount { get; set; } = 99;

    /// <summary>What the presets move; the object's first child when not set.</summary>
    public GameObject? Model { get; set; }

    /// <summary>How fast presets blend in and out, per second (0: at once).</summary>
    public float StateBlendSpeed { get; set; } = 10f;

    /// <summary>The player's weapon handler (set by the handler; else the nearest one up the hierarchy).</summary>
    public WeaponHandler? Handler { get; set; }

    public WeaponShooter? Shooter => _shooter.Exists() ? _shooter : _shooter = GetComponent<WeaponShooter>();

    public WeaponReloader? Reloader => _reloader.Exists() ? _reloader : _reloader = GetComponent<WeaponReloader>();

    public bool IsReloading => Reloader?.IsReloading == true;

    public WeaponHandler? FindHandler()
    {
        if (Handler.Exists())
        {
            return Handler;
        }

        Handler = GetComponentInParent<WeaponHandler>();
        return Handler;
    }

    public void SetState(string name, bool enabled) => StatePresets.Set(this, States, name, enabled, ref _reported);

    public bool IsStateEnabled(string name) => StatePresets.Find(States, name)?.Enabled == true;

    public bool HasState(string name) => StatePresets.Find(States, name) != null;

    void ICopyAware.OnCopied(Component source, Func<object?, object?> remap) => States = StatePresets.CopyList(States);

    protected override void Awake()
    {
        if (Model == null && Transform.ChildCount > 0)
        {
            Model = Transform.GetChild(0).GameObject;
        }

        _awake = true;
        Blend(1f);
        WritePose();
    }

    protected override void LateUpdate()
    {
        Blend(StatePresets.BlendFactor(StateBlendSpeed, Time.DeltaTime));
        WritePose();
    }

    private void Blend(float k)
    {
        StatePresets.Sum(States, out var pos, out var rot, out _);
        _position += (pos - _position) * k;
        _rotation += (rot - _rotation) * k;
    }

    private void WritePose()
    {
        if (!_awake || !Model.Exists())
        {
            return;
        }

        var t = Model!.Transform;
        if (t != _posed)
        {
            // A new model: its pose now is its rest pose.
            _posed = t;
            _basePosition = t.LocalPosition;
            _baseRotation = t.LocalRotation;
            _lastPosition = _basePosition;
            _lastRotation = _baseRotation;
        }
        else
        {
            // An animation or the game moved the model: take that as the rest pose.
            if (t.LocalPosition != _lastPosition)
            {
                _basePosition = t.LocalPosition - _position;
            }

            if (t.LocalRotation != _lastRotation)
            {
                _baseRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.Inverse(EulerMath.FromEuler(_rotation)));
            }
        }

        _lastPosition = _basePosition + _position;
        t.LocalPosition = _lastPosition;
        t.LocalRotation = _baseRotation * EulerMath.FromEuler(_rotation);
        _lastRotation = t.LocalRotation;
    }
}
