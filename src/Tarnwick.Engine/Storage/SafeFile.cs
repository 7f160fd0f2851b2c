using System.Globalization;

namespace Tarnwick.Engine.Storage;

/// <summary>
/// Small files that must survive a crash at any moment: written to a temp file beside the target, flushed
/// to disk, the current good file kept as <c>NAME.bak</c>, then renamed over the live one. A file that
/// cannot be read is moved aside as <c>NAME.corrupt-yyyyMMdd-HHmmss</c>, never overwritten.
/// </summary>
public static class SafeFile
{
    public const string BackupSuffix = ".bak";

    private const string TempSuffix = ".tmp";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; the old contents (when any) become the backup.</summary>
    public static void Write(string path, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        string temp = TempName(full);
        string? backupTemp = null;
        try
        {
            WriteFlushed(temp, bytes);
            byte[]? live = TryReadAll(full);
            if (live != null)
            {
                backupTemp = TempName(full + BackupSuffix);
                WriteFlushed(backupTemp, live);
                File.Move(backupTemp, full + BackupSuffix, overwrite: true);
                backupTemp = null;
            }

            File.Move(temp, full, overwrite: true);
            temp = string.Empty;
            DirectorySync.Flush(dir);
        }
        finally
        {
            TryDelete(temp);
            TryDelete(backupTemp);
        }
    }

    /// <summary>The file's bytes, or null when there is no such file. Other read failures throw.</summary>
    public static byte[]? TryReadAll(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Moves a damaged file aside (a counter is added when the name is taken); returns the new name, or null when it could not be moved.</summary>
    public static string? SetAside(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseName = $"{path}.corrupt-{stamp}";
        try
        {
            for (int n = 1; n < 10_000; n++)
            {
                string target = n == 1 ? baseName : string.Create(CultureInfo.InvariantCulture, $"{baseName}-{n}");
                if (File.Exists(target) || Directory.Exists(target))
                {
                    continue;
                }

                File.Move(path, target, overwrite: false);
                return target;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return null;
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
}
