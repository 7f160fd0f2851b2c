using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Services;
using Tarnwick.Services.Analytics;
using Tarnwick.Services.Notifications;
using Tarnwick.Services.Push;
using Tarnwick.Services.Threading;
using Tarnwick.Services.Time;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// The phone's services on the desktop, kept in the data directory: analytics events appended to
/// <c>analytics.jsonl</c>, push messages from the <c>push-inbox/</c> folder with the install's token in
/// <c>push-token.json</c>, and the reminder series in <c>notifications.json</c> (handed to the desktop's own
/// scheduler too when the "Desktop reminders" setting is on). Problems met on other threads reach the
/// player's log through the main thread.
/// </summary>
internal sealed class DesktopServices : IDisposable
{
    private readonly AnalyticsFileWriter? _analyticsFile;
    private readonly PushInbox? _inbox;
    private readonly DesktopReminderHandoff _handoff;
    private readonly ReminderScheduler _reminders;
    private bool _disposed;

    private DesktopServices(AnalyticsFileWriter? analyticsFile, PushInbox? inbox, DesktopReminderHandoff handoff, ReminderScheduler reminders)
    {
        _analyticsFile = analyticsFile;
        _inbox = inbox;
        _handoff = handoff;
        _reminders = reminders;
    }

    /// <summary>
    /// The services on <paramref name="ctx"/>, their files in the data directory as far as
    /// <paramref name="access"/> allows (null: the data directory of <paramref name="options"/>, written):
    /// a run that writes nothing there keeps analytics, the token and the reminders in memory and leaves
    /// the inbox alone; a run without a data directory touches no file at all. The writers work on
    /// <paramref name="workers"/> (null: each on a thread of its own).
    /// </summary>
    public static DesktopServices Install(EngineContext ctx, Options options, Func<string, string?> env, IWallClock? clock = null, DataDirectoryAccess? access = null, IServiceScheduler? workers = null)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(env);
        string? dataDir = access != null ? access.DataDir : options.DataDir ?? throw new ArgumentException("the data directory is resolved first", nameof(options));
        bool writes = access?.Writes ?? true;
        clock ??= MachineWallClock.Instance;
        workers ??= new ServiceThreads();
        var main = ctx.MainThread;
        var diagnostics = ctx.Diagnostics;
        Action<string> fromAnyThread = message => main.Post(() => diagnostics.Write(message));
        Action<string> onMainThread = message => diagnostics.Write(message);
        var notices = ToastBoard.Of(ctx);

        var analyticsFile = writes ? new AnalyticsFileWriter(dataDir!, fromAnyThread, workers) : null;
        var analytics = new AnalyticsClient(clock, main, analyticsFile);
        // A set-aside token file is named by the real date, whatever the services' clock says.
        var push = new PushClient(main, notices, () => dataDir == null
            ? PushTokenFile.NewToken()
            : PushTokenFile.LoadOrCreate(dataDir, MachineWallClock.Instance, onMainThread, keep: writes));
        var inbox = writes ? new PushInbox(dataDir!, push, fromAnyThread, workers) : null;
        ReminderScheduler? reminders = null;
        var handoff = new DesktopReminderHandoff(new SystemdUserTimers(env), fromAnyThread, why => main.Post(() => reminders?.SayUnavailable(why)), workers);
        // A headless run's wall clock starts at a fixed date, so the reminders it times stay in the run; a
        // run that may not write in the folder only reads them.
        string? reminderFile = dataDir == null ? null : Path.Combine(dataDir, ReminderScheduler.FileName);
        reminders = new ReminderScheduler(reminderFile, clock, main, notices, onMainThread, handoff, options.FromNotification, lookOnly: options.Headless || !writes, asideClock: MachineWallClock.Instance);
        if (options.DesktopReminders is bool on)
        {
            reminders.DesktopReminders = on;
        }

        StandInServices.Install(ctx, clock, analytics, push, reminders);
        var services = new DesktopServices(analyticsFile, inbox, handoff, reminders);
        ctx.SetService(services);
        return services;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _inbox?.Dispose();
        _reminders.Dispose();
        _handoff.Dispose();
        _analyticsFile?.Dispose();
    }
}
