/*
 * Turns the bytes of a content file into a tree of JsonNode objects that know their line, so a
 * problem can be reported with its place. Parse prepares the bytes, then ReadValue walks the
 * tokens recursively with one reader and one LineCounter, both passed by ref because they only
 * move forward. Malformed input adds to the caller's problem list and gives null. A repeated key
 * is reported without stopping, so a tree can come back along with problems and callers have to
 * look at both.
 */
using System.Text;
using System.Text.Json;

namespace Tarnwick.Engine.Content;

internal enum JsonKind : byte
{
    Null,
    True,
    False,
    Number,
    String,
    Array,
    Object,
}

/// <summary>One member of a JSON object, with the line its key is on.</summary>
internal readonly record struct JsonMember(string Key, int Line, JsonNode Value);

/// <summary>
/// A parsed JSON value that remembers its line. Content files are parsed into these once and kept;
/// every build reads the kept tree.
/// </summary>
internal sealed class JsonNode
{
    /// <summary>
    /// Shared by the nodes that have no items or members of their own, so they can be looped over
    /// without a null check. Nothing may add to these two lists, or the entry would show up in
    /// unrelated nodes.
    /// </summary>
    private static readonly List<JsonNode> NoItems = new();
    private static readonly List<JsonMember> NoMembers = new();

    public JsonKind Kind { get; init; }

    public int Line { get; init; }

    public string? Text { get; init; }

    /// <summary>
    /// For an integer this is Integer converted to double, so beyond 2^53 only Integer is exact.
    /// When IsInteger is false, Integer is 0.
    /// </summary>
    public double Number { get; init; }

    public bool IsInteger { get; init; }

    public long Integer { get; init; }

    public List<JsonNode> Items { get; init; } = NoItems;

    public List<JsonMember> Members { get; init; } = NoMembers;

    public string KindName => Kind switch
    {
        JsonKind.Null => "null",
        JsonKind.True or JsonKind.False => "a true/false value",
        JsonKind.Number => "a number",
        JsonKind.String => "a string",
        JsonKind.Array => "an array",
        _ => "an object",
    };

    /// <summary>
    /// Scans in file order, so the first of two equal keys wins. A key set to JSON null gives a
    /// node of kind Null; a null result means the key is absent.
    /// </summary>
    public JsonNode? Get(string key)
    {
        var members = Members;
        for (int i = 0; i < members.Count; i++)
        {
            if (members[i].Key == key)
            {
                return members[i].Value;
            }
        }

        return null;
    }

    public bool Has(string key) => Get(key) != null;
}

/// <summary>Reads content JSON (comments and trailing commas allowed) into <see cref="JsonNode"/> trees with line numbers.</summary>
internal static class ContentJsonParser
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>Parses a file's bytes; a malformed file adds one problem (with the parser's line and column) and gives null.</summary>
    public static JsonNode? Parse(ReadOnlySpan<byte> data, string fileName, List<string> problems)
    {
        // The reader rejects a byte order mark, so it is cut off first; columns then count from
        // the byte after it.
        if (data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF)
        {
            data = data[3..];
        }

        if (Utf8Check.FindInvalid(data) is { } bad)
        {
            problems.Add($"{fileName}:{bad.Line}: the file is not valid UTF-8 text (column {bad.Column})");
            return null;
        }

        var lines = new LineCounter();
        var reader = new Utf8JsonReader(data, isFinalBlock: true, state: new JsonReaderState(Options));
        try
        {
            if (!reader.Read())
            {
                problems.Add($"{fileName}:1: malformed JSON: the file is empty");
                return null;
            }

            // ReadValue stops on the last token of the root value, so the Read after it examines
            // the rest of the data.
            var root = ReadValue(ref reader, data, ref lines, fileName, problems);
            if (reader.Read())
            {
                int line = lines.LineOf(data, reader.TokenStartIndex);
                problems.Add($"{fileName}:{line}: malformed JSON: more content after the end of the document");
                return null;
            }

            return root;
        }
        catch (JsonException ex)
        {
            long line = (ex.LineNumber ?? 0) + 1;
            long column = (ex.BytePositionInLine ?? 0) + 1;
            var reason = ex.Message;
            // The message carries its own zero-based position, which would disagree with the one
            // reported here.
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0)
            {
                reason = reason[..cut];
            }

            problems.Add($"{fileName}:{line}: malformed JSON at column {column}: {reason.TrimEnd()}");
            return null;
        }
        catch (InvalidOperationException)
        {
            // A text with half of a surrogate pair ("\ud800") cannot become a string.
            int line = lines.LineOf(data, reader.TokenStartIndex);
            problems.Add($"{fileName}:{line}: a text holds half of a surrogate pair (\\uD800 to \\uDFFF alone), which is not valid text");
            return null;
        }
    }

    public static JsonNode? Parse(string text, string fileName, List<string> problems) =>
        Parse(Encoding.UTF8.GetBytes(text), fileName, problems);

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last one, which the
    /// loops below rely on. Bad syntax or nesting beyond MaxDepth makes Read throw, and Parse
    /// catches it.
    /// </summary>
    private static JsonNode ReadValue(ref Utf8JsonReader r, ReadOnlySpan<byte> data, ref LineCounter lines, string fileName, List<string> problems)
    {
        int line = lines.LineOf(data, r.TokenStartIndex);
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new List<JsonMember>();
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    var key = r.GetString()!;
                    int keyLine = lines.LineOf(data, r.TokenStartIndex);
                    r.Read();
                    var value = ReadValue(ref r, data, ref lines, fileName, problems);
                    // The value is already read here, so problems inside it are listed before this
                    // one. The repeated member is still added.
                    for (int i = 0; i < members.Count; i++)
                    {
                        if (members[i].Key == key)
                        {
                            problems.Add($"{fileName}:{keyLine}: the key \"{key}\" appears twice in one object");
                            break;
                        }
                    }

                    members.Add(new JsonMember(key, keyLine, value));
                }

                return new JsonNode { Kind = JsonKind.Object, Line = line, Members = members };
            }

            case JsonTokenType.StartArray:
            {
                var items = new List<JsonNode>();
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                {
                    items.Add(ReadValue(ref r, data, ref lines, fileName, problems));
                }

                return new JsonNode { Kind = JsonKind.Array, Line = line, Items = items };
            }

            case JsonTokenType.String:
                return new JsonNode { Kind = JsonKind.String, Line = line, Text = r.GetString() };
            case JsonTokenType.Number:
            {
                // 42 fits a long and fills both forms; 42.0 or a number beyond the long range
                // fails here, leaves l at 0 and is read as a double.
                bool isInt = r.TryGetInt64(out long l);
                return new JsonNode { Kind = JsonKind.Number, Line = line, Number = isInt ? l : r.GetDouble(), IsInteger = isInt, Integer = l };
            }

            case JsonTokenType.True:
                return new JsonNode { Kind = JsonKind.True, Line = line };
            case JsonTokenType.False:
                return new JsonNode { Kind = JsonKind.False, Line = line };
            default:
                return new JsonNode { Kind = JsonKind.Null, Line = line };
        }
    }

    /// <summary>Counts newlines up to each token; tokens come in file order, so the walk is linear.</summary>
    private struct LineCounter
    {
        private int _pos;
        private int _line;

        public int LineOf(ReadOnlySpan<byte> data, long index)
        {
            if (_line == 0)
            {
                _line = 1;
            }

            int end = (int)Math.Min(index, data.Length);
            if (end > _pos)
            {
                _line += data[_pos..end].Count((byte)'\n');
                _pos = end;
            }

            return _line;
        }
    }
}
