using Tarnwick.Desktop.Input;
using Tarnwick.Engine;
using Tarnwick.Engine.Storage;

namespace Tarnwick.Desktop.Hosting;

/// <summary>What the program talks to outside itself: its two output streams, the environment, and Ctrl+C.</summary>
internal sealed record AppEnvironment(TextWriter Out, TextWriter Error, Func<string, string?> Variable, CancellationToken Stop)
{
    /// <summary>TARNWICK_DEBUG set to anything but "" or "0": full stack traces on errors.</summary>
    public bool Debug => Variable("TARNWICK_DEBUG") is { Length: > 0 } v && v != "0";
}

/// <summary>The desktop program: command line → engine context → the game, windowed or headless → exit code.</summary>
internal static class App
{
    /// <summary>
    /// AutoplayRunner falls back to this seed too, so without a seed option the bot and the engine
    /// context both start from 12345.
    /// </summary>
    public const int DefaultSeed = 12345;

    /// <summary>The start-up a command line asks for: the sample it names, else the game.</summary>
    public static IGameStartup StartupFor(Options options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Sample is { } name && Tarnwick.Samples.SampleCatalog.Find(name) is { } sample
            ? new SampleStartup(sample)
            : new GameStartup();
    }

    public static int Run(string[] args, AppEnvironment env, IGameStartup startup)
    {
        ArgumentNullException.ThrowIfNull(startup);
        return Run(args, env, _ => startup);
    }

