using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Mission;

/// <summary>
/// The kill cam: the shot that wins a mission shown once from behind the bullet for 1.5 s of the player's
/// time, skippable, off by setting, held by a pause, and never moving the level-complete page off its two
/// seconds or leaving the time scale changed.
/// </summary>
public sealed class KillCamTests
{
    /// <summary>Frames of 1/60 s in the kill cam's length.</summary>
    private const int LengthFrames = 90;

    /// <summary>Mission 3, its first two bottles down: the third shot wins it.</summary>
    private static GameFixture OneBottleLeft()
    {
        var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        game.Play(3);
        var gm = GameManager.instance!;
        gm.TapToPlay();
        game.Host.Advance(1.5);
        gm.mSlider!.GetComponent<Slider>()!.SlideTo(25);
        game.Host.Step();
        ShootBottle(game, 0);
        ShootBottle(game, 1);
        Assert.False(gm.lvlComplete);
        return game;
    }

    /// <summary>Fires at bottle <paramref name="i"/>; the hit is tested at the end of the firing frame.</summary>
    private static void ShootBottle(GameFixture game, int i, bool waitOut = true)
    {
        var bottle = LevelManager.instance!.mTarget[i].GameObject;
        GameScenarioCommands.AimPlayerAt(GameScenarioCommands.AimPointOf(bottle));
        GameManager.instance!.Shoot();
        game.Host.Step();
        GameManager.instance.ShootUp();
        if (waitOut)
        {
            game.Host.Advance(0.8);
        }
    }

    private static Camera PlayersCamera => PlayerRig.EngineCamera(SetPlayerPosition.instance!.currentPlayer)!;

    private static float DistanceFromLine(Vector3 p, Vector3 a, Vector3 b)
    {
        var d = Vector3.Normalize(b - a);
        var along = Vector3.Dot(p - a, d);
        return Vector3.Distance(p, a + (d * along));
    }

    [Fact]
    public void WinningShot_FollowedFromBehindTheBullet_For90Frames_ThePageStillTwoSecondsAfterTheHit()
    {
        using var game = OneBottleLeft();
        var gm = GameManager.instance!;
        var cam = KillCam.instance!;
        ShootBottle(game, 2, waitOut: false);
        Assert.True(gm.lvlComplete);
        double hitAt = Time.TimeAsDouble;

        game.Host.Step();
        Assert.True(cam.Playing);
        Assert.Same(cam.View, Camera.Main);
        var (from, to) = cam.Shot;
        float length = Vector3.Distance(from, to);
        Assert.Equal(Vector3.Distance(from, GameScenarioCommands.AimPointOf(LevelManager.instance!.mTarget[2].GameObject)), length, 1f);

        // The flight: the bullet rides the shot's own line toward the hit, the camera just behind it.
        float last = -1f;
        int frames = 1;
        for (; frames < LengthFrames * KillCam.FlightShare - 1; frames++)
        {
            var bullet = cam.BulletModel!.Transform.Position;
            var eye = cam.View!.Transform.Position;
            Assert.True(cam.BulletModel.ActiveInHierarchy);
            Assert.True(DistanceFromLine(bullet, from, to) < 0.01f, $"frame {frames}: the bullet is off the shot's line");
            float along = Vector3.Distance(from, bullet);
            Assert.True(along > last, $"frame {frames}: the bullet went no further");
            last = along;
            Assert.True(Vector3.Distance(eye, to) >= Vector3.Distance(bullet, to), "the camera is behind the bullet");
            Assert.True(Vector3.Dot(cam.View.Transform.Forward, Vector3.Normalize(to - from)) > 0.95f, "the camera looks along the shot");
            Assert.Equal(1f, Time.TimeScale);
            game.Host.Step();
        }

        Assert.True(last > length * 0.9f, $"the bullet got {last} of {length} units");

        // The hold: short of the hit, looking at it; then the player's own view back.
        while (cam.Playing)
        {
            frames++;
            Assert.True(frames <= LengthFrames + 2, "the kill cam ran past its length");
            var look = Vector3.Normalize(to - cam.View!.Transform.Position);
            Assert.True(Vector3.Dot(cam.View.Transform.Forward, look) > 0.95f, "the camera looks at the hit");
            Assert.True(Vector3.Distance(cam.View.Transform.Position, to) < KillCam.StandOff * 1.3f, "the camera stands by the hit");
            game.Host.Step();
        }

        Assert.InRange(frames, LengthFrames - 1, LengthFrames + 2);
        Assert.True(cam.Played);
        Assert.Same(PlayersCamera, Camera.Main);
        Assert.False(cam.BulletModel!.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);

        // The page keeps its time: two seconds after the hit.
        game.Host.Advance(hitAt + 1.95 - Time.TimeAsDouble);
        Assert.False(gm.levelcompletePage!.ActiveSelf);
        game.Host.Advance(0.1);
        Assert.True(gm.levelcompletePage.ActiveSelf);
        Assert.Equal(100, gm.m_EarnedCoins);
    }

