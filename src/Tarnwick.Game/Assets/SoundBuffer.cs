namespace Tarnwick.Game;

/// <summary>
/// Small helpers for building sounds in floating point before they become 16-bit PCM: seeded noise,
/// one-pole filters, fades and mixing at an offset. Everything is a pure function of its inputs.
/// </summary>
internal static class SoundBuffer
{
    public const int Rate = Tarnwick.Engine.Audio.AudioClip.DefaultSampleRate;

    public static float[] Seconds(float seconds, int rate = Rate) => new float[Math.Max(1, (int)Math.Round(seconds * (double)rate))];

    /// <summary>Linear ramps at both ends (<paramref name="inSeconds"/> in, <paramref name="outSeconds"/> out) so nothing clicks.</summary>
    public static void FadeEnds(float[] buf, float inSeconds = 0.001f, float outSeconds = 0.01f, int rate = Rate)
    {
        int fadeIn = Math.Min(buf.Length / 2, Math.Max(1, (int)(inSeconds * rate)));
        int fadeOut = Math.Min(buf.Length / 2, Math.Max(1, (int)(outSeconds * rate)));
        for (int i = 0; i < fadeIn; i++)
        {
            buf[i] *= i / (float)fadeIn;
        }

        for (int i = 0; i < fadeOut; i++)
        {
            buf[buf.Length - 1 - i] *= i / (float)fadeOut;
        }
    }

    /// <summary>Scales the sound so its loudest sample reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buf, float peak)
    {
        float max = 0f;
        foreach (var s in buf)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max > 1e-6f)
        {
            float k = peak / max;
            for (int i = 0; i < buf.Length; i++)
            {
                buf[i] *= k;
            }
        }
    }

    /// <summary>Adds <paramref name="part"/> (PCM) into <paramref name="buf"/> from <paramref name="offset"/>; whatever runs past the end is dropped.</summary>
    public static void Add(float[] buf, short[] part, int offset, float gain)
    {
        int n = Math.Min(part.Length, buf.Length - offset);
        for (int i = 0; i < n; i++)
        {
            buf[offset + i] += part[i] / (float)short.MaxValue * gain;
        }
    }

    /// <summary>Adds a tone that rises over <paramref name="attack"/> and falls away with time constant <paramref name="decay"/>, gliding from one pitch to another.</summary>
    public static void AddPing(float[] buf, int offset, float seconds, float fromHz, float toHz, float volume, float attack, float decay, int rate = Rate)
    {
        int n = Math.Min((int)(seconds * rate), buf.Length - offset);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float k = n <= 1 ? 0f : i / (float)(n - 1);
            float hz = fromHz + ((toHz - fromHz) * k);
            phase += 2 * Math.PI * hz / rate;
            float env = (attack > 0f ? Math.Min(1f, t / attack) : 1f) * MathF.Exp(-t / decay) * Math.Min(1f, (n - i) / (0.003f * rate));
            buf[offset + i] += (float)Math.Sin(phase) * env * volume;
        }
    }

    /// <summary>Adds a burst of noise through a one-pole low pass (<paramref name="smooth"/> from 0, dark, to 1, bright).</summary>
    public static void AddNoise(float[] buf, int offset, float seconds, float volume, float decay, float smooth, int seed, int rate = Rate)
    {
        int n = Math.Min((int)(seconds * rate), buf.Length - offset);
        var rng = new Noise(seed);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            low += (rng.Next() - low) * smooth;
            float env = MathF.Exp(-t / decay) * Math.Min(1f, i / (0.0005f * rate)) * Math.Min(1f, (n - i) / (0.003f * rate));
            buf[offset + i] += low * env * volume;
        }
    }

    public static short[] ToPcm(float[] buf)
    {
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            pcm[i] = (short)Math.Round(Math.Clamp(buf[i], -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    /// <summary>Xorshift noise: the same seed gives the same noise on every machine.</summary>
    public struct Noise
    {
        private uint _state;

        public Noise(int seed) => _state = ((uint)seed * 2654435761u) | 1u;

        /// <summary>A number from -1 to 1.</summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return ((_state >> 8) / (float)(1 << 23)) - 1f;
        }
    }
}
