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

    /// <summary>The kept token, or a new one written in its place when there is none (or it is damaged: set aside, reported).</summary>
    public static string LoadOrCreate(string dataDir, IWallClock clock, Action<string> report)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(report);
        string path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        if (File.Exists(path))
        {
            string? problem;
            try
            {
                // Only a regular file of a sane size: a named pipe or a link to a device must not stop the start.
                using var doc = JsonDocument.Parse(SafeFile.TryReadAll(path) ?? []);
                if (doc.RootElement.ValueKind == JsonValueKind.Object
                    && doc.RootElement.TryGetProperty("token", out var t) && t.ValueKind == JsonValueKind.String
                    && t.GetString() is { Length: >= 16 } token)
                {
                    return token;
                }

                problem = "it holds no token";
            }
            catch (JsonException ex)
            {
                problem = "it is not JSON (" + ex.Message + ")";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = "it cannot be read (" + ex.Message + ")";
            }

            string? aside = SafeFile.SetAside(path, clock.UtcNow, out _);
            report($"The push token file '{path}' could not be used: {problem}. "
                + (aside != null ? $"It was kept as '{aside}' and a new token was made." : "A new token is used for this run."));
            if (aside == null)
            {
                return NewToken();
            }
        }

        string made = NewToken();
        try
        {
            var bytes = Encoding.UTF8.GetBytes("{ \"token\": \"" + made + "\" }\n");
            SafeFile.Replace(path, bytes, OperatingSystem.IsWindows() ? null : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report($"The push token could not be kept in '{path}': {ex.Message} A new one is made at the next start.");
        }

        return made;
    }

    private static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
