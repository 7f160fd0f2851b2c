namespace Tarnwick.Engine.Content;

/// <summary>
/// Configuration files in the content JSON form (comments and trailing commas allowed): a plain class
/// filled field by field with the same value rules as scenes, and the same problem reports.
/// </summary>
public static class ContentJson
{
    /// <summary>Reads <paramref name="path"/> into a new <typeparamref name="T"/>.</summary>
    /// <exception cref="ContentException">The file is missing, malformed, or has values that do not fit; the message lists every problem.</exception>
    public static T Read<T>(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var file = Path.GetFileName(path);
        byte[] data = ContentFile.TryRead(path, out string? problem) ?? throw new ContentException($"{file}: {problem}");
        return Parse<T>(data, file);
    }

    /// <summary>
    /// The line of the file at <paramref name="path"/> on which <paramref name="member"/> is set (a member
    /// path as the problem reports spell it: <c>gameStorePage</c>, <c>crossPromotion[1].storePage</c>); null
    /// when the file cannot be read or does not set it.
    /// </summary>
    public static int? LineOf(string path, string member)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(member);
        if (ContentFile.TryRead(path, out _) is not { } data
            || ContentJsonParser.Parse(data, Path.GetFileName(path), new List<string>()) is not { } node)
        {
            return null;
        }

        int? line = null;
        foreach (var part in member.Split('.'))
        {
            int bracket = part.IndexOf('[', StringComparison.Ordinal);
            string key = bracket < 0 ? part : part[..bracket];
            JsonMember? found = null;
            foreach (var m in node.Members)
            {
                if (m.Key == key)
                {
                    found = m;
                }
            }

            if (found is not { } hit)
            {
                return null;
            }

            line = hit.Line;
            node = hit.Value;
            if (bracket >= 0)
            {
                if (!int.TryParse(part.AsSpan(bracket + 1, part.Length - bracket - 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)
                    || index >= node.Items.Count)
                {
                    return null;
                }

                node = node.Items[index];
                line = node.Line;
            }
        }

        return line;
    }

    /// <summary>Reads JSON text into a new <typeparamref name="T"/>; <paramref name="fileName"/> names it in problem reports.</summary>
    public static T Parse<T>(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(fileName);
        return Parse<T>(System.Text.Encoding.UTF8.GetBytes(json), fileName);
    }

    private static T Parse<T>(byte[] data, string file)
    {
        var problems = new List<string>();
        var root = ContentJsonParser.Parse(data, file, problems);
        if (root != null)
        {
            var plan = new ContentCompiler(null, file, false, problems).CompileValue(typeof(T), root, string.Empty, string.Empty, null);
            if (plan != null && problems.Count == 0)
            {
                var run = new BuildRun(null, null);
                var value = plan.Produce(run, null!);
                if (run.Problems.Count == 0)
                {
                    return (T)value!;
                }

                problems.AddRange(run.Problems);
            }
        }

        throw ContentBuilder.Fail($"{file} cannot be read", problems);
    }
}
