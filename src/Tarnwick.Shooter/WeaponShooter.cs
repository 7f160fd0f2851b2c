using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;

namespace Tarnwick.Shooter;

/// <summary>
/// Fires a gun's projectiles. A tap of the attack fires once when <see cref="ProjectileTapFiringRate"/>
/// has passed since the last shot; holding it fires again every <see cref="ProjectileFiringRate"/> (0: one
/// shot per tap). Nothing fires while the gun reloads. An empty gun clicks and asks the handler to reload.
/// </summary>
public class WeaponShooter : Component
{
    private const float Rad = MathF.PI / 180f;

    private Weapon? _weapon;

    private bool _reportedNoWeapon;

    private bool _reportedNoProjectile;

    private double _lastShotTime = double.NegativeInfinity;

    /// <summary>The projectile template; every shot spawns copies of it through the pool.</summary>
    public GameObject? ProjectilePrefab { get; set; }

    /// <summary>Where projectiles start; the gun object when not set.</summary>
    public Transform? Muzzle { get; set; }

    public AudioClip? FireSound { get; set; }

    public AudioClip? DryFireSound { get; set; }

    /// <summary>
    /// The click of a tap that comes too soon after the last shot (or while the gun reloads), so a refused
    /// pull is heard instead of lost in silence; none when not set.
    /// </summary>
    public AudioClip? RefusedSound { get; set; }

    /// <summary>Taps refused so far because the tap interval had not passed or the gun was reloading.</summary>
    public int TapsRefused { get; private set; }

    /// <summary>Least game time between two shots fired by separate taps, in seconds.</summary>
    public float ProjectileTapFiringRate { get; set; } = 0.3f;

    /// <summary>Seconds between shots while the attack is held; 0: one shot per tap.</summary>
    public float ProjectileFiringRate { get; set; }

    /// <summary>Projectiles per shot (a shotgun fires several).</summary>
    public int ProjectileCount { get; set; } = 1;

    /// <summary>Largest turn of a projectile off the aim, in degrees, each way.</summary>
    public float ProjectileSpread { get; set; }

    /// <summary>The gun's sound source; the first on the object when not set.</summary>
    public AudioSource? Audio { get; set; }

    /// <summary>Shots fired so far (each shot counts once, whatever its projectile count).</summary>
    public int ShotsFired { get; set; }

    /// <summary>Game time of the last shot (or empty click), in seconds.</summary>
    public double LastShotTime => _lastShotTime;

    public Weapon? Weapon => _weapon.Exists() ? _weapon : _weapon = GetComponent<Weapon>();

    /// <summary>A tap of the trigger: fires, or clicks when empty, unless the tap interval has not passed or the gun reloads.</summary>
    public bool PullTrigger() => Trigger(ProjectileTapFiringRate, tap: true);

    protected override void Awake()
    {
        Audio ??= GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (!(ProjectileFiringRate > 0f))
        {
            return;
        }

        var weapon = Weapon;
        var handler = weapon?.FindHandler();
        var input = handler?.Input;
        if (input == null || !input.Attack.Active || handler!.CurrentWeapon != weapon)
        {
            return;
        }

        Trigger(ProjectileFiringRate, tap: false);
    }

    private bool Trigger(float interval, bool tap)
    {
        var weapon = Weapon;
        if (weapon == null)
        {
            if (!_reportedNoWeapon)
            {
                _reportedNoWeapon = true;
                Diagnostics.Report($"{GameObject.Path}: the weapon shooter has no Weapon on its object, so it cannot fire");
            }

            return false;
        }

        double now = Time.TimeAsDouble;
        if (now - _lastShotTime < interval - 1e-6 || weapon.IsReloading)
        {
            // A held trigger waits for its next shot quietly; a tap that is refused clicks.
            if (tap)
            {
                TapsRefused++;
                PlayOnce(RefusedSound);
            }

            return false;
        }

        _lastShotTime = now;
        if (weapon.AmmoCount > 0)
        {
            Fire(weapon);
            return true;
        }

        PlayOnce(DryFireSound);
        weapon.FindHandler()?.TryAutoReload();
        return false;
    }

    private void Fire(Weapon weapon)
    {
        Log.Info("Attackinggggggggggg");
        weapon.AmmoCount--;
        ShotsFired++;
        PlayOnce(FireSound);

        var handler = weapon.FindHandler();
        var muzzle = Muzzle != null && !Muzzle.GameObject.IsDestroyed ? Muzzle : Transform;
        var camera = handler?.Camera ?? GetComponentInParent<FpsCamera>();
        var aim = camera != null ? camera.AimDirection : muzzle.Forward;
        var turn = EulerMath.LookRotation(aim, Vector3.UnitY);
        var root = handler != null ? handler.Transform : RootOf(Transform);

        var prefab = ProjectilePrefab;
        if (prefab.Exists())
        {
            var origin = muzzle.Position;
            int count = Math.Max(1, ProjectileCount);
            for (int i = 0; i < count; i++)
            {
                var rotation = turn;
                if (ProjectileSpread > 0f)
                {
                    float s = ProjectileSpread;
                    rotation = Quaternion.Normalize(turn * Quaternion.CreateFromYawPitchRoll(RandomNumbers.Range(-s, s) * Rad, RandomNumbers.Range(-s, s) * Rad, 0f));
                }

                var projectile = ObjectPool.Spawn(prefab!, origin, rotation);
                projectile.SendMessage("SetSource", root, false);
            }
        }
        else if (!_reportedNoProjectile)
        {
            _reportedNoProjectile = true;
            Diagnostics.Report($"{GameObject.Path}: the weapon shooter has no projectile template, so its shots hit nothing");
        }

        ShooterHooks.ShotFired?.Invoke();
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (clip != null && Audio.Exists() && Audio!.IsActiveAndEnabled)
        {
            Audio.PlayOneShot(clip);
        }
    }

    private static Transform RootOf(Transform t)
    {
        while (t.Parent != null)
        {
            t = t.Parent;
        }

        return t;
    }
}
