using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Storage;
using Tarnwick.Services.Time;

namespace Tarnwick.Services.Notifications;

/// <summary>
/// The desktop's local notification scheduler. The pending series is kept in <c>notifications.json</c> in
/// the data directory (written the way progress is, due times in UTC) or only in memory. Reminders that
/// fell due while the game was closed are found when the scheduler opens and listed in
/// <see cref="Missed"/>, newest first; opening one counts as starting the game from it. A reminder that
/// falls due while the game runs is shown as a notice in the window. With the "Desktop reminders"
/// setting on, the series is also handed to the desktop's own scheduler. All of it on the main thread;
/// changes are written once at the start of the next frame.
/// </summary>
public sealed class ReminderScheduler : ILocalNotifications, IMissedReminders, IPendingReminders, IDisposable
{
    public const string FileName = "notifications.json";

    private readonly string? _path;
    private readonly IWallClock _clock;
    private readonly IWallClock _asideClock;
    private readonly MainThreadQueue _mainThread;
    private readonly ToastBoard _notices;
    private readonly Action<string> _report;
    private readonly DesktopReminderHandoff? _desktop;
    private readonly List<ScheduledReminder> _pending = new();
    private readonly List<ScheduledReminder> _missed = new();
    private readonly Action _frameTask;
    private NotificationIntent? _startIntent;
    private NotificationIntent? _resumeIntent;
    private int _nextId = 1;
    private bool _desktopReminders;
    private bool _handedToDesktop;
    private bool _unavailableSaid;
    private bool _dirty;
    private bool _desktopDirty;
    private bool _readOnly;
    private readonly bool _lookOnly;
    private bool _saveFailing;
    private bool _disposed;

    /// <param name="path">The file, or null to keep the series in memory only.</param>
    /// <param name="report">Takes a message for the player's log (called on the main thread).</param>
    /// <param name="desktop">The hand-over to the desktop's scheduler, or null where there is none.</param>
    /// <param name="startedFrom">The id of the notification the game is started from (--from-notification), or null.</param>
    /// <param name="lookOnly">
    /// True when <paramref name="clock"/> is not the real time (a headless run starts it at a fixed date):
    /// the file is read, but nothing is written back to it or handed to the desktop, so no reminder timed
    /// by that clock outlives the run (the next real start listed them all as missed, from a past year).
    /// </param>
    /// <param name="asideClock">The clock that dates a damaged file's set-aside name (null: <paramref name="clock"/>).</param>
    public ReminderScheduler(string? path, IWallClock clock, MainThreadQueue mainThread, ToastBoard notices, Action<string> report, DesktopReminderHandoff? desktop = null, int? startedFrom = null, bool lookOnly = false, IWallClock? asideClock = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentNullException.ThrowIfNull(notices);
        ArgumentNullException.ThrowIfNull(report);
        _path = path == null ? null : Path.GetFullPath(path);
        _clock = clock;
        _asideClock = asideClock ?? clock;
        _mainThread = mainThread;
        _notices = notices;
        _report = report;
        _desktop = desktop;
        _lookOnly = lookOnly;
        Load();
        var now = _clock.UtcNow;
        foreach (var r in _pending)
        {
            if (r.DueUtc <= now)
            {
                _missed.Add(r);
            }
        }

        _missed.Sort((a, b) => b.DueUtc.CompareTo(a.DueUtc) != 0 ? b.DueUtc.CompareTo(a.DueUtc) : b.Id.CompareTo(a.Id));
        _pending.RemoveAll(r => r.DueUtc <= now);
        if (_missed.Count > 0)
        {
            _dirty = true;
        }

        if (startedFrom is int id)
        {
            var from = Find(id);
            if (from != null)
            {
                // Opened, it is no longer among the ones waiting to be seen.
                _startIntent = new NotificationIntent(from.Id, from.Data);
                _missed.Remove(from);
            }
            else
            {
                _report($"There is no reminder {id} to start from (none is pending or fell due while the game was closed); the game starts as usual.");
            }
        }

        _frameTask = OnFrame;
        _mainThread.AddFrameTask(_frameTask);
    }

