namespace Tarnwick.Engine;

/// <summary>Integers and floats by key; absent keys read 0; every write goes through at once.</summary>
public interface IPreferenceStore
{
    int GetInt(string key);

    void SetInt(string key, int value);

    float GetFloat(string key);

    void SetFloat(string key, float value);

    bool HasKey(string key);

    void DeleteAll();

    /// <summary>Every key with its value (int or float), for checks and tools.</summary>
    IReadOnlyDictionary<string, PrefValue> Snapshot();
}

/// <summary>A store that keeps its values on disk and can say whether the latest change got there.</summary>
public interface ISavedStore
{
    /// <summary>Null when what is on disk is what the store holds; otherwise what differs, or why nothing is saved.</summary>
    string? CheckSaved();

    /// <summary>Null when every change of this run reached the disk; otherwise what went wrong, for the program's last word.</summary>
    string? RunProblem { get; }

    /// <summary>
    /// The numbers in the file read at start that no int or float can hold (left out, the rest kept), so the
    /// game can put each back to its starting value with one message naming the key.
    /// </summary>
    IReadOnlyList<Storage.UnstorableValue> UnstorableValues { get; }
}

/// <summary>A stored value: an integer or a float.</summary>
public readonly record struct PrefValue(bool IsFloat, int Int, float Float)
{
    public static PrefValue Of(int v) => new(false, v, 0);

    public static PrefValue Of(float v) => new(true, 0, v);

    public override string ToString() => IsFloat ? Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : Int.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A store that lives in memory only (tests, and a fallback when the disk cannot be used).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    protected Dictionary<string, PrefValue> Values => _values;

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && !v.IsFloat ? v.Int : 0;
    }

    public float GetFloat(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v.IsFloat ? v.Float : 0f;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = PrefValue.Of(value);
        Changed();
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = PrefValue.Of(value);
        Changed();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteAll()
    {
        _values.Clear();
        Changed();
    }

    public IReadOnlyDictionary<string, PrefValue> Snapshot() => new Dictionary<string, PrefValue>(_values, StringComparer.Ordinal);

    /// <summary>Called after every change; a file-backed store writes through here.</summary>
    protected virtual void Changed()
    {
    }
}

/// <summary>Static façade over the current engine's preference store.</summary>
public static class Prefs
{
    public static int GetInt(string key) => EngineContext.Current.Prefs.GetInt(key);

    public static void SetInt(string key, int value) => EngineContext.Current.Prefs.SetInt(key, value);

    public static float GetFloat(string key) => EngineContext.Current.Prefs.GetFloat(key);

    public static void SetFloat(string key, float value) => EngineContext.Current.Prefs.SetFloat(key, value);

    public static bool HasKey(string key) => EngineContext.Current.Prefs.HasKey(key);

    public static void DeleteAll() => EngineContext.Current.Prefs.DeleteAll();
}
