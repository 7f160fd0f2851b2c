/*
 * Installs the desktop services in a headless host and checks what they leave on disk and what
 * they tell the game. Two things move only when a test says so: Pump runs the background work and
 * Step runs a frame, so each stage of a hand-over can be checked by itself. Install must come
 * before either has anything to do for the services.
 */
using Tarnwick.Desktop.Hosting;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game;
using Tarnwick.Services.Analytics;
using Tarnwick.Services.Notifications;
using Tarnwick.Services.Push;
using Tarnwick.Services.Threading;

namespace Tarnwick.Desktop.Tests.Behavior;

/// <summary>The desktop's services on a real data directory: files, their workers (pumped by the test) and the hand-over to the main thread.</summary>
public sealed class DesktopServicesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-services-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly ManualServiceScheduler _workers = new();

    public void Dispose()
    {
        // A test may have disposed the services already, so a second call must do no harm. They go
        // before the host whose context they are found through, and the directory goes last
        // because their files live in it.
        _host.Context.GetService<DesktopServices>()?.Dispose();
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private DesktopServices Install() =>
        DesktopServices.Install(_host.Context, new Options { DataDir = _dir }, _ => null, workers: _workers);

    [Fact]
    public void AnEvent_IsAppendedToTheDataDirectorysEventFile()
    {
        var services = Install();

        Authentication.LogLevelFail("Tarnwick 6", 1, 1, true);
        // The workers are not pumped in this test, so the event must be in the file by the time
        // Dispose returns.
        services.Dispose();

        string line = Assert.Single(File.ReadAllLines(Path.Combine(_dir, AnalyticsFileWriter.FileName)));
        Assert.Contains("\"event\":\"level_fail\"", line, StringComparison.Ordinal);
        Assert.Contains("\"value\":\"Tarnwick 6\"", line, StringComparison.Ordinal);
    }

    [Fact]
    public void AnInboxFile_IsShownAsANotice_AndRemoved_ADamagedOneGivesOneMessage()
    {
        Install();
        string inbox = Path.Combine(_dir, PushInbox.FolderName);
        Directory.CreateDirectory(inbox);
        File.WriteAllText(Path.Combine(inbox, "orders.json.part"), """{ "from": "Tarnwick HQ", "title": "New orders", "text": "Mission 5 is waiting" }""");
        // The rename gives the message its .json name only once its content is complete.
        File.Move(Path.Combine(inbox, "orders.json.part"), Path.Combine(inbox, "orders.json"));
        // An old write time keeps the outcome from depending on how recently the file was written.
        File.SetLastWriteTimeUtc(Path.Combine(inbox, "orders.json"), DateTime.UnixEpoch);
        File.WriteAllText(Path.Combine(inbox, "broken.json"), "{ nope");
        File.SetLastWriteTimeUtc(Path.Combine(inbox, "broken.json"), DateTime.UnixEpoch);

        _host.Step();
        Assert.Null(ToastBoard.Of(_host.Context).Latest); // the inbox looks on its own worker, not in a frame
        _workers.Pump();
        Assert.Null(ToastBoard.Of(_host.Context).Latest); // what it found reaches the game on the next frame
        _host.Step();

        Assert.Equal("New orders", ToastBoard.Of(_host.Context).Latest!.Value.Title);
        Assert.False(File.Exists(Path.Combine(inbox, "orders.json")));
        Assert.True(File.Exists(Path.Combine(inbox, "broken.json.damaged")));
        var problem = Assert.Single(_host.Context.Diagnostics.Lines);
        Assert.Contains("broken.json' could not be read: it is not JSON", problem.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void DamagedReminderFile_GivesOneMessage_AndTheSeriesStartsAnew()
    {
        // This is well-formed JSON, but a number under "pending" still makes the file count as
        // damaged.
        File.WriteAllText(Path.Combine(_dir, ReminderScheduler.FileName), "{ \"pending\": 3 }");

        Install();

        var problem = Assert.Single(_host.Context.Diagnostics.Lines);
        Assert.StartsWith("The reminder file '", problem.Text, StringComparison.Ordinal);
        Assert.Equal(0, _host.Context.GetService<IPendingReminders>()!.PendingNotDue);
        // The damaged file is kept under a new name beside the old one, so its content is not lost
        // when the series starts again.
        Assert.Single(Directory.GetFiles(_dir, ReminderScheduler.FileName + ".corrupt-*"));
    }
}
