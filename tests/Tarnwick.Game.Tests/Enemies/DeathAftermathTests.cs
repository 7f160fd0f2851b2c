using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Shooter;

namespace Tarnwick.Game.Tests.Enemies;

/// <summary>
/// After a kill nothing hangs in the air: once the deaths have settled (ragdolls, death animations, what
/// the guards carried), no hit spark or bullet hole stays where a chest stood, every gun lies on the ground
/// out of its owner's hands, and no shape of a dead guard stands above the ground by more than a lying body does.
/// The targets' outlines come off with their deaths.
/// </summary>
public sealed class DeathAftermathTests
{
    /// <summary>A dead body lying flat reaches about this high (a raised knee or a helmet on its side).</summary>
    private const float LyingHeight = 6f;

    /// <summary>
    /// The physics world's contact pairs are visited in the order of a hash set whose hash is seeded anew in
    /// every process, so each test process settles the bodies in its own order. <paramref name="spareBodies"/>
    /// far-off boxes made ahead renumber the scene's pairs and so give another order in the same process: the
    /// guns must come to rest on the ground in every one of them.
    /// </summary>
    [Theory]
    [InlineData(5, 0)] // death animations, a ragdoll carrying a pack, an innocent
    [InlineData(5, 1)]
    [InlineData(5, 23)]
    [InlineData(5, 48)]
    [InlineData(14, 0)]
    [InlineData(22, 0)]
    public void EveryGuardKilled_OnceSettled_NothingFloatsAndEveryGunRestsOnTheGround(int mission, int spareBodies)
    {
        using var game = new GameFixture();
        AddFarOffBodies(game.Context, spareBodies);
        var gm = game.PlayPastBriefing(mission);

        var guards = gm.enemies.Where(e => e.bulletSpwanPos != null).ToList();
        Assert.NotEmpty(guards);
        Assert.Contains(guards, g => g.ragdollAnim);
        Assert.Contains(guards, g => !g.ragdollAnim);
        var guns = guards.Select(g => g.bulletSpwanPos!.Transform.Parent!).ToList();
        var markers = guards.Select(g => g.HitMarker()!).ToList();
        Assert.All(guns, gun => Assert.True(gun.GameObject.GetComponent<MeshRenderer>() != null || gun.ChildCount > 0));

        foreach (var g in guards)
        {
            for (int i = 0; i < 20 && !g.mfinished; i++)
            {
                g.EnemyKilled();
                game.Host.Step(2);
            }

            Assert.True(g.mfinished);
        }

        game.Host.Advance(6);

        for (int k = 0; k < guards.Count; k++)
        {
            var g = guards[k];
            Assert.False(markers[k].ActiveInHierarchy, $"{g.GameObject.Path}: its hit marker is still up");

            var gun = guns[k];
            Assert.False(gun.IsChildOf(g.Transform), $"{g.GameObject.Path}: the gun is still in its hands");
            var body = gun.GameObject.GetComponent<Rigidbody>()!;
            Assert.False(body.IsKinematic);
            Assert.True(body.Velocity.Length() < 0.5f, $"{g.GameObject.Path}: the gun is still moving at {body.Velocity}");
            Assert.True(body.IsSleeping, $"{g.GameObject.Path}: the gun has not come to rest (held up by its owner's settling body?)");
            float gunHeight = HeightAboveGround(gun.Position, gun);
            Assert.True(gunHeight < 3f, $"{g.GameObject.Path}: the gun rests {gunHeight} above the ground");
            Assert.Equal(ShooterLayers.Debris, gun.GameObject.Layer); // bullets pass through it

            foreach (var r in g.GameObject.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.IsActiveAndEnabled || r.Transform.LossyScale.LengthSquared() < 1e-6f)
                {
                    continue;
                }

                Assert.False(r.Outlined, $"{r.GameObject.Path} is still outlined as a target");
                float h = HeightAboveGround(r.Transform.Position, g.Transform);
                Assert.True(h < LyingHeight, $"{r.GameObject.Path} hangs {h} above the ground");
            }
        }
    }

    [Fact]
    public void GuardShotDead_ItsBulletHolesGo_NoneHangsWhereItStood()
    {
        using var game = new GameFixture();
        var gm = game.PlayPastBriefing(14);
        var guard = gm.enemies[0];
        var body = guard.Transform.Find("Body")!.GameObject;

        // One wounding shot leaves its hole on the guard; the killing shot leaves one too, for a frame.
        for (int i = 0; i < 20 && !guard.mfinished; i++)
        {
            GameScenarioCommands.AimPlayerAt(GameScenarioCommands.AimPointOf(body));
            gm.Shoot();
            game.Host.Step();
            gm.ShootUp();
            if (!guard.mfinished)
            {
                Assert.NotEmpty(guard.GameObject.GetComponentsInChildren<RemoveAfter>());
                game.Host.Advance(0.7);
            }
        }

        Assert.True(guard.mfinished);
        game.Host.Step();
        Assert.Empty(guard.GameObject.GetComponentsInChildren<RemoveAfter>());
    }

    private static void AddFarOffBodies(EngineContext context, int count)
    {
        var jitter = PhysicsWorld.Install(context).Jitter;
        for (int i = 0; i < count; i++)
        {
            var box = jitter.CreateRigidBody();
            box.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
            box.Position = new Jitter2.LinearMath.JVector(5000 + (i * 10), 5000, 5000);
            box.MotionType = Jitter2.Dynamics.MotionType.Static;
        }
    }

    /// <summary>Down from <paramref name="p"/> to the first thing that is not the character itself, a body or debris (or through the ground: 0).</summary>
    private static float HeightAboveGround(Vector3 p, Transform self)
    {
        var from = p + new Vector3(0, 0.01f, 0);
        float total = 0f;
        for (int k = 0; k < 10; k++)
        {
            if (!Physics.Raycast(from, -Vector3.UnitY, 400f, out var hit))
            {
                return 0f; // under the ground's top face: sunk, not floating
            }

            var t = hit.Transform;
            if (t != null && (t.IsChildOf(self) || t.GameObject.Layer == ShooterLayers.Debris || t.GameObject.GetComponentInParent<EnemyShootHandler>() != null))
            {
                total += hit.Distance + 0.05f;
                from = hit.Point - new Vector3(0, 0.05f, 0);
                continue;
            }

            return total + hit.Distance;
        }

        return float.PositiveInfinity;
    }
}
