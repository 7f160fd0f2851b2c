/*
 * Checks what being hit does to things other than a walking enemy: counted targets, characters in
 * a blast, a ragdoll with the items it held, and small components that scene events call. Objects
 * are hung under the rig's level before Load, because start-up counts the targets and prepares the
 * ragdoll. The tests then call the hit methods directly or spawn a blast, and step the host where
 * physics or animation has to catch up.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Enemies;

public sealed class TargetAndBlastTests
{
    /// <summary>
    /// Adds a target that the level counts at load, so call it before Load. The tag decides whether
    /// a hit on it counts.
    /// </summary>
    private static TargetHandler Prop(MissionRig rig, string name, string tag)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.SetParent(rig.Level.Transform, false);
        return go.AddComponent<TargetHandler>();
    }

    [Fact]
    public void ThreeBottles_TheThirdHitCompletes_EveryHitCounts_AndBelowZeroNeverCompletesAgain()
    {
        using var rig = new MissionRig();
        var bottles = new[] { Prop(rig, "B1", "Bottle"), Prop(rig, "B2", "Bottle"), Prop(rig, "B3", "Bottle") };
        rig.Load();
        Assert.Equal(3, rig.Levels.numOfTargetyObj);

        // Two hits on one bottle take the count from 3 to 1; the hit on another bottle takes it to
        // 0, which completes the level.
        bottles[0].TargetGetHit(bottles[0].GameObject);
        bottles[0].TargetGetHit(bottles[0].GameObject); // still standing, shot again: it counts again
        Assert.Equal(1, rig.Levels.numOfTargetyObj);
        Assert.False(rig.Manager.lvlComplete);
        bottles[2].TargetGetHit(bottles[2].GameObject);
        Assert.True(rig.Manager.lvlComplete);

        // Cleared by hand so that a second completion would be seen. The next hit takes the count
        // from 0 to -1, and only reaching zero completes.
        rig.Manager.lvlComplete = false;
        bottles[1].TargetGetHit(bottles[1].GameObject);
        Assert.Equal(-1, rig.Levels.numOfTargetyObj);
        Assert.False(rig.Manager.lvlComplete);
    }

    [Fact]
    public void TargetGetHit_NotABottle_ChangesNothing()
    {
        using var rig = new MissionRig();
        var sign = Prop(rig, "Sign", "Untagged");
        rig.Load();

        // The sign is one of the counted targets, yet a hit leaves the count at 1 because its tag
        // is not Bottle.
        sign.TargetGetHit(sign.GameObject);

        Assert.Equal(1, rig.Levels.numOfTargetyObj);
    }

    [Fact]
    public void BlastVolume_KillsEveryCharacterNamedEnemyInIt_WhateverItsHealth()
    {
        using var rig = new MissionRig();
        // Enemy and Guard both stand well inside the blast radius of 30, so only the name
        // separates them. Far is 500 units away.
        var enemy = rig.Character("Enemy", health: 3, at: new Vector3(0, 0, -100));
        var guard = rig.Character("Guard", health: 3, at: new Vector3(5, 0, -100));
        rig.Character("Far", health: 3, at: new Vector3(0, 0, -600));
        // Shares the name Enemy but has no EnemyShootHandler; the blast has to pass over it
        // without logging a problem.
        var prop = new GameObject("Enemy");
        prop.Transform.SetParent(rig.Level.Transform, false);
        prop.Transform.LocalPosition = new Vector3(-5, 0, -100);
        prop.AddComponent<BoxCollider>();
        var blast = new GameObject("Blast");
        var volume = blast.AddComponent<SphereCollider>();
        volume.Radius = 30;
        volume.IsTrigger = true;
        blast.AddComponent<BlastEnemies>();
        rig.Load();
        // Read after Load, when the targets have been counted, so the check below is relative to
        // whatever the level holds.
        int targets = rig.Levels.numOfTargetyObj;

        Objects.Instantiate(blast, new Vector3(0, 0, -100), Quaternion.Identity);
        // The overlap is found by the physics steps, not by the spawn call, so a few frames must
        // pass.
        rig.Host.Step(4);

        Assert.True(enemy.mfinished);
        Assert.True(enemy.deathByBlast);
        // Health was 3, so an empty bar after one blast shows that the blast does not take health
        // off hit by hit.
        Assert.Equal(0f, enemy.enemyHealth!.GetComponent<Image>()!.FillAmount);
        Assert.Contains("Death1", MissionRig.States(enemy).Entered);
        Assert.False(guard.mfinished);
        // A drop of exactly one also covers Far, which is not kept in a variable: its death would
        // have lowered the count too.
        Assert.Equal(targets - 1, rig.Levels.numOfTargetyObj);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void RagdollRig_StandsAnimatedUntilShot_ThenFallsWithWhatItHeld()
    {
        // The console is needed because the kill is checked through its log line, and the mission
        // controller silences the log.
        using var rig = new MissionRig(console: true);
        var man = new GameObject("Man");
        man.Transform.SetParent(rig.Level.Transform, false);
        man.AddComponent<Animator>().Graph = MissionRig.Graph;
        var states = man.AddComponent<StateWatch>();
        var ragdoll = man.AddComponent<RagDollController>();
        var bones = new List<Rigidbody>();
        foreach (var part in new[] { "Hips", "Head" })
        {
            var bone = new GameObject(part);
            bone.Transform.SetParent(man.Transform, false);
            bone.Transform.LocalPosition = new Vector3(0, 10, 0);
            bone.AddComponent<SphereCollider>().Radius = 1;
            bones.Add(bone.AddComponent<Rigidbody>());
        }

        // The tray hangs under the level, not under the man, so the ragdoll does not collect it as
        // a bone. It is tied to him only through targetItems.
        var tray = new GameObject("Tray");
        tray.Transform.SetParent(rig.Level.Transform, false);
        tray.Transform.LocalPosition = new Vector3(10, 10, 0);
        tray.AddComponent<BoxCollider>();
        var trayBody = tray.AddComponent<Rigidbody>();
        // Held still by hand, as the ragdoll does this only for its own bones.
        trayBody.IsKinematic = true;
        trayBody.UseGravity = false;
        var shot = man.AddComponent<OnShootPerson>();
        shot.anim = man;
        // The null entry stands for an empty slot in the list, which the release has to step over.
        shot.targetItems = [tray, null];
        rig.Load();

        // A full second in which gravity would pull loose bones down; a height still at 10 proves
        // they are held. The list comparison also fixes their order, Hips before Head.
        rig.Advance(1);
        Assert.Equal(bones, ragdoll.ragdollBones);
        Assert.All(bones, b => Assert.True(b.IsKinematic && !b.UseGravity));
        Assert.Equal(10f, bones[0].Transform.Position.Y, 3);

        shot.OnHit();
        // The animator has to take the trigger and StateWatch has to see the new state, which
        // needs frames after the hit.
        rig.Host.Step(2);
        Assert.Equal("Die", states.Current);
        Assert.Contains("Killed man", rig.Console);
        Assert.All(bones, b => Assert.True(!b.IsKinematic && b.UseGravity));
        Assert.True(!trayBody.IsKinematic && trayBody.UseGravity);
        rig.Advance(0.5);
        Assert.True(bones[0].Transform.Position.Y < 9f, "the released rig falls");
    }

    [Fact]
    public void SceneHooks_DoWhatTheSceneWiresThemFor()
    {
        using var rig = new MissionRig(console: true);
        var hooks = new GameObject("Hooks");
        hooks.Transform.SetParent(rig.Level.Transform, false);
        hooks.AddComponent<Animator>().Graph = MissionRig.Graph;
        var states = hooks.AddComponent<StateWatch>();
        var hit = hooks.AddComponent<EnemyHandler>();
        var bomb = hooks.AddComponent<BombBlast>();
        var effect = hooks.AddComponent<ExplosionEffect>();
        rig.Load();

        // Called directly, in place of the scene events. Nothing here calls the effect, yet its
        // Explode must be pending at the end.
        hit.OnBulletCollied();
        bomb.BombBlasted();
        rig.Host.Step(2);

        Assert.Equal("BodyHit", states.Current);
        Assert.Contains("BombBlast", rig.Console);
        Assert.True(effect.IsInvoking(nameof(ExplosionEffect.Explode)));
    }
}
