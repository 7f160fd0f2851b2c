namespace Tarnwick.Engine.Storage;

/// <summary>
/// The player's progress on disk: integers and floats by key in one small JSON file
/// (<c>progress.json</c>), written through on every change. A write goes to a temp file in the same
/// folder, is flushed to disk, the current good file is kept as <c>progress.json.bak</c>, and the temp
/// file is renamed over the live one: a crash at any moment leaves either the old or the new version,
/// never a half-written file. A file that cannot be read is set aside under a new name with one clear
/// message and the store goes on from the last good copy (or empty); nothing is overwritten silently.
/// A file this user may not read is the player's progress, not damage: it is left in place and nothing is
/// written in that run. Only a regular file of at most 1 MB is read. Problems the player must know of are
/// also put up as notices (see <see cref="NoticeBoard"/>): a file set aside, and saves failing until they
/// work again.
/// </summary>
public sealed class JsonFilePreferenceStore : IPreferenceStore, ISavedStore
{
    public const string BackupSuffix = ".bak";

    /// <summary>The notice key under which a failing save is shown while saves fail.</summary>
    public const string SaveNoticeKey = "progress-save";

    /// <summary>The notice key of what was found on opening.</summary>
    public const string OpenNoticeKey = "progress-open";

    private const string TempSuffix = ".tmp";

    private readonly object _gate = new();
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly List<string> _problems = new();
    private readonly TimeProvider _time;

    // The bytes progress.json holds right now (null: there is no live file). They become the .bak.
    private byte[]? _liveBytes;
    private bool _unsaved;
    private bool _saveFailureReported;
    private bool _backupFailureReported;
    private string? _inMemoryReason;

    /// <summary>Opens (or starts) the progress file in <paramref name="dataDir"/>, creating the folder if missing.</summary>
    public JsonFilePreferenceStore(string dataDir)
        : this(dataDir, TimeProvider.System)
    {
    }

    /// <summary>As above, with the clock that dates a set-aside file.</summary>
    public JsonFilePreferenceStore(string dataDir, TimeProvider time)
        : this(dataDir, time, withoutSaving: null)
    {
    }

