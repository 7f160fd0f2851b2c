using Tarnwick.Engine;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.Storage;
using Tarnwick.Samples;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// A sample's start-up (<c>--sample NAME</c>): the engine, the window, input, sound and the player's progress
/// store and settings as the game has them, the samples' content and scenario commands, and the sample's
/// scene. Nothing of the game's own runs: no missions, no ads, no phone services.
/// </summary>
internal sealed class SampleStartup : IGameStartup
{
    private readonly string? _contentRoot;

    public SampleStartup(SampleEntry sample, string? contentRoot = null)
    {
        ArgumentNullException.ThrowIfNull(sample);
        Sample = sample;
        _contentRoot = contentRoot;
    }

    public SampleEntry Sample { get; }

    private string ContentRoot => _contentRoot ?? SamplesAssembly.DefaultContentRoot;

    public string? WhyItCannotStart(Options options) =>
        SampleContent.MissingScene(new Tarnwick.Engine.Content.ContentLibrary(ContentRoot), Sample);

    public void Configure(EngineContext ctx, Options options)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(options);

        // The progress store is the player's, shared with the game: one program at a time on the data folder.
        var access = DataDirectoryAccess.Take(ctx, options);
        ctx.Prefs = access.DataDir == null
            ? new MemoryPreferenceStore()
            : access.NotSaving != null
                ? JsonFilePreferenceStore.OpenWithoutSaving(access.DataDir, access.NotSaving, TimeProvider.System)
                : new JsonFilePreferenceStore(access.DataDir);
        SampleContent.Install(ctx, _contentRoot);
        if (ctx.GetService<SettingsStore>() == null)
        {
            GameStartup.OpenSettings(access).Install(ctx);
        }
    }

    public string FirstScene(EngineContext ctx, Options options) => Sample.Scene;

    public bool CheckContent(EngineContext ctx, Options options, TextWriter report)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(report);
        var problems = SampleContent.Check(ctx, _contentRoot, out var library);
        foreach (var p in problems)
        {
            report.WriteLine(p);
        }

        report.WriteLine(problems.Count == 0
            ? $"The samples' content is sound: {library.SceneNames.Count} scenes and {library.PrefabNames.Count} prefabs checked."
            : $"{problems.Count} content problem(s) found.");
        return problems.Count == 0;
    }

    public int PlayScript(EngineContext ctx, Options options, IFrameDriver frames, TextWriter output, TextWriter error) =>
        GameStartup.PlayScenario(ctx, options, frames, output, error);
}
