/*
 * Checks the life of pooled objects: Spawn hands out a copy of a template, Despawn puts it to
 * sleep for reuse, and Prewarm makes sleeping copies ahead of time. FreeCount, kept per template,
 * shows how many copies wait. BulletProbe counts how often a copy has been enabled, which tells a
 * real wake-up from mere creation. Copies last no longer than their scene, and a destroyed one
 * must not come back.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Shooter.Tests.Behavior;

public sealed class PoolTests
{
    [Fact]
    public void Despawned_Copy_ComesBackOnTheNextSpawn_PlacedAtTheSceneRootAndReEnabled()
    {
        using var p = new PlayerRig();
        var first = ObjectPool.Spawn(p.Bullet, new Vector3(1, 2, 3), Quaternion.Identity);
        var probe = first.GetComponent<BulletProbe>()!;
        // Parented to the player so that the next spawn has something to undo: the copy must
        // return to the scene root.
        first.Transform.SetParent(p.Root.Transform);
        ObjectPool.Despawn(first);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, ObjectPool.FreeCount(p.Bullet));
        ObjectPool.Despawn(first); // twice is harmless
        Assert.Equal(1, ObjectPool.FreeCount(p.Bullet));

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var again = ObjectPool.Spawn(p.Bullet, new Vector3(7, 8, 9), turn);

        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Null(again.Transform.Parent);
        Assert.Contains(again, p.Scene.Roots);
        Assert.Equal(new Vector3(7, 8, 9), again.Transform.Position);
        // One enable for each spawn. Components that reset themselves on enabling rely on this
        // second one.
        Assert.Equal(2, probe.Enables);
        // The single free copy is in use again, so the pool has to make another.
        Assert.NotSame(again, ObjectPool.Spawn(p.Bullet, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Despawn_OfAnObjectThePoolDidNotMake_DestroysItAtTheEndOfTheFrame()
    {
        using var p = new PlayerRig();
        // Instantiated without the pool, so the pool has no place to return it to, and Despawn
        // falls back to destroying it.
        var plain = Objects.Instantiate(p.Bullet);
        ObjectPool.Despawn(plain);
        Assert.False(plain.IsDestroyed);
        p.Step();
        Assert.True(plain.IsDestroyed);
    }

    [Fact]
    public void Prewarm_MakesSleepingCopies_AndTheFirstSpawnTakesOne()
    {
        using var p = new PlayerRig();
        ObjectPool.Prewarm(p.Bullet, 3);
        Assert.Equal(3, ObjectPool.FreeCount(p.Bullet));
        Assert.Empty(p.Bullets());
        // The copies sleep, but the template they are made from must be left active.
        Assert.True(p.Bullet.ActiveSelf);

        var go = ObjectPool.Spawn(p.Bullet, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(2, ObjectPool.FreeCount(p.Bullet));
        // Prewarming must not wake a copy even briefly: its first enable is the one from this
        // spawn.
        Assert.Equal(1, go.GetComponent<BulletProbe>()!.Enables);
    }

    [Fact]
    public void SceneLoad_DropsThePooledCopies()
    {
        using var p = new PlayerRig();
        var go = ObjectPool.Spawn(p.Bullet, Vector3.Zero, Quaternion.Identity);
        ObjectPool.Despawn(go);

        p.Host.Load(new Scene("next"));

        // The sleeping copy is destroyed with the old scene and its free entry dropped, so the
        // spawn below must build a new copy from the same template.
        Assert.True(go.IsDestroyed);
        Assert.Equal(0, ObjectPool.FreeCount(p.Bullet));
        var fresh = ObjectPool.Spawn(p.Bullet, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(go, fresh);
        Assert.True(fresh.IsLive);
    }

    [Fact]
    public void DestroyedCopy_IsNeverHandedOut()
    {
        using var p = new PlayerRig();
        var go = ObjectPool.Spawn(p.Bullet, Vector3.Zero, Quaternion.Identity);
        ObjectPool.Despawn(go);
        // The copy is destroyed while it waits in the pool, so Spawn has to pass over it.
        Objects.Destroy(go);
        p.Step();

        var next = ObjectPool.Spawn(p.Bullet, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(go, next);
        Assert.True(next.ActiveInHierarchy);
    }
}
