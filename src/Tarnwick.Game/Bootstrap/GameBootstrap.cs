using Tarnwick.Engine;
using Tarnwick.Engine.Automation;
using Tarnwick.Engine.Content;

namespace Tarnwick.Game;

/// <summary>
/// Sets the game up on a fresh engine context: its component types, its pictures and sounds, its
/// configuration, the content library and the hooks by which the shooter framework reaches the game.
/// </summary>
public static class GameBootstrap
{
    private static readonly object Gate = new();
    private static bool _typesRegistered;

    /// <summary>The content folder shipped beside the program.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Registers the game's types with the engine and the scenario runner (once per process).</summary>
    public static void RegisterTypes()
    {
        lock (Gate)
        {
            if (_typesRegistered)
            {
                return;
            }

            ComponentTypes.Register(typeof(Tarnwick.Shooter.FpsController).Assembly);
            GameAssembly.Register();
            ScenarioRunner.RegisterStaticType(typeof(GameData));
            GameScenarioCommands.Register();
            _typesRegistered = true;
        }
    }

    /// <summary>Everything the game needs on an installed context, with <paramref name="prefs"/> as the player's store.</summary>
    public static ContentLibrary Configure(EngineContext ctx, IPreferenceStore prefs, string? contentRoot = null)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(prefs);
        RegisterTypes();
        ctx.Prefs = prefs;
        ProgressCheck.Repair(prefs); // a value the game cannot reach goes back alone, with one message
        GameAssets.RegisterAll(ctx.Assets);
        var root = contentRoot ?? DefaultContentRoot;
        var configPath = Path.Combine(root, "config.json");
        GameConfig.Current = File.Exists(configPath) ? ContentJson.Read<GameConfig>(configPath) : new GameConfig();
        var animators = Path.Combine(root, "Animators");
        if (Directory.Exists(animators))
        {
            foreach (var graph in Tarnwick.Engine.Animation.AnimatorGraphLoader.LoadFolder(animators))
            {
                ctx.Assets.Register(graph.Name, graph);
            }
        }

        var library = new ContentLibrary(root);
        ctx.Scenes.Source = library;
        ctx.SetService(library);
        GameHooks.Install();
        return library;
    }

    /// <summary>
    /// The scene the program opens on. Until the launch screen exists, the program starts the way the launch
    /// screen's play button will: a first launch stores mission 3 and the first-launch flag; then the stored
    /// mission number is routed (a number past the last mission wipes the store and starts over at 3).
    /// <paramref name="missionOverride"/> is stored first when given.
    /// </summary>
    public static string FirstScene(int? missionOverride)
    {
        // Routing a number past the last mission wipes the store: a number asked for from outside never may.
        if (missionOverride is < 0 or > MissionRouting.LastMission)
        {
            throw new ArgumentOutOfRangeException(nameof(missionOverride), missionOverride, $"a mission number is 0 to {MissionRouting.LastMission}");
        }

        if (Prefs.GetInt("firstTime") != 1)
        {
            GameData.SetLevel(MissionRouting.FirstPlayableMission);
            Prefs.SetInt("firstTime", 1);
        }

        if (missionOverride is int m)
        {
            GameData.SetLevel(m);
        }

        var scene = MissionRouting.ResolveStoredMission();
        if (scene == null)
        {
            // Only a hand-edited store holds a negative mission number; start at the first mission instead.
            Diagnostics.Report($"The stored mission number {GameData.GetLevel()} is not a mission; starting at mission {MissionRouting.FirstPlayableMission}.");
            GameData.SetLevel(MissionRouting.FirstPlayableMission);
            scene = MissionRouting.SceneFor(MissionRouting.FirstPlayableMission)!;
        }

        return scene;
    }
}
