using System.Globalization;

namespace Tarnwick.Engine.Settings;

/// <summary>How the world's edges are smoothed: chosen from the renderer, or 4× multisampling on or off.</summary>
public enum AntiAliasing
{
    /// <summary>Multisampling where a graphics card does it cheaply, none on a software renderer.</summary>
    Automatic,
    On,
    Off,
}

/// <summary>
/// The player's own settings of the game on this machine: sound levels, mouse and scope sensitivity,
/// invert Y, the window (fullscreen, vsync, frame cap, anti-aliasing), screen shake, the crosshair's colour and whether
/// the on-screen touch buttons stay on. They are kept apart from the progress store (a wipe of the store
/// leaves them alone). Each change bumps <see cref="Version"/>, so whoever applies them (the window, the
/// sound, the look) can see that something changed without being told.
/// <para>
/// Every setting also has a name and a text form (<see cref="Names"/>, <see cref="TrySet"/>,
/// <see cref="Get"/>) for the settings file and scenarios.
/// </para>
/// </summary>
public sealed class PlayerSettings
{
    public const string MasterVolumeName = "master_volume";
    public const string MusicVolumeName = "music_volume";
    public const string EffectsVolumeName = "effects_volume";
    public const string MouseSensitivityName = "mouse_sensitivity";
    public const string ScopeSensitivityName = "scope_sensitivity";
    public const string InvertYName = "invert_y";
    public const string FullscreenName = "fullscreen";
    public const string VSyncName = "vsync";
    public const string FrameCapName = "frame_cap";
    public const string MsaaName = "msaa";
    public const string ShakeName = "shake";
    public const string CrosshairColourName = "crosshair_colour";
    public const string TouchButtonsName = "touch_buttons";

    public const float MinMultiplier = 0.1f;
    public const float MaxMultiplier = 5f;

    /// <summary>The frame caps a player can choose; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 120, 144, 0];

