/*
 * Checks that sound calls do no harm on a machine without an audio device, and that volumes which
 * make no sense turn into silence.
 */
using Tarnwick.Desktop.Audio;
using Tarnwick.Engine.Audio;

namespace Tarnwick.Desktop.Tests.Behavior;

public sealed class EngineAudioOutputTests
{
    [Fact]
    public void Play_WithoutADevice_IsSilentVoiceZero_AndEverythingElseIsHarmless()
    {
        using var audio = DesktopAudio.Silent();
        var output = new EngineAudioOutput(audio);
        var clip = new AudioClip("music", new short[4410], 44100);

        // Voice 0 means nothing is playing, and the calls below must accept it. A null clip is
        // still an error, even without a device.
        Assert.Equal(0, output.Play(clip, 1f, 1f, loop: true));
        output.SetVolume(0, 0.5f);
        output.SetPaused(true);
        output.SetPaused(false);
        output.Stop(0);

        var e = Assert.Throws<ArgumentNullException>(() => output.Play(null!, 1f, 1f, false));
        Assert.Equal("clip", e.ParamName);
    }

    /// <summary>
    /// Positive infinity gives 0 as well, not full volume.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Volume_NonsenseIsSilence(float given, float used)
    {
        Assert.Equal(used, EngineAudioOutput.Volume(given));
    }
}