    /// <summary>Reminders that fell due while the game was closed, newest first.</summary>
    public IReadOnlyList<ScheduledReminder> Missed => _missed;

    /// <summary>Reminders scheduled and not yet due, soonest first.</summary>
    public IReadOnlyList<ScheduledReminder> Pending => _pending;

    /// <summary>Reminders pending and not yet due at this moment of the wall clock.</summary>
    public int PendingNotDue
    {
        get
        {
            var now = _clock.UtcNow;
            int n = 0;
            foreach (var r in _pending)
            {
                if (r.DueUtc > now)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The "Desktop reminders" setting (off until the player turns it on), kept in the file.</summary>
    public bool DesktopReminders
    {
        get => _desktopReminders;
        set
        {
            if (_desktopReminders == value)
            {
                return;
            }

            _desktopReminders = value;
            _unavailableSaid = false;
            _dirty = true;
            _desktopDirty = true;
        }
    }

    public string? FilePath => _path;

    public int Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (notification.Delay < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(notification), notification.Delay, "a reminder's delay cannot be negative");
        }

        var now = _clock.UtcNow;
        var r = new ScheduledReminder(_nextId++, notification.Title, notification.Message, notification.SmallIcon, notification.LargeIcon,
            notification.SmallIconColor, notification.Silent, notification.Data, now, now + notification.Delay);
        int at = _pending.FindIndex(p => p.DueUtc > r.DueUtc);
        _pending.Insert(at < 0 ? _pending.Count : at, r);
        _dirty = true;
        _desktopDirty = true;
        return r.Id;
    }

    public void CancelAll()
    {
        _pending.Clear();
        _dirty = true;
        _desktopDirty = true;
    }

    public NotificationIntent? GetLastNotificationIntent() => _startIntent;

    public NotificationIntent? TakeResumeIntent()
    {
        var intent = _resumeIntent;
        _resumeIntent = null;
        return intent;
    }

    /// <summary>The player brought the game back from notification <paramref name="id"/> (the next resume reports it).</summary>
    public void ResumeFrom(int id)
    {
        var r = Find(id);
        _resumeIntent = r == null ? null : new NotificationIntent(r.Id, r.Data);
    }

    /// <summary>
    /// The player opened a reminder from the list of missed ones: it leaves the list, and the game counts as
    /// started from it. Returns its intent; null when there is no such reminder in the list.
    /// </summary>
    public NotificationIntent? OpenMissed(int id)
    {
        int at = _missed.FindIndex(r => r.Id == id);
        if (at < 0)
        {
            return null;
        }

        var r = _missed[at];
        _missed.RemoveAt(at);
        _startIntent = new NotificationIntent(r.Id, r.Data);
        return _startIntent;
    }

    /// <summary>The player dismissed the list of missed reminders.</summary>
    public void DismissMissed() => _missed.Clear();

    public void ShowMessage(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _notices.Show("Tarnwick", text);
    }

    /// <summary>Writes the series now when it changed (the end of a run; tests).</summary>
    public void Flush()
    {
        if (_dirty)
        {
            Save();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _mainThread.RemoveFrameTask(_frameTask);
        HandToDesktop();
        Flush();
    }

    private ScheduledReminder? Find(int id) =>
        _pending.Find(r => r.Id == id) ?? _missed.Find(r => r.Id == id);

    private void OnFrame()
    {
        if (_pending.Count > 0 && _pending[0].DueUtc <= _clock.UtcNow)
        {
            var now = _clock.UtcNow;
            while (_pending.Count > 0 && _pending[0].DueUtc <= now)
            {
                var r = _pending[0];
                _pending.RemoveAt(0);
                _notices.Show(r.Title, r.Message);
                _dirty = true;
            }
        }

        HandToDesktop();
        if (_dirty)
        {
            Save();
        }
    }

    private void HandToDesktop()
    {
        if (!_desktopDirty)
        {
            return;
        }

        _desktopDirty = false;
        if (_lookOnly)
        {
            return;
        }

        if (_desktopReminders)
        {
            if (_desktop == null)
            {
                SayUnavailable("no per-user scheduler is known on this system");
                return;
            }

            _desktop.Replace(_pending.ToArray());
            _handedToDesktop = true;
            _dirty = true;
        }
        else if (_handedToDesktop)
        {
            _desktop?.CancelAll();
            _handedToDesktop = false;
            _dirty = true;
        }
    }

    /// <summary>The desktop has no scheduler of its own: said once (until the setting is switched again), then file-only.</summary>
    public void SayUnavailable(string why)
    {
        _handedToDesktop = false;
        if (_unavailableSaid)
        {
            return;
        }

        _unavailableSaid = true;
        _dirty = true;
        string text = $"{char.ToUpperInvariant(why[0])}{why[1..]}, so reminders are kept by the game only and shown when it runs.";
        _report("Desktop reminders: " + text);
        _notices.Show("Desktop reminders", text);
    }

    private void Load()
    {
        if (_path != null && !_lookOnly)
        {
            SafeFile.RemoveStaleTemps(_path); // left by a save that was cut short
        }

        if (_path == null || !File.Exists(_path))
        {
            return;
        }

        string? problem;
        try
        {
            // Only a regular file of a sane size: a named pipe or a link to a device must not stop the start.
            var bytes = SafeFile.TryReadAll(_path);
            if (bytes == null || TryParse(bytes, out problem))
            {
                return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read (" + ex.Message + ")";
        }

        _pending.Clear();
        _nextId = 1;
        _desktopReminders = false;
        if (_lookOnly)
        {
            // A run that writes nothing back renames nothing either: the damaged file stays for a real start.
            _readOnly = true;
            _report($"The reminder file '{_path}' could not be read: {problem}. It is left as it is in this run (which writes nothing back); the reminders start anew in memory.");
            return;
        }

        string? aside = SafeFile.SetAside(_path, _asideClock.UtcNow, out string? asideProblem);
        if (aside == null)
        {
            _readOnly = true;
            _report($"The reminder file '{_path}' could not be read: {problem}. It could not be set aside ({asideProblem}), so it is left as it is and reminders are kept in memory for this run.");
            return;
        }

        _report($"The reminder file '{_path}' could not be read: {problem}. It was kept as '{aside}' and the reminders start anew.");
    }

    private bool TryParse(byte[] bytes, out string? problem)
    {
        if (JsonText.Problem(bytes) is { } notText)
        {
            problem = notText;
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(JsonText.WithoutBom(bytes));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("pending", out var pending) || pending.ValueKind != JsonValueKind.Array)
            {
                problem = "it is not a reminder list (an object with a \"pending\" list)";
                return false;
            }

            int nextId = JsonText.IntOf(root, "nextId") is int ni && ni > 0 ? ni : 1;
            var list = new List<ScheduledReminder>();
            int index = 0;
            foreach (var e in pending.EnumerateArray())
            {
                if (ReadReminder(e) is not { } r)
                {
                    problem = $"pending entry {index} is not a reminder (it needs an id, a title, a message and UTC times)";
                    return false;
                }

                list.Add(r);
                nextId = Math.Max(nextId, r.Id + 1);
                index++;
            }

            list.Sort((a, b) => a.DueUtc.CompareTo(b.DueUtc));
            _pending.AddRange(list);
            _nextId = nextId;
            _desktopReminders = root.TryGetProperty("desktopReminders", out var d) && d.ValueKind == JsonValueKind.True;
            _handedToDesktop = root.TryGetProperty("handedToDesktop", out var h) && h.ValueKind == JsonValueKind.True;
            _unavailableSaid = root.TryGetProperty("desktopUnavailableSaid", out var u) && u.ValueKind == JsonValueKind.True;
            problem = null;
            return true;
        }
        catch (JsonException ex)
        {
            problem = "it is not JSON (" + ex.Message + ")";
            return false;
        }
    }

    private static ScheduledReminder? ReadReminder(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || HoldsNoText(e)
            || JsonText.IntOf(e, "id") is not int idValue || idValue <= 0
            || Str(e, "title") is not { } title || Str(e, "message") is not { } message
            || Time(e, "scheduledUtc") is not { } scheduled || Time(e, "dueUtc") is not { } due)
        {
            return null;
        }

        var color = new Color(0, 0.6f, 1, 1);
        if (e.TryGetProperty("color", out var c) && c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 4)
        {
            var v = new float[4];
            int i = 0;
            foreach (var x in c.EnumerateArray())
            {
                v[i++] = x.ValueKind == JsonValueKind.Number && x.TryGetSingle(out float f) && float.IsFinite(f) ? f : 0;
            }

            color = new Color(v[0], v[1], v[2], v[3]);
        }

        return new ScheduledReminder(idValue, title, message, Str(e, "smallIcon") ?? "Message", Str(e, "largeIcon") ?? "app_icon", color,
            e.TryGetProperty("silent", out var s) && s.ValueKind == JsonValueKind.True, Str(e, "data"), scheduled, due);
    }

    private static string? Str(JsonElement e, string name) => JsonText.StringOf(e, name);

    /// <summary>True when one of the entry's texts is none (half of a surrogate pair): the entry is damaged.</summary>
    private static bool HoldsNoText(JsonElement e)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (JsonText.NameOf(p) == null || (p.Value.ValueKind == JsonValueKind.String && JsonText.StringOf(p.Value) == null))
            {
                return true;
            }
        }

