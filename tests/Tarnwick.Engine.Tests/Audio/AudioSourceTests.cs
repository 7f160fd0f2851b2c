/*
 * Checks how AudioSource starts, ends and levels its voices, with no real sound. Make builds a
 * headless host, installs a RecordingAudioOutput on its context and loads one "Speaker" object
 * carrying the source. A test then drives the source, moves time with host.Advance and reads
 * IsPlaying and PlaybackTime. Comparing the recorder's Calls list as a whole checks the requests,
 * their order and the absence of extra ones. The test that receives the host must dispose it.
 */
using Tarnwick.Engine.Audio;

namespace Tarnwick.Engine.Tests.Audio;

/// <summary>An output that writes down what it is asked, handing out voice ids 1, 2, 3 …</summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>
    /// Last id handed out. Play raises it before use, so recorded voices start at 1 and stay
    /// distinct from the 0 that the silent output test expects.
    /// </summary>
    private int _next;

    public List<string> Calls { get; } = new();

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        _next++;
        // Two decimals with trailing zeros dropped: 0.25 is written "v0.25" and 1 is written "v1".
        // Expected strings must use this form.
        Calls.Add($"Play {clip.Name} v{volume:0.##} p{pitch:0.##} {(loop ? "loop" : "once")} #{_next}");
        return _next;
    }

    public void Stop(int voice) => Calls.Add($"Stop #{voice}");

    public void SetVolume(int voice, float v) => Calls.Add($"Volume #{voice} {v:0.##}");

    public void SetPaused(bool paused) => Calls.Add($"Paused {paused}");
}

public sealed class AudioSourceTests
{
    // A clip of exactly half a second at 8 kHz.
    private static readonly AudioClip HalfSecond = new("beep", new short[4000], 8000);

    /// <summary>
    /// The setup callback runs after the clip is assigned and before the scene loads, so settings
    /// such as PlayOnAwake are in place when the object goes live.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source, RecordingAudioOutput Output) Make(bool active = true, Action<AudioSource>? setup = null)
    {
        var host = new HeadlessHost();
        var output = new RecordingAudioOutput();
        // Must come before Load, or a voice started while the scene goes live would miss the
        // recorder.
        AudioOutput.Install(host.Context, output);
        var go = new GameObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        source.Clip = HalfSecond;
        setup?.Invoke(source);
        go.SetActiveRaw(active);
        var scene = new Scene("s");
        scene.Add(go);
        host.Load(scene);
        return (host, source, output);
    }

    /// <summary>
    /// The expected time is 0.5 s divided by the size of the pitch: 2 and -2 both give 0.25 s, 0.5
    /// gives 1 s. PlaybackTime counts clip seconds, so at pitch 2 the check after 0.2 s expects
    /// about 0.4, which is where the 0.8 lower bound comes from.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5)]
    [InlineData(1f, 0f, 0.5)] // sound ignores the game's time scale
    [InlineData(1f, 0.25f, 0.5)]
    [InlineData(2f, 1f, 0.25)]
    [InlineData(-2f, 1f, 0.25)]
    [InlineData(0.5f, 1f, 1.0)]
    public void Play_LastsClipLengthOverPitch_OnUnscaledTime(float pitch, float timeScale, double seconds)
    {
        var (host, source, output) = Make(setup: s => s.Pitch = pitch);
        using var _ = host;
        host.Context.Clock.TimeScale = timeScale;

        source.Play();
        Assert.True(source.IsPlaying);
        host.Advance(seconds - 0.05);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackTime, HalfSecond.Length * 0.8f, HalfSecond.Length);
        host.Advance(0.1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
        // A clip that runs out by itself sends no Stop to the output.
        Assert.Equal(new[] { $"Play beep v1 p{pitch:0.##} once #1" }, output.Calls);
    }

