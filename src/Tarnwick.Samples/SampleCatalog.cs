using Tarnwick.Engine;

namespace Tarnwick.Samples;

/// <summary>
/// One sample the program starts with <c>--sample NAME</c>: the scene it opens on, a line on its controls
/// for the help, and what it needs set up on a fresh engine context beyond the samples' content and the
/// player's store (null when nothing).
/// </summary>
public sealed record SampleEntry(string Name, string Scene, string Controls, Action<EngineContext>? Setup = null);

/// <summary>
/// The samples beside the game, by the name <c>--sample</c> takes. A new sample is one line here (and its
/// scene under Content/Scenes).
/// </summary>
public static class SampleCatalog
{
    public static IReadOnlyList<SampleEntry> All { get; } =
    [
        new("platformer", Platformer.PlatformerSample.SceneName, "WASD or the left stick move, Shift runs, Space or pad A jumps (hold for higher), E or pad B grabs and drops, hold the left button or the right trigger to charge a throw, the mouse (click to capture) or the right stick looks", ctx => Platformer.PlatformerAssets.RegisterAll(ctx.Assets)),
        new("timing", Timing.TimingGame.SceneName, "Space, a click or pad A as the marker crosses the zone; the same starts a new round", ctx => Timing.TimingSounds.Register(ctx.Assets)),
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
