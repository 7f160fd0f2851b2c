using Tarnwick.Engine.Audio;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// The engine's sound output on the desktop: each clip is loaded into the sound card the first time it
/// plays (under a name of its own, so two clips that share a name never share a sound) and played on one
/// of its voices; looping plays (music, a hum) loop until stopped. Without an audio device every play is
/// silent and returns voice 0.
/// </summary>
internal sealed class EngineAudioOutput : IAudioOutput
{
    public const float MinPitch = 0.01f;

    private readonly DesktopAudio _audio;
    private readonly Dictionary<AudioClip, string> _names = new(ReferenceEqualityComparer.Instance);

    public EngineAudioOutput(DesktopAudio audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        _audio = audio;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_audio.Enabled || clip.Samples.Length == 0)
        {
            return 0;
        }

        if (!_names.TryGetValue(clip, out var name))
        {
            name = $"{clip.Name}#{_names.Count + 1}";
            _names.Add(clip, name);
            if (!_audio.Load(name, clip.Samples, clip.SampleRate))
            {
                return 0;
            }
        }

        return _audio.Play(name, Volume(volume), float.IsFinite(pitch) && pitch > MinPitch ? pitch : MinPitch, loop);
    }

    public void Stop(int voice) => _audio.Stop(voice);

    public void SetVolume(int voice, float v) => _audio.SetVolume(voice, Volume(v));

    public void SetPaused(bool paused) => _audio.SetPaused(paused);

    /// <summary>A volume the device takes: 0 or more (nonsense is silence).</summary>
    internal static float Volume(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
