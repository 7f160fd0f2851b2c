using Tarnwick.Engine;
using Tarnwick.Engine.Content;

namespace Tarnwick.Samples;

/// <summary>Sets a context up for the samples' content and checks that content (the program's content check covers it).</summary>
public static class SampleContent
{
    /// <summary>
    /// The samples' component types, every sample's set-up (its pictures and sounds) and the library of
    /// <paramref name="contentRoot"/> (the folder beside the program when null) as the context's scenes.
    /// </summary>
    public static ContentLibrary Install(EngineContext ctx, string? contentRoot = null)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        SamplesAssembly.Register();
        foreach (var sample in SampleCatalog.All)
        {
            sample.Setup?.Invoke(ctx);
        }

        var library = new ContentLibrary(contentRoot ?? SamplesAssembly.DefaultContentRoot);
        ctx.Scenes.Source = library;
        ctx.SetService(library);
        SampleScenarioCommands.Register(ctx.ScenarioCommands);
        return library;
    }

    /// <summary>The file a sample's scene is read from.</summary>
    public static string SceneFile(ContentLibrary library, SampleEntry sample)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(sample);
        return Path.Combine(library.ContentRoot, "Scenes", sample.Scene + ContentLibrary.SceneSuffix);
    }

    /// <summary>Why <paramref name="sample"/> cannot start from <paramref name="library"/> (its scene is not there); null when it can.</summary>
    public static string? MissingScene(ContentLibrary library, SampleEntry sample)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(sample);
        return library.HasScene(sample.Scene)
            ? null
            : $"the sample '{sample.Name}' opens the scene \"{sample.Scene}\", which is not there (no file '{SceneFile(library, sample)}')";
    }

    /// <summary>
    /// Every problem of the samples' content, one a line: each scene and prefab under the folder, and each
    /// sample's scene that has no file. None means the content is sound.
    /// </summary>
    public static IReadOnlyList<string> Check(EngineContext ctx, string? contentRoot, out ContentLibrary library)
    {
        library = Install(ctx, contentRoot);
        var problems = new List<string>();
        foreach (var sample in SampleCatalog.All)
        {
            if (!library.HasScene(sample.Scene))
            {
                problems.Add($"Scenes/{sample.Scene}{ContentLibrary.SceneSuffix}: missing; --sample {sample.Name} opens the scene \"{sample.Scene}\"");
            }
        }

        foreach (var p in library.CheckAll())
        {
            if (!problems.Contains(p))
            {
                problems.Add(p);
            }
        }

        return problems;
    }
}
