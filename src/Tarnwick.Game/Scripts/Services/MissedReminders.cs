using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Services.Notifications;

namespace Tarnwick.Game;

/// <summary>
/// The small list of reminders that came while the game was closed, newest first, shown at start when
/// there are any. Opening one starts the game from it (the reminder series' wake-up line with its data);
/// the list also carries the "Desktop reminders" setting and a close button.
/// </summary>
public sealed class MissedReminders : Component
{
    public GameObject? panel;
    public List<Button> rows = new();
    public List<Text> rowLabels = new();
    public Text? desktopLabel;

    private readonly List<int> _shownIds = new();

    private static IMissedReminders? List => EngineContext.Current.GetService<IMissedReminders>();

    protected override void Start() => Refresh();

    /// <summary>Opens the reminder in row <paramref name="index"/>.</summary>
    public void OpenReminder(int index)
    {
        if (List is not { } list || index < 0 || index >= _shownIds.Count)
        {
            return;
        }

        if (list.OpenMissed(_shownIds[index]) is { } intent)
        {
            if (NotificationExample.instance != null)
            {
                NotificationExample.instance.ShowStartedFrom(intent);
            }
            else
            {
                EngineContext.Current.GetService<ILocalNotifications>()?.ShowMessage(NotificationExample.StartedLine + intent.Data);
            }
        }

        Refresh();
    }

    public void CloseReminders()
    {
        List?.DismissMissed();
        Refresh();
    }

    public void ToggleDesktopReminders()
    {
        if (List is { } list)
        {
            list.DesktopReminders = !list.DesktopReminders;
        }

        Refresh();
    }

    private void Refresh()
    {
        var missed = List?.Missed;
        int count = missed?.Count ?? 0;
        _shownIds.Clear();
        for (int i = 0; i < rows.Count; i++)
        {
            bool used = i < count;
            rows[i].GameObject.SetActive(used);
            if (used)
            {
                var r = missed![i];
                _shownIds.Add(r.Id);
                if (i < rowLabels.Count)
                {
                    rowLabels[i].Text = Describe(r);
                }
            }
        }

        if (desktopLabel != null && List is { } list)
        {
            desktopLabel.Text = list.DesktopReminders ? "Desktop reminders: On" : "Desktop reminders: Off";
        }

        panel?.SetActive(count > 0);
    }

    private static string Describe(ScheduledReminder r)
    {
        var local = r.DueUtc.ToLocalTime();
        return r.Title + "  -  " + r.Message + "   (" + local.ToString("ddd d MMM, HH:mm", CultureInfo.InvariantCulture) + ")";
    }
}
