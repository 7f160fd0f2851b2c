/*
 * Turns the JSON text of an animator graph into a checked AnimatorGraph. The bytes are tested for
 * valid UTF-8, parsed into a tree of nodes that remember their lines, and then walked by one
 * reader method per kind of entry. Broken syntax stops the load at once, while wrong content is
 * only noted, so that a single exception can list it together with what AnimatorGraph.Validate
 * finds. The walk also records the line of the fields and list items it accepts, and must come
 * before validation, whose problems name only a field path. The graph is built only when the list
 * of problems is empty.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Tarnwick.Engine.Animation;

/// <summary>
/// Reads animator graphs from JSON files (comments and trailing commas allowed). Everything is checked;
/// a file that cannot be used throws one <see cref="ContentException"/> listing every problem as
/// <c>file:line: field: what is wrong</c>. A graph is loaded once and shared by every character of its kind.
/// </summary>
/// <remarks>
/// The format:
/// <code>
/// {
///   "name": "Enemy",                      // optional: the file name without ".anim.json"
///   "defaultState": "Idle",
///   "clips": [
///     { "name": "Idle", "length": 2, "loop": true, "interpolation": "smooth",   // or "linear" (the default)
///       "tracks": [
///         { "path": "Hips/Spine",
///           "rotation": [[0, 0, 0, 0], [1, 4, 0, 0], [2, 0, 0, 0]],   // [time, x, y, z] in Euler degrees
///           "position": [[0, 0, 9, 0], [1, 0, 9.2, 0]] }             // optional, [time, x, y, z]
///       ],
///       "events": [ { "time": 0.5, "function": "Footstep" } ] }
///   ],
///   "states": [ { "name": "Idle", "clip": "Idle", "speed": 1 } ],
///   "transitions": [
///     { "trigger": "Shoot1", "from": "*", "to": "Shoot", "blend": 0.15 },
///     { "from": "Shoot", "to": "Idle", "exitTime": 1.0, "blend": 0.2 }
///   ]
/// }
/// </code>
/// </remarks>
public static class AnimatorGraphLoader
{
    /// <summary>
    /// Serves both as the search pattern of LoadFolder and as the ending cut from a file name when
    /// the graph gives no name of its own.
    /// </summary>
    public const string FileSuffix = ".anim.json";

    /// <summary>
    /// Comments are skipped by the reader, so ReadNode meets no comment tokens. The depth limit
    /// also bounds ReadNode's recursion: a key list, the deepest thing in the format, sits at level
    /// 7 (graph, clips, clip, tracks, track, rotation, key), and nesting beyond 32 is reported as
    /// invalid JSON.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>Reads and checks one graph file.</summary>
    public static AnimatorGraph LoadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string fileName = Path.GetFileName(path);
        // A null result means the file could not be read, and the reason in problem goes into the
        // message. Messages carry the file name without its folder.
        byte[] bytes = Content.ContentFile.TryRead(path, out string? problem)
            ?? throw new ContentException($"{fileName}: cannot read the animator graph: {problem}");
        return Parse(bytes, fileName);
    }

    /// <summary>Reads and checks a graph from JSON text; <paramref name="fileName"/> names it in messages.</summary>
    public static AnimatorGraph Parse(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(fileName);
        // Going through bytes gives text and files the same checks and the same line counting,
        // which works on byte offsets.
        return Parse(Encoding.UTF8.GetBytes(json), fileName);
    }

    /// <summary>
    /// Reads every graph file (<c>*.anim.json</c>) of a folder, in name order. Problems of all files are
    /// listed in one <see cref="ContentException"/>.
    /// </summary>
    public static IReadOnlyList<AnimatorGraph> LoadFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!Directory.Exists(folder))
        {
            throw new ContentException($"{folder}: no such folder of animator graphs");
        }

        var files = Directory.GetFiles(folder, "*" + FileSuffix);
        // The file system promises no order, so the ordinal sort fixes both the order of the
        // result and which of two files with the same graph name counts as the first.
        Array.Sort(files, StringComparer.Ordinal);
        var graphs = new List<AnimatorGraph>(files.Length);
        var errors = new List<string>();
        // Graph name to the file that defined it. Names differing only in case are different
        // graphs, and a file that failed to load claims no name.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                var g = LoadFile(file);
                if (names.TryGetValue(g.Name, out var other))
                {
                    errors.Add($"{Path.GetFileName(file)}:1: name: graph \"{g.Name}\" is already defined in {other}");
                    continue;
                }

                names[g.Name] = Path.GetFileName(file);
                graphs.Add(g);
            }
            catch (ContentException ex)
            {
                // The message may already hold several lines, one per problem of that file.
                // Exceptions of other types are not collected and end the whole load.
                errors.Add(ex.Message);
            }
        }

        // One bad file fails the folder: the graphs that did load are dropped rather than returned
        // as a partial set.
        if (errors.Count > 0)
        {
            throw new ContentException(string.Join('\n', errors));
        }

        return graphs;
    }

    private static AnimatorGraph Parse(byte[] bytes, string fileName)
    {
        // Checked before parsing so that the message can give the line and column of the bad byte.
        if (Utf8Check.FindInvalid(bytes) is { } bad)
        {
            throw new ContentException($"{fileName}:{bad.Line}: the file is not valid UTF-8 text (column {bad.Column})");
        }

        var reader = new GraphReader(fileName, bytes);
        try
        {
            return reader.Read();
        }
        catch (InvalidOperationException ex)
        {
            throw new ContentException($"{fileName}: a text holds half of a surrogate pair, which is not valid text", ex);
        }
    }

    /// <summary>A parsed JSON value with the line it starts on.</summary>
    private sealed class Node
    {
        /// <summary>
        /// Decides which other member is filled: Text for a string, Number for a number, Items for
        /// a list, Fields for an object. True, false and null need nothing more, so code must test
        /// Kind before it uses Items or Fields.
        /// </summary>
        public JsonTokenType Kind;
        public int Line;
        public string? Text;
        public double Number;
        public List<Node>? Items;
        /// <summary>
        /// A list rather than a dictionary, so a repeated key survives parsing and can be reported.
        /// Line is that of the key; the value's own line may be a later one.
        /// </summary>
        public List<(string Key, int Line, Node Value)>? Fields;

        public string KindName => Kind switch
        {
            JsonTokenType.StartObject => "an object",
            JsonTokenType.StartArray => "a list",
            JsonTokenType.String => "a string",
            JsonTokenType.Number => "a number",
            JsonTokenType.True or JsonTokenType.False => "true or false",
            _ => "null",
        };
    }

    /// <summary>
    /// Reads one document and is used once, since the problems and recorded lines build up in its
    /// fields.
    /// </summary>
    private sealed class GraphReader
    {
        private readonly string _file;
        private readonly byte[] _bytes;
        private readonly int[] _lineStarts;
        private readonly List<(int Line, string Text)> _problems = new();
        /// <summary>
        /// Lines by field path, such as "clips[0].tracks[1].path". The empty path is the graph
        /// itself.
        /// </summary>
        private readonly Dictionary<string, int> _lineOf = new(StringComparer.Ordinal);

        public GraphReader(string file, byte[] bytes)
        {
            _file = file;
            // Utf8JsonReader does not accept a byte order mark, so it is cut off. Line starts are
            // counted on the shortened array, the same one the reader gets, so token offsets and
            // line starts agree.
            int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            _bytes = skip == 0 ? bytes : bytes[skip..];
            var starts = new List<int> { 0 };
            for (int i = 0; i < _bytes.Length; i++)
            {
                if (_bytes[i] == (byte)'\n')
                {
                    // A line starts just after each newline: "a\nb" gives starts 0 and 2. A
                    // carriage return before the newline simply belongs to the line it ends.
                    starts.Add(i + 1);
                }
            }

            _lineStarts = starts.ToArray();
        }

        public AnimatorGraph Read()
        {
            // Also true for zero bytes, so an empty file gets this plain message instead of a JSON
            // syntax error.
            if (Array.TrueForAll(_bytes, b => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                throw new ContentException($"{_file}:1: the file is empty");
            }

            Node root;
            try
            {
                var reader = new Utf8JsonReader(_bytes, Options);
                if (!reader.Read())
                {
                    throw new ContentException($"{_file}:1: the file is empty");
                }

                root = ReadNode(ref reader);
                // Reading once more makes the reader look past the closing brace, where leftover
                // text would otherwise go unnoticed.
                if (reader.Read())
                {
                    throw new ContentException($"{_file}:{LineAt(reader.TokenStartIndex)}: more JSON after the end of the graph");
                }
            }
            catch (JsonException ex)
            {
                long line = (ex.LineNumber ?? 0) + 1;
                throw new ContentException($"{_file}:{line}: not valid JSON: {ex.Message}", ex);
            }

            if (root.Kind != JsonTokenType.StartObject)
            {
                throw new ContentException($"{_file}:{root.Line}: an animator graph is an object {{ ... }}, not {root.KindName}");
            }

            // Must be set before any call of LineOf, which falls back on the empty path.
            _lineOf[string.Empty] = root.Line;
            string? name = null;
            string defaultState = string.Empty;
            var clips = new List<AnimationClip>();
            var states = new List<AnimatorState>();
            var transitions = new List<AnimatorTransition>();
            // Fields reports and leaves out unknown and repeated keys, so the switch needs no
            // default case.
            foreach (var (key, line, value) in Fields(root, string.Empty, "name", "defaultState", "clips", "states", "transitions"))
            {
                switch (key)
                {
                    case "name": name = String(value, key); break;
                    case "defaultState": defaultState = String(value, key) ?? string.Empty; break;
                    case "clips": ReadList(value, key, clips, ReadClip); break;
                    case "states": ReadList(value, key, states, ReadState); break;
                    case "transitions": ReadList(value, key, transitions, ReadTransition); break;
                }
            }

            if (name == null)
            {
                // "Enemy.anim.json" gives "Enemy", and a name with another ending loses only its
                // last extension. This also runs when the name was given but was not a string;
                // that problem is already noted, and validation still has a name to work with.
                name = _file.EndsWith(FileSuffix, StringComparison.OrdinalIgnoreCase) ? _file[..^FileSuffix.Length] : Path.GetFileNameWithoutExtension(_file);
            }

            var problems = new List<GraphProblem>();
            // Runs even when the walk has found problems, so one load shows both kinds. This is
            // why the readers below return an entry with default values instead of giving up at a
            // bad field.
            AnimatorGraph.Validate(name, clips.ToArray(), states.ToArray(), defaultState, transitions.ToArray(), problems);
            foreach (var p in problems)
            {
                Problem(LineOf(p.Path), p.Path, p.Message);
            }

            if (_problems.Count > 0)
            {
                // The sort is stable, so problems on the same line stay in the order they were
                // found.
                var ordered = _problems.OrderBy(p => p.Line).Select(p => p.Text);
                throw new ContentException($"{_file}: the animator graph has {_problems.Count} problem(s):\n" + string.Join('\n', ordered));
            }

            return new AnimatorGraph(name, clips, states, defaultState, transitions);
        }

        private AnimationClip? ReadClip(Node node, string at)
        {
            string name = string.Empty;
            float length = 0;
            bool loop = false, hasLength = false;
            var interpolation = Interpolation.Linear;
            var tracks = new List<AnimationTrack>();
            var events = new List<AnimationEvent>();
            foreach (var (key, _, value) in Fields(node, at, "name", "length", "loop", "interpolation", "tracks", "events"))
            {
                // The full path of the field, for example "clips[0].length", used in messages and
                // as the prefix for items below it.
                string fat = at + "." + key;
                switch (key)
                {
                    case "name": name = String(value, fat) ?? string.Empty; break;
                    case "length": hasLength = Number(value, fat, out length); break;
                    case "loop": loop = Bool(value, fat); break;
                    case "interpolation":
                        var text = String(value, fat);
                        if (text == "smooth")
                        {
                            interpolation = Interpolation.Smooth;
                        }
                        else if (text != null && text != "linear")
                        {
                            Problem(value.Line, fat, $"\"{text}\" is not an interpolation (\"linear\" or \"smooth\")");
                        }

                        break;
                    case "tracks": ReadList(value, fat, tracks, ReadTrack); break;
                    case "events": ReadList(value, fat, events, ReadEvent); break;
                }
            }

            if (!hasLength)
            {
                // A length that is present but not a number has been reported by Number, so only a
                // missing one is reported here.
                if (!HasField(node, "length"))
                {
                    Problem(node.Line, at + ".length", "the clip needs a length in seconds");
                }

                // Judge the keys and events against the longest of them rather than a made-up length.
                length = loop ? 1 : 0;
                // A looping clip with keys up to 1.5 and an event at 2 gets length 2. With no keys
                // or events it gets 1 if it loops and 0 if not.
                foreach (var t in tracks)
                {
                    foreach (var k in t.Rotation)
                    {
                        length = Math.Max(length, k.Time);
                    }

                    foreach (var k in t.Position)
                    {
                        length = Math.Max(length, k.Time);
                    }
                }

                foreach (var e in events)
                {
                    length = Math.Max(length, e.Time);
                }
            }

            // The initialisers copy the lists into arrays, so the clip shares nothing with the
            // locals here.
            return new AnimationClip { Name = name, Length = length, Loop = loop, Interpolation = interpolation, Tracks = tracks, Events = events };
        }

        private AnimationTrack? ReadTrack(Node node, string at)
        {
            string? path = null;
            var rotation = new List<Keyframe>();
            var position = new List<Keyframe>();
            foreach (var (key, _, value) in Fields(node, at, "path", "rotation", "position"))
            {
                string fat = at + "." + key;
                switch (key)
                {
                    case "path": path = String(value, fat); break;
                    case "rotation": ReadList(value, fat, rotation, ReadKey); break;
                    case "position": ReadList(value, fat, position, ReadKey); break;
                }
            }

            // An empty path is valid and means the animated object itself, so only null marks a
            // path that was not read. If the field exists, String has already reported its wrong
            // type.
            if (path == null && !HasField(node, "path"))
            {
                Problem(node.Line, at + ".path", "the track needs the path of the part it moves");
            }

            return new AnimationTrack { Path = path ?? string.Empty, Rotation = rotation, Position = position };
        }

        private Keyframe? ReadKey(Node node, string at)
        {
            // The order of the tests matters: Items is filled only for a list, so the kind is
            // checked first. For example [1, 4, 0, 0] becomes time 1 with value (4, 0, 0), while a
            // bad key yields null and is left out of the track.
            if (node.Kind != JsonTokenType.StartArray || node.Items!.Count != 4 || node.Items.Exists(n => n.Kind != JsonTokenType.Number))
            {
                Problem(node.Line, at, "a key is [time, x, y, z] (four numbers)");
                return null;
            }

            var n = node.Items;
            return new Keyframe((float)n[0].Number, new Vector3((float)n[1].Number, (float)n[2].Number, (float)n[3].Number));
        }

        private AnimationEvent? ReadEvent(Node node, string at)
        {
            float time = 0;
            string function = string.Empty;
            bool hasTime = false;
            foreach (var (key, _, value) in Fields(node, at, "time", "function"))
            {
                string fat = at + "." + key;
                switch (key)
                {
                    case "time":
                        // Set before the value is read, so a time of the wrong type is reported
                        // once as such and not again as missing. The event then keeps time 0.
                        hasTime = true;
                        Number(value, fat, out time);
                        break;
                    case "function": function = String(value, fat) ?? string.Empty; break;
                }
            }

            if (!hasTime)
            {
                Problem(node.Line, at + ".time", "the event needs a time in seconds");
            }

            return new AnimationEvent { Time = time, Function = function };
        }

        private AnimatorState? ReadState(Node node, string at)
        {
            string name = string.Empty, clip = string.Empty;
            float speed = 1;
            foreach (var (key, _, value) in Fields(node, at, "name", "clip", "speed"))
            {
                string fat = at + "." + key;
                switch (key)
                {
                    case "name": name = String(value, fat) ?? string.Empty; break;
                    case "clip": clip = String(value, fat) ?? string.Empty; break;
                    case "speed":
                        if (!Number(value, fat, out speed))
                        {
                            // Number leaves 0 behind when it fails, so the default speed has to be
                            // put back.
                            speed = 1;
                        }

                        break;
                }
            }

            return new AnimatorState { Name = name, Clip = clip, Speed = speed };
        }

        private AnimatorTransition? ReadTransition(Node node, string at)
        {
            string? trigger = null;
            // A transition without "from" starts from any state, the same as writing that marker
            // out.
            string from = AnimatorTransition.AnyState, to = string.Empty;
            float blend = 0;
            // Null means no exit time was given, which keeps it apart from a written 0.
            float? exitTime = null;
            foreach (var (key, _, value) in Fields(node, at, "trigger", "from", "to", "blend", "exitTime"))
            {
                string fat = at + "." + key;
                switch (key)
                {
                    case "trigger": trigger = String(value, fat) ?? string.Empty; break;
                    case "from": from = String(value, fat) ?? string.Empty; break;
                    case "to": to = String(value, fat) ?? string.Empty; break;
                    case "blend": Number(value, fat, out blend); break;
                    case "exitTime":
                        if (Number(value, fat, out float exit))
                        {
                            exitTime = exit;
                        }
                        else
                        {
                            exitTime = 1; // reported already; keeps it an exit transition for the other checks
                        }

                        break;
                }
            }

            return new AnimatorTransition { Trigger = trigger, From = from, To = to, Blend = blend, ExitTime = exitTime };
        }

        // ---- helpers ----
        private void ReadList<T>(Node value, string at, List<T> into, Func<Node, string, T?> read)
            where T : class
        {
            if (value.Kind != JsonTokenType.StartArray)
            {
                Problem(value.Line, at, $"expected a list [ ... ], found {value.KindName}");
                return;
            }

            for (int i = 0; i < value.Items!.Count; i++)
            {
                var item = value.Items[i];
                string iat = $"{at}[{i}]";
                // Recorded before the item is checked, so that a later problem inside it can be
                // traced at least to its first line.
                _lineOf[iat] = item.Line;
                // The read methods go straight to Fields, which needs an object; this check is
                // what guarantees it.
                if (item.Kind != JsonTokenType.StartObject)
                {
                    Problem(item.Line, iat, $"expected an object {{ ... }}, found {item.KindName}");
                    continue;
                }

                var v = read(item, iat);
                if (v != null)
                {
                    into.Add(v);
                }
            }
        }

        private void ReadList(Node value, string at, List<Keyframe> into, Func<Node, string, Keyframe?> read)
        {
            // Keyframe is a struct, so its nullable form does not fit the generic overload, which
            // is limited to classes. Items here are lists rather than objects, and ReadKey checks
            // their shape itself.
            if (value.Kind != JsonTokenType.StartArray)
            {
                Problem(value.Line, at, $"expected a list of keys [[time, x, y, z], ...], found {value.KindName}");
                return;
            }

            for (int i = 0; i < value.Items!.Count; i++)
            {
                var item = value.Items[i];
                string iat = $"{at}[{i}]";
                _lineOf[iat] = item.Line;
                if (read(item, iat) is Keyframe k)
                {
                    into.Add(k);
                }
            }
        }

        private IEnumerable<(string Key, int Line, Node Value)> Fields(Node obj, string at, params string[] known)
        {
            // The method is an iterator: problems are noted and lines recorded only as the
            // caller's loop advances, so a loop left early would miss those of the remaining
            // fields. Of a repeated key the first value counts: speed 1 followed by speed 2 yields
            // 1 and one problem.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var field in obj.Fields!)
            {
                // Fields of the graph itself have no leading dot: "clips", not ".clips".
                string fat = at.Length == 0 ? field.Key : at + "." + field.Key;
                if (Array.IndexOf(known, field.Key) < 0)
                {
                    Problem(field.Line, fat, $"unknown field (known here: {string.Join(", ", known)})");
                    continue;
                }

                if (!seen.Add(field.Key))
                {
                    Problem(field.Line, fat, "the field is given twice");
                    continue;
                }

                // Reached only by accepted fields, so a repeated key cannot replace the line of
                // the first one.
                _lineOf[fat] = field.Line;
                yield return field;
            }
        }

        /// <summary>
        /// Looks only at the key, so it is true even when the value has the wrong type. Callers use
        /// it to tell a missing field from one already reported.
        /// </summary>
        private static bool HasField(Node obj, string key) => obj.Fields!.Exists(f => f.Key == key);

        private string? String(Node value, string at)
        {
            if (value.Kind == JsonTokenType.String)
            {
                return value.Text;
            }

            // A JSON null counts as a wrong type too, so a null result here means the problem has
            // been noted.
            Problem(value.Line, at, $"expected a string, found {value.KindName}");
            return null;
        }

        private bool Number(Node value, string at, out float result)
        {
            if (value.Kind == JsonTokenType.Number)
            {
                result = (float)value.Number;
                return true;
            }

            // On failure the result is 0, so callers that need another default must test the
            // return value.
            Problem(value.Line, at, $"expected a number, found {value.KindName}");
            result = 0;
            return false;
        }

        private bool Bool(Node value, string at)
        {
            if (value.Kind is JsonTokenType.True or JsonTokenType.False)
            {
                return value.Kind == JsonTokenType.True;
            }

            Problem(value.Line, at, $"expected true or false, found {value.KindName}");
            return false;
        }

        private void Problem(int line, string at, string message) =>
            _problems.Add((line, $"{_file}:{line}: {(at.Length == 0 ? "(graph)" : at)}: {message}"));

        /// <summary>The line of a field path, or of the nearest enclosing field that was written.</summary>
        private int LineOf(string path)
        {
            var p = path;
            while (true)
            {
                // If a track at "clips[0].tracks[1]" has no path field, "clips[0].tracks[1].path"
                // is unknown and is cut back to the track, whose line is recorded. Each round
                // shortens the path, so the loop ends at a known field or at the graph.
                if (_lineOf.TryGetValue(p, out int line))
                {
                    return line;
                }

                int cut = Math.Max(p.LastIndexOf('.'), p.LastIndexOf('['));
                if (cut <= 0)
                {
                    return _lineOf[string.Empty];
                }

                p = p[..cut];
            }
        }

        private int LineAt(long offset)
        {
            int i = Array.BinarySearch(_lineStarts, (int)offset);
            return (i >= 0 ? i : ~i - 1) + 1;
        }

        private Node ReadNode(ref Utf8JsonReader reader)
        {
            // Expects the reader on the first token of a value and leaves it on the last. The
            // reader is a struct passed by reference; with a copy, the caller would not move past
            // what was read here.
            var node = new Node { Kind = reader.TokenType, Line = LineAt(reader.TokenStartIndex) };
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    node.Fields = new();
                    // Nested values are consumed by the recursive call, so the end token seen here
                    // belongs to this object. Text that breaks off early raises JsonException
                    // instead of ending the loop.
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        // Taken while the reader still stands on the key; the next Read moves it
                        // to the value.
                        int keyLine = LineAt(reader.TokenStartIndex);
                        string key = reader.GetString()!;
                        reader.Read();
                        node.Fields.Add((key, keyLine, ReadNode(ref reader)));
                    }

                    break;
                case JsonTokenType.StartArray:
                    node.Items = new();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        node.Items.Add(ReadNode(ref reader));
                    }

                    break;
                case JsonTokenType.String:
                    // Decodes escapes, and so is where half a surrogate pair raises the
                    // InvalidOperationException that Parse turns into a ContentException.
                    node.Text = reader.GetString();
                    break;
                case JsonTokenType.Number:
                    node.Number = reader.GetDouble();
                    break;
            }

            return node;
        }
    }
}
