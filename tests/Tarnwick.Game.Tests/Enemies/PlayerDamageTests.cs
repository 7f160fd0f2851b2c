/*
 * Plays hits on the player in a mission built by MissionRig and checks what they cost. Most tests
 * call GameManager.OnPlayerGetHit directly; one fires real projectiles, so the same effects come
 * through the player's collider. Time moves only when a test advances the rig, which is how the
 * end of the camera shake and the delayed fail page are reached. Health starts at 1, and the
 * scene, the mission number and reduceVal decide how much a hit takes.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Services.Device;

namespace Tarnwick.Game.Tests.Enemies;

public sealed class PlayerDamageTests
{
    /// <summary>Hits the player once and lets the shake's stop come due.</summary>
    private static void Hit(MissionRig rig)
    {
        // The shake's stop comes 0.2 seconds after a hit, so 0.3 ends it before the next hit
        // starts another.
        rig.Manager.OnPlayerGetHit();
        rig.Advance(0.3);
    }

    /// <summary>
    /// The last column is the hit count that empties a full bar of 1: ten hits at 0.1 each, four at
    /// 0.25, two at 0.5. Bonus mission 6 needs five although reduceVal is 0, so its cost does not
    /// come from that field.
    /// </summary>
    [Theory]
    [InlineData("Gameplay_Theam_5", 7, 0f, 10)]
    [InlineData("Gameplay_Theam_1", 6, 0f, 10)]
    [InlineData("BonusLevel", 6, 0f, 5)]
    [InlineData("BonusLevel", 15, 0.25f, 4)]
    [InlineData("BonusLevel", 31, 0.5f, 2)]
    public void OnPlayerGetHit_FullBar_EmptiesOnItsHit_AndFailsOnce(string scene, int mission, float reduceVal, int hits)
    {
        using var rig = new MissionRig(scene, mission);
        rig.Load();
        rig.Manager.reduceVal = reduceVal;
        var fail = rig.Manager.levelFailPage!;

        // Runs one hit short of the limit; with hits = 2 it plays a single hit and leaves the bar
        // above zero.
        for (int i = 1; i < hits; i++)
        {
            Hit(rig);
            Assert.False(rig.Manager.levelfailBool, $"failed on hit {i} of {hits}");
        }

        Assert.True(rig.Manager.health > 0);
        Hit(rig);
        Assert.True(rig.Manager.levelfailBool);
        Assert.Equal(0f, rig.HealthBar.FillAmount);
        // The flag is set on the hit itself, while the page opens after a delay that this wait
        // covers.
        rig.Advance(2);
        Assert.True(fail.ActiveSelf);

        // Later projectiles cost nothing and shake nothing.
        fail.SetActive(false);
        // The page was hidden by hand, so a second opening would show, and the wait below is
        // longer than the one that sufficed for the first.
        float health = rig.Manager.health;
        rig.Manager.OnPlayerGetHit();
        Assert.Equal(0f, rig.Camera.ShakeSpeed);
        rig.Advance(2.5);
        Assert.False(fail.ActiveSelf);
        Assert.Equal(health, rig.Manager.health);
    }

    [Fact]
    public void OnPlayerGetHit_OtherBonusMission_ShakesButCostsNothing()
    {
        using var rig = new MissionRig("BonusLevel", 3);
        rig.Load();
        // Twenty hits are twice what empties a bar at 0.1 each. The pause outlasts the shake, so
        // each 10 read here is a fresh start.
        for (int i = 0; i < 20; i++)
        {
            rig.Manager.OnPlayerGetHit();
            Assert.Equal(10f, rig.Camera.ShakeSpeed);
            rig.Advance(0.3);
        }

        Assert.Equal(1f, rig.Manager.health);
        Assert.False(rig.Manager.levelfailBool);
    }

    [Fact]
    public void OnPlayerGetHit_ShakesTheViewFor0point2Seconds()
    {
        using var rig = new MissionRig();
        rig.Load();

        rig.Manager.OnPlayerGetHit();
        Assert.Equal(10f, rig.Camera.ShakeSpeed);
        Assert.Equal(0.9f, rig.Manager.health);
        Assert.Equal(0.9f, rig.HealthBar.FillAmount);
        // The two readings, at 0.15 and 0.25 seconds, bracket the stop at 0.2.
        rig.Advance(0.15);
        Assert.Equal(10f, rig.Camera.ShakeSpeed);
        rig.Advance(0.1);
        Assert.Equal(0f, rig.Camera.ShakeSpeed);
    }

    [Fact]
    public void EnemyProjectile_ReachingThePlayer_IsDestroyedVibratesHurtsAndSounds_EachTime()
    {
        using var rig = new MissionRig();
        // Height 7 matches the aim point on the camera rig, so the shot flies level along Z over
        // 100 units, into a player collider that reaches up to 9.
        var enemy = rig.Character(at: new Vector3(0, 7, 200));
        var template = new GameObject("EnemyBullet") { Tag = "Bullet" };
        var volume = template.AddComponent<SphereCollider>();
        volume.Radius = 0.5f;
        volume.IsTrigger = true;
        enemy.bullet = template;
        enemy.bulletSpwanPos = enemy.GameObject;
        enemy.bulletSpeed = 500;
        rig.Load();
        rig.Play();

        // Each shot is waited for before the next, so health is read at 0.9, 0.8 and 0.7, to five
        // decimals because of float rounding.
        for (int shot = 1; shot <= 3; shot++)
        {
            enemy.Shoot();
            var projectile = enemy.inst_bullet!;
            Assert.True(rig.Host.Until(() => projectile.IsDestroyed || !projectile.ActiveSelf, 60), $"shot {shot} never arrived"); // back in the pool
            Assert.Equal(1f - (0.1f * shot), rig.Manager.health, 5);
        }

        var vibrator = Assert.IsType<StandInVibrator>(rig.Host.Context.GetService<IVibrator>());
        Assert.Equal(3, vibrator.PulseCount);
        Assert.All(vibrator.Pulses, p => Assert.Equal(10, p.Milliseconds));
        Assert.True(rig.HitSound.IsPlaying);
    }

    [Fact]
    public void Player_OtherColliders_AreIgnored()
    {
        using var rig = new MissionRig();
        var stone = new GameObject("Stone");
        stone.Transform.SetParent(rig.Level.Transform, false);
        stone.Transform.LocalPosition = new Vector3(0, 0, 400);
        stone.AddComponent<SphereCollider>().Radius = 1;
        rig.Load();

        // Moved only after loading, so the contact begins in the running scene. The stone has no
        // Bullet tag.
        stone.Transform.Position = rig.PlayerObject.Transform.Position;
        rig.Host.Step(3);

        Assert.False(stone.IsDestroyed);
        Assert.Equal(1f, rig.Manager.health);
    }
}
