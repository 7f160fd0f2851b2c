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
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file}: the file cannot be read: {ex.Message}", ex);
        }

        return Parse<T>(data, file);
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
