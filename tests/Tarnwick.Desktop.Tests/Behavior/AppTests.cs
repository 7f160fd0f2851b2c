/*
 * Runs the program through App.Run with string writers for its output and error streams and a
 * dictionary for its environment, then checks the exit code, the text and the files left behind.
 * RecordingStartup takes the game's place in many of the tests: it keeps the options and engine
 * context it receives, and a test can give it a script delegate, a content result or an exception
 * to throw. The tests that need real missions or real saving use GameStartup instead. Exit code 2
 * marks a command line or script that cannot be used, 1 a failed run or content check, and a
 * script that finishes supplies its own code.
 */
using Tarnwick.Desktop.Hosting;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests.Behavior;

public sealed class AppTests
{
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();
    /// <summary>
    /// HOME is a made-up path, so a lookup does not lead to the home folder of whoever runs the
    /// tests.
    /// </summary>
    private readonly Dictionary<string, string?> _vars = new() { ["HOME"] = "/home/player" };

    /// <summary>
    /// A name missing from _vars comes back as null, like an unset variable. The lookup reads the
    /// dictionary during the run, so a test must set its variables before calling this.
    /// </summary>
    private int Run(IGameStartup startup, params string[] args) =>
        App.Run(args, new AppEnvironment(_out, _err, k => _vars.GetValueOrDefault(k), CancellationToken.None), startup);

