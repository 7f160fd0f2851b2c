/*
 * Plays whole games through App.Run with recording on, feeds the recording back as the script and
 * checks that both runs end in the same state. EndStateStartup wraps the real start-up and keeps
 * the closing checks from PlayRecorder.Ending, so two runs can be compared from outside. Other
 * tests cover refused runs, bad start lines and the DeviceLine text that carries one frame of
 * input. Runs report by exit code: 0 for success, 1 for a failed check, 2 for a refusal.
 * RecordReplayAllocationTests builds the context by hand instead, to count the bytes its frames
 * allocate.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Hosting;
using Tarnwick.Desktop.Input;
using Tarnwick.Engine;
using Tarnwick.Engine.Settings;

namespace Tarnwick.Desktop.Tests.Input;

/// <summary>A game start-up that notes, as the scenario ends, the state a recording's end checks read.</summary>
internal sealed class EndStateStartup : IGameStartup
{
    private readonly GameStartup _inner = new();

    /// <summary>
    /// Stays empty until PlayScript has returned, so a run refused before its script is played
    /// leaves no lines here.
    /// </summary>
    public string[] EndState { get; private set; } = [];

    public void Configure(EngineContext ctx, Options options) => _inner.Configure(ctx, options);

    public string FirstScene(EngineContext ctx, Options options) => _inner.FirstScene(ctx, options);

    public bool CheckContent(EngineContext ctx, Options options, TextWriter report) => _inner.CheckContent(ctx, options, report);

    /// <summary>
    /// The end state is read right after the inner script returns, while the context is at hand,
    /// and whatever the exit code was. Dropping empty entries keeps a closing line break from
    /// adding a blank line, which would shift tests that count from the end.
    /// </summary>
    public int PlayScript(EngineContext ctx, Options options, IFrameDriver frames, TextWriter output, TextWriter error)
    {
        int code = _inner.PlayScript(ctx, options, frames, output, error);
        EndState = PlayRecorder.Ending(ctx).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return code;
    }
}

public sealed class RecordReplayTests : IDisposable
{
    /// <summary>
    /// One sixtieth of a second as the round-trip text of the double 1/60, the same digits
    /// DeviceLine.Format writes for that length.
    /// </summary>
    private const string Step = "0.016666666666666666";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a folder of its own and Dispose
    /// can delete it whole.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-record-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Runs within one test share both writers, so the error text of an earlier run is still there
    /// after a later one unless the test clears it.
    /// </summary>
    private int Run(IGameStartup startup, params string[] args) =>
        App.Run(args, new AppEnvironment(_out, _err, _ => null, CancellationToken.None), startup);

    /// <summary>
    /// Mission 8 played through the desktop's input as a player's devices give it: TAP TO PLAY, the briefing's
    /// close button, the click that captures the cursor, a turn of the view, a walk, shots at an enemy, a tap of Esc, and time for
    /// the alerted guards to shoot back. Uneven frame lengths, as a window has them.
    /// </summary>
    private static string DrivingScenario()
    {
        // The click lines name no pointer position: they rely on the mouse= of an earlier line
        // still holding, so the order of the lines matters.
        var s = new List<string>
        {
            $"frame {Step} size=1920x1080 focus=1 mouse=960,660",
            "frames 20",
            $"frame {Step} lp=1 lr=1 clicks=du",
            "seconds 1",
            $"frame {Step} mouse=960,775",
            $"frame {Step} clicks=du",
            "seconds 1",
            $"frame {Step} mouse=960,400",
            $"frame {Step} clicks=du",
            "frames 3",
        };
        // Lengths repeat every 3 frames and movements every 2, so the pair 0.021 with 9,-2 comes
        // at i = 0, 6, 12 and 18. Tests below look for that exact line, and one removes its last
        // occurrence; changing either pattern breaks them.
        for (int i = 0; i < 24; i++)
        {
            s.Add(string.Create(CultureInfo.InvariantCulture, $"frame {(i % 3 == 0 ? "0.021" : "0.013")} move={(i % 2 == 0 ? 9 : 4)},-2"));
        }

        // The keys stay held through the wait that follows, and the later keys=- line lets them
        // go, so the walk lasts about 0.6 seconds.
        s.Add($"frame {Step} keys=W,LeftShift ky=1");
        s.Add("seconds 0.6");
        s.Add($"frame {Step} keys=- ky=0 clicks=du");
        s.Add("seconds 0.8");
        s.Add($"frame {Step} clicks=du");
        s.Add("frame 0.03 taps=Escape esc=1");
        s.Add("frames 10");
        s.Add($"frame {Step} taps=Escape esc=1");
        s.Add("seconds 12");
        return string.Join('\n', s) + "\n";
    }

    /// <summary>
    /// The first run gets its mission, seed and saved progress from outside; the second gets
    /// nothing but the recording. Equal ends therefore show that the file carries the whole start
    /// as well as the input.
    /// </summary>
    [Fact]
    public void Record_ScenarioDrivenPlay_ReplaysHeadlessToTheSameEnd_FieldByField()
    {
        string data = Path.Combine(_dir, "player");
        Directory.CreateDirectory(data);
        // A score of 250 gives the recording a saved value to carry; the text checks at the end
        // look for it as a recorded pref.
        File.WriteAllText(Path.Combine(data, "progress.json"), """{"version":1,"ints":{"currentscore":250,"level":8,"tutorial":1},"floats":{}}""");
        string drive = Path.Combine(_dir, "drive.scenario");
        File.WriteAllText(drive, DrivingScenario());
        string recording = Path.Combine(_dir, "play.scenario");

        var played = new EndStateStartup();
        Assert.Equal(0, Run(played, "--headless", "--mission", "8", "--seed", "77", "--data-dir", data, "--script", drive, "--record", recording));
        // Taken after the play and not before it, since the play itself may save progress; the
        // later comparison is then about the replay alone.
        string progressAfterPlay = File.ReadAllText(Path.Combine(data, "progress.json"));

        var replayed = new EndStateStartup();
        // No mission, seed or data folder is passed, so a start value missing from the recording
        // could not slip in from the command line.
        int code = Run(replayed, "--headless", "--script", recording);

        // Assert.True is used for its message: a failing replay then shows the error text that
        // names the differing check, which a bare comparison of codes would hide.
        Assert.True(code == 0, _err.ToString());
        // Pins the yaw check to the fifth line from the end, which also rules out the comparison
        // below passing on two empty arrays.
        Assert.Contains("expect between FpsCamera.Yaw", played.EndState[^5], StringComparison.Ordinal);
        Assert.Equal(played.EndState, replayed.EndState);
        // Makes sure the compared lines reach into the world, down to an enemy's position, and not
        // just the camera and the saved values.
        Assert.Contains(played.EndState, l => l.StartsWith("expect between GameManager.enemies[0].Transform.Position.X", StringComparison.Ordinal));
        Assert.Equal(progressAfterPlay, File.ReadAllText(Path.Combine(data, "progress.json"))); // the playback never touched the player's folder

        string text = File.ReadAllText(recording);
        // The needle ends in a line break, so a further field after button-changes would fail here
        // too.
        Assert.Contains("recorded version=" + GameVersion.Text + " seed=77 mission=8 ad-fill=none button-changes=1\n", text, StringComparison.Ordinal);
        Assert.Contains("recorded pref currentscore 250\n", text, StringComparison.Ordinal);
        // Line breaks on both sides make this a whole-line match: the frame has to list its length
        // and movement and nothing that stayed the same.
        Assert.Contains("\nframe 0.021 move=9,-2\n", text, StringComparison.Ordinal);
        Assert.Contains("\nframe 0.03 taps=Escape esc=1\n", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Checks a stored recording against today's game, so a change to the rules or the simulation
    /// that alters this play shows up here even when fresh recordings still match themselves.
    /// </summary>
    [Fact]
    public void Replay_OfAMissionWonByHandInTheWindow_WinsHeadless()
    {
        // Found from the test's output folder, so the working directory of the test runner does
        // not matter.
        string recording = Path.Combine(AppContext.BaseDirectory, "Smoke", "recorded_window_win_mission_3.scenario");
        var replayed = new EndStateStartup();

        int code = Run(replayed, "--headless", "--script", recording);

        Assert.True(code == 0, _err.ToString());
        Assert.Contains("expect pref currentscore 200", replayed.EndState); // 100 to start with, 100 for the win
        // Mission 3 was won, so the saved level has moved on to 4.
        Assert.Contains("expect pref level 4", replayed.EndState);
    }

    /// <summary>
    /// Shows that the end checks can fail: a recording with one input line cut out has to give exit
    /// code 1 and name the line of the check.
    /// </summary>
    [Fact]
    public void Replay_OfAPlayThatWentOtherwise_FailsAtTheFirstCheckThatDiffers()
    {
        string drive = Path.Combine(_dir, "drive.scenario");
        File.WriteAllText(drive, DrivingScenario());
        string recording = Path.Combine(_dir, "play.scenario");
        Assert.Equal(0, Run(new GameStartup(), "--headless", "--mission", "8", "--data-dir", Path.Combine(_dir, "d"), "--script", drive, "--record", recording));

        // One mouse movement less: the view ends elsewhere.
        string text = File.ReadAllText(recording);
        // Four lines match, from i = 0, 6, 12 and 18 of the scenario's loop, and the last is cut.
        // Were none found, the index would be -1 and Remove would throw, so the test cannot go on
        // with an unchanged file.
        int at = text.LastIndexOf("frame 0.021 move=9,-2\n", StringComparison.Ordinal);
        File.WriteAllText(recording, text.Remove(at, "frame 0.021 move=9,-2\n".Length));
        // Both runs write to the same error writer; clearing it makes sure the match below reads
        // the replay's message.
        _err.GetStringBuilder().Clear();

        Assert.Equal(1, Run(new GameStartup(), "--headless", "--script", recording));
        Assert.Matches(@"play\.scenario:\d+: expected ", _err.ToString());
    }

    /// <summary>
    /// The recording brings its own saved values, so playing it into a folder with progress could
    /// overwrite a player's. The run has to stop with code 2 and leave the file as it was.
    /// </summary>
    [Fact]
    public void Replay_RecordingIntoAFolderThatHoldsProgress_IsRefusedAndTheProgressKept()
    {
        string recording = Path.Combine(_dir, "play.scenario");
        // A small but complete recording: the start line, one saved value and a single frame, so
        // the data folder is the one thing left to object to.
        File.WriteAllText(recording, "recorded seed=1 mission=3 ad-fill=none button-changes=1\nrecorded pref level 3\nframes 1\n");
        string data = Path.Combine(_dir, "player");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "progress.json"), "{}");

        Assert.Equal(2, Run(new GameStartup(), "--headless", "--script", recording, "--data-dir", data));
        Assert.Contains("already holds a progress.json", _err.ToString(), StringComparison.Ordinal);
        Assert.Equal("{}", File.ReadAllText(Path.Combine(data, "progress.json")));
    }

    /// <summary>
    /// Opening the output would destroy the scenario being read, so the run has to be refused with
    /// code 2 before the file is touched.
    /// </summary>
    [Fact]
    public void Record_IntoTheScenarioItPlays_IsRefusedAndTheScenarioKept()
    {
        string script = Path.Combine(_dir, "play.scenario");
        File.WriteAllText(script, "frames 1\n");

        // The extra "." spells the same file another way, so comparing the two paths as plain text
        // would not catch it.
        Assert.Equal(2, Run(new GameStartup(), "--headless", "--script", script, "--record", Path.Combine(_dir, ".", "play.scenario")));
        Assert.Equal("frames 1\n", File.ReadAllText(script));
    }

    /// <summary>
    /// The cases are a value that is not a number, a start line after a frame line, and a saved
    /// value that is not whole. Read gives null for each and puts the reason in its out parameter,
    /// behind the name it was handed; the text is passed in, so no file is needed.
    /// </summary>
    [Theory]
    [InlineData("recorded seed=x mission=3", "bad or unknown 'seed=x'")]
    [InlineData("frames 1\nrecorded seed=1", "come before every other line")]
    [InlineData("recorded seed=1\nrecorded pref level many", "needs a whole number")]
    public void RecordedStart_BadLines_NameTheLine(string text, string problem)
    {
        Assert.Null(RecordedStart.Read("play.scenario", text, out string? found));
        Assert.Contains("play.scenario:", found, StringComparison.Ordinal);
        Assert.Contains(problem, found, StringComparison.Ordinal);
    }

    /// <summary>
    /// Fills a state, formats it against a blank one and applies the words to another blank one. A
    /// new field of DeviceState needs a value and a comparison here, or its loss would go
    /// unnoticed.
    /// </summary>
    [Fact]
    public void DeviceLine_EveryReading_ComesBackAsItWasWritten()
    {
        // Numbers such as 0.1 and -0.7 have no exact binary form, so the exact comparisons below
        // also demand that the text keeps full float precision.
        var d = new DeviceState
        {
            ScreenWidth = 1280,
            ScreenHeight = 720,
            Focused = false,
            DeltaSeconds = 0.25f,
            MousePosition = new Vector2(12.5f, 700.25f),
            MouseDelta = new Vector2(-3, 0.1f),
            Wheel = -1,
            LeftPressed = true,
            LeftDown = true,
            LeftReleased = true,
            RightDown = true,
            LeftChangeCount = 3,
            EscapePressed = true,
            EnterPressed = true,
            KeyHorizontal = -1,
            KeyVertical = 0.5f,
            PadAvailable = true,
            PadLeftX = 0.3f,
            PadLeftY = -0.7f,
            PadRightX = 1,
            PadRightY = -1,
            PadLeftTrigger = -1,
            PadRightTrigger = 0.9f,
            PressedKeyCount = 2,
        };
        // Entry 1 stays false, so the three counted changes read true, false, true and a swapped
        // or dropped one shows.
        d.LeftChanges[0] = true;
        d.LeftChanges[2] = true;
        d.PressedKeys[0] = KeyboardKey.Escape;
        d.PressedKeys[1] = KeyboardKey.KpEnter;
        d.Keys[KeyTable.IndexOf(KeyboardKey.W)] = true;
        d.Keys[KeyTable.IndexOf(KeyboardKey.Space)] = true;
        d.OtherMouseDown[2] = true;

        d.PadButtons[1] = true;
        var line = new char[DeviceLine.MaxChars];
        // The frame length 0.1 differs from DeltaSeconds, 0.25, on purpose: the length is the
        // second word of the line, while DeltaSeconds has to come back through the fields, so
        // neither can stand in for the other.
        int n = DeviceLine.Format(0.1, d, new DeviceState(), first: true, line);
        // The closing line break is cut off first, or it would cling to the last field's value.
        var words = new string(line, 0, n).TrimEnd('\n').Split(' ');

        Assert.Equal("frame", words[0]);
        Assert.Equal("0.1", words[1]);
        var back = new DeviceState();
        back.ClearFrameEvents(reportsChanges: true);
        // Null means that no field was at fault. The first two words are left out, as Apply takes
        // the fields alone.
        Assert.Null(DeviceLine.Apply(words[2..], back));
        Assert.Equal(d.ScreenWidth, back.ScreenWidth);
        Assert.Equal(d.ScreenHeight, back.ScreenHeight);
        Assert.Equal(d.Focused, back.Focused);
        Assert.Equal(d.DeltaSeconds, back.DeltaSeconds);
        Assert.Equal(d.MousePosition, back.MousePosition);
        Assert.Equal(d.MouseDelta, back.MouseDelta);
        Assert.Equal(d.Wheel, back.Wheel);
        Assert.Equal((d.LeftPressed, d.LeftDown, d.LeftReleased, d.RightDown), (back.LeftPressed, back.LeftDown, back.LeftReleased, back.RightDown));
        // The arrays are buffers whose count tells how much is in use, so the comparison takes the
        // counted part; a wrong count gives a different length and fails too.
        Assert.Equal(d.LeftChanges.AsSpan(0, 3).ToArray(), back.LeftChanges.AsSpan(0, back.LeftChangeCount).ToArray());
        Assert.Equal(d.PressedKeys.AsSpan(0, 2).ToArray(), back.PressedKeys.AsSpan(0, back.PressedKeyCount).ToArray());
        Assert.Equal((d.EscapePressed, d.EnterPressed), (back.EscapePressed, back.EnterPressed));
        Assert.Equal(d.Keys, back.Keys);
        Assert.Equal(d.OtherMouseDown, back.OtherMouseDown);
        Assert.Equal((d.KeyHorizontal, d.KeyVertical), (back.KeyHorizontal, back.KeyVertical));
        Assert.Equal(d.PadAvailable, back.PadAvailable);
        Assert.Equal(
            (d.PadLeftX, d.PadLeftY, d.PadRightX, d.PadRightY, d.PadLeftTrigger, d.PadRightTrigger),
            (back.PadLeftX, back.PadLeftY, back.PadRightX, back.PadRightY, back.PadLeftTrigger, back.PadRightTrigger));
        Assert.Equal(d.PadButtons, back.PadButtons);
    }

    /// <summary>
    /// Passing one state as both the current and the previous one leaves no difference to write, so
    /// the line shrinks to its length.
    /// </summary>
    [Fact]
    public void DeviceLine_NothingChanged_IsTheFrameLengthAlone_AndFormattingAllocatesNothing()
    {
        var d = new DeviceState { ScreenWidth = 1280, ScreenHeight = 720, DeltaSeconds = 1 / 60f };
        var line = new char[DeviceLine.MaxChars];
        // A warm-up call: one-time costs of the first use must not land in the measured one.
        DeviceLine.Format(1 / 60.0, d, d, first: false, line);
        // This counter covers the current thread, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int n = DeviceLine.Format(1 / 60.0, d, d, first: false, line);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("frame 0.016666666666666666\n", new string(line, 0, n));
    }

    /// <summary>
    /// Apply returns its complaint as text. In the lists one entry is good and one bad, as in
    /// mb=3,1, where 3 passes and 1 lies below the lowest number 2, so the message has to pick out
    /// the bad entry.
    /// </summary>
    [Theory]
    [InlineData("size=wide", "size=wide")]
    [InlineData("keys=Q,Banana", "'Banana' is not a key")]
    [InlineData("clicks=dxu", "clicks=dxu")]
    [InlineData("speed=3", "unknown field 'speed'")]
    [InlineData("mb=3,1", "mb=3,1: '1' is not a mouse button from 2 to")]
    [InlineData("buttons=0,x", "buttons=0,x: 'x' is not a pad button from 0 to")]
    [InlineData("focus", "not NAME=VALUE")]
    public void DeviceLine_BadField_SaysWhat(string field, string problem) =>
        Assert.Contains(problem, DeviceLine.Apply([field], new DeviceState()), StringComparison.Ordinal);
}

/// <summary>
/// Drives the recorder and the runner directly, as going through App.Run would leave no place to
/// read the allocation counter between frames.
/// </summary>
public sealed class RecordReplayAllocationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-record-alloc-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Runs the same 400 frames of input twice and measures the second round, so first-use costs
    /// fall in the first.
    /// </summary>
    [Fact]
    public void RecordedAndReplayedFrames_OnceWarm_AllocateNothing()
    {
        var ctx = new EngineContext(seed: 5);
        EngineContext.Install(ctx);
        // Declared outside the try so that the finally block can dispose it even when a later step
        // throws.
        PlayRecorder? recorder = null;
        try
        {
            var options = new Options { Headless = true, DataDir = Path.Combine(_dir, "data"), Mission = 3, Record = Path.Combine(_dir, "play.scenario") };
            var startup = new GameStartup();
            startup.Configure(ctx, options);
            // Comes after Configure, since the recorded start is read from the configured context,
            // and before the first scene is loaded.
            recorder = PlayRecorder.Start(options.Record, RecordedStart.Of(ctx, options, reportsChanges: true), RecordedStart.SettingsOf(ctx));
            ctx.SetService(recorder);
            ctx.Scenes.LoadNow(startup.FirstScene(ctx, options));
            var replay = InputReplay.For(ctx);
            var runner = new HeadlessRunner(ctx, CancellationToken.None);
            replay.Device.ScreenWidth = 1920;
            replay.Device.ScreenHeight = 1080;

            // The pointer wanders over the start page, keys go down and up, a click lands beside the buttons;
            // a pad's d-pad and stick move the focus between the page's buttons, and one key is bound anew.
            PlayerSettings.For(ctx).Bindings.Set(ControlBindings.IndexOf(ControlBindings.Jump), 1, "F");
            // The counter starts at 0 in each call, so the second call repeats the first one's
            // input and meets no input that the first did not warm up.
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    var d = replay.Device;
                    // The x runs from 200 to 499 and the y from 300 to 396; as 300 and 97 share no
                    // factor, no position repeats within 400 frames.
                    d.MousePosition = new Vector2(200 + (i % 300), 300 + (i % 97));
                    d.MouseDelta = new Vector2(i % 5, -(i % 3));
                    d.Keys[0] = i % 40 < 20;
                    d.Keys[KeyTable.IndexOf(KeyboardKey.F)] = i % 30 < 10;
                    d.PadAvailable = true;
                    // Clearing first leaves one pad button down at most. The next line steps
                    // through four neighbouring entries, 10 frames apiece and down for the first
                    // 5, so a full round takes 40 frames.
                    Array.Clear(d.PadButtons);
                    d.PadButtons[InputMap.PadUp + ((i / 10) % 4)] = i % 10 < 5;
                    d.PadLeftX = i % 60 < 30 ? 0f : 0.9f;
                    // Press and release fall in the same frame, at i = 0, 50 and so on to 350:
                    // eight clicks in 400 frames.
                    if (i % 50 == 0)
                    {
                        d.LeftChanges[0] = true;
                        d.LeftChanges[1] = false;
                        d.LeftChangeCount = 2;
                    }

                    runner.RunFrame();
                }
            }

            Frames(400);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(400);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(allocated == 0, $"400 recorded frames allocated {allocated} B");
            Assert.NotNull(Tarnwick.Engine.UI.UiFocus.For(ctx).Focused); // the pad did move a focus
            // 400 warm-up and 400 measured frames: proof that the recorder was at work while
            // nothing was allocated.
            Assert.Equal(800, recorder.Frames);
        }
        finally
        {
            // A failure may come before any of these exists, hence the null checks. The context is
            // uninstalled last, because the services to dispose are fetched from it.
            recorder?.Dispose();
            ctx.GetService<DesktopServices>()?.Dispose();
            ctx.GetService<Tarnwick.Engine.Storage.DataDirectoryLock>()?.Dispose();
            EngineContext.Uninstall(ctx);
        }
    }
}