    /// <summary>Every setting's name, in the order the settings screen and the file list them.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        MasterVolumeName, MusicVolumeName, EffectsVolumeName, MouseSensitivityName, ScopeSensitivityName, InvertYName,
        FullscreenName, VSyncName, FrameCapName, MsaaName, ShakeName, CrosshairColourName, TouchButtonsName,
    ];

    public static readonly Color DefaultCrosshairColour = new(1f, 1f, 1f);

    private int _masterVolume = 100;
    private int _musicVolume = 100;
    private int _effectsVolume = 100;
    private float _mouseSensitivity = 1f;
    private float _scopeSensitivity = 1f;
    private bool _invertY;
    private bool _fullscreen;
    private bool _vsync = true;
    private int _frameCap = 60;
    private AntiAliasing _antiAliasing = AntiAliasing.Automatic;
    private int _shake = 100;
    private Color _crosshairColour = DefaultCrosshairColour;
    private bool _touchButtons;

    /// <summary>Grows by one with every change of any setting.</summary>
    public int Version { get; private set; }

    /// <summary>Overall sound level, 0–100 %.</summary>
    public int MasterVolume { get => _masterVolume; set => Change(ref _masterVolume, Percent(value, nameof(MasterVolume))); }

    public int MusicVolume { get => _musicVolume; set => Change(ref _musicVolume, Percent(value, nameof(MusicVolume))); }

    public int EffectsVolume { get => _effectsVolume; set => Change(ref _effectsVolume, Percent(value, nameof(EffectsVolume))); }

    /// <summary>Multiplies the mouse's look speed (1: the game's own speed).</summary>
    public float MouseSensitivity { get => _mouseSensitivity; set => Change(ref _mouseSensitivity, Multiplier(value, nameof(MouseSensitivity))); }

    /// <summary>Multiplies the look speed again while looking through the scope.</summary>
    public float ScopeSensitivity { get => _scopeSensitivity; set => Change(ref _scopeSensitivity, Multiplier(value, nameof(ScopeSensitivity))); }

    /// <summary>Moving the mouse forward looks down instead of up.</summary>
    public bool InvertY { get => _invertY; set => Change(ref _invertY, value); }

    public bool Fullscreen { get => _fullscreen; set => Change(ref _fullscreen, value); }

    public bool VSync { get => _vsync; set => Change(ref _vsync, value); }

    /// <summary>Most frames a second (one of <see cref="FrameCaps"/>; 0: no cap).</summary>
    public int FrameCap
    {
        get => _frameCap;
        set
        {
            if (!IsFrameCap(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the frame cap is 30, 60, 120, 144 or 0 (no cap)");
            }

            Change(ref _frameCap, value);
        }
    }

    /// <summary>
    /// Smooths the edges of the world with 4× multisampling: <see cref="AntiAliasing.Automatic"/> (the
    /// default) where the renderer does it cheaply, or on or off. The window takes it when it opens, so a
    /// change shows from the next start (on a software renderer multisampling costs several milliseconds
    /// of CPU a frame).
    /// </summary>
    public AntiAliasing AntiAliasing
    {
        get => _antiAliasing;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "anti-aliasing is Automatic, On or Off");
            }

            if (value != _antiAliasing)
            {
                _antiAliasing = value;
                Version++;
            }
        }
    }

    /// <summary>
    /// What <see cref="AntiAliasing.Automatic"/> picked in this run's window (true: multisampling), for the
    /// settings screen to show; null until a window opens. Not a setting: it is never saved.
    /// </summary>
    public bool? AutomaticPicked { get; set; }

    /// <summary>The text form of an anti-aliasing choice: "auto", "true" or "false".</summary>
    public static string AntiAliasingText(AntiAliasing a) => a switch
    {
        AntiAliasing.On => "true",
        AntiAliasing.Off => "false",
        _ => "auto",
    };

    /// <summary>How much of the camera's shake is shown, 0–100 %.</summary>
    public int Shake { get => _shake; set => Change(ref _shake, Percent(value, nameof(Shake))); }

    /// <summary>The crosshair's colour (opaque).</summary>
    public Color CrosshairColour
    {
        get => _crosshairColour;
        set
        {
            var c = new Color(Unit(value.R), Unit(value.G), Unit(value.B));
            if (c != _crosshairColour)
            {
                _crosshairColour = c;
                Version++;
            }
        }
    }

    /// <summary>The on-screen touch buttons stay on while the mouse is captured too.</summary>
    public bool TouchButtons { get => _touchButtons; set => Change(ref _touchButtons, value); }

    /// <summary>Master × music level, 0–1.</summary>
    public float MusicGain => _masterVolume * _musicVolume / 10000f;

    /// <summary>Master × effects level, 0–1.</summary>
    public float EffectsGain => _masterVolume * _effectsVolume / 10000f;

    /// <summary>Shake as a factor, 0–1.</summary>
    public float ShakeFactor => _shake / 100f;

    /// <summary>The settings of the installed context (defaults until the host installs a store).</summary>
    public static PlayerSettings Current => For(EngineContext.Current);

    /// <summary>The settings of <paramref name="context"/>: its store's, else a set of defaults kept on the context.</summary>
    public static PlayerSettings For(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var store = context.GetService<SettingsStore>();
        if (store == null)
        {
            store = new SettingsStore(null);
            context.SetService(store);
        }

        return store.Values;
    }

    public static bool IsFrameCap(int value) => value is 30 or 60 or 120 or 144 or 0;

    /// <summary>Sets every setting from <paramref name="other"/>.</summary>
    public void CopyFrom(PlayerSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var name in Names)
        {
            TrySet(name, other.Get(name), out _);
        }
    }

    /// <summary>The setting's value as text ("100", "1.5", "true", "#FF8800").</summary>
    public string Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name switch
        {
            MasterVolumeName => Int(_masterVolume),
            MusicVolumeName => Int(_musicVolume),
            EffectsVolumeName => Int(_effectsVolume),
            MouseSensitivityName => Real(_mouseSensitivity),
            ScopeSensitivityName => Real(_scopeSensitivity),
            InvertYName => Flag(_invertY),
            FullscreenName => Flag(_fullscreen),
            VSyncName => Flag(_vsync),
            FrameCapName => Int(_frameCap),
            MsaaName => AntiAliasingText(_antiAliasing),
            ShakeName => Int(_shake),
            CrosshairColourName => ColourText(_crosshairColour),
            TouchButtonsName => Flag(_touchButtons),
            _ => throw new ArgumentException($"there is no setting '{name}'", nameof(name)),
        };
    }

    /// <summary>Sets a setting from its text form; false (and why) when the name or the value is not one it takes.</summary>
    public bool TrySet(string name, string value, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        problem = null;
        switch (name)
        {
            case MasterVolumeName or MusicVolumeName or EffectsVolumeName or ShakeName:
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int p) || p < 0 || p > 100)
                {
                    problem = $"{name} is a whole number from 0 to 100, not '{value}'";
                    return false;
                }

                if (name == MasterVolumeName)
                {
                    MasterVolume = p;
                }
                else if (name == MusicVolumeName)
                {
                    MusicVolume = p;
                }
                else if (name == EffectsVolumeName)
                {
                    EffectsVolume = p;
                }
                else
                {
                    Shake = p;
                }

                return true;
            case MouseSensitivityName or ScopeSensitivityName:
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float m) || !float.IsFinite(m) || m < MinMultiplier || m > MaxMultiplier)
                {
                    problem = string.Create(CultureInfo.InvariantCulture, $"{name} is a number from {MinMultiplier} to {MaxMultiplier}, not '{value}'");
                    return false;
                }

                if (name == MouseSensitivityName)
                {
                    MouseSensitivity = m;
                }
                else
                {
                    ScopeSensitivity = m;
                }

                return true;
            case MsaaName:
                if (value is not ("auto" or "true" or "false"))
                {
                    problem = $"{name} is auto, true or false, not '{value}'";
                    return false;
                }

                AntiAliasing = value == "auto" ? AntiAliasing.Automatic : value == "true" ? AntiAliasing.On : AntiAliasing.Off;
                return true;
            case InvertYName or FullscreenName or VSyncName or TouchButtonsName:
                if (value is not ("true" or "false"))
                {
                    problem = $"{name} is true or false, not '{value}'";
                    return false;
                }

                bool f = value == "true";
                if (name == InvertYName)
                {
                    InvertY = f;
                }
                else if (name == FullscreenName)
                {
                    Fullscreen = f;
                }
                else if (name == VSyncName)
                {
                    VSync = f;
                }
                else
                {
                    TouchButtons = f;
                }

                return true;
            case FrameCapName:
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int cap) || !IsFrameCap(cap))
                {
                    problem = $"{name} is 30, 60, 120, 144 or 0 (no cap), not '{value}'";
                    return false;
                }

                FrameCap = cap;
                return true;
            case CrosshairColourName:
                if (!TryParseColour(value, out var colour))
                {
                    problem = $"{name} is a colour written #RRGGBB, not '{value}'";
                    return false;
                }

                CrosshairColour = colour;
                return true;
            default:
                problem = $"there is no setting '{name}' (the settings are {string.Join(", ", Names)})";
                return false;
        }
    }

    /// <summary>"#RRGGBB" (either case) as an opaque colour.</summary>
    public static bool TryParseColour(string text, out Color colour)
    {
        colour = default;
        if (text is not { Length: 7 } || text[0] != '#'
            || !int.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int rgb))
        {
            return false;
        }

        colour = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
        return true;
    }

    /// <summary>An opaque colour as "#RRGGBB".</summary>
    public static string ColourText(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}");

    private static int Byte(float v) => (int)MathF.Round(Unit(v) * 255f);

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Real(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Flag(bool v) => v ? "true" : "false";

    private static int Percent(int value, string name) =>
        value is >= 0 and <= 100 ? value : throw new ArgumentOutOfRangeException(name, value, "a level from 0 to 100 % is needed");

    private static float Multiplier(float value, string name) =>
        float.IsFinite(value) && value >= MinMultiplier && value <= MaxMultiplier
            ? value
            : throw new ArgumentOutOfRangeException(name, value, string.Create(CultureInfo.InvariantCulture, $"a multiplier from {MinMultiplier} to {MaxMultiplier} is needed"));

    private void Change<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            Version++;
        }
    }
}
