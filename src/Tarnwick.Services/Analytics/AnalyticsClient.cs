using Tarnwick.Engine;
using Tarnwick.Services.Time;

namespace Tarnwick.Services.Analytics;

/// <summary>
/// The desktop's analytics client. Every event is stamped with the wall clock (UTC), kept among the latest
/// events of the run (for checks) and handed to the sink (the event file), which writes it off the main
/// thread. The dependency check answers on the next frame with <see cref="Status"/>. With collection
/// switched off, events are kept in memory only. The records of the latest events are made with the client
/// and filled again in turn, so taking an event makes no garbage.
/// </summary>
public sealed class AnalyticsClient : IAnalyticsClient, IAnalyticsHistory
{
    /// <summary>Most events kept in memory; older ones are dropped first.</summary>
    public const int KeptEvents = 512;

    /// <summary>Parameters a kept record has room for from the start (the mission events carry four).</summary>
    private const int ParameterRoom = 4;

    private readonly IWallClock _clock;
    private readonly MainThreadQueue _mainThread;
    private readonly IAnalyticsSink? _sink;
    private readonly AnalyticsEvent[] _recent = MakeRecords();
    private readonly Dictionary<string, string> _userProperties = new(4, StringComparer.Ordinal);
    private long _sequence;

    public AnalyticsClient(IWallClock clock, MainThreadQueue mainThread, IAnalyticsSink? sink = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(mainThread);
        _clock = clock;
        _mainThread = mainThread;
        _sink = sink;
    }

    /// <summary>What the dependency check answers.</summary>
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>True unless the game switched collection off (the client collects from the start, as the phone's does).</summary>
    public bool CollectionEnabled { get; private set; } = true;

    public IReadOnlyDictionary<string, string> UserProperties => _userProperties;

    /// <summary>Events taken in this run (the sequence number of the latest).</summary>
    public long EventCount => _sequence;

    public void CheckAndFixDependencies(Action<DependencyStatus> then)
    {
        ArgumentNullException.ThrowIfNull(then);
        var status = Status;
        _mainThread.Post(() => then(status));
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void SetUserProperty(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _userProperties[name] = value ?? string.Empty;
    }

    public void LogEvent(string name) => Take(name, []);

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Take(name, [AnalyticsParameter.Of(parameterName, parameterValue)]);

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        Take(name, parameters);
    }

    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters) => Take(name, parameters);

    /// <summary>The latest event of that name after sequence number <paramref name="after"/>; null when there is none among those kept. The record holds that event until <see cref="KeptEvents"/> later ones have come.</summary>
    public AnalyticsEvent? Latest(string name, long after = 0)
    {
        for (long s = _sequence; s > after && s > _sequence - KeptEvents; s--)
        {
            var e = _recent[(int)((s - 1) % KeptEvents)];
            if (e.Name == name)
            {
                return e;
            }
        }

        return null;
    }

    private static AnalyticsEvent[] MakeRecords()
    {
        var records = new AnalyticsEvent[KeptEvents];
        for (int i = 0; i < records.Length; i++)
        {
            records[i] = new AnalyticsEvent(ParameterRoom);
        }

        return records;
    }

    private void Take(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        long sequence = ++_sequence;
        var e = _recent[(int)((sequence - 1) % KeptEvents)];
        e.Fill(sequence, _clock.UtcNow, name, parameters);
        if (CollectionEnabled)
        {
            _sink?.Enqueue(e);
        }
    }
}
