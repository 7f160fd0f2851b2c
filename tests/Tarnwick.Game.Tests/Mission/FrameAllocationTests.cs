using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Mission;

/// <summary>A frame of play makes no garbage: the busiest level, warmed up, then played on while every allocation is counted.</summary>
public sealed class FrameAllocationTests
{
    [Fact]
    public void BusiestMission_OnceWarm_PlaysHundredsOfFramesWithoutAllocating()
    {
        using var game = new GameFixture();
        var gm = game.PlayPastBriefing(11);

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
    public void BusiestMission_SentToTheBackgroundMidFightAndBack_AllocatesNothing()
    {
        using var game = new GameFixture();
        var gm = game.PlayInFight(11);

        var focus = Tarnwick.Services.Device.AppFocus.For(game.Context);
        Play(game, gm, 600);
        focus.SetWindowFocused(false);
        game.Host.Step(60);
        focus.SetWindowFocused(true);
        Play(game, gm, 60);

        // The going and the coming back are counted apart: the return writes the ad facade's console line.
        focus.SetWindowFocused(false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(300); // frames in the background: the services tick and the world stands still
        long away = GC.GetAllocatedBytesForCurrentThread() - before;
        focus.SetWindowFocused(true);
        before = GC.GetAllocatedBytesForCurrentThread();
        int hits = Play(game, gm, 900);
        long back = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(hits > 0, "the enemies never hit the player after the return");
        Assert.True(away == 0 && back == 0, $"300 frames in the background allocated {away} B, 900 after it {back} B");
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
    public void BusiestMission_WithEveryCombatMarkUp_PlaysWithoutAllocating()
    {
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);

        // With the sound captions on and a colour-blind palette, as a player who needs them plays.
        Tarnwick.Engine.Settings.PlayerSettings.Current.Captions = true;
        Tarnwick.Engine.Settings.PlayerSettings.Current.PaletteIndex = 3;
        game.Play(11);
        var gm = GameManager.instance!;
        gm.TapToPlay();
        game.Host.Step(30);
        gm.CloseBriefcasePop();
        game.Host.Step(30);
        foreach (var e in gm.enemies)
        {
            if (e.Transform.Find("Body") is { } body && body.GameObject.CompareTag("Enemy"))
            {
                e.AlertAndHit();
            }
        }

        // Looking half away, some warnings stand over the enemies and some at the edge; the runner is on its way.
        var markers = ThreatMarkers.instance!;
        var runner = markers.Marks.First(m => m.Route != null && m.Route.wayPoints.Any(p => p?.Name == "ReachedPoint"));
        var route = runner.Route!;
        route.currentWayPoint = route.wayPoints.FindIndex(p => p?.Name == "ReachedPoint");
        route.moveSpeed = 2;
        var eye = PlayerRig.CameraRig(SetPlayerPosition.instance!.currentPlayer)!.Transform.Position;
        var look = PlayerRig.Camera(SetPlayerPosition.instance.currentPlayer)!;
        var slider = game.Find("Canvas/ZoomSlider").GetComponent<Tarnwick.Engine.UI.Slider>()!;
        var confirm = ShotConfirmation.instance!;
        var damage = DamageDirection.instance!;
        var captions = SoundCaptions.instance!;
        var tint = Objects.FindObjectOfType<HealthBarTint>()!;
        var bar = gm.health_Bar!.GetComponent<Tarnwick.Engine.UI.Image>()!;
        void Turn(int frame)
        {
            bar.FillAmount = frame % 120 < 60 ? 0.2f : bar.FillAmount; // the low bar's pulse half the time

            var at = gm.enemies[0].Transform.Position;
            look.LookAt(frame % 200 < 100 ? at : eye + new System.Numerics.Vector3(at.Z - eye.Z, 0, eye.X - at.X));
            slider.SlideTo(frame % 400 < 200 ? 60 : 21);
            if (frame % 300 == 0)
            {
                // A guard that has fired and run on goes back to its beat; the player's shots keep them coming.
                AlertAll(gm, route);
            }

            if (frame % 50 == 0)
            {
                confirm.Show(frame % 100 == 0 ? ShotResult.Kill : ShotResult.Hit, headShot: true, bonusPaid: true);
            }

            if (frame % 70 == 0)
            {
                captions.Say((CaptionKind)(1 + (frame / 70 % 4))); // glass, blast, runner, reload in turn, with the shots at the player
            }
        }

        int warmHits = Play(game, gm, 300, Turn);

        // What the frames show is noted into flags, so the noting makes nothing either.
        var seen = new bool[Marks.Length];
        Action<int> measured = frame =>
        {
            Turn(frame);
            Note(seen, markers, damage, confirm, runner);
            for (int i = 0; i < SoundCaptions.LineCount; i++)
            {
                seen[8] |= captions.LineShown(i) && captions.LineKind(i) == CaptionKind.ShotAtPlayer;
                seen[9] |= captions.LineShown(i) && captions.LineKind(i) != CaptionKind.ShotAtPlayer;
            }

            seen[10] |= tint.Low;
        };
        long before = GC.GetAllocatedBytesForCurrentThread();
        int hits = Play(game, gm, 1600, measured);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(hits > 0, $"the enemies never hit the player while measured (warm-up hits {warmHits})");
        for (int i = 0; i < Marks.Length; i++)
        {
            Assert.True(seen[i], $"no frame showed the {Marks[i]}");
        }

        Assert.True(allocated == 0, $"1600 frames with every combat mark up allocated {allocated} B");
    }

    private static void AlertAll(GameManager gm, WayPointHolder runnersRoute)
    {
        foreach (var e in gm.enemies)
        {
            if (e.health > 0 && !e.isEnemyAttacked && e.mWaypointHolder?.GetComponent<WayPointHolder>() != runnersRoute && e.Transform.Find("Body") is { } body && body.GameObject.CompareTag("Enemy"))
            {
                e.AlertAndHit();
            }
        }
    }

    private static readonly string[] Marks = { "aim warning over an enemy", "aim warning at the edge", "runner mark", "damage arc", "red flash", "kill tick", "hit tick", "head-shot line", "caption of a shot at the player", "caption of another sound", "low health bar" };

    private static void Note(bool[] seen, ThreatMarkers markers, DamageDirection damage, ShotConfirmation confirm, ThreatMark runner)
    {
        var marks = markers.Marks;
        for (int i = 0; i < marks.Count; i++)
        {
            if (marks[i].Kind == ThreatKind.Aiming)
            {
                seen[marks[i].InView ? 0 : 1] = true;
            }
        }

        seen[2] |= runner.Running && runner.Icon.GameObject.ActiveSelf;
        for (int i = 0; i < DamageDirection.ArcCount; i++)
        {
            seen[3] |= damage.ArcWidget(i).GameObject.ActiveSelf;
        }

        seen[4] |= damage.Flash!.GameObject.ActiveSelf;
        seen[5] |= confirm.KillTick!.GameObject.ActiveSelf;
        seen[6] |= confirm.HitTick!.GameObject.ActiveSelf;
        seen[7] |= confirm.HeadShot!.GameObject.ActiveSelf;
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

    [Fact]
    public void AUiScaleAbove100_LayingTheTreesOutEachFrame_AllocatesNothing()
    {
        // As the window does each frame at 200 %: the layout set anew, each tree's growth worked out again,
        // the pointer hit-tested and a widget's rect read (the focus ring, a slider's drag).
        using var game = new GameFixture();
        var gm = game.PlayPastBriefing(11);
        var pointer = Tarnwick.Engine.UI.UiPointer.For(game.Context);
        var layout = Tarnwick.Engine.UI.ScreenLayout.Compute(1280, 720, new Tarnwick.Engine.UI.UiRect(576, 960, 768, 120), 2f);
        var timer = game.Find("Canvas/Timer").GetComponent<Tarnwick.Engine.UI.RectTransform>()!;
        float grown = 0f;

        // The settings screen over it, its rows scrolled down and up by the wheel; then the controls page over
        // that, its rows scrolled the same way.
        var settings = SettingsScreen.Open();
        RowScroller scroller = settings.Scroller;
        int scrolledTo = 0;
        void Frame(int i)
        {
            scrolledTo = Math.Max(scrolledTo, scroller.First);
            pointer.LayoutRect = layout.LayoutArea;
            pointer.UiScale = layout.Growth;
            game.Context.Input.Wheel = i % 30 < 15 ? -1f : 1f;
            pointer.IsOverUi(new System.Numerics.Vector2(100 + (i % 1700), 540));
            grown = timer.GetCanvasRect().Height;
        }

        Action<int> eachFrame = Frame;
        Play(game, gm, 120, eachFrame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(game, gm, 240, eachFrame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(scrolledTo > 0, "the settings rows did not scroll");

        scroller = ControlsPage.Open().Scroller;
        scrolledTo = 0;
        Play(game, gm, 120, eachFrame);
        before = GC.GetAllocatedBytesForCurrentThread();
        Play(game, gm, 240, eachFrame);
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        pointer.UiScale = 1f;

        Assert.True(grown > timer.GetCanvasRect().Height * 1.5f, "the timer did not grow");
        Assert.True(scrolledTo > 0, "the controls rows did not scroll");
        Assert.True(allocated == 0, $"480 frames laid out at 200 % allocated {allocated} B");
    }

    /// <summary>Plays <paramref name="frames"/> frames with the player's health kept up; answers how many frames the player was hit in.</summary>
    private static int Play(GameFixture game, GameManager gm, int frames, Action<int>? eachFrame = null)
    {
        int hits = 0;
        for (int i = 0; i < frames; i++)
        {
            eachFrame?.Invoke(i);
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