    /// <summary>Runs the program with the start-up <paramref name="chooseStartup"/> picks for the parsed command line.</summary>
    public static int Run(string[] args, AppEnvironment env, Func<Options, IGameStartup> chooseStartup)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(chooseStartup);

        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            env.Error.WriteLine($"error: {parsed.Error}");
            env.Error.WriteLine();
            env.Error.WriteLine(CommandLine.Usage);
            return ExitCodes.Usage;
        }

        var options = parsed.Options!;
        if (options.Help)
        {
            env.Out.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }

        if (options.Version)
        {
            env.Out.WriteLine(GameVersion.Line);
            return ExitCodes.Ok;
        }

        using var log = new GameLogFile();
        string? replayDir = null;
        UnhandledExceptionEventHandler onCrash = (_, e) => CrashReport.Write(e.ExceptionObject as Exception, log, env);
        AppDomain.CurrentDomain.UnhandledException += onCrash;
        try
        {
            if (options.WriteIcon != null)
            {
                if (Rendering.GameIcon.WritePng(options.WriteIcon))
                {
                    return ExitCodes.Ok;
                }

                env.Error.WriteLine($"error: --write-icon: could not write '{CommandLine.Echo(options.WriteIcon)}' (use a .png file name in a writable folder)");
                return ExitCodes.Failure;
            }

            if (options.CheckImage != null)
            {
                return ImageCheck.Run(options.CheckImage, env.Out, env.Error);
            }

            if (options.Script != null && ScriptProblem(options.Script) is { } scriptProblem)
            {
                env.Error.WriteLine($"error: --script: {scriptProblem}");
                return ExitCodes.Usage;
            }

            if (options.Record != null && options.Script != null && Path.GetFullPath(options.Record) == Path.GetFullPath(options.Script))
            {
                env.Error.WriteLine("error: --record and --script name the same file: the recording would replace the scenario it plays");
                return ExitCodes.Usage;
            }

            // A recorded play is played back from its own start, in a data directory of its own.
            string? recordProblem = null;
            var recorded = options.Script != null ? RecordingRun.ReadStart(options.Script, out recordProblem) : null;
            if (recordProblem != null)
            {
                env.Error.WriteLine($"error: --script: {recordProblem}");
                return ExitCodes.Usage;
            }

            if (recorded != null)
            {
                if (RecordingRun.ReplayFolderProblem(options.DataDir) is { } folderProblem)
                {
                    env.Error.WriteLine($"error: --data-dir: {folderProblem}");
                    return ExitCodes.Usage;
                }

                replayDir = string.IsNullOrWhiteSpace(options.DataDir) ? Directory.CreateTempSubdirectory("tarnwick-replay-").FullName : null;
                options = recorded.Apply(options) with { DataDir = replayDir ?? options.DataDir };
            }

            var startup = chooseStartup(options);
            if (!options.CheckContent && startup.WhyItCannotStart(options) is { } cannotStart)
            {
                env.Error.WriteLine($"error: {cannotStart}");
                return ExitCodes.Failure;
            }

            if (options.AutoplayAll)
            {
                // Every mission on a game of its own, from a fresh store in memory: nothing of the player's is read or written.
                Tarnwick.Game.GameBootstrap.RegisterTypes();
                return AutoplayRunner.PlayAll(options, env.Out, env.Error, env.Stop);
            }

            bool dataDirTyped = !string.IsNullOrWhiteSpace(options.DataDir);
            options = options with { DataDir = DataPaths.Resolve(options.DataDir, env.Variable) };
            if (options.Headless && !dataDirTyped && !options.Stats)
            {
                // A headless run (a test, a check, the bot) without --data-dir leaves the player's folder alone:
                // it plays from a fresh store, with its settings and services, in memory.
                options = options with { DataDir = null };
            }
            else if (NotAFolder(options.DataDir!) is { } notAFolder)
            {
                // One line instead of every data file failing on its own; nothing there is touched.
                string from = dataDirTyped ? "--data-dir" : env.Variable("TARNWICK_DATA_DIR") is { Length: > 0 } ? "TARNWICK_DATA_DIR" : "the data directory";
                env.Error.WriteLine($"error: {from}: {notAFolder}");
                return dataDirTyped ? ExitCodes.Usage : ExitCodes.Failure;
            }

            if (options.DataDir != null)
            {
                recorded?.WriteProgress(options.DataDir);
            }
            if (options.Stats)
            {
                // A summary of what could be read; a file it could not read makes the run fail, as it names it.
                var summary = Tarnwick.Services.Analytics.AnalyticsSummary.OfDataDir(options.DataDir!);
                env.Out.Write(summary.Render());
                return summary.Unreadable.Count == 0 ? ExitCodes.Ok : ExitCodes.Failure;
            }

            var ctx = new EngineContext(seed: options.Seed ?? DefaultSeed);
            EngineContext.Install(ctx);
            try
            {
                ConnectLogs(ctx, env, log, options.Verbose);

                // A headless run keeps a log file only in a data directory it was given: it never writes into the player's.
                var logFile = !options.Headless || dataDirTyped ? log : null;
                if (options.CheckContent)
                {
                    return startup.CheckContent(ctx, options, env.Out) ? ExitCodes.Ok : ExitCodes.Failure;
                }

                InputReplay.RegisterCommands(ctx);
                if (recorded != null)
                {
                    InputReplay.For(ctx).ReportsChanges = recorded.ReportsChanges;
                }

                int code = options.Headless ? RunHeadless(ctx, options, env, startup, logFile) : RunWindowed(ctx, options, env, startup, logFile);
                return FailedSaves(ctx, code, env);
            }
            finally
            {
                RecordingRun.Finish(ctx, env.Error);
                ctx.GetService<Tarnwick.Engine.Settings.SettingsStore>()?.Save();
                ctx.GetService<DesktopServices>()?.Dispose();
                ctx.GetService<DataDirectoryLock>()?.Dispose();
                EngineContext.Uninstall(ctx);
            }
        }
        catch (RecordingUnavailableException ex)
        {
            env.Error.WriteLine($"error: {ex.Message}");
            return ExitCodes.Failure;
        }
        catch (Exception ex) when (ex is DataDirectoryInUseException or DataDirectoryUnavailableException)
        {
            env.Error.WriteLine($"error: {ex.Message}");
            return ExitCodes.Failure;
        }
        catch (WindowUnavailableException ex)
        {
            env.Error.WriteLine($"error: {ex.Message}");
            return ExitCodes.Failure;
        }
#pragma warning disable CA1031 // whatever escapes the game ends the run with one clear line
        catch (Exception ex)
