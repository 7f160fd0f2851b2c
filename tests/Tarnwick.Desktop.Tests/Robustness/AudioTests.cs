/*
 * Checks the WAV encoder byte by byte and through raylib's own decoder, then the behaviour of
 * DesktopAudio without a sound device. The encoder tests need only sample arrays, and the audio
 * tests use the silent instance. That instance ignores playback but still tracks the music's name
 * and rejects bad arguments.
 */
using System.Buffers.Binary;
using Raylib_cs;
using Tarnwick.Desktop.Audio;

namespace Tarnwick.Desktop.Tests.Robustness;

public sealed class AudioTests
{
    /// <summary>
    /// The amplitude of 12000 stays well inside a short, and one cycle takes about 126 samples (2π
    /// / 0.05).
    /// </summary>
    private static short[] Tone(int n)
    {
        var s = new short[n];
        for (int i = 0; i < n; i++)
        {
            s[i] = (short)(Math.Sin(i * 0.05) * 12000);
        }

        return s;
    }

    [Fact]
    public void Encode_MonoPcm_HasAWavHeaderAndTheSamplesLittleEndian()
    {
        // The extremes and -1 reveal a wrong sign or byte order that small positive samples could
        // hide.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue];

        byte[] wav = Wav.Encode(samples, 22050);

        // Five 16-bit samples take 10 bytes.
        Assert.Equal(Wav.HeaderBytes + 10, wav.Length);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        // The RIFF size leaves out the first 8 bytes, which are the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt "u8.ToArray(), wav[8..16]);
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));       // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));      // bits
        Assert.Equal("data"u8.ToArray(), wav[36..40]);
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Samples start at byte 44, so the fifth one lies at 44 + 4 × 2 = 52.
        Assert.Equal(short.MinValue, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(52)));
    }

    [Fact]
    public void Encode_WhatRaylibDecodes_IsTheSameLengthAndRate()
    {
        // Decoding is CPU-side: no window and no audio device are needed.
        byte[] wav = Wav.Encode(Tone(11025), 11025);

        Wave w = Raylib.LoadWaveFromMemory(".wav", wav);
        try
        {
            Assert.True(Raylib.IsWaveValid(w));
            Assert.Equal(11025u, w.SampleCount);
            Assert.Equal(11025u, w.SampleRate);
            Assert.Equal(16u, w.SampleSize);
            Assert.Equal(1u, w.Channels);
        }
        finally
        {
            // The decoded wave lives in native memory that the garbage collector does not free, so
            // it is released even when an assertion fails.
            Raylib.UnloadWave(w);
        }
    }

    [Fact]
    public void SilentAudio_EverythingIsANoOpAndVoiceIdsAreZero()
    {
        using var audio = DesktopAudio.Silent();

        Assert.False(audio.Enabled);
        Assert.False(audio.Load("shot", Tone(100), 22050));
        // Id 0 means that no voice was started, and the calls below must accept it as well as an
        // id that was never handed out.
        Assert.Equal(0, audio.Play("shot", 1f, 1f, loop: false));
        Assert.Equal(0, audio.Play("never-loaded", 0.5f, 1.2f, loop: true));
        audio.Stop(0);
        audio.Stop(123_456);
        audio.SetVolume(0, 0.3f);
        audio.SetPaused(true);
        audio.PlayMusic("theme", Tone(100), 22050);
        // The music's name is kept although nothing sounds, until StopMusic clears it.
        Assert.Equal("theme", audio.MusicName);
        audio.Update();
        audio.SetPaused(false);
        audio.StopMusic();
        Assert.Null(audio.MusicName);
        Assert.False(audio.IsPlaying(0));
    }

    [Fact]
    public void Misuse_ThrowsEvenWithoutADevice_NamingTheArgument()
    {
        using var audio = DesktopAudio.Silent();

        // Assert.Throws wants the exact exception type, so a derived one would fail here.
        Assert.Equal("samples", Assert.Throws<ArgumentException>(() => audio.Load("empty", [], 22050)).ParamName);
        Assert.Equal("sampleRate", Assert.Throws<ArgumentOutOfRangeException>(() => audio.Load("x", Tone(10), 0)).ParamName);
        Assert.Equal("voices", Assert.Throws<ArgumentOutOfRangeException>(() => audio.Load("x", Tone(10), 8000, 0)).ParamName);
        Assert.Equal("name", Assert.Throws<ArgumentException>(() => audio.Load("", Tone(10), 8000)).ParamName);
        // The sound "x" was never loaded, so the arguments must be checked before a missing sound
        // makes Play return 0.
        Assert.Equal("volume", Assert.Throws<ArgumentOutOfRangeException>(() => audio.Play("x", float.NaN, 1f, false)).ParamName);
        Assert.Equal("volume", Assert.Throws<ArgumentOutOfRangeException>(() => audio.SetVolume(1, -0.1f)).ParamName);
        Assert.Equal("pitch", Assert.Throws<ArgumentOutOfRangeException>(() => audio.Play("x", 1f, 0f, false)).ParamName);
    }
}
