namespace Tarnwick.Engine;

/// <summary>A loaded scene: its name and its root objects in scene order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public Scene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Scene-wide look: fog, sky, light (drawn by the host, set by content and the game).</summary>
    public RenderSettings RenderSettings { get; } = new();

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>True once loaded and until it is unloaded: its objects get their steps.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>Adds a root object built for this scene (before the scene goes live, or as a new object).</summary>
    public void Add(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Transform.Parent != null)
        {
            throw new ArgumentException($"'{root.Name}' is not a root object", nameof(root));
        }

        root.MoveToScene(this);
        if (!_roots.Contains(root))
        {
            _roots.Add(root);
        }
    }

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
        {
            _roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>Finds an object by path from the scene root ("Canvas/StartPage/Play"), inactive objects included.</summary>
    public GameObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name == first && !root.IsDestroyed)
            {
                if (slash < 0)
                {
                    return root;
                }

                var found = root.Transform.Find(path[(slash + 1)..]);
                if (found != null)
                {
                    return found.GameObject;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of type T in the scene, depth first in scene order.</summary>
    public void GetComponents<T>(bool includeInactive, List<T> results)
        where T : class
    {
        foreach (var root in _roots)
        {
            root.GetComponentsInChildren(includeInactive, results);
        }
    }

    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in _roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }
}
