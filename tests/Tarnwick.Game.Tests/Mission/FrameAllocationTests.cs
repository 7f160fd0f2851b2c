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
    public void AWiderFieldOfView_AndTheCameraMappingPoints_AllocateNothing()
    {
        // The camera's drawn angle follows the field-of-view setting on every frame and every mapped point.
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        Tarnwick.Engine.Settings.PlayerSettings.For(game.Context).FieldOfView = 75;
        game.Play(11);
        game.Host.Step(120);
        var cam = Tarnwick.Engine.Rendering.Camera.Current(game.Context)!;

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(240);
        var p = cam.WorldToViewport(new System.Numerics.Vector3(0, 30, -100), 16f / 9f);
        var d = cam.ViewportDirection(new System.Numerics.Vector2(0.5f, 0.5f), 16f / 9f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(float.IsFinite(p.X) && float.IsFinite(d.X));
        Assert.NotEqual(cam.FieldOfView, cam.ShownFieldOfView);
        Assert.True(allocated == 0, $"240 frames with a 75° view allocated {allocated} B");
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