#pragma warning restore CA1031
        {
            ReportFatal(ex, env);
            CrashReport.Write(ex, log, env);
            return ExitCodes.Failure;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onCrash;
            if (replayDir != null)
            {
                RecordingRun.TryDeleteFolder(replayDir);
            }
        }
    }

    /// <summary>Starts the log file in the data directory (the game's lock is held by then); says once when it cannot.</summary>
    private static void OpenLogFile(GameLogFile? log, Options options, AppEnvironment env)
    {
        if (log != null && !log.Open(options.DataDir!))
        {
            env.Error.WriteLine($"note: {log.Problem}");
        }
    }

    /// <summary>Largest scenario file played (a script is text; this only keeps a device or a runaway file out).</summary>
    public const int ScriptMaxBytes = 256 << 20;

    /// <summary>Why the scenario file cannot be played (not there, not a regular file, too big); null when it can.</summary>
    private static string? ScriptProblem(string path)
    {
        string shown = CommandLine.Echo(path);
        // The content read here is discarded; only the outcome counts. The limit, 256 << 20, is
        // 268,435,456 bytes.
        return SafeFile.Read(path, ScriptMaxBytes, out _, out string? problem) switch
        {
            ReadOutcome.Read => null,
            ReadOutcome.Missing => $"there is no file '{shown}'",
            _ => $"'{shown}' cannot be played: {problem}",
        };
    }

    /// <summary>Why <paramref name="dataDir"/> cannot be the data folder (it, or a folder on its way, is a file); null when it can be made or used.</summary>
    private static string? NotAFolder(string dataDir)
    {
        string? path = Path.GetFullPath(dataDir);
        while (path != null && !Directory.Exists(path))
        {
            if (File.Exists(path))
            {
                string shown = CommandLine.Echo(dataDir);
                return path == Path.GetFullPath(dataDir)
                    ? $"'{shown}' is a file, not a folder; give the game a folder to keep its data in"
                    : $"'{shown}' cannot be a folder: '{CommandLine.Echo(path)}' on its way is a file";
            }

            path = Path.GetDirectoryName(path);
        }

        return null;
    }

    /// <summary>
    /// A run in which progress or the settings could not be saved does not end as a success, whatever else
    /// went well: the settings get their last save here, and each failure is one line saying why.
    /// </summary>
    private static int FailedSaves(EngineContext ctx, int code, AppEnvironment env)
    {
        var settings = ctx.GetService<Tarnwick.Engine.Settings.SettingsStore>();
        settings?.Save();
        bool failed = false;
        if (ctx.Prefs is ISavedStore { RunProblem: { } why })
        {
            env.Error.WriteLine($"error: {why}");
            failed = true;
        }

        if (settings?.RunProblem is { } settingsWhy)
        {
            env.Error.WriteLine($"error: {settingsWhy}");
            failed = true;
        }

        return failed && code == ExitCodes.Ok ? ExitCodes.Failure : code;
    }

    private static int RunHeadless(EngineContext ctx, Options options, AppEnvironment env, IGameStartup startup, GameLogFile? log)
    {
        startup.Configure(ctx, options);
        OpenLogFile(log, options, env);
        RecordingRun.Start(ctx, options, reportsChanges: true);
        ctx.Scenes.LoadNow(startup.FirstScene(ctx, options));
        var runner = new HeadlessRunner(ctx, env.Stop);
        if (options.Autoplay)
        {
            return AutoplayRunner.PlayOpenMission(ctx, options, runner, env.Out, env.Error);
        }

        return options.Script != null
            ? startup.PlayScript(ctx, options, runner, env.Out, env.Error)
            : runner.Run(options.Frames);
    }

    private static int RunWindowed(EngineContext ctx, Options options, AppEnvironment env, IGameStartup startup, GameLogFile? log)
    {
        // What the start-up can do on other threads begins now and runs while the window opens; the display
        // is checked on one of them while the settings are read (a run without a display leaves nothing but
        // the data directory's lock file).
        startup.BeginAhead(options);
        Rendering.FontLoader.FindAhead();
        GraphicsAhead.Start(env.Variable);
        string? noDisplay = null;
        var probe = new Thread(() => noDisplay = DisplayProbe.WhyNoDisplay(env.Variable)) { IsBackground = true, Name = "Display check" };
        probe.Start();

        // The window's settings are read before it opens (multisampling cannot change once it is open), and
        // after the data directory's lock is taken: a run that may not write there only reads them.
        GameStartup.OpenSettings(DataDirectoryAccess.Take(ctx, options)).Install(ctx);
        var settings = Tarnwick.Engine.Settings.PlayerSettings.For(ctx);
        probe.Join();
        if (noDisplay is { } why)
        {
            env.Error.WriteLine($"error: {why}; --headless runs the game without a window");
            return ExitCodes.Failure;
        }

        // The game is set up on another thread while the window opens on this one; the window's side
        // takes the context over once that is done.
        var ahead = ConfigureAhead.Start(ctx, options, startup);
        WindowHost opened;
        try
        {
            opened = OpenWindow(ctx, settings, options, env);
        }
        catch
        {
            ahead.Abandon();
            throw;
        }

        using var host = opened;
        StartupTimeline.MarkWindowOpen();
        string first;
        try
        {
            first = ahead.Finish();
        }
        finally
        {
            host.Attach();
        }

        OpenLogFile(log, options, env);
        ReportFont(host, log, options, env);
        RecordingRun.Start(ctx, options, reportsChanges: MouseButtonHook.Installed);
        host.LoadFirstScene(first, ahead.PreparedMilliseconds);
        if (options.BenchWindow != null)
        {
            return WindowBench.Run(host, ctx, options, startup, env);
        }

        if (options.Autoplay)
        {
            return AutoplayRunner.PlayOpenMission(ctx, options, host, env.Out, env.Error);
        }

        return options.Script != null
            ? startup.PlayScript(ctx, options, host, env.Out, env.Error)
            : host.Run();
    }

    private static WindowHost OpenWindow(EngineContext ctx, Tarnwick.Engine.Settings.PlayerSettings settings, Options options, AppEnvironment env)
    {
        try
        {
            return new WindowHost(ctx, settings, options, env.Error, env.Stop);
        }
        finally
        {
            DisplayProbe.ReleaseHold();
        }
    }

    /// <summary>The font the window found is written in the log (and on stdout with --verbose).</summary>
    private static void ReportFont(WindowHost host, GameLogFile? log, Options options, AppEnvironment env)
    {
        string line = host.Fonts.Description;
        log?.Write(new LogLine(LogLevel.Info, line, -1));
        if (options.Verbose)
        {
            env.Out.WriteLine(line);
        }
    }

    /// <summary>
    /// The game's own console lines go to the log (the file, when it is kept) and to stdout only with
    /// --verbose; its warnings and errors, and the problems the engine reports, reach stderr as well.
    /// </summary>
    private static void ConnectLogs(EngineContext ctx, AppEnvironment env, GameLogFile log, bool verbose)
    {
        ctx.Log.Sink = line =>
        {
            log.Write(line);
            switch (line.Level)
            {
                case LogLevel.Info:
                    if (verbose)
                    {
                        env.Out.WriteLine(line.Text);
                    }

                    break;
                case LogLevel.Warning:
                    env.Error.WriteLine($"warning: {line.Text}");
                    break;
                default:
                    env.Error.WriteLine($"error: {line.Text}");
                    break;
            }
        };
        bool debug = env.Debug;
        ctx.Diagnostics.Sink = line =>
        {
            log.Write(new LogLine(LogLevel.Error, "problem: " + line.Text, line.Frame));
            env.Error.WriteLine($"problem (frame {line.Frame}): {line.Text}");
            if (debug && line.Exception != null)
            {
                env.Error.WriteLine(line.Exception.ToString());
            }
        };
    }

    /// <summary>One line naming what went wrong; the stack trace only when TARNWICK_DEBUG asks for it.</summary>
    internal static void ReportFatal(Exception ex, AppEnvironment env)
    {
        // Line breaks become spaces to keep the report on one line: "no\nscene" prints as "no
        // scene".
        string message = ex.Message.ReplaceLineEndings(" ");
        env.Error.WriteLine($"error: the game stopped: {ex.GetType().Name}: {message}");
        if (env.Debug)
        {
            env.Error.WriteLine(ex.ToString());
        }
    }
}
