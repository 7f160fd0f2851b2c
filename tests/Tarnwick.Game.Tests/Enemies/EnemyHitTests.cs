/*
 * Covers what a hit, a shot fired and a waypoint order do to an EnemyShootHandler and to the
 * mission around it. A test sets up characters on a MissionRig, changes their fields, calls Load,
 * and then calls EnemyKilled, InocentGetHitted, Shoot or MoveToNextPoint directly. EnemyKilled
 * stands for one hit and not for a certain death: it takes 0.5 health, and the enemy dies when
 * none is left. State names are read after the host has stepped, and delayed effects after Advance
 * has run the clock past them. One test plays real missions through GameFixture instead.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Enemies;

public sealed class EnemyHitTests
{
    /// <summary>
    /// The health bar's fill, from 1 for full to 0 for empty; it is not the health value, as an
    /// enemy starting at 4 dies with 0.2 still showing.
    /// </summary>
    private static float Bar(EnemyShootHandler e) => e.enemyHealth!.GetComponent<Image>()!.FillAmount;

    /// <summary>
    /// The hit count is the health divided by 0.5: 1 takes 2 hits, 2.5 takes 5 and 4 takes 8.
    /// </summary>
    [Theory]
    [InlineData(1f, 2, 0f)]
    [InlineData(1.5f, 3, 0f)]
    [InlineData(2f, 4, 0f)]
    [InlineData(2.5f, 5, 0f)]
    [InlineData(3f, 6, 0f)]
    [InlineData(4f, 8, 0.2f)]
    public void EnemyKilled_StartingHealth_DiesOnItsHitWithTheBarShown(float health, int hits, float barAtDeath)
    {
        using var rig = new MissionRig();
        var enemy = rig.Character(health: health);
        // A second target keeps numOfTargetyObj above zero, since using it up would complete the
        // mission.
        rig.Character("Other");
        rig.Load();
        int targets = rig.Levels.numOfTargetyObj;

        // Starting at 1 gives hits - 1 blows, which the enemy must survive; the deadly one follows
        // after the loop.
        for (int i = 1; i < hits; i++)
        {
            enemy.EnemyKilled();
            Assert.False(enemy.mfinished, $"dead after hit {i} of {hits}");
        }

        Assert.True(enemy.isEnemyAttacked);
        // The marker is the child at index 1, the last one on a character that carries nothing.
        Assert.True(enemy.Transform.GetChild(1).GameObject.ActiveSelf, "the first hit switches the last child on");
        enemy.EnemyKilled();
        rig.Host.Step(3);

        Assert.True(enemy.mfinished);
        Assert.Equal(barAtDeath, Bar(enemy), 5);
        Assert.Equal(targets - 1, rig.Levels.numOfTargetyObj);
        Assert.Equal("Death2", MissionRig.States(enemy).Current);
    }

    [Fact]
    public void EnemyKilled_CarryingAPackAddedAfterTheMarker_SwitchesTheMarkerOnNotThePack()
    {
        using var rig = new MissionRig();
        var enemy = rig.Character(health: 2);
        rig.Character("Other");
        var pack = new GameObject("Pack");
        // The pack becomes the last child, behind the marker at index 1, so taking the last child
        // as the marker would find the pack.
        pack.Transform.SetParent(enemy.Transform, false);
        // Switched off first, so that a pack mistaken for the marker would show up as active.
        pack.SetActive(false);
        pack.AddComponent<Rigidbody>().IsKinematic = true;
        enemy.catchObsticle.Add(pack);
        rig.Load();

        enemy.EnemyKilled();

        var marker = enemy.Transform.GetChild(1).GameObject;
        Assert.Equal("HitMark", marker.Name);
        Assert.True(marker.ActiveSelf, "the first hit shows the hit marker");
        Assert.False(pack.ActiveSelf, "the pack is not the marker");
        Assert.Same(marker, enemy.HitMarker());
    }

    [Fact]
    public void EnemiesCarryingAPack_InTheLevels_HaveTheirHitMarkerFound()
    {
        using var game = new GameFixture();
        foreach (int mission in new[] { 5, 8, 14, 22, 23 })
        {
            game.Play(mission);
            game.Host.Step(2);
            int carriers = 0;
            foreach (var enemy in GameManager.instance!.enemies)
            {
                if (enemy.catchObsticle.Count > 0)
                {
                    carriers++;
                    // Marker objects in the real levels are named HitMarker, while the rig's is
                    // named HitMark, so a lookup has to cope with both.
                    Assert.Equal("HitMarker", enemy.HitMarker()?.Name);
                }
            }

            // Without a carrier the loop would check nothing and the mission would pass unnoticed.
            Assert.True(carriers > 0, $"mission {mission} has an enemy carrying something");
        }
    }

    [Theory]
    [InlineData(true, "T-Pose")]
    [InlineData(false, "Idle2")]
    public void WakeUp_PosesTheCharacter_AndWhitensItsBar(bool holdsApple, string pose)
    {
        using var rig = new MissionRig();
        var enemy = rig.Character();
        enemy.IsApplehold = holdsApple;
        // A colour other than white beforehand shows that loading resets the bar.
        enemy.enemyHealth!.GetComponent<Image>()!.Color = Tarnwick.Engine.Color.Red;
        rig.Load();

        Assert.Equal(pose, MissionRig.States(enemy).Entered[0]);
        Assert.Equal(Tarnwick.Engine.Color.White, enemy.enemyHealth.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void EnemyKilled_AlreadyDead_OnlyReplaysTheBlastDeath()
    {
        using var rig = new MissionRig();
        var enemy = rig.Character();
        rig.Character("Other");
        rig.Load();
        enemy.EnemyKilled();
        enemy.EnemyKilled();
        // The first death's animation has to be entered before Mark, or it would be counted as an
        // effect of the third hit.
        rig.Host.Step(3);
        int targets = rig.Levels.numOfTargetyObj;
        float health = enemy.health;
        var states = MissionRig.States(enemy);
        states.Mark();

        enemy.EnemyKilled();
        rig.Host.Step(3);

        Assert.Equal(targets, rig.Levels.numOfTargetyObj);
        Assert.Equal(health, enemy.health);
        // The third hit plays Death1 and nothing else; the target count and the health stay as the
        // real death left them.
        Assert.Equal(["Death1"], states.Since);
    }

    [Fact]
    public void InocentGetHitted_HealthOne_CrouchesThenDiesAndFailsEveryTime_WithoutTouchingTheTargets()
    {
        using var rig = new MissionRig();
        var innocent = rig.Character("Man", target: false);
        rig.Character();
        rig.Load();
        int targets = rig.Levels.numOfTargetyObj;
        var fail = rig.Manager.levelFailPage!;

        innocent.InocentGetHitted();
        rig.Host.Step(2);
        Assert.Equal("CrouchAndHit", MissionRig.States(innocent).Current);
        Assert.Equal(0.5f, Bar(innocent));
        // This wait is longer than the 2.1 s that bring up the fail page after the second hit, so
        // the first hit can't have ordered a failure.
        rig.Advance(2.5);
        Assert.False(fail.ActiveSelf);

        innocent.InocentGetHitted();
        rig.Host.Step(2);
        Assert.Equal("Death2", MissionRig.States(innocent).Current);
        rig.Advance(2.1);
        Assert.True(fail.ActiveSelf);
        // A dead innocent is not marked finished, which is why a further shot below can fail the
        // mission again.
        Assert.False(innocent.mfinished);
        Assert.Equal(targets, rig.Levels.numOfTargetyObj);

        // Shot again while dead: the failure is called again.
        fail.SetActive(false);
        innocent.InocentGetHitted();
        rig.Advance(2.1);
        Assert.True(fail.ActiveSelf);
    }

    /// <summary>
    /// An enemy that can shoot stops and fires first, and after about two seconds runs on only if
    /// its route has three points: at 50 in mission 7, at 10 in mission 8. One that can't shoot
    /// runs at 10 straight away, even with two points.
    /// </summary>
    [Theory]
    [InlineData(7, 2, false, 0f, "Shoot1")]
    [InlineData(7, 3, false, 50f, "Run")]
    [InlineData(8, 3, false, 10f, "Run")]
    [InlineData(7, 3, true, 10f, "Run")]
    [InlineData(7, 2, true, 10f, "Run")]
    public void EnemyKilled_Survived_ShootsOrRunsOn(int mission, int points, bool canNotShoot, float speedAfter, string stateAfter)
    {
        using var rig = new MissionRig(mission: mission);
        var enemy = rig.Character(health: 2, at: new Vector3(0, 0, -100));
        enemy.canNotShoot = canNotShoot;
        var pts = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            // Three points lie at x = 40, 80 and 120, level with the enemy.
            pts[i] = new Vector3(40 * (i + 1), 0, -100);
        }

        var route = rig.Route(enemy, 20, pts);
        rig.Load();

        enemy.EnemyKilled();
        rig.Host.Step(2);
        Assert.Equal(canNotShoot ? "Run" : "Shoot1", MissionRig.States(enemy).Current);
        Assert.Equal(canNotShoot ? 10f : 0f, route.moveSpeed);
        Assert.Equal(canNotShoot ? 1 : 0, route.currentWayPoint);

        rig.Advance(2.1);
        Assert.Equal(speedAfter, route.moveSpeed);
        Assert.Equal(stateAfter, MissionRig.States(enemy).Current);
        // An enemy that ran off at once is also still at waypoint 1 here, so the later moment must
        // not advance it a second time.
        Assert.Equal(stateAfter == "Run" ? 1 : 0, route.currentWayPoint);
    }

    [Fact]
    public void MoveToNextPoint_PastTheLastPoint_WrapsToTheFirst_AndDoesNothingOnceDead()
    {
        using var rig = new MissionRig();
        var enemy = rig.Character(health: 1);
        var route = rig.Route(enemy, 0, new Vector3(50, 0, 0), new Vector3(90, 0, 0), new Vector3(130, 0, 0));
        rig.Load();
        // Index 2 is the last of three points, so the next step has to wrap to 0.
        route.currentWayPoint = 2;

        enemy.MoveToNextPoint();
        Assert.Equal(0, route.currentWayPoint);
        Assert.Equal(50f, route.moveSpeed);

        // A run-on ordered by a hit is still due when the second hit kills.
        enemy.health = 1;
        enemy.EnemyKilled();
        enemy.EnemyKilled();
        // A run-on comes due about two seconds after its hit, so 2.5 s is enough for it to fire if
        // death did not stop it.
        rig.Advance(2.5);
        Assert.Equal(0f, route.moveSpeed);
        Assert.Equal(1, route.fg);
        // A run-on that still took effect would have moved the route from 0 to 1.
        Assert.Equal(0, route.currentWayPoint);
    }

    [Fact]
    public void Shoot_DuringPlay_SteersTheProjectileToTheAimPointAtItsSpeed()
    {
        using var rig = new MissionRig();
        var enemy = rig.Character(at: new Vector3(0, 0, 0));
        enemy.bulletSpeed = 100;
        // Shots start where this object stands, here the enemy's own place at the origin.
        enemy.bulletSpwanPos = enemy.GameObject;
        enemy.bullet = new GameObject("EnemyBullet");
        rig.Load();
        Assert.Same(rig.AimPoint, enemy.target);

        enemy.Shoot();
        var shot = enemy.inst_bullet!;
        Assert.Equal("EnemyBullet(Clone)", shot.Name);
        rig.Host.Step(3);
        Assert.Equal(Vector3.Zero, shot.Transform.Position); // the mission has not started

        rig.Manager.TapToPlay();
        var before = shot.Transform.Position;
        rig.Host.Step(1);
        float moved = Vector3.Distance(before, shot.Transform.Position);
        // At 100 units a second, one step of 0.02 s covers 2 units.
        Assert.Equal(100 * 0.02f, moved, 3);
    }

    /// <summary>
    /// With the mission complete, a call to Shoot only picks a pose: Idle for the living, Death1
    /// for the dead.
    /// </summary>
    [Theory]
    [InlineData(false, "Idle")]
    [InlineData(true, "Death1")]
    public void Shoot_AfterTheMissionIsComplete_FiresNothing(bool dead, string state)
    {
        using var rig = new MissionRig();
        var enemy = rig.Character();
        enemy.bullet = new GameObject("EnemyBullet");
        enemy.bulletSpwanPos = enemy.GameObject;
        rig.Load();
        enemy.mfinished = dead;
        rig.Manager.lvlComplete = true;

        enemy.Shoot();
        rig.Host.Step(2);

        Assert.Null(enemy.inst_bullet);
        Assert.Equal(state, MissionRig.States(enemy).Current);
    }

    [Fact]
    public void EnemyKilled_CountUsedUp_CompletesTheMission_WhoeverStillStands()
    {
        using var rig = new MissionRig();
        var first = rig.Character("A");
        rig.Character("B");
        rig.Load();
        // The count is set to 1 although two targets stand, so A's death alone uses it up;
        // completion follows the count, not who is alive.
        rig.Levels.numOfTargetyObj = 1;

        first.EnemyKilled();
        // The first hit only wounds, as health goes from 1 to 0.5.
        Assert.False(rig.Manager.lvlComplete);
        first.EnemyKilled();

        Assert.True(rig.Manager.lvlComplete);
        Assert.Equal(0, rig.Levels.numOfTargetyObj);
    }

    [Fact]
    public void EnemyKilled_RagdollDeath_LetsTheRigAndWhatItCarriesFall()
    {
        using var rig = new MissionRig();
        var enemy = rig.Character();
        enemy.ragdollAnim = true;
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(enemy.Transform, false);
        var armBody = arm.AddComponent<Rigidbody>();
        armBody.IsKinematic = true;
        var gun = new GameObject("Gun");
        gun.Transform.SetParent(arm.Transform, false);
        var gunBody = gun.AddComponent<Rigidbody>();
        gunBody.IsKinematic = true;
        gunBody.UseGravity = false;
        // The list mixes a null entry, an object without a Rigidbody and a real gun; the first two
        // must not stop the gun from being dropped.
        enemy.catchObsticle = [null, new GameObject("Loose"), gun];
        rig.Load();

        enemy.EnemyKilled();
        enemy.EnemyKilled();

        Assert.False(enemy.GetComponent<Tarnwick.Engine.Animation.Animator>()!.Enabled);
        Assert.Contains(armBody, enemy.rigid);
        // A kinematic body ignores gravity and forces, so one left kinematic would hang in place
        // while the rest falls.
        Assert.All(enemy.rigid, b => Assert.False(b.IsKinematic));
        Assert.True(gunBody.UseGravity);
        // While still parented to the arm the gun would follow it instead of falling by itself.
        Assert.Null(gun.Transform.Parent);
    }
}
