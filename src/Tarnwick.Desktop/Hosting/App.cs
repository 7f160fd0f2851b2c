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

        try
        {
            if (options.CheckImage != null)
            {
                return ImageCheck.Run(options.CheckImage, env.Out, env.Error);
            }

            if (options.Script != null && ScriptProblem(options.Script) is { } scriptProblem)
            {
                env.Error.WriteLine($"error: --script: {scriptProblem}");
                return ExitCodes.Usage;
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
            if (NotAFolder(options.DataDir) is { } notAFolder)
            {
                // One line instead of every data file failing on its own; nothing there is touched.
                string from = dataDirTyped ? "--data-dir" : env.Variable("TARNWICK_DATA_DIR") is { Length: > 0 } ? "TARNWICK_DATA_DIR" : "the data directory";
                env.Error.WriteLine($"error: {from}: {notAFolder}");
                return dataDirTyped ? ExitCodes.Usage : ExitCodes.Failure;
            }

            if (options.Stats)
            {
                // A summary of what could be read; a file it could not read makes the run fail, as it names it.
                var summary = Tarnwick.Services.Analytics.AnalyticsSummary.OfDataDir(options.DataDir);
                env.Out.Write(summary.Render());
                return summary.Unreadable.Count == 0 ? ExitCodes.Ok : ExitCodes.Failure;
            }

            var ctx = new EngineContext(seed: options.Seed ?? DefaultSeed);
            EngineContext.Install(ctx);
            try
            {
                ConnectLogs(ctx, env);
                if (options.CheckContent)
                {
                    return startup.CheckContent(ctx, options, env.Out) ? ExitCodes.Ok : ExitCodes.Failure;
                }

                int code = options.Headless ? RunHeadless(ctx, options, env, startup) : RunWindowed(ctx, options, env, startup);
                return FailedSaves(ctx, code, env);
            }
            finally
            {
                ctx.GetService<Tarnwick.Engine.Settings.SettingsStore>()?.Save();
                ctx.GetService<DesktopServices>()?.Dispose();
                ctx.GetService<DataDirectoryLock>()?.Dispose();
                EngineContext.Uninstall(ctx);
            }
        }
        catch (DataDirectoryInUseException ex)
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
            return ExitCodes.Failure;
        }
    }

    /// <summary>Largest scenario file played (a script is text; this only keeps a device or a runaway file out).</summary>
    public const int ScriptMaxBytes = 256 << 20;

    /// <summary>Why the scenario file cannot be played (not there, not a regular file, too big); null when it can.</summary>
    private static string? ScriptProblem(string path)
    {
        string shown = CommandLine.Echo(path);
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

    /// <summary>A run in which progress could not be saved does not end as a success, whatever else went well.</summary>
    private static int FailedSaves(EngineContext ctx, int code, AppEnvironment env)
    {
        if (ctx.Prefs is not ISavedStore { RunProblem: { } why })
        {
            return code;
        }

        env.Error.WriteLine($"error: {why}");
        return code == ExitCodes.Ok ? ExitCodes.Failure : code;
    }

    private static int RunHeadless(EngineContext ctx, Options options, AppEnvironment env, IGameStartup startup)
    {
        startup.Configure(ctx, options);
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

    private static int RunWindowed(EngineContext ctx, Options options, AppEnvironment env, IGameStartup startup)
    {
        // What the start-up can do on other threads begins now and runs while the window opens.
        startup.BeginAhead(options);
        Rendering.FontLoader.FindAhead();
        if (DisplayProbe.WhyNoDisplay(env.Variable) is { } why)
        {
            env.Error.WriteLine($"error: {why}; --headless runs the game without a window");
            return ExitCodes.Failure;
        }
        // The window's settings are read before it opens: multisampling cannot change once it is open.
        new Tarnwick.Engine.Settings.SettingsStore(options.DataDir!).Install(ctx);
        var settings = Tarnwick.Engine.Settings.PlayerSettings.For(ctx);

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

    private static void ConnectLogs(EngineContext ctx, AppEnvironment env)
    {
        ctx.Log.Sink = line =>
        {
            switch (line.Level)
            {
                case LogLevel.Info:
                    env.Out.WriteLine(line.Text);
                    break;
                case LogLevel.Warning:
                    env.Out.WriteLine($"warning: {line.Text}");
                    break;
                default:
                    env.Out.WriteLine($"error: {line.Text}");
                    break;
            }
        };
        bool debug = env.Debug;
        ctx.Diagnostics.Sink = line =>
        {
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
        string message = ex.Message.ReplaceLineEndings(" ");
        env.Error.WriteLine($"error: the game stopped: {ex.GetType().Name}: {message}");
        if (env.Debug)
        {
            env.Error.WriteLine(ex.ToString());
        }
    }
}
