using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;

namespace Tarnwick.Shooter;

/// <summary>Plays one clip drawn from a list, at a drawn pitch, on top of what the source plays.</summary>
public static class RandomSound
{
    public static void Play(AudioSource? source, List<AudioClip?>? clips) => Play(source, clips, Vector2.One);

    /// <summary>
    /// Draws a clip uniformly; pitch = time scale when <paramref name="pitchRange"/> is exactly (1, 1), else a
    /// value drawn from [x, y] times the time scale. Nothing happens without a source, with an empty list or
    /// when the drawn entry is empty.
    /// </summary>
    public static void Play(AudioSource? source, List<AudioClip?>? clips, Vector2 pitchRange)
    {
        if (source == null || clips == null || clips.Count == 0)
        {
            return;
        }

        var clip = clips[RandomNumbers.Range(0, clips.Count)];
        if (clip == null)
        {
            return;
        }

        float pitch = pitchRange == Vector2.One ? Time.TimeScale : RandomNumbers.Range(pitchRange.X, pitchRange.Y) * Time.TimeScale;
        source.Pitch = pitch;
        source.PlayOneShot(clip);
    }
}