        return false;
    }

    private static DateTimeOffset? Time(JsonElement e, string name) =>
        Str(e, name) is { } s && DateTimeOffset.TryParseExact(s, "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t)
            ? t
            : null;

    private static string Stamp(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'", CultureInfo.InvariantCulture);

    /// <summary>The file's bytes for the series as it stands.</summary>
    internal byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(2048);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteNumber("nextId", _nextId);
            json.WriteBoolean("desktopReminders", _desktopReminders);
            json.WriteBoolean("handedToDesktop", _handedToDesktop);
            json.WriteBoolean("desktopUnavailableSaid", _unavailableSaid);
            json.WriteStartArray("pending");
            foreach (var r in _pending)
            {
                json.WriteStartObject();
                json.WriteNumber("id", r.Id);
                json.WriteString("title", r.Title);
                json.WriteString("message", r.Message);
                json.WriteString("smallIcon", r.SmallIcon);
                json.WriteString("largeIcon", r.LargeIcon);
                json.WriteStartArray("color");
                json.WriteNumberValue(r.SmallIconColor.R);
                json.WriteNumberValue(r.SmallIconColor.G);
                json.WriteNumberValue(r.SmallIconColor.B);
                json.WriteNumberValue(r.SmallIconColor.A);
                json.WriteEndArray();
                json.WriteBoolean("silent", r.Silent);
                if (r.Data != null)
                {
                    json.WriteString("data", r.Data);
                }

                json.WriteString("scheduledUtc", Stamp(r.ScheduledUtc));
                json.WriteString("dueUtc", Stamp(r.DueUtc));
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
        return buffer.WrittenSpan.ToArray();
    }

    private void Save()
    {
        _dirty = false;
        if (_path == null || _readOnly || _lookOnly)
        {
            return;
        }

        try
        {
            SafeFile.Replace(_path, Serialize());
            _saveFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailing)
            {
                _saveFailing = true;
                _report($"The reminders could not be saved to '{_path}': {ex.Message} They are kept in memory and saved again with the next change.");
            }
        }
    }
}