    [Fact]
    public void Loop_StaysPlayingPastItsLength_UntilStop()
    {
        var (host, source, output) = Make(setup: s => s.Loop = true);
        using var _ = host;

        source.Play();
        // Six full turns take 3.0 s and leave 0.1 s; the range below allows 0.05 s either way.
        host.Advance(3.1);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackTime, 0.05f, 0.15f); // 3.1 s into a half-second loop

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { "Play beep v1 p1 loop #1", "Stop #1" }, output.Calls);
    }

    [Fact]
    public void Play_WhilePlaying_StopsTheOldVoiceAndStartsOver()
    {
        var (host, source, output) = Make();
        using var _ = host;

        source.Play();
        host.Advance(0.4);
        source.Play();
        // 0.4 + 0.3 s is longer than the clip, so the source can be playing here only if the
        // second Play restarted its time.
        host.Advance(0.3);

        Assert.True(source.IsPlaying); // 0.3 s into the second play
        Assert.Equal(new[] { "Play beep v1 p1 once #1", "Stop #1", "Play beep v1 p1 once #2" }, output.Calls);
    }

    [Fact]
    public void PlayOnAwake_PlaysEachActivation_AndSwitchingOffStops()
    {
        var (host, source, output) = Make(active: false, setup: s => { s.PlayOnAwake = true; s.Loop = true; });
        using var _ = host;
        var go = source.GameObject;
        // A step while the object is off shows that PlayOnAwake waits for activation.
        host.Step();
        Assert.False(source.IsPlaying);

        go.SetActive(true);
        Assert.True(source.IsPlaying);
        host.Advance(1.2);
        go.SetActive(false);
        Assert.False(source.IsPlaying);

        go.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime); // from the beginning again

        // Disabling the component alone must stop the voice just as switching off its object did.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { "Play beep v1 p1 loop #1", "Stop #1", "Play beep v1 p1 loop #2", "Stop #2" }, output.Calls);
    }

    [Fact]
    public void PlayOneShot_PlaysOnTopForItsOwnLength_AndLeavesClipAlone()
    {
        var (host, source, output) = Make(setup: s => s.Volume = 0.5f);
        using var _ = host;
        var shot = new AudioClip("shot", new short[800], 8000); // 0.1 s

        // The shot's scale multiplies the source volume: 0.5 × 0.5 gives the v0.25 below, and the
        // later call without a scale gives v0.5.
        source.PlayOneShot(shot, 0.5f);
        Assert.Same(HalfSecond, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime); // the clip itself is not playing
        host.Advance(0.15);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(shot);
        // Stop also ends one-shots. The first shot had already run out, so only #2 is stopped.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { "Play shot v0.25 p1 once #1", "Play shot v0.5 p1 once #2", "Stop #2" }, output.Calls);
    }

    [Fact]
    public void VolumeAndMute_ReachTheLiveVoices()
    {
        var (host, source, output) = Make(setup: s => s.Loop = true);
        using var _ = host;
        source.Play();
        source.PlayOneShot(HalfSecond, 0.5f);

        source.Volume = 0.8f;
        source.Mute = true;
        // The source is still muted, so both voices are sent 0 again while the property itself
        // reads 1. Earlier, 0.8 reached the one-shot as 0.8 × 0.5 = 0.4.
        source.Volume = 7f; // clamped

        Assert.Equal(1f, source.Volume);
        Assert.Equal(
            new[]
            {
                "Play beep v1 p1 loop #1", "Play beep v0.5 p1 once #2",
                "Volume #1 0.8", "Volume #2 0.4",
                "Volume #1 0", "Volume #2 0",
                "Volume #1 0", "Volume #2 0",
            },
            output.Calls);
    }

    [Fact]
    public void Play_OnASwitchedOffSource_DoesNotPlay_AndSaysWhy()
    {
        var (host, source, output) = Make(active: false);
        using var _ = host;

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Empty(output.Calls);
        Assert.Contains(host.Context.Diagnostics.Lines, l => l.Text.Contains("Speaker", StringComparison.Ordinal) && l.Text.Contains("switched off", StringComparison.Ordinal));
    }

    [Fact]
    public void AppInBackground_TimeAwayDoesNotUseUpTheClip()
    {
        var (host, source, _) = Make();
        using var __ = host;
        source.Play();
        host.Advance(0.2);

        // Only unpaused time counts: 0.2 + 0.2 = 0.4 s is still inside the clip, and the last 0.2
        // s takes it to 0.6, past the end.
        host.Context.Loop.SetPaused(true);
        host.Advance(5);
        Assert.True(source.IsPlaying);
        host.Context.Loop.SetPaused(false);

        host.Advance(0.2);
        Assert.True(source.IsPlaying);
        host.Advance(0.2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void NoOutputInstalled_PlaysSilently()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        source.Clip = HalfSecond;
        var scene = new Scene("s");
        scene.Add(go);
        host.Load(scene);

        source.Play();

        // With nothing installed, the lookup falls back to the shared null output, and the source
        // still reports playing although its voice is 0.
        Assert.Same(NullAudioOutput.Instance, AudioOutput.Of(host.Context));
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.Voice);
    }

    [Fact]
    public void ThePlayersLevels_ScaleEveryVoice_MusicByMusicAndEffectsByEffects_AndReachPlayingVoices()
    {
        var (host, source, output) = Make(setup: s => s.Loop = true);
        using var _ = host;
        var settings = Tarnwick.Engine.Settings.PlayerSettings.For(host.Context);
        settings.MasterVolume = 50;
        settings.EffectsVolume = 40;
        settings.MusicVolume = 80;

        source.Play(); // an effect: 0.5 × 0.4
        source.IsMusic = true;
        // The playing voice gets its new level in place, with no second Play. A master of 0 then
        // silences it whatever the music level is.
        AudioSource.ApplyLevels(host.Context); // now music: 0.5 × 0.8
        settings.MasterVolume = 0;
        AudioSource.ApplyLevels(host.Context);

        Assert.Equal(new[] { "Play beep v0.2 p1 loop #1", "Volume #1 0.4", "Volume #1 0" }, output.Calls);
    }
}
