/*
 * Plays missions with captions on or off and reads the caption lines the HUD shows. Start brings a
 * mission past its briefing, Make causes a sound through real play, and Shown lists the line slots
 * in use. Tests about order, direction and layout skip the play and call SoundCaptions directly.
 * The caption setting and the tutorial mark are written after the fixture is created and before
 * the mission is played.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Settings;
using Tarnwick.Shooter;

namespace Tarnwick.Game.Tests.Mission;

/// <summary>
/// The captions of the sounds that carry meaning, read from the HUD's lines as the game plays: a shot at the
/// player and where from, a bottle bursting, a barrel going off, a runner setting off, the reload; at most
/// three at once, fading, off by default.
/// </summary>
public sealed class SoundCaptionsTests
{
    public enum Sound
    {
        ShotAtPlayer,
        Bottle,
        Barrel,
        Reload,
    }

    [Theory]
    [InlineData(5, Sound.ShotAtPlayer, CaptionKind.ShotAtPlayer, "[Shot at you from ahead]")]
    [InlineData(3, Sound.Bottle, CaptionKind.Glass, SoundCaptions.GlassText)]
    [InlineData(5, Sound.Barrel, CaptionKind.Explosion, SoundCaptions.ExplosionText)]
    [InlineData(3, Sound.Reload, CaptionKind.Reload, SoundCaptions.ReloadText)]
    public void TheSound_IsCaptionedAtTheBottom_AndTheLineFades(int mission, Sound sound, CaptionKind kind, string text)
    {
        using var game = Start(mission, captions: true);
        var gm = GameManager.instance!;
        var captions = SoundCaptions.instance!;
        Make(game, gm, sound);
        game.Host.Step();

        // Lines of other kinds may be up as well, but exactly one of this kind must be.
        int slot = Shown(captions).Single(s => captions.LineKind(s) == kind);
        var line = captions.LineWidget(slot);
        Assert.Equal(text, line.Text);
        Assert.True(line.GameObject.ActiveSelf);

        // Centred at the bottom, clear of the cartridges in the corner.
        var at = line.GetComponent<Tarnwick.Engine.UI.RectTransform>()!.GetCanvasRect();
        Assert.InRange(at.Center.X, 955f, 965f);
        Assert.InRange(at.Bottom, 900f, 1080f);
        var set = gm.bulletsSet[GameData.GetSelectedGun()]!.Transform;
        var corner = new List<GameObject> { game.Find("Canvas/HUD/AmmoText") };
        for (int i = 0; i < set.ChildCount; i++)
        {
            corner.Add(set.GetChild(i).GetChild(0).GameObject);
        }

        Assert.All(corner, c =>
        {
            var r = c.GetComponent<Tarnwick.Engine.UI.RectTransform>()!.GetCanvasRect();
            // Two boxes overlap only when they do so on both axes; boxes that merely touch at an
            // edge pass.
            Assert.False(at.X < r.Right && r.X < at.Right && at.Y < r.Bottom && r.Y < at.Bottom, $"the caption at {at} covers {c.Path} at {r}");
        });

        // About 0.4 s of the line's time is left here, so it must be partly transparent; the 0.6 s
        // after that carries it past its end.
        game.Host.Advance(SoundCaptions.Seconds - 0.4);
        Assert.True(line.GameObject.ActiveSelf && line.Color.A < 0.6f, "the line does not fade before it goes");
        game.Host.Advance(0.6);
        Assert.False(line.GameObject.ActiveSelf);
        Assert.False(captions.Shows(text));
    }

    [Theory]
    [InlineData(90f, "[Shot at you from the left]")]
    [InlineData(-90f, "[Shot at you from the right]")]
    [InlineData(180f, "[Shot at you from behind]")]
    public void AShotAtThePlayer_SaysWhereItCameFrom(float turn, string text)
    {
        using var game = Start(5, captions: true);
        var gm = GameManager.instance!;
        var shooter = Armed(gm);
        var eye = Eye();
        var to = shooter.Transform.Position - eye;
        // Height is dropped so that only the compass direction is turned.
        to.Y = 0;
        float a = turn * MathF.PI / 180f;
        // Turns the view, not the shooter. With the shooter 10 units away along -Z, a turn of 90
        // looks along +X, which leaves the shooter on the left.
        Look(eye + new Vector3((to.X * MathF.Cos(a)) - (to.Z * MathF.Sin(a)), 0, (to.X * MathF.Sin(a)) + (to.Z * MathF.Cos(a))));
        game.Host.Step();
        SoundCaptions.instance!.ShotAtPlayer(ProjectileOf(shooter));
        Assert.Equal(text, SoundCaptions.instance.LineWidget(Shown(SoundCaptions.instance).Single()).Text);
    }

    [Fact]
    public void ARunnerSettingOff_IsCaptionedOnce()
    {
        using var game = Start(42, captions: true);
        var captions = SoundCaptions.instance!;
        var runner = ThreatMarkers.instance!.Marks.First(m => m.Route != null && m.Route.wayPoints.Any(p => p?.Name == "ReachedPoint"));
        Assert.True(game.Host.Until(() => runner.Running, 60 * 90), "the runner never set off");
        Assert.True(captions.Shows(SoundCaptions.RunnerText));
        // The runner is still running when the line has expired, so the caption belongs to the
        // setting off and is not renewed while the run lasts.
        game.Host.Advance(SoundCaptions.Seconds + 1);
        Assert.True(runner.Running);
        Assert.False(captions.Shows(SoundCaptions.RunnerText));
    }

    [Fact]
    public void AtMostThreeLines_TheOldestGivesWay_AndTheSameLineOnlyStartsAgain()
    {
        using var game = Start(5, captions: true);
        var captions = SoundCaptions.instance!;
        captions.Say(CaptionKind.Glass);
        game.Host.Advance(1);
        captions.Say(CaptionKind.Explosion);
        captions.Say(CaptionKind.Glass); // again: the same line, its time starts again
        Assert.Equal(2, Shown(captions).Count);
        // No frame runs between these calls, so the clock cannot tell the explosion from the
        // repeated glass line; the order of the calls has to make the explosion the oldest.
        captions.Say(CaptionKind.Reload);
        captions.Say(CaptionKind.Runner);
        game.Host.Step();

        // Three show: the explosion, the oldest, gave way; the newest stands lowest, each line above the next.
        Assert.Equal(SoundCaptions.LineCount, Shown(captions).Count);
        Assert.False(captions.Shows(SoundCaptions.ExplosionText));
        // Canvas Y grows downward, so a larger value stands lower on the screen.
        float Y(string text) => captions.LineWidget(Shown(captions).Single(s => captions.LineWidget(s).Text == text))
            .GetComponent<Tarnwick.Engine.UI.RectTransform>()!.GetCanvasRect().Center.Y;
        Assert.True(Y(SoundCaptions.RunnerText) > Y(SoundCaptions.ReloadText) && Y(SoundCaptions.ReloadText) > Y(SoundCaptions.GlassText));
        Assert.True(Y(SoundCaptions.ReloadText) - Y(SoundCaptions.GlassText) >= 40f, "the lines overlap");

        // Switched off, every line goes at once.
        PlayerSettings.Current.Captions = false;
        // The lines are still well within their time, so only the setting can have removed them.
        game.Host.Step();
        Assert.Empty(Shown(captions));
    }

    [Fact]
    public void WithTheBannerUp_TheLinesStandAboveItsStrip()
    {
        using var game = new GameFixture();
        // Ads are made available before the mission is played, and the 120 frames below give the
        // banner time to appear.
        game.Ads.SetFillAll(true);
        Prefs.SetInt("tutorial", 1);
        PlayerSettings.Current.Captions = true;
        game.Play(5);
        GameManager.instance!.TapToPlay();
        game.Host.Step(120);
        Assert.True(game.Ads.BannerShown);
        var captions = SoundCaptions.instance!;
        captions.Say(CaptionKind.Glass);
        captions.Say(CaptionKind.Reload);
        game.Host.Step();

        // The banner's strip is the bottom 120 of the canvas's 1080, between x 576 and 1344.
        Assert.All(Shown(captions), s =>
        {
            var r = captions.LineWidget(s).GetComponent<Tarnwick.Engine.UI.RectTransform>()!.GetCanvasRect();
            Assert.True(r.Bottom <= 960f, $"the caption at {r} reaches into the banner's strip");
        });
    }

    [Fact]
    public void CaptionsOff_TheDefault_ShowNothing()
    {
        using var game = Start(5, captions: false);
        Assert.False(PlayerSettings.Current.Captions);
        Make(game, GameManager.instance!, Sound.Barrel);
        Make(game, GameManager.instance!, Sound.ShotAtPlayer);
        game.Host.Step();
        Assert.Empty(Shown(SoundCaptions.instance!));
    }

    /// <summary>
    /// Causes the sound the way play does, so the test covers the link from the event to its
    /// caption. It may run many frames before it returns.
    /// </summary>
    private static void Make(GameFixture game, GameManager gm, Sound sound)
    {
        switch (sound)
        {
            case Sound.ShotAtPlayer:
                var shooter = Armed(gm);
                // Facing the shooter first is what makes the expected text say "from ahead".
                Look(shooter.Transform.Position);
                gm.AlertOtherEnemy(shooter.myIndexNum);
                float health = gm.health;
                // Waits for a real hit, seen as health falling below the value read just before.
                Assert.True(game.Host.Until(() => gm.health < health, 60 * 20), "the alerted enemy never hit the player");
                break;
            case Sound.Bottle:
                var bottle = LevelManager.instance!.mTarget.First(t => t.GetComponent<BottleShatter>() != null).GameObject;
                Shoot(game, gm, bottle);
                break;
            case Sound.Barrel:
                var barrel = Objects.FindObjectsOfType<Tarnwick.Engine.Physics.Collider>().First(c => c.GameObject.CompareTag("Barrel") && c.GameObject.ActiveInHierarchy).GameObject;
                Shoot(game, gm, barrel);
                break;
            case Sound.Reload:
                // Aims steeply upward, away from the targets, so the shots only use up cartridges.
                Look(Eye() + new Vector3(0, 500, -100));
                for (int i = 0; i < 6; i++)
                {
                    game.Host.Advance(i == 0 ? 0 : 1.2); // the next shot comes when the gun is ready again
                    // Checked ahead of each shot, the sixth included, so the caption may come only
                    // once the sixth is fired.
                    Assert.False(SoundCaptions.instance!.Shows(SoundCaptions.ReloadText), "captioned a reload before the sixth shot");
                    gm.Shoot();
                    game.Host.Step();
                    gm.ShootUp();
                }

                break;
        }
    }

    private static void Shoot(GameFixture game, GameManager gm, GameObject target)
    {
        GameScenarioCommands.AimPlayerAt(GameScenarioCommands.AimPointOf(target));
        gm.Shoot();
        // One frame passes between pressing and releasing the trigger, and two more let the hit
        // play out before the caller looks.
        game.Host.Step();
        gm.ShootUp();
        game.Host.Step(2);
    }

    /// <summary>
    /// A slot counts only if the captions report it shown and its widget is active. The result is
    /// in slot order, not in order of age.
    /// </summary>
    private static List<int> Shown(SoundCaptions captions) =>
        Enumerable.Range(0, SoundCaptions.LineCount).Where(s => captions.LineShown(s) && captions.LineWidget(s).GameObject.ActiveSelf).ToList();

    /// <summary>
    /// The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static GameFixture Start(int mission, bool captions)
    {
        var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        PlayerSettings.Current.Captions = captions;
        game.Play(mission);
        game.Host.Step(2);
        var gm = GameManager.instance!;
        gm.TapToPlay();
        game.Host.Step(30);
        gm.CloseBriefcasePop();
        game.Host.Step(2);
        return game;
    }

    private static Vector3 Eye() => PlayerRig.CameraRig(SetPlayerPosition.instance!.currentPlayer)!.Transform.Position;

    private static void Look(Vector3 point) => PlayerRig.Camera(SetPlayerPosition.instance!.currentPlayer)!.LookAt(point);

    /// <summary>
    /// Takes the first enemy that may shoot, has a bullet and whose threat marker has a ShotAt
    /// above zero; a mission without one makes First throw.
    /// </summary>
    private static EnemyShootHandler Armed(GameManager gm) =>
        gm.enemies.First(e => !e.canNotShoot && e.bullet != null && ThreatMarkers.instance!.Marks.First(m => m.Character == e).ShotAt > 0f);

    private static GameObject ProjectileOf(EnemyShootHandler shooter)
    {
        var shot = ObjectPool.Spawn(shooter.bullet!, shooter.bulletSpwanPos!.Transform.Position, Quaternion.Identity);
        // ShotAtPlayer is handed only the projectile, so the shooter has to be reachable through
        // its owner.
        shot.GetComponent<EnemyProjectile>()!.owner = shooter;
        return shot;
    }
}
