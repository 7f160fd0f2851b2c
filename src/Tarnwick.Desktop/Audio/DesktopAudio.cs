using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// The sound card, through raylib. Sounds are loaded once by name from 16-bit mono PCM and get a few
/// voices each so that shots overlap; a play returns a voice id to stop or change it by. One looping
/// music track plays at a time. Without an audio device everything is a silent no-op (and voice ids are 0).
/// Call <see cref="Update"/> once per frame.
/// </summary>
internal sealed unsafe class DesktopAudio : IDisposable, IVoicePlayback
{
    public const int DefaultVoices = 4;

    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly List<Sound> _baseSounds = new();
    private readonly List<Sound> _aliases = new();
    private readonly List<Sound> _slotSounds = new();
    private readonly VoiceTable _voices = new();
    private readonly bool _ownsDevice;
    private bool _paused;
    private bool _disposed;

    private Music _music;
    private byte* _musicData;
    private bool _hasMusic;

    private DesktopAudio(bool openDevice)
    {
        if (openDevice)
        {
            // Without a sound card the libraries underneath print dozens of lines; the host says it in one.
            using (QuietNativeOutput.Begin())
            {
                SetTraceLogLevel(TraceLogLevel.None);
                InitAudioDevice();
                SetTraceLogLevel(TraceLogLevel.Warning);
            }

            Enabled = IsAudioDeviceReady();
            _ownsDevice = Enabled;
        }
    }

    /// <summary>Opens the default audio device; silent when there is none.</summary>
    public static DesktopAudio Open() => new(openDevice: true);

    /// <summary>Never touches a device (headless runs).</summary>
    public static DesktopAudio Silent() => new(openDevice: false);

    /// <summary>True when a device is open and sounds are heard.</summary>
    public bool Enabled { get; }

    public bool Paused => _paused;

    /// <summary>Name of the music track playing, or null.</summary>
    public string? MusicName { get; private set; }

    public bool IsLoaded(string name) => _byName.ContainsKey(name ?? throw new ArgumentNullException(nameof(name)));

    /// <summary>
    /// Loads a sound under <paramref name="name"/> with <paramref name="voices"/> overlapping voices. Loading a
    /// name twice keeps the first. False when it could not be loaded (no device, or the device refused it).
    /// </summary>
    public bool Load(string name, short[] samples, int sampleRate, int voices = DefaultVoices)
    {
        CheckClip(name, samples, sampleRate);
        ArgumentOutOfRangeException.ThrowIfLessThan(voices, 1, nameof(voices));
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_byName.ContainsKey(name))
        {
            return true;
        }

        if (!Enabled)
        {
            return false;
        }

        Wave wave = LoadWaveFromMemory(".wav", Wav.Encode(samples, sampleRate));
        Sound sound = LoadSoundFromWave(wave); // the sound keeps its own copy of the samples
        UnloadWave(wave);

        // An alias of an invalid sound crashes the process: never make one.
        if (!IsSoundValid(sound))
        {
            return false;
        }

        _baseSounds.Add(sound);
        int index = _voices.AddSound(voices);
        _slotSounds.Add(sound);
        for (int i = 1; i < voices; i++)
        {
            Sound alias = LoadSoundAlias(sound);
            _aliases.Add(alias);
            _slotSounds.Add(alias);
        }

