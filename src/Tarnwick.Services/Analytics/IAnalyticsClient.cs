namespace Tarnwick.Services.Analytics;

/// <summary>The analytics event client, as the game reaches it.</summary>
public interface IAnalyticsClient
{
    /// <summary>Checks (and where it can, fixes) what the client needs; <paramref name="then"/> gets the status on a later main-thread frame.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> then);

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserProperty(string name, string value);

    void LogEvent(string name);

    void LogEvent(string name, string parameterName, string parameterValue);

    /// <summary>An event with its parameters in this order (the array is copied).</summary>
    void LogEvent(string name, AnalyticsParameter[] parameters);

    /// <summary>An event with its parameters in this order (copied), as a frame sends one: from the stack, making no garbage.</summary>
    void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters);
}

/// <summary>
/// Where a stand-in client hands the events it keeps (the desktop's event file). Called on the main thread;
/// must not block it. The event is the client's record, which it fills again later: a sink copies what it needs.
/// </summary>
public interface IAnalyticsSink
{
    void Enqueue(AnalyticsEvent e);
}

/// <summary>The events a stand-in client took in this run, for checks (scenarios, tests).</summary>
public interface IAnalyticsHistory
{
    /// <summary>Events taken so far (the sequence number of the latest).</summary>
    long EventCount { get; }

    /// <summary>The latest event of that name with a sequence number above <paramref name="after"/>; null when none is kept.</summary>
    AnalyticsEvent? Latest(string name, long after = 0);
}
