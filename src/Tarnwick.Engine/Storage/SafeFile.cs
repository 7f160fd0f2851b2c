namespace Tarnwick.Engine.Storage;

/// <summary>
/// Replaces a small data file the way the progress file is written: the new bytes go to a temp file in the
/// same folder and are flushed to disk, the current file is kept as <c>NAME.bak</c>, then the temp file is
/// renamed over the live one and the folder is flushed. A crash at any moment leaves the old or the new
/// version, never a half-written file. A damaged file is set aside under a dated name instead of being
/// written over.
/// </summary>
public static partial class SafeFile
{
    public const string BackupSuffix = ".bak";

    private const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> as the new content of <paramref name="path"/>. Throws IOException or UnauthorizedAccessException on failure, leaving the live file as it was.</summary>
    /// <param name="unixMode">Permissions of the new file on Unix-like systems (null: the usual ones).</param>
    public static void Replace(string path, byte[] bytes, UnixFileMode? unixMode = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temp = $"{full}.{Guid.NewGuid():N}{TempSuffix}";
        string? backupTemp = null;
        try
        {
            WriteFlushed(temp, bytes, unixMode);
            if (File.Exists(full))
            {
                // The last good copy is a help, not a condition: a backup that cannot be written never blocks the save.
                try
                {
                    backupTemp = $"{full}{BackupSuffix}.{Guid.NewGuid():N}{TempSuffix}";
                    File.Copy(full, backupTemp);
                    File.Move(backupTemp, full + BackupSuffix, overwrite: true);
                    backupTemp = null;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                }
            }

            File.Move(temp, full, overwrite: true);
            temp = string.Empty;
            DirectorySync.Flush(folder);
        }
        finally
        {
            TryDelete(temp);
            TryDelete(backupTemp);
        }
    }

    /// <summary>
    /// The file's bytes, or null when there is no such file. Only a regular file of at most
    /// <paramref name="maxBytes"/> is read (a named pipe, a device, a folder or a link to one is never
    /// opened to wait on or read from): anything else throws an IOException saying what is there, and a file
    /// this user may not read throws UnauthorizedAccessException.
    /// </summary>
    public static byte[]? TryReadAll(string path, int maxBytes = ProgressMaxBytes)
    {
        switch (Read(path, maxBytes, out byte[]? bytes, out string? problem))
        {
            case ReadOutcome.Read:
                return bytes;
            case ReadOutcome.Missing:
                return null;
            case ReadOutcome.NoPermission:
                throw new UnauthorizedAccessException(problem);
            default:
                throw new IOException(problem);
        }
    }

    /// <summary>
    /// Renames a damaged file (or a folder standing where the file belongs) to <c>NAME.corrupt-yyyyMMdd-HHmmss</c> (with a counter when taken). Returns the
    /// new name, or null with <paramref name="problem"/> when it cannot be moved.
    /// </summary>
    public static string? SetAside(string path, DateTimeOffset utcNow, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string stamp = utcNow.UtcDateTime.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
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

                if (Directory.Exists(path) && !File.Exists(path))
                {
                    Directory.Move(path, target); // a folder where the file belongs is damage too
                }
                else
                {
                    File.Move(path, target, overwrite: false);
                }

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

    /// <summary>
    /// Deletes the temp files a write of <paramref name="path"/> (or of its last good copy) left behind when it
    /// was cut short (<c>NAME.*.tmp</c>): the live file never depends on them. Called at start, once this game
    /// holds the data folder, so no other writer's temp file is taken away.
    /// </summary>
    public static void RemoveStaleTemps(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        try
        {
            foreach (var f in Directory.EnumerateFiles(Path.GetDirectoryName(full)!, Path.GetFileName(full) + ".*" + TempSuffix))
            {
                TryDelete(f);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    internal static void WriteFlushed(string path, byte[] bytes, UnixFileMode? unixMode)
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (unixMode is { } mode && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = mode;
        }

        using var fs = new FileStream(path, options);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(flushToDisk: true);
    }

    internal static void TryDelete(string? path)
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
}
