/*
 * Checks what the HUD and the damage handler tell the game through ShooterHooks, and what becomes
 * of an object that dies. A test builds a PlayerRig, adding its own objects through the build
 * callback where it needs them, then sets the hooks and records their calls in a list or a
 * counter. Hooks belong to the installed engine context, so they are set after the rig exists.
 * Damage and Die act at once, while the removal of a dead object is checked after a further step.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Shooter.Tests.Behavior;

public sealed class HudAndDamageTests
{
    /// <summary>
    /// The ammo text is held back only for the scene "BONUS LEVEL 1" and there only for weapons
    /// that are not thrown; "BONUS LEVEL 2" shows it even for a shotgun.
    /// </summary>
    [Theory]
    [InlineData("Mission 1", Weapon.Firearm, true)]
    [InlineData("BONUS LEVEL 1", Weapon.Firearm, false)]
    [InlineData("BONUS LEVEL 1", Weapon.Melee, false)]
    [InlineData("BONUS LEVEL 1", Weapon.Thrown, true)]
    [InlineData("BONUS LEVEL 2", Weapon.Shotgun, true)]
    public void Hud_RaisesAmmoTextOnEveryGuiPass_ExceptForNonThrownWeaponsOnTheBonusLevel(string scene, int type, bool shown)
    {
        using var p = new PlayerRig(scene);
        p.Weapon.Type = type;
        p.Weapon.AmmoCount = 4;
        // Ammo and clips get different numbers so that swapped hook arguments would fail the test.
        p.Weapon.ClipCount = 7;
        var calls = new List<(int, int)>();
        ShooterHooks.AmmoText = (a, c) => calls.Add((a, c));

        p.Step(3);

        // Three steps give three calls with the same values: the text is raised again each frame,
        // not just when a number changes.
        Assert.Equal(shown ? [(4, 7), (4, 7), (4, 7)] : [], calls);
    }

    [Fact]
    public void Hud_SwitchedOffOrWithoutAWeapon_SaysNothing()
    {
        using var p = new PlayerRig();
        int calls = 0;
        ShooterHooks.AmmoText = (_, _) => calls++;
        p.Hud.Enabled = false;
        p.Step();
        p.Hud.Enabled = true;
        // The HUD is on again here, so the missing weapon alone has to keep it quiet.
        p.Handler.CurrentWeaponIndex = -1;
        p.Step();
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Damage_ToZero_SpawnsTheDeathListInOrder_RaisesDied_ThenRemovesTheObject()
    {
        var journal = new List<string>();
        // Filled in by the build callback while the rig is being constructed, so both variables
        // are usable as soon as the constructor returns.
        GameObject target = null!;
        DamageHandler handler = null!;
        var smoke = new GameObject("Smoke");
        var coin = new GameObject("Coin");
        using var p = new PlayerRig(build: scene =>
        {
            target = new GameObject("Crate");
            target.Transform.LocalPosition = new Vector3(5, 1, -30);
            handler = target.AddComponent<DamageHandler>();
            handler.MaxHealth = 10;
            // The null entry must be skipped without stopping the list: the coin after it still
            // spawns.
            handler.DeathSpawnObjects.AddRange([smoke, null, coin]);
            scene.Add(target);
        });
        ShooterHooks.DeathSpawned = (h, template, go) => journal.Add($"spawned:{h.Name}:{template.Name}>{go.Name}:{go.Transform.Position.Z}");
        ShooterHooks.Died = h => journal.Add($"died:{h.Name}:{h.IsDead}");

        Assert.Equal(10, handler.CurrentHealth);
        handler.Damage(new DamageInfo(4, p.Root.Transform));
        Assert.Equal(6, handler.CurrentHealth);
        Assert.Empty(journal);
        handler.Damage(new DamageInfo(6, p.Root.Transform));
        // The crate is already dead (10 - 4 - 6 = 0), so this hit must not spawn the list or raise
        // Died a second time.
        handler.Damage(new DamageInfo(6, p.Root.Transform));
        p.Step();

        // The order matters to the game's hooks: the spawned copies come first, in list order and
        // at the crate's place (Z -30), and Died follows with IsDead already true.
        Assert.Equal(["spawned:Crate:Smoke>Smoke(Clone):-30", "spawned:Crate:Coin>Coin(Clone):-30", "died:Crate:True"], journal);
        Assert.True(target.IsDestroyed);
        Assert.NotNull(Objects.Find("Smoke(Clone)"));
    }

    /// <summary>
    /// There are two separate ways to survive death. With a respawn point the object stays although
    /// the game's answer would be false, and without one it stays because KeepDeadObject returns
    /// true.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Death_WithARespawnPointOrKeptByTheGame_LeavesTheObject(bool respawnPoint, bool keep)
    {
        GameObject target = null!;
        DamageHandler handler = null!;
        using var p = new PlayerRig(build: scene =>
        {
            target = new GameObject("Enemy");
            handler = target.AddComponent<DamageHandler>();
            if (respawnPoint)
            {
                var point = new GameObject("Spawn");
                point.Transform.LocalPosition = new Vector3(50, 0, 0);
                scene.Add(point);
                handler.RespawnPoint = point;
            }

            scene.Add(target);
        });
        var asked = new List<GameObject>();
        ShooterHooks.KeepDeadObject = go =>
        {
            asked.Add(go);
            return keep;
        };
        int died = 0;
        ShooterHooks.Died = _ => died++;

        handler.Die();
        // Dying again, or being hit while dead, must change nothing; Died is counted once below.
        handler.Die();
        handler.Damage(new DamageInfo(5));
        p.Step();

        Assert.False(target.IsDestroyed);
        Assert.Equal(1, died);
        // A respawn point settles the matter before the game is consulted, so KeepDeadObject is
        // called only in the other case, and then once.
        Assert.Equal(respawnPoint ? [] : [target], asked);
        if (respawnPoint)
        {
            // Respawn clears the dead flag and moves the object to the respawn point's position.
            handler.Respawn();
            Assert.False(handler.IsDead);
            Assert.Equal(new Vector3(50, 0, 0), target.Transform.Position);
        }
    }

    [Fact]
    public void Find_LooksOnTheColliderThenUpItsParents()
    {
        Collider limb = null!;
        Collider wall = null!;
        DamageHandler body = null!;
        using var p = new PlayerRig(build: scene =>
        {
            var enemy = new GameObject("Enemy");
            body = enemy.AddComponent<DamageHandler>();
            enemy.AddComponent<Rigidbody>().IsKinematic = true;
            var arm = new GameObject("Arm");
            // The arm carries a collider but no handler, so Find has to climb to the parent to
            // reach the enemy's.
            arm.Transform.SetParent(enemy.Transform, false);
            limb = arm.AddComponent<SphereCollider>();
            scene.Add(enemy);
            var w = new GameObject("Wall");
            wall = w.AddComponent<BoxCollider>();
            scene.Add(w);
        });

        Assert.Same(body, DamageHandler.Find(limb));
        // A collider with no handler on itself or above it gives null, whereas a null collider is
        // a caller's error and throws.
        Assert.Null(DamageHandler.Find(wall));
        Assert.Throws<ArgumentNullException>(() => DamageHandler.Find(null!));
    }
}
