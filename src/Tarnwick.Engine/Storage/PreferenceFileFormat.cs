using System.Text.Json;

namespace Tarnwick.Engine.Storage;

/// <summary>
/// The progress file's layout: <c>{"version":1,"ints":{"level":3},"floats":{"PlayerFillRate":0.25}}</c>.
/// Keys are written in ordinal order so the file reads the same for the same values.
/// </summary>
internal static class PreferenceFileFormat
{
    /// <summary>
    /// TryParse accepts this number alone. Raising it makes files already on disk fail to parse,
    /// and the store then treats them as damaged and sets them aside.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// Walks the sorted keys twice, once per section; a value is either float or int, so each key
    /// lands in exactly one. Floats must be finite, which SetFloat ensures, because WriteNumber
    /// throws on NaN and infinity.
    /// </summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, PrefValue> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream(64 + (keys.Count * 24));
        // The writer buffers its output and passes it on when disposed, so this block has to close
        // before the final newline is added and the buffer copied.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("ints");
            foreach (var k in keys)
            {
                var v = values[k];
                if (!v.IsFloat)
                {
                    w.WriteNumber(k, v.Int);
                }
            }

            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var k in keys)
            {
                var v = values[k];
                if (v.IsFloat)
                {
                    // Written as the shortest text that reads back as the same float.
                    w.WriteNumber(k, v.Float);
                }
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads a file's bytes; on failure <paramref name="problem"/> says what is wrong (and where) and nothing is returned.</summary>
    public static Dictionary<string, PrefValue>? TryParse(byte[] bytes, out string? problem) => TryParse(bytes, out problem, unstorable: null);

    /// <summary>
    /// As above; with <paramref name="unstorable"/>, a number that cannot be held (a whole number beyond the int
    /// range, a fraction among the ints, a float beyond the float range) costs only its own key: it is left out
    /// of the values and listed there, and the rest of the file is read.
    /// </summary>
    public static Dictionary<string, PrefValue>? TryParse(byte[] bytes, out string? problem, List<UnstorableValue>? unstorable)
    {
        // Some editors put a byte-order mark at the start; it is not part of the JSON.
        ReadOnlyMemory<byte> text = JsonText.WithoutBom(bytes);
        if (JsonText.Problem(bytes) is { } notText)
        {
            problem = notText;
            return null;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException ex)
        {
            string where = ex.LineNumber is { } line ? $"line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: " : string.Empty;
            problem = $"it is not valid JSON ({where}{FirstSentence(ex.Message)})";
            return null;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"it holds {Describe(root.ValueKind)} where an object with \"version\", \"ints\" and \"floats\" belongs";
                return null;
            }

            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            {
                problem = "it has no \"version\" number";
                return null;
            }

            if (!version.TryGetInt32(out int ver) || ver != Version)
            {
                problem = $"its version is {version.GetRawText()}; this game reads version {Version}";
                return null;
            }

            var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            foreach (var prop in root.EnumerateObject())
            {
                if (KeyText(prop) is not { } name)
                {
                    problem = "it has an entry whose name is not valid text (half of a surrogate pair)";
                    return null;
                }

                switch (name)
                {
                    case "version":
                        break;
                    case "ints":
                    case "floats":
                        if (!ReadSection(prop, values, unstorable, out problem))
                        {
                            return null;
                        }

                        break;
                    default:
                        problem = $"it has an unknown entry \"{name}\"";
                        return null;
                }
            }

            problem = null;
            return values;
        }
    }

    /// <summary>A key's text, or null when it holds half of a surrogate pair ("\ud800") and so is no text at all.</summary>
    private static string? KeyText(JsonProperty entry) => JsonText.NameOf(entry);

    private static bool ReadSection(JsonProperty section, Dictionary<string, PrefValue> values, List<UnstorableValue>? unstorable, out string? problem)
    {
        bool floats = section.Name == "floats";
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            problem = $"\"{section.Name}\" holds {Describe(section.Value.ValueKind)} where an object of keys and values belongs";
            return false;
        }

        foreach (var entry in section.Value.EnumerateObject())
        {
            if (KeyText(entry) is not { } key)
            {
                problem = $"a key in \"{section.Name}\" is not valid text (half of a surrogate pair)";
                return false;
            }

            var e = entry.Value;
            if (e.ValueKind != JsonValueKind.Number)
            {
                problem = $"\"{section.Name}\".\"{key}\" holds {Describe(e.ValueKind)} where a number belongs";
                return false;
            }

            PrefValue value;
            if (floats)
            {
                if (!e.TryGetSingle(out float f) || !float.IsFinite(f))
                {
                    if (unstorable != null)
                    {
                        unstorable.Add(new UnstorableValue(key, IsFloat: true, e.GetRawText()));
                        continue;
                    }

                    problem = $"\"floats\".\"{key}\" holds {e.GetRawText()}, which is not a float";
                    return false;
                }

                value = PrefValue.Of(f);
            }
            else
            {
                if (!e.TryGetInt32(out int i))
                {
                    if (unstorable != null)
                    {
                        unstorable.Add(new UnstorableValue(key, IsFloat: false, e.GetRawText()));
                        continue;
                    }

                    problem = $"\"ints\".\"{key}\" holds {e.GetRawText()}, which is not a whole number in the int range";
                    return false;
                }

                value = PrefValue.Of(i);
            }

            if (!values.TryAdd(key, value))
            {
                problem = $"the key \"{key}\" appears twice";
                return false;
            }
        }

        problem = null;
        return true;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Cuts the position the parser appends to its message, as TryParse already gives it counted
    /// from one, and drops the closing full stop because the store puts the problem inside
    /// sentences of its own.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}

/// <summary>A saved number that no int (or float) can hold, as the file spells it: left out when the file is read.</summary>
/// <param name="Key">Its key.</param>
/// <param name="IsFloat">True when it stood among the floats.</param>
/// <param name="Text">The number as written in the file.</param>
public readonly record struct UnstorableValue(string Key, bool IsFloat, string Text);
