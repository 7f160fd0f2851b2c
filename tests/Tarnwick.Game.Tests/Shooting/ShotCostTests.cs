/*
 * Measures the physics queries of a single shot by comparing the world's running QueryCount over
 * idle frames and over frames with a shot.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Game.Tests.Shooting;

public sealed class ShotCostTests
{
    [Fact]
    public void OneShot_CostsOnePhysicsQuery_BeyondAnIdleFrame()
    {
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        game.Play(12);
        GameManager.instance!.TapToPlay();
        game.Host.Step(120);
        var world = PhysicsWorld.Current!;

        // The idle span is two frames, as long as the shot's, so their difference is the shot's
        // own cost.
        long before = world.QueryCount;
        game.Host.Step(2);
        long idle = world.QueryCount - before;

        before = world.QueryCount;
        GameManager.instance.Shoot();
        game.Host.Step();
        GameManager.instance.ShootUp();
        game.Host.Step();
        long withShot = world.QueryCount - before;

        Assert.Equal(1, GameManager.instance.shootedBullet);
        Assert.Equal(idle + 1, withShot);
    }
}
