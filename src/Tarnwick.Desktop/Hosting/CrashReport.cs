using System.Globalization;
using System.Text;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// What a run that stopped on an exception leaves behind: <c>crash-yyyyMMdd-HHmmss.txt</c> beside the log
/// file, with the time, the game's version, the exception with its stack trace and the last lines of the
/// log; stderr says where it is. A run that keeps no log file (headless without a data directory of its
/// own) writes none.
/// </summary>
internal static class CrashReport
{
    public const string FilePrefix = "crash-";

    /// <summary>Writes the report for <paramref name="ex"/>; returns its path, or null when none was written.</summary>
    public static string? Write(Exception? ex, GameLogFile log, AppEnvironment env)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(env);
        if (ex == null || log.FilePath is not { } logPath)
        {
            return null;
        }

        var now = DateTime.UtcNow;
        string folder = Path.GetDirectoryName(logPath)!;
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, FilePrefix + stamp + ".txt");
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++)
        {
            path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{FilePrefix}{stamp}-{n}.txt"));
        }

        try
        {
            using var file = GameLogFile.OpenForAppend(path);
            var bytes = Encoding.UTF8.GetBytes(Text(ex, log, now));
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            env.Error.WriteLine($"note: the crash report could not be written to '{path}': {io.Message}");
            return null;
        }

        env.Error.WriteLine($"note: a crash report is in '{path}'");
        return path;
    }

    /// <summary>The report's text.</summary>
    internal static string Text(Exception ex, GameLogFile log, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{GameVersion.Line} stopped at {utcNow:yyyy-MM-dd HH:mm:ss}Z\n");
        text.Append(CultureInfo.InvariantCulture, $"{System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}\n\n");
        text.Append(ex.ToString().ReplaceLineEndings("\n")).Append("\n\n");
        var tail = log.Tail();
        text.Append(CultureInfo.InvariantCulture, $"The last {tail.Count} lines of the log:\n");
        foreach (var line in tail)
        {
            text.Append(line).Append('\n');
        }

        return text.ToString();
    }
}
