namespace Tarnwick.Engine.Audio;

/// <summary>
/// Plays a clip from an object. The engine keeps the playing state itself, on unscaled time (sound is not
/// slowed by the game's time scale), so it holds headless too: <see cref="IsPlaying"/> is true from
/// <see cref="Play"/> until the clip's length divided by |pitch| has passed (for ever while looping), or
/// until <see cref="Stop"/>. The host's <see cref="IAudioOutput"/> is asked to play the real voices.
/// <see cref="Loop"/> and <see cref="Pitch"/> are taken when a play starts; <see cref="Volume"/> and
/// <see cref="Mute"/> apply at once. With <see cref="PlayOnAwake"/> the clip plays each time the source
/// becomes active, and switching the object or the source off stops it (the game's music works that way).
/// Every voice is scaled by the player's sound levels: master × music for a music source
/// (<see cref="IsMusic"/>), master × effects for the rest; a change of the levels reaches playing voices
/// through <see cref="ApplyLevels"/>.
/// </summary>
public sealed class AudioSource : Component
{
    private const int OneShotSlots = 8;

    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    private bool _playing;

    private bool _playingLoop;

    private double _startTime;

    private double _endTime;

    private float _playPitch = 1f;

    private int _voice;

    private OneShot[]? _oneShots;

    private double _pausedAt = -1;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>Music (scaled by the music level) rather than an effect (scaled by the effects level).</summary>
    public bool IsMusic { get; set; }

