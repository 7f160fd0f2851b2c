using System.Runtime.CompilerServices;

namespace Tarnwick.Engine;

/// <summary>
/// The one live object of each kind a run keeps (the game's <c>GameManager.instance</c> and its like), held
/// on the run's context. Each kind has a fixed place, so reading one is an array load: a frame reads them
/// freely and allocates nothing. A scenario finds a run's objects here by type.
/// </summary>
public sealed class RunInstances
{
    private object?[] _items = new object?[KindIndex.InitialCapacity];

    /// <summary>The installed run's <typeparamref name="T"/>; null when it has none or no run is installed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? OfCurrent<T>()
        where T : class => EngineContext.InstalledOrNull?.Instances.Get<T>();

    /// <summary>Makes <paramref name="value"/> the installed run's <typeparamref name="T"/>.</summary>
    public static void SetCurrent<T>(T? value)
        where T : class => EngineContext.Current.Instances.Set(value);

    /// <summary>This run's <typeparamref name="T"/>, or null when it has none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Get<T>()
        where T : class
    {
        int i = KindIndex.Of<T>.Value;
        var items = _items;
        return (uint)i < (uint)items.Length ? Unsafe.As<T>(items[i]) : null;
    }

    /// <summary>This run's <typeparamref name="T"/>, made on first use (a run's record of its own, such as its sensitivities).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T GetOrAdd<T>()
        where T : class, new() => Get<T>() ?? Add<T>();

    /// <summary>Makes <paramref name="value"/> this run's <typeparamref name="T"/> (null: it has none).</summary>
    public void Set<T>(T? value)
        where T : class
    {
        int i = KindIndex.Of<T>.Value;
        if (i >= _items.Length)
        {
            Array.Resize(ref _items, Math.Max(i + 1, _items.Length * 2));
        }

        _items[i] = value;
    }

    private T Add<T>()
        where T : class, new()
    {
        var made = new T();
        Set(made);
        return made;
    }

    /// <summary>Clears this run's <typeparamref name="T"/> when it is <paramref name="value"/> (an object that goes leaves no stale one behind).</summary>
    public void Clear<T>(T value)
        where T : class
    {
        if (ReferenceEquals(Get<T>(), value))
        {
            Set<T>(null);
        }
    }

    /// <summary>This run's object kept under <paramref name="kind"/>, or null (a scenario naming a type).</summary>
    public object? Find(Type kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        int i = KindIndex.Find(kind);
        return i >= 0 && i < _items.Length ? _items[i] : null;
    }

    /// <summary>The fixed place of each kind: numbered in the order the kinds are first used, the same in every run.</summary>
    private static class KindIndex
    {
        public const int InitialCapacity = 32;

        private static readonly Dictionary<Type, int> Places = new();

        public static int Find(Type kind)
        {
            lock (Places)
            {
                return Places.TryGetValue(kind, out int i) ? i : -1;
            }
        }

        private static int Place(Type kind)
        {
            lock (Places)
            {
                if (!Places.TryGetValue(kind, out int i))
                {
                    i = Places.Count;
                    Places.Add(kind, i);
                }

                return i;
            }
        }

        public static class Of<T>
        {
            public static readonly int Value = Place(typeof(T));
        }
    }
}
