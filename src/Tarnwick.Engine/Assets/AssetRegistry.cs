namespace Tarnwick.Engine.Assets;

/// <summary>
/// Assets by key (sound clips, pictures, video clips, materials, meshes). Content refers to assets by key;
/// the game and the host register what they make at start. Keys are case-sensitive.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<(Type, string), object> _assets = new();

    public void Register<T>(string key, T asset)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(asset);
        _assets[(typeof(T), key)] = asset;
    }

    public bool TryGet<T>(string key, out T asset)
        where T : class
    {
        if (_assets.TryGetValue((typeof(T), key), out var o))
        {
            asset = (T)o;
            return true;
        }

        asset = null!;
        return false;
    }

    /// <summary>The asset of exactly <paramref name="type"/> (or a subtype registered under it) with that key.</summary>
    public object? Find(Type type, string key)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(key);
        if (_assets.TryGetValue((type, key), out var o))
        {
            return o;
        }

        foreach (var pair in _assets)
        {
            if (pair.Key.Item2 == key && type.IsAssignableFrom(pair.Key.Item1))
            {
                return pair.Value;
            }
        }

        return null;
    }

    public IEnumerable<string> KeysOf(Type type)
    {
        foreach (var k in _assets.Keys)
        {
            if (type.IsAssignableFrom(k.Item1))
            {
                yield return k.Item2;
            }
        }
    }

    public IEnumerable<T> All<T>()
        where T : class
    {
        foreach (var pair in _assets)
        {
            if (pair.Value is T t)
            {
                yield return t;
            }
        }
    }
}