    /// <summary>From 0 to 1 (values outside are clamped).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the volume must be a number from 0 to 1");
            }

            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed: 2 plays twice as fast and half as long; the sign is ignored for the length.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the pitch must be a finite number");
            }

            _pitch = value;
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the clip or a one-shot is sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!EngineContext.HasCurrent)
            {
                return false;
            }

            double now = Now;
            return MainPlaying(now) || OneShotPlaying(now);
        }
    }

    /// <summary>Seconds into the clip (at the clip's own speed); 0 when the clip is not playing.</summary>
    public float PlaybackTime
    {
        get
        {
            if (!EngineContext.HasCurrent)
            {
                return 0f;
            }

            double now = Now;
            if (!MainPlaying(now) || Clip == null)
            {
                return 0f;
            }

            double into = (now - _startTime) * Math.Abs(_playPitch);
            double length = Clip.Length;
            if (length <= 0)
            {
                return 0f;
            }

            return (float)(_playingLoop ? into % length : Math.Min(into, length));
        }
    }

    /// <summary>The output's id of the clip's voice (0 when none).</summary>
    public int Voice => _voice;

    private double Now => _pausedAt >= 0 ? _pausedAt : EngineContext.Current.Clock.UnscaledTime;

    private float EffectiveVolume
    {
        get
        {
            if (_mute)
            {
                return 0f;
            }

            var settings = Settings.PlayerSettings.Current;
            return _volume * (IsMusic ? settings.MusicGain : settings.EffectsGain);
        }
    }

    /// <summary>The player's sound levels changed: every playing voice of <paramref name="context"/> takes them at once.</summary>
    public static void ApplyLevels(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var live = context.GetService<LiveSources>();
        if (live == null)
        {
            return;
        }

        for (int i = 0; i < live.Sources.Count; i++)
        {
            live.Sources[i].ApplyVolume();
        }
    }

    /// <summary>Plays the clip from its beginning (restarting it when it plays). Does nothing without a clip or while switched off.</summary>
    public void Play()
    {
        var clip = Clip;
        if (clip == null)
        {
            return;
        }

        if (!IsActiveAndEnabled)
        {
            Diagnostics.Report($"{GameObject.Path}: the audio source is switched off, so it does not play");
            return;
        }

        var output = AudioOutput.Current;
        StopMain(output);
        _playing = true;
        _playingLoop = Loop;
        _playPitch = _pitch;
        _startTime = Now;
        _endTime = _playingLoop ? double.PositiveInfinity : _startTime + Duration(clip, _playPitch);
        _voice = output.Play(clip, EffectiveVolume, _playPitch, _playingLoop);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        if (!EngineContext.HasCurrent)
        {
            _playing = false;
            return;
        }

        var output = AudioOutput.Current;
        StopMain(output);
        if (_oneShots != null)
        {
            for (int i = 0; i < _oneShots.Length; i++)
            {
                if (_oneShots[i].Voice != 0)
                {
                    output.Stop(_oneShots[i].Voice);
                }

                _oneShots[i] = default;
            }
        }
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever plays; <see cref="Clip"/> is not changed.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (float.IsNaN(volume))
        {
            throw new ArgumentOutOfRangeException(nameof(volume), volume, "the volume must be a number from 0 to 1");
        }

        if (!IsActiveAndEnabled)
        {
            Diagnostics.Report($"{GameObject.Path}: the audio source is switched off, so it does not play");
            return;
        }

        volume = Math.Clamp(volume, 0f, 1f);
        _oneShots ??= new OneShot[OneShotSlots];
        double now = Now;

        // Reuse a slot that has finished, else the one that finishes first.
        int slot = 0;
        for (int i = 0; i < _oneShots.Length; i++)
        {
            if (_oneShots[i].End <= now)
            {
                slot = i;
                break;
            }

            if (_oneShots[i].End < _oneShots[slot].End)
            {
                slot = i;
            }
        }

        var output = AudioOutput.Current;
        if (_oneShots[slot].Voice != 0 && _oneShots[slot].End > now)
        {
            output.Stop(_oneShots[slot].Voice);
        }

        int voice = output.Play(clip, EffectiveVolume * volume, _pitch, false);
        _oneShots[slot] = new OneShot(voice, now + Duration(clip, _pitch), volume);
    }

    protected internal override void OnEnable()
    {
        LiveSources.Of(EngineContext.Current).Sources.Add(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        EngineContext.Current.GetService<LiveSources>()?.Forget(this);
        Stop();
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        // While the app is away its voices are paused: the time they were away does not count.
        var clock = EngineContext.Current.Clock;
        if (paused)
        {
            if (_pausedAt < 0)
            {
                _pausedAt = clock.UnscaledTime;
            }

            return;
        }

        if (_pausedAt < 0)
        {
            return;
        }

        double away = clock.UnscaledTime - _pausedAt;
        _pausedAt = -1;
        _startTime += away;
        _endTime += away;
        if (_oneShots != null)
        {
            for (int i = 0; i < _oneShots.Length; i++)
            {
                _oneShots[i].End += away;
            }
        }
    }

    private static double Duration(AudioClip clip, float pitch)
    {
        float speed = Math.Abs(pitch);
        return speed < 1e-4f ? double.PositiveInfinity : clip.Length / (double)speed;
    }

    private bool MainPlaying(double now) => _playing && now < _endTime;

    private bool OneShotPlaying(double now)
    {
        if (_oneShots == null)
        {
            return false;
        }

        for (int i = 0; i < _oneShots.Length; i++)
        {
            if (_oneShots[i].End > now)
            {
                return true;
            }
        }

        return false;
    }

    private void StopMain(IAudioOutput output)
    {
        if (_voice != 0 && _playing && MainPlaying(Now))
        {
            output.Stop(_voice);
        }

        _voice = 0;
        _playing = false;
    }

    private void ApplyVolume()
    {
        if (!EngineContext.HasCurrent)
        {
            return;
        }

        double now = Now;
        var output = AudioOutput.Current;
        if (_voice != 0 && MainPlaying(now))
        {
            output.SetVolume(_voice, EffectiveVolume);
        }

        if (_oneShots != null)
        {
            for (int i = 0; i < _oneShots.Length; i++)
            {
                if (_oneShots[i].Voice != 0 && _oneShots[i].End > now)
                {
                    output.SetVolume(_oneShots[i].Voice, EffectiveVolume * _oneShots[i].Scale);
                }
            }
        }
    }

    private struct OneShot
    {
        public int Voice;
        public double End;
        public float Scale;

        public OneShot(int voice, double end, float scale)
        {
            Voice = voice;
            End = end;
            Scale = scale;
        }
    }

    /// <summary>The sources switched on in a context, for <see cref="ApplyLevels"/>.</summary>
    private sealed class LiveSources
    {
        public readonly List<AudioSource> Sources = new();

        /// <summary>Takes <paramref name="source"/> off the list, found by reference (a list's own search would make its comparer on first use).</summary>
        public void Forget(AudioSource source)
        {
            for (int i = 0; i < Sources.Count; i++)
            {
                if (ReferenceEquals(Sources[i], source))
                {
                    Sources.RemoveAt(i);
                    return;
                }
            }
        }

        public static LiveSources Of(EngineContext context)
        {
            var live = context.GetService<LiveSources>();
            if (live == null)
            {
                live = new LiveSources();
                context.SetService(live);
            }

            return live;
        }
    }
}
