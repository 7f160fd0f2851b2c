namespace Tarnwick.Game;

/// <summary>A seeded generator for laying out pictures: the same seed places everything in the same spot every run.</summary>
internal struct ArtRandom
{
    private uint _state;

    public ArtRandom(int seed)
    {
        uint h = ((uint)seed * 2246822519u) + 374761393u;
        h = (h ^ (h >> 15)) * 2654435761u;
        _state = h | 1u;
    }

    /// <summary>A number from 0 to just below 1.</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / (float)(1 << 24);
    }

    public float Range(float min, float max) => min + ((max - min) * Next());

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="max"/>.</summary>
    public int Int(int min, int max) => Math.Min(max - 1, min + (int)((max - min) * Next()));
}
