namespace Tarnwick.Engine.Storage;

/// <summary>
/// The player's progress on disk: integers and floats by key in one small JSON file
/// (<c>progress.json</c>), written through on every change. A write goes to a temp file in the same
/// folder, is flushed to disk, the current good file is kept as <c>progress.json.bak</c>, and the temp
/// file is renamed over the live one: a crash at any moment leaves either the old or the new version,
/// never a half-written file. A file that cannot be read is set aside under a new name with one clear
/// message and the store goes on from the last good copy (or empty); nothing is overwritten silently.
/// </summary>
public sealed class JsonFilePreferenceStore : IPreferenceStore
{
    public const string BackupSuffix = ".bak";

    private const string TempSuffix = ".tmp";

    private readonly object _gate = new();
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly List<string> _problems = new();
    private readonly TimeProvider _time;

    // The bytes progress.json holds right now (null: there is no live file). They become the .bak.
    private byte[]? _liveBytes;
    private bool _unsaved;
    private bool _saveFailureReported;

    /// <summary>Opens (or starts) the progress file in <paramref name="dataDir"/>, creating the folder if missing.</summary>
    public JsonFilePreferenceStore(string dataDir)
        : this(dataDir, TimeProvider.System)
    {
    }

    /// <summary>As above, with the clock that dates a set-aside file.</summary>
    public JsonFilePreferenceStore(string dataDir, TimeProvider time)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
        DataDir = Path.GetFullPath(dataDir);
        FilePath = Path.Combine(DataDir, PreferenceLocation.FileName);
        BackupPath = FilePath + BackupSuffix;
        Load();
    }

    /// <summary>Opens the store where <see cref="PreferenceLocation.Resolve"/> says it lives.</summary>
    public static JsonFilePreferenceStore Open(string? dataDirArgument) => new(PreferenceLocation.Resolve(dataDirArgument));

    public string DataDir { get; }

    public string FilePath { get; }

    public string BackupPath { get; }

    /// <summary>What went wrong while opening (a damaged file set aside, a folder that cannot be used); null when all was well.</summary>
    public string? OpenMessage { get; private set; }

    /// <summary>Every problem met so far: the one at open and the first failed save of a run of failures.</summary>
    public IReadOnlyList<string> Problems
    {
        get
        {
            lock (_gate)
            {
                return _problems.ToArray();
            }
        }
    }

    /// <summary>True when the folder cannot be used at all: progress lives in memory for this run.</summary>
    public bool IsInMemoryOnly { get; private set; }

    /// <summary>Test seam: called at "temp-written", "backup-written" and "before-rename"; a throw there stands for a crash.</summary>
    internal Action<string>? FaultPoint { get; set; }

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && !v.IsFloat ? v.Int : 0;
        }
    }

    public float GetFloat(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v.IsFloat ? v.Float : 0f;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, PrefValue.Of(value));
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"the preference '{key}' must be a finite number");
        }

        Set(key, PrefValue.Of(value));
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            Save();
        }
    }

    public IReadOnlyDictionary<string, PrefValue> Snapshot()
    {
        lock (_gate)
        {
            return new Dictionary<string, PrefValue>(_values, StringComparer.Ordinal);
        }
    }

    private void Set(string key, PrefValue value)
    {
        lock (_gate)
        {
            if (!_unsaved && _values.TryGetValue(key, out var old) && old == value)
            {
                return; // already on disk
            }

            _values[key] = value;
            Save();
        }
    }

    private void Save()
    {
        if (IsInMemoryOnly)
        {
            return;
        }

        byte[] bytes = PreferenceFileFormat.Serialize(_values);
        string temp = TempName(FilePath);
        string? backupTemp = null;
        try
        {
            WriteFlushed(temp, bytes);
            FaultPoint?.Invoke("temp-written");
            if (_liveBytes != null)
            {
                backupTemp = TempName(BackupPath);
                WriteFlushed(backupTemp, _liveBytes);
                File.Move(backupTemp, BackupPath, overwrite: true);
                backupTemp = null;
            }

            FaultPoint?.Invoke("backup-written");
            FaultPoint?.Invoke("before-rename");
            File.Move(temp, FilePath, overwrite: true);
            temp = string.Empty;
            DirectorySync.Flush(DataDir);
            _liveBytes = bytes;
            _unsaved = false;
            _saveFailureReported = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            TryDelete(backupTemp);
            _unsaved = true;
            if (!_saveFailureReported)
            {
                _saveFailureReported = true;
                Report($"Progress could not be saved to '{FilePath}': {ex.Message} It is kept in memory and saved again with the next change.");
            }
        }
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            IsInMemoryOnly = true;
            OpenMessage = $"Progress cannot be saved: the folder '{DataDir}' cannot be created ({ex.Message}). Progress is kept in memory for this run.";
            Report(OpenMessage);
            return;
        }

        RemoveStaleTemps();
        var main = Read(FilePath);
        if (main.Values != null)
        {
            Adopt(main.Values);
            _liveBytes = main.Bytes;
            return;
        }

        string? mainAside = null;
        if (main.Problem != null)
        {
            mainAside = SetAside(FilePath, out string? asideProblem);
            if (mainAside == null)
            {
                // The damaged file stays where it is, untouched; nothing may be written over it.
                IsInMemoryOnly = true;
                var fromBackup = Read(BackupPath);
                if (fromBackup.Values != null)
                {
                    Adopt(fromBackup.Values);
                }

                OpenMessage = $"The progress file '{FilePath}' could not be read: {main.Problem}. It could not be set aside ({asideProblem}), so it is left as it is and "
                    + (fromBackup.Values != null ? $"progress from the last good copy '{BackupPath}' is kept in memory for this run." : "progress is kept in memory for this run.");
                Report(OpenMessage);
                return;
            }
        }

        var backup = Read(BackupPath);
        string? backupAside = backup.Problem != null ? SetAside(BackupPath, out _) : null;
        if (backup.Values != null)
        {
            Adopt(backup.Values);
        }

        if (main.Problem == null && backup.Values == null && backup.Problem == null)
        {
            return; // a first run: no file yet
        }

        string what = main.Problem != null
            ? $"The progress file '{FilePath}' could not be read: {main.Problem}. It was kept as '{mainAside}'"
            : $"The progress file '{FilePath}' was missing";
        string then = backup.Values != null
            ? $"; the game went on from the last good copy '{BackupPath}'."
            : backup.Problem != null
                ? $"; the last good copy '{BackupPath}' could not be read either ({backup.Problem}){(backupAside != null ? $" and was kept as '{backupAside}'" : string.Empty)}, so progress starts anew."
                : "; there is no last good copy, so progress starts anew.";
        OpenMessage = what + then;
        Report(OpenMessage);

        if (backup.Values != null)
        {
            Save(); // put the recovered values back as the live file
        }
    }

    private void Adopt(Dictionary<string, PrefValue> values)
    {
        _values.Clear();
        foreach (var pair in values)
        {
            _values[pair.Key] = pair.Value;
        }
    }

    private readonly record struct ReadResult(Dictionary<string, PrefValue>? Values, byte[]? Bytes, string? Problem);

    private static ReadResult Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return default;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(null, null, $"it cannot be read ({ex.Message})");
        }

        var values = PreferenceFileFormat.TryParse(bytes, out string? problem);
        return values != null ? new ReadResult(values, bytes, null) : new ReadResult(null, null, problem);
    }

    /// <summary>Renames a damaged file to <c>NAME.corrupt-yyyyMMdd-HHmmss</c> (with a counter if taken); null when it cannot be moved.</summary>
    private string? SetAside(string path, out string? problem)
    {
        string stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string baseName = $"{path}.corrupt-{stamp}";
        try
        {
            for (int n = 1; n < 10_000; n++)
            {
                string target = n == 1 ? baseName : $"{baseName}-{n}";
                if (File.Exists(target) || Directory.Exists(target))
                {
                    continue;
                }

                File.Move(path, target, overwrite: false);
                problem = null;
                return target;
            }

            problem = "every name for it is taken";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    private void RemoveStaleTemps()
    {
        // Left behind by a write that was cut short; the live file never depends on them.
        try
        {
            foreach (var f in Directory.EnumerateFiles(DataDir, PreferenceLocation.FileName + ".*" + TempSuffix))
            {
                TryDelete(f);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static string TempName(string path) => $"{path}.{Guid.NewGuid():N}{TempSuffix}";

    private static void WriteFlushed(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(flushToDisk: true);
    }

    private static void TryDelete(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void Report(string message)
    {
        _problems.Add(message);
        if (EngineContext.HasCurrent)
        {
            EngineContext.Current.Diagnostics.Write(message);
        }
    }
}
