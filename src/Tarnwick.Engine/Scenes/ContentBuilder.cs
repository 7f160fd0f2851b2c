namespace Tarnwick.Engine.Content;

/// <summary>A field waiting to be set once every object of the build exists.</summary>
internal readonly record struct Assignment(object Target, FieldAssign Field, GameObject Anchor);

/// <summary>One build of a scene or a template: the objects made so far, the fields still to set, the problems.</summary>
internal sealed class BuildRun(ContentLibrary? library, Scene? scene, int capacity = 16)
{
    public ContentLibrary? Library { get; } = library;

    public Scene? Scene { get; } = scene;

    public List<string> Problems { get; } = new();

    public List<Assignment> Assignments { get; } = new(capacity);

    public void Error(in Where where, string message) => Problems.Add(where.Format(message));
}

/// <summary>
/// Turns compiled plans into objects: first every object and component (no life-cycle steps), then every
/// field in the order written, so references find objects made anywhere in the build.
/// </summary>
internal static class ContentBuilder
{
    public static GameObject BuildObject(ObjectPlan plan, Transform? parent, GameObject? anchor, BuildRun run)
    {
        if (plan.Prefab?.Root is { } root)
        {
            // The prefab's root is built as its own anchor; the instance's values go on top.
            var inst = BuildObject(root, parent, null, run);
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

            var children = plan.Children;
            for (int i = 0; i < children.Count; i++)
            {
                BuildObject(children[i], inst.Transform, anchor, run);
            }

            var overrideAnchor = plan.OverridesAnchorSelf ? inst : anchor ?? inst;
            var overrides = plan.Overrides;
            for (int i = 0; i < overrides.Count; i++)
            {
                var ov = overrides[i];
                var target = ov.Path.Length == 0 ? inst : inst.Transform.Find(ov.Path)?.GameObject;
                var component = target?.GetComponent(ov.ComponentType);
                if (component == null)
                {
                    // Checked when compiled; only reachable if a prefab changed under a kept plan.
                    run.Problems.Add($"{plan.Name}: override \"{ov.Path}\" finds no {ov.ComponentType.Name}");
                    continue;
                }

                var fields = ov.Fields;
                for (int f = 0; f < fields.Count; f++)
                {
                    run.Assignments.Add(new Assignment(component, fields[f], overrideAnchor));
                }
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
        var a = anchor ?? go;
        var components = plan.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var cp = components[i];
            var c = (Component)cp.Members.Create();
            go.AddComponentRaw(c);
            var fields = cp.Fields;
            for (int f = 0; f < fields.Count; f++)
            {
                run.Assignments.Add(new Assignment(c, fields[f], a));
            }
        }

        var kids = plan.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            BuildObject(kids[i], t, a, run);
        }

        return go;
    }

    /// <summary>Sets every recorded field in order.</summary>
    public static void SetFields(BuildRun run)
    {
        var list = run.Assignments;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            a.Field.Apply(a.Target, run, a.Anchor);
        }

        list.Clear();
    }

    public static Scene BuildScene(ScenePlan plan, ContentLibrary library)
    {
        var scene = new Scene(plan.Name);
        for (int i = 0; i < plan.Render.Count; i++)
        {
            plan.Render[i].Apply(scene.RenderSettings, plan.Render[i].Value);
        }

        var run = new BuildRun(library, scene, plan.ObjectCount * 4);
        var roots = plan.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            scene.Add(BuildObject(roots[i], null, null, run));
        }

        SetFields(run);
        if (run.Problems.Count > 0)
        {
            throw Fail($"Scene \"{plan.Name}\" cannot be built", run.Problems);
        }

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
