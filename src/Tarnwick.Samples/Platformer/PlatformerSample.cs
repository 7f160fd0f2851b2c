using Tarnwick.Engine;
using Tarnwick.Engine.Content;

namespace Tarnwick.Samples.Platformer;

/// <summary>Sets the platformer sample up on an engine context: the kit's types, looks and sounds, the samples' content and the kit's scenario commands.</summary>
public static class PlatformerSample
{
    /// <summary>The sample level's scene.</summary>
    public const string SceneName = "Platformer";

    /// <summary>Everything the sample needs on <paramref name="ctx"/>; its content from <paramref name="contentRoot"/> (the shipped samples' content when null).</summary>
    public static ContentLibrary Configure(EngineContext ctx, string? contentRoot = null)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        SamplesAssembly.Register();
        PlatformerAssets.RegisterAll(ctx.Assets);
        var library = new ContentLibrary(contentRoot ?? SamplesAssembly.DefaultContentRoot);
        ctx.Scenes.Source = library;
        ctx.SetService(library);
        PlatformerScenarioCommands.Register(ctx.ScenarioCommands);
        return library;
    }
}
