using Tarnwick.Engine.Storage;

namespace Tarnwick.Engine.Content;

/// <summary>
/// Reads one content file (a scene, a prefab, an animator graph, the configuration) the way the data files
/// are read: only a regular file of at most <see cref="MaxBytes"/> (a named pipe, a device, a folder or a
/// link to one is named, never waited on or read without end).
/// </summary>
public static class ContentFile
{
    /// <summary>The largest content file read (16 MB); the biggest scene is well under half a megabyte.</summary>
    public const int MaxBytes = 16 << 20;

    /// <summary>True when something stands at <paramref name="path"/>: a file, a folder, a link (even a broken one), a pipe.</summary>
    public static bool IsThere(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var info = new FileInfo(path);
        return info.Exists || Directory.Exists(path) || info.LinkTarget != null;
    }

    /// <summary>The file's bytes; null with <paramref name="problem"/> ("the file cannot be read: it is a folder, …") when there are none to read.</summary>
    public static byte[]? TryRead(string path, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        switch (SafeFile.Read(path, MaxBytes, out byte[]? bytes, out string? why))
        {
            case ReadOutcome.Read:
                problem = null;
                return bytes;
            case ReadOutcome.Missing:
                problem = "the file cannot be read: it is not there";
                return null;
            default:
                problem = $"the file cannot be read: {why}";
                return null;
        }
    }
}
