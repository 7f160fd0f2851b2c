namespace Tarnwick.Engine.Content;

/// <summary>One build of a scene or a template: where scene paths resolve, and the problems found.</summary>
internal sealed class BuildRun(ContentLibrary? library, Scene? scene)
{
    public ContentLibrary? Library { get; } = library;

    public Scene? Scene { get; } = scene;

    public List<string> Problems { get; } = new();

    /// <summary>Faults that do not stop the build (the content loads and plays) but that the content check lists.</summary>
    public List<string> Warnings { get; } = new();

    /// <summary>
    /// True when whoever asked for the build reads its warnings (the content check does, a scene load does
    /// not): checks that can only warn may skip their work otherwise.
    /// </summary>
    public bool WarningsWanted { get; init; } = true;

    /// <summary>Adds a warning on one line, listed once.</summary>
    public void Warn(in Where where, string message)
    {
        var line = where.Format(message.ReplaceLineEndings(" "));
        if (!Warnings.Contains(line))
        {
            Warnings.Add(line);
        }
    }

    /// <summary>Adds a problem on one line; the same problem met again (a prefab placed many times) is listed once.</summary>
    public void Error(in Where where, string message) => Add(where.Format(message.ReplaceLineEndings(" ")));

    public void Add(string problem)
    {
        if (!Problems.Contains(problem))
        {
            Problems.Add(problem);
        }
    }

    /// <summary>Components that check their own values once the build has set them (null while there are none).</summary>
    public ContentCheck? Checks { get; set; }

    /// <summary>While a copy of a template is built: the template, whose own references (a spawner of its kind) lead to <see cref="Copy"/>.</summary>
    public GameObject? Template { get; init; }

    public GameObject? Copy { get; init; }
}

/// <summary>
/// Turns compiled plans into objects in two walks: the first makes every object and component (no
/// life-cycle steps), the second sets the fields in the order written, so references find objects made
/// anywhere in the build and an override set after the prefab's own value wins.
/// </summary>
internal static class ContentBuilder
{
    public static GameObject BuildObject(ObjectPlan plan, Transform? parent)
    {
        if (plan.Prefab?.Root is { } root)
        {
            // The prefab's root is built as it is; the instance's values go on top.
            var inst = BuildObject(root, parent);
            inst.Name = plan.Name;
            if (plan.HasTag)
            {
                inst.Tag = plan.Tag;
            }

            if (plan.HasLayer)
            {
                inst.Layer = plan.Layer;
            }

            if (plan.HasActive)
            {
                inst.SetActiveRaw(plan.Active);
            }

            if (plan.HasPosition)
            {
                inst.Transform.LocalPosition = plan.Position;
            }

            if (plan.HasRotation)
            {
                inst.Transform.LocalRotation = plan.Rotation;
            }

            if (plan.HasScale)
            {
                inst.Transform.LocalScale = plan.Scale;
            }

            var extra = plan.Children;
            for (int i = 0; i < extra.Count; i++)
            {
                BuildObject(extra[i], inst.Transform);
            }

            return inst;
        }

        var go = new GameObject(plan.Name) { Tag = plan.Tag, Layer = plan.Layer };
        go.SetActiveRaw(plan.Active);
        var t = go.Transform;
        t.LocalPosition = plan.Position;
        t.LocalRotation = plan.Rotation;
        t.LocalScale = plan.Scale;
        parent?.AddChildRaw(t);
        var components = plan.Components;
        for (int i = 0; i < components.Count; i++)
        {
            go.AddComponentRaw((Component)components[i].Members.Create());
        }

        var kids = plan.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            BuildObject(kids[i], t);
        }

        return go;
    }

    /// <summary>
    /// Sets the fields of an object built from <paramref name="plan"/>, walking plan and objects side by side.
    /// <paramref name="anchor"/> is where "./" paths start (null: this object, the root of a prefab).
    /// </summary>
    public static void SetFields(ObjectPlan plan, GameObject go, GameObject? anchor, BuildRun run)
    {
        if (plan.Prefab?.Root is { } root)
        {
            SetFields(root, go, null, run);
            int offset = root.BuiltChildCount;
            var extra = plan.Children;
            for (int i = 0; i < extra.Count; i++)
            {
                SetFields(extra[i], go.Transform.GetChild(offset + i).GameObject, anchor, run);
            }

            var overrideAnchor = plan.OverridesAnchorSelf ? go : anchor ?? go;
            var overrides = plan.Overrides;
            for (int i = 0; i < overrides.Count; i++)
            {
                var ov = overrides[i];
                var target = ov.Path.Length == 0 ? go : go.Transform.Find(ov.Path)?.GameObject;
                var component = target?.GetComponent(ov.ComponentType);
                if (component == null)
                {
                    // Checked when compiled; a setter that moved objects around could still cause it.
                    run.Add($"{go.Path}: the override of \"{ov.Path}\" finds no {ov.ComponentType.Name}");
                    continue;
                }

                Apply(ov.Fields, component, overrideAnchor, run);
                ContentCheck.Note(run, component, ov.Fields.Count > 0 ? ov.Fields[0].Where : new Where(string.Empty, 0, go.Path, ov.ComponentType.Name), ov.Fields);
            }

            return;
        }

        var a = anchor ?? go;
        var components = plan.Components;
        var built = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Apply(components[i].Fields, built[i], a, run);
            ContentCheck.Note(run, built[i], components[i].At, components[i].Fields);
        }

        var kids = plan.Children;
        var t = go.Transform;
        for (int i = 0; i < kids.Count; i++)
        {
            SetFields(kids[i], t.GetChild(i).GameObject, a, run);
        }
    }

    private static void Apply(List<FieldAssign> fields, object target, GameObject anchor, BuildRun run)
    {
        for (int i = 0; i < fields.Count; i++)
        {
            fields[i].Apply(target, run, anchor);
        }
    }

    /// <summary>Builds a scene; its warnings (faults that do not stop the build) join <paramref name="warnings"/> when given.</summary>
    public static Scene BuildScene(ScenePlan plan, ContentLibrary library, List<string>? warnings = null)
    {
        var scene = new Scene(plan.Name);
        for (int i = 0; i < plan.Render.Count; i++)
        {
            plan.Render[i].Apply(scene.RenderSettings, plan.Render[i].Value);
        }

        var run = new BuildRun(library, scene) { WarningsWanted = warnings != null };
        var roots = plan.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            scene.Add(BuildObject(roots[i], null));
        }

        for (int i = 0; i < roots.Count; i++)
        {
            SetFields(roots[i], scene.Roots[i], null, run);
        }

        ContentCheck.Run(run);
        if (run.Problems.Count > 0)
        {
            throw Fail($"Scene \"{plan.Name}\" cannot be built", run.Problems);
        }

        warnings?.AddRange(run.Warnings);
        return scene;
    }

    public static ContentException Fail(string what, List<string> problems)
    {
        var sb = new System.Text.StringBuilder(what.Length + (problems.Count * 80));
        sb.Append(what).Append(": ").Append(problems.Count).Append(problems.Count == 1 ? " problem" : " problems");
        foreach (var p in problems)
        {
            sb.Append('\n').Append(p);
        }

        return new ContentException(sb.ToString());
    }
}
