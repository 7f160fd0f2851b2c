using Tarnwick.Engine;
using Tarnwick.Services.Notifications;

namespace Tarnwick.Game;

/// <summary>
/// The reminder series: each start cancels every pending reminder and schedules the eight again from that
/// moment (after 6 hours, then daily for a week). Started or brought back from a reminder, it says so in
/// the message popup with the reminder's data.
/// </summary>
public sealed class NotificationExample : Component
{
    public const string StartedLine = "The app was started by clicking a notification, callback.Data = ";
    public const string ResumedLine = "The app was resumed by clicking a notification, callback.Data = ";

    /// <summary>The small icon's colour of every reminder.</summary>
    public static readonly Color SmallIconColor = new(0f, 0.6f, 1f, 1f);

    public const string SmallIcon = "Message";
    public const string LargeIcon = "app_icon";

    public static NotificationExample? instance
    {
        get => RunInstances.OfCurrent<NotificationExample>();
        set => RunInstances.SetCurrent(value);
    }

    private static ILocalNotifications? Scheduler => EngineContext.Current.GetService<ILocalNotifications>();

    protected override void Awake()
    {
        instance = this;
        if (Scheduler?.GetLastNotificationIntent() is { } intent)
        {
            ShowStartedFrom(intent);
        }
    }

    protected override void Start()
    {
        CancelAll();
        ScheduleNormal_1();
        ScheduleNormal_2();
        ScheduleNormal_3();
        ScheduleNormal_4();
        ScheduleNormal_5();
        ScheduleNormal_6();
        ScheduleNormal_7();
        ScheduleNormal_8();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && Scheduler?.TakeResumeIntent() is { } intent)
        {
            Scheduler.ShowMessage(ResumedLine + intent.Data);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The wake-up line for a game started from <paramref name="intent"/> (also when a missed reminder is opened from the list).</summary>
    public void ShowStartedFrom(NotificationIntent intent)
    {
        ArgumentNullException.ThrowIfNull(intent);
        Scheduler?.ShowMessage(StartedLine + intent.Data);
    }

    public void CancelAll() => Scheduler?.CancelAll();

    public void ScheduleNormal_1() => Schedule(6, "Relax your brain", "Lets Shoot All The Thugs", nameof(ScheduleNormal_1));

    public void ScheduleNormal_2() => Schedule(24, "Relax your brain", "Lets Shoot All The Thugs", nameof(ScheduleNormal_2));

    public void ScheduleNormal_3() => Schedule(48, "Relax your brain", "Lets Shoot All The Thugs", nameof(ScheduleNormal_3));

    public void ScheduleNormal_4() => Schedule(72, "Relax your brain", "Lets Shoot All The Thugs", nameof(ScheduleNormal_4));

    public void ScheduleNormal_5() => Schedule(96, "Most addictive game is here Now!", "Lets Shoot All The Thugs", nameof(ScheduleNormal_5));

    public void ScheduleNormal_6() => Schedule(120, "Relax your brain", "Lets Shoot All The Thugs", nameof(ScheduleNormal_6));

    public void ScheduleNormal_7() => Schedule(144, "Get your coins.", "Collect Your Free Rewards.", nameof(ScheduleNormal_7));

    public void ScheduleNormal_8() => Schedule(168, "Open Your Surprise Gift Box.", "Get it now.", nameof(ScheduleNormal_8));

    private static void Schedule(int hours, string title, string message, string data) =>
        Scheduler?.Schedule(new LocalNotification(TimeSpan.FromHours(hours), title, message, SmallIconColor, SmallIcon, LargeIcon, Silent: false, Data: data));
}
