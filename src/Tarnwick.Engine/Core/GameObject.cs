using System.Numerics;
using System.Text;

namespace Tarnwick.Engine;

/// <summary>An object of a scene: a name, a tag, a layer, an active flag, a transform and its components.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Changes = ChangeClock.ForNewObject();
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>For a template built from content: that content, which its copies are built from.</summary>
    internal Content.TemplateBlueprint? Blueprint { get; set; }

    /// <summary>The scene this object lives in; null for a template (prefab) that only gets copied.</summary>
    public Scene? Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            long epoch = Changes.HierarchyEpoch;
            if (_activeSeenAt != epoch)
            {
                _activeInHierarchy = _activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);
                _activeSeenAt = epoch;
            }

            return _activeInHierarchy;
        }
    }

    // Whether an object is active in the hierarchy is kept until any object's own switch or parent
    // changes in its context (the clock's epoch grows then), so the per-step checks need no walk up the parents.
    private long _activeSeenAt = -1;
    private bool _activeInHierarchy;

    /// <summary>An object's own switch or parent changed: every kept answer of <see cref="ActiveInHierarchy"/> is stale.</summary>
    internal void HierarchyChanged() => Changes.HierarchyChanged();

    /// <summary>The kept answer of <see cref="ActiveInHierarchy"/> is worked out again on the next ask (the object moved to another clock).</summary>
    internal void ForgetActiveInHierarchy() => _activeSeenAt = -1;

    /// <summary>The counters of this object's context (see <see cref="ChangeClock"/>).</summary>
    internal ChangeClock Changes { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the object takes part in the life cycle (it lives in a loaded scene).</summary>
    public bool IsLive => Scene != null && Scene.IsLive && !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The names from the scene root down to this object, joined by "/".</summary>
    public string Path
    {
        get
        {
            if (Transform.Parent == null)
            {
                return Name;
            }

            var sb = new StringBuilder(Name);
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                sb.Insert(0, '/').Insert(0, t.GameObject.Name);
            }

            return sb.ToString();
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        bool was = ActiveInHierarchy;
        _activeSelf = value;
        HierarchyChanged();
        OnHierarchyActiveChanged(was);
    }

    /// <summary>Sets the flag without running any step (used while building a scene or a template).</summary>
    internal void SetActiveRaw(bool value)
    {
        _activeSelf = value;
        HierarchyChanged();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        AddComponent(c);
        return c;
    }

    /// <summary>Attaches a component; on a live, active object it wakes at once and starts before its next frame.</summary>
    public void AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Stage != LifeStage.Created || component.IsAttached)
        {
            throw new ArgumentException("the component is already attached", nameof(component));
        }

        component.Attach(this);
        _components.Add(component);
        if (IsLive && ActiveInHierarchy)
        {
            Lifecycle.Activate(component);
        }
    }

    internal void AddComponentRaw(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponentRaw(Component component) => _components.Remove(component);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive)
            {
                return c;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first, in scene order.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(includeInactive, results);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Calls the public operation <paramref name="methodName"/> on every component of this object that has one.
    /// With <paramref name="requireReceiver"/> and no receiver, the miss is reported to the diagnostics log.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = true)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        bool received = false;
        var argType = argument?.GetType();
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsAlive)
            {
                continue;
            }

            var op = argType == null ? c.TypeInfo.FindOperation(methodName) : c.TypeInfo.FindOperation(methodName, argType) ?? c.TypeInfo.FindOperation(methodName, null);
            if (op == null)
            {
                continue;
            }

            received = true;
            Lifecycle.SafeInvoke(c, op, op.ParameterType == null ? null : argument, methodName);
        }

        if (!received && requireReceiver)
        {
            Diagnostics.Report($"SendMessage {methodName} has no receiver on {Path}");
        }
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene)
        {
            return;
        }

        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.GameObject.MoveToScene(scene);
        }
    }

    internal void SetSceneRaw(Scene? scene) => Scene = scene;

    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        if (!IsLive)
        {
            return;
        }

        bool now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        if (now)
        {
            Lifecycle.ActivateTree(this);
        }
        else
        {
            Lifecycle.DeactivateTree(this);
        }
    }

    public override string ToString() => Path;

    /// <summary>Places the object in world space (used when copying a template).</summary>
    internal void Place(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
    }
}
