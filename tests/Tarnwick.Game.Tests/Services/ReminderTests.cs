/*
 * Plays through starts of the game that share one reminder file, and checks what the scheduler
 * keeps pending, lists as missed, shows and writes. A test moves `_now` and calls Run, which gets
 * a new rig and scheduler from Open, starts the launch services, steps a frame, lets the test look
 * and disposes the scheduler. Between runs only the file, `_now` and the collected `_messages`
 * carry over. Tests of look-only mode and of the desktop hand-over build a scheduler directly on
 * the same file, with workers that run only when the test pumps them.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Automation;
using Tarnwick.Engine.Rendering;
using Tarnwick.Services.Notifications;
using Tarnwick.Services.Threading;

namespace Tarnwick.Game.Tests.Services;

/// <summary>The reminder series across starts of the game, with its file in a folder of its own.</summary>
public sealed class ReminderTests : IDisposable
{
    /// <summary>
    /// Hours from a start to each reminder of its series, in rising order. In a series begun
    /// without a file the ids run from 1, so the entry at index i belongs to id i + 1: 48 hours is
    /// id 3 and 168 hours is id 8.
    /// </summary>
    private static readonly int[] SeriesHours = [6, 24, 48, 72, 96, 120, 144, 168];

    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's file, messages or
    /// clock.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-reminders-").FullName;
    /// <summary>
    /// Collects what the schedulers and the hand-over report over all runs of one test, so a check
    /// for a single message also proves that a later run did not repeat it.
    /// </summary>
    private readonly List<string> _messages = new();
    /// <summary>
    /// The time at which the next Open starts the game. Changing it does not move a rig that is
    /// already open; a test that needs time to pass during a run advances the rig's own clock
    /// instead.
    /// </summary>
    private DateTimeOffset _now = new(2026, 12, 24, 8, 0, 0, TimeSpan.Zero);

    private string FilePath => Path.Combine(_dir, ReminderScheduler.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>One run of the game: the launch services start, a frame runs, the game closes.</summary>
    private (ServiceRig Rig, ReminderScheduler Reminders) Open(int? startedFrom = null)
    {
        // The clock is set before the scheduler is built, so that what counts as due or missed is
        // judged by this run's time.
        var rig = new ServiceRig();
        rig.Game.Clock.Set(_now);
        var reminders = new ReminderScheduler(FilePath, rig.Game.Clock, rig.Context.MainThread, ToastBoard.Of(rig.Context), _messages.Add, startedFrom: startedFrom);
        // One scheduler is registered under three interfaces, so whoever asks for any of them sees
        // the same state. This comes before the rig's Start, which puts the launch services into
        // the scene.
        rig.Context.SetService<ILocalNotifications>(reminders);
        rig.Context.SetService<IMissedReminders>(reminders);
        rig.Context.SetService<IPendingReminders>(reminders);
        return (rig, reminders);
    }

    /// <summary>
    /// The rig's Start already runs one frame, and Step adds a second before the callback looks.
    /// The scheduler is disposed while its rig is still alive, and the next Open then works from
    /// the file it left.
    /// </summary>
    private void Run(Action<ServiceRig, ReminderScheduler>? during = null, int? startedFrom = null)
    {
        var (rig, reminders) = Open(startedFrom);
        using (rig)
        {
            rig.Start();
            rig.Game.Host.Step();
            during?.Invoke(rig, reminders);
            reminders.Dispose();
        }
    }

    [Fact]
    public void Start_SchedulesTheEightRemindersOfTheSeries_WithTheirTextsLookAndUtcDueTimes()
    {
        Run((_, reminders) =>
        {
            // Both sequences are compared in order, so Pending must list the soonest reminder
            // first.
            Assert.Equal(SeriesHours.Select(h => _now.AddHours(h)), reminders.Pending.Select(r => r.DueUtc));
            Assert.Equal(
                ["Relax your brain", "Relax your brain", "Relax your brain", "Relax your brain", "Most addictive game is here Now!", "Relax your brain", "Get your coins.", "Open Your Surprise Gift Box."],
                reminders.Pending.Select(r => r.Title));
            Assert.Equal(
                ["Lets Shoot All The Thugs", "Lets Shoot All The Thugs", "Lets Shoot All The Thugs", "Lets Shoot All The Thugs", "Lets Shoot All The Thugs", "Lets Shoot All The Thugs", "Collect Your Free Rewards.", "Get it now."],
                reminders.Pending.Select(r => r.Message));
            Assert.All(reminders.Pending, r =>
            {
                Assert.Equal(new Color(0f, 0.6f, 1f, 1f), r.SmallIconColor);
                Assert.Equal("Message", r.SmallIcon);
                Assert.Equal("app_icon", r.LargeIcon);
                Assert.False(r.Silent);
            });
        });

        // Read after the run has closed. The start is 08:00 UTC on 24 December, so the first
        // reminder is due 6 hours later at 14:00 and the last 168 hours, or seven days, later at
        // 08:00 on the 31st.
        string json = File.ReadAllText(FilePath);
        Assert.Contains("\"dueUtc\": \"2026-12-24T14:00:00Z\"", json, StringComparison.Ordinal);
        Assert.Contains("\"dueUtc\": \"2026-12-31T08:00:00Z\"", json, StringComparison.Ordinal);
    }

    [Fact]
    public void TwoStartsWithinAnHour_LeaveOneSeries_CountedFromTheSecondStart()
    {
        Run();
        // Forty minutes is well short of the first reminder at 6 hours, so nothing can have been
        // missed. The second start must replace the first series instead of adding to it, which
        // moves the first due time from 14:00 to 14:40.
        _now = _now.AddMinutes(40);
        Run((rig, reminders) =>
        {
            Assert.Empty(reminders.Missed);
            Assert.Equal(SeriesHours.Select(h => _now.AddHours(h)), reminders.Pending.Select(r => r.DueUtc));
        });

        // What the file keeps is the same single series.
        var (rig, reopened) = Open();
        // Only Open is called here, not Start, so no launch services schedule a series and
        // whatever is pending came from the file.
        using (rig)
        {
            Assert.Equal(8, reopened.PendingNotDue);
            Assert.Equal(SeriesHours.Select(h => _now.AddHours(h)), reopened.Pending.Select(r => r.DueUtc));
            reopened.Dispose();
        }
    }

    [Fact]
    public void AWeekAway_EightRemindersFell_AtTheListedHoursAfterTheLastStart_ListedNewestFirst()
    {
        // Kept apart because `_now` moves on before the second run, while the missed reminders are
        // still counted from the first.
        var lastStart = _now;
        Run();
        // One hour past the last reminder at 168 hours, so the whole series has fallen due.
        _now = _now.AddHours(169);

        Run((rig, reminders) =>
        {
            Assert.Equal(SeriesHours.Reverse().Select(h => lastStart.AddHours(h)), reminders.Missed.Select(r => r.DueUtc));
            Assert.Equal(8, reminders.PendingNotDue); // and a new series from this start

            // The list in the window shows them, newest first.
            var list = rig.Context.Scenes.Active.FindComponent<MissedReminders>(includeInactive: true)!;
            // The component is searched for among inactive objects too, so the search itself does
            // not depend on the list being shown; the panel's state is checked separately.
            Assert.True(list.panel!.ActiveSelf);
            // Row 0 holds the reminder of hour 168 and row 7 that of hour 6. Only the start of
            // each row is compared, which leaves the text after the message open.
            Assert.StartsWith("Open Your Surprise Gift Box.  -  Get it now.", list.rowLabels[0].Text, StringComparison.Ordinal);
            Assert.StartsWith("Relax your brain  -  Lets Shoot All The Thugs", list.rowLabels[7].Text, StringComparison.Ordinal);

            // Opening one counts as starting from it: the wake-up line with its data.
            list.OpenReminder(1);
            // Index 1 is the second newest row, the reminder of hour 144, whose id is 7 in a first
            // series.
            Assert.Equal(NotificationExample.StartedLine + "ScheduleNormal_7", rig.Notices.Latest!.Value.Text);
            // The opened reminder leaves the list, so seven remain for eight rows and it is the
            // last row, index 7, that goes dark.
            Assert.Equal(7, reminders.Missed.Count);
            Assert.False(list.rows[7].GameObject.ActiveSelf);

            list.CloseReminders();
            Assert.False(list.panel.ActiveSelf);
        });
    }

    [Fact]
    public void ThreeDaysAway_OnlyTheRemindersAlreadyDueAreMissed()
    {
        var lastStart = _now;
        Run();
        // Fifty hours lies between the third reminder at 48 and the fourth at 72, so exactly three
        // have fallen due, and they are listed newest first.
        _now = _now.AddHours(50);
        Run((_, reminders) => Assert.Equal([lastStart.AddHours(48), lastStart.AddHours(24), lastStart.AddHours(6)], reminders.Missed.Select(r => r.DueUtc)));
    }

    [Fact]
    public void AReminderFallingDueWhileTheGameRuns_IsShownAsANotice_AndLeavesThePending()
    {
        Run((rig, reminders) =>
        {
            // The clock lands exactly on the first due time, so a reminder counts as due at that
            // moment and not only after it. The frame stepped next is what lets the running game
            // notice.
            rig.Game.Clock.Advance(TimeSpan.FromHours(6));
            rig.Game.Host.Step();
            Assert.Equal(("Relax your brain", "Lets Shoot All The Thugs"), (rig.Notices.Latest!.Value.Title, rig.Notices.Latest.Value.Text));
            Assert.Equal(7, reminders.PendingNotDue);
        });
    }

    [Fact]
    public void StartedFromANotification_ShowsTheWakeUpLineWithItsData_AnUnknownIdSaysSoOnce()
    {
        Run();
        _now = _now.AddHours(50);
        // After 50 hours the ids 1, 2 and 3 have fallen due. The game is started from 3, so the
        // missed list keeps 2 and 1.
        Run((rig, reminders) =>
        {
            Assert.Equal(NotificationExample.StartedLine + "ScheduleNormal_3", rig.Notices.Latest!.Value.Text);
            Assert.Equal([2, 1], reminders.Missed.Select(r => r.Id)); // the opened one has left the list
        }, startedFrom: 3);
        // Starting from a known id reports nothing, so the message checked below can only come
        // from the unknown one.
        Assert.Empty(_messages);

        // No reminder has the id 99, so no wake-up line is shown, the run goes on as usual and a
        // single message explains why.
        Run((rig, _) => Assert.Null(rig.Notices.Latest), startedFrom: 99);
        Assert.Equal(["There is no reminder 99 to start from (none is pending or fell due while the game was closed); the game starts as usual."], _messages);
    }

    [Fact]
    public void ResumedFromANotification_ShowsTheResumeLine_OnlyOnTheReturnToTheApp()
    {
        Run((rig, reminders) =>
        {
            // The second entry is the reminder of hour 24, with id 2, which is where the number at
            // the end of the expected line comes from.
            int id = reminders.Pending[1].Id;
            reminders.ResumeFrom(id);
            // The id given to ResumeFrom has to be held through the pause: no notice may appear
            // until the pause is lifted.
            rig.Context.Loop.SetPaused(true);
            Assert.Null(rig.Notices.Latest);
            rig.Context.Loop.SetPaused(false);
            Assert.Equal(NotificationExample.ResumedLine + "ScheduleNormal_2", rig.Notices.Latest!.Value.Text);
        });
    }

    /// <summary>
    /// The well-formed fields of one reminder, shared by the cases below so that the damage lies in
    /// what each case puts around them. It is a const because attribute arguments must be
    /// compile-time constants.
    /// </summary>
    private const string AReminder = "\"title\": \"Relax\", \"message\": \"Shoot\", \"scheduledUtc\": \"2026-12-24T08:00:00Z\", \"dueUtc\": \"2026-12-24T14:00:00Z\"";

    /// <summary>
    /// The cases are text that does not parse, an array where an object is expected, a reminder
    /// without its times, an id given as a string, an escaped surrogate without its partner, and a
    /// second title holding a byte that is not valid UTF-8.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"pending\": [ { \"id\": 1, \"title\": \"x\" } ] }")]
    [InlineData("{ \"pending\": [ { \"id\": \"1\", " + AReminder + " } ] }")]
    [InlineData("{ \"pending\": [ { \"id\": 1, " + AReminder + ", \"data\": \"\\ud800\" } ] }")]
    [InlineData("{ \"pending\": [ { \"id\": 1, " + AReminder + ", \"title\": \"\u00FF\" } ] }")]
    public void DamagedFile_IsSetAsideWithOneMessage_AndANewSeriesIsKept(string content)
    {
        // \u00FF stands for the one byte 0xFF, which no UTF-8 text holds.
        byte[] bytes = content.Contains('\u00FF', StringComparison.Ordinal) ? System.Text.Encoding.Latin1.GetBytes(content) : System.Text.Encoding.UTF8.GetBytes(content);
        // Written as bytes because writing the last case as UTF-8 text would turn U+00FF into the
        // valid pair C3 BF, and the damage would be gone.
        File.WriteAllBytes(FilePath, bytes);

        Run((_, reminders) => Assert.Equal(8, reminders.PendingNotDue));

        string message = Assert.Single(_messages);
        Assert.StartsWith($"The reminder file '{FilePath}' could not be read: ", message, StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(_dir, ReminderScheduler.FileName + ".corrupt-*"));
        // The file set aside must match the damaged one byte for byte, so nothing of the player's
        // data is lost, while the usual path already holds the new series.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains("ScheduleNormal_8", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void DamagedFile_InARunThatWritesNothingBack_IsLeftWhereItIs()
    {
        File.WriteAllText(FilePath, "{ not json");

        // Built without a rig, so no launch services run; constructing and disposing the scheduler
        // is enough to have the file read and reported.
        var lookOnly = new ReminderScheduler(FilePath, new Tarnwick.Services.Time.ManualWallClock(_now), new EngineContext().MainThread, new ToastBoard(new Clock()), _messages.Add, lookOnly: true);
        lookOnly.Dispose();

        Assert.Contains("left as it is", Assert.Single(_messages), StringComparison.Ordinal);
        Assert.Equal("{ not json", File.ReadAllText(FilePath));
        // The folder still holds that one entry, so no copy was set aside either.
        Assert.Equal([FilePath], Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>
    /// Opening a FIFO for reading blocks until a writer appears, and /dev/zero never comes to an
    /// end, so the scheduler has to recognise both by their kind before reading.
    /// </summary>
    [Theory]
    [InlineData("mkfifo", "a named pipe (FIFO), not a regular file")]
    [InlineData("/dev/zero", "a character device, not a regular file")]
    public void SpecialFileInItsPlace_IsNeverWaitedOnOrRead_AndIsSetAside(string what, string why)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), DataFileImpostor.LinuxOnly);

        DataFileImpostor.Make(what, FilePath);

        DataFileImpostor.WithoutHanging(() => { Run((_, reminders) => Assert.Equal(8, reminders.PendingNotDue)); return 0; }, "the start");

        Assert.Contains(why, Assert.Single(_messages), StringComparison.Ordinal);
        Assert.Single(Directory.GetFileSystemEntries(_dir, ReminderScheduler.FileName + ".corrupt-*"));
        Assert.Contains("ScheduleNormal_8", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void DesktopReminders_OffByDefault_OnWithoutADesktopScheduler_SaysSoOnceAndStaysFileOnly()
    {
        // Open gives the scheduler no hand-over, so switching the setting on changes the flag, the
        // label and the file, and the series stays with the game.
        Run((rig, reminders) =>
        {
            Assert.False(reminders.DesktopReminders);
            var list = rig.Context.Scenes.Active.FindComponent<MissedReminders>(includeInactive: true)!;
            list.ToggleDesktopReminders();
            rig.Game.Host.Step(3);
            Assert.True(reminders.DesktopReminders);
            Assert.Equal("Desktop reminders: On", list.desktopLabel!.Text);
        });
        // The setting is still on in the file after this second run, and the single message below
        // shows that the run did not report it again.
        Run();

        Assert.Equal(["Desktop reminders: No per-user scheduler is known on this system, so reminders are kept by the game only and shown when it runs."], _messages);
        Assert.Contains("\"desktopReminders\": true", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void DesktopReminders_On_HandsTheSeriesOver_AndTheNextStartCancelsIt()
    {
        var system = new RecordingSystemScheduler();
        var workers = new ManualServiceScheduler();
        using var handoff = new DesktopReminderHandoff(system, _messages.Add, _messages.Add, workers);
        // Open is used instead of Run because the setting has to be on before the launch services
        // start.
        var (rig, reminders) = Open();
        using (rig)
        {
            reminders.DesktopReminders = true;
            rig.Start();
            rig.Game.Host.Step();
            reminders.Dispose();
        }

        // The scheduler above has no hand-over; this one does.
        var withDesktop = new ReminderScheduler(FilePath, new Tarnwick.Services.Time.ManualWallClock(_now), new EngineContext().MainThread, new ToastBoard(new Clock()), _messages.Add, handoff);
        // This scheduler works from the file the first one left, with the setting on and the ids 1
        // to 8 used, so the reminder scheduled next gets id 9.
        withDesktop.CancelAll();
        withDesktop.Schedule(new LocalNotification(TimeSpan.FromHours(6), "Relax your brain", "Lets Shoot All The Thugs", new Color(0, 0.6f, 1, 1), "Message", "app_icon", false));
        withDesktop.Dispose();
        // Dispose only queues the hand-over and does not wait for it: it stays busy, with no call
        // made, until the worker is pumped.
        Assert.True(handoff.Busy);
        Assert.Empty(system.Calls); // handed over on the hand-over's worker, never in the frame
        workers.Pump();

        Assert.False(handoff.Busy);
        // The cancel has to come first, or it would wipe out the reminder just handed over.
        Assert.Equal(["cancel", "schedule 9 Relax your brain"], system.Calls);
    }

    [Fact]
    public void ARunOnAClockThatIsNotTheRealTime_ReadsTheSeries_ButWritesNothingAndHandsNothingOver()
    {
        Run(); // a real start: the series is on disk
        string before = File.ReadAllText(FilePath);
        var system = new RecordingSystemScheduler();
        var workers = new ManualServiceScheduler();
        using var handoff = new DesktopReminderHandoff(system, _messages.Add, _messages.Add, workers);

        // A headless run: its clock is a year off. It sees the series, schedules anew, and leaves no trace.
        var lookOnly = new ReminderScheduler(FilePath, new Tarnwick.Services.Time.ManualWallClock(_now.AddYears(-1)), new EngineContext().MainThread, new ToastBoard(new Clock()), _messages.Add, handoff, lookOnly: true);
        // By a clock one year back all eight due times still lie ahead, so the series read from
        // disk is wholly pending.
        Assert.Equal(8, lookOnly.Pending.Count);
        lookOnly.DesktopReminders = true;
        lookOnly.CancelAll();
        lookOnly.Schedule(new LocalNotification(TimeSpan.FromHours(6), "Relax your brain", "Lets Shoot All The Thugs", new Color(0, 0.6f, 1, 1), "Message", "app_icon", false));
        lookOnly.Dispose();
        // The setting is on and a hand-over is present, yet nothing was queued, so look-only alone
        // holds it back. The pump after this would bring out any call that slipped through.
        Assert.False(handoff.Busy);
        workers.Pump();

        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Empty(system.Calls);
    }

    [Fact]
    public void ExpectNotifications_CountsTheRemindersPendingAndNotYetDue()
    {
        var (rig, reminders) = Open();
        using (rig)
        {
            rig.Start();
            var pass = new ScenarioRunner("reminders.scenario", "frames 1\nexpect notifications 8\n", rig.Context);
            // RunHeadless returns 0 when the script's expectations hold and 1 when one fails. The
            // second script has the expectation on its first line, hence the ":1:" in its message.
            Assert.Equal(0, pass.RunHeadless(rig.Game.Host));
            var fail = new ScenarioRunner("reminders.scenario", "expect notifications 7\n", rig.Context);
            Assert.Equal(1, fail.RunHeadless(rig.Game.Host));
            Assert.Equal("reminders.scenario:1: expected 7 reminders pending and not yet due, found 8", fail.Message);
            reminders.Dispose();
        }
    }

    /// <summary>
    /// Keeps the order of the calls as text, so a test can compare the whole exchange with the
    /// system at once.
    /// </summary>
    private sealed class RecordingSystemScheduler : ISystemReminderScheduler
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Null means there is no reason against using the scheduler, so the hand-over goes ahead.
        /// </summary>
        public string? WhyUnavailable() => null;

        public void CancelAll() => Calls.Add("cancel");

        public bool Schedule(ScheduledReminder reminder, out string? problem)
        {
            Calls.Add($"schedule {reminder.Id} {reminder.Title}");
            problem = null;
            return true;
        }
    }
}
