using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>
/// The gun model in the player's hands answering a shot: it kicks back and up and settles again, and the
/// shown gun's muzzle flash (its child named "Flash") lights for a moment. Sits on the object that holds
/// the gun models and watches the shot count of the gun it belongs to, so it costs nothing between shots.
/// </summary>
public sealed class GunKick : Component
{
    public const string FlashName = "Flash";

    /// <summary>How far the model moves back at the shot, in its parent's units.</summary>
    public float kickBack = 0.6f;

    /// <summary>How far its muzzle rises at the shot, in degrees.</summary>
    public float kickUp = 6f;

    /// <summary>Seconds it takes to settle again.</summary>
    public float settle = 0.14f;

    /// <summary>Seconds the muzzle flash shows.</summary>
    public float flashTime = 0.05f;

    private WeaponShooter? _shooter;
    private int _seenShots;
    private Vector3 _restPosition;
    private Quaternion _restRotation;
    private float _kick;
    private float _flashLeft;
    private GameObject? _flash;
    private Transform? _flashModel;

    /// <summary>How far into the kick the model is now: 1 at the shot, 0 at rest.</summary>
    public float Kick => _kick;

    /// <summary>True while the muzzle flash shows.</summary>
    public bool Flashing => _flash != null && _flash.ActiveSelf;

    protected override void Awake()
    {
        _restPosition = Transform.LocalPosition;
        _restRotation = Transform.LocalRotation;
    }

    protected override void Start()
    {
        _shooter = GetComponentInParent<WeaponShooter>();
        _seenShots = _shooter?.ShotsFired ?? 0;
    }

    protected override void OnEnable() => Settle();

    protected override void OnDisable() => Settle();

    protected override void LateUpdate()
    {
        var shooter = _shooter;
        if (shooter != null && shooter.ShotsFired != _seenShots)
        {
            _seenShots = shooter.ShotsFired;
            _kick = 1f;
            _flash = ShownFlash();
            if (_flash != null)
            {
                _flash.SetActive(true);
                _flashLeft = flashTime;
            }
        }

        float dt = Time.DeltaTime;
        if (_flashLeft > 0f)
        {
            _flashLeft -= dt;
            if (_flashLeft <= 0f)
            {
                _flash?.SetActive(false);
            }
        }

        if (_kick > 0f)
        {
            _kick = settle > 0f ? MathF.Max(0f, _kick - (dt / settle)) : 0f;
            Pose(_kick);
        }
    }

    private void Settle()
    {
        _kick = 0f;
        _flashLeft = 0f;
        if (_flash != null && !_flash.IsDestroyed)
        {
            _flash.SetActive(false);
        }

        Pose(0f);
    }

    private void Pose(float k)
    {
        // Eased so the kick snaps back and then slows into rest.
        float e = k * k;
        Transform.LocalPosition = _restPosition + new Vector3(0f, 0f, kickBack * e);
        Transform.LocalRotation = _restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, kickUp * e * (MathF.PI / 180f));
    }

    /// <summary>The flash of the gun model shown now (the first active child), if it has one.</summary>
    private GameObject? ShownFlash()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var model = t.GetChild(i);
            if (model.GameObject.ActiveSelf)
            {
                if (model != _flashModel)
                {
                    _flashModel = model;
                    _flash = model.Find(FlashName)?.GameObject;
                }

                return _flash;
            }
        }

        return null;
    }
}
