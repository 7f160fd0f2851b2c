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

/// <summary>
/// One event as the client took it: when (UTC), its name, its parameters in the order given, and its place in the run.
/// The client keeps its latest events in records it fills again in turn (an event makes no garbage), so a
/// record it hands out holds that event until <see cref="AnalyticsClient.KeptEvents"/> later events have come.
/// </summary>
public sealed class AnalyticsEvent
{
    private readonly ParameterList _parameters;

    public AnalyticsEvent(long sequence, DateTimeOffset utc, string name, AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        Sequence = sequence;
        Utc = utc;
        Name = name;
        _parameters = new ParameterList(parameters, parameters.Length);
    }

    /// <summary>An empty record with room for <paramref name="room"/> parameters, for a client to fill.</summary>
    internal AnalyticsEvent(int room)
    {
        Name = string.Empty;
        _parameters = new ParameterList(new AnalyticsParameter[room], 0);
    }

    /// <summary>1 for the first event of the run, then counting up.</summary>
    public long Sequence { get; private set; }

    public DateTimeOffset Utc { get; private set; }

    public string Name { get; private set; }

    public IReadOnlyList<AnalyticsParameter> Parameters => _parameters;

    /// <summary>The parameter of that name; null when the event has none.</summary>
    public AnalyticsParameter? Find(string name)
    {
        for (int i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].Name == name)
            {
                return _parameters[i];
            }
        }

        return null;
    }

    /// <summary>Makes this record the event given (the parameters copied; room is made only for more than it had).</summary>
    internal void Fill(long sequence, DateTimeOffset utc, string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        Sequence = sequence;
        Utc = utc;
        Name = name;
        _parameters.CopyFrom(parameters);
    }

    /// <summary>The parameters of one record: the first <see cref="Count"/> of an array it keeps.</summary>
    private sealed class ParameterList(AnalyticsParameter[] items, int count) : IReadOnlyList<AnalyticsParameter>
    {
        private AnalyticsParameter[] _items = items;

        public int Count { get; private set; } = count;

        public AnalyticsParameter this[int index] =>
            (uint)index < (uint)Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public void CopyFrom(ReadOnlySpan<AnalyticsParameter> parameters)
        {
            if (parameters.Length > _items.Length)
            {
                _items = new AnalyticsParameter[parameters.Length];
            }

            _items.AsSpan(parameters.Length, Count > parameters.Length ? Count - parameters.Length : 0).Clear();
            parameters.CopyTo(_items);
            Count = parameters.Length;
        }

        public IEnumerator<AnalyticsParameter> GetEnumerator()
        {
            for (int i = 0; i < Count; i++)
            {
                yield return _items[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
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
