/*
 * Pins down what the scenario runner does with a script: which lines pass, the exact message of
 * those that do not, and how many frames a script takes. Most tests take a host from
 * ScenarioFixture, run a short script to its end and compare Status, ExitCode and Message. Exit
 * code 0 means passed, 1 a check that did not hold, and 2 a script that is wrong or cannot be
 * carried out. Tests about timing or early errors build the runner themselves and call Tick by
 * hand. Commands and static types are registered per context, so a script knows only those of the
 * host it runs on.
 */
using Tarnwick.Engine.Automation;

namespace Tarnwick.Engine.Tests.Automation;

public sealed class ScenarioRunnerTests
{
    private static ScenarioRunner Run(HeadlessHost host, string script) => ScenarioFixture.Run(host, script);

    /// <summary>
    /// The script is one sequence whose lines build on earlier ones, so moving a line can break a
    /// later check. For example, level goes from 0 to 2 with Add 2, then Twice 1 2 adds 12 and
    /// gives 14. Floats are compared with a small tolerance, which is why 3 matches 3.000001 and
    /// 0.25 matches 0.2500001. After wipe-prefs, level is not set, and an unset preference
    /// satisfies a check for 0.
    /// </summary>
    [Fact]
    public void EveryCommand_HappyPath_Passes()
    {
        using var host = ScenarioFixture.Host();
        var runner = Run(host, """
            # A player's path through the fixture scene.
            expect scene s
            expect text Canvas/Title "Mission 1"
            expect text ScnGame.label "Mission 1"
            press Canvas/Play        # as a click would
            expect log "pressed Play"
            expect no-log "pressed Locked"
            call ScnGame.Add 2
            call ScnGame.Twice 1 2
            expect field ScnGame.level 14
            call ScnGame.Scale 3     # an int literal feeds a float
            expect field ScnGame.speed 3.000001
            call ScnGame.Say "hello world"
            expect field ScnGame.title "hello world"
            set ScnGame.speed -2.5
            expect field ScnGame.speed -2.5
            set ScnGame.Health 7
            expect field ScnGame.Health 7
            set ScnGame.flag true
            expect field ScnGame.flag true
            set ScnGame.mode Fast
            expect field ScnGame.mode Fast
            expect field ScnGame.panel.Name Play
            set ScnStatics.comingFrom shop
            expect field ScnStatics.comingFrom shop
            set ScnGame.title null
            expect field ScnGame.title null
            pref level 3
            pref-float PlayerFillRate 0.25
            expect pref level 3
            expect pref-float PlayerFillRate 0.2500001
            wipe-prefs
            expect pref level 0
            expect active Canvas/Play true
            expect active Canvas/Hidden false
            expect active Canvas/Hidden/Inner false
            expect active ScnGame.panel true
            expect active ScnGame.label true
            expect timescale 1
            remember ScnGame.speed
            remember ScnGame.panel.Name
            frames 2
            expect unchanged ScnGame.speed
            set ScnGame.speed 4
            expect changed ScnGame.speed
            expect unchanged ScnGame.panel.Name
            seconds 0.05
            """);

        // Passing the runner's message makes a failing test name the script line at fault.
        Assert.True(runner.Status == ScenarioStatus.Passed, runner.Message);
        Assert.Equal(0, runner.ExitCode);
        Assert.Null(runner.Message);
        Assert.Equal("shop", ScnStatics.comingFrom);
        Assert.Equal(1, host.Scene.Find("Canvas/Play")!.GetComponent<ScnButton>()!.presses);
        // The script set two preferences, so an empty store shows that wipe-prefs removed both.
        Assert.Empty(host.Context.Prefs.Snapshot());
    }

