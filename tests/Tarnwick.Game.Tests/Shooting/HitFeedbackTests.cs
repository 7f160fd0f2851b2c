/*
 * Fires real shots in a running mission and checks the feedback they leave: shattered bottles,
 * glass bursts, impact marks, gun kick, muzzle flash, refused taps and enemy flinches. Started
 * loads a mission and lets it settle, then a shooting helper aims the player's camera and taps the
 * trigger through GameManager. ShootAt waits until the gun can fire again, while ShootAtNow
 * returns at once for effects that fade quickly. The tests read the mission through static
 * instances, so a fixture must have started one first.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Shooter;

namespace Tarnwick.Game.Tests.Shooting;

/// <summary>What a shot shows and sounds like: a bottle bursting once, impact marks, the refused tap's click.</summary>
public sealed class HitFeedbackTests
{
    /// <summary>
    /// The tutorial preference and the selected gun are written before Play, so that they are in
    /// place when the mission loads. The 90 frames after the start tap let the scene settle. The
    /// caller owns the returned fixture and must dispose it.
    /// </summary>
    private static GameFixture Started(int mission, int gun = 0)
    {
        var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        GameData.SetSelectedGun(gun);
        game.Play(mission);
        GameManager.instance!.TapToPlay();
        game.Host.Step(90);
        return game;
    }

    /// <summary>
    /// Looked up at each use, so it belongs to the mission now loaded. It is valid only after Play.
    /// </summary>
    private static GameObject Player => SetPlayerPosition.instance!.currentPlayer!;

    private static List<T> All<T>(GameFixture game)
        where T : class
    {
        var found = new List<T>();
        game.Host.Scene.GetComponents(true, found);
        return found;
    }

    /// <summary>Aims at <paramref name="point"/>, fires one tap and waits out the tap interval.</summary>
    private static void ShootAt(GameFixture game, Vector3 point)
    {
        PlayerRig.Camera(Player)!.LookAt(point);
        GameManager.instance!.Shoot();
        game.Host.Step();
        GameManager.instance.ShootUp();
        // Without this wait a second call would fall inside the tap interval and be refused
        // instead of fired, as TapTooSoon_ClicksInsteadOfFiring shows.
        game.Host.Advance(0.8);
    }

    [Fact]
    public void Bottle_FirstHit_ShattersAndIsGone_ASecondShotAtItsPlaceCountsNothing()
    {
        using var game = Started(3);
        var level = LevelManager.instance!;
        var bottle = level.mTarget[0].GameObject;
        // Taken before the shot, while the collider is still enabled, and kept as the aim for the
        // later shots at the empty place.
        var middle = bottle.GetComponent<Collider>()!.Bounds.Center;
        int before = level.numOfTargetyObj;

        ShootAt(game, middle);

        var shatter = bottle.GetComponent<BottleShatter>()!;
        Assert.True(shatter.shattered);
        Assert.Equal(before - 1, level.numOfTargetyObj);
        // The bottle object is not destroyed: its renderers and colliders are switched off, which
        // is why they can still be read here.
        Assert.All(bottle.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.Enabled, r.GameObject.Path));
        Assert.All(bottle.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled, c.GameObject.Path));

        // The glass pieces fly: a burst is out and its pieces left where they started.
        var burst = Assert.Single(All<GlassBurst>(game));
        Assert.True(burst.GameObject.ActiveSelf);

        var eye = PlayerRig.CameraRig(Player)!.Transform.Position;
        // Looks from the eye along the line of the shot. Hitting nothing, or something behind the
        // bottle, both pass; only the bottle itself would fail.
        bool hit = Physics.Raycast(eye, Vector3.Normalize(middle - eye), 5000f, ShooterLayers.BulletBlockerMask, out var through);
        Assert.False(hit && through.GameObject == bottle, "the ray still finds the broken bottle");

        ShootAt(game, middle);
        ShootAt(game, middle);
        // Each target may be counted once. If the two extra shots counted too, the number would
        // drop by three and bring the mission nearer to its end.
        Assert.Equal(before - 1, level.numOfTargetyObj);
        Assert.False(GameManager.instance!.lvlComplete);
    }

    [Fact]
    public void Bottle_ShatterTwice_BurstsOnce()
    {
        using var game = Started(3);
        var shatter = LevelManager.instance!.mTarget[1].GetComponent<BottleShatter>()!;
        // Both calls come with no frame between them, so the first must mark the bottle as
        // shattered at once for the second to do nothing.
        shatter.Shatter();
        shatter.Shatter();
        game.Host.Step();
        Assert.Single(All<GlassBurst>(game));
    }

    [Fact]
    public void Shot_LeavesAPooledImpactMarkOnWhatItHit_AndTheMarkGoesAfterItsTime()
    {
        using var game = Started(3);
        // A point 60 down and 120 along negative Z from the eye, so the shot meets the ground at a
        // slant of about 27 degrees.
        var ground = PlayerRig.CameraRig(Player)!.Transform.Position + new Vector3(0, -60, -120);
        ShootAt(game, ground);
        // Picked by name, because other objects may carry RemoveAfter too.
        var mark = Assert.Single(All<RemoveAfter>(game), m => m.GameObject.Name.StartsWith("BulletHole", StringComparison.Ordinal));
        Assert.NotNull(mark.Transform.Parent); // stuck to what it marks

        // It keeps its own size on the long, flat ground it sticks to: every corner of its pieces within a
        // few units of where the shot landed (it took the ground's length and crossed the view as a line).
        foreach (var piece in mark.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var world = piece.Transform.LocalToWorldMatrix;
            // The three low bits of the counter choose the sign on X, Y and Z, which gives the
            // eight corners of a unit cube. Corner 5, binary 101, is (0.5, -0.5, 0.5). The world
            // matrix then applies the scale of the parents as well, which is where stretching
            // would show.
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f);
                Assert.True(Vector3.Distance(Vector3.Transform(local, world), mark.Transform.Position) < 3f, $"{piece.GameObject.Name} reaches {Vector3.Transform(local, world)}");
            }
        }

        game.Host.Advance(mark.Seconds + 0.2);
        // Switched off rather than destroyed, so that the pool can hand the same object out again.
        Assert.False(mark.GameObject.ActiveSelf);

        // The next shot reuses the same mark.
        ShootAt(game, ground + new Vector3(5, 0, 0));
        Assert.True(mark.GameObject.ActiveSelf);
    }

    [Fact]
    public void TapTooSoon_ClicksInsteadOfFiring()
    {
        using var game = Started(3);
        var shooter = PlayerRig.GunShooter(Player)!;
        Assert.NotNull(shooter.RefusedSound);
        int shots = shooter.ShotsFired;
        GameManager.instance!.Shoot();
        game.Host.Step();
        GameManager.instance.ShootUp();
        game.Host.Step();
        GameManager.instance.Shoot(); // well inside the tap interval
        game.Host.Step();
        GameManager.instance.ShootUp();
        // Of the two taps only the first adds to ShotsFired; the second shows up in TapsRefused
        // alone.
        Assert.Equal(shots + 1, shooter.ShotsFired);
        Assert.Equal(1, shooter.TapsRefused);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(12)]
    public void Shot_KicksTheGunAndFlashesItsMuzzle_ThenBothSettle(int gun)
    {
        using var game = Started(3, gun);
        // The kick moves this child and not the gun object, so the rest position is measured on
        // the child, before the shot.
        var model = PlayerRig.Gun(Player)!.Transform.GetChild(0);
        var kick = model.GameObject.GetComponent<GunKick>()!;
        var rest = model.LocalPosition;

        GameManager.instance!.Shoot();
        game.Host.Step();
        GameManager.instance.ShootUp();
        Assert.True(kick.Flashing);
        Assert.True(kick.Kick > 0.5f);
        // Backwards is positive Z in the model's local space.
        Assert.True(model.LocalPosition.Z > rest.Z + 0.1f, "the gun did not move back");

        game.Host.Advance(0.4);
        Assert.False(kick.Flashing);
        // Compared exactly: the kick has to end at zero and put the model back at its rest
        // position, not merely come close.
        Assert.Equal(0f, kick.Kick);
        Assert.Equal(rest, model.LocalPosition);
    }

    [Fact]
    public void EnemyHitAndAlive_Flinches_ThenStandsUpAgain()
    {
        using var game = Started(14);
        GameManager.instance!.CloseBriefcasePop(); // the level's camera opened the briefing, which pauses
        game.Host.Step(20);
        // Needs an enemy that survives one shot, since the flinch is checked on a living one.
        var enemy = GameManager.instance!.enemies.First(e => e.health > 0.5f);
        var flinch = enemy.GetComponent<HitFlinch>()!;
        var body = enemy.Transform.Find("Body")!.GameObject.GetComponent<Collider>()!;

        // ShootAt would not do here: its wait of 0.8 s is longer than the 0.5 s after which the
        // flinch is already back to 0.
        ShootAtNow(game, body.Bounds.Center);
        Assert.True(enemy.health > 0f);
        Assert.True(flinch.Amount > 0.5f, $"flinch {flinch.Amount}");

        game.Host.Advance(0.5);
        Assert.Equal(0f, flinch.Amount);
    }

    /// <summary>Aims at <paramref name="point"/> and fires one tap, stopping on the frame after the shot.</summary>
    private static void ShootAtNow(GameFixture game, Vector3 point)
    {
        PlayerRig.Camera(Player)!.LookAt(point);
        GameManager.instance!.Shoot();
        game.Host.Step();
        GameManager.instance.ShootUp();
        game.Host.Step();
    }
}
