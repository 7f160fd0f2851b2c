using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Mission;

/// <summary>A frame of play makes no garbage: the busiest level, warmed up, then played on while every allocation is counted.</summary>
[Collection("engine")]
public sealed class FrameAllocationTests
{
    [Fact]
    public void BusiestMission_OnceWarm_PlaysHundredsOfFramesWithoutAllocating()
    {
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        game.Play(11);
        var gm = GameManager.instance!;
        gm.TapToPlay();
        game.Host.Step(30);
        gm.CloseBriefcasePop();
        game.Host.Step(30);

        // Every armed enemy alerted: they run their routes, turn and shoot at the player, who is kept alive.
        Assert.True(gm.enemies.Count >= 7, $"mission 11 has {gm.enemies.Count} characters");
        foreach (var e in gm.enemies)
        {
            if (e.Transform.Find("Body") is { } body && body.GameObject.CompareTag("Enemy"))
            {
                e.AlertAndHit();
            }
        }

        Play(game, gm, 600); // projectiles pooled, every route and animation state seen
        long before = GC.GetAllocatedBytesForCurrentThread();
        int hits = Play(game, gm, 400);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(hits > 0, "the enemies never hit the player while measured");
        Assert.False(gm.levelFailPage!.ActiveSelf);
        Assert.True(allocated == 0, $"400 frames of play allocated {allocated} B");
    }

    [Fact]
    public void BusiestMission_OnItsOpeningPage_AllocatesNothingFromTheFirstSeconds()
    {
        // As the window benchmark plays it: two seconds in, the guards still reach the first stops of their
        // beats and walk on, each a delayed call that runs for the first time in this scene.
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        game.Play(11);
        game.Host.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(480);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"480 frames on the opening page allocated {allocated} B");
    }

    [Fact]
    public void ThroughTheScope_WithTheRangefinderReading_AndThroughTheKillCam_FramesAllocateNothing()
    {
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        game.Play(3);
        var gm = GameManager.instance!;
        gm.TapToPlay();
        game.Host.Advance(1.5);
        gm.mSlider!.GetComponent<Tarnwick.Engine.UI.Slider>()!.SlideTo(25);
        game.Host.Step();
        var cam = PlayerRig.Camera(SetPlayerPosition.instance!.currentPlayer)!;
        var bottles = LevelManager.instance!.mTarget;
        var points = new System.Numerics.Vector3[bottles.Count + 1];
        for (int i = 0; i < bottles.Count; i++)
        {
            points[i] = GameScenarioCommands.AimPointOf(bottles[i].GameObject);
        }

        points[^1] = cam.Transform.Position + new System.Numerics.Vector3(0, 800, -100); // the sky: "--"

        // The aim swept over the bottles and the sky, so the reading keeps changing: once to warm up, once measured.
        Sweep(game, cam, points, 120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep(game, cam, points, 240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"240 frames through the scope allocated {allocated} B");

        // The winning shot (the shot itself may allocate), then the kill cam's frames.
        for (int i = 0; i < bottles.Count; i++)
        {
            cam.LookAt(points[i]);
            gm.Shoot();
            game.Host.Step();
            gm.ShootUp();
            if (i < bottles.Count - 1)
            {
                game.Host.Advance(0.8);
            }
        }

        game.Host.Step(3);
        Assert.True(KillCam.instance!.Playing);
        before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(60);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(KillCam.instance.Playing);
        Assert.True(allocated == 0, $"60 frames of the kill cam allocated {allocated} B");
    }

    private static void Sweep(GameFixture game, Tarnwick.Shooter.FpsCamera cam, System.Numerics.Vector3[] points, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            cam.LookAt(points[(i / 10) % points.Length]);
            game.Host.Step();
        }
    }

    /// <summary>Plays <paramref name="frames"/> frames with the player's health kept up; answers how many frames the player was hit in.</summary>
    private static int Play(GameFixture game, GameManager gm, int frames)
    {
        int hits = 0;
        for (int i = 0; i < frames; i++)
        {
            gm.health = 1000;
            game.Host.Step();
            if (gm.health < 1000)
            {
                hits++;
            }
        }

        return hits;
    }
}
