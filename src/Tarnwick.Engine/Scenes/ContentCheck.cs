namespace Tarnwick.Engine.Content;

/// <summary>
/// A component whose values must agree with each other or with the rest of the scene (a list of the right
/// length, a reference to an object of the right shape). Once its scene (or prefab) is built and every
/// field is set, the loader asks it to check itself; what it reports is listed with the other content
/// problems, naming the file, the line, the object and the field, and the scene does not load.
/// </summary>
public interface IContentChecked
{
    void CheckContent(ContentCheck check);
}

/// <summary>Where a component's content problems go: each one is placed at the line its field was written on.</summary>
public sealed class ContentCheck
{
    private readonly ComponentPlan _plan;
    private readonly List<string> _problems;

    internal ContentCheck(ComponentPlan plan, List<string> problems)
    {
        _plan = plan;
        _problems = problems;
    }

    /// <summary>Problems reported so far by this check.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Reports a problem with <paramref name="field"/> (the member's name, "levelsButtons"): at the line it was
    /// written on, or at the component's own line when the content left it out.
    /// </summary>
    public void Problem(string field, string message)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(message);
        var where = _plan.Where;
        string label = where.Field + "." + field;
        foreach (var f in _plan.Fields)
        {
            if (string.Equals(f.Setter.Name, field, StringComparison.Ordinal))
            {
                where = f.Where;
                label = f.Where.Field;
                break;
            }
        }

        _problems.Add((where with { Field = label }).Format(message));
        Count++;
    }
}