    [Fact]
    public void Run_AutoplayAll_PlaysEachListedMissionFromAFreshStore_ALineEachAndTheSummary()
    {
        string data = Directory.CreateTempSubdirectory("tarnwick-autoplay-").FullName;
        try
        {
            // The directory is empty at the start and named through the environment, so whatever
            // is found in it at the end was written by the run.
            _vars["TARNWICK_DATA_DIR"] = data;
            // The missions are listed as 3 then 0, out of numeric order, so the first two output
            // lines also show that the order given is the order played.
            int code = Run(new GameStartup(), "--headless", "--autoplay-all", "--missions", "3,0", "--aim-error", "0", "--seed", "5");

            Assert.Equal(0, code);
            // Trimming drops the carriage return of Windows line ends, and removing empty entries
            // keeps the indexes below on the lines that carry text.
            var lines = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.StartsWith("mission 3: won in ", lines[0], StringComparison.Ordinal);
            Assert.EndsWith("(every target is down)", lines[0], StringComparison.Ordinal);
            Assert.StartsWith("mission 0: won in ", lines[1], StringComparison.Ordinal);
            Assert.StartsWith("2 of 2 missions won, ", lines[2], StringComparison.Ordinal);
            Assert.Equal("bot: angle model: aim error 0°, reaction 0.5 s", lines[3]);
            Assert.Equal(string.Empty, _err.ToString());
            Assert.Empty(Directory.GetFileSystemEntries(data)); // the player's progress is never touched
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Run_HeadlessFrames_RunsThatManyFixedFramesAndExitsZero()
    {
        var startup = new RecordingStartup();

        int code = Run(startup, "--headless", "--frames", "7");

        Assert.Equal(0, code);
        var ctx = startup.Context!;
        Assert.Equal(7, ctx.Clock.FrameCount);
        // Headless frames take a fixed step of 1/60 s however fast they run. The comparison is
        // exact, so the expected value is divided as double and then narrowed to float.
        Assert.Equal((float)(1.0 / 60.0), ctx.Clock.UnscaledDeltaTime);
        Assert.Equal(EmptyGameStartup.SceneName, ctx.Scenes.Active.Name);
        // The run must not leave its context installed as the current one, although startup still
        // holds a reference through which the clock can be read.
        Assert.False(EngineContext.HasCurrent);
        Assert.Equal(string.Empty, _err.ToString());
    }

    [Fact]
    public void Run_Options_ReachTheStartupWithTheDataDirectoryResolved()
    {
        var startup = new RecordingStartup();

        Run(startup, "--headless", "--frames", "1", "--mission", "4", "--seed", "99", "--data-dir", "relative/place");

        Assert.Equal(4, startup.Options!.Mission);
        // GetFullPath on both sides compares the places meant rather than how the paths are
        // spelled.
        Assert.Equal(Path.GetFullPath("relative/place"), Path.GetFullPath(startup.Options.DataDir!));
        // The seed is checked by its effect: a new Rng(99) and the game's generator must agree on
        // a draw. This holds only while nothing else draws from the context's Rng during startup
        // or the single frame.
        Assert.Equal(new Rng(99).Range(0, 1_000_000), startup.Context!.Rng.Range(0, 1_000_000));
    }

    [Fact]
    public void Run_HeadlessWithoutDataDir_LeavesThePlayersFolderAlone()
    {
        string home = Directory.CreateTempSubdirectory("tarnwick-home-").FullName;
        try
        {
            _vars["XDG_DATA_HOME"] = Path.Combine(home, "data");
            string players = Path.Combine(home, "data", "Tarnwick");
            Directory.CreateDirectory(players);
            // The content is not JSON, and the checks below want this file alone in the folder
            // with the same text: not repaired, not renamed and not joined by a new file.
            File.WriteAllText(Path.Combine(players, "notifications.json"), "damaged");
            var startup = new GameStartup();

            // The script changes a preference and a setting and then runs 30 frames, so the run
            // has something it could save. No --data-dir is passed, which is the condition under
            // test.
            int code = Run(startup, "--headless", "--script", WriteScript(home, "pref currentscore 50\nsetting music_volume 20\nframes 30\n"));

            Assert.Equal(0, code);
            Assert.Equal([Path.Combine(players, "notifications.json")], Directory.GetFileSystemEntries(players));
            Assert.Equal("damaged", File.ReadAllText(Path.Combine(players, "notifications.json")));
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    /// <summary>
    /// Overwrites run.scenario in the given directory, which must exist; the caller deletes it
    /// along with the directory.
    /// </summary>
    private static string WriteScript(string dir, string text)
    {
        string file = Path.Combine(dir, "run.scenario");
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>
    /// The four cases are a value that is no number, a number out of range, a missing value and an
    /// unknown option. Splitting "--frames" yields a single argument, which is how the missing
    /// value arises.
    /// </summary>
    [Theory]
    [InlineData("--mission abc", "--mission")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--what", "--what")]
    public void Run_BadCommandLine_OneErrorLineThenUsageOnStderrAndExitTwo(string line, string named)
    {
        var startup = new RecordingStartup();

        int code = Run(startup, line.Split(' '));

        Assert.Equal(2, code);
        string[] lines = _err.ToString().Split('\n');
        Assert.StartsWith("error: ", lines[0], StringComparison.Ordinal);
        // Looks at the first line only, because the usage text that follows may name the same
        // option and would satisfy the check by itself.
        Assert.Contains(named, lines[0], StringComparison.Ordinal);
        Assert.Contains("Usage: Tarnwick", _err.ToString(), StringComparison.Ordinal);
        Assert.Equal(string.Empty, _out.ToString());
        // Bad arguments are turned down before the startup is given an engine context.
        Assert.Null(startup.Context);
    }

    [Fact]
    public void Run_Help_PrintsUsageOnStdoutAndExitsZero()
    {
        int code = Run(new RecordingStartup(), "--help");

        Assert.Equal(0, code);
        Assert.StartsWith("Usage: Tarnwick", _out.ToString(), StringComparison.Ordinal);
        Assert.Equal(string.Empty, _err.ToString());
    }

    [Fact]
    public void Run_ErrorEscapingTheGame_OneLineNoStackTraceExitOne()
    {
        // The line break inside the message matters: the expected error has a space in its place,
        // so that one failure stays on one line.
        var startup = new RecordingStartup { ThrowOnConfigure = new InvalidOperationException("the missions file is\nunreadable") };

        int code = Run(startup, "--headless", "--frames", "3");

        Assert.Equal(1, code);
        string err = _err.ToString().TrimEnd();
        // Comparing the whole trimmed text, not just its start, is what rules out a stack trace.
        Assert.Equal("error: the game stopped: InvalidOperationException: the missions file is unreadable", err);
        Assert.False(EngineContext.HasCurrent);
    }

    [Fact]
    public void Run_ErrorWithDebugSet_AddsTheStackTrace()
    {
        _vars["TARNWICK_DEBUG"] = "1";
        var startup = new RecordingStartup { ThrowOnConfigure = new InvalidOperationException("boom") };

        int code = Run(startup, "--headless", "--frames", "3");

        Assert.Equal(1, code);
        // With the variable set the exception appears with its namespace, unlike the short type
        // name in the one-line form, and " at " is what .NET puts before a stack frame.
        Assert.Contains("System.InvalidOperationException: boom", _err.ToString(), StringComparison.Ordinal);
        Assert.Contains(" at ", _err.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Run_CheckContent_ExitCodeFollowsTheReport(bool ok, int expected)
    {
        var startup = new RecordingStartup { ContentOk = ok };

        int code = Run(startup, "--check-content");

        Assert.Equal(expected, code);
        Assert.NotEqual(string.Empty, _out.ToString());
        // The content check reports and ends without an engine context being handed to the
        // startup, so no frames are involved.
        Assert.Null(startup.Context);
    }

    [Fact]
    public void Run_ScriptThatIsMissing_SaysSoAndExitsTwo()
    {
        int code = Run(new RecordingStartup(), "--headless", "--script", "/no/such/scenario.txt");

        // A script that cannot be found counts as a usage error, with code 2, and not as a game
        // that stopped, with code 1.
        Assert.Equal(2, code);
        Assert.Contains("/no/such/scenario.txt", _err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Run_HeadlessScript_DrivesFramesAndItsExitCodeIsTheProgramsExitCode()
    {
        // The file stays empty: the frames and the exit code come from the Script delegate below.
        string file = Path.GetTempFileName();
        try
        {
            var startup = new RecordingStartup
            {
                Script = frames =>
                {
                    for (int i = 0; i < 30; i++)
                    {
                        frames.RunFrame();
                    }

                    return 3;
                },
            };

            int code = Run(startup, "--headless", "--script", file);

            // 3 is none of the codes the other tests expect from the program itself, so it can
            // only have come from the script.
            Assert.Equal(3, code);
            Assert.Equal(30, startup.FramesSeenByScript);
            // The clock agrees with the script's own 30 frames, so the program adds none before or
            // after them.
            Assert.Equal(30, startup.Context!.Clock.FrameCount);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Only standard output differs between the two cases; the warning and the problem must reach
    /// stderr, and all three lines the log file, with or without --verbose.
    /// </summary>
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "coins: 40\n")]
    public void Run_GameLogLines_StayOffStdoutUnlessVerbose_WarningsAndProblemsReachStderr_AllInTheLogFile(bool verbose, string stdout)
    {
        var startup = new RecordingStartup
        {
            Script = frames =>
            {
                Log.Info("coins: 40");
                Log.Warning("low ammo");
                Diagnostics.Report("Scene 'Mission99' could not be loaded");
                return 0;
            },
        };
        string file = Path.GetTempFileName();
        string data = Directory.CreateTempSubdirectory("tarnwick-log-").FullName;
        try
        {
            string[] args = verbose ? ["--headless", "--script", file, "--data-dir", data, "--verbose"] : ["--headless", "--script", file, "--data-dir", data];
            Run(startup, args);

            Assert.Equal(stdout, _out.ToString().ReplaceLineEndings("\n"));
            Assert.Contains("warning: low ammo", _err.ToString(), StringComparison.Ordinal);
            Assert.Contains("Mission99", _err.ToString(), StringComparison.Ordinal);
            string log = File.ReadAllText(Path.Combine(data, GameLogFile.FileName));
            Assert.Contains(GameVersion.Line + " started", log, StringComparison.Ordinal);
            // The info line carries no level name, while the warning below has "warning: " before
            // its text. The closing line feed shows that nothing follows the message.
            Assert.Contains(" coins: 40\n", log, StringComparison.Ordinal);
            Assert.Contains(" warning: low ammo\n", log, StringComparison.Ordinal);
            Assert.Contains("problem: Scene 'Mission99' could not be loaded", log, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Run_HeadlessWithoutADataDirectory_KeepsNoLogFile()
    {
        string home = Directory.CreateTempSubdirectory("tarnwick-home-").FullName;
        string script = Path.Combine(home, "empty.scenario");
        File.WriteAllText(script, string.Empty);
        try
        {
            // HOME points at the temporary folder, so a log written to a default place beneath it
            // would be caught by the recursive search.
            _vars["HOME"] = home;
            Run(new RecordingStartup { Script = _ => { Log.Info("levelnum3"); return 0; } }, "--headless", "--script", script);

            Assert.Empty(Directory.GetFiles(home, GameLogFile.FileName, SearchOption.AllDirectories));
            Assert.Equal(string.Empty, _out.ToString());
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    [Fact]
    public void Run_Version_PrintsTheBuildsVersionAndExitsZero()
    {
        int code = Run(new RecordingStartup(), "--version");

        Assert.Equal(0, code);
        // The pattern allows a name and three numbers on one line and nothing more; line ends are
        // normalised first so that it holds on Windows too.
        Assert.Matches(@"^Tarnwick \d+\.\d+\.\d+\n$", _out.ToString().ReplaceLineEndings("\n"));
        Assert.Equal(string.Empty, _err.ToString());
    }

    [Fact]
    public void Run_ErrorEscapingTheGame_WritesACrashReportBesideTheLogAndSaysWhere()
    {
        string data = Directory.CreateTempSubdirectory("tarnwick-crash-").FullName;
        string file = Path.GetTempFileName();
        try
        {
            var startup = new RecordingStartup
            {
                Script = _ =>
                {
                    for (int i = 0; i < 250; i++)
                    {
                        Log.Info($"line {i}");
                    }

                    throw new InvalidOperationException("the guns table is gone");
                },
            };

            int code = Run(startup, "--headless", "--script", file, "--data-dir", data);

            Assert.Equal(1, code);
            // Single also requires that one failure leaves exactly one report, whose path the note
            // on stderr must then quote in full.
            string report = Assert.Single(Directory.GetFiles(data, CrashReport.FilePrefix + "*.txt"));
            Assert.Contains($"note: a crash report is in '{report}'", _err.ToString(), StringComparison.Ordinal);
            string text = File.ReadAllText(report);
            Assert.StartsWith(GameVersion.Line + " stopped at ", text, StringComparison.Ordinal);
            Assert.Contains("System.InvalidOperationException: the guns table is gone", text, StringComparison.Ordinal);
            Assert.Contains(" at ", text, StringComparison.Ordinal); // the stack trace
            Assert.Contains("The last 200 lines of the log:", text, StringComparison.Ordinal);
            Assert.Contains(" line 249\n", text, StringComparison.Ordinal);
            Assert.Contains(" line 50\n", text, StringComparison.Ordinal);
            Assert.DoesNotContain(" line 49\n", text, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Run_EmptyStartupScript_SaysItCannotPlayScenarios()
    {
        // The file exists, so the refusal is about a startup that cannot play scripts and not
        // about a missing file; both end with code 2.
        string file = Path.GetTempFileName();
        try
        {
            int code = Run(new EmptyGameStartup(), "--headless", "--script", file);

            Assert.Equal(2, code);
            Assert.Contains("no scenario player", _err.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
