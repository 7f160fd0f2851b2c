using Tarnwick.Engine;
using Tarnwick.Engine.Automation;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.Storage;
using Tarnwick.Game;
using Tarnwick.Services.Web;
using Tarnwick.Services.Ads;
using Tarnwick.Services.Time;

namespace Tarnwick.Desktop.Hosting;

/// <summary>The game's start-up: the player's progress file, the game's content and the stored mission's scene.</summary>
internal sealed class GameStartup : IGameStartup
{
    private readonly string? _contentRoot;
    private readonly string? _samplesRoot;

    /// <param name="contentRoot">The game's content folder; the one beside the program when null.</param>
    /// <param name="samplesRoot">The samples' content folder (the content check covers it); the one beside the program when null.</param>
    public GameStartup(string? contentRoot = null, string? samplesRoot = null)
    {
        _contentRoot = contentRoot;
        _samplesRoot = samplesRoot;
    }

    /// <summary>The key of the window notice that says a page could not be opened.</summary>
    internal const string UrlNoticeKey = "url-open";

    /// <summary>
    /// A page that could not be opened (no browser, a refused address) is said on the console and in the
    /// window, where the player clicked and would otherwise see nothing happen.
    /// </summary>
    internal static Action<string> UrlProblemReporter(EngineContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        return message =>
        {
            ctx.Diagnostics.Write(message);
            ctx.Notices.Post(UrlNoticeKey, message);
        };
    }

    /// <summary>The game's pictures and sounds are made on the thread pool while the window opens.</summary>
    public void BeginAhead(Options options) => GameAssets.MakeAhead();

    public void Configure(EngineContext ctx, Options options)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(options);
        // One game per data folder: the lock is taken before the progress file is touched, and lives as
        // long as this context (the host lets go of it when the run ends). A second game stops here; a lock
        // that cannot be taken stops a headless run and leaves a window's run reading only.
        var access = DataDirectoryAccess.Take(ctx, options);

        // A damaged progress file is reported by the store itself (once, naming the file and where it was kept).
        IPreferenceStore store = access.DataDir == null
            ? new MemoryPreferenceStore()
            : access.NotSaving != null
                ? JsonFilePreferenceStore.OpenWithoutSaving(access.DataDir, access.NotSaving, TimeProvider.System)
                : new JsonFilePreferenceStore(access.DataDir);

        // Only a window played by hand opens pages in the browser; headless runs and scenarios record them.
        bool byHand = !options.Headless && options.Script == null;
        ctx.SetService(new UrlOpener(byHand ? new DesktopUrlLauncher() : null, UrlProblemReporter(ctx)));
        GameBootstrap.Configure(ctx, store, _contentRoot);

        // One wall clock for every service.
        var wall = ServicesClock(ctx, options, MachineWallClock.Instance);
        ctx.SetService<IWallClock>(wall);
        DesktopServices.Install(ctx, options, Environment.GetEnvironmentVariable, wall, access);

        // The player's settings live beside the progress file, apart from the store (its wipe keeps them).
        // The window reads them before it opens (multisampling is chosen then): that store is kept.
        if (ctx.GetService<SettingsStore>() == null)
        {
            OpenSettings(access).Install(ctx);
        }

