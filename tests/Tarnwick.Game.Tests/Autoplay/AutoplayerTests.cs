/*
 * Runs the autoplay bot against missions in a GameFixture and checks what it achieves, then covers
 * its option checks, its report texts and the scenario commands that drive it. A frame is one
 * bot.Step followed by one game.Host.Step, so the bot acts before the game advances. A test sets
 * up the mission with game.Play before it builds the bot on game.Context, and the bot sets Result
 * once the run is over. Tests that need something in mid-run step the two by hand; the others use
 * PlayToTheEnd.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Automation;
using Tarnwick.Engine.Input;
using Tarnwick.Shooter;

namespace Tarnwick.Game.Tests.Autoplay;

public sealed class AutoplayerTests
{
    /// <summary>
    /// Steps bot and game in turn until there is a result, for at most 60 * 300 = 18000 frames by
    /// default. A run that is still open then throws, so callers get a result that is not null and
    /// a stuck bot cannot hang the tests.
    /// </summary>
    private static AutoplayResult PlayToTheEnd(GameFixture game, Autoplayer bot, int maxFrames = 60 * 300)
    {
        for (int i = 0; i < maxFrames && bot.Result == null; i++)
        {
            bot.Step();
            game.Host.Step();
        }

        return bot.Result ?? throw new InvalidOperationException("the bot did not finish");
    }

    /// <summary>
    /// Steps by hand instead of through PlayToTheEnd because the mouse turn has to be read after
    /// each frame.
    /// </summary>
    [Fact]
    public void PerfectAim_TakesEachBottleWithOneShot_TurningTheViewThroughTheMouse()
    {
        using var game = new GameFixture();
        game.Play(3);
        var bot = new Autoplayer(game.Context, AutoplayOptions.AngleAim(0) with { ReactionSeconds = 0.2 });
        float turned = 0;
        for (int i = 0; i < 60 * 60 && bot.Result == null; i++)
        {
            bot.Step();
            game.Host.Step();
            var input = SetPlayerPosition.instance?.currentPlayer?.GetComponent<FpsInput>();
            // Adds absolute values, so a turn to the left does not cancel one to the right. Frames
            // without a player or its input add 0.
            turned += input == null ? 0 : MathF.Abs(input.MouseTurn.X) + MathF.Abs(input.MouseTurn.Y);
        }

        var result = bot.Result!;
        Assert.True(result.Won, result.Line);
        Assert.Equal(3, result.Shots);
        Assert.Equal(3, result.Mission);
        Assert.True(turned > 1f, "the view was turned by mouse counts");
        Assert.Equal(3, bot.Targets.Count(t => t.Kind == AutoplayTargetKind.Bottle));
    }

    [Fact]
    public void WithoutTheMouse_TheBotCannotAim()
    {
        using var game = new GameFixture();
        game.Play(3);
        MouseRouter.For(game.Context).SetFocused(false); // the window lost the focus: no click takes the mouse
        var bot = new Autoplayer(game.Context, AutoplayOptions.AngleAim(0));
        // A lambda, so the camera is looked up on each call; the first call comes only once the
        // game has started.
        var cam = () => PlayerRig.Camera(SetPlayerPosition.instance?.currentPlayer)!;
        // NaN marks that no yaw has been taken yet. The first frame with the game started replaces
        // it, and the exact comparison at the end then fails on the slightest turn. If the game
        // never started, the NaN would not match a real yaw either.
        float yaw = float.NaN;
        for (int i = 0; i < 60 * 5; i++)
        {
            bot.Step();
            game.Host.Step();
            if (float.IsNaN(yaw) && GameManager.instance!.gameStarted)
            {
                yaw = cam().Yaw;
            }
        }

        Assert.Null(bot.Result);
        Assert.Equal(yaw, cam().Yaw);
        Assert.Equal(0, bot.Shots);
    }

    [Fact]
    public void AimError_CostsShots_TheSameSeedPlaysTheSame()
    {
        // Builds and disposes its own game on each call, so runs share nothing but the arguments.
        AutoplayResult Play(double error, int seed)
        {
            using var game = new GameFixture();
            game.Play(3);
            return PlayToTheEnd(game, new Autoplayer(game.Context, AutoplayOptions.AngleAim(error) with { Seed = seed }));
        }

        var steady = Play(0, 1);
        var shaky = Play(0.3, 1);
        Assert.True(shaky.Won, shaky.Line);
        Assert.True(shaky.Shots > steady.Shots, $"{shaky.Line} against {steady.Line}");
        // Compares whole results by value, so the time and the reason must repeat as well as the
        // shots.
        Assert.Equal(shaky, Play(0.3, 1));
    }

    [Fact]
    public void PlayingBadly_WithNoInnocentInSight_WaitsWhileTheRunnerReachesItsGoal()
    {
        using var game = new GameFixture();
        game.Play(8);
        var bot = new Autoplayer(game.Context, AutoplayOptions.AngleAim(0) with { PlaysBadly = true });
        // Only the start is awaited here, for at most 600 frames. The innocent has to be gone
        // before the bot gets its next step, so the two host steps below run without the bot.
        var gm = GameManager.instance!;
        for (int i = 0; i < 600 && !gm.gameStarted; i++)
        {
            bot.Step();
            game.Host.Step();
        }

        // Out of the way once its route has switched it on at the start.
        game.Host.Step(2);
        gm.enemies.Single(e => e.GameObject.Name == "Innocent").GameObject.SetActive(false);

        var result = PlayToTheEnd(game, bot);

        Assert.False(result.Won);
        Assert.Equal("an enemy reached its goal", result.Reason);
        Assert.Equal(0, result.Shots);
    }

    /// <summary>
    /// Each row spoils one option and keeps the rest acceptable, so the named fragment must come
    /// from that option. NaN has its own row because it compares false with any bound and would
    /// slip past a plain "less than zero" test. Problem() must report the fault and the constructor
    /// must refuse the same options.
    /// </summary>
    [Theory]
    [InlineData(-0.1, 0.4, 240, "aim error")]
    [InlineData(double.NaN, 0.4, 240, "aim error")]
    [InlineData(0.3, -1, 240, "reaction")]
    [InlineData(0.3, 0.4, 0, "time limit")]
    [InlineData(0.3, 0.4, 240, "turn speed", 0.5)]
    [InlineData(0.3, 0.4, 240, "tracking lag", 150, -0.1)]
    public void BadOptions_AreRefused(double aim, double reaction, double limit, string named, double turn = 150, double lag = 0.3)
    {
        var o = new AutoplayOptions { AimErrorDegrees = aim, ReactionSeconds = reaction, TimeLimitSeconds = limit, TurnSpeedDegrees = turn, TrackingLagSeconds = lag };
        Assert.Contains(named, o.Problem(), StringComparison.Ordinal);
        using var game = new GameFixture();
        Assert.Throws<ArgumentException>(() => new Autoplayer(game.Context, o));
    }

    /// <summary>
    /// The summary adds up before rounding: 12.34 + 40 = 52.34 gives 52.3 s, and 1 + 12 gives 13
    /// shots. A mission line uses the singular for one shot, while the summary keeps "1 head
    /// shots". Needed hits appear only where they were given.
    /// </summary>
    [Fact]
    public void Lines_NameTheResult_AndTheSummaryTheLostMissions()
    {
        var won = new AutoplayResult(3, true, 12.34, 1, 1, "every target is down");
        var lost = new AutoplayResult(8, false, 40, 12, 0, "an innocent was killed");
        var counted = new AutoplayResult(5, true, 20, 7, 0, "every target is down", HitsNeeded: 9);

        Assert.Equal("mission 3: won in 12.3 s, 1 shot, 1 head shot (every target is down)", won.Line);
        Assert.Equal("mission 8: lost in 40.0 s, 12 shots, 0 head shots (an innocent was killed)", lost.Line);
        Assert.Equal("mission 5: won in 20.0 s, 7 shots, 0 head shots, 9 hits needed (every target is down)", counted.Line);
        Assert.Equal("1 of 2 missions won, 52.3 s of play, 13 shots, 1 head shots; lost: 8", AutoplayCampaign.Summary([won, lost]));
    }

    /// <summary>
    /// Exit code 2 goes with a line refused for what it says, code 1 with a well-formed line whose
    /// expectation fails when it runs.
    /// </summary>
    [Theory]
    [InlineData("autoplay aim-error=x", 2, "bad number 'x'")]
    [InlineData("autoplay speed=3", 2, "autoplay takes")]
    [InlineData("autoplay aim-error=50", 2, "aim error")]
    [InlineData("autoplay aim-error-px=300", 2, "aim error must be 0 to 200 pixels")]
    [InlineData("autoplay turn-speed=fast", 2, "bad number 'fast'")]
    [InlineData("autoplay aim-error=0.3 tracking-lag=0.2", 2, "angle model")]
    [InlineData("expect autoplay won", 2, "needs an autoplay line")]
    [InlineData("expect autoplay maybe", 2, "won or lost")]
    [InlineData("expect vibrated 400", 1, "expected a buzz of 400 ms since the script began, found no buzz")]
    [InlineData("move 0 0", 1, "expected a placed player")]
    public void Commands_SayWhatIsWrong(string line, int exitCode, string message)
    {
        using var game = new GameFixture { ProblemsExpected = true };
        // Only the launch scene is loaded and no mission is played, which is why the "move 0 0"
        // row finds no placed player.
        game.Host.Load(GameBootstrap.LaunchScene);
        var runner = new ScenarioRunner("t.scenario", line, game.Context);
        int code = runner.RunHeadless(game.Host);

        Assert.Equal(exitCode, code);
        Assert.Contains(message, runner.Message, StringComparison.Ordinal);
    }
}
