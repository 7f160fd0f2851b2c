using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Shooter;

namespace Tarnwick.Game.Tests.Autoplay;

/// <summary>
/// The bot's person model at its defaults, measured by game state: how often it breaks a bottle in its
/// first or second shot, how often it hits a walking guard 600 units off, that it shoots only what is on
/// its screen, and that it turns the view no faster than its turn speed.
/// </summary>
public sealed class PersonModelTests(ITestOutputHelper output)
{
    private static readonly int[] Seeds = [1, 2, 3, 4];

    /// <summary>The bottle missions: their bottles stand 200 to 1000 units from the firing position.</summary>
    private static readonly int[] BottleMissions = [3, 4, 6, 7, 9, 10, 12];

    private static void StepUntil(GameFixture game, Autoplayer bot, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && bot.Result == null && !done(); i++)
        {
            bot.Step();
            game.Host.Step();
        }
    }

    /// <summary>Shots the bot needed for each bottle it broke: the shots at it up to and with the one that hit.</summary>
    private static List<int> ShotsPerBottle(IReadOnlyList<AutoplayShot> log)
    {
        var list = new List<int>();
        var count = new Dictionary<string, int>();
        foreach (var shot in log)
        {
            if (shot.Kind != AutoplayTargetKind.Bottle)
            {
                continue;
            }

            count[shot.Target] = count.GetValueOrDefault(shot.Target) + 1;
            if (shot.Hit)
            {
                list.Add(count[shot.Target]);
            }
        }

        return list;
    }

    [Fact]
    public void Defaults_BreakAStandingBottleInTheFirstOrSecondShot_MostOfTheTime()
    {
        var perBottle = new List<int>();
        foreach (int mission in BottleMissions)
        {
            foreach (int seed in Seeds)
            {
                using var game = new GameFixture(seed: seed);
                game.Play(mission);
                var bot = new Autoplayer(game.Context, AutoplayOptions.Person with { Seed = seed });
                StepUntil(game, bot, () => false, 60 * 120);
                Assert.True(bot.Result is { Won: true }, $"mission {mission} seed {seed}: {bot.Result?.Line ?? "not over"}");
                perBottle.AddRange(ShotsPerBottle(bot.ShotLog));
            }
        }

        double firstOrSecond = perBottle.Count(n => n <= 2) / (double)perBottle.Count;
        double first = perBottle.Count(n => n == 1) / (double)perBottle.Count;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{perBottle.Count} bottles: {first:P0} at the first shot, {firstOrSecond:P0} by the second"));
        Assert.InRange(firstOrSecond, 0.6, 1.0);
        Assert.True(first < 0.98, "a person misses a bottle now and then");
    }

    /// <summary>The missions whose squads stand about 600 units out.</summary>
    private static readonly int[] GuardMissions = [25, 26, 27];

    /// <summary>An armed guard on a patrol beat: not an innocent, not a runner whose route ends at its goal.</summary>
    private static bool Patrols(EnemyShootHandler e) =>
        e.GameObject.GetComponentsInChildren<Tarnwick.Engine.Physics.Collider>().All(c => !c.GameObject.CompareTag("Inocent"))
        && e.mWaypointHolder?.GetComponent<WayPointHolder>() is { } route && route.wayPoints.All(p => p == null || p.Name != "ReachedPoint");

    /// <summary>
    /// One patrolling guard of the mission, the <paramref name="pick"/>-th of those 540 to 660 units out, alone in the
    /// level: the other characters, the bottles and the barrels are taken out, and the guard cannot fall
    /// (a large health) and runs on when hit instead of shooting back, so it keeps walking its beat while
    /// the bot shoots at it. Answers the bot's shots while the guard walked, or null when there is no such guard.
    /// </summary>
    private static List<AutoplayShot>? ShotsAtAWalkingGuard(int mission, int pick, int seed)
    {
        using var game = new GameFixture(seed: seed);
        game.Play(mission);
        var bot = new Autoplayer(game.Context, AutoplayOptions.Person with { Seed = seed });
        var gm = GameManager.instance!;
        StepUntil(game, bot, () => gm.gameStarted, 600);
        var eye = PlayerRig.Camera(SetPlayerPosition.instance!.currentPlayer)!.Transform.Position;
        var guard = gm.enemies.Where(e => Patrols(e) && Vector3.Distance(eye, e.Transform.Position) is > 540f and < 660f).Skip(pick).FirstOrDefault();
        if (guard == null)
        {
            return null;
        }

        foreach (var e in gm.enemies.Where(e => e != guard))
        {
            e.GameObject.SetActive(false);
        }

        var level = LevelManager.instance!.LevelFor(mission)!;
        foreach (var t in level.GetComponentsInChildren<TargetHandler>().Where(t => t.GameObject.CompareTag("Bottle")))
        {
            t.GameObject.SetActive(false);
        }

        foreach (var c in level.GetComponentsInChildren<Tarnwick.Engine.Physics.Collider>().Where(c => c.GameObject.CompareTag("Barrel")).ToList())
        {
            c.GameObject.SetActive(false);
        }

        guard.health = 1000;
        guard.canNotShoot = true;
        StepUntil(game, bot, () => false, 60 * 40);
        return bot.ShotLog.Where(s => s.Kind == AutoplayTargetKind.Enemy && s.TargetSpeed > 4f).ToList();
    }

    [Fact]
    public void Defaults_HitAGuardWalking600UnitsOff_InAboutAThirdOfTheShots()
    {
        var shots = new List<AutoplayShot>();
        foreach (int mission in GuardMissions)
        {
            for (int pick = 0; ; pick++)
            {
                var some = ShotsAtAWalkingGuard(mission, pick, seed: pick + 1);
                if (some == null)
                {
                    break;
                }

                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mission {mission}, guard {pick}: {some.Count} shots while it walked, {some.Count(s => s.Hit)} hits"));
                shots.AddRange(some);
            }
        }

        double rate = shots.Count(s => s.Hit) / (double)shots.Count;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{shots.Count} shots, {rate:P0} hit"));
        Assert.True(shots.Count >= 100, $"only {shots.Count} shots at walking guards");
        Assert.InRange(rate, 0.25, 0.42);
    }

    /// <summary>
    /// Mission 3 with the view turned round at the start: the three bottles stand behind the player. The
    /// bot looks about until one comes on the screen, turning never faster than its turn speed, and fires
    /// its first shot only after a bottle has been in view for its reaction time (a long one too).
    /// </summary>
    [Theory]
    [InlineData(60.0, 0.5)]
    [InlineData(150.0, 0.5)]
    [InlineData(150.0, 2.0)]
    public void TargetsBehindThePlayer_AreFoundByLookingAbout_AtTheTurnSpeed_AndShotOnlyOnceOnTheScreen(double turnSpeed, double reaction)
    {
        using var game = new GameFixture();
        game.Play(3);
        var options = AutoplayOptions.Person with { TurnSpeedDegrees = turnSpeed, ReactionSeconds = reaction };
        var bot = new Autoplayer(game.Context, options);
        var gm = GameManager.instance!;
        StepUntil(game, bot, () => gm.gameStarted, 600);
        var cam = PlayerRig.Camera(SetPlayerPosition.instance!.currentPlayer)!;
        cam.Yaw += 180f;
        game.Host.Step();
        var bottles = bot.Targets.Count > 0 ? bot.Targets.Select(t => t.Root).ToList()
            : LevelManager.instance!.mTarget.Select(t => t.GameObject).ToList();

        bool InView(GameObject o)
        {
            var d = o.Transform.Position + new Vector3(0, 1.5f, 0) - cam.Transform.Position;
            float depth = Vector3.Dot(d, cam.Transform.Forward);
            float tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
            return depth > 0 && MathF.Abs(Vector3.Dot(d, cam.Transform.Up) / depth) <= tanHalf
                && MathF.Abs(Vector3.Dot(d, cam.Transform.Right) / depth) <= tanHalf * 16f / 9f;
        }

        Assert.DoesNotContain(bottles, InView);
        int frame = 0, firstInView = -1, firstShot = -1;
        float fastest = 0f;
        var forward = cam.Transform.Forward;
        for (; frame < 60 * 90 && bot.Result == null; frame++)
        {
            bot.Step();
            game.Host.Step();
            if (firstShot < 0 && bot.ShotLog.Count > 0)
            {
                firstShot = frame - 3; // a shot is settled three frames after its click
            }

            var now = cam.Transform.Forward;
            fastest = MathF.Max(fastest, MathF.Acos(Math.Clamp(Vector3.Dot(now, forward), -1f, 1f)) * 180f / MathF.PI);
            forward = now;
            if (firstInView < 0 && bottles.Any(b => !b.IsDestroyed && b.ActiveInHierarchy && InView(b)))
            {
                firstInView = frame;
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"a bottle in view from frame {firstInView}, the first shot at frame {firstShot}, the fastest turn {fastest:0.00}° in a frame"));
        Assert.True(bot.Result is { Won: true }, bot.Result?.Line ?? "not over");
        float step = (float)(turnSpeed / 60.0);
        Assert.InRange(fastest, step * 0.9f, (step * 1.01f) + 0.05f);
        Assert.True(firstInView > 0, "a bottle came into view");
        Assert.True(firstShot >= firstInView + (int)(options.ReactionSeconds * 60), $"first shot at frame {firstShot}, a bottle in view from frame {firstInView}");
    }
}
