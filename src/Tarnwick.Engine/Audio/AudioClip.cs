namespace Tarnwick.Engine.Audio;

/// <summary>A sound: mono 16-bit PCM at a sample rate. Clips are made by <see cref="Synth"/> and registered as assets by name.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    public AudioClip(string name, short[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < Synth.MinSampleRate || sampleRate > Synth.MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"the sample rate must be from {Synth.MinSampleRate} to {Synth.MaxSampleRate}");
        }

        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>Mono 16-bit PCM.</summary>
    public short[] Samples { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
