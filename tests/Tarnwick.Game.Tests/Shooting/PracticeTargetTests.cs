/*
 * Checks what a DamageHandler does when its object dies: whether the object stays, whether the
 * mission's target count falls and whether a bonus is paid. Each test loads a mission, deals 5
 * damage directly without firing a gun, and steps two frames before reading LevelManager or
 * GameManager. The outcome depends on the mission and on the object's name, so the tests vary
 * these.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Shooter;

namespace Tarnwick.Game.Tests.Shooting;

public sealed class PracticeTargetTests
{
    [Fact]
    public void PracticeTarget_Dying_ClearsItsMeshSiblings_StaysInTheScene_AndCountsDown()
    {
        using var game = new GameFixture();
        game.Play(0);
        var target = game.Find("Levels/Level_0/PracticeTarget_1/Target");
        var glass = game.Find("Levels/Level_0/PracticeTarget_1/Glass");
        int before = LevelManager.instance!.numOfTargetyObj;

        target.GetComponent<DamageHandler>()!.Damage(new DamageInfo { Damage = 5 });
        game.Host.Step(2);

        Assert.False(target.IsDestroyed);
        Assert.Equal(before - 1, LevelManager.instance.numOfTargetyObj);
        // The glass is cleared in two ways: its collider goes off, but its renderer stays on and
        // only its first material turns fully transparent.
        Assert.False(glass.GetComponent<MeshCollider>()!.Enabled);
        var renderer = glass.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.Enabled);
        Assert.Equal(new Color(0, 0, 0, 0), renderer.SharedMaterials[0]!.Color);
    }

    [Fact]
    public void Target_OutsideThePracticeMissions_StaysButCountsNothing()
    {
        using var game = new GameFixture();
        game.Play(14);
        var go = new GameObject("Target");
        var handler = new DamageHandler();
        go.AddComponent(handler);
        var copy = Objects.Instantiate(go);
        // Named exactly like the practice targets, so that the mission is what differs from the
        // test above.
        copy.Name = "Target";
        int before = LevelManager.instance!.numOfTargetyObj;
        copy.GetComponent<DamageHandler>()!.Damage(new DamageInfo { Damage = 5 });
        game.Host.Step(2);
        // Stays in the scene even here, unlike the ordinary object in the last test, which is
        // removed.
        Assert.False(copy.IsDestroyed);
        Assert.Equal(before, LevelManager.instance.numOfTargetyObj);
    }

    [Theory]
    [InlineData("PerfectShoot 1", 50)]
    [InlineData("PerfectShoot 2", 0)]
    public void DeathSpawns_NamedPerfectShoot1_Pay50(string spawnName, int bonus)
    {
        using var game = new GameFixture();
        game.Play(12);
        var spawn = new GameObject(spawnName);
        var dummy = new GameObject("Dummy");
        var handler = new DamageHandler();
        // Added before Instantiate, so that the copy which takes the damage carries the spawn in
        // its list.
        handler.DeathSpawnObjects.Add(spawn);
        dummy.AddComponent(handler);
        var copy = Objects.Instantiate(dummy);
        copy.GetComponent<DamageHandler>()!.Damage(new DamageInfo { Damage = 5 });
        game.Host.Step(2);
        // The spawned object's name alone decides: "PerfectShoot 1" gives 50 and "PerfectShoot 2"
        // gives 0.
        Assert.Equal(bonus, GameManager.instance!.m_PerfectShoot);
        Assert.True(copy.IsDestroyed); // an ordinary dead object without a respawn point is removed
    }
}
