using Tarnwick.Engine;

namespace Tarnwick.Samples;

/// <summary>
/// One sample the program starts with <c>--sample NAME</c>: the scene it opens on, and what it needs set
/// up on a fresh engine context beyond the samples' content, scenario commands and the player's store
/// (its pictures and sounds; null when nothing). The set-up runs for every sample before a scene is built
/// (the content check builds them all), so it only registers things and needs no window.
/// </summary>
public sealed record SampleEntry(string Name, string Scene, Action<EngineContext>? Setup = null);

/// <summary>
/// The samples beside the game, by the name <c>--sample</c> takes. A new sample is one line here (and its
/// scene under Content/Scenes, and its name in the command line's help).
/// </summary>
public static class SampleCatalog
{
    public static IReadOnlyList<SampleEntry> All { get; } =
    [
        new("platformer", Platformer.PlatformerSample.SceneName, ctx => Platformer.PlatformerAssets.RegisterAll(ctx.Assets)),
        new("timing", Timing.TimingGame.SceneName, ctx => Timing.TimingSounds.Register(ctx.Assets)),
    ];

    /// <summary>The sample called <paramref name="name"/> (as typed: names are lower case), or null.</summary>
    public static SampleEntry? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var entry in All)
        {
            if (string.Equals(entry.Name, name, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>The names, for messages: "platformer or timing".</summary>
    public static string NameList
    {
        get
        {
            var names = new string[All.Count];
            for (int i = 0; i < names.Length; i++)
            {
                names[i] = All[i].Name;
            }

            return names.Length == 1 ? names[0] : string.Join(", ", names, 0, names.Length - 1) + " or " + names[^1];
        }
    }
}
