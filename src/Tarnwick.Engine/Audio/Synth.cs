namespace Tarnwick.Engine.Audio;

/// <summary>The shape of a tone's wave.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}

/// <summary>A chord of the music: a root (MIDI note number, 60 = middle C) and major or minor third.</summary>
public readonly record struct Chord(int Root, bool Minor = false);

/// <summary>
/// The game's sounds, synthesised into mono 16-bit PCM. Every function is a pure function of its
/// arguments: the same call gives the same samples (noise comes from its own seeded generator).
/// Every sound starts and ends at silence, so nothing clicks when it starts, stops or loops.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = AudioClip.DefaultSampleRate;
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    /// <summary>Longest sound made, in seconds.</summary>
    public const float MaxSeconds = 120f;

    /// <summary>
    /// A tone: <paramref name="attack"/> seconds of linear rise from silence, then full level, then a linear
    /// fall to silence over the last <paramref name="decay"/> seconds (both shrink together when they do not fit).
    /// </summary>
    public static short[] Tone(float frequency, float seconds, Waveform waveform = Waveform.Sine, float volume = 0.5f, float attack = 0.01f, float decay = 0.05f, int sampleRate = DefaultSampleRate)
    {
        CheckFrequency(frequency, sampleRate, nameof(frequency));
        var buf = Buffer(seconds, sampleRate, nameof(seconds));
        CheckVolume(volume);
        CheckSeconds(attack, nameof(attack), allowZero: true);
        CheckSeconds(decay, nameof(decay), allowZero: true);
        AddTone(buf, 0, buf.Length, frequency, waveform, volume, attack, decay, sampleRate);
        FadeEnds(buf, sampleRate); // a zero attack or decay still must not click
        return ToPcm(buf);
    }

    /// <summary>A burst of white noise falling away with time constant <paramref name="decay"/> seconds.</summary>
    public static short[] Noise(float seconds, int seed, float volume = 0.5f, float decay = 0.1f, int sampleRate = DefaultSampleRate)
    {
        var buf = Buffer(seconds, sampleRate, nameof(seconds));
        CheckVolume(volume);
        CheckSeconds(decay, nameof(decay), allowZero: false);
        var rng = new NoiseSource(seed);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] = rng.Next() * volume * MathF.Exp(-i / (decay * sampleRate));
        }

        FadeEnds(buf, sampleRate);
        return ToPcm(buf);
    }

    /// <summary>A rifle shot: a sharp crack of noise, a darker noise body and a low falling thump.</summary>
    public static short[] Gunshot(int seed = 1, float seconds = 0.6f, int sampleRate = DefaultSampleRate)
    {
        var buf = Buffer(seconds, sampleRate, nameof(seconds));
        var rng = new NoiseSource(seed);
        float low = 0;
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)sampleRate;
            float white = rng.Next();
            low += (white - low) * 0.08f; // one-pole low pass: the body of the report
            float crack = white * MathF.Exp(-t / 0.012f);
            float body = low * 3.2f * MathF.Exp(-t / 0.09f);
            float freq = 45f + (75f * MathF.Exp(-t / 0.05f));
            phase += 2 * Math.PI * freq / sampleRate;
            float thump = (float)Math.Sin(phase) * MathF.Exp(-t / 0.11f);
            buf[i] = (0.55f * crack) + (0.35f * body) + (0.6f * thump);
        }

        Normalize(buf, 0.9f);
        FadeEnds(buf, sampleRate);
        return ToPcm(buf);
    }

    /// <summary>A dry click (a trigger on an empty chamber, a bolt): a few milliseconds of noise and a high tick.</summary>
    public static short[] Click(int seed = 2, int sampleRate = DefaultSampleRate)
    {
        var buf = Buffer(0.03f, sampleRate, nameof(sampleRate));
        var rng = new NoiseSource(seed);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)sampleRate;
            buf[i] = (0.5f * rng.Next() * MathF.Exp(-t / 0.0015f)) + (0.4f * MathF.Sin(2 * MathF.PI * 2400f * t) * MathF.Exp(-t / 0.003f));
        }

        FadeEnds(buf, sampleRate);
        return ToPcm(buf);
    }

    /// <summary>A bright bell-like ding (a head shot): a few partials ringing away.</summary>
    public static short[] Chime(float frequency = 1318.5f, float seconds = 0.9f, int sampleRate = DefaultSampleRate)
    {
        CheckFrequency(frequency, sampleRate, nameof(frequency));
        var buf = Buffer(seconds, sampleRate, nameof(seconds));
        float tau = seconds / 4f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)sampleRate;
            float w = 2 * MathF.PI * frequency * t;
            float s = MathF.Sin(w) + (0.45f * MathF.Sin(2.01f * w) * MathF.Exp(-t / (tau * 0.5f))) + (0.2f * MathF.Sin(3.02f * w) * MathF.Exp(-t / (tau * 0.3f)));
            buf[i] = 0.45f * s * MathF.Exp(-t / tau);
        }

        FadeEnds(buf, sampleRate);
        return ToPcm(buf);
    }

    /// <summary>The short soft tick of a pressed button.</summary>
    public static short[] UiClick(int sampleRate = DefaultSampleRate)
    {
        var buf = Buffer(0.04f, sampleRate, nameof(sampleRate));
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)sampleRate;
            buf[i] = 0.5f * MathF.Sin(2 * MathF.PI * 1800f * t) * MathF.Exp(-t / 0.006f);
        }

        FadeEnds(buf, sampleRate);
        return ToPcm(buf);
    }

    /// <summary>Two short square-wave beeps (a warning: low ammo, an enemy aiming).</summary>
    public static short[] WarningBeep(float frequency = 880f, int sampleRate = DefaultSampleRate)
    {
        CheckFrequency(frequency, sampleRate, nameof(frequency));
        var buf = Buffer(0.34f, sampleRate, nameof(sampleRate));
        int beep = (int)(0.12f * sampleRate);
        int second = (int)(0.2f * sampleRate);
        AddTone(buf, 0, beep, frequency, Waveform.Square, 0.3f, 0.005f, 0.02f, sampleRate);
        AddTone(buf, second, beep, frequency, Waveform.Square, 0.3f, 0.005f, 0.02f, sampleRate);
        return ToPcm(buf);
    }

    /// <summary>The default music: a tense minor loop (D minor, B flat, G minor, A) at 96 beats a minute.</summary>
    public static short[] Music(int sampleRate = DefaultSampleRate) => Music(
        new[] { new Chord(62, true), new Chord(58), new Chord(55, true), new Chord(57) },
        new[] { 74, -1, 72, 74, 77, 76, 74, -1, 70, -1, 69, 70, 74, 72, 70, 69, 67, -1, 70, 69, 67, 65, 67, -1, 69, -1, 73, 76, 73, 69, 64, -1 },
        96f,
        4,
        sampleRate);

    /// <summary>
    /// A loop of music: each chord of <paramref name="progression"/> lasts <paramref name="beatsPerChord"/> beats
    /// (a soft pad of the triad, a bass note on every beat, a tick on the off-beats); the
    /// <paramref name="melody"/> notes (MIDI numbers, -1 for a rest) share the whole length evenly. Every note
    /// ends inside its own slot, so the end joins the start without a seam.
    /// </summary>
    public static short[] Music(IReadOnlyList<Chord> progression, IReadOnlyList<int> melody, float beatsPerMinute = 96f, int beatsPerChord = 4, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(progression);
        ArgumentNullException.ThrowIfNull(melody);
        if (progression.Count == 0)
        {
            throw new ArgumentException("the progression needs at least one chord", nameof(progression));
        }

        if (!(beatsPerMinute >= 20f && beatsPerMinute <= 400f))
        {
            throw new ArgumentOutOfRangeException(nameof(beatsPerMinute), beatsPerMinute, "the tempo must be from 20 to 400 beats a minute");
        }

        if (beatsPerChord < 1 || beatsPerChord > 64)
        {
            throw new ArgumentOutOfRangeException(nameof(beatsPerChord), beatsPerChord, "a chord lasts from 1 to 64 beats");
        }

        for (int i = 0; i < progression.Count; i++)
        {
            if (progression[i].Root is < 12 or > 120)
            {
                throw new ArgumentOutOfRangeException(nameof(progression), progression[i].Root, $"chord {i}: the root must be a MIDI note from 12 to 120");
            }
        }

        for (int i = 0; i < melody.Count; i++)
        {
            if (melody[i] != -1 && melody[i] is < 0 or > 127)
            {
                throw new ArgumentOutOfRangeException(nameof(melody), melody[i], $"note {i}: a melody note is a MIDI number from 0 to 127, or -1 for a rest");
            }
        }

        float beat = 60f / beatsPerMinute;
        var buf = Buffer(beat * beatsPerChord * progression.Count, sampleRate, nameof(progression));
        int beatSamples = (int)Math.Round(beat * sampleRate);
        int chordSamples = beatSamples * beatsPerChord;
        var ticks = new NoiseSource(77);
        for (int c = 0; c < progression.Count; c++)
        {
            var chord = progression[c];
            int start = c * chordSamples;
            int length = Math.Min(chordSamples, buf.Length - start);
            float chordSeconds = length / (float)sampleRate;
            int third = chord.Minor ? 3 : 4;
            AddTone(buf, start, length, Midi(chord.Root), Waveform.Triangle, 0.09f, chordSeconds * 0.15f, chordSeconds * 0.25f, sampleRate);
            AddTone(buf, start, length, Midi(chord.Root + third), Waveform.Triangle, 0.07f, chordSeconds * 0.15f, chordSeconds * 0.25f, sampleRate);
            AddTone(buf, start, length, Midi(chord.Root + 7), Waveform.Triangle, 0.07f, chordSeconds * 0.15f, chordSeconds * 0.25f, sampleRate);
            for (int b = 0; b < beatsPerChord; b++)
            {
                int at = start + (b * beatSamples);
                AddTone(buf, at, Math.Min(beatSamples * 3 / 4, buf.Length - at), Midi(chord.Root - 12), Waveform.Sine, 0.22f, 0.01f, beat * 0.5f, sampleRate);
                int off = at + (beatSamples / 2);
                int tick = Math.Min((int)(0.03f * sampleRate), buf.Length - off);
                for (int i = 0; i < tick; i++)
                {
                    buf[off + i] += 0.05f * ticks.Next() * MathF.Exp(-i / (0.006f * sampleRate));
                }
            }
        }

        if (melody.Count > 0)
        {
            double slot = buf.Length / (double)melody.Count;
            for (int n = 0; n < melody.Count; n++)
            {
                if (melody[n] < 0)
                {
                    continue;
                }

                int start = (int)Math.Round(n * slot);
                int end = (int)Math.Round((n + 1) * slot);
                float noteSeconds = (end - start) / (float)sampleRate;
                AddTone(buf, start, end - start, Midi(melody[n]), Waveform.Triangle, 0.2f, 0.008f, noteSeconds * 0.6f, sampleRate);
            }
        }

        Normalize(buf, 0.8f);
        return ToPcm(buf);
    }

    /// <summary>Adds sounds together (clipped to full scale); the result is as long as the longest.</summary>
    public static short[] Mix(params short[][] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int n = 0;
        foreach (var p in parts)
        {
            ArgumentNullException.ThrowIfNull(p, nameof(parts));
            n = Math.Max(n, p.Length);
        }

        var result = new short[n];
        for (int i = 0; i < n; i++)
        {
            int sum = 0;
            foreach (var p in parts)
            {
                if (i < p.Length)
                {
                    sum += p[i];
                }
            }

            result[i] = (short)Math.Clamp(sum, short.MinValue + 1, short.MaxValue);
        }

        return result;
    }

    /// <summary>Frequency in hertz of a MIDI note number (69 = A 440).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static void AddTone(float[] buf, int start, int length, float frequency, Waveform waveform, float volume, float attack, float decay, int sampleRate)
    {
        if (length <= 0)
        {
            return;
        }

        float seconds = length / (float)sampleRate;
        if (attack + decay > seconds)
        {
            float k = seconds / (attack + decay);
            attack *= k;
            decay *= k;
        }

        int attackSamples = (int)(attack * sampleRate);
        int decaySamples = (int)(decay * sampleRate);
        double step = frequency / (double)sampleRate;
        for (int i = 0; i < length; i++)
        {
            float env = 1f;
            if (i < attackSamples)
            {
                env = i / (float)attackSamples;
            }

            int fromEnd = length - 1 - i;
            if (fromEnd < decaySamples)
            {
                env = Math.Min(env, fromEnd / (float)decaySamples);
            }

            double p = (i * step) % 1.0;
            float s = waveform switch
            {
                Waveform.Square => p < 0.5 ? 1f : -1f,
                Waveform.Saw => (float)((2 * p) - 1),
                Waveform.Triangle => (float)(p < 0.5 ? (4 * p) - 1 : 3 - (4 * p)),
                _ => (float)Math.Sin(2 * Math.PI * p),
            };

            // Square, saw and triangle start at a wave edge: the attack ramp keeps the first sample at 0.
            buf[start + i] += s * env * volume;
        }
    }

    private static float[] Buffer(float seconds, int sampleRate, string argument)
    {
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"the sample rate must be from {MinSampleRate} to {MaxSampleRate}");
        }

        CheckSeconds(seconds, argument, allowZero: false);
        return new float[Math.Max(1, (int)Math.Round(seconds * (double)sampleRate, MidpointRounding.AwayFromZero))];
    }

    private static void CheckSeconds(float seconds, string argument, bool allowZero)
    {
        bool ok = allowZero ? seconds >= 0 : seconds > 0;
        if (!ok || !(seconds <= MaxSeconds))
        {
            throw new ArgumentOutOfRangeException(argument, seconds, $"must be a number of seconds {(allowZero ? "from 0" : "above 0")} up to {MaxSeconds}");
        }
    }

    private static void CheckFrequency(float frequency, int sampleRate, string argument)
    {
        if (!(frequency > 0) || !(frequency < sampleRate / 2f))
        {
            throw new ArgumentOutOfRangeException(argument, frequency, "the frequency must be above 0 and below half the sample rate");
        }
    }

    private static void CheckVolume(float volume)
    {
        if (!(volume >= 0f && volume <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(volume), volume, "the volume must be from 0 to 1");
        }
    }

    /// <summary>Short linear ramps at both ends so a sound starts and stops at silence.</summary>
    private static void FadeEnds(float[] buf, int sampleRate)
    {
        int n = Math.Min(buf.Length / 2, Math.Max(1, sampleRate / 1000));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            buf[i] *= k;
            buf[buf.Length - 1 - i] *= k;
        }
    }

    private static void Normalize(float[] buf, float peak)
    {
        float max = 0;
        foreach (var s in buf)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max > peak)
        {
            float k = peak / max;
            for (int i = 0; i < buf.Length; i++)
            {
                buf[i] *= k;
            }
        }
    }

    private static short[] ToPcm(float[] buf)
    {
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            pcm[i] = (short)Math.Round(Math.Clamp(buf[i], -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    /// <summary>A small xorshift generator: the same seed gives the same noise on every machine.</summary>
    private struct NoiseSource
    {
        private uint _state;

        public NoiseSource(int seed) => _state = seed == 0 ? 0x9E3779B9u : (uint)seed * 2654435761u | 1u;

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
