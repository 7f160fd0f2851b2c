/*
 * Checks how the program ends when its arguments, its data folder or its display are bad, judged
 * by exit code, by the error text and by files compared before and after. Run plays a run inside
 * this process with captured writers, while RunGame starts the built program as a separate
 * process, for tests that need a rival for the lock or fewer rights. Other tests call the
 * start-up, the raylib log handler or the display probe directly. Each test case has its own
 * instance and temporary folder, but the installed engine context and RaylibLog.Opening are
 * process-wide, so whoever sets them resets them in a finally block.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Raylib_cs;
using Tarnwick.Desktop.Hosting;
using Tarnwick.Engine;
using Tarnwick.Engine.Storage;

namespace Tarnwick.Desktop.Tests.Behavior;

/// <summary>The program against what players and machines throw at it: bad numbers, a second game, lost saves, no window.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class HardeningTests : IDisposable
{
    /// <summary>
    /// Files are compared with this whole text, so even a rewrite of the same values in another
    /// layout fails a test. Level 9 is the value a run that only reads must still find.
    /// </summary>
    private const string SavedProgress = "{\"version\":1,\"ints\":{\"currentscore\":700,\"firstTime\":1,\"level\":9},\"floats\":{}}\n";

    /// <summary>
    /// The random part keeps test cases, and leftovers of an interrupted run, from meeting in one
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-harden-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public HardeningTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string Progress => Path.Combine(_dir, "progress.json");

    /// <summary>
    /// The lookup answers null whatever it is asked and the token is never cancelled, so a run
    /// depends on its arguments and start-up and has to end by itself.
    /// </summary>
    private int Run(IGameStartup startup, params string[] args) =>
        App.Run(args, new AppEnvironment(_out, _err, _ => null, CancellationToken.None), startup);

    /// <summary>
    /// 43 is the first number past the allowed 0 to 42. 2147483647 is the largest that still fits
    /// an int, so it has to be turned down by the range and not by a failed parse.
    /// </summary>
    [Theory]
    [InlineData("43")]
    [InlineData("999")]
    [InlineData("2147483647")]
    public void MissionPastTheLast_IsACommandLineMistake_AndTheStoreIsUntouched(string mission)
    {
        File.WriteAllText(Progress, SavedProgress);
        // The backup is seeded with the same text, so a save that only rotated the files would
        // still have to leave both as they were.
        File.WriteAllText(Progress + ".bak", SavedProgress);

        int code = Run(new GameStartup(), "--headless", "--frames", "1", "--data-dir", _dir, "--mission", mission);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.StartsWith("error: --mission expects a mission number from 0 to 42", _err.ToString(), StringComparison.Ordinal);
        Assert.Equal(SavedProgress, File.ReadAllText(Progress));
        Assert.Equal(SavedProgress, File.ReadAllText(Progress + ".bak"));
    }

    /// <summary>
    /// With an empty second part Path.Combine gives the file itself; with "sub/Tarnwick" it gives a
    /// path below notes.txt, where a parent is the file. Each case has its own wording in the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("", "is a file, not a folder")]
    [InlineData("sub/Tarnwick", "on its way is a file")]
    public void DataDirectoryThatIsAFile_IsOneCommandLineMistake_AndTheFileIsUntouched(string below, string why)
    {
        string file = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(file, SavedProgress);

        int code = Run(new GameStartup(), "--headless", "--frames", "1", "--data-dir", Path.Combine(file, below));

        Assert.Equal(ExitCodes.Usage, code);
        string error = Assert.Single(_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: --data-dir: '", error, StringComparison.Ordinal);
        Assert.Contains(why, error, StringComparison.Ordinal);
        Assert.Equal(SavedProgress, File.ReadAllText(file));
        // The file must be the folder's only entry, so a lock, log or store created beside it
        // would fail here.
        Assert.Equal([file], Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void HugeArgument_IsEchoedCut()
    {
        string huge = new('x', 1_000_000);

        int code = Run(new GameStartup(), "--seed", huge);

        Assert.Equal(ExitCodes.Usage, code);
        // Only the first line is measured, because that is where the argument is echoed. The full
        // million characters would break the limit of 200, and the length in brackets tells the
        // user what was cut.
        string first = _err.ToString().Split('\n')[0];
        Assert.True(first.Length < 200, $"the echo is {first.Length} characters long");
        Assert.Contains("(1000000 characters)", first, StringComparison.Ordinal);
    }

    /// <summary>
    /// Opening a FIFO to read blocks until someone writes, and /dev/zero never reaches an end, so
    /// the script's kind must be known before it is read. Run is synchronous: without Task.Run the
    /// call would block before WaitAsync could start its time limit.
    /// </summary>
    [Theory]
    [InlineData("fifo", "a named pipe (FIFO), not a regular file")]
    [InlineData("/dev/zero", "a character device, not a regular file")]
    public async Task ScriptThatIsNoFile_IsRefusedAtOnce_NeverWaitedOn(string script, string why)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the impostors are made with mkfifo and /dev/zero, and what is checked is what the script reader's Linux file checks (statx) say of them");

        if (script == "fifo")
        {
            // The word from the test data becomes the real path here, because the expected message
            // below names the path that was passed.
            script = Path.Combine(_dir, "script.fifo");
            using var mk = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { script } })!;
            mk.WaitForExit();
        }

        // A wait on the script would hang here; the time limit turns that into a failure.
        int code = await Task.Run(() => Run(new GameStartup(), "--headless", "--script", script, "--data-dir", _dir)).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Equal($"error: --script: '{script}' cannot be played: it is {why}", _err.ToString().Trim());
    }

    /// <summary>
    /// PlayScript in BreakingStartup reports success, yet the run must exit with Failure: a passed
    /// script does not hide progress that never reached the disk. No --data-dir is given, since
    /// that start-up installs its own store on the folder.
    /// </summary>
    [Fact]
    public void SavesThatFailDuringTheRun_EndItWithExitOneAndTheReason()
    {
        var startup = new BreakingStartup(_dir);

        int code = Run(startup, "--headless", "--script", WriteScript());

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("error: progress could not be saved to '" + Progress + "'", _err.ToString(), StringComparison.Ordinal);
        Assert.Contains("the latest changes are not on disk", _err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void SecondGame_OnTheSameDataDirectory_SaysSoAndExitsOne()
    {
        using var first = DataDirectoryLock.Acquire(_dir); // this test process is the first game

        // The rival is a real second process, so the lock is tested between processes. The lock
        // taken above is held until the test ends and so outlasts the child.
        var (code, _, errors) = RunGame("--headless", "--frames", "1", "--data-dir", _dir);

        Assert.Equal(1, code);
        Assert.Equal($"error: the game is already running with the data directory '{_dir}'; close it first (or give this one another --data-dir)", errors.Trim());
        Assert.False(File.Exists(Progress)); // it touched nothing
    }

    /// <summary>
    /// A folder cannot be opened as a lock file, and a link that was followed would lead to the
    /// player's progress. Comparing the progress text afterwards shows a write made through the
    /// link.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("link to the progress file")]
    public void ALockThatCannotBeTaken_StopsAHeadlessRun_WithOneLine_TouchingNothing(string what)
    {
        File.WriteAllText(Progress, SavedProgress);
        string lockPath = Path.Combine(_dir, DataDirectoryLock.FileName);
        if (what == "folder")
        {
            Directory.CreateDirectory(lockPath);
        }
        else
        {
            SymbolicLink.Make(lockPath, Progress);
        }

        var (code, _, errors) = RunGame("--headless", "--frames", "1", "--data-dir", _dir);

        Assert.Equal(1, code);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: Progress is not being saved: the lock cannot be taken: '" + lockPath + "' is a ", line, StringComparison.Ordinal);
        Assert.Contains("another game may be running with the data directory", line, StringComparison.Ordinal);
        Assert.Equal(SavedProgress, File.ReadAllText(Progress));
        // GetFiles lists the link but not the folder, so the lock's name is filtered out to let
        // both cases share one expectation. What remains must be progress.json alone, with no log,
        // settings or backup.
        Assert.Equal(["progress.json"], Directory.GetFiles(_dir).Select(Path.GetFileName).Where(n => n != DataDirectoryLock.FileName));
    }

    /// <summary>
    /// Configure is called directly with options that leave headless off, so the rules for a window
    /// apply without one being opened. Unlike the headless run, which stops, this one goes on with
    /// progress read but not written.
    /// </summary>
    [Fact]
    public void ALockThatCannotBeTaken_LeavesAWindowsRunReadingOnly_SaidOnceInTheWindow()
    {
        File.WriteAllText(Progress, SavedProgress);
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{\"version\":1,\"music_volume\":30}");
        string lockPath = Path.Combine(_dir, DataDirectoryLock.FileName);
        SymbolicLink.Make(lockPath, Progress);
        var ctx = new EngineContext(seed: 1);
        EngineContext.Install(ctx);
        try
        {
            var options = new Options { DataDir = _dir };

            new GameStartup().Configure(ctx, options);
            // These changes give the run something to save: a new score, and a volume of 80
            // against the 30 on disk. Without them, unchanged files would prove nothing.
            ctx.Prefs.SetInt("currentscore", 5);
            ctx.GetService<Tarnwick.Engine.Settings.SettingsStore>()!.Values.MusicVolume = 80;
            ctx.GetService<Tarnwick.Engine.Settings.SettingsStore>()!.Save();
            // The services are ended before the files are compared, so that a write made at
            // shutdown would be caught as well.
            ctx.GetService<DesktopServices>()!.Dispose();

            Assert.Equal(9, ctx.Prefs.GetInt("level")); // the player's progress was read
            // Single fails on a second match as well as on none, which is what holds the message
            // to being said once.
            string said = Assert.Single(ctx.Diagnostics.Lines, l => l.Text.Contains("not being saved", StringComparison.Ordinal)).Text;
            Assert.Contains("is a symbolic link", said, StringComparison.Ordinal);
            Assert.StartsWith("Progress is not being saved: the lock cannot be taken", ctx.Notices.Find(DataDirectoryAccess.NoticeKey)?.Text, StringComparison.Ordinal);
            Assert.Contains("kept in memory only", ((ISavedStore)ctx.Prefs).RunProblem, StringComparison.Ordinal);
            Assert.Equal(SavedProgress, File.ReadAllText(Progress));
            Assert.Equal("{\"version\":1,\"music_volume\":30}", File.ReadAllText(Path.Combine(_dir, "settings.json")));
            // The link counts as an entry, so three names are expected. Ordinal sorting makes the
            // comparison independent of the order in which the file system lists them.
            Assert.Equal(["progress.json", "settings.json", DataDirectoryLock.FileName], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            // The context is process-wide; left installed, it would be found by the next test that
            // runs in this process.
            EngineContext.Uninstall(ctx);
        }
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void ProgressFileThisUserMayNotRead_IsLeftInPlace_NothingIsWrittenOverIt()
    {
        // The platform attribute only informs the analyzer and skips nothing. This line keeps the
        // test from running elsewhere, before the first call that needs Unix.
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the file is made unreadable with Unix permission bits and read by root through setpriv, which is Linux's");

        File.WriteAllText(Progress, SavedProgress);
        // No permission bits at all, so even the owner is refused.
        File.SetUnixFileMode(Progress, UnixFileMode.None);

        // Root reads any file; dropping the two capabilities that let it makes it meet the permission like anyone.
        string[] asUser = Environment.UserName == "root" || geteuid() == 0 ? ["setpriv", "--bounding-set=-dac_override,-dac_read_search"] : [];
        Assert.SkipWhen(asUser.Length > 0 && !File.Exists("/usr/bin/setpriv") && !File.Exists("/bin/setpriv"),
            "running as root without setpriv there is no way to be refused a read");

        // The mission option gives the run a change to keep. The saved level is 9, so starting at
        // mission 4 makes a store that cannot read its file face a save.
        var (code, _, errors) = RunGame(asUser, "--headless", "--frames", "1", "--data-dir", _dir, "--mission", "4");

        Assert.Contains("cannot be read: this user is not allowed to read it (permission denied)", errors, StringComparison.Ordinal);
        // A refused read has to be told apart from damaged content, because the file is intact and
        // must stay where it is.
        Assert.DoesNotContain("corrupt", errors, StringComparison.Ordinal);
        Assert.Equal(1, code); // the run changed the mission and could not keep it
        Assert.Contains("kept in memory only", errors, StringComparison.Ordinal);
        // Reading is allowed again only after the run has ended, so that this test can compare the
        // text itself.
        File.SetUnixFileMode(Progress, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(SavedProgress, File.ReadAllText(Progress));
        // The lock and the log may appear, but no backup and no renamed copy of the progress file.
        Assert.Equal(["progress.json", DataDirectoryLock.FileName, GameLogFile.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The first two lines carry a GLFW error number and must give their description as the reason.
    /// The third has none, so the whole line is the reason.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :77", "65550 Description: X11: Failed to open display :77")]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "GLX extension not found")]
    [InlineData("GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize GLFW")]
    public void WindowSystemFailing_WhileTheWindowOpens_EndsTheRunWithOneErrorLine(string line, string reason)
    {
        // The handler is given this callback in place of ending the process. It stays null unless
        // the handler asks for an exit, so the test tells "no exit" from exit code 0.
        int? exited = null;
        RaylibLog.Install(_err);
        // The flag decides what a GLFW warning means: fatal while the window opens, a plain
        // warning afterwards. It is static, so it is cleared even if the handler throws.
        RaylibLog.Opening = true;
        try
        {
            RaylibLog.Handle(TraceLogLevel.Warning, line, c => exited = c);
        }
        finally
        {
            RaylibLog.Opening = false;
        }

        Assert.Equal(ExitCodes.Failure, exited);
        string err = _err.ToString().TrimEnd();
        Assert.StartsWith("error: the game window could not be opened (", err, StringComparison.Ordinal);
        Assert.Contains(reason, err, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', err);
    }

    /// <summary>
    /// Opening is off here, so a GLFW error like those in the test above is only logged and the
    /// callback is not used. The Info line must leave no trace.
    /// </summary>
    [Fact]
    public void RaylibLog_KeepsWarnings_DropsChatter_AndIgnoresWindowErrorsOnceOpen()
    {
        int? exited = null;
        RaylibLog.Install(_err);
        RaylibLog.Handle(TraceLogLevel.Info, "TEXTURE: [ID 3] Texture loaded successfully", c => exited = c);
        RaylibLog.Handle(TraceLogLevel.Warning, "SHADER: failed to compile", c => exited = c);
        RaylibLog.Handle(TraceLogLevel.Warning, "GLFW: Error: 65544 Description: X11: focus", c => exited = c);

        Assert.Null(exited);
        // Line endings are made alike first, because a StringWriter ends its lines in the
        // platform's own way.
        Assert.Equal("warning: raylib: SHADER: failed to compile\nwarning: raylib: GLFW: Error: 65544 Description: X11: focus\n", _err.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// The system completes connections for a listening socket even though nobody accepts them, so
    /// connecting works and only the missing reply shows that the display is dead. The 300 ms limit
    /// is what the message gives as 0.3 s.
    /// </summary>
    [Fact]
    public void DisplayThatDoesNotAnswer_IsGivenUpOn()
    {
        string socketPath = Path.Combine(_dir, "X");
        using var silent = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        silent.Bind(new UnixDomainSocketEndPoint(socketPath));
        silent.Listen(4); // takes connections, never says a word

        // The end point is passed in so that the probe meets this silent socket and not a real
        // display :0 on the machine. The name ":0" then serves the message.
        string? why = DisplayProbe.Answers(":0", TimeSpan.FromMilliseconds(300), new UnixDomainSocketEndPoint(socketPath));

        Assert.Equal("the game window needs an X display and ':0' does not answer (waited 0.3 s)", why);
    }

    /// <summary>
    /// A local display N is the socket X followed by N, and the screen after the dot is dropped, so
    /// "unix:12.0" gives X12. With a host, the port is 6000 plus the number: 3 gives 6003. Names
    /// that fit neither form give null.
    /// </summary>
    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0")]
    [InlineData("unix:12.0", "/tmp/.X11-unix/X12")]
    [InlineData("remote:3", "remote:6003")]
    [InlineData("/private/tmp/launch/org.xquartz:0", null)]
    [InlineData("nonsense", null)]
    public void XDisplayNames_LeadToTheirSockets(string display, string? socket)
    {
        // With mustExist off, the mapping can be checked on a machine that has none of these
        // sockets.
        var endPoint = DisplayProbe.XSocket(display, mustExist: false);

        string? found = endPoint switch
        {
            UnixDomainSocketEndPoint u => u.ToString(),
            System.Net.DnsEndPoint d => $"{d.Host}:{d.Port}",
            _ => null,
        };
        Assert.Equal(socket, found);
    }

    /// <summary>
    /// The run is given a real file to name, though BreakingStartup's own PlayScript does not read
    /// it.
    /// </summary>
    private string WriteScript()
    {
        string file = Path.Combine(_dir, "run.scenario");
        File.WriteAllText(file, "frames 1\n");
        return file;
    }

    private static (int Code, string Out, string Err) RunGame(params string[] args) => RunGame([], args);

    /// <summary>Runs the real program in a process of its own, as a player's second launch would.</summary>
    private static (int Code, string Out, string Err) RunGame(string[] prefix, params string[] args)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Tarnwick");
        // With a prefix, its first word is the process to start and the program becomes one of its
        // arguments. The order is then: setpriv, its option, the program's path, the game's
        // arguments.
        var start = new ProcessStartInfo(prefix.Length > 0 ? prefix[0] : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in prefix.Skip(1))
        {
            start.ArgumentList.Add(a);
        }

        if (prefix.Length > 0)
        {
            start.ArgumentList.Add(program);
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        // Both streams are read while the process runs. Waiting for the exit first could hang,
        // because a child that fills a pipe nobody empties stops writing and never ends.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Gives the effective user id, 0 for root, which may hold under an account of another name.
    /// The library is looked up at the first call, which comes after the Linux skip.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();

    /// <summary>A start-up whose store lives in a folder that the script's first frame takes away.</summary>
    private sealed class BreakingStartup(string dir) : IGameStartup
    {
        private readonly EmptyGameStartup _inner = new();

        public void Configure(EngineContext ctx, Options options)
        {
            _inner.Configure(ctx, options);
            // The store is set after the inner Configure, so that it replaces whatever that left
            // in place.
            ctx.Prefs = new JsonFilePreferenceStore(dir);
            ctx.Prefs.SetInt("level", 3);
        }

        public string FirstScene(EngineContext ctx, Options options) => _inner.FirstScene(ctx, options);

        public bool CheckContent(EngineContext ctx, Options options, TextWriter report) => true;

        public int PlayScript(EngineContext ctx, Options options, IFrameDriver frames, TextWriter output, TextWriter error)
        {
            // The folder is renamed and a file put under its name. A missing folder could simply
            // be made again, but a file in its place blocks both the store and any attempt to
            // create the folder.
            string away = dir + ".away";
            Directory.Move(dir, away);
            File.WriteAllText(dir, "a file where the data folder was");
            try
            {
                frames.RunFrame();
                ctx.Prefs.SetInt("level", 4);
                return ExitCodes.Ok; // the script itself passed
            }
            finally
            {
                // The file has to go first, since a folder cannot be moved onto an existing name.
                // Putting the folder back lets Dispose remove it with its contents.
                File.Delete(dir);
                Directory.Move(away, dir);
            }
        }
    }
}