    [Theory]
    [InlineData("expect pref level 3", "t.scn:1: expected pref level = 3, found nothing (not set)")]
    [InlineData("pref level 2\nexpect pref level 3", "t.scn:2: expected pref level = 3, found an int 2")]
    [InlineData("pref-float level 2\nexpect pref level 0", "t.scn:2: expected pref level = 0, found a float 2")]
    [InlineData("pref level 2\nexpect pref-float level 2", "t.scn:2: expected pref-float level = 2, found an int 2")]
    [InlineData("expect scene other", "t.scn:1: expected scene \"other\", found \"s\"")]
    [InlineData("expect timescale 0.5", "t.scn:1: expected timescale 0.5, found 1")]
    [InlineData("expect text Canvas/Title \"Mission 2\"", "t.scn:1: expected text of Canvas/Title \"Mission 2\", found \"Mission 1\"")]
    [InlineData("expect active Canvas/Play false", "t.scn:1: expected Canvas/Play active = false, found true")]
    [InlineData("expect active Canvas/Hidden/Inner true", "t.scn:1: expected Canvas/Hidden/Inner active = true, found false (it is switched on, but a parent is off)")]
    [InlineData("set ScnGame.panel null\nexpect active ScnGame.panel true", "t.scn:2: expected ScnGame.panel to hold an object, found null")]
    [InlineData("expect field ScnGame.level 9", "t.scn:1: expected ScnGame.level = 9, found 0")]
    [InlineData("expect field ScnGame.speed 0.001", "t.scn:1: expected ScnGame.speed = 0.001, found 0")]
    [InlineData("expect field ScnGame.title \"x\"", "t.scn:1: expected ScnGame.title = \"x\", found null")]
    [InlineData("expect field ScnGame.mode Fast", "t.scn:1: expected ScnGame.mode = Fast, found Slow")]
    [InlineData("expect log \"pressed Play\"", "t.scn:1: expected log line \"pressed Play\", found no such line among the 0 written since the script began")]
    [InlineData("press Canvas/Play\nexpect no-log \"pressed Play\"", "t.scn:2: expected no log line \"pressed Play\", found it (frame 0)")]
    [InlineData("# comment\n\ncall ScnGame.Boom", "t.scn:3: call ScnGame.Boom threw InvalidOperationException: boom")]
    [InlineData("expect cursor captured", "t.scn:1: expected the cursor captured, found it free")]
    [InlineData("expect between ScnGame.level 1 2", "t.scn:1: expected ScnGame.level between 1 and 2, found 0")]
    [InlineData("expect between ScnGame.title 1 2", "t.scn:1: expected ScnGame.title to hold a number, found null")]
    [InlineData("setting shake 40\nexpect setting shake 41", "t.scn:2: expected setting shake = 41, found 40")]
    [InlineData("remember ScnGame.level\ncall ScnGame.Add 2\nexpect unchanged ScnGame.level", "t.scn:3: expected ScnGame.level unchanged since it was remembered (0), found 2")]
    [InlineData("remember ScnGame.level\nframes 3\nexpect changed ScnGame.level", "t.scn:3: expected ScnGame.level changed since it was remembered, found it still 0")]
    public void FailedCheck_ExitsOne_WithFileLineExpectedFound(string script, string message)
    {
        using var host = ScenarioFixture.Host();
        var runner = Run(host, script);

        Assert.Equal(ScenarioStatus.Failed, runner.Status);
        Assert.Equal(1, runner.ExitCode);
        Assert.Equal(message, runner.Message);
    }

