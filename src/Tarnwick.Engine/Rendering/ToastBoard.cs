namespace Tarnwick.Engine.Rendering;

/// <summary>One short notice shown over the game (a push message, a reminder): a heading, a line, and when it goes.</summary>
public readonly record struct Toast(string Title, string Text, double ShownAt, double Until);

/// <summary>
/// Short notices over the game, the way a phone shows a message that arrives while an app is open. Any
/// layer posts one on the main thread; the host draws the ones still showing, newest at the top, and each
/// goes by itself after its time (real time, so a paused game still lets it go). A few are kept at once:
/// the oldest makes way for a new one.
/// </summary>
public sealed class ToastBoard
{
    /// <summary>How long a notice shows when no time is given, in seconds.</summary>
    public const double DefaultSeconds = 4;

    /// <summary>Most notices showing at once.</summary>
    public const int MaxShowing = 4;

    private readonly Clock _clock;
    private readonly List<Toast> _notices = new(MaxShowing);

    public ToastBoard(Clock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    /// <summary>Every notice posted in this run (for checks).</summary>
    public int PostedCount { get; private set; }

    /// <summary>The latest notice posted, showing or not.</summary>
    public Toast? Latest { get; private set; }

    /// <summary>The board of <paramref name="context"/>, made on first use.</summary>
    public static ToastBoard Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetOrAddService(static c => new ToastBoard(c.Clock));
    }

    public void Show(string title, string text, double seconds = DefaultSeconds)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(text);
        if (!(seconds > 0) || !double.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a notice shows for a positive number of seconds");
        }

        Drop(_clock.UnscaledTime);
        if (_notices.Count == MaxShowing)
        {
            _notices.RemoveAt(0);
        }

        double now = _clock.UnscaledTime;
        var notice = new Toast(title, text, now, now + seconds);
        _notices.Add(notice);
        Latest = notice;
        PostedCount++;
    }

    /// <summary>The notices showing at <paramref name="now"/> (seconds of real time), oldest first, into <paramref name="into"/>.</summary>
    public void Showing(double now, List<Toast> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Drop(now);
        for (int i = 0; i < _notices.Count; i++)
        {
            into.Add(_notices[i]);
        }
    }

    private void Drop(double now)
    {
        for (int i = _notices.Count - 1; i >= 0; i--)
        {
            if (_notices[i].Until <= now)
            {
                _notices.RemoveAt(i);
            }
        }
    }
}
