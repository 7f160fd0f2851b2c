using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Tarnwick.Services.Threading;

namespace Tarnwick.Services.Notifications;

/// <summary>The desktop's own per-user scheduler, which can show a reminder while the game is closed.</summary>
public interface ISystemReminderScheduler
{
    /// <summary>Null when it can be used; else why not, in a few words.</summary>
    string? WhyUnavailable();

    /// <summary>Removes every reminder the game handed over before.</summary>
    void CancelAll();

    /// <summary>Hands one reminder over; false with a reason when it was refused.</summary>
    bool Schedule(ScheduledReminder reminder, out string? problem);
}

/// <summary>
/// Hands the reminder series to the desktop's scheduler on a worker of its own (a thread of its own in the
/// running game, the test's pump in a test: starting programs can take a while; a frame never waits for it). The latest request wins: a new series replaces one not yet handed.
/// What goes wrong is reported through <c>report</c>, and an unavailable scheduler through <c>unavailable</c>
/// (both called on the hand-over thread; the host passes them on to the main thread).
/// </summary>
public sealed class DesktopReminderHandoff : IDisposable
{
    private readonly ISystemReminderScheduler _system;
    private readonly Action<string> _report;
    private readonly Action<string> _unavailable;
    private readonly ConcurrentQueue<IReadOnlyList<ScheduledReminder>?> _jobs = new();
    private readonly IServiceWorker _worker;
    private int _busy;
    private bool _stopped;

    /// <param name="scheduler">Gives the hand-over its worker.</param>
    public DesktopReminderHandoff(ISystemReminderScheduler system, Action<string> report, Action<string> unavailable, IServiceScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(unavailable);
        ArgumentNullException.ThrowIfNull(scheduler);
        _system = system;
        _report = report;
        _unavailable = unavailable;
        _worker = scheduler.Start(new ServiceWork("desktop reminders", HandWaiting) { StopWithin = TimeSpan.FromSeconds(5) });
    }

    /// <summary>True while a request waits or runs.</summary>
    public bool Busy => Volatile.Read(ref _busy) > 0;

    /// <summary>Cancels what was handed before and hands <paramref name="series"/> over.</summary>
    public void Replace(IReadOnlyList<ScheduledReminder> series)
    {
        ArgumentNullException.ThrowIfNull(series);
        Add(series);
    }

    /// <summary>Cancels what was handed before.</summary>
    public void CancelAll() => Add(null);

    private void Add(IReadOnlyList<ScheduledReminder>? job)
    {
        if (_stopped)
        {
            throw new ObjectDisposedException(nameof(DesktopReminderHandoff));
        }

        Interlocked.Increment(ref _busy);
        _jobs.Enqueue(job);
        _worker.Wake();
    }

    /// <summary>One run of the worker: every request waiting, in the order they came.</summary>
    private void HandWaiting()
    {
        while (_jobs.TryDequeue(out var job))
        {
            try
            {
                Handle(job);
            }
#pragma warning disable CA1031 // a failed hand-over is reported; the game goes on with its own file
            catch (Exception ex)
#pragma warning restore CA1031
            {
                _report($"Desktop reminders could not be handed to the desktop: {ex.GetType().Name}: {ex.Message}");
            }
            finally
            {
                Interlocked.Decrement(ref _busy);
            }
        }
    }

    private void Handle(IReadOnlyList<ScheduledReminder>? series)
    {
        if (_system.WhyUnavailable() is { } why)
        {
            if (series != null)
            {
                _unavailable(why);
            }

            return;
        }

        _system.CancelAll();
        if (series == null)
        {
            return;
        }

        foreach (var r in series)
        {
            if (!_system.Schedule(r, out string? problem))
            {
                _report($"The desktop refused reminder {r.Id} (\"{r.Title}\"): {problem}. The game still keeps it in its own list.");
                return;
            }
        }
    }

    public void Dispose()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        _worker.Dispose(); // the requests still waiting are handed over first
    }
}

/// <summary>
/// Linux: a transient systemd user timer per reminder (<c>systemd-run --user --on-calendar=…</c>) that runs
/// <c>notify-send</c> with the reminder's title and message. Programs are found on PATH and started with an
/// argument list, never through a shell; the texts are passed as single arguments.
/// </summary>
public sealed class SystemdUserTimers : ISystemReminderScheduler
{
    public const string UnitPrefix = "tarnwick-reminder-";

    private readonly Func<string, string?> _env;
    private string? _why;
    private bool _checked;
    private string? _systemdRun;
    private string? _systemctl;
    private string? _notifySend;

    public SystemdUserTimers(Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        _env = env;
    }

    public string? WhyUnavailable()
    {
        if (_checked)
        {
            return _why;
        }

        _checked = true;
        if (!OperatingSystem.IsLinux())
        {
            return _why = "no per-user scheduler is known on this system";
        }

        _systemdRun = FindOnPath("systemd-run");
        _systemctl = FindOnPath("systemctl");
        _notifySend = FindOnPath("notify-send");
        if (_systemdRun == null || _systemctl == null)
        {
            return _why = "systemd (systemd-run and systemctl) is not installed";
        }

        if (_notifySend == null)
        {
            return _why = "notify-send is not installed";
        }

        // Prints the manager's state; without a user session it prints nothing there (only an error).
        var (code, output, _) = RunTool(_systemctl, ["--user", "is-system-running"]);
        string state = output.Trim();
        if (code < 0 || state is not ("running" or "degraded" or "starting" or "initializing" or "maintenance"))
        {
            return _why = "no systemd user session is running";
        }

        return _why = null;
    }

    public void CancelAll()
    {
        if (_systemctl != null)
        {
            RunTool(_systemctl, ["--user", "stop", UnitPrefix + "*.timer", UnitPrefix + "*.service"]);
        }
    }

    public bool Schedule(ScheduledReminder reminder, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(reminder);
        if (_systemdRun == null || _notifySend == null)
        {
            problem = "the desktop scheduler was not checked first";
            return false;
        }

        string when = reminder.DueUtc.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
        var (code, output, error) = RunTool(_systemdRun,
        [
            "--user", "--collect", "--unit=" + UnitPrefix + reminder.Id.ToString(CultureInfo.InvariantCulture),
            "--on-calendar=" + when, "--timer-property=AccuracySec=1s", "--description=Tarnwick reminder",
            "--", _notifySend, "--app-name=Tarnwick", "--", reminder.Title, reminder.Message,
        ]);
        problem = code == 0 ? null : $"systemd-run ended with {code}: {(error + output).Trim()}";
        return code == 0;
    }

    private string? FindOnPath(string program)
    {
        foreach (var dir in (_env("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir))
            {
                continue; // a relative PATH entry could name anything in the current folder
            }

            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static (int Code, string Output, string Error) RunTool(string program, string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        try
        {
            using var p = Process.Start(info);
            if (p == null)
            {
                return (-1, string.Empty, "it could not be started");
            }

            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(10_000))
            {
                p.Kill(entireProcessTree: true);
                return (-1, string.Empty, "it did not answer within 10 s");
            }

            return (p.ExitCode, output.Result, error.Result);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return (-1, string.Empty, ex.Message);
        }
    }
}
