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

    private readonly TimeProvider _time;
    private int _savedVersion;
    private bool _saveFailureReported;

    /// <summary>Opens the settings in <paramref name="dataDir"/> (null: in memory only, at their defaults).</summary>
    public SettingsStore(string? dataDir)
        : this(dataDir, TimeProvider.System)
    {
    }

    public SettingsStore(string? dataDir, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
        if (dataDir != null)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
            FilePath = Path.Combine(Path.GetFullPath(dataDir), FileName);
            Load();
        }

        _savedVersion = Values.Version;
    }

    public PlayerSettings Values { get; } = new();

    /// <summary>The settings file; null when the settings are kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>What went wrong while opening (a damaged file set aside); null when all was well.</summary>
    public string? OpenMessage { get; private set; }

    /// <summary>True when a change has not been written yet.</summary>
    public bool HasUnsavedChanges => Values.Version != _savedVersion;

    /// <summary>Hangs this store on <paramref name="context"/>: <see cref="PlayerSettings.For"/> finds its values from now on.</summary>
    public void Install(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.SetService(this);
    }

    /// <summary>Writes the settings when they changed since the last write. A failed write is reported once and tried again next time.</summary>
    public void Save()
    {
        if (FilePath == null || !HasUnsavedChanges)
        {
            return;
        }

        int version = Values.Version;
        try
        {
            SafeFile.Replace(FilePath, Serialize(Values));
            _savedVersion = version;
            _saveFailureReported = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailureReported)
            {
                _saveFailureReported = true;
                Report($"The settings could not be saved to '{FilePath}': {ex.Message} They apply for this run and are saved again with the next change.");
            }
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
                    case PlayerSettings.CrosshairColourName:
                        w.WriteString(name, text);
                        break;
                    case PlayerSettings.MsaaName when text == "auto":
                        w.WriteString(name, text);
                        break;
                    case PlayerSettings.InvertYName or PlayerSettings.FullscreenName or PlayerSettings.VSyncName or PlayerSettings.MsaaName or PlayerSettings.TouchButtonsName:
                        w.WriteBoolean(name, text == "true");
                        break;
                    default:
                        w.WritePropertyName(name);
                        w.WriteRawValue(text);
                        break;
                }
            }

            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a settings file into <paramref name="into"/>. A setting the file does not name keeps its value
    /// (a file from an older game); a name the game does not know is skipped. Null when all was read;
    /// otherwise what is wrong, and <paramref name="into"/> is left as it was.
    /// </summary>
    public static string? TryParse(byte[] bytes, PlayerSettings into)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(into);
        if (bytes.Length == 0)
        {
            return "the file is empty";
        }

        var read = new PlayerSettings();
        read.CopyFrom(into);
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "it is not a JSON object";
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name == "version")
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v) || v < 1)
                    {
                        return "its \"version\" is not a format version";
                    }

                    continue;
                }

                if (!PlayerSettings.Names.Contains(p.Name))
                {
                    continue;
                }

                string? text = p.Value.ValueKind switch
                {
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };
                if (text == null)
                {
                    return $"\"{p.Name}\" holds no value the game takes";
                }

                if (!read.TrySet(p.Name, text, out string? problem))
                {
                    return problem;
                }
            }
        }
        catch (JsonException ex)
        {
            return string.Create(CultureInfo.InvariantCulture, $"it is not valid JSON (line {(ex.LineNumber ?? 0) + 1}: {ex.Message})");
        }

        into.CopyFrom(read);
        return null;
    }

    private void Load()
    {
        string path = FilePath!;
        string? problem = ReadInto(path);
        if (problem == null)
        {
            return;
        }

        if (problem.Length == 0)
        {
            return; // no file yet: the defaults
        }

        string? aside = SafeFile.SetAside(path, _time.GetUtcNow(), out _);
        string backup = path + SafeFile.BackupSuffix;
        string? backupProblem = ReadInto(backup);
        string then = backupProblem == null
            ? $"the settings go on from the last good copy '{backup}'."
            : "the settings start from their defaults.";
        string kept = aside != null ? $" It was kept as '{aside}';" : " It could not be moved aside and is left as it is;";
        OpenMessage = $"The settings file '{path}' could not be read: {problem}.{kept} {then}";
        Report(OpenMessage);
    }

    /// <summary>Null when read; "" when there is no file; otherwise what is wrong.</summary>
    private string? ReadInto(string path)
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

        return bytes == null ? string.Empty : TryParse(bytes, Values);
    }

    private static void Report(string message)
    {
        if (EngineContext.HasCurrent)
        {
            EngineContext.Current.Diagnostics.Write(message);
        }
    }
}
