/*
 * Plays missions headless and reads the combat HUD from its widgets: whether they are active,
 * where their canvas rectangles lie and what their texts say. Start loads a mission and normally
 * taps through the start page and briefing. A test then picks a character, brings about an event
 * by calling the game's own methods or setting its fields, and steps the host before looking, so
 * that the widgets have had a frame to follow. The static instance members are read only after
 * Start has loaded the mission. The helpers at the end aim the player, choose characters and turn
 * widgets into canvas positions.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Shooter;

namespace Tarnwick.Game.Tests.Mission;

/// <summary>
/// The combat HUD as a player reads it, checked by what stands on the canvas: the damage arc toward the
/// shooter and its fade, the aim warning over an aiming enemy or at the edge, the runner's mark with the
/// way it has left, the targets left, the hit and kill ticks, and the fail page's reason.
/// </summary>
public sealed class CombatHudTests
{
    /// <summary>
    /// The middle of a 1920 by 1080 canvas whose y grows downward, where the crosshair stands.
    /// Subtracting it turns a widget's place into an offset, and a negative y then means above the
    /// crosshair.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    /// <summary>A snowy scene, the night refinery, the city and the bonus scene.</summary>
    public static TheoryData<int> EnemyMissions() => new() { 5, 42, 11, 23 };

    /// <summary>
    /// Follows one real hit from the alert to the last trace of the arc, in scenes of different
    /// looks, so the timings below are measured from the moment health first drops.
    /// </summary>
    [Theory]
    [MemberData(nameof(EnemyMissions))]
    public void EnemyProjectile_ReachesThePlayer_ArcTowardTheShooterFadesAndTheBarShakes(int mission)
    {
        using var game = Start(mission);
        var gm = GameManager.instance!;
        var shooter = Armed(gm, 0);
        gm.AlertOtherEnemy(shooter.myIndexNum);
        var damage = DamageDirection.instance!;
        // The shake moves the health bar's parent, so that rectangle is watched, and its resting
        // place is noted before any hit.
        var bar = gm.health_Bar!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        var home = bar.AnchoredPosition;

        // A real projectile of the alerted enemy flies in and hits.
        float health = gm.health;
        // Until returns as soon as health has dropped, so the checks that follow see the arc,
        // flash and shake while they are fresh. The limit of 1200 keeps a shot that never lands
        // from hanging the test.
        Assert.True(game.Host.Until(() => gm.health < health, 60 * 20), "the alerted enemy never hit the player");
        var arc = ActiveArc(damage);
        Assert.True(damage.Flash!.GameObject.ActiveSelf);
        Assert.True(damage.ShakeLeft > 0f);

        // Facing the squad, the arc stands at the top edge (ahead), to the side the shooter is on, turned outward.
        var at = Place(arc) - Centre;
        Assert.True(at.Y < -250f, $"the arc stands at {at} from the centre, not at the top edge");
        var eye = PlayerEye();
        var view = Camera.Main!.Transform;
        // Positive when the shooter is to the right of the view, which matches a positive x on the
        // canvas. Within 20 units of the middle the sign is not compared, because a shooter almost
        // straight ahead may fall on either side.
        float side = Vector3.Dot(shooter.Transform.Position - eye, view.Right);
        Assert.True(MathF.Sign(at.X) == MathF.Sign(side) || MathF.Abs(at.X) < 20f, $"the arc at {at} is not on the shooter's side ({side:0})");
        // The arc's rotation is held against the direction in which it stands from the centre, so
        // an arc in the right place but turned the wrong way fails.
        Assert.InRange(DegreesApart(arc.Rotation, ViewProjection.AngleOf(Vector2.Normalize(at))), 0f, 8f);

        // The three effects end at different times. The bar is off its place after six frames;
        // half a second later the flash is gone and the bar is back exactly, while the arc is
        // still there, partly faded. After another 1.2 seconds the arc is gone too.
        game.Host.Step(6);
        Assert.NotEqual(home, bar.AnchoredPosition);
        game.Host.Advance(0.5);
        Assert.False(damage.Flash.GameObject.ActiveSelf);
        Assert.Equal(home, bar.AnchoredPosition);
        Assert.InRange(arc.Color.A, 0.3f, 0.85f);
        game.Host.Advance(1.2);
        Assert.False(arc.GameObject.ActiveSelf);
    }

    /// <summary>Where the player looks (yaw from the shooter, degrees) and the edge the arc must stand at.</summary>
    [Theory]
    [InlineData(90f, -1f, 0f)]   // the shooter is on the left
    [InlineData(-90f, 1f, 0f)]   // on the right
    [InlineData(180f, 0f, 1f)]   // behind: the bottom edge
    public void ShooterOutOfView_ArcStandsAtTheEdgeOnHisSide(float turn, float x, float y)
    {
        using var game = Start(5);
        var gm = GameManager.instance!;
        var shooter = Armed(gm, 0);
        // The view is turned and stepped before the shot, so the arc is placed for the new view
        // and not for the one the mission began with.
        LookAwayFrom(shooter.Transform.Position, turn);
        game.Host.Step();
        var damage = DamageDirection.instance!;
        // Handing over a projectile made for the purpose saves waiting for the enemy to fire,
        // which it might not do at a player who looks away.
        damage.ShotFrom(ProjectileOf(shooter));
        game.Host.Step();

        var at = Vector2.Normalize(Place(ActiveArc(damage)) - Centre);
        // A dot product above 0.9 allows about 25 degrees to either side of the expected edge.
        Assert.True(Vector2.Dot(at, new Vector2(x, y)) > 0.9f, $"the arc stands toward {at}, not {x},{y}");
    }

    /// <summary>
    /// Each case puts the game into a state where the combat HUD must stay silent, reports a shot
    /// and looks for any sign of it. The goal camera case also checks the threat marks and then
    /// returns, so the fail flag is set only in the other case.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProjectileAfterThePlayerIsDown_OrUnderTheGoalCamera_ShowsNothing(bool goalCamera)
    {
        using var game = Start(42);
        var gm = GameManager.instance!;
        var shot = ProjectileOf(Armed(gm, 0));
        if (goalCamera)
        {
            gm.CamViewAtEnemy();
            game.Host.Step();
            DamageDirection.instance!.ShotFrom(shot);
            game.Host.Step();
            Assert.All(ThreatMarkers.instance!.Marks, m => Assert.False(m.Arrow.GameObject.ActiveSelf || m.Icon.GameObject.ActiveSelf));
            for (int i = 0; i < DamageDirection.ArcCount; i++)
            {
                Assert.False(DamageDirection.instance.ArcWidget(i).GameObject.ActiveSelf);
            }

            return;
        }

        // Set directly, so the player counts as down without a hit that would itself raise an arc
        // and a flash.
        gm.levelfailBool = true;
        DamageDirection.instance!.ShotFrom(shot);
        game.Host.Step();
        Assert.False(DamageDirection.instance.Flash!.GameObject.ActiveSelf);
        for (int i = 0; i < DamageDirection.ArcCount; i++)
        {
            Assert.False(DamageDirection.instance.ArcWidget(i).GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// The first half watches frame by frame until the enemy hits, to prove the warning came no
    /// later than the hit. The second half turns the view to the enemy and checks where the parts
    /// of the mark stand.
    /// </summary>
    [Theory]
    [MemberData(nameof(EnemyMissions))]
    public void AlertedEnemy_IsMarkedWhileItAims_BeforeItsShotHits(int mission)
    {
        using var game = Start(mission);
        var gm = GameManager.instance!;
        var shooter = Armed(gm, 0);
        var mark = MarkOf(shooter);
        Assert.Equal(ThreatKind.None, mark.Kind);
        Assert.False(mark.Icon.GameObject.ActiveSelf);

        gm.AlertOtherEnemy(shooter.myIndexNum);
        float health = gm.health;
        bool warned = false;
        float lastProgress = -1f;
        bool progressGrew = false;
        bool over = false;
        // The loop ends with the first hit or after 1200 frames, so an aim that began only after
        // the hit cannot count as a warning.
        for (int frame = 0; frame < 60 * 20 && gm.health >= health; frame++)
        {
            game.Host.Step();
            if (mark.Kind == ThreatKind.Aiming)
            {
                warned = true;
                // The -1 at the start keeps the first aiming frame from counting as growth. With
                // readings of 0.1 and then 0.2, the first is only remembered and the second sets
                // the flag. A later aim that starts again from a lower value does not clear it.
                progressGrew |= mark.AimProgress > lastProgress && lastProgress >= 0f;
                lastProgress = mark.AimProgress;
                over |= mark.InView;
            }
        }

        Assert.True(gm.health < health, "the enemy never hit");
        Assert.True(warned, "the enemy hit the player without an aim warning first");
        Assert.True(progressGrew, "the aim ring did not fill");

        // Looking at it, the warning stands over its head and the ring round the triangle; no arrow.
        AimAt(shooter.Transform.Position);
        // Alerted again, because the hit has ended the aim watched above and a new one is needed
        // while the view is on the enemy.
        gm.AlertOtherEnemy(shooter.myIndexNum);
        Assert.True(game.Host.Until(() => mark.Kind == ThreatKind.Aiming, 60 * 4));
        Assert.True(mark.InView);
        Assert.True(mark.Icon.GameObject.ActiveSelf && mark.Ring.GameObject.ActiveSelf);
        Assert.False(mark.Arrow.GameObject.ActiveSelf);
        // The head is taken as 18 units above the character's position, or 1.8 metres at ten units
        // to the metre. As y grows downward, a positive head.Y - icon.Y below means the icon
        // stands higher than the head.
        var head = ViewProjection.ToCanvas(Camera.Main!, shooter.Transform.Position + new Vector3(0, 18, 0), out _);
        var icon = Place(mark.Icon);
        Assert.InRange(icon.X - head.X, -6f, 6f);
        Assert.InRange(head.Y - icon.Y, 10f, 120f);
        // Compared exactly, since the ring is expected to show the very progress value of the mark
        // and not a smoothed one.
        Assert.True(mark.Ring.FillMethod == FillMethod.Radial360 && mark.Ring.FillAmount == mark.AimProgress);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(5, true)]
    [InlineData(42, false)]
    [InlineData(42, true)]
    public void AimingEnemyOutOfView_ArrowAtTheEdgePointsAtIt(int mission, bool scoped)
    {
        using var game = Start(mission);
        var gm = GameManager.instance!;
        var shooter = Armed(gm, 0);
        var mark = MarkOf(shooter);
        if (scoped)
        {
            // Moving the zoom slider is what brings up the scope; the check of
            // ViewProjection.Scoped below confirms that it did.
            game.Find("Canvas/ZoomSlider").GetComponent<Slider>()!.SlideTo(21);
        }

        // Through the scope the view is narrow enough that 20 degrees puts the enemy outside it;
        // without the scope the test turns a full 90.
        LookAwayFrom(shooter.Transform.Position, scoped ? 20f : 90f);
        gm.AlertOtherEnemy(shooter.myIndexNum);
        Assert.True(game.Host.Until(() => mark.Kind == ThreatKind.Aiming, 60 * 4));
        Assert.Equal(scoped, ViewProjection.Scoped(gm));

        Assert.False(mark.InView);
        Assert.True(mark.Arrow.GameObject.ActiveSelf && mark.Icon.GameObject.ActiveSelf);
        var toShooter = Towards(shooter.Transform.Position);
        var arrow = Place(mark.Arrow) - Centre;
        // Above 0.95 means within about 18 degrees of the true direction. The next check is
        // stricter, at 1 degree, because it compares the arrow's rotation only with the arrow's
        // own place.
        Assert.True(Vector2.Dot(Vector2.Normalize(arrow), toShooter) > 0.95f, $"the arrow at {arrow} is not toward {toShooter}");
        Assert.InRange(DegreesApart(mark.Arrow.Rotation, ViewProjection.AngleOf(Vector2.Normalize(arrow))), 0f, 1f);
        if (scoped)
        {
            // Under the scope the arrow has to stay within the lens but near its rim, at least 380
            // units from the centre.
            Assert.InRange(arrow.Length(), 380f, ViewProjection.LensRadius);
        }

        // The icon stands inward of its arrow, on the screen.
        var icon = Place(mark.Icon);
        Assert.True((icon - Centre).Length() < arrow.Length());
    }

    [Fact]
    public void RunnerOnItsLastLeg_IsMarkedWithTheWayLeft_AndSaidOnce()
    {
        using var game = Start(42);
        var gm = GameManager.instance!;
        var markers = ThreatMarkers.instance!;
        // The runner is recognised by a route that has a point named ReachedPoint. Marks without a
        // route and empty slots among the points are passed over; if no mark fits, First throws.
        var runner = markers.Marks.First(m => m.Route != null && m.Route.wayPoints.Any(p => p?.Name == "ReachedPoint"));
        Assert.False(markers.NoticeSaid);

        Assert.True(game.Host.Until(() => runner.Running, 60 * 90), "the runner never set off");
        Assert.Equal(ThreatKind.Runner, runner.Kind);
        Assert.True(markers.Notice!.GameObject.ActiveSelf);
        Assert.Equal("A runner is heading for the gate", markers.Notice.Text);
        Assert.True(runner.Icon.GameObject.ActiveSelf && runner.Distance.GameObject.ActiveSelf);

        // The way left is the walk along its points to the goal, in metres of ten units.
        float units = 0f;
        var at = runner.Character.Transform.Position;
        var route = runner.Route!;
        // Adds up the legs from the runner's present position to its current point and on through
        // nextToMove. Legs of 120 and 80 units, for example, make 200 units or 20 metres. The loop
        // has no limit of its own: it relies on the chain reaching ReachedPoint.
        for (int i = route.currentWayPoint; ; i = route.wayPoints[i]!.GetComponent<WayPoint>()!.nextToMove)
        {
            var p = route.wayPoints[i]!.Transform.Position;
            units += Vector3.Distance(at, p);
            at = p;
            if (route.wayPoints[i]!.Name == "ReachedPoint")
            {
                break;
            }
        }

        // The mark may be half a metre off the sum, while the text has to show that sum rounded to
        // whole metres.
        Assert.InRange(runner.MetresToGoal, (units / 10f) - 0.5f, (units / 10f) + 0.5f);
        Assert.Equal($"{MathF.Round(units / 10f):0} m", runner.Distance.Text);
        float before = runner.MetresToGoal;
        game.Host.Advance(2);
        Assert.True(runner.MetresToGoal < before - 0.5f, "the way left did not shrink as it ran");

        // Said once: the line goes after a few seconds and does not come back for the same mission.
        game.Host.Advance(ThreatMarkers.NoticeSeconds);
        Assert.False(markers.Notice.GameObject.ActiveSelf);
        // The runner is still on its way, so the notice went because its time was up and not
        // because the run had ended.
        Assert.True(runner.Running);
        game.Host.Advance(1);
        Assert.False(markers.Notice.GameObject.ActiveSelf);

        // Dead, the runner is marked no more.
        while (!runner.Character.mfinished)
        {
            // One call need not finish a character, hence the loop until mfinished is set.
            runner.Character.EnemyKilled();
        }

        // The mark follows the death only on the next frame.
        game.Host.Step();
        Assert.Equal(ThreatKind.None, runner.Kind);
        Assert.False(runner.Icon.GameObject.ActiveSelf || runner.Distance.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(42)]
    public void TargetsLeft_CountsWhatStillStands_OnlyWhilePlaying(int mission)
    {
        // Left on the start page, so the counter can be seen hidden before play begins.
        using var game = Start(mission, tap: false);
        var counter = Objects.FindObjectOfType<TargetsLeftCounter>()!;
        Assert.False(counter.Text!.GameObject.ActiveSelf);

        var gm = GameManager.instance!;
        gm.TapToPlay();
        game.Host.Step(30);
        gm.CloseBriefcasePop();
        game.Host.Step();
        var level = LevelManager.instance!;
        Assert.True(counter.Text.GameObject.ActiveSelf && counter.Icon!.GameObject.ActiveSelf);
        Assert.Equal($"TARGETS LEFT {level.numOfTargetyObj}", counter.Text.Text);

        // The number is changed directly, without a kill, which shows that the counter follows the
        // field itself from frame to frame.
        level.numOfTargetyObj -= 1;
        game.Host.Step();
        Assert.Equal($"TARGETS LEFT {level.numOfTargetyObj}", counter.Text.Text);

        // Out of the middle third of the view.
        var rect = counter.Text.GetComponent<RectTransform>()!.GetCanvasRect();
        // Passes when the counter lies wholly in the left third, the right third or the top third;
        // 640, 1280 and 360 are the thirds of the canvas.
        Assert.True(rect.Right < 640f || rect.X > 1280f || rect.Bottom < 360f, $"the counter stands at {rect}");

        gm.LevelComplete();
        game.Host.Step();
        Assert.False(counter.Text.GameObject.ActiveSelf);
    }

    /// <summary>
    /// What the test shot is aimed at. BodyTwice fires at the same body a second time after a
    /// pause.
    /// </summary>
    public enum Shot
    {
        Sky,
        Body,
        BodyTwice,
        Head,
        Target, // the level's first target: a bottle, or a practice target in missions 0 to 2
    }

    /// <summary>
    /// The rows pair an aim with its outcome: one body shot is a hit and the second a kill, while a
    /// target falls to the first. A head shot on a sturdy enemy is still only a hit, and its line
    /// carries the +50 in missions 5 and 42 but not in 23.
    /// </summary>
    [Theory]
    [InlineData(5, Shot.Sky, ShotResult.Miss, null)]
    [InlineData(5, Shot.Body, ShotResult.Hit, null)]
    [InlineData(5, Shot.BodyTwice, ShotResult.Kill, null)]
    [InlineData(5, Shot.Head, ShotResult.Hit, "HEAD SHOT +50")]
    [InlineData(42, Shot.Head, ShotResult.Hit, "HEAD SHOT +50")]
    [InlineData(23, Shot.Head, ShotResult.Hit, "HEAD SHOT")]
    [InlineData(3, Shot.Target, ShotResult.Kill, null)]
    [InlineData(2, Shot.Target, ShotResult.Kill, null)]
    public void PlayersShot_ConfirmedAtTheCrosshair(int mission, Shot shot, ShotResult expected, string? headLine)
    {
        using var game = Start(mission);
        var gm = GameManager.instance!;
        var confirm = ShotConfirmation.instance!;
        // Sturdy enemies are chosen for body and head shots because a weaker one could die at once
        // and turn the expected hit into a kill.
        var target = shot switch
        {
            Shot.Target => LevelManager.instance!.mTarget[0].GameObject,
            Shot.Head => AutoplayTarget.FindNamed(Sturdy(gm).Transform, "mixamorig:Head")!,
            Shot.Sky => null,
            _ => BodyOf(Sturdy(gm)),
        };
        if (target != null)
        {
            GameScenarioCommands.AimPlayerAt(GameScenarioCommands.AimPointOf(target));
        }
        else
        {
            // The point is 500 units above the eye and only 100 away from it, so the view goes
            // steeply upward, clear of anything that could be hit.
            PlayerRig.Camera(SetPlayerPosition.instance!.currentPlayer)!.LookAt(PlayerEye() + new Vector3(0, 500, -100));
        }

        Fire(game, gm);
        if (shot == Shot.BodyTwice)
        {
            Assert.True(confirm.HitTick!.GameObject.ActiveSelf);
            // Long enough for the first tick to go out, so what is seen later belongs to the
            // second shot. The aim is taken afresh, as the enemy may have moved meanwhile.
            game.Host.Advance(1.5);
            GameScenarioCommands.AimPlayerAt(GameScenarioCommands.AimPointOf(target!));
            Fire(game, gm);
        }

        // Each tick is compared both ways, so a kill must not show the hit tick as well, and a
        // miss must show neither.
        Assert.Equal(expected == ShotResult.Hit, confirm.HitTick!.GameObject.ActiveSelf);
        Assert.Equal(expected == ShotResult.Kill, confirm.KillTick!.GameObject.ActiveSelf);
        Assert.Equal(headLine != null, confirm.HeadShot!.GameObject.ActiveSelf);
        if (headLine != null)
        {
            Assert.Equal(headLine, confirm.HeadShot.Text);
        }

        // Both marks are centred on the crosshair and gone within a second.
        Assert.InRange(Vector2.Distance(Centre, Place(confirm.HitTick)), 0f, 0.5f);
        Assert.InRange(Vector2.Distance(Centre, Place(confirm.KillTick)), 0f, 0.5f);
        game.Host.Advance(1.5);
        Assert.False(confirm.HitTick.GameObject.ActiveSelf || confirm.KillTick.GameObject.ActiveSelf || confirm.HeadShot.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The ways a mission is lost here. The last one adds a second cause after the first, to show
    /// that the first reason stays on the page.
    /// </summary>
    public enum Loss
    {
        ShotDown,
        Innocent,
        Runner,
        ShotDownThenInnocent,
    }

    [Theory]
    [InlineData(5, Loss.ShotDown, "You were shot down")]
    [InlineData(5, Loss.Innocent, "An innocent was killed")]
    [InlineData(42, Loss.Runner, "A runner reached the goal")]
    [InlineData(42, Loss.ShotDownThenInnocent, "You were shot down")]
    public void FailPage_SaysWhyUnderItsTitle_AndKeepsItsOwnTexts(int mission, Loss loss, string reason)
    {
        using var game = Start(mission);
        var gm = GameManager.instance!;
        var line = Objects.FindObjectOfType<FailReason>()!.Line!;
        // Both texts are read before the loss, so that the comparison further down reveals a
        // reason written over either of them.
        string title = game.Find("Canvas/LevelFail/Title").GetComponent<Text>()!.Text;
        string text = game.Find("Canvas/LevelFail/Text").GetComponent<Text>()!.Text;
        if (loss is Loss.ShotDown or Loss.ShotDownThenInnocent)
        {
            // Health is brought almost to nothing first, so that a single hit is enough to end the
            // mission.
            gm.health = 0.05f;
            gm.OnPlayerGetHit();
        }

        if (loss is Loss.Innocent or Loss.ShotDownThenInnocent)
        {
            var innocent = gm.enemies.First(IsInnocent);
            // An innocent may take several hits, so they are repeated until its health is used up.
            while (innocent.health > 0)
            {
                innocent.InocentGetHitted();
            }
        }

        if (loss == Loss.Runner)
        {
            // Called directly in place of waiting for a runner to finish its route; the page must
            // give the runner as the reason.
            gm.CamViewAtEnemy();
        }

        game.Host.Advance(4);
        Assert.True(gm.levelFailPage!.ActiveSelf);
        Assert.Equal(reason, line.Text);
        // The line's own switch would not be enough: ActiveInHierarchy also requires the page
        // above it to be shown.
        Assert.True(line.GameObject.ActiveInHierarchy);
        Assert.Equal(title, game.Find("Canvas/LevelFail/Title").GetComponent<Text>()!.Text);
        Assert.Equal(text, game.Find("Canvas/LevelFail/Text").GetComponent<Text>()!.Text);

        // One line between the title and the page's own text.
        var own = line.GetComponent<RectTransform>()!.GetCanvasRect();
        var above = game.Find("Canvas/LevelFail/Title").GetComponent<RectTransform>()!.GetCanvasRect();
        var below = game.Find("Canvas/LevelFail/Text").GetComponent<RectTransform>()!.GetCanvasRect();
        // An overlap of up to 4 units with the neighbouring texts is tolerated.
        Assert.True(own.Y >= above.Bottom - 4f && own.Bottom <= below.Y + 4f, $"the reason at {own} is not between {above} and {below}");

        // Nothing of the combat HUD shows over the page.
        Assert.All(ThreatMarkers.instance!.Marks, m => Assert.False(m.Icon.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Rectangles are read whether or not their widgets are shown, so the runner notice is checked
    /// too, although nobody has set off yet.
    /// </summary>
    [Theory]
    [MemberData(nameof(Canvases))]
    public void CombatHudLines_StandClearOfTheHud(int mission)
    {
        using var game = Start(mission);
        var fixedLines = new[]
        {
            Objects.FindObjectOfType<TargetsLeftCounter>()!.Text!.GetComponent<RectTransform>()!.GetCanvasRect(),
            Objects.FindObjectOfType<TargetsLeftCounter>()!.Icon!.GetComponent<RectTransform>()!.GetCanvasRect(),
            ThreatMarkers.instance!.Notice!.GetComponent<RectTransform>()!.GetCanvasRect(),
        };
        // Find throws for a path that does not exist, so each of these objects has to be present
        // in all the missions of the list.
        string[] hud = { "Canvas/HUD/Health", "Canvas/Timer", "Canvas/MusicButton", "Canvas/Coins", "Canvas/HUD/RetryButton", "Canvas/CrossPromo", "Canvas/ZoomSlider" };
        foreach (var path in hud)
        {
            var other = game.Find(path).GetComponent<RectTransform>()!.GetCanvasRect();
            foreach (var mine in fixedLines)
            {
                Assert.False(Overlap(mine, other), $"mission {mission}: {mine} covers {path} at {other}");
            }
        }
    }

    public static TheoryData<int> Canvases() => new() { 2, 22, 3, 5, 6, 15, 42 };

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: with one ending at
    /// x 100 and the other starting there, 100 &lt; 100 is false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// The tutorial flag is written after the fixture has been built and before the scene loads, so
    /// the mission starts as for a player who has seen the tutorial. The caller owns the fixture
    /// and has to dispose of it, which is also when unexpected logged problems fail the test.
    /// </summary>
    private static GameFixture Start(int mission, bool tap = true)
    {
        var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        game.Play(mission);
        game.Host.Step(2);
        if (tap)
        {
            var gm = GameManager.instance!;
            gm.TapToPlay();
            game.Host.Step(30);
            gm.CloseBriefcasePop();
            game.Host.Step(2);
        }

        return game;
    }

    /// <summary>
    /// Press and release are a frame apart, as with a real trigger, and two more frames let the
    /// result reach the HUD.
    /// </summary>
    private static void Fire(GameFixture game, GameManager gm)
    {
        gm.Shoot();
        game.Host.Step();
        gm.ShootUp();
        game.Host.Step(2);
    }

    private static Vector3 PlayerEye() => PlayerRig.CameraRig(SetPlayerPosition.instance!.currentPlayer)!.Transform.Position;

    private static void AimAt(Vector3 point) => PlayerRig.Camera(SetPlayerPosition.instance!.currentPlayer)!.LookAt(point);

    /// <summary>Turns the view <paramref name="degrees"/> to the right of the line to <paramref name="point"/>, level.</summary>
    private static void LookAwayFrom(Vector3 point, float degrees)
    {
        var eye = PlayerEye();
        var to = point - eye;
        // Dropping the height makes the new view level, and the rotation about the vertical axis
        // keeps the distance. An offset of (0, 0, -100) turned by 90 degrees becomes (100, 0, 0).
        to.Y = 0;
        float a = degrees * MathF.PI / 180f;
        var turned = new Vector3((to.X * MathF.Cos(a)) - (to.Z * MathF.Sin(a)), 0, (to.X * MathF.Sin(a)) + (to.Z * MathF.Cos(a)));
        AimAt(eye + turned);
    }

    /// <summary>The unit direction on the canvas (y down) from the centre toward a world point.</summary>
    private static Vector2 Towards(Vector3 world) => ViewProjection.DirectionTo(Camera.Main!, world);

    private static Vector2 Place(Component widget) => widget.GetComponent<RectTransform>()!.GetCanvasRect().Center;

    /// <summary>
    /// The shorter way round the circle, from 0 to 180. For 350 and 10 the difference becomes 340,
    /// and the smaller of 340 and 20 is 20, so angles on either side of zero count as close.
    /// </summary>
    private static float DegreesApart(float a, float b)
    {
        float d = MathF.Abs(((a - b) % 360f) + 360f) % 360f;
        return MathF.Min(d, 360f - d);
    }

    /// <summary>
    /// If several arcs are shown, the one with the lowest index is returned. When none is shown it
    /// throws, so a test stops with that message and not on a null.
    /// </summary>
    private static Image ActiveArc(DamageDirection damage)
    {
        for (int i = 0; i < DamageDirection.ArcCount; i++)
        {
            if (damage.ArcWidget(i).GameObject.ActiveSelf)
            {
                return damage.ArcWidget(i);
            }
        }

        throw new InvalidOperationException("no damage arc is shown");
    }

    private static ThreatMark MarkOf(EnemyShootHandler character) => ThreatMarkers.instance!.Marks.First(m => m.Character == character);

    /// <summary>
    /// Recognised by the tag of any collider in the character, spelt "Inocent" as in the content; a
    /// corrected spelling here would make every innocent pass for an enemy.
    /// </summary>
    private static bool IsInnocent(EnemyShootHandler e) =>
        e.GameObject.GetComponentsInChildren<Tarnwick.Engine.Physics.Collider>().Any(c => c.GameObject.CompareTag("Inocent"));

    /// <summary>The <paramref name="n"/>-th armed enemy that can shoot back.</summary>
    private static EnemyShootHandler Armed(GameManager gm, int n) =>
        gm.enemies.Where(e => !IsInnocent(e) && !e.canNotShoot && e.bullet != null && MarkOf(e).ShotAt > 0f).Skip(n).First();

    /// <summary>An armed enemy that takes more than one hit.</summary>
    private static EnemyShootHandler Sturdy(GameManager gm) => gm.enemies.First(e => !IsInnocent(e) && e.health > 0.5f);

    /// <summary>
    /// Triggers and the head are left out, so a shot aimed at the result lands on a solid part and
    /// does not count as a head shot.
    /// </summary>
    private static GameObject BodyOf(EnemyShootHandler e) =>
        e.GameObject.GetComponentsInChildren<Tarnwick.Engine.Physics.Collider>()
            .First(c => !c.IsTrigger && c.GameObject.Name != "mixamorig:Head" && c.GameObject.CompareTag("Enemy")).GameObject;

    private static GameObject ProjectileOf(EnemyShootHandler shooter)
    {
        var shot = ObjectPool.Spawn(shooter.bullet!, shooter.bulletSpwanPos!.Transform.Position, Quaternion.Identity);
        // A projectile spawned here was not fired by anyone, so its owner is set by hand; ShotFrom
        // is given only the projectile and has no other link to the shooter.
        shot.GetComponent<EnemyProjectile>()!.owner = shooter;
        return shot;
    }
}
