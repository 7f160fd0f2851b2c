using System.Text.Json;
using Tarnwick.Engine.Storage;
using Tarnwick.Services.Threading;

namespace Tarnwick.Services.Push;

/// <summary>
/// The desktop's source of push messages: a JSON file dropped into <c>push-inbox/</c> in the data directory,
/// <c>{ "from": "Tarnwick HQ", "title": "New orders", "text": "Mission 5 is waiting" }</c> ("title" may be
/// left out), is read on a worker of its own (a thread of its own in the running game, the test's pump in a
/// test), delivered, and then removed. A file that is not such a
/// message is renamed to <c>NAME.damaged</c> with one message and left alone after that. Only files ending
/// in <c>.json</c> are read, and only once they have not changed for a moment (a file still being written
/// is left for the next look).
/// </summary>
public sealed class PushInbox : IDisposable
{
    public const string FolderName = "push-inbox";

    public const string DamagedSuffix = ".damaged";

    /// <summary>Largest message file read; a bigger one is set aside.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private readonly IPushDelivery _delivery;
    private readonly Action<string> _report;
    private readonly TimeSpan _settle;
    private readonly IServiceWorker _worker;
    private readonly HashSet<string> _stuck = new(StringComparer.Ordinal);

    /// <param name="report">Takes a message about a damaged or stuck file (called on the inbox's thread).</param>
    /// <param name="scheduler">Gives the inbox its worker, which looks at once and then every <paramref name="interval"/>.</param>
    public PushInbox(string dataDir, IPushDelivery delivery, Action<string> report, IServiceScheduler scheduler, TimeSpan? interval = null, TimeSpan? settle = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        ArgumentNullException.ThrowIfNull(delivery);
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(scheduler);
        Folder = Path.Combine(Path.GetFullPath(dataDir), FolderName);
        _delivery = delivery;
        _report = report;
        _settle = settle ?? TimeSpan.FromMilliseconds(250);
        _worker = scheduler.Start(new ServiceWork("push inbox", Look) { Every = interval ?? TimeSpan.FromMilliseconds(500) });
    }

    public string Folder { get; }

    /// <summary>Looks at the folder once: delivers every settled message file, sets aside damaged ones. Returns how many were delivered.</summary>
    public int Poll()
    {
        string[] files;
        try
        {
            if (!Directory.Exists(Folder))
            {
                Directory.CreateDirectory(Folder);
                return 0;
            }

            files = Directory.GetFiles(Folder, "*.json");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportOnce(Folder, $"The push inbox '{Folder}' cannot be read: {ex.Message}");
            return 0;
        }

        Array.Sort(files, StringComparer.Ordinal);
        int delivered = 0;
        var now = TimeProvider.System.GetUtcNow();
        foreach (var file in files)
        {
            if (!string.Equals(Path.GetExtension(file), ".json", StringComparison.Ordinal) || _stuck.Contains(file))
            {
                continue;
            }

            if (Take(file, now))
            {
                delivered++;
            }
        }

        return delivered;
    }

    /// <summary>Reads one message file (as <see cref="Poll"/> does); true when it was delivered.</summary>
    private bool Take(string file, DateTimeOffset now)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || now - info.LastWriteTimeUtc < _settle)
            {
                return false;
            }

            if (info.Length > MaxFileBytes)
            {
                SetAside(file, $"it is {info.Length} bytes long, more than a message can be ({MaxFileBytes})");
                return false;
            }

            // Only a regular file is read: a named pipe would hold the inbox for good, a link to /dev/zero never end.
            switch (SafeFile.Read(file, MaxFileBytes, out byte[]? read, out string? unreadable))
            {
                case ReadOutcome.Read:
                    bytes = read!;
                    break;
                case ReadOutcome.Damaged:
                    SetAside(file, unreadable!);
                    return false;
                default:
                    return false; // gone, or not ours to read yet: the next look tries again
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false; // still being written or locked: the next look tries again
        }

        var message = Parse(bytes, out string? problem);
        if (message == null)
        {
            SetAside(file, problem!);
            return false;
        }

        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Delivering it again at every look would be worse than not at all.
            _stuck.Add(file);
            _report($"The push message file '{file}' could not be removed ({ex.Message}); it is not delivered, and no longer read in this run.");
            return false;
        }

        _delivery.Deliver(message);
        return true;
    }

    /// <summary>The message a file holds, or null with what is wrong with it (bytes that are no text included).</summary>
    public static PushMessage? Parse(byte[] bytes, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (JsonText.Problem(bytes) is { } notText)
        {
            problem = notText;
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(JsonText.WithoutBom(bytes), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return null;
            }

            foreach (var name in (ReadOnlySpan<string>)["from", "title", "text"])
            {
                if (root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && JsonText.StringOf(v) == null)
                {
                    problem = $"its \"{name}\" is not valid text (half of a surrogate pair)";
                    return null;
                }
            }

            string? from = JsonText.StringOf(root, "from");
            string? text = JsonText.StringOf(root, "text");
            if (string.IsNullOrWhiteSpace(from))
            {
                problem = "it has no \"from\" (the sender, a text)";
                return null;
            }

            if (text == null)
            {
                problem = "it has no \"text\" (the message, a text)";
                return null;
            }

            problem = null;
            return new PushMessage(from, JsonText.StringOf(root, "title") ?? string.Empty, text);
        }
        catch (JsonException ex)
        {
            problem = "it is not JSON (" + ex.Message + ")";
            return null;
        }
    }

    private void SetAside(string file, string problem)
    {
        string target = file + DamagedSuffix;
        try
        {
            for (int n = 2; File.Exists(target); n++)
            {
                target = $"{file}.{n}{DamagedSuffix}";
            }

            File.Move(file, target);
            _report($"The push message file '{file}' could not be read: {problem}. It was set aside as '{Path.GetFileName(target)}'.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _stuck.Add(file);
            _report($"The push message file '{file}' could not be read: {problem}. It could not be set aside either ({ex.Message}), so it is no longer read in this run.");
        }
    }

    private void ReportOnce(string key, string message)
    {
        if (_stuck.Add(key))
        {
            _report(message);
        }
    }

    /// <summary>One run of the worker: one look, whatever it meets.</summary>
    private void Look()
    {
        try
        {
            Poll();
        }
#pragma warning disable CA1031 // the inbox keeps looking whatever one look met
        catch (Exception ex)
#pragma warning restore CA1031
        {
            ReportOnce("unexpected", $"The push inbox '{Folder}' stopped a look with {ex.GetType().Name}: {ex.Message}");
        }
    }

    public void Dispose() => _worker.Dispose();
}