        InstallAds(ctx, options, wall.UtcNow.UtcDateTime);
    }

    /// <summary>
    /// The services' wall clock for a run. A window played by hand reads the machine's clock: the time the
    /// game spent in the background, or a laptop's sleep, counts as it passed (the app-open ad's four
    /// hours, the reminders, the event stamps). A headless run counts from a fixed instant by its frames,
    /// so it repeats; a scenario in the window counts its fixed steps from the moment it began (what it
    /// schedules is due at real times). Either way `clock +HOURS` moves it forward.
    /// </summary>
    internal static ServiceClock ServicesClock(EngineContext ctx, Options options, IWallClock machine)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(machine);
        if (!options.Headless && options.Script == null)
        {
            return new ServiceClock(machine);
        }

        var engineClock = ctx.Clock;
        var start = options.Headless ? ServiceClock.FixedStart : machine.UtcNow.UtcDateTime;
        return new ServiceClock(start, () => engineClock.PlatformTime);
    }

    /// <summary>The player's settings as this run's access to the data directory allows (none: in memory, at their defaults).</summary>
    internal static SettingsStore OpenSettings(DataDirectoryAccess access)
    {
        ArgumentNullException.ThrowIfNull(access);
        return new SettingsStore(access.DataDir, TimeProvider.System, access.NotSaving);
    }

    /// <summary>
    /// The stand-in ad networks, served as the content's config says. Headless runs repeat: no unit fills
    /// unless asked; a window fills every unit. They read the services' one wall clock, installed before them (<paramref name="clockStart"/> is its time now).
    /// </summary>
    private static void InstallAds(EngineContext ctx, Options options, DateTime clockStart)
    {
        var fill = options.AdFill ?? (options.Headless ? Array.Empty<AdUnit>() : AdStandIns.AllUnits);
        AdStandIns.Install(ctx, GameConfig.Of(ctx).ads, options.Seed ?? App.DefaultSeed, fill, clockStart);
    }

    public string FirstScene(EngineContext ctx, Options options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The bot plays a mission: the one asked for, else the stored one (a first launch's is 3).
        int? mission = options.Mission;
        if (options.Autoplay && mission == null)
        {
            mission = GameData.GetLevel() is int stored and >= MissionRouting.FirstPlayableMission ? stored : MissionRouting.FirstPlayableMission;
        }

        return GameBootstrap.FirstScene(mission);
    }

    public bool CheckContent(EngineContext ctx, Options options, TextWriter report)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(report);
        var problems = new List<string>(GameBootstrap.CheckContent(ctx, _contentRoot, out var library));

        // The samples beside the game ship in the same program: their content is checked with the game's.
        var samples = Tarnwick.Samples.SampleContent.Check(ctx, _samplesRoot, out var sampleLibrary);
        problems.AddRange(samples);
        foreach (var p in problems)
        {
            report.WriteLine(p);
        }

        report.WriteLine(problems.Count == 0
            ? $"Content is sound: {library.SceneNames.Count} scenes and {library.PrefabNames.Count} prefabs checked, and the samples' {sampleLibrary.SceneNames.Count} scenes and {sampleLibrary.PrefabNames.Count} prefabs."
            : $"{problems.Count} content problem(s) found.");
        return problems.Count == 0;
    }

    private static ReadOnlySpan<byte> StripBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;

    public int PlayScript(EngineContext ctx, Options options, IFrameDriver frames, TextWriter output, TextWriter error) =>
        PlayScenario(ctx, options, frames, output, error);

    /// <summary>Plays the scenario file <see cref="Options.Script"/> on whatever runs in <paramref name="ctx"/> (the game or a sample).</summary>
    internal static int PlayScenario(EngineContext ctx, Options options, IFrameDriver frames, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var path = options.Script!;
        if (SafeFile.Read(path, App.ScriptMaxBytes, out byte[]? script, out string? problem) != ReadOutcome.Read)
        {
            error.WriteLine($"error: --script: '{CommandLine.Echo(path)}' cannot be played: {problem ?? "it is not there"}");
            return ExitCodes.Usage;
        }

        var runner = new ScenarioRunner(path, System.Text.Encoding.UTF8.GetString(StripBom(script!)), ctx);
        var shots = frames as IScreenshotTaker;
        if (shots != null)
        {
            runner.ScreenshotHook = shots.CaptureNextFrame;
        }

        while (runner.Tick() == ScenarioStatus.Running)
        {
            if (!frames.RunFrame())
            {
                error.WriteLine($"{path}: the window was closed before the scenario ended");
                return ExitCodes.Failure;
            }

            if (ScreenshotFailed())
            {
                return ExitCodes.Failure;
            }
        }

        // --screenshot saves the window as the scenario left it; like a screenshot asked for by the last
        // step, it is taken on one more frame.
        if (runner.ExitCode == 0 && options.Screenshot != null && shots != null && !shots.CapturePending)
        {
            shots.CaptureNextFrame(options.Screenshot);
        }

        if (runner.ExitCode == 0 && shots is { CapturePending: true })
        {
            if (!frames.RunFrame())
            {
                error.WriteLine($"{path}: the window was closed before the last screenshot was taken");
                return ExitCodes.Failure;
            }

            if (ScreenshotFailed())
            {
                return ExitCodes.Failure;
            }
        }

        if (runner.ExitCode == 0)
        {
            output.WriteLine($"{path}: passed ({runner.FramesElapsed} frames)");
        }
        else
        {
            error.WriteLine(runner.Message);
        }

        return runner.ExitCode;

        bool ScreenshotFailed()
        {
            if (shots?.TakeCaptureError() is not { } failed)
            {
                return false;
            }

            error.WriteLine($"{path}: {failed}");
            return true;
        }
    }
}

/// <summary>A frame driver that can save the next drawn frame to a file.</summary>
internal interface IScreenshotTaker
{
    bool CaptureNextFrame(string path);

    /// <summary>True while a screenshot asked for waits for its frame to be drawn.</summary>
    bool CapturePending { get; }

    /// <summary>Why the last screenshot could not be saved (null when it was), cleared as it is read.</summary>
    string? TakeCaptureError();
}
