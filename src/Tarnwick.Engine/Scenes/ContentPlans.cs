using System.Numerics;

namespace Tarnwick.Engine.Content;

/// <summary>Where a value was written: file, line, object path and field, for problem reports.</summary>
internal readonly record struct Where(string File, int Line, string ObjectPath, string Field)
{
    public string Format(string message)
    {
        var at = ObjectPath.Length == 0 ? string.Empty : ObjectPath + ": ";
        var field = Field.Length == 0 ? string.Empty : Field + ": ";
        return $"{File}:{Line}: {at}{field}{message}";
    }
}

/// <summary>A value as compiled from content: produced afresh (lists, objects, references) on every build.</summary>
internal abstract class ValuePlan
{
    /// <summary>Makes the value; on a problem it reports to the run and gives null.</summary>
    public abstract object? Produce(BuildRun run, GameObject anchor);
}

internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);
    public static readonly ConstantPlan True = new(true);
    public static readonly ConstantPlan False = new(false);

    public object? Value { get; } = value;

    public override object? Produce(BuildRun run, GameObject anchor) => Value;
}

internal enum RefKind : byte
{
    GameObject,
    Transform,
    Component,
}

/// <summary>A reference to an object of the scene (path from the scene root) or of the prefab being built ("./path").</summary>
internal sealed class RefPlan(string written, string path, bool relative, RefKind kind, Type type, Where where) : ValuePlan
{
    private readonly string _first = relative || path.IndexOf('/', StringComparison.Ordinal) < 0 ? path : path[..path.IndexOf('/', StringComparison.Ordinal)];
    private readonly string? _rest = relative || path.IndexOf('/', StringComparison.Ordinal) < 0 ? null : path[(path.IndexOf('/', StringComparison.Ordinal) + 1)..];

    public string Written { get; } = written;

    public string Path { get; } = path;

    public bool Relative { get; } = relative;

    public RefKind Kind { get; } = kind;

    public Type Type { get; } = type;

    public Where Where { get; } = where;

    public override object? Produce(BuildRun run, GameObject anchor)
    {
        GameObject? go = Relative
            ? (Path.Length == 0 ? anchor : anchor.Transform.Find(Path)?.GameObject)
            : FindInScene(run.Scene);
        if (go == null)
        {
            run.Error(Where, $"no object at \"{Written}\"");
            return null;
        }

        return Pick(go, Kind, Type, Written, Where, run);
    }

    /// <summary>As Scene.Find: the first root of that name under which the rest of the path exists.</summary>
    private GameObject? FindInScene(Scene? scene)
    {
        if (scene == null)
        {
            return null;
        }

        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.Name != _first)
            {
                continue;
            }

            if (_rest == null)
            {
                return root;
            }

            var found = root.Transform.Find(_rest);
            if (found != null)
            {
                return found.GameObject;
            }
        }

        return null;
    }

    public static object? Pick(GameObject go, RefKind kind, Type type, string written, Where where, BuildRun run)
    {
        switch (kind)
        {
            case RefKind.GameObject:
                return go;
            case RefKind.Transform:
                return go.Transform;
            default:
                var c = go.GetComponent(type);
                if (c == null)
                {
                    run.Error(where, $"{written} has no {type.Name}");
                }

                return c;
        }
    }
}

/// <summary>A prefab template (the object to copy), or its transform or one of its root's components.</summary>
internal sealed class PrefabRefPlan(string name, RefKind kind, Type type, Where where) : ValuePlan
{
    public override object? Produce(BuildRun run, GameObject anchor)
    {
        var template = run.Library?.TemplateFor(name, run.Problems);
        if (template != null && ReferenceEquals(template, run.Template))
        {
            template = run.Copy; // a copy of a template that holds itself holds the copy
        }

        return template == null ? null : RefPlan.Pick(template, kind, type, "prefab " + name, where, run);
    }
}

/// <summary>An asset by key from the engine's asset registry, looked up by the field's type.</summary>
internal sealed class AssetPlan(Type type, string key, Where where) : ValuePlan
{
    public override object? Produce(BuildRun run, GameObject anchor)
    {
        if (!EngineContext.HasCurrent)
        {
            run.Error(where, $"no engine is running to find the {ContentCompiler.TypeName(type)} asset \"{key}\" in");
            return null;
        }

        var asset = EngineContext.Current.Assets.Find(type, key);
        if (asset == null)
        {
            run.Error(where, $"unknown asset \"{key}\" of type {ContentCompiler.TypeName(type)}");
        }

        return asset;
    }
}

/// <summary>A T[] or List&lt;T&gt; made fresh on every build.</summary>
internal abstract class ListPlan(ValuePlan[] items) : ValuePlan
{
    protected ValuePlan[] Items { get; } = items;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<bool, ValuePlan[], ListPlan>> Makers = new();

