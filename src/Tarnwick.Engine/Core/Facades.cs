using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>Static façade over the current engine's clock.</summary>
public static class Time
{
    public static float DeltaTime => EngineContext.Current.Clock.DeltaTime;

    public static float UnscaledDeltaTime => EngineContext.Current.Clock.UnscaledDeltaTime;

    /// <summary>Scaled game time in seconds (as a float, for game code).</summary>
    public static float GameTime => (float)EngineContext.Current.Clock.Time;

    public static double TimeAsDouble => EngineContext.Current.Clock.Time;

    public static float UnscaledTime => (float)EngineContext.Current.Clock.UnscaledTime;

    public static int FrameCount => EngineContext.Current.Clock.FrameCount;

    public static float FixedDeltaTime
    {
        get => (float)EngineContext.Current.Clock.FixedDeltaTime;
        set => EngineContext.Current.Clock.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => EngineContext.Current.Clock.TimeScale;
        set => EngineContext.Current.Clock.TimeScale = value;
    }
}

/// <summary>Static façade over scene loading.</summary>
public static class Scenes
{
    public static string ActiveName => EngineContext.Current.Scenes.Active.Name;

    public static Scene Active => EngineContext.Current.Scenes.Active;

    /// <summary>Asks for a scene by name; it loads after the current frame.</summary>
    public static void Load(string name) => EngineContext.Current.Scenes.LoadScene(name);
}

/// <summary>Static façade over copies, removal and look-ups.</summary>
public static class Objects
{
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        EngineContext.Current.Objects.Instantiate(template, position, rotation, parent);

    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        EngineContext.Current.Objects.Instantiate(template, parent);

    public static void Destroy(GameObject? go, float delay = 0) => EngineContext.Current.Objects.Destroy(go, delay);

    public static void Destroy(Component? c) => EngineContext.Current.Objects.Destroy(c);

    public static void DontDestroyOnLoad(GameObject go) => EngineContext.Current.Objects.DontDestroyOnLoad(go);

    public static GameObject? Find(string path) => EngineContext.Current.Objects.Find(path);

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => EngineContext.Current.Objects.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => EngineContext.Current.Objects.FindObjectsOfType<T>(includeInactive);

    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists(this GameObject? go) => go != null && !go.IsDestroyed;

    public static bool Exists(this Component? c) => c != null && c.IsAlive;
}

/// <summary>Seeded random numbers (runs and tests are repeatable).</summary>
public sealed class Rng
{
    private Random _random;

    public Rng(int seed) => _random = new Random(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + ((float)_random.NextDouble() * (max - min));

    public float Value => (float)_random.NextDouble();
}

/// <summary>Static façade over the current engine's random numbers.</summary>
public static class RandomNumbers
{
    public static int Range(int min, int maxExclusive) => EngineContext.Current.Rng.Range(min, maxExclusive);

    public static float Range(float min, float max) => EngineContext.Current.Rng.Range(min, max);

    public static float Value => EngineContext.Current.Rng.Value;
}
