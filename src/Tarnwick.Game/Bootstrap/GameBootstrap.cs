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
        GameAssets.RegisterAll(ctx.Assets);
        var root = contentRoot ?? DefaultContentRoot;
        var configPath = Path.Combine(root, "config.json");
        GameConfig.Current = File.Exists(configPath) ? ContentJson.Read<GameConfig>(configPath) : new GameConfig();
        if (GameConfig.Current.ads.Problems() is { Count: > 0 } adProblems)
        {
            throw new ContentException("config.json cannot be used:\n  config.json: " + string.Join("\n  config.json: ", adProblems));
        }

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
        if (ctx.GetService<Tarnwick.Services.Web.UrlOpener>() == null)
        {
            // Tests and headless runs: URLs are checked and recorded, never handed to a program.
            ctx.SetService(WebPages.RecordingOpener());
        }

        GameHooks.Install();
        CreatePersistentObjects(ctx, library);
        return library;
    }

    /// <summary>The launch screen: the scene the program opens on.</summary>
    public const string LaunchScene = "Launch";

    /// <summary>The prefab that carries analytics, push messages, the reminder series and the missed-reminders list; the launch screen holds it.</summary>
    public const string LaunchServicesPrefab = "LaunchServices";

    /// <summary>The prefab of the ad components that live for the whole run.</summary>
    public const string AdServicesPrefab = "AdServices";

    /// <summary>
    /// The objects that live for the whole run, whatever scene it opens with: the ad facade and the ad
    /// components. They wake now and start with the first scene, before its own components start. A
    /// scene that brings its own copy later keeps the first one (the copy removes itself).
    /// </summary>
    private static void CreatePersistentObjects(EngineContext ctx, ContentLibrary library)
    {
        // A new context is a new run: the singletons of an earlier run's ad objects are not this run's.
        ADs_Handler.instance = null;
        PrimaryAds.instance = null;
        VideoAds.instance = null;
        FallbackAds.instance = null;
        if (!library.PrefabNames.Contains(AdServicesPrefab))
        {
            return;
        }

        var ads = ctx.Objects.Instantiate(library.GetPrefab(AdServicesPrefab));
        ads.Name = AdServicesPrefab;
        ctx.Objects.DontDestroyOnLoad(ads);
    }

    /// <summary>
    /// The scene the program opens on: the launch screen, or with <paramref name="missionOverride"/> the scene
    /// of that mission straight away. A mission asked for on the command line is stored first, after the
    /// first-launch set-up the launch screen would have made, and routed as its play button routes it (a
    /// number past the last mission wipes the store and starts over at 3).
    /// </summary>
    public static string FirstScene(int? missionOverride)
    {
        if (missionOverride is not int m)
        {
            return LaunchScene;
        }

        if (Prefs.GetInt("firstTime") != 1)
        {
            Prefs.SetInt("firstTime", 1);
        }

        GameData.SetLevel(m);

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
