using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Shooter;

namespace Tarnwick.Bench;

/// <summary>
/// One 0.02 s frame of play in which the player taps fire once: input, look, the controller's ground ray,
/// the shot (console line, ammo, a projectile from a warm pool, SetSource by message, the ShotFired hook),
/// the HUD's ammo hook, and the projectile putting itself back in the pool at the end of the frame.
/// </summary>
[MemoryDiagnoser]
public class ShooterBenchmarks
{
    private static int _shots;
    private static int _ammoTexts;
    private HeadlessHost _host = null!;
    private FpsInput _input = null!;
    private Weapon _weapon = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(step: 0.02);
        ShooterHooks.Reset();
        ShooterHooks.ShotFired = OnShot;
        ShooterHooks.AmmoText = OnAmmo;
        ShooterHooks.MoveSensitivity = One;
        ShooterHooks.AimSensitivity = One;

        var scene = new Scene("Mission 1");
        var ground = new GameObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0, -5, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(3000, 10, 3000);
        scene.Add(ground);

        var root = new GameObject("Player") { Layer = ShooterLayers.LocalPlayer };
        root.AddComponent<FpsController>();
        _input = root.AddComponent<FpsInput>();
        var handler = root.AddComponent<WeaponHandler>();
        root.AddComponent<Crosshair>();
        root.AddComponent<ShooterHud>();
        scene.Add(root);

        var rig = new GameObject("Rig");
        rig.Transform.SetParent(root.Transform, false);
        rig.Transform.LocalPosition = new Vector3(0, 16, 0);
        var look = rig.AddComponent<FpsCamera>();
        look.States.Add(new StatePreset { Name = "Default", Enabled = true });
        look.States.Add(new StatePreset { Name = "Zoom", FieldOfViewOffset = -40 });
        look.States.Add(new StatePreset { Name = "Reload" });
        rig.AddComponent<Camera>();

        var gun = new GameObject("Gun");
        gun.Transform.SetParent(rig.Transform, false);
        _weapon = gun.AddComponent<Weapon>();
        _weapon.States.Add(new StatePreset { Name = "Reload", PositionOffset = new Vector3(0, -4, 0) });
        var shooter = gun.AddComponent<WeaponShooter>();
        shooter.ProjectileTapFiringRate = 0f; // every frame's tap fires
        gun.AddComponent<WeaponReloader>();
        new GameObject("Model").Transform.SetParent(gun.Transform, false);
        handler.Weapons.Add(gun);

        var bullet = new GameObject("Bullet");
        bullet.AddComponent<SelfDespawningProjectile>();
        shooter.ProjectilePrefab = bullet;

        _host.Load(scene);
        ObjectPool.Prewarm(bullet, 4);

        // Warm every path once (compiled message calls, lists grown, the log at its steady size).
        for (int i = 0; i < 64; i++)
        {
            FireOneFrame();
        }

        if (_shots != 64 || ObjectPool.FreeCount(bullet) != 4)
        {
            throw new InvalidOperationException($"the set-up frame did not fire and pool its shot ({_shots} shots, {ObjectPool.FreeCount(bullet)} copies free)");
        }
    }

    [Benchmark]
    public void FireOneFrame()
    {
        _weapon.AmmoCount = 6;
        _input.StartAttack();
        _host.Step(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ShooterHooks.Reset();
        _host.Dispose();
    }

    private static void OnShot() => _shots++;

    private static void OnAmmo(int ammo, int clips) => _ammoTexts += ammo + clips;

    private static float One() => 1f;
}

/// <summary>A plain pooled projectile: it takes its source and goes back to the pool at the end of its frame.</summary>
public sealed class SelfDespawningProjectile : Component
{
    public Transform? Source { get; private set; }

    public void SetSource(Transform source) => Source = source;

    protected internal override void LateUpdate() => ObjectPool.Despawn(GameObject);
}
