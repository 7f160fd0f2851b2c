namespace Tarnwick.Engine;

/// <summary>Builds scenes by name (content files, or a test's own fixtures).</summary>
public interface ISceneSource
{
    bool HasScene(string name);

    /// <summary>Creates every object and component of the scene; nothing has woken yet.</summary>
    Scene Build(string name);
}

/// <summary>A scene name that no source knows.</summary>
public sealed class UnknownSceneException : Exception
{
    public UnknownSceneException(string name)
        : base($"Unknown scene '{name}'") => SceneName = name;

    public UnknownSceneException()
    {
        SceneName = string.Empty;
    }

    public UnknownSceneException(string message, Exception inner)
        : base(message, inner)
    {
        SceneName = string.Empty;
    }

    public string SceneName { get; }
}

/// <summary>
/// Loads scenes. A load asked for during a frame takes effect after that frame; objects that survive
/// loads live in their own scene for the whole run.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineContext _ctx;
    private readonly List<GameObject> _teardown = new();

    internal SceneManager(EngineContext ctx)
    {
        _ctx = ctx;
        Persistent = new Scene("DontDestroyOnLoad") { IsLive = true };
    }

    public ISceneSource? Source { get; set; }

    /// <summary>The scene that was loaded last; an empty one before any load.</summary>
    public Scene Active { get; private set; } = new("") { IsLive = true };

    /// <summary>Objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    public string? Pending { get; private set; }

    /// <summary>Raised after a scene has loaded and its starts have run.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Asks for a scene; it replaces the active one after the current frame.</summary>
    public void LoadScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Source == null || !Source.HasScene(name))
        {
            Diagnostics.Report($"Scene '{name}' could not be loaded: no scene has that name. The game stays in '{Active.Name}'.");
            return;
        }

        Pending = name;
    }

    /// <summary>Loads a scene now (used by hosts and tests between frames).</summary>
    public Scene LoadNow(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Source == null || !Source.HasScene(name))
        {
            throw new UnknownSceneException(name);
        }

        Pending = null;
        var next = Source.Build(name);
        Unload(Active);
        Active = next;
        Activate(next);
        Loaded?.Invoke(next);
        return next;
    }

    /// <summary>Makes a scene that was built in code live: wake-ups of the active objects, then starts.</summary>
    public Scene LoadBuilt(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Pending = null;
        Unload(Active);
        Active = scene;
        Activate(scene);
        Loaded?.Invoke(scene);
        return scene;
    }

    internal void RunPending()
    {
        if (Pending is { } name)
        {
            Pending = null;
            try
            {
                LoadNow(name);
            }
            catch (ContentException ex)
            {
                Diagnostics.Report(ex.Message);
            }
        }
    }

    internal void Reset()
    {
        Unload(Active);
        Active = new Scene("") { IsLive = true };
        Pending = null;
        foreach (var go in Persistent.Roots.ToArray())
        {
            Lifecycle.DestroyTree(go);
        }
    }

    private void Activate(Scene scene)
    {
        scene.IsLive = true;
        _ctx.Physics?.OnSceneLoaded(scene);
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
        {
            if (root.ActiveSelf && !root.IsDestroyed)
            {
                Lifecycle.ActivateTree(root);
            }
        }

        _ctx.Registry.FlushStarts();
    }

    private void Unload(Scene scene)
    {
        _teardown.Clear();
        _teardown.AddRange(scene.Roots);
        foreach (var go in _teardown)
        {
            Lifecycle.DestroyTree(go);
        }

        _teardown.Clear();
        scene.IsLive = false;
        _ctx.Registry.Compact();
        _ctx.Scheduler.Compact();
        _ctx.Objects.ForgetScene(scene);
    }
}
