using Tarnwick.Engine;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// How the game plugs into the desktop program: everything the game sets up on a fresh engine context
/// (its component types, the content library, the progress store, its services) and the scene it opens
/// on. The host owns the window, the loop and the exit code; the game owns what runs inside.
/// </summary>
internal interface IGameStartup
{
    /// <summary>
    /// Sets the game up on a new, installed context. <see cref="Options.DataDir"/> is already the resolved
    /// data directory. Throwing here ends the program with one line on stderr and exit code 1.
    /// </summary>
    void Configure(EngineContext ctx, Options options);

    /// <summary>Starts, on other threads, work <see cref="Configure"/> will need (called before the window opens, so it runs meanwhile); none by default.</summary>
    void BeginAhead(Options options)
    {
    }

    /// <summary>
    /// Why this start-up cannot run at all (a scene it opens on is not there), said before a window opens or
    /// anything is read; null when it can. Ends the program with that line and exit code 1.
    /// </summary>
    string? WhyItCannotStart(Options options) => null;

    /// <summary>The scene the game opens on (the mission's scene when --mission was given).</summary>
    string FirstScene(EngineContext ctx, Options options);

    /// <summary>
    /// Checks every content file (--check-content) on an installed context that was not configured, writing
    /// one line per problem to <paramref name="report"/>; true when there is none.
    /// </summary>
    bool CheckContent(EngineContext ctx, Options options, TextWriter report);

    /// <summary>
    /// Plays the scenario file <see cref="Options.Script"/>, advancing the game through
    /// <paramref name="frames"/>; returns the exit code (0 when every check passed).
    /// </summary>
    int PlayScript(EngineContext ctx, Options options, IFrameDriver frames, TextWriter output, TextWriter error);
}

/// <summary>
/// The start-up used until the game's own bootstrap is wired in: an empty scene, no content, no scenarios.
/// </summary>
internal sealed class EmptyGameStartup : IGameStartup
{
    public const string SceneName = "Empty";

    public void Configure(EngineContext ctx, Options options)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ctx.Scenes.Source = new EmptySceneSource(SceneName);
    }

    public string FirstScene(EngineContext ctx, Options options) => SceneName;

    public bool CheckContent(EngineContext ctx, Options options, TextWriter report)
    {
        ArgumentNullException.ThrowIfNull(report);
        report.WriteLine("No content library is built into this program: nothing to check.");
        return true;
    }

    public int PlayScript(EngineContext ctx, Options options, IFrameDriver frames, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        error.WriteLine($"error: cannot play '{options.Script}': this program has no scenario player yet");
        return ExitCodes.Usage;
    }

    /// <summary>Knows one scene, which it builds empty.</summary>
    private sealed class EmptySceneSource(string name) : ISceneSource
    {
        public bool HasScene(string sceneName) => sceneName == name;

        public Scene Build(string sceneName) => sceneName == name ? new Scene(name) : throw new UnknownSceneException(sceneName);
    }
}
