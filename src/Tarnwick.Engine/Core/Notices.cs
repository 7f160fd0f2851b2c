namespace Tarnwick.Engine;

/// <summary>One line the player must see (progress not being saved, a damaged file set aside).</summary>
public readonly record struct Notice(string Key, string Text, bool IsProblem, double ShownAt, double Until);

/// <summary>
/// Lines the window shows over the game whatever scene is up, for things the player must know but no
/// screen of the game is about: the progress file cannot be saved, a damaged file was set aside. A notice
/// lasts for some seconds of real time (paused or not) or until it is withdrawn; posting one under a key
/// already up replaces it. The engine only keeps them: the host draws them, and headless they are still
/// here for checks.
/// </summary>
public sealed class NoticeBoard
{
    /// <summary>How long a notice stays up when no time is given.</summary>
    public const double DefaultSeconds = 8;

    /// <summary>Most notices kept up at once; the oldest goes first.</summary>
    public const int Capacity = 4;

    private readonly Clock _clock;
    private readonly List<Notice> _up = new(Capacity + 1);

    public NoticeBoard(Clock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    /// <summary>Changes whenever the set of notices up changes (a host caches what it drew against it).</summary>
    public int Version { get; private set; }

    /// <summary>The notices up now, oldest first. Expired ones are dropped as this is read.</summary>
    public IReadOnlyList<Notice> Current
    {
        get
        {
            Expire();
            return _up;
        }
    }

    /// <summary>Puts up <paramref name="text"/> under <paramref name="key"/> for <paramref name="seconds"/> (infinity: until withdrawn).</summary>
    public void Post(string key, string text, double seconds = DefaultSeconds, bool isProblem = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(text);
        if (!(seconds > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a notice must stay up for some time");
        }

        double now = _clock.UnscaledTime;
        int at = IndexOf(key);
        if (at >= 0)
        {
            _up.RemoveAt(at);
        }

        _up.Add(new Notice(key, text, isProblem, now, now + seconds));
        if (_up.Count > Capacity)
        {
            _up.RemoveAt(0);
        }

        Version++;
    }

    /// <summary>Takes the notice under <paramref name="key"/> down; true when one was up.</summary>
    public bool Withdraw(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        int at = IndexOf(key);
        if (at < 0)
        {
            return false;
        }

        _up.RemoveAt(at);
        Version++;
        return true;
    }

    /// <summary>The notice under <paramref name="key"/> while it is up.</summary>
    public Notice? Find(string key)
    {
        Expire();
        int at = IndexOf(key);
        return at >= 0 ? _up[at] : null;
    }

    private int IndexOf(string key)
    {
        for (int i = 0; i < _up.Count; i++)
        {
            if (string.Equals(_up[i].Key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private void Expire()
    {
        double now = _clock.UnscaledTime;
        for (int i = _up.Count - 1; i >= 0; i--)
        {
            if (_up[i].Until <= now)
            {
                _up.RemoveAt(i);
                Version++;
            }
        }
    }
}

/// <summary>Static façade over the current engine's notices.</summary>
public static class Notices
{
    /// <summary>Posts a notice on the installed engine; without one (a tool, a test) it is dropped.</summary>
    public static void Post(string key, string text, double seconds = NoticeBoard.DefaultSeconds, bool isProblem = true)
    {
        if (EngineContext.HasCurrent)
        {
            EngineContext.Current.Notices.Post(key, text, seconds, isProblem);
        }
    }

    public static void Withdraw(string key)
    {
        if (EngineContext.HasCurrent)
        {
            EngineContext.Current.Notices.Withdraw(key);
        }
    }
}
