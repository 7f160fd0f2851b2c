namespace Tarnwick.Services.Analytics;

/// <summary>The two kinds of value an event parameter carries.</summary>
public enum AnalyticsValueKind
{
    String,
    Integer,
}

/// <summary>One named parameter of an event: a string or a 64-bit integer.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsValueKind Kind, string? Text, long Number)
{
    public static AnalyticsParameter Of(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new AnalyticsParameter(name, AnalyticsValueKind.String, value ?? string.Empty, 0);
    }

    public static AnalyticsParameter Of(string name, long value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new AnalyticsParameter(name, AnalyticsValueKind.Integer, null, value);
    }

    /// <summary>The value as a script or a summary writes it (the number in decimal, the text as it is).</summary>
    public string ValueText => Kind == AnalyticsValueKind.Integer
        ? Number.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : Text ?? string.Empty;
}

/// <summary>One event as the client took it: when (UTC), its name, its parameters in the order given, and its place in the run.</summary>
public sealed class AnalyticsEvent
{
    public AnalyticsEvent(long sequence, DateTimeOffset utc, string name, AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        Sequence = sequence;
        Utc = utc;
        Name = name;
        Parameters = parameters;
    }

    /// <summary>1 for the first event of the run, then counting up.</summary>
    public long Sequence { get; }

    public DateTimeOffset Utc { get; }

    public string Name { get; }

    public IReadOnlyList<AnalyticsParameter> Parameters { get; }

    /// <summary>The parameter of that name; null when the event has none.</summary>
    public AnalyticsParameter? Find(string name)
    {
        foreach (var p in Parameters)
        {
            if (p.Name == name)
            {
                return p;
            }
        }

        return null;
    }
}

/// <summary>What the dependency check of the analytics client found.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>The names the analytics client offers for common events, parameters and user properties.</summary>
public static class AnalyticsNames
{
    public const string ParameterLevelName = "level_name";

    public const string ParameterSearchTerm = "search_term";

    public const string EventLevelStart = "level_start";

    public const string EventSearch = "search";

    public const string UserPropertySignUpMethod = "sign_up_method";
}