    private JsonFilePreferenceStore(string dataDir, TimeProvider time, string? withoutSaving)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
        DataDir = Path.GetFullPath(dataDir);
        FilePath = Path.Combine(DataDir, PreferenceLocation.FileName);
        BackupPath = FilePath + BackupSuffix;
        if (withoutSaving != null)
        {
            LoadWithoutWriting(withoutSaving);
        }
        else
        {
            Load();
        }
    }

    /// <summary>
    /// Reads the progress in <paramref name="dataDir"/> (or its last good copy) and writes nothing there, not
    /// even a damaged file set aside: for a run that must not write in the folder (its lock could not be
    /// taken, so another game may be writing there). <paramref name="reason"/> is why, for the run's last word.
    /// </summary>
    public static JsonFilePreferenceStore OpenWithoutSaving(string dataDir, string reason, TimeProvider time)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        return new JsonFilePreferenceStore(dataDir, time, reason);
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

    public IReadOnlyList<UnstorableValue> UnstorableValues { get; private set; } = [];

    /// <summary>True when the folder cannot be used at all: progress lives in memory for this run.</summary>
    public bool IsInMemoryOnly { get; private set; }

    /// <summary>Why the latest save failed, while saves fail; null once one works again (and before any fails).</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>How many saves have failed in this run.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>True when the values held differ from what is on disk (a save failed, or the store is in memory only).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
            {
                return _unsaved;
            }
        }
    }

    /// <summary>
    /// What went wrong with saving in this run, for the program's last word: null when every change reached
    /// the disk; otherwise how many saves failed and whether the latest values are on disk.
    /// </summary>
    public string? RunProblem
    {
        get
        {
            lock (_gate)
            {
                if (IsInMemoryOnly)
                {
                    return _unsaved ? $"progress changed in this run but was kept in memory only: {_inMemoryReason}" : null;
                }

                if (FailedSaves == 0)
                {
                    return null;
                }

                string times = FailedSaves == 1 ? "once" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{FailedSaves} times");
                return _unsaved
                    ? $"progress could not be saved to '{FilePath}' ({times} in this run; latest: {SaveProblem}); the latest changes are not on disk"
                    : $"progress could not be saved to '{FilePath}' {times} in this run; a later save worked, so the latest values are on disk";
            }
        }
    }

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

    /// <summary>Reads the file back and compares it with the values held: null when they agree, else what differs.</summary>
    public string? CheckSaved()
    {
        lock (_gate)
        {
            if (IsInMemoryOnly)
            {
                return $"progress is kept in memory only in this run: {OpenMessage ?? _inMemoryReason}";
            }

            if (_unsaved)
            {
                return $"the latest change is not on disk: {SaveProblem}";
            }

            var onDisk = Read(FilePath);
            if (onDisk.Values == null)
            {
                return onDisk.Problem != null ? $"'{FilePath}' {onDisk.Problem}" : $"there is no progress file '{FilePath}'";
            }

            foreach (var pair in _values)
            {
                if (!onDisk.Values.TryGetValue(pair.Key, out var stored))
                {
                    return $"'{FilePath}' has no \"{pair.Key}\" (the game holds {pair.Value})";
                }

                if (stored != pair.Value)
                {
                    return $"'{FilePath}' holds \"{pair.Key}\" = {stored}, the game holds {pair.Value}";
                }
            }

            foreach (var key in onDisk.Values.Keys)
            {
                if (!_values.ContainsKey(key))
                {
                    return $"'{FilePath}' holds \"{key}\", which the game no longer has";
                }
            }

            return null;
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
            _unsaved = true;
            return;
        }

        byte[] bytes = PreferenceFileFormat.Serialize(_values);
        string temp = TempName(FilePath);
        try
        {
            WriteFlushed(temp, bytes);
            FaultPoint?.Invoke("temp-written");
            if (_liveBytes != null)
            {
                KeepBackup(_liveBytes);
            }

            FaultPoint?.Invoke("backup-written");
            FaultPoint?.Invoke("before-rename");
            File.Move(temp, FilePath, overwrite: true);
            temp = string.Empty;
            DirectorySync.Flush(DataDir);
            _liveBytes = bytes;
            _unsaved = false;
            if (_saveFailureReported)
            {
                _saveFailureReported = false;
                SaveProblem = null;
                Notices.Withdraw(SaveNoticeKey);
                Notices.Post(SaveNoticeKey, "Progress is saved again.", isProblem: false);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            _unsaved = true;
            FailedSaves++;
            SaveProblem = WhySaveFailed(ex);
            if (!_saveFailureReported)
            {
                _saveFailureReported = true;
                Report($"Progress could not be saved to '{FilePath}': {SaveProblem} ({ex.Message}). It is kept in memory and saved again with the next change.", notice: false);
            }

            Notices.Post(SaveNoticeKey, $"Progress is not being saved: {SaveProblem}. It is kept until a save works.", double.PositiveInfinity);
        }
    }

    /// <summary>Why a save failed, in the player's words.</summary>
    private string WhySaveFailed(Exception ex)
    {
        const int NoSpace = 28; // ENOSPC
        const int ReadOnlyDisk = 30; // EROFS
        const int WindowsDiskFull = unchecked((int)0x80070070);
        return ex switch
        {
            DirectoryNotFoundException => $"the folder '{DataDir}' is not there any more",
            UnauthorizedAccessException => $"this user may not write in '{DataDir}'",
            IOException { HResult: NoSpace or WindowsDiskFull } => $"the disk holding '{DataDir}' is full",
            IOException { HResult: ReadOnlyDisk } => $"the disk holding '{DataDir}' is read-only",
            _ => ex.Message.TrimEnd('.'),
        };
    }

    /// <summary>
    /// Keeps the file being replaced as the last good copy. When that cannot be done (a folder in its
    /// place, a copy this user may not replace) the save itself still goes on: the new progress matters
    /// more than the old copy.
    /// </summary>
    private void KeepBackup(byte[] liveBytes)
    {
        string? backupTemp = TempName(BackupPath);
        try
        {
            WriteFlushed(backupTemp, liveBytes);
            File.Move(backupTemp, BackupPath, overwrite: true);
            backupTemp = null;
            _backupFailureReported = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(backupTemp);
            if (!_backupFailureReported)
            {
                _backupFailureReported = true;
                Report($"The last good copy '{BackupPath}' could not be kept ({ex.Message}); progress is still saved to '{FilePath}'.", notice: false);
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
            _inMemoryReason = $"the folder '{DataDir}' cannot be created ({ex.Message})";
            OpenMessage = $"Progress cannot be saved: the folder '{DataDir}' cannot be created ({ex.Message}). Progress is kept in memory for this run.";
            Report(OpenMessage);
            return;
        }

        RemoveStaleTemps();
        var main = Read(FilePath);
        if (main.Values != null)
        {
            Adopt(main.Values, main.Unstorable);
            _liveBytes = main.Bytes;
            return;
        }

        if (main.Outcome == ReadOutcome.NoPermission)
        {
            KeepInPlace(
                $"The progress file '{FilePath}' cannot be read: {main.Problem}. It is the player's progress, so it is left as it is and nothing is saved in this run (give the game permission to read and write it)",
                $"'{FilePath}' cannot be read ({main.Problem}) and was left as it is");
            return;
        }

        string? mainAside = null;
        if (main.Problem != null)
        {
            mainAside = SetAside(FilePath, out string? asideProblem);
            if (mainAside == null)
            {
                // The damaged file stays where it is, untouched; nothing may be written over it.
                KeepInPlace(
                    $"The progress file '{FilePath}' could not be read: {main.Problem}. It could not be set aside ({asideProblem}), so it is left as it is",
                    $"the damaged '{FilePath}' could not be set aside ({asideProblem})");
                return;
            }
        }

        var backup = Read(BackupPath);
        if (backup.Outcome == ReadOutcome.NoPermission)
        {
            string found = main.Problem != null ? $"The progress file '{FilePath}' could not be read: {main.Problem}. It was kept as '{mainAside}'" : $"The progress file '{FilePath}' was missing";
            IsInMemoryOnly = true;
            _inMemoryReason = $"the last good copy '{BackupPath}' cannot be read ({backup.Problem}) and was left as it is";
            OpenMessage = $"{found}; the last good copy '{BackupPath}' cannot be read: {backup.Problem}. It is left as it is and nothing is saved in this run.";
            Report(OpenMessage);
            return;
        }

        string? backupAside = backup.Problem != null ? SetAside(BackupPath, out _) : null;
        if (backup.Values != null)
        {
            Adopt(backup.Values, backup.Unstorable);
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

    private void LoadWithoutWriting(string reason)
    {
        IsInMemoryOnly = true;
        _inMemoryReason = reason;
        var main = Read(FilePath);
        var found = main.Values != null ? main : Read(BackupPath);
        if (found.Values != null)
        {
            Adopt(found.Values, found.Unstorable);
        }
    }

    /// <summary>Leaves the live file untouched for this run: progress from the last good copy (if any) is held in memory only.</summary>
    private void KeepInPlace(string found, string reason)
    {
        IsInMemoryOnly = true;
        _inMemoryReason = reason;
        var fromBackup = Read(BackupPath);
        if (fromBackup.Values != null)
        {
            Adopt(fromBackup.Values, fromBackup.Unstorable);
        }

        OpenMessage = found + (fromBackup.Values != null
            ? $"; progress from the last good copy '{BackupPath}' is kept in memory for this run."
            : "; progress is kept in memory for this run.");
        Report(OpenMessage);
    }

    private void Adopt(Dictionary<string, PrefValue> values, List<UnstorableValue>? unstorable)
    {
        UnstorableValues = unstorable is { Count: > 0 } ? unstorable.ToArray() : [];
        _values.Clear();
        foreach (var pair in values)
        {
            _values[pair.Key] = pair.Value;
        }
    }

    private readonly record struct ReadResult(ReadOutcome Outcome, Dictionary<string, PrefValue>? Values, byte[]? Bytes, string? Problem, List<UnstorableValue>? Unstorable = null);

    private static ReadResult Read(string path)
    {
        var outcome = SafeFile.Read(path, SafeFile.ProgressMaxBytes, out byte[]? bytes, out string? problem);
        if (outcome != ReadOutcome.Read)
        {
            return new ReadResult(outcome, null, null, problem);
        }

        var unstorable = new List<UnstorableValue>();
        var values = PreferenceFileFormat.TryParse(bytes!, out problem, unstorable);
        return values != null ? new ReadResult(outcome, values, bytes, null, unstorable) : new ReadResult(ReadOutcome.Damaged, null, null, problem);
    }

    /// <summary>Renames a damaged file (or folder) to <c>NAME.corrupt-yyyyMMdd-HHmmss</c>; null when it cannot be moved.</summary>
    private string? SetAside(string path, out string? problem) => SafeFile.SetAside(path, _time.GetUtcNow(), out problem);

    // Left behind by a write that was cut short; the live file never depends on them.
    private void RemoveStaleTemps() => SafeFile.RemoveStaleTemps(FilePath);

    private static string TempName(string path) => $"{path}.{Guid.NewGuid():N}{TempSuffix}";

    private static void WriteFlushed(string path, byte[] bytes) => SafeFile.WriteFlushed(path, bytes, unixMode: null);

    private static void TryDelete(string? path) => SafeFile.TryDelete(path);

    /// <summary>Keeps the message, writes it to the engine's diagnostics and, unless told not to, puts it up for the player.</summary>
    private void Report(string message, bool notice = true)
    {
        _problems.Add(message);
        if (EngineContext.HasCurrent)
        {
            EngineContext.Current.Diagnostics.Write(message);
        }

        if (notice)
        {
            Notices.Post(OpenNoticeKey, message, NoticeBoard.DefaultSeconds * 2);
        }
    }
}