    [Theory]
    [InlineData("Fire")] // a click
    [InlineData("Jump")] // Space
    public void APress_SkipsIt_AtOnce_ThePageKeepsItsTime(string button)
    {
        using var game = OneBottleLeft();
        var gm = GameManager.instance!;
        var cam = KillCam.instance!;
        ShootBottle(game, 2, waitOut: false);
        double hitAt = Time.TimeAsDouble;
        game.Host.Step(20);
        Assert.True(cam.Playing);

        game.Context.Input.SetButton(button, true);
        game.Host.Step();
        game.Context.Input.SetButton(button, false);
        Assert.False(cam.Playing);
        Assert.Same(PlayersCamera, Camera.Main);
        Assert.Equal(1f, Time.TimeScale);

        game.Host.Advance(hitAt + 1.95 - Time.TimeAsDouble);
        Assert.False(gm.levelcompletePage!.ActiveSelf);
        game.Host.Advance(0.1);
        Assert.True(gm.levelcompletePage.ActiveSelf);
    }

    [Fact]
    public void SettingOff_NoKillCam_ThePageAsEver()
    {
        using var game = OneBottleLeft();
        PlayerSettings.Current.KillCam = false;
        var gm = GameManager.instance!;
        ShootBottle(game, 2, waitOut: false);
        game.Host.Step();
        Assert.False(KillCam.instance!.Playing);
        Assert.False(KillCam.instance.Played);
        Assert.Same(PlayersCamera, Camera.Main);
        game.Host.Advance(2.05);
        Assert.True(gm.levelcompletePage!.ActiveSelf);
    }

    [Fact]
    public void WhileTheGameStandsStill_TheKillCamWaits_ThenShowsTheRest()
    {
        using var game = OneBottleLeft();
        var cam = KillCam.instance!;
        ShootBottle(game, 2, waitOut: false);
        game.Host.Step(30);
        float shown = cam.Shown;

        Time.TimeScale = 0f;
        game.Host.Step(300);
        Assert.True(cam.Playing);
        Assert.Equal(shown, cam.Shown);

        Time.TimeScale = 1f;
        int frames = 0;
        while (cam.Playing && frames < 200)
        {
            game.Host.Step();
            frames++;
        }

        // 29 of its 90 frames were shown before the stop (the first shows the start itself).
        Assert.InRange(frames, LengthFrames - 30, LengthFrames - 28);
    }

    [Fact]
    public void AWinLongAfterThePlayersLastShot_ShowsNoKillCam()
    {
        // The mission completes with no shot of the player's in the last half second: no shot won it.
        using var game = OneBottleLeft();
        game.Host.Advance(1.0);
        GameManager.instance!.LevelComplete();
        game.Host.Step(2);
        Assert.False(KillCam.instance!.Playing);
        Assert.False(KillCam.instance.Played);
    }
}
