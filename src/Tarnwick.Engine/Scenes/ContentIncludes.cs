namespace Tarnwick.Engine.Content;

/// <summary>
/// Scene roots shared by several scenes: an entry <c>{ "include": "GameplayManagers", "overrides": { ... } }</c>
/// in a scene's object list stands for the root objects of Includes/GameplayManagers.include.json, compiled as
/// if the scene had them written in that place (their paths are scene paths), with the scene's own values for
/// some of their fields set in place of the shared ones.
/// </summary>
internal sealed partial class ContentCompiler
{
    private static readonly string[] IncludeKeys = ["include", "overrides"];

    private void CompileInclude(JsonNode node, List<ObjectPlan> roots)
    {
        var nameNode = node.Get("include")!;
        if (nameNode.Kind != JsonKind.String)
        {
            Error(nameNode.Line, string.Empty, "include", $"expected the name of an include, found {nameNode.KindName}");
            return;
        }

        foreach (var m in node.Members)
        {
            if (Array.IndexOf(IncludeKeys, m.Key) < 0)
            {
                Error(m.Line, string.Empty, "include", $"unknown key \"{m.Key}\" (an include entry has {string.Join(", ", IncludeKeys)})");
            }
        }

        var name = nameNode.Text!;
        var shared = _library?.ReadInclude(name, Problems);
        if (shared == null)
        {
            Error(nameNode.Line, string.Empty, "include", $"unknown include \"{name}\" (no Includes/{name}{ContentLibrary.IncludeSuffix})");
            return;
        }

        var included = CompileIncludedRoots(shared.Value.File, shared.Value.Json);
        if (node.Get("overrides") is { } overrides)
        {
            OverrideIncluded(name, overrides, included);
        }

        roots.AddRange(included);
    }

    /// <summary>Compiles the include's roots; what is wrong in them is reported at the include file's lines.</summary>
    private List<ObjectPlan> CompileIncludedRoots(string file, JsonNode json)
    {
        var roots = new List<ObjectPlan>();
        var sceneFile = _file;
        _file = file;
        try
        {
            if (json.Kind != JsonKind.Object)
            {
                Error(json.Line, string.Empty, string.Empty, $"an include file holds an object, found {json.KindName}");
                return roots;
            }

            foreach (var m in json.Members)
            {
                if (m.Key != "objects")
                {
                    Error(m.Line, string.Empty, string.Empty, $"unknown key \"{m.Key}\" (an include has objects)");
                    continue;
                }

                if (m.Value.Kind != JsonKind.Array)
                {
                    Error(m.Value.Line, string.Empty, "objects", $"expected an array of objects, found {m.Value.KindName}");
                    continue;
                }

                foreach (var item in m.Value.Items)
                {
                    if (item.Kind == JsonKind.Object && item.Get("include") is { } inner)
                    {
                        Error(inner.Line, string.Empty, "include", "an include cannot include another; a scene lists each of its includes");
                        continue;
                    }

                    if (CompileObject(item, string.Empty, null) is { } obj)
                    {
                        roots.Add(obj);
                    }
                }
            }

            return roots;
        }
        finally
        {
            _file = sceneFile;
        }
    }

    /// <summary>
    /// Sets the scene's values on the included objects: keyed by scene path, then component type, then field.
    /// A field the include sets is set in its place (in the include's order); one it leaves out is set after
    /// its own. A path into a prefab instance becomes one of that instance's overrides.
    /// </summary>
    private void OverrideIncluded(string include, JsonNode node, List<ObjectPlan> included)
    {
        if (node.Kind != JsonKind.Object)
        {
            Error(node.Line, string.Empty, "overrides", $"expected an object keyed by paths, found {node.KindName}");
            return;
        }

        foreach (var target in node.Members)
        {
            var (plan, instance, inside) = FindIncluded(included, target.Key);
            if (plan == null)
            {
                Error(target.Line, string.Empty, "overrides", $"include {include} has no object at \"{target.Key}\"");
                continue;
            }

            if (target.Value.Kind != JsonKind.Object)
            {
                Error(target.Value.Line, target.Key, "overrides", $"expected an object keyed by component types, found {target.Value.KindName}");
                continue;
            }

            foreach (var comp in target.Value.Members)
            {
                if (!ComponentTypes.TryFind(comp.Key, out var type))
                {
                    Error(comp.Line, target.Key, comp.Key, $"unknown component type \"{comp.Key}\"");
                    continue;
                }

                if (!plan.HasComponent(type))
                {
                    Error(comp.Line, target.Key, comp.Key, $"{plan.Name} has no {comp.Key} to override");
                    continue;
                }

                var fields = new List<FieldAssign>();
                FillFields(ContentMembers.Of(type), comp.Value, target.Key, comp.Key, instance, fields, false);
                if (instance != null)
                {
                    SetInto(InstanceOverride(instance, inside, type), fields);
                }
                else
                {
                    SetInto(plan.Components.Find(c => type.IsAssignableFrom(c.Type))!.Fields, fields);
                }
            }
        }
    }

    /// <summary>
    /// The included object at a scene path, and, when the path reaches into (or is) a prefab instance, that
    /// instance and the path inside it (whose objects are the prefab's, shared by every copy, so they are
    /// overridden through the instance).
    /// </summary>
    private static (ObjectPlan? Plan, ObjectPlan? Instance, string Inside) FindIncluded(List<ObjectPlan> roots, string path)
    {
        var parts = path.Split('/');
        var current = roots.Find(r => r.Name == parts[0]);
        for (int i = 1; current != null && i <= parts.Length; i++)
        {
            if (current.Prefab != null)
            {
                var inside = string.Join('/', parts, i, parts.Length - i);
                return (current.FindPath(inside), current, inside);
            }

            if (i == parts.Length)
            {
                break;
            }

            current = current.Children.Find(c => c.Name == parts[i]);
        }

        return (current, null, string.Empty);
    }

    private static List<FieldAssign> InstanceOverride(ObjectPlan instance, string inside, Type type)
    {
        var kept = instance.Overrides.Find(o => o.Path == inside && o.ComponentType == type);
        if (kept == null)
        {
            kept = new OverridePlan(inside, type);
            instance.Overrides.Add(kept);
        }

        return kept.Fields;
    }

    private static void SetInto(List<FieldAssign> fields, List<FieldAssign> values)
    {
        foreach (var value in values)
        {
            int at = fields.FindIndex(f => f.Setter == value.Setter);
            if (at >= 0)
            {
                fields[at] = value;
            }
            else
            {
                fields.Add(value);
            }
        }
    }
}
