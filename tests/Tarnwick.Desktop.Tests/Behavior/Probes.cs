/*
 * Test doubles that keep what the engine and the host tell them, so that a test can check it
 * afterwards. PauseProbe is a component that logs pause calls in order. RecordingStartup wraps an
 * EmptyGameStartup and lets a test force a failure, a content verdict or a script of its own.
 */
using Tarnwick.Desktop.Hosting;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests.Behavior;

/// <summary>Records every pause and return it is told about.</summary>
public sealed class PauseProbe : Component
{
    public List<bool> Calls { get; } = new();

    protected override void OnApplicationPause(bool paused) => Calls.Add(paused);
}

/// <summary>A start-up that keeps what the host handed it and can be told to fail.</summary>
internal sealed class RecordingStartup : IGameStartup
{
    private readonly EmptyGameStartup _inner = new();

    public EngineContext? Context { get; private set; }

    public Options? Options { get; private set; }

    public Exception? ThrowOnConfigure { get; init; }

    public bool ContentOk { get; init; } = true;

    public Func<IFrameDriver, int>? Script { get; init; }

    public int FramesSeenByScript { get; private set; }

    public void Configure(EngineContext ctx, Options options)
    {
        // Both are stored before the throw, so a test can still look at them after a failed start.
        Context = ctx;
        Options = options;
        if (ThrowOnConfigure != null)
        {
            throw ThrowOnConfigure;
        }

        _inner.Configure(ctx, options);
    }

    public string FirstScene(EngineContext ctx, Options options) => _inner.FirstScene(ctx, options);

    public bool CheckContent(EngineContext ctx, Options options, TextWriter report)
    {
        Options = options;
        report.WriteLine(ContentOk ? "all good" : "Content/missions.json line 3: bad");
        return ContentOk;
    }

    public int PlayScript(EngineContext ctx, Options options, IFrameDriver frames, TextWriter output, TextWriter error)
    {
        if (Script == null)
        {
            return _inner.PlayScript(ctx, options, frames, output, error);
        }

        int code = Script(frames);
        // Read only after the script returns: it is the driver's own total, and it stays 0 if
        // Script is null or throws.
        FramesSeenByScript = frames.FramesRun;
        return code;
    }
}
