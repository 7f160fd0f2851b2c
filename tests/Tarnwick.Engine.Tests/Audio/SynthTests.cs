/*
 * Checks the generated sounds as raw 16-bit samples: repeatable, loud enough, quiet at both ends,
 * of the asked length, and refused when an argument is bad. The sound tests go by name through a
 * switch that makes the samples, so a new sound needs both a name in the list and an arm in the
 * switch.
 */
using Tarnwick.Engine.Audio;

namespace Tarnwick.Engine.Tests.Audio;

public sealed class SynthTests
{
    public static TheoryData<string> Sounds => new() { "tone-square", "tone-saw", "noise", "gunshot", "click", "chime", "ui", "warning", "music" };

    /// <summary>
    /// Music is the default arm, so a name without an arm of its own produces music instead of an
    /// error.
    /// </summary>
    private static short[] Make(string sound) => sound switch
    {
        "tone-square" => Synth.Tone(440, 0.3f, Waveform.Square),
        "tone-saw" => Synth.Tone(220, 0.3f, Waveform.Saw, attack: 0, decay: 0.02f),
        "noise" => Synth.Noise(0.3f, seed: 5),
        "gunshot" => Synth.Gunshot(),
        "click" => Synth.Click(),
        "chime" => Synth.Chime(),
        "ui" => Synth.UiClick(),
        "warning" => Synth.WarningBeep(),
        _ => Synth.Music(),
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sound_IsRepeatable_AudibleAndStartsAndEndsAtSilence(string sound)
    {
        var a = Make(sound);
        var b = Make(sound);

        Assert.Equal(a, b);
        // Widened to int first because Math.Abs throws on -32768 as a short, a value that a loud
        // sound may contain.
        Assert.True(a.Max(s => Math.Abs((int)s)) > 3000, "too quiet to hear");
        // Within 1% of full scale at both ends: no click at start, stop or loop.
        Assert.InRange(Math.Abs((int)a[0]), 0, 330);
        Assert.InRange(Math.Abs((int)a[^1]), 0, 330);
    }

    /// <summary>
    /// A length that is not whole is rounded: 0.25 s × 22050 is 5512.5 samples and 5513 are
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 44100, 22050)]
    [InlineData(1f, 8000, 8000)]
    [InlineData(0.25f, 22050, 5513)]
    public void Tone_HasTheAskedLength(float seconds, int rate, int samples)
    {
        var pcm = Synth.Tone(440, seconds, sampleRate: rate);
        Assert.Equal(samples, pcm.Length);
        // Compared to three decimals because of that rounding: 5513 / 22050 is about 0.25002 s.
        Assert.Equal(seconds, new AudioClip("t", pcm, rate).Length, 3);
    }

    [Fact]
    public void Music_LastsItsBars()
    {
        var progression = new[] { new Chord(57, true), new Chord(53) };
        // The melody has four entries for eight beats, yet the length follows the chords: 2 × 4 ×
        // 0.5 s × 8000 gives 32000 samples.
        var pcm = Synth.Music(progression, new[] { 69, -1, 72, 76 }, beatsPerMinute: 120, beatsPerChord: 4, sampleRate: 8000);

        Assert.Equal(2 * 4 * 0.5 * 8000, pcm.Length); // two bars of four half-second beats
        Assert.InRange(new AudioClip("m", Synth.Music()).Length, 3f, 15f);
    }

    [Fact]
    public void Noise_DependsOnItsSeed()
    {
        Assert.NotEqual(Synth.Noise(0.1f, seed: 1), Synth.Noise(0.1f, seed: 2));
        Assert.NotEqual(Synth.Gunshot(seed: 1), Synth.Gunshot(seed: 2));
    }

    /// <summary>
    /// Pairs the parameter that must be named with a call that breaks its rule. The calls are
    /// delegates so that they throw inside the test, not while the data is being built.
    /// </summary>
    public static TheoryData<string, Action> BadCalls => new()
    {
        { "frequency", () => Synth.Tone(0, 1) },
        { "frequency", () => Synth.Tone(30000, 1) },
        { "seconds", () => Synth.Tone(440, float.NaN) },
        { "seconds", () => Synth.Tone(440, -1) },
        { "volume", () => Synth.Tone(440, 1, volume: 2) },
        { "sampleRate", () => Synth.Click(sampleRate: 10) },
        { "decay", () => Synth.Noise(1, 1, decay: 0) },
        { "progression", () => Synth.Music(Array.Empty<Chord>(), new[] { 60 }) },
        { "melody", () => Synth.Music(new[] { new Chord(60) }, new[] { 200 }) },
        { "beatsPerMinute", () => Synth.Music(new[] { new Chord(60) }, Array.Empty<int>(), beatsPerMinute: 0) },
        { "sampleRate", () => new AudioClip("x", new short[1], 0) },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void BadArgument_ThrowsNamingIt(string argument, Action call)
    {
        // Accepts subclasses such as ArgumentOutOfRangeException; what matters is the parameter
        // name.
        var ex = Assert.ThrowsAny<ArgumentException>(call);
        Assert.Equal(argument, ex.ParamName);
    }
}
