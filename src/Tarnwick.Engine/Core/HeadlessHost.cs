namespace Tarnwick.Engine;

/// <summary>
/// Runs the engine without a window at a fixed step: what tests, benchmarks and the headless mode use.
/// Installs its context on creation; dispose to uninstall.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultStep = 1.0 / 60.0;

    public HeadlessHost(IPreferenceStore? prefs = null, ISceneSource? scenes = null, int seed = 12345, double step = DefaultStep)
    {
        Context = new EngineContext(prefs, seed);
        Context.Scenes.Source = scenes;
        StepSeconds = step;
        EngineContext.Install(Context);
    }

    public EngineContext Context { get; }

    public double StepSeconds { get; set; }

    public Scene Scene => Context.Scenes.Active;

    public Scene Load(string name) => Context.Scenes.LoadNow(name);

    public Scene Load(Scene built) => Context.Scenes.LoadBuilt(built);

    /// <summary>Runs whole frames of the fixed step.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Context.Loop.Step(StepSeconds);
        }
    }

    /// <summary>Runs the frames that make up at least <paramref name="seconds"/> at the fixed step (of unscaled time, or of the platform's while the app is in the background).</summary>
    public void Advance(double seconds)
    {
        int frames = (int)Math.Ceiling((seconds / StepSeconds) - 1e-9);
        Step(Math.Max(0, frames));
    }

    /// <summary>Runs frames until the condition holds; false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public void Dispose() => EngineContext.Uninstall(Context);
}
