using Tarnwick.Engine.Rendering;

namespace Tarnwick.Desktop.Rendering;

/// <summary>Makes, refreshes and frees the GPU copies of pictures (raylib textures in the game; a fake in tests).</summary>
internal interface ITextureStore<TTexture>
{
    TTexture Upload(Sprite sprite);

    /// <summary>Copies the sprite's pixels into its existing texture (same size: a sprite never changes size).</summary>
    void Update(TTexture texture, Sprite sprite);

    void Unload(TTexture texture);
}

/// <summary>
/// One texture per sprite, keyed by the sprite object itself: uploaded the first time it is drawn, uploaded
/// again only when its <see cref="Sprite.Version"/> has moved, and freed once it has not been drawn for
/// <see cref="IdleFrames"/> frames (a picture that left the screen for good).
/// </summary>
internal sealed class TextureCache<TTexture> : IDisposable
{
    public const int IdleFrames = 600;
    private const int SweepEvery = 120;

    private readonly ITextureStore<TTexture> _store;
    private readonly Dictionary<Sprite, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public TextureCache(ITextureStore<TTexture> store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    public int Count => _entries.Count;

    /// <summary>The texture showing <paramref name="sprite"/> as it is now.</summary>
    public TTexture Get(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!_entries.TryGetValue(sprite, out var e))
        {
            e = new Entry(_store.Upload(sprite), sprite.Version);
            _entries.Add(sprite, e);
        }
        else if (e.Version != sprite.Version)
        {
            _store.Update(e.Texture, sprite);
            e.Version = sprite.Version;
        }

        e.LastUsed = _frame;
        return e.Texture;
    }

    /// <summary>Once per drawn frame: counts the frame and now and then frees textures that went unused.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEvery != 0)
        {
            return;
        }

        // Removing while walking the entries is allowed and, unlike a list of the stale ones, makes no garbage.
        foreach (var pair in _entries)
        {
            if (_frame - pair.Value.LastUsed > IdleFrames)
            {
                _store.Unload(pair.Value.Texture);
                _entries.Remove(pair.Key);
            }
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            _store.Unload(e.Texture);
        }

        _entries.Clear();
    }

    private sealed class Entry(TTexture texture, int version)
    {
        public TTexture Texture { get; } = texture;

        public int Version { get; set; } = version;

        public long LastUsed { get; set; }
    }
}
