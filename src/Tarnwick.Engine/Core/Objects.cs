using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>Copies, removal, survival across loads and scene-wide look-ups.</summary>
public sealed class ObjectService
{
    private readonly EngineContext _ctx;
    /// <summary>
    /// The same object may be listed more than once with different times; the earliest takes
    /// effect, and DestroyTree ignores an object already destroyed.
    /// </summary>
    private readonly List<(GameObject Go, double At)> _delayed = new();
    private readonly List<GameObject> _endOfFrame = new();
    private readonly List<Component> _componentsToDestroy = new();

    internal ObjectService(EngineContext ctx) => _ctx = ctx;

    /// <summary>
    /// Copies a template (or a live object) into the active scene; the copy is named "&lt;name&gt;(Clone)". A
    /// template from content is built again from its content; any other object is copied by the members
    /// content can set.
    /// </summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new ArgumentException($"'{template.Name}' was destroyed and cannot be copied", nameof(template));
        }

        var copy = Cloner.Clone(template, parent);
        if (parent == null)
        {
            _ctx.Scenes.Active.Add(copy);
        }
        else
        {
            copy.MoveToScene(parent.GameObject.Scene);
        }

        // Placed before waking, so Awake and OnEnable already see the final position and rotation.
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        if (copy.IsLive && copy.ActiveInHierarchy)
        {
            Lifecycle.ActivateTree(copy);
        }

        return copy;
    }

    /// <summary>Copies keeping the template's own position and rotation.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = Cloner.Clone(template, parent);
        if (parent == null)
        {
            _ctx.Scenes.Active.Add(copy);
        }
        else
        {
            copy.MoveToScene(parent.GameObject.Scene);
        }

        // A copy put under a parent in a scene that is not live stays asleep; SceneManager wakes
        // the active trees when that scene loads.
        if (copy.IsLive && copy.ActiveInHierarchy)
        {
            Lifecycle.ActivateTree(copy);
        }

        return copy;
    }

    /// <summary>Removes an object at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(GameObject? go, float delay = 0)
    {
        if (go == null || go.IsDestroyed)
        {
            return;
        }

        // With the clock at 10 and a delay of 2.5, the object goes in the first RunDestroys at
        // time 12.5 or later. Zero or a negative delay means the next RunDestroys.
        if (delay > 0)
        {
            _delayed.Add((go, _ctx.Clock.Time + delay));
        }
        else if (!_endOfFrame.Contains(go))
        {
            _endOfFrame.Add(go);
        }
    }

    public void Destroy(Component? c)
    {
        if (c == null || !c.IsAlive)
        {
            return;
        }

        if (!_componentsToDestroy.Contains(c))
        {
            _componentsToDestroy.Add(c);
        }
    }

    /// <summary>Removes an object now (templates, teardown).</summary>
    public static void DestroyImmediate(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        Lifecycle.DestroyTree(go);
    }

    /// <summary>Keeps a root object (and everything under it) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var root = go;
        // Scenes list only roots, so passing a child keeps its whole tree, siblings included.
        while (root.Transform.Parent != null)
        {
            root = root.Transform.Parent.GameObject;
        }

        if (root.Scene == _ctx.Scenes.Persistent)
        {
            return;
        }

        // Leaves the old scene's root list first, because unloading destroys every object still in
        // that list.
        root.Scene?.RemoveRoot(root);
        _ctx.Scenes.Persistent.Add(root);
    }

    /// <summary>Finds an object by path in the active scene, then among the objects that survive loads.</summary>
    public GameObject? Find(string path) => _ctx.Scenes.Active.Find(path) ?? _ctx.Scenes.Persistent.Find(path);

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => _ctx.Scenes.Active.FindComponent<T>(includeInactive) ?? _ctx.Scenes.Persistent.FindComponent<T>(includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        _ctx.Scenes.Active.GetComponents(includeInactive, list);
        _ctx.Scenes.Persistent.GetComponents(includeInactive, list);
        return list;
    }

    internal void RunDestroys()
    {
        if (_delayed.Count > 0)
        {
            double now = _ctx.Clock.Time;
            for (int i = 0; i < _delayed.Count; i++)
            {
                if (_delayed[i].At <= now)
                {
                    if (!_endOfFrame.Contains(_delayed[i].Go))
                    {
                        _endOfFrame.Add(_delayed[i].Go);
                    }

                    _delayed.RemoveAt(i);
                    // Steps back because RemoveAt moved the next entry into this index.
                    i--;
                }
            }
        }

        // Count is read on each pass, so a component queued by another's OnDestroy is handled in
        // this same loop.
        for (int i = 0; i < _componentsToDestroy.Count; i++)
        {
            var c = _componentsToDestroy[i];
            // The object may have been destroyed since the request, and its components with it.
            if (c.IsAttached && !c.GameObject.IsDestroyed)
            {
                Lifecycle.DestroyComponentNow(c, c.GameObject.ActiveInHierarchy);
                c.GameObject.RemoveComponentRaw(c);
            }
        }

        _componentsToDestroy.Clear();
        // Objects queued during these teardowns are also destroyed in this loop, but components
        // queued now wait for the next call, as their list is already done.
        for (int i = 0; i < _endOfFrame.Count; i++)
        {
            Lifecycle.DestroyTree(_endOfFrame[i]);
        }

        _endOfFrame.Clear();
    }

    internal void ForgetScene(Scene scene)
    {
        // Waiting removals of persistent objects are kept, so their delay runs on across the load.
        _delayed.RemoveAll(d => d.Go.Scene == scene || d.Go.IsDestroyed);
        _endOfFrame.RemoveAll(g => g.IsDestroyed);
    }
}
