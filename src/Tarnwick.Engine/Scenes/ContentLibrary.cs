namespace Tarnwick.Engine.Content;

/// <summary>
/// The scenes and prefabs of one content folder (Scenes/*.scene.json, Prefabs/*.prefab.json, and the scene
/// roots several scenes share, Includes/*.include.json). Each file is read and checked once, on first use;
/// every scene load builds fresh objects from the kept plan.
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    public const string SceneSuffix = ".scene.json";
    public const string PrefabSuffix = ".prefab.json";
    public const string IncludeSuffix = ".include.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, ScenePlan> _scenePlans = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PrefabPlan> _prefabPlans = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _templateWarnings = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Scene, string Root), GameObject> _sceneObjectTemplates = new();
    private readonly Dictionary<string, (string File, JsonNode? Json, List<string> Problems)> _includes = new(StringComparer.Ordinal);
    private readonly List<string> _compiling = new();
    private Dictionary<string, string>? _sceneFiles;
    private Dictionary<string, string>? _prefabFiles;
    private Dictionary<string, string>? _includeFiles;
    private List<string>? _sceneNames;
    private List<string>? _prefabNames;

    public ContentLibrary(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ContentRoot = contentRoot;
    }

    public string ContentRoot { get; }

    /// <summary>Scene names (file names without ".scene.json"), in ordinal order.</summary>
    public IReadOnlyList<string> SceneNames
    {
        get
        {
            lock (_gate)
            {
                Discover();
                return _sceneNames!;
            }
        }
    }

    public IReadOnlyList<string> PrefabNames
    {
        get
        {
            lock (_gate)
            {
                Discover();
                return _prefabNames!;
            }
        }
    }

    public bool HasScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            Discover();
            return _sceneFiles!.ContainsKey(name);
        }
    }

    public bool HasPrefab(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            Discover();
            return _prefabFiles!.ContainsKey(name);
        }
    }

    /// <summary>Builds a fresh copy of the scene: objects and components exist, fields are set, nothing has woken.</summary>
    /// <exception cref="UnknownSceneException">No scene file has that name.</exception>
    /// <exception cref="ContentException">The scene or a prefab it uses has problems; the message lists all of them.</exception>
    public Scene Build(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            if (!HasScene(name))
            {
                throw new UnknownSceneException(name);
            }

            var problems = new List<string>();
            return TryBuild(name, problems) ?? throw ContentBuilder.Fail($"Scene \"{name}\" cannot be loaded", problems);
        }
    }

    /// <summary>
    /// Gets a scene ready for its first load without loading it: reads and checks its file and its
    /// prefabs, builds it once and drops it (nothing in it wakes), after asking each of its components
    /// that uses more content (<see cref="IContentWarmUp"/>) to read that too. A host does this while its
    /// window opens, so the first load only makes objects.
    /// </summary>
    /// <exception cref="UnknownSceneException">No scene file has that name.</exception>
    /// <exception cref="ContentException">The scene or a prefab it uses has problems; the message lists all of them.</exception>
    public void Prepare(string name)
    {
        var scene = Build(name);
        var users = new List<IContentWarmUp>();
        scene.GetComponents(true, users);
        foreach (var user in users)
        {
            try
            {
                user.WarmUp(this);
            }
            catch (Exception ex) when (ex is ContentException or UnknownSceneException)
            {
                // The component reports it when it wakes in the real load.
            }
        }
    }

    /// <summary>
    /// The template of a prefab, for copying with Objects.Instantiate: built once, never in a scene, never
    /// live, so its components never run. Its copies are built afresh from the prefab's content.
    /// </summary>
    /// <exception cref="ContentException">No such prefab, or it has problems.</exception>
    public GameObject GetPrefab(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            var problems = new List<string>();
            return TemplateFor(name, problems) ?? throw ContentBuilder.Fail($"Prefab \"{name}\" cannot be built", problems);
        }
    }

    /// <summary>
    /// A template of one root object of a scene, built from that scene's file on its own (its scenery, say,
    /// to show in another scene), for copying with Objects.Instantiate. Built once, never live. Its
    /// references may point only inside itself (by scene path); nothing else of that scene is built. Its
    /// copies are built afresh from that content.
    /// </summary>
    /// <exception cref="UnknownSceneException">No scene file has that name.</exception>
    /// <exception cref="ContentException">The scene file has problems, it has no such root, or the object cannot be built on its own.</exception>
    public GameObject GetSceneObject(string sceneName, string rootName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        ArgumentNullException.ThrowIfNull(rootName);
        lock (_gate)
        {
            if (_sceneObjectTemplates.TryGetValue((sceneName, rootName), out var kept))
            {
                return kept;
            }

            if (!HasScene(sceneName))
            {
                throw new UnknownSceneException(sceneName);
            }

            var plan = PlanScene(sceneName);
            string what = $"Object \"{rootName}\" of scene \"{sceneName}\" cannot be built";
            if (plan.Problems.Count > 0)
            {
                throw ContentBuilder.Fail(what, plan.Problems);
            }

            var rootPlan = plan.Roots.Find(r => string.Equals(r.Name, rootName, StringComparison.Ordinal));
            if (rootPlan == null)
            {
                throw ContentBuilder.Fail(what, [$"{plan.File}: the scene has no root object \"{rootName}\""]);
            }

            // Built in a scene of its own, so scene paths into the object find it; then let go of that scene.
            var holder = new Scene(sceneName);
            var run = new BuildRun(this, holder);
            var go = ContentBuilder.BuildObject(rootPlan, null);
            holder.Add(go);
            ContentBuilder.SetFields(rootPlan, go, null, run);
            holder.RemoveRoot(go);
            go.MoveToScene(null);
            if (run.Problems.Count > 0)
            {
                throw ContentBuilder.Fail(what, run.Problems);
            }

            go.Blueprint = new TemplateBlueprint(rootPlan, this, sceneName);
            _sceneObjectTemplates[(sceneName, rootName)] = go;
            return go;
        }
    }

    /// <summary>Builds every prefab and scene and gives every problem found (empty when all content is sound).</summary>
    public IReadOnlyList<string> CheckAll() => CheckAll([]);

    /// <summary>
    /// As <see cref="CheckAll()"/>, and also lists each of <paramref name="requiredScenes"/> that has no
    /// scene file (the scenes the game loads by name), and a content folder that is not there at all.
    /// Every problem is listed once.
    /// </summary>
    public IReadOnlyList<string> CheckAll(IEnumerable<string> requiredScenes) => CheckAll(requiredScenes, null);

    /// <summary>
    /// As <see cref="CheckAll(IEnumerable{string})"/>, with the warnings (faults that do not stop a load) put in
    /// <paramref name="warnings"/> instead of among the problems, when it is given.
    /// </summary>
    public IReadOnlyList<string> CheckAll(IEnumerable<string> requiredScenes, List<string>? warnings)
    {
        ArgumentNullException.ThrowIfNull(requiredScenes);
        lock (_gate)
        {
            var all = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var problems = new List<string>();
            if (!Directory.Exists(ContentRoot))
            {
                AddNew(all, seen, [$"{ContentRoot}: there is no content folder here (it should hold Scenes/ and Prefabs/)"]);
            }
            else if (!Directory.Exists(Path.Combine(ContentRoot, "Scenes")))
            {
                AddNew(all, seen, [$"{Path.Combine(ContentRoot, "Scenes")}: there is no scene folder"]);
            }

            foreach (var required in requiredScenes)
            {
                if (!HasScene(required))
                {
                    AddNew(all, seen, [$"Scenes/{required}{SceneSuffix}: missing; the game loads the scene \"{required}\" by name"]);
                }
            }

            var warned = new List<string>();
            foreach (var prefab in PrefabNames)
            {
                problems.Clear();
                TemplateFor(prefab, problems);
                AddNew(all, seen, problems);
                if (_templateWarnings.TryGetValue(prefab, out var own))
                {
                    warned.AddRange(own);
                }
            }

            foreach (var scene in SceneNames)
            {
                problems.Clear();
                TryBuild(scene, problems, warned);
                AddNew(all, seen, problems);
            }

            if (warnings != null)
            {
                foreach (var w in warned)
                {
                    if (!warnings.Contains(w))
                    {
                        warnings.Add(w);
                    }
                }
            }
            else
            {
                AddNew(all, seen, warned);
            }

            return all;
        }
    }

    /// <summary>Builds a scene, or lists its problems; its warnings join <paramref name="warnings"/> when given.</summary>
    internal Scene? TryBuild(string name, List<string> problems, List<string>? warnings = null)
    {
        var plan = PlanScene(name);
        if (plan.Problems.Count > 0)
        {
            problems.AddRange(plan.Problems);
            return null;
        }

        try
        {
            return ContentBuilder.BuildScene(plan, this, warnings);
        }
        catch (ContentException ex)
        {
            // BuildScene lists one problem per line after its heading.
            var lines = ex.Message.Split('\n');
            for (int i = 1; i < lines.Length; i++)
            {
                problems.Add(lines[i]);
            }

            return null;
        }
    }

    internal GameObject? TemplateFor(string name, List<string> problems)
    {
        lock (_gate)
        {
            if (_templates.TryGetValue(name, out var template))
            {
                return template;
            }

            var plan = PlanPrefab(name, out var cycle);
            if (plan == null)
            {
                problems.Add(cycle != null ? $"prefab cycle: {cycle}" : $"unknown prefab \"{name}\" (no Prefabs/{name}{PrefabSuffix} under {ContentRoot})");
                return null;
            }

            if (plan.Problems.Count > 0 || plan.Root == null)
            {
                foreach (var p in plan.Problems)
                {
                    if (!problems.Contains(p))
                    {
                        problems.Add(p);
                    }
                }

                return null;
            }

            var run = new BuildRun(this, null);
            var go = ContentBuilder.BuildObject(plan.Root, null);

            // Kept before its fields are set, so a template that refers to itself finds itself.
            _templates[name] = go;
            ContentBuilder.SetFields(plan.Root, go, null, run);
            ContentCheck.Run(run);
            if (run.Warnings.Count > 0)
            {
                _templateWarnings[name] = new List<string>(run.Warnings);
            }

            if (run.Problems.Count > 0)
            {
                _templates.Remove(name);
                foreach (var p in run.Problems)
                {
                    if (!problems.Contains(p))
                    {
                        problems.Add(p);
                    }
                }

                return null;
            }

            go.Blueprint = new TemplateBlueprint(plan.Root, this, null);
            return go;
        }
    }

    /// <summary>The compiled plan of a prefab; null when there is no such prefab or it lies in a cycle (then <paramref name="cycle"/> names it).</summary>
    internal PrefabPlan? PlanPrefab(string name, out string? cycle)
    {
        cycle = null;
        lock (_gate)
        {
            if (_prefabPlans.TryGetValue(name, out var plan))
            {
                return plan;
            }

            int inProgress = _compiling.IndexOf(name);
            if (inProgress >= 0)
            {
                cycle = string.Join(" -> ", _compiling.GetRange(inProgress, _compiling.Count - inProgress)) + " -> " + name;
                return null;
            }

            Discover();
            if (!_prefabFiles!.TryGetValue(name, out var path))
            {
                return null;
            }

            plan = new PrefabPlan(name, Path.GetFileName(path));
            _compiling.Add(name);
            try
            {
                var json = Read(path, plan.File, plan.Problems);
                if (json != null)
                {
                    new ContentCompiler(this, plan.File, true, plan.Problems).CompilePrefab(json, plan);
                }
            }
            finally
            {
                _compiling.RemoveAt(_compiling.Count - 1);
            }

            _prefabPlans[name] = plan;
            return plan;
        }
    }

    /// <summary>
    /// The parsed include file of that name, read once; null when there is none. Its reading problems
    /// (malformed JSON, a file that cannot be read) join <paramref name="problems"/>, and it then stands for no objects.
    /// </summary>
    internal (string File, JsonNode Json)? ReadInclude(string name, List<string> problems)
    {
        lock (_gate)
        {
            if (!_includes.TryGetValue(name, out var kept))
            {
                Discover();
                if (!_includeFiles!.TryGetValue(name, out var path))
                {
                    return null;
                }

                var file = Path.GetFileName(path);
                var read = new List<string>();
                kept = (file, Read(path, file, read), read);
                _includes[name] = kept;
            }

            foreach (var p in kept.Problems)
            {
                if (!problems.Contains(p))
                {
                    problems.Add(p);
                }
            }

            return kept.Json == null ? (kept.File, new JsonNode { Kind = JsonKind.Object }) : (kept.File, kept.Json);
        }
    }

    private ScenePlan PlanScene(string name)
    {
        if (_scenePlans.TryGetValue(name, out var plan))
        {
            return plan;
        }

        var path = _sceneFiles![name];
        plan = new ScenePlan(name, Path.GetFileName(path));
        var json = Read(path, plan.File, plan.Problems);
        if (json != null)
        {
            new ContentCompiler(this, plan.File, false, plan.Problems).CompileScene(json, plan);
        }

        _scenePlans[name] = plan;
        return plan;
    }

    private static JsonNode? Read(string path, string file, List<string> problems)
    {
        if (ContentFile.TryRead(path, out string? problem) is not { } data)
        {
            problems.Add($"{file}: {problem}");
            return null;
        }

        return ContentJsonParser.Parse(data, file, problems);
    }

    private void Discover()
    {
        if (_sceneFiles != null)
        {
            return;
        }

        _sceneFiles = List(Path.Combine(ContentRoot, "Scenes"), SceneSuffix, out _sceneNames);
        _prefabFiles = List(Path.Combine(ContentRoot, "Prefabs"), PrefabSuffix, out _prefabNames);
        _includeFiles = List(Path.Combine(ContentRoot, "Includes"), IncludeSuffix, out _);
    }

    private static Dictionary<string, string> List(string folder, string suffix, out List<string> names)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        names = new List<string>();
        if (!Directory.Exists(folder))
        {
            return files;
        }

        foreach (var path in Directory.GetFiles(folder, "*" + suffix))
        {
            var fileName = Path.GetFileName(path);
            if (!fileName.EndsWith(suffix, StringComparison.Ordinal))
            {
                continue;
            }

            var name = fileName[..^suffix.Length];
            files[name] = path;
            names.Add(name);
        }

        names.Sort(StringComparer.Ordinal);
        return files;
    }

    private static void AddNew(List<string> all, HashSet<string> seen, IEnumerable<string> problems)
    {
        foreach (var p in problems)
        {
            if (seen.Add(p))
            {
                all.Add(p);
            }
        }
    }
}