        _byName.Add(name, index);
        return true;
    }

    /// <summary>Plays a loaded sound; returns its voice id, or 0 when nothing plays (silent, or not loaded).</summary>
    public int Play(string name, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckVolume(volume);
        if (!(pitch > 0) || float.IsInfinity(pitch))
        {
            throw new ArgumentOutOfRangeException(nameof(pitch), pitch, "the pitch must be a positive number");
        }

        if (!Enabled || _disposed || !_byName.TryGetValue(name, out int sound))
        {
            return 0;
        }

        int voice = _voices.Start(sound, loop, this);
        _voices.TryGetSlot(voice, out int slot);
        Sound s = _slotSounds[slot];
        SetSoundVolume(s, volume);
        SetSoundPitch(s, pitch);
        PlaySound(s); // restarts the slot's sound if it was still going
        return voice;
    }

    /// <summary>Stops a voice; an id that already ended (or 0) is ignored.</summary>
    public void Stop(int voice)
    {
        if (Enabled && !_disposed && _voices.TryGetSlot(voice, out int slot))
        {
            StopSound(_slotSounds[slot]);
            _voices.Release(slot);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        CheckVolume(volume);
        if (Enabled && !_disposed && _voices.TryGetSlot(voice, out int slot))
        {
            SetSoundVolume(_slotSounds[slot], volume);
        }
    }

    /// <summary>True while the voice's play is still going (a looping voice until it is stopped).</summary>
    public bool IsPlaying(int voice) => Enabled && !_disposed && _voices.TryGetSlot(voice, out int slot)
        && (_voices.IsLooping(slot) || IsSoundPlaying(_slotSounds[slot]));

    /// <summary>Holds every playing sound and the music (the game went to the background), or lets them go on.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == _paused)
        {
            return;
        }

        _paused = paused;
        if (!Enabled || _disposed)
        {
            return;
        }

        for (int slot = 0; slot < _voices.SlotCount; slot++)
        {
            if (_voices.IsActive(slot))
            {
                if (paused)
                {
                    PauseSound(_slotSounds[slot]);
                }
                else
                {
                    ResumeSound(_slotSounds[slot]);
                }
            }
        }

        if (_hasMusic)
        {
            if (paused)
            {
                PauseMusicStream(_music);
            }
            else
            {
                ResumeMusicStream(_music);
            }
        }
    }

    /// <summary>
    /// Plays <paramref name="samples"/> as the looping music track under <paramref name="name"/>. The same
    /// name already playing goes on undisturbed; another name replaces it.
    /// </summary>
    public void PlayMusic(string name, short[] samples, int sampleRate, float volume = 1f)
    {
        CheckClip(name, samples, sampleRate);
        CheckVolume(volume);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (MusicName == name)
        {
            SetMusicVolume(volume);
            return;
        }

        StopMusic();
        MusicName = name;
        if (!Enabled)
        {
            return;
        }

        // The decoder reads the file as it plays: the bytes live in native memory until the stream is unloaded.
        byte[] wav = Wav.Encode(samples, sampleRate);
        _musicData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(_musicData, wav.Length));
        byte* ext = stackalloc byte[] { (byte)'.', (byte)'w', (byte)'a', (byte)'v', 0 };
        _music = LoadMusicStreamFromMemory((sbyte*)ext, _musicData, wav.Length);
        if (!IsMusicValid(_music))
        {
            NativeMemory.Free(_musicData);
            _musicData = null;
            return;
        }

        _hasMusic = true;
        _music.Looping = true;
        Raylib.SetMusicVolume(_music, volume);
        PlayMusicStream(_music);
        if (_paused)
        {
            PauseMusicStream(_music);
        }
    }

    public void SetMusicVolume(float volume)
    {
        CheckVolume(volume);
        if (_hasMusic)
        {
            Raylib.SetMusicVolume(_music, volume);
        }
    }

    public void StopMusic()
    {
        MusicName = null;
        if (!_hasMusic)
        {
            return;
        }

        StopMusicStream(_music);
        UnloadMusicStream(_music);
        NativeMemory.Free(_musicData);
        _musicData = null;
        _hasMusic = false;
    }

    /// <summary>Once per frame: feeds the music stream, restarts looping voices that reached their end, frees finished ones.</summary>
    public void Update()
    {
        if (!Enabled || _disposed || _paused)
        {
            return;
        }

        if (_hasMusic)
        {
            UpdateMusicStream(_music);
        }

        for (int slot = 0; slot < _voices.SlotCount; slot++)
        {
            if (!_voices.IsActive(slot) || IsSoundPlaying(_slotSounds[slot]))
            {
                continue;
            }

            if (_voices.IsLooping(slot))
            {
                PlaySound(_slotSounds[slot]);
            }
            else
            {
                _voices.Release(slot);
            }
        }
    }

    bool IVoicePlayback.IsPlaying(int slot) => IsSoundPlaying(_slotSounds[slot]);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        StopMusic();
        _disposed = true;
        if (Enabled)
        {
            foreach (var a in _aliases)
            {
                UnloadSoundAlias(a); // aliases before the sound they share
            }

            foreach (var s in _baseSounds)
            {
                UnloadSound(s);
            }
        }

        _aliases.Clear();
        _baseSounds.Clear();
        _slotSounds.Clear();
        _byName.Clear();
        if (_ownsDevice)
        {
            CloseAudioDevice();
        }
    }

    private static void CheckClip(string name, short[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException($"the sound '{name}' has no samples", nameof(samples));
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1, nameof(sampleRate));
    }

    private static void CheckVolume(float volume)
    {
        if (!(volume >= 0) || float.IsInfinity(volume))
        {
            throw new ArgumentOutOfRangeException(nameof(volume), volume, "the volume must be a number of 0 or more");
        }
    }
}
