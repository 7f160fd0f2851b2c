namespace Tarnwick.Engine.Content;

/// <summary>
/// A component that checks the values its content gave it beyond their types (enough entries in a list,
/// numbers in range). It is asked once its fields are all set — while the scene or template is built, before
/// anything wakes — and each problem it reports joins the build's problems with the file, line and object of
/// the field it names, so a broken file fails to load with one message and the content check lists it.
/// </summary>
public interface IContentChecked
{
    void CheckContent(ContentCheck check);
}

/// <summary>Where a content-checked component reports what is wrong with its values.</summary>
public sealed class ContentCheck
{
    private readonly BuildRun _run;
    private readonly List<(Component Component, Where At, List<FieldAssign> Fields)> _pending = new();
    private int _current = -1;

    internal ContentCheck(BuildRun run) => _run = run;

    /// <summary>
    /// False when nobody reads this build's warnings (a scene loading for play): a check that could only
    /// warn, and costs time, may skip itself then.
    /// </summary>
    public bool WarningsWanted => _run.WarningsWanted;

    /// <summary>
    /// Reports a problem with <paramref name="field"/> (or, when null, with the component as a whole, at its
    /// own line: its place in the world, say): a member name as written in the code, optionally
    /// followed by an index or a member path (<c>price[3]</c>, <c>mUpGradePoit[2].points</c>). The line is
    /// the one where the content sets that member, or the component's own line when it leaves it unset.
    /// </summary>
    public void Problem(string? field, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var (at, set) = Locate(field, "problem");
        _run.Error(at, set || field == null ? message : message + " (not set in the file)");
    }

    /// <summary>
    /// Reports a fault with <paramref name="field"/> (or, when null, with the component as a whole) that does
    /// not stop the build: the content still loads and plays, but the content check lists it with its file,
    /// line and object as it lists problems. For what is legal yet plays wrongly (a route a character cannot
    /// walk, say).
    /// </summary>
    public void Warning(string? field, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        _run.Warn(Locate(field, "warning").At, message);
    }

    /// <summary>
    /// Where the content sets <paramref name="field"/> of the component being checked (its member's line, with
    /// the index or path after it), or the component's own line when the file leaves it unset; Set tells which.
    /// </summary>
    private (Where At, bool Set) Locate(string? field, string kind)
    {
        if (_current < 0)
        {
            throw new InvalidOperationException($"a content {kind} can only be reported while a component is being checked");
        }

        var (component, at, fields) = _pending[_current];
        if (field != null)
        {
            int end = field.IndexOfAny(['[', '.']);
            string member = end < 0 ? field : field[..end];
            string rest = end < 0 ? string.Empty : field[end..];
            for (int i = fields.Count - 1; i >= 0; i--)
            {
                if (string.Equals(fields[i].Setter.Name, member, StringComparison.Ordinal))
                {
                    var w = fields[i].Where;
                    return (w with { Field = w.Field + rest }, true);
                }
            }
        }

        return (at with { Field = ContentCompiler.TypeName(component.GetType()) + (field == null ? string.Empty : "." + field) }, field == null);
    }

    /// <summary>Notes a component whose fields were just set from <paramref name="fields"/> (a prefab's own, then an instance's overrides).</summary>
    internal static void Note(BuildRun run, Component component, in Where at, List<FieldAssign> fields)
    {
        if (component is not IContentChecked)
        {
            return;
        }

        var check = run.Checks ??= new ContentCheck(run);
        for (int i = 0; i < check._pending.Count; i++)
        {
            if (ReferenceEquals(check._pending[i].Component, component))
            {
                var merged = new List<FieldAssign>(check._pending[i].Fields);
                merged.AddRange(fields);
                check._pending[i] = (component, check._pending[i].At, merged);
                return;
            }
        }

        check._pending.Add((component, at, fields));
    }

    /// <summary>Asks every noted component to check itself, in build order.</summary>
    internal static void Run(BuildRun run)
    {
        var check = run.Checks;
        if (check == null)
        {
            return;
        }

        for (int i = 0; i < check._pending.Count; i++)
        {
            check._current = i;
            var c = check._pending[i].Component;
            try
            {
                ((IContentChecked)c).CheckContent(check);
            }
            catch (Exception ex)
            {
                run.Error(check._pending[i].At, $"checking {c.GetType().Name} failed: {ex.Message}");
            }
        }

        check._current = -1;
        check._pending.Clear();
    }
}
