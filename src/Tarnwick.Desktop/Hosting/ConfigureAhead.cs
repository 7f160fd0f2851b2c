using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// The game set up on a thread of its own while the main thread opens the window: the start-up's
/// configuration (the progress file, the content, the services), then the first scene read, checked and
/// built once and dropped (nothing in it wakes), so the main thread's first load only makes its objects.
/// Until <see cref="Finish"/> returns, the engine context is this thread's alone: the window's side
/// touches none of it meanwhile. A failure is thrown again on the main thread by <see cref="Finish"/>.
/// </summary>
internal sealed class ConfigureAhead
{
    private readonly Thread _thread;
    private ExceptionDispatchInfo? _failed;
    private string? _firstScene;

    private ConfigureAhead(EngineContext ctx, Options options, IGameStartup startup)
    {
        _thread = new Thread(() => Run(ctx, options, startup))
        {
            IsBackground = true,
            Name = "Tarnwick set-up",
        };
    }

    /// <summary>What getting the first scene ready took on this thread, in milliseconds (off the way to the first frame).</summary>
    public double PreparedMilliseconds { get; private set; } = double.NaN;

    public static ConfigureAhead Start(EngineContext ctx, Options options, IGameStartup startup)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(startup);
        var ahead = new ConfigureAhead(ctx, options, startup);
        ahead._thread.Start();
        return ahead;
    }

    /// <summary>Waits for the set-up; answers the first scene's name, or throws what stopped the set-up.</summary>
    public string Finish()
    {
        _thread.Join();
        _failed?.Throw();
        return _firstScene!;
    }

    /// <summary>Waits for the set-up to end, whatever came of it (the window could not be opened: the run ends).</summary>
    public void Abandon() => _thread.Join();

    private void Run(EngineContext ctx, Options options, IGameStartup startup)
    {
        try
        {
            startup.Configure(ctx, options);
            StartupTimeline.MarkConfigured();
            string first = startup.FirstScene(ctx, options);
            long start = Stopwatch.GetTimestamp();
            Prepare(ctx, first);
            PreparedMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            _firstScene = first;
        }
#pragma warning disable CA1031 // handed to the main thread, which reports it as it would its own
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _failed = ExceptionDispatchInfo.Capture(ex);
        }
    }

    /// <summary>Reads, checks and builds <paramref name="scene"/> once; what is wrong with it is left for the load to report.</summary>
    private static void Prepare(EngineContext ctx, string scene)
    {
        if (ctx.GetService<Tarnwick.Engine.Content.ContentLibrary>() is { } library && library.HasScene(scene))
        {
            try
            {
                library.Prepare(scene);
            }
            catch (ContentException)
            {
                // The load itself reports what is wrong with the scene.
            }
        }
    }
}
