namespace Tarnwick.Desktop.Audio;

/// <summary>16-bit mono PCM samples wrapped as an in-memory .wav file, the form raylib loads sounds from.</summary>
internal static class Wav
{
    public const int HeaderBytes = 44;

    public static byte[] Encode(short[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1, nameof(sampleRate));
        int dataLen = checked(samples.Length * 2);
        var bytes = new byte[HeaderBytes + dataLen];
        using var ms = new MemoryStream(bytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + dataLen);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);              // size of the format block
        w.Write((short)1);        // PCM
        w.Write((short)1);        // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);  // bytes per second
        w.Write((short)2);        // bytes per frame
        w.Write((short)16);       // bits per sample
        w.Write("data"u8);
        w.Write(dataLen);
        foreach (short s in samples)
        {
            w.Write(s);
        }

        return bytes;
    }
}
