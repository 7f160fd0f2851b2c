namespace Tarnwick.Engine.Audio;

/// <summary>
/// The host's sound device. Voice ids above 0 name a playing voice; 0 means nothing was started (no
/// device, an invalid clip). Stopping or changing a voice that has ended is harmless.
/// </summary>
public interface IAudioOutput
{
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float v);

    /// <summary>Pauses or resumes every voice (the app going to the background and coming back).</summary>
    void SetPaused(bool paused);
}

/// <summary>Silence: the output used headless and when no sound device is found.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return 0;
    }

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float v)
    {
    }

    public void SetPaused(bool paused)
    {
    }
}

/// <summary>Where sources find the output: the context's <see cref="IAudioOutput"/> service, else silence.</summary>
public static class AudioOutput
{
    /// <summary>The output of the installed context (the null output when the host set none).</summary>
    public static IAudioOutput Current => Of(EngineContext.Current);

    public static IAudioOutput Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetService<IAudioOutput>() ?? NullAudioOutput.Instance;
    }

    /// <summary>Hangs <paramref name="output"/> on the context; sources use it from their next play on.</summary>
    public static void Install(EngineContext context, IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(output);
        context.SetService(output);
    }
}
