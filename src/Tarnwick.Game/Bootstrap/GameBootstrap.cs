using Tarnwick.Engine;
using Tarnwick.Engine.Automation;
using Tarnwick.Engine.Content;

namespace Tarnwick.Game;

/// <summary>
/// Sets the game up on a fresh engine context: its component types, its pictures and sounds, its
/// configuration, the content library and the hooks by which the shooter framework reaches the game.
/// </summary>
public static partial class GameBootstrap
{
    private static readonly object Gate = new();
    private static bool _typesRegistered;

    /// <summary>The content folder shipped beside the program.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Registers the game's component types with the engine (once per process; the scenario commands go on each context in <see cref="Configure(EngineContext, IPreferenceStore, string?)"/>).</summary>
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
            _typesRegistered = true;
        }
    }

    /// <summary>The scenes the game loads by name, which the content check asks for: every scene the mission table routes to.</summary>
    public static readonly IReadOnlyList<string> RequiredScenes = [LaunchScene, .. MissionRouting.GameplayScenes, "GunSelection"];

    /// <summary>Everything the game needs on an installed context, with <paramref name="prefs"/> as the player's store.</summary>
    /// <exception cref="ContentException">The configuration or an animator graph has problems.</exception>
    public static ContentLibrary Configure(EngineContext ctx, IPreferenceStore prefs, string? contentRoot = null) =>
        Configure(ctx, prefs, contentRoot, problems: null);

    /// <summary>
    /// The content check: sets the game up as <see cref="Configure(EngineContext, IPreferenceStore, string?)"/>
    /// does (with a store in memory), but gathers the problems of the configuration and the animator graphs
    /// instead of stopping at them, then checks every scene and prefab and that every scene the game loads
    /// by name is there; when all that is sound, it plays each mission's start and checks that every target
    /// can be seen from the firing position. Every problem is listed once, the warnings of content that loads
    /// but plays wrongly (a route a character stalls on) after them; none means the content is sound.
    /// </summary>
    public static IReadOnlyList<string> CheckContent(EngineContext ctx, string? contentRoot, out ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var problems = new List<string>();
        var warnings = new List<string>();
        library = Configure(ctx, new MemoryPreferenceStore(), contentRoot, problems);
        foreach (var p in library.CheckAll(RequiredScenes, warnings))
        {
            if (!problems.Contains(p))
            {
                problems.Add(p);
            }
        }

        // Sound content is also played: every target of every mission must be in sight of its firing position.
        // Warnings (a route a character stalls on) do not stop that: such content still loads and plays.
        if (problems.Count == 0)
        {
            MissionSightLines.Check(ctx, problems);
        }

        foreach (var w in warnings)
        {
            if (!problems.Contains(w))
            {
                problems.Add(w);
            }
        }

        return problems;
    }

    private static ContentLibrary Configure(EngineContext ctx, IPreferenceStore prefs, string? contentRoot, List<string>? problems)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(prefs);
        RegisterTypes();
        ctx.Prefs = prefs;
        ProgressCheck.Repair(prefs); // a value the game cannot reach goes back alone, with one message
        GameAssets.RegisterAll(ctx.Assets);
        var root = contentRoot ?? DefaultContentRoot;
        var configPath = Path.Combine(root, "config.json");
        ctx.SetService(new GameConfig());
        if (ContentFile.IsThere(configPath)) // a folder or a pipe there is named, not passed over
        {
            Gather(problems, () => ctx.SetService(ContentJson.Read<GameConfig>(configPath)));
        }

        if (problems != null && ContentFile.IsThere(configPath))
        {
            // The check holds the addresses to the opener's own rules: one it would refuse is named here, not at a click.
            foreach (var (member, address) in GameConfig.Of(ctx).Addresses())
            {
                if (Tarnwick.Services.Web.UrlRules.WhyRefused(address) is { } refused)
                {
                    int line = ContentJson.LineOf(configPath, member) ?? 1;
                    problems.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"config.json:{line}: {member}: the opener refuses \"{Tarnwick.Services.Web.UrlRules.Printable(address)}\": {refused}"));
                }
            }
        }

        if (GameConfig.Of(ctx).ads.Problems() is { Count: > 0 } adProblems)
        {
            Gather(problems, () => throw new ContentException("config.json cannot be used:\n  config.json: " + string.Join("\n  config.json: ", adProblems)));
        }

        ConfigureMissionTable(ctx, root, problems);

        var animators = Path.Combine(root, "Animators");
        if (Directory.Exists(animators))
        {
            if (problems == null)
            {
                foreach (var graph in Tarnwick.Engine.Animation.AnimatorGraphLoader.LoadFolder(animators))
                {
                    ctx.Assets.Register(graph.Name, graph);
                }
            }
            else
            {
                // Checked one file at a time, so one broken graph does not hide the others.
                var files = Directory.GetFiles(animators, "*" + Tarnwick.Engine.Animation.AnimatorGraphLoader.FileSuffix);
                Array.Sort(files, StringComparer.Ordinal);
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var file in files)
                {
                    Gather(problems, () =>
                    {
                        var graph = Tarnwick.Engine.Animation.AnimatorGraphLoader.LoadFile(file);
                        if (!names.Add(graph.Name))
                        {
                            throw new ContentException($"{Path.GetFileName(file)}:1: name: graph \"{graph.Name}\" is defined twice");
                        }

                        ctx.Assets.Register(graph.Name, graph);
                    });
                }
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
        GameScenarioCommands.Register(ctx.ScenarioCommands);
        CreatePersistentObjects(ctx, library);
        return library;
    }

    /// <summary>
    /// Reads the mission table (Content/missions.json) onto the context. Without the file every mission plays by
    /// the common rules, which the content check names as a problem. A value that does not fit is named with
    /// its line: a normal start stops on it, the check lists it with the other problems.
    /// </summary>
    private static void ConfigureMissionTable(EngineContext ctx, string root, List<string>? problems)
    {
        var path = Path.Combine(root, MissionTable.FileName);
        ctx.SetService(new MissionTable());
        if (!ContentFile.IsThere(path))
        {
            if (Directory.Exists(root)) // a missing content folder is named once, by the scenes' check
            {
                problems?.Add($"{MissionTable.FileName}: the mission table is missing, so every mission would play by the common rules");
            }

            return;
        }

        Gather(problems, () => ctx.SetService(ContentJson.Read<MissionTable>(path)));
        var faults = MissionTable.Of(ctx).Problems();
        if (faults.Count == 0)
        {
            return;
        }

        var lines = new List<string>(faults.Count);
        foreach (var (member, problem) in faults)
        {
            int line = ContentJson.LineOf(path, member) ?? 1;
            lines.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{MissionTable.FileName}:{line}: {member}: {problem}"));
        }

        if (problems == null)
        {
            throw new ContentException($"{MissionTable.FileName} cannot be used:\n  " + string.Join("\n  ", lines));
        }

        problems.AddRange(lines);
    }

    /// <summary>Runs a load; with a list to gather into, its problems join the list (one a line) instead of stopping everything.</summary>
    private static void Gather(List<string>? problems, Action load)
    {
        if (problems == null)
        {
            load();
            return;
        }

        try
        {
            load();
        }
        catch (ContentException ex)
        {
            foreach (var line in ex.Message.Split('\n'))
            {
                // "config.json cannot be read: 2 problems" heads the lines it counts; it is not one of them.
                if (line.Length > 0 && !HeadingLine().IsMatch(line) && !problems.Contains(line))
                {
                    problems.Add(line);
                }
            }
        }
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"\d+ problem(s|\(s\))?:?$")]
    private static partial System.Text.RegularExpressions.Regex HeadingLine();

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

        // Routing a number past the last mission wipes the store: a number asked for from outside never may.
        if (m is < 0 or > MissionRouting.LastMission)
        {
            throw new ArgumentOutOfRangeException(nameof(missionOverride), missionOverride, $"a mission number is 0 to {MissionRouting.LastMission}");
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
