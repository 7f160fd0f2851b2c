using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Audio;

namespace Tarnwick.Samples.Timing;

/// <summary>The timing game's sounds, made by the program: a short tick for a hit, a low buzz for a miss, a chime for a new best.</summary>
public static class TimingSounds
{
    public const string Hit = "timing_hit";
    public const string Miss = "timing_miss";
    public const string Best = "timing_best";

    public static void Register(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.Register(Hit, new AudioClip(Hit, Synth.Tone(1046.5f, 0.12f, Waveform.Square, 0.35f, 0.005f, 0.08f)));
        assets.Register(Miss, new AudioClip(Miss, Synth.Tone(146.8f, 0.45f, Waveform.Saw, 0.4f, 0.01f, 0.3f)));
        assets.Register(Best, new AudioClip(Best, Synth.Chime()));
    }
}
