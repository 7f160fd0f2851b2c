namespace Tarnwick.Engine.Content;

/// <summary>
/// The content a template was built from (a prefab, or a root object of a scene), kept on the template so
/// a copy is built afresh from it the way a scene load builds its objects: each component gets the values
/// its content writes and nothing else, references inside the object lead to the copy's own objects.
/// </summary>
internal sealed class TemplateBlueprint(ObjectPlan root, ContentLibrary library, string? sceneName)
{
    public ObjectPlan Root { get; } = root;

    /// <summary>Builds a new object from the content and gives it the template's own name, tag, layer, pose and active flag.</summary>
    /// <exception cref="ContentException">The content no longer builds (a prefab it uses fails).</exception>
    public GameObject Build(GameObject template)
    {
        var go = ContentBuilder.BuildObject(Root, null);
        go.Tag = template.Tag;
        go.Layer = template.Layer;
        go.SetActiveRaw(template.ActiveSelf);
        var t = go.Transform;
        t.LocalPosition = template.Transform.LocalPosition;
        t.LocalRotation = template.Transform.LocalRotation;
        t.LocalScale = template.Transform.LocalScale;

        // A scene object's references are scene paths into itself, found in a scene of its own.
        var holder = sceneName == null ? null : new Scene(sceneName);
        holder?.Add(go);
        var run = new BuildRun(library, holder) { WarningsWanted = false, Template = template, Copy = go };
        ContentBuilder.SetFields(Root, go, null, run);
        ContentCheck.Run(run);
        if (holder != null)
        {
            holder.RemoveRoot(go);
            go.MoveToScene(null);
        }

        if (run.Problems.Count > 0)
        {
            throw ContentBuilder.Fail($"A copy of \"{template.Name}\" cannot be built", run.Problems);
        }

        return go;
    }
}