    /// <summary>
    /// A message repeats words from the script, so a five-million-character word must be shortened
    /// wherever it is echoed. The rows put it in three places: as a number argument, as expected
    /// text, and, with nothing before it, as the command name.
    /// </summary>
    [Theory]
    [InlineData("frames ")]
    [InlineData("expect text Canvas/Title ")]
    [InlineData("")]
    public void HugeWord_IsEchoedCut(string before)
    {
        using var host = ScenarioFixture.Host();
        string huge = new('w', 5_000_000);

        var runner = Run(host, before + huge + "\n");

        // The code differs by row: the text mismatch is a failed check with 1, the other two are
        // script errors with 2.
        Assert.NotEqual(0, runner.ExitCode);
        // The 100 extra characters leave room for what surrounds the cut text, such as the file
        // and line prefix and the closing length note checked below.
        Assert.True(runner.Message!.Length < ScenarioRunner.MessageLineLimit + 100, $"the message is {runner.Message.Length} characters");
        Assert.StartsWith("t.scn:1: ", runner.Message, StringComparison.Ordinal);
        Assert.EndsWith("characters)", runner.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A script error ends with 2, unlike a check that does not hold. Quoting matters: "3" in
    /// quotes is text, so pref refuses it as a number. Numbers use a decimal point, so 1,5 is
    /// refused. The moment of discovery depends on the command: a wrong value for "set" is found
    /// while reading, but "expect field ScnGame.level abc" is found only when that line runs. In
    /// the second group, earlier lines of the script have already taken effect.
    /// </summary>
    [Theory]
    // Found while reading the file, before anything runs.
    [InlineData("jump 3", "t.scn:1: unknown command 'jump'")]
    [InlineData("expect colour red", "t.scn:1: unknown command 'expect colour'")]
    [InlineData("frames", "t.scn:1: frames takes 1 argument, found 0")]
    [InlineData("frames 1 2", "t.scn:1: frames takes 1 argument, found 2")]
    [InlineData("wipe-prefs now", "t.scn:1: wipe-prefs takes 0 arguments, found 1")]
    [InlineData("frames x", "t.scn:1: bad number 'x' for frames: a whole number is needed")]
    [InlineData("frames -1", "t.scn:1: bad number '-1' for frames: it cannot be negative")]
    [InlineData("seconds 1,5", "t.scn:1: bad number '1,5' for seconds")]
    [InlineData("pref level \"3\"", "t.scn:1: bad number '3' for pref: a whole number is needed")]
    [InlineData("expect active Canvas/Play maybe", "t.scn:1: bad value 'maybe' for expect active: true or false is needed")]
    [InlineData("press \"Canvas/Play", "t.scn:1: unclosed quote")]
    [InlineData("call Nope.Add 1", "t.scn:1: unknown type 'Nope'")]
    [InlineData("call ScnGame", "t.scn:1: 'ScnGame' is not TYPE.OPERATION")]
    [InlineData("expect cursor hidden", "t.scn:1: expect cursor takes free or captured, not 'hidden'")]
    [InlineData("expect between ScnGame.level 2 1", "t.scn:1: expect between needs LOW <= HIGH, found 2 > 1")]
    [InlineData("setting frame_cap 75", "t.scn:1: frame_cap is 30, 60, 120, 144 or 0 (no cap), not '75'")]
    [InlineData("expect setting gamma 1", "t.scn:1: there is no setting 'gamma' (the settings are master_volume, music_volume, effects_volume, mouse_sensitivity, scope_sensitivity, invert_y, window_mode, resolution, window_position, vsync, frame_cap, msaa, ui_scale, field_of_view, shake, crosshair_colour, touch_buttons, kill_cam, palette, captions, pad_dead_zone, pad_sensitivity)")]
    [InlineData("click 5000 10", "t.scn:1: click 5000 10 is outside the window (1920x1080)")]
    [InlineData("look x 1", "t.scn:1: bad number 'x' for look")]
    [InlineData("call ScnGame.Nope", "t.scn:1: unknown operation: ScnGame has no public operation 'Nope'")]
    [InlineData("call ScnGame.Add", "t.scn:1: bad argument count for ScnGame.Add: given 0, it takes (a whole number)")]
    [InlineData("call ScnGame.Add x", "t.scn:1: bad argument for ScnGame.Add: it takes (a whole number)")]
    [InlineData("set ScnGame.nope 1", "t.scn:1: unknown field: ScnGame has no public field or property 'nope'")]
    [InlineData("set ScnGame.level 1.5", "t.scn:1: bad number '1.5' for ScnGame.level: a whole number is needed")]
    [InlineData("set ScnGame.mode Medium", "t.scn:1: bad value 'Medium' for ScnGame.mode: one of Fast, Slow is needed")]
    [InlineData("set ScnGame.Fixed 2", "t.scn:1: cannot set ScnGame.Fixed: it is read-only")]
    [InlineData("expect field ScnGame.nope 1", "t.scn:1: unknown field: ScnGame has no public field or property 'nope'")]
    // Found when the line runs.
    [InlineData("expect field ScnGame.level abc", "t.scn:1: bad number 'abc' for ScnGame.level: it holds a number")]
    [InlineData("remember ScnGame.speed\nexpect unchanged ScnGame.level", "t.scn:2: expect unchanged ScnGame.level: it was not remembered before (a line 'remember ScnGame.level' comes first)")]
    [InlineData("expect changed ScnGame.nope", "t.scn:1: unknown field: ScnGame has no public field or property 'nope'")]
    [InlineData("press Canvas/Nope", "t.scn:1: unknown path 'Canvas/Nope': no object there in scene 's' or among the objects that survive scene loads")]
    [InlineData("press Canvas/Hidden", "t.scn:1: cannot press 'Canvas/Hidden': it is inactive")]
    [InlineData("press Canvas/Hidden/Inner", "t.scn:1: cannot press 'Canvas/Hidden/Inner': a parent of it is inactive")]
    [InlineData("press Canvas/Plain", "t.scn:1: cannot press 'Canvas/Plain': it has no button")]
    [InlineData("press Canvas/Locked", "t.scn:1: cannot press 'Canvas/Locked': its button cannot be pressed now (not interactable or disabled)")]
    [InlineData("scene Nowhere", "t.scn:1: unknown scene 'Nowhere'")]
    [InlineData("screenshot shot.png", "t.scn:1: screenshot needs a window")]
    [InlineData("expect text Canvas/Plain \"x\"", "t.scn:1: 'Canvas/Plain' has no text widget")]
    [InlineData("expect active Canvas/Nope true", "t.scn:1: unknown path 'Canvas/Nope': no object there in scene 's' or among the objects that survive scene loads")]
    public void ScriptError_ExitsTwo_WithFileLineAndWhatIsWrong(string script, string message)
    {
        using var host = ScenarioFixture.Host();
        var runner = Run(host, script);

        Assert.Equal(ScenarioStatus.Error, runner.Status);
        Assert.Equal(2, runner.ExitCode);
        Assert.Equal(message, runner.Message);
    }

    [Fact]
    public void SyntaxErrors_AllReportedBeforeAnythingRuns()
    {
        using var host = ScenarioFixture.Host();
        var runner = new ScenarioRunner("t.scn", "pref level 5\nbogus\nframes 1 2\r\npress \"x", host.Context);

        Assert.Equal(ScenarioStatus.Error, runner.Tick());
        Assert.Equal("t.scn:2: unknown command 'bogus'\nt.scn:3: frames takes 1 argument, found 2\nt.scn:4: unclosed quote", runner.Message);
        // Shows that the valid first line had no effect.
        Assert.False(host.Context.Prefs.HasKey("level"));
    }

    [Fact]
    public void FirstFailure_StopsTheScript()
    {
        using var host = ScenarioFixture.Host();
        var runner = Run(host, "pref a 1\nexpect pref a 2\npref b 1");

        Assert.Equal(ScenarioStatus.Failed, runner.Status);
        Assert.Equal(2, runner.CurrentLine);
        Assert.False(host.Context.Prefs.HasKey("b"));
        Assert.Equal(ScenarioStatus.Failed, runner.Tick()); // stays stopped
    }

    /// <summary>
    /// Seconds become whole frames, rounded up: 0.05 s at 0.02 s per frame is 2.5 and takes 3.
    /// Rounding noise must not add a frame, so 1 s at 0.1 s takes exactly 10, although ten doubles
    /// of 0.1 add up to slightly less than 1. The mixed script therefore takes 2 + 10 + 1 = 13. A
    /// scene change takes one frame, and zero frames or seconds take none.
    /// </summary>
    [Theory]
    [InlineData("frames 3", 1.0 / 60, 3)]
    [InlineData("frames 0", 1.0 / 60, 0)]
    [InlineData("seconds 0.1", 1.0 / 60, 6)]
    [InlineData("seconds 0.05", 1.0 / 60, 3)]
    [InlineData("seconds 0.05", 0.02, 3)]
    [InlineData("seconds 0", 0.02, 0)]
    [InlineData("frames 2\nseconds 1\nframes 1", 0.1, 13)]
    [InlineData("scene s2", 1.0 / 60, 1)]
    public void FramesAndSeconds_AskForExactlyThatManyFrames(string script, double step, int frames)
    {
        using var host = ScenarioFixture.Host();
        host.StepSeconds = step;
        // The runner and the host get the same step, so the frames the runner counts cover the
        // time the host really advances.
        var runner = new ScenarioRunner("t.scn", script, host.Context) { FrameStep = step };
        int start = host.Context.Clock.FrameCount;
        int running = 0;
        // Tick comes before Step, and Running asks for one more frame. A script that needs no
        // frames therefore finishes on the first Tick, before the host has moved.
        while (runner.Tick() == ScenarioStatus.Running)
        {
            running++;
            host.Step();
        }

        Assert.Equal(ScenarioStatus.Passed, runner.Status);
        Assert.Equal(frames, running);
        // The loop, the runner and the engine clock count independently, and all three must agree.
        Assert.Equal(frames, runner.FramesElapsed);
        Assert.Equal(frames, host.Context.Clock.FrameCount - start);
    }

    /// <summary>
    /// Each Run makes a new runner with its own starting point in the log. "before" was written
    /// earlier, so looking for it fails and its absence passes; the press in the last script is
    /// written after the start and is found.
    /// </summary>
    [Fact]
    public void ExpectLog_OnlyCountsLinesWrittenSinceTheScriptBegan()
    {
        using var host = ScenarioFixture.Host();
        Log.Info("before");

        Assert.Equal(1, Run(host, "expect log \"before\"").ExitCode);
        Assert.Equal(0, Run(host, "expect no-log \"before\"").ExitCode);
        Assert.Equal(0, Run(host, "press Canvas/Play\nexpect log \"pressed Play\"").ExitCode);
    }

    /// <summary>
    /// The extra object is added after Game and wakes later, so its component takes over the static
    /// instance and receives Add 1. Once the script sets the instance to null, the search falls
    /// back to the first live component in the scene, the one on Game, which receives Add 5. The
    /// tuples hold the levels of first and other, going from (0, 1) to (5, 1).
    /// </summary>
    [Fact]
    public void Call_UsesStaticInstance_ElseFirstLiveComponent()
    {
        var other = new ScnGame();
        using var host = ScenarioFixture.Host(s =>
        {
            var second = new GameObject("Second");
            ScenarioFixture.With(second, other);
            s.Add(second);
        });
        // Both woke; the later one holds the instance.
        var first = host.Scene.Find("Game")!.GetComponent<ScnGame>()!;
        Assert.Same(other, ScnGame.instance);

        Assert.Equal(0, Run(host, "call ScnGame.Add 1").ExitCode);
        Assert.Equal((0, 1), (first.level, other.level));

        Assert.Equal(0, Run(host, "set ScnGame.instance null\ncall ScnGame.Add 5").ExitCode);
        Assert.Equal((5, 1), (first.level, other.level));
    }

    /// <summary>
    /// Game is switched off before the script starts, yet call and expect field must still reach
    /// it. After the change to s2, both Label and Keeper carry a ScnLabel, and the set reaches
    /// Label because the active scene is searched before surviving objects. Keeper has the one
    /// ScnButton left by then, so the press is logged under its name.
    /// </summary>
    [Fact]
    public void LiveComponent_FoundOnInactiveObjects_ActiveSceneFirst_ThenPersistentOnes()
    {
        var keeper = new GameObject("Keeper");
        using var host = ScenarioFixture.Host(s =>
        {
            ScenarioFixture.With(keeper, new ScnLabel { Text = "kept" });
            ScenarioFixture.With(keeper, new ScnButton());
            s.Add(keeper);
        });
        // Has to be done before the script loads s2, or Keeper would go away with the first scene.
        host.Context.Objects.DontDestroyOnLoad(keeper);
        host.Scene.Find("Game")!.SetActive(false);

        var runner = Run(host, """
            call ScnGame.Add 4
            expect field ScnGame.level 4
            scene s2
            expect scene s2
            expect text Label "Two"
            expect text Keeper "kept"
            set ScnLabel.Text "changed"
            expect text Label "changed"
            expect text Keeper "kept"
            call ScnButton.Press
            expect log "pressed Keeper"
            """);

        Assert.True(runner.ExitCode == 0, runner.Message);
    }

    /// <summary>
    /// The way the argument is written selects the overload: 3 takes int although a float could
    /// hold it, 2.5 takes float, and a bare word or a quoted "3" takes string. Later returns a
    /// routine, which the call starts without waiting for it. Level is therefore still 0 on the
    /// next line and becomes 100 once a frame has passed.
    /// </summary>
    [Fact]
    public void Call_PicksClosestOverload_AndRunsRoutines()
    {
        using var host = ScenarioFixture.Host();
        var runner = Run(host, """
            call ScnGame.Pick 3
            expect field ScnGame.title "int 3"
            call ScnGame.Pick 2.5
            expect field ScnGame.title "float 2.5"
            call ScnGame.Pick word
            expect field ScnGame.title "text word"
            call ScnGame.Pick "3"
            expect field ScnGame.title "text 3"
            call ScnGame.Later
            expect field ScnGame.level 0
            frames 1
            expect field ScnGame.level 100
            """);

        Assert.True(runner.ExitCode == 0, runner.Message);
    }

    /// <summary>
    /// The handler sets the counter to 1 and asks for two frames; the continuation then replaces it
    /// with the frames that really passed. Reading 2 afterwards shows both that the continuation
    /// ran and that the script waited for it. The continuation still sees the command's arguments,
    /// so "tap no" can fail with its own text, to which the runner adds file and line.
    /// </summary>
    [Fact]
    public void RegisteredCommand_ParsedLikeBuiltIns_CanWaitFramesThenContinue()
    {
        using var host = ScenarioFixture.Host();
        // Both counts are 1, so a bare "tap" is refused while the script is read and the handler
        // does not run.
        host.Context.ScenarioCommands.Register("tap", 1, 1, c =>
        {
            ScnStatics.counter = 1;
            int frameAtTap = c.Engine.Clock.FrameCount;
            return ScenarioStep.WaitFrames(2, after =>
            {
                ScnStatics.counter = c.Engine.Clock.FrameCount - frameAtTap;
                return after.Arg(0) == "ok" ? ScenarioStep.Next : ScenarioStep.Fail("expected ok, found " + after.Arg(0));
            });
        });

        var ok = Run(host, "tap ok\nexpect field ScnStatics.counter 2");
        var bad = Run(host, "frames 1\ntap no");
        var count = Run(host, "tap");

        Assert.True(ok.ExitCode == 0, ok.Message);
        Assert.Equal(2, ok.FramesElapsed);
        Assert.Equal("t.scn:2: expected ok, found no", bad.Message);
        Assert.Equal("t.scn:1: tap takes 1 argument, found 0", count.Message);
    }

    /// <summary>
    /// Built-in names cannot be taken over, whether they are one word or a two-word "expect" form.
    /// The exception names the parameter, so the caller can tell which argument was refused.
    /// </summary>
    [Theory]
    [InlineData("frames")]
    [InlineData("expect pref")]
    public void RegisterCommand_BuiltInName_Throws(string name)
    {
        var ex = Assert.Throws<ArgumentException>(() => new ScenarioCommandTable().Register(name, 0, 0, _ => ScenarioStep.Next));
        Assert.Equal("name", ex.ParamName);
    }

    /// <summary>
    /// The first host gets a plain command, an "expect" form, a start hook and, through
    /// ScenarioFixture.Host, the ScnStatics type. The second is a bare host, so the same words are
    /// unknown there.
    /// </summary>
    [Fact]
    public void Registrations_BelongToOneContext_AnotherContextNeverSeesThem()
    {
        using var first = ScenarioFixture.Host();
        using var second = new HeadlessHost();
        int hooked = 0;
        first.Context.ScenarioCommands.Register("tap", 0, 0, _ => ScenarioStep.Next);
        first.Context.ScenarioCommands.Register("expect tapped", 0, 0, _ => ScenarioStep.Next);
        first.Context.ScenarioCommands.RegisterStartHook(_ => hooked++);

        var here = Run(first, "tap\nexpect tapped\nexpect field ScnStatics.counter 0");
        var command = Run(second, "tap");
        var family = Run(second, "expect tapped");
        var type = Run(second, "expect field ScnStatics.counter 0");

        Assert.True(here.ExitCode == 0, here.Message);
        // One script ran on the first host and three on the second, so a count of 1 means the hook
        // ran for its own context alone.
        Assert.Equal(1, hooked);
        Assert.Equal("t.scn:1: unknown command 'tap'", command.Message);
        Assert.Equal("t.scn:1: unknown command 'expect tapped'", family.Message);
        Assert.Equal("t.scn:1: unknown type 'ScnStatics'", type.Message);
        Assert.Contains("tap", first.Context.ScenarioCommands.Names);
        Assert.DoesNotContain("tap", second.Context.ScenarioCommands.Names);
        // Names lists built-in commands as well, so a context without registrations still has
        // "frames".
        Assert.Contains("frames", second.Context.ScenarioCommands.Names);
    }

    /// <summary>
    /// The runner hands the file name to the hook and goes by its answer: true lets the script
    /// pass, false is a script error with code 2, not a failed check. The hook is called once in
    /// either case.
    /// </summary>
    [Theory]
    [InlineData(true, 0, null)]
    [InlineData(false, 2, "t.scn:1: screenshot 'shot.png' could not be saved")]
    public void Screenshot_GoesThroughHostHook(bool saved, int exitCode, string? message)
    {
        using var host = ScenarioFixture.Host();
        var files = new List<string>();
        var runner = new ScenarioRunner("t.scn", "screenshot shot.png", host.Context)
        {
            ScreenshotHook = f =>
            {
                files.Add(f);
                return saved;
            },
        };

        Assert.Equal(exitCode, runner.RunHeadless(host));
        Assert.Equal(message, runner.Message);
        Assert.Equal(new[] { "shot.png" }, files);
    }

    /// <summary>
    /// A target is read as a field when a dot comes before any slash and the word before that dot
    /// is a known type. In Canvas/v1.2 the dot follows the slash, so it is an object path. Mystery
    /// and Backdrop are not known types, so those targets count as paths too, which lets object
    /// names contain dots.
    /// </summary>
    [Theory]
    [InlineData("ScnGame.level", true)]
    [InlineData("ScnGame.label.Text", true)]
    [InlineData("Canvas/Title", false)]
    [InlineData("Canvas/v1.2", false)]
    [InlineData("Mystery.level", false)]
    [InlineData("Backdrop.Main/Title", false)]
    public void IsFieldTarget_DotBeforeSlashAndKnownType(string target, bool isField)
    {
        using var host = ScenarioFixture.Host(); // registers the fixture types
        Assert.Equal(isField, host.Context.ScenarioCommands.IsFieldTarget(target));
    }
}