    public static ListPlan Create(Type elementType, bool isArray, ValuePlan[] items) =>
        Makers.GetOrAdd(elementType, static t =>
            typeof(ListPlan).GetMethod(nameof(Make), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                .MakeGenericMethod(t).CreateDelegate<Func<bool, ValuePlan[], ListPlan>>())(isArray, items);

    private static ListPlan Make<T>(bool isArray, ValuePlan[] items) => new ListPlan<T>(isArray, items);
}

internal sealed class ListPlan<T>(bool isArray, ValuePlan[] items) : ListPlan(items)
{
    public override object? Produce(BuildRun run, GameObject anchor)
    {
        var items = Items;
        if (isArray)
        {
            var array = new T[items.Length];
            for (int i = 0; i < items.Length; i++)
            {
                array[i] = (T)items[i].Produce(run, anchor)!;
            }

            return array;
        }

        var list = new List<T>(items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            list.Add((T)items[i].Produce(run, anchor)!);
        }

        return list;
    }
}

/// <summary>A plain class or struct filled field by field.</summary>
internal sealed class ObjectValuePlan(ContentMembers members, List<FieldAssign> fields) : ValuePlan
{
    public override object? Produce(BuildRun run, GameObject anchor)
    {
        var obj = members.Create();
        for (int i = 0; i < fields.Count; i++)
        {
            fields[i].Apply(obj, run, anchor);
        }

        return obj;
    }
}

/// <summary>One field set from content.</summary>
internal sealed class FieldAssign(MemberSetter setter, ValuePlan value, Where where)
{
    public MemberSetter Setter { get; } = setter;

    public ValuePlan Value { get; } = value;

    public Where Where { get; } = where;

    public void Apply(object target, BuildRun run, GameObject anchor)
    {
        int before = run.Problems.Count;
        var v = Value.Produce(run, anchor);
        if (run.Problems.Count != before)
        {
            return;
        }

        try
        {
            Setter.Set(target, v);
        }
        catch (Exception ex)
        {
            var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
            run.Error(Where, $"setting {Setter.Name} failed: {inner.Message}");
        }
    }
}

internal sealed class ComponentPlan(ContentMembers members)
{
    public ContentMembers Members { get; } = members;

    public Type Type => Members.Type;

    public List<FieldAssign> Fields { get; } = new();

    /// <summary>Where the component is written (its type's line), for problems with fields it leaves unset.</summary>
    public Where At { get; init; }
}

internal sealed class OverridePlan(string path, Type componentType)
{
    public string Path { get; } = path;

    public Type ComponentType { get; } = componentType;

    public List<FieldAssign> Fields { get; } = new();
}

/// <summary>An object as written in a scene or prefab file, or a prefab instance with its overrides.</summary>
internal sealed class ObjectPlan
{
    public string Name { get; set; } = "GameObject";

    public string Tag { get; set; } = GameObject.Untagged;

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    public bool HasTag { get; set; }

    public bool HasLayer { get; set; }

    public bool HasActive { get; set; }

    public bool HasPosition { get; set; }

    public bool HasRotation { get; set; }

    public bool HasScale { get; set; }

    public List<ComponentPlan> Components { get; } = new();

    public List<ObjectPlan> Children { get; } = new();

    /// <summary>Set for a prefab instance: the prefab whose root this object copies.</summary>
    public PrefabPlan? Prefab { get; set; }

    public List<OverridePlan> Overrides { get; } = new();

    /// <summary>True in a scene: "./" paths in the overrides start at the instance itself.</summary>
    public bool OverridesAnchorSelf { get; set; }

    /// <summary>First child called <paramref name="name"/>, a prefab instance's own children first (the built order).</summary>
    public ObjectPlan? FindChild(string name)
    {
        if (Prefab?.Root is { } root)
        {
            var inner = root.FindChild(name);
            if (inner != null)
            {
                return inner;
            }
        }

        foreach (var c in Children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    public ObjectPlan? FindPath(string path)
    {
        if (path.Length == 0)
        {
            return this;
        }

        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current == null)
            {
                return null;
            }
        }

        return current;
    }

    public bool HasComponent(Type type)
    {
        if (Prefab?.Root is { } root && root.HasComponent(type))
        {
            return true;
        }

        foreach (var c in Components)
        {
            if (type.IsAssignableFrom(c.Type))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How many children the built object has: a prefab root's, then the instance's own.</summary>
    public int BuiltChildCount => (Prefab?.Root?.BuiltChildCount ?? 0) + Children.Count;

    public int CountObjects()
    {
        int n = 1 + (Prefab?.Root?.CountObjects() - 1 ?? 0);
        foreach (var c in Children)
        {
            n += c.CountObjects();
        }

        return n;
    }
}

internal sealed class PrefabPlan(string name, string file)
{
    public string Name { get; } = name;

    public string File { get; } = file;

    public ObjectPlan? Root { get; set; }

    public List<string> Problems { get; } = new();
}

internal readonly record struct RenderAssign(Action<RenderSettings, object> Apply, object Value);

internal sealed class ScenePlan(string name, string file)
{
    public string Name { get; } = name;

    public string File { get; } = file;

    public List<RenderAssign> Render { get; } = new();

    public List<ObjectPlan> Roots { get; } = new();

    public List<string> Problems { get; } = new();

    public int ObjectCount { get; set; }
}
