using System.Globalization;
using System.Text.Json;
using Tarnwick.Engine.Storage;

namespace Tarnwick.Engine.Settings;

/// <summary>
/// Keeps the <see cref="PlayerSettings"/> in <c>settings.json</c> in the data folder, beside the progress
/// file and apart from it. Saved the same safe way (temp file, flush, rename, the last good copy kept as
/// <c>settings.json.bak</c>) whenever <see cref="Save"/> finds a change. A file that cannot be read is set
/// aside with one message and the settings go on from the last good copy, or from the defaults.
/// Without a folder the settings live in memory only.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const int FormatVersion = 1;

    /// <summary>The notice key under which a failing settings save is shown while saves fail.</summary>
    public const string SaveNoticeKey = "settings-save";

    private readonly TimeProvider _time;
    private readonly string? _withoutSaving;
    private int _savedVersion;
    private bool _saveFailureReported;

    /// <summary>Opens the settings in <paramref name="dataDir"/> (null: in memory only, at their defaults).</summary>
    public SettingsStore(string? dataDir)
        : this(dataDir, TimeProvider.System)
    {
    }

    /// <param name="dataDir">The data folder (null: in memory only, at their defaults).</param>
    /// <param name="time">The clock that dates a set-aside file.</param>
    /// <param name="withoutSaving">
    /// Why nothing may be written in the folder in this run (its lock could not be taken): the file is read,
    /// but never written or set aside. Null when the settings are saved.
    /// </param>
    public SettingsStore(string? dataDir, TimeProvider time, string? withoutSaving = null)
    {
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
        _withoutSaving = withoutSaving;
        if (dataDir != null)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
            FilePath = Path.Combine(Path.GetFullPath(dataDir), FileName);
            bool rewrite = Load();
            _savedVersion = rewrite ? -1 : Values.Version;
        }
        else
        {
            _savedVersion = Values.Version;
        }
    }

    public PlayerSettings Values { get; } = new();

    /// <summary>The settings file; null when the settings are kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>What went wrong while opening (a damaged file set aside, a value put back); null when all was well.</summary>
    public string? OpenMessage { get; private set; }

    /// <summary>True when a change has not been written yet.</summary>
    public bool HasUnsavedChanges => Values.Version != _savedVersion;

    /// <summary>Why the latest save failed, while saves fail; null once one works again (and before any fails).</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>How many saves have failed in this run.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>
    /// What went wrong with saving the settings in this run, for the program's last word (after the last
    /// <see cref="Save"/>): null when every change reached the disk.
    /// </summary>
    public string? RunProblem
    {
        get
        {
            if (FilePath == null || !HasUnsavedChanges)
            {
                return null;
            }

            return _withoutSaving != null
                ? $"the settings changed in this run but were kept in memory only: {_withoutSaving}"
                : $"the settings could not be saved to '{FilePath}' ({SaveProblem}); the latest changes are not on disk";
        }
    }

    /// <summary>Hangs this store on <paramref name="context"/>: <see cref="PlayerSettings.For"/> finds its values from now on.</summary>
    public void Install(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.SetService(this);
    }

    /// <summary>
    /// Writes the settings when they changed since the last write. A failed write is reported once (and shown
    /// in the window until a write works again) and tried again next time.
    /// </summary>
    public void Save()
    {
        if (FilePath == null || !HasUnsavedChanges || _withoutSaving != null)
        {
            return;
        }

        int version = Values.Version;
        try
        {
            SafeFile.Replace(FilePath, Serialize(Values));
            _savedVersion = version;
            SaveProblem = null;
            if (_saveFailureReported)
            {
                _saveFailureReported = false;
                Notices.Withdraw(SaveNoticeKey);
                Notices.Post(SaveNoticeKey, "Settings are saved again.", isProblem: false);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FailedSaves++;
            SaveProblem = ex is IOException io && SafeFile.IsDiskFull(io) ? $"the disk holding '{FilePath}' is full" : ex.Message.TrimEnd('.');
            if (!_saveFailureReported)
            {
                _saveFailureReported = true;
                Report($"The settings could not be saved to '{FilePath}': {SaveProblem}. They apply for this run and are saved again with the next change.");
            }

            Notices.Post(SaveNoticeKey, $"Settings are not being saved: {SaveProblem}. They apply until a save works.", double.PositiveInfinity);
        }
    }

    /// <summary>The file's layout: one JSON object with the format version and every setting by name.</summary>
    public static byte[] Serialize(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        using var buffer = new MemoryStream(512);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            foreach (var name in PlayerSettings.Names)
            {
                string text = settings.Get(name);
                switch (name)
                {
                    case PlayerSettings.CrosshairColourName or PlayerSettings.WindowModeName or PlayerSettings.ResolutionName or PlayerSettings.WindowPositionName or PlayerSettings.PaletteName:
                        w.WriteString(name, text);
                        break;
                    case PlayerSettings.MsaaName when text == "auto":
                        w.WriteString(name, text);
                        break;
                    case PlayerSettings.InvertYName or PlayerSettings.VSyncName or PlayerSettings.MsaaName or PlayerSettings.TouchButtonsName or PlayerSettings.KillCamName or PlayerSettings.CaptionsName:
                        w.WriteBoolean(name, text == "true");
                        break;
                    default:
                        w.WritePropertyName(name);
                        w.WriteRawValue(text);
                        break;
                }
            }

            WriteBindings(w, settings.Bindings);
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    public const string BindingsName = "bindings";

    /// <summary>
    /// "bindings": { "fire": ["MouseLeft", "PadRT"], "move_forward": ["W", "Up"], … }: the keys and mouse
    /// buttons, then the pad button (an empty slot is left out; "PadNone" where the action has no pad button
    /// but has one by default).
    /// </summary>
    private static void WriteBindings(Utf8JsonWriter w, ControlBindings b)
    {
        w.WriteStartObject(BindingsName);
        for (int a = 0; a < ControlBindings.Actions.Count; a++)
        {
            w.WriteStartArray(ControlBindings.Actions[a]);
            for (int s = 0; s < ControlBindings.SlotCount; s++)
            {
                if (b.Get(a, s).Length != 0)
                {
                    w.WriteStringValue(b.Get(a, s));
                }
            }

            if (b.GetPad(a).Length != 0)
            {
                w.WriteStringValue(b.GetPad(a));
            }
            else if (ControlBindings.DefaultPadOf(a).Length != 0)
            {
                w.WriteStringValue(InputCodes.PadNone);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// Reads the "bindings" object. An action the file does not name keeps its binding; an action whose value
    /// is damaged goes back to its defaults alone, and is named in <paramref name="damaged"/>.
    /// </summary>
    private static void ReadBindings(JsonElement value, ControlBindings into, List<string> damaged)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            into.ResetAll();
            damaged.Add("all of them (\"bindings\" is not an object)");
            return;
        }

        foreach (var p in value.EnumerateObject())
        {
            int action = ControlBindings.IndexOf(p.Name);
            if (action < 0)
            {
                continue;
            }

            string? problem = ReadSlots(p.Value, into, action);
            if (problem != null)
            {
                into.Reset(action);
                damaged.Add($"{p.Name} ({problem})");
            }
        }
    }

    /// <summary>
    /// An action's list: up to two keys or mouse buttons and at most one pad button (or "PadNone"), in any
    /// order; a list without a pad button keeps the action's pad button (a file from before pads were bound).
    /// </summary>
    private static string? ReadSlots(JsonElement value, ControlBindings into, int action)
    {
        const string Shape = "not a list of up to two keys or mouse buttons and a pad button";
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() > ControlBindings.SlotCount + 1)
        {
            return Shape;
        }

        var keys = new List<string>(ControlBindings.SlotCount);
        string? pad = null;
        foreach (var code in value.EnumerateArray())
        {
            string? text = code.ValueKind == JsonValueKind.String ? code.GetString() : null;
            if (text != null && (InputCodes.IsPad(text) || text == InputCodes.PadNone))
            {
                if (pad != null)
                {
                    return Shape;
                }

                pad = text == InputCodes.PadNone ? string.Empty : text;
                continue;
            }

            if (text == null || !InputCodes.IsKnown(text))
            {
                return $"{code.GetRawText()} is not a key, mouse button or pad button";
            }

            if (keys.Count == ControlBindings.SlotCount)
            {
                return Shape;
            }

            keys.Add(text);
        }

        for (int slot = 0; slot < ControlBindings.SlotCount; slot++)
        {
            into.Set(action, slot, slot < keys.Count ? keys[slot] : string.Empty);
        }

        if (pad != null)
        {
            into.SetPad(action, pad);
        }

        return null;
    }

    /// <summary>
    /// Reads a settings file into <paramref name="into"/>. A setting the file does not name keeps its value
    /// (a file from an older game); a name the game does not know is skipped. Null when the file was read;
    /// otherwise what is wrong, and <paramref name="into"/> is left as it was.
    /// </summary>
    public static string? TryParse(byte[] bytes, PlayerSettings into) => TryParse(bytes, into, badValues: null);

    /// <summary>
    /// As above; with <paramref name="badValues"/>, a setting whose value the game cannot take costs only that
    /// setting: it keeps the value it had (its default on a first read) and what was wrong is listed there.
    /// A damaged binding never spoils the file: that action alone goes back to its defaults and is named in
    /// <paramref name="damagedBindings"/>.
    /// </summary>
    public static string? TryParse(byte[] bytes, PlayerSettings into, List<string>? badValues, List<string>? damagedBindings = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(into);
        if (JsonText.Problem(bytes) is { } notText)
        {
            return notText;
        }

        var read = new PlayerSettings();
        read.CopyFrom(into);
        var damaged = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(JsonText.WithoutBom(bytes), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "it is not a JSON object";
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (JsonText.NameOf(p) == null || (p.Value.ValueKind == JsonValueKind.String && JsonText.StringOf(p.Value) == null))
                {
                    return "it holds a text that is not valid text (half of a surrogate pair)";
                }

                if (p.Name == "version")
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v) || v < 1)
                    {
                        return "its \"version\" is not a format version";
                    }

                    continue;
                }

                if (p.Name == BindingsName)
                {
                    ReadBindings(p.Value, read.Bindings, damaged);
                    continue;
                }

                // A file from before the window mode says "fullscreen": true or false; a newer one says both, and the mode wins.
                bool legacy = p.Name == PlayerSettings.LegacyFullscreenName && !doc.RootElement.TryGetProperty(PlayerSettings.WindowModeName, out _);
                if (!legacy && !PlayerSettings.Names.Contains(p.Name))
                {
                    continue;
                }

                string? text = p.Value.ValueKind switch
                {
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.String => JsonText.StringOf(p.Value),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };
                string? problem = text == null ? $"\"{p.Name}\" holds no value the game takes" : null;
                if (text != null && !read.TrySet(p.Name, text, out problem))
                {
                    problem = $"\"{p.Name}\": {problem}";
                }

                if (problem != null)
                {
                    if (badValues == null)
                    {
                        return problem;
                    }

                    badValues.Add(problem);
                }
            }
        }
        catch (JsonException ex)
        {
            return string.Create(CultureInfo.InvariantCulture, $"it is not valid JSON (line {(ex.LineNumber ?? 0) + 1}: {ex.Message})");
        }

        into.CopyFrom(read);
        damagedBindings?.AddRange(damaged);
        return null;
    }

    /// <summary>Reads the file; true when it must be written anew (a setting in it was put back).</summary>
    private bool Load()
    {
        string path = FilePath!;
        if (_withoutSaving == null)
        {
            SafeFile.RemoveStaleTemps(path); // left by a save that was cut short
        }

        var badValues = new List<string>();
        var damaged = new List<string>();
        string? problem = ReadInto(path, badValues, damaged);
        if (problem == null)
        {
            foreach (var bad in badValues)
            {
                // One setting the game cannot take is put back on its own; the file is written anew with it.
                Report($"The settings file '{path}' holds a value the game cannot take: {bad}; that setting was put back to its default, the others are kept.");
            }

            if (damaged.Count > 0)
            {
                OpenMessage = $"The settings file '{path}' has damaged key bindings, set back to their defaults: {string.Join("; ", damaged)}. The other settings were read.";
                Report(OpenMessage);
            }

            return badValues.Count > 0 || damaged.Count > 0;
        }

        if (problem.Length == 0)
        {
            return false; // no file yet: the defaults
        }

        if (_withoutSaving != null)
        {
            // Nothing may be moved in this run: the damaged file stays, the settings start from their defaults.
            OpenMessage = $"The settings file '{path}' could not be read: {problem}. It is left as it is; the settings start from their defaults.";
            Report(OpenMessage);
            return false;
        }

        string? aside = SafeFile.SetAside(path, _time.GetUtcNow(), out _);
        string backup = path + SafeFile.BackupSuffix;
        string? backupProblem = ReadInto(backup, badValues: null, damaged: null);
        string then = backupProblem == null
            ? $"the settings go on from the last good copy '{backup}'."
            : "the settings start from their defaults.";
        string kept = aside != null ? $" It was kept as '{aside}';" : " It could not be moved aside and is left as it is;";
        OpenMessage = $"The settings file '{path}' could not be read: {problem}.{kept} {then}";
        Report(OpenMessage);
        return false;
    }

    /// <summary>Null when read; "" when there is no file; otherwise what is wrong.</summary>
    private string? ReadInto(string path, List<string>? badValues, List<string>? damaged)
    {
        byte[]? bytes;
        try
        {
            bytes = SafeFile.TryReadAll(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read ({ex.Message})";
        }

        return bytes == null ? string.Empty : TryParse(bytes, Values, badValues, damaged);
    }

    private static void Report(string message)
    {
        if (EngineContext.HasCurrent)
        {
            EngineContext.Current.Diagnostics.Write(message);
        }
    }

}
