using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tarnwick.Engine.Storage;
using Tarnwick.Services.Time;

namespace Tarnwick.Services.Push;

/// <summary>
/// The install's push registration token: made once (32 random bytes, URL-safe base64) and kept in
/// <c>push-token.json</c> in the data directory, readable by the player's account only. The token is
/// never written to a log; messages about the file name the file, not what it holds.
/// </summary>
public static class PushTokenFile
{
    public const string FileName = "push-token.json";

    /// <summary>
    /// The kept token, or a new one written in its place when there is none (or it is damaged: set aside,
    /// reported). A kept file others may read is made readable by this account only. With
    /// <paramref name="keep"/> false nothing is written, set aside or changed: a token read is used, else a
    /// new one for this run. <paramref name="clock"/> dates a set-aside file's name.
    /// </summary>
    public static string LoadOrCreate(string dataDir, IWallClock clock, Action<string> report, bool keep = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(report);
        string path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        if (keep)
        {
            SafeFile.RemoveStaleTemps(path); // left by a write that was cut short
        }

        string? problem;
        if (new FileInfo(path).LinkTarget != null)
        {
            // Never read, changed or written through a link: the link itself is set aside.
            problem = "it is a symbolic link, not a regular file";
        }
        else
        {
            // Only a regular file of a sane size: a named pipe or a link to a device must not stop the start.
            switch (SafeFile.Read(path, MaxFileBytes, out byte[]? bytes, out problem))
            {
                case ReadOutcome.Missing:
                    return keep ? MakeAndKeep(path, report) : NewToken();
                case ReadOutcome.Read:
                    if (TokenIn(bytes!, out problem) is { } token)
                    {
                        if (keep)
                        {
                            ReadableByOwnerOnly(path, report);
                        }

                        return token;
                    }

                    break;
            }
        }

        if (!keep)
        {
            report($"The push token file '{path}' could not be used: {problem}. It is left as it is and a new token is used for this run.");
            return NewToken();
        }

        string? aside = SafeFile.SetAside(path, clock.UtcNow, out _);
        report($"The push token file '{path}' could not be used: {problem}. "
            + (aside != null ? $"It was kept as '{aside}' and a new token was made." : "A new token is used for this run."));
        return aside != null ? MakeAndKeep(path, report) : NewToken();
    }

    /// <summary>The largest token file read; a token file is a few dozen bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The token a file holds, or null with what is wrong with it.</summary>
    internal static string? TokenIn(byte[] bytes, out string? problem)
    {
        if (JsonText.Problem(bytes) is { } notText)
        {
            problem = notText;
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(JsonText.WithoutBom(bytes));
            if (JsonText.StringOf(doc.RootElement, "token") is { Length: >= 16 } token)
            {
                problem = null;
                return token;
            }

            problem = "it holds no token";
            return null;
        }
        catch (JsonException ex)
        {
            problem = "it is not JSON (" + ex.Message + ")";
            return null;
        }
    }

    private static string MakeAndKeep(string path, Action<string> report)
    {
        string made = NewToken();
        try
        {
            var bytes = Encoding.UTF8.GetBytes("{ \"token\": \"" + made + "\" }\n");
            SafeFile.Replace(path, bytes, OperatingSystem.IsWindows() ? null : OwnerOnly);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report($"The push token could not be kept in '{path}': {ex.Message} A new one is made at the next start.");
        }

        return made;
    }

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>A token file others may read (one kept by an older game, or copied in) is made this account's only.</summary>
    private static void ReadableByOwnerOnly(string path, Action<string> report)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & ~OwnerOnly & (UnixFileMode)0x1FF) != 0)
            {
                File.SetUnixFileMode(path, mode & OwnerOnly);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report($"The push token file '{path}' is readable by other accounts and could not be made this account's only: {ex.Message}");
        }
    }

    /// <summary>A new token: 32 random bytes, URL-safe base64.</summary>
    public static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
