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
/// invert Y, the window (fullscreen, vsync, frame cap, anti-aliasing), screen shake, the crosshair's colour, whether
/// the on-screen touch buttons stay on, whether the winning shot is shown again (the kill cam), the HUD marks' colour set (palette) and the sound captions. They are kept apart from the progress store (a wipe of the store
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
    public const string WindowModeName = "window_mode";
    public const string ResolutionName = "resolution";
    public const string WindowPositionName = "window_position";
    public const string UiScaleName = "ui_scale";
    public const string FieldOfViewName = "field_of_view";

    /// <summary>The older on/off form of the window mode, still read from a settings file (true: borderless).</summary>
    public const string LegacyFullscreenName = "fullscreen";
    public const string VSyncName = "vsync";
    public const string FrameCapName = "frame_cap";
    public const string MsaaName = "msaa";
    public const string ShakeName = "shake";
    public const string CrosshairColourName = "crosshair_colour";
    public const string TouchButtonsName = "touch_buttons";
    public const string KillCamName = "kill_cam";
    public const string PaletteName = "palette";
    public const string CaptionsName = "captions";
    public const string PadDeadZoneName = "pad_dead_zone";
    public const string PadSensitivityName = "pad_sensitivity";

    /// <summary>"bind.jump" and so on: an action's keys and pad button as one setting, written "Space,F,PadA" (or "-" for none), for scenarios and recordings.</summary>
    public const string BindingPrefix = "bind.";

    /// <summary>The largest dead zone of the pad's sticks, in % of their travel.</summary>
    public const int MaxPadDeadZone = 50;

    public const float MinMultiplier = 0.1f;
    public const float MaxMultiplier = 5f;

    /// <summary>The frame caps a player can choose; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 120, 144, 0];

    /// <summary>Every setting's name, in the order the settings screen and the file list them.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        MasterVolumeName, MusicVolumeName, EffectsVolumeName, MouseSensitivityName, ScopeSensitivityName, InvertYName,
        WindowModeName, ResolutionName, WindowPositionName, VSyncName, FrameCapName, MsaaName, UiScaleName, FieldOfViewName,
        ShakeName, CrosshairColourName, TouchButtonsName, KillCamName, PaletteName, CaptionsName, PadDeadZoneName, PadSensitivityName,
    ];

    public const int MinUiScale = 75;
    public const int MaxUiScale = 200;
    public const int MinFieldOfView = 50;
    public const int MaxFieldOfView = 90;

    /// <summary>The unzoomed view the game's own numbers are made for: the scope's zoom values are relative to it.</summary>
    public const int GameFieldOfView = 60;

    public const int MinWindowWidth = 640;
    public const int MinWindowHeight = 480;
    public const int MaxWindowSide = 16384;

    public static readonly WindowSize DefaultResolution = new(1280, 720);

    /// <summary>The colour sets of the HUD's marks, by name: the game's own and one for each common kind of colour blindness.</summary>
    public static readonly IReadOnlyList<string> Palettes = ["standard", "protanopia", "deuteranopia", "tritanopia"];

    public static readonly Color DefaultCrosshairColour = new(1f, 1f, 1f);

    private int _masterVolume = 100;
    private int _musicVolume = 100;
    private int _effectsVolume = 100;
    private float _mouseSensitivity = 1f;
    private float _scopeSensitivity = 1f;
    private bool _invertY;
    private WindowMode _windowMode = WindowMode.Windowed;
    private WindowSize _resolution = DefaultResolution;
    private WindowPosition _windowPosition = WindowPosition.Centred;
    private int _uiScale = 100;
    private int _fieldOfView = GameFieldOfView;
    private bool _vsync = true;
    private int _frameCap = 60;
    private AntiAliasing _antiAliasing = AntiAliasing.Automatic;
    private int _shake = 100;
    private Color _crosshairColour = DefaultCrosshairColour;
    private bool _touchButtons;
    private bool _killCam = true;
    private int _palette;
    private bool _captions;
    private int _padDeadZone = 15;
    private float _padSensitivity = 1f;
    private int _version;

    /// <summary>Grows by one with every change of any setting.</summary>
    public int Version => _version + Bindings.Version;

    /// <summary>Which keys and mouse buttons do what (kept in the settings file under "bindings").</summary>
    public ControlBindings Bindings { get; } = new();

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

    /// <summary>A window with a frame, a borderless window over the whole monitor, or the monitor taken over at <see cref="Resolution"/>.</summary>
    public WindowMode WindowMode
    {
        get => _windowMode;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the window mode is windowed, borderless or fullscreen");
            }

            if (value != _windowMode)
            {
                _windowMode = value;
                _version++;
            }
        }
    }

    /// <summary>True in either full-screen mode.</summary>
    public bool Fullscreen => _windowMode != WindowMode.Windowed;

    /// <summary>The window's size when windowed (kept as the player resizes it), and the monitor's mode in fullscreen.</summary>
    public WindowSize Resolution
    {
        get => _resolution;
        set => Change(ref _resolution, IsResolution(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, ResolutionRule));
    }

    /// <summary>Where the window was last put on the desktop (its top-left corner), or centred when never moved.</summary>
    public WindowPosition WindowPosition { get => _windowPosition; set => Change(ref _windowPosition, value); }

    /// <summary>The size of the UI, 75–200 % of the largest that fits the window.</summary>
    public int UiScale
    {
        get => _uiScale;
        set => Change(ref _uiScale, value is >= MinUiScale and <= MaxUiScale ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the UI scale is 75 to 200 %"));
    }

    /// <summary>The unzoomed vertical field of view in degrees, 50–90; the scope's zoom is relative to it.</summary>
    public int FieldOfView
    {
        get => _fieldOfView;
        set => Change(ref _fieldOfView, value is >= MinFieldOfView and <= MaxFieldOfView ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the field of view is 50 to 90 degrees"));
    }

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
                _version++;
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
                _version++;
            }
        }
    }

    /// <summary>The on-screen touch buttons stay on while the mouse is captured too.</summary>
    public bool TouchButtons { get => _touchButtons; set => Change(ref _touchButtons, value); }

    /// <summary>The shot that wins a mission is shown again from behind the bullet, slowed, before the level-complete page.</summary>
    public bool KillCam { get => _killCam; set => Change(ref _killCam, value); }

    /// <summary>The HUD marks' colour set: the index of its name in <see cref="Palettes"/> (0, the standard one, by default).</summary>
    public int PaletteIndex
    {
        get => _palette;
        set
        {
            if (value < 0 || value >= Palettes.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the palette is standard, protanopia, deuteranopia or tritanopia");
            }

            Change(ref _palette, value);
        }
    }

    /// <summary>Short lines at the bottom of the screen say what the sounds that matter mean (a shot at the player, glass, a blast, a runner, the reload).</summary>
    public bool Captions { get => _captions; set => Change(ref _captions, value); }

    /// <summary>How far from the middle, in % of their travel (0–50), the pad's sticks still count as centred.</summary>
    public int PadDeadZone
    {
        get => _padDeadZone;
        set => Change(ref _padDeadZone, value is >= 0 and <= MaxPadDeadZone ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the dead zone is 0 to 50 %"));
    }

    /// <summary>Multiplies the look speed of the pad's right stick (1: the game's own speed).</summary>
    public float PadSensitivity { get => _padSensitivity; set => Change(ref _padSensitivity, Multiplier(value, nameof(PadSensitivity))); }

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

        Bindings.CopyFrom(other.Bindings);
    }

    /// <summary>True for "bind." and an action's name.</summary>
    public static bool IsBindingName(string name) => BindingAction(name) >= 0;

    /// <summary>Every action's binding setting ("bind.fire", …), in the order of <see cref="ControlBindings.Actions"/>.</summary>
    public static IEnumerable<string> BindingNames()
    {
        foreach (var action in ControlBindings.Actions)
        {
            yield return BindingPrefix + action;
        }
    }

    private static int BindingAction(string name) =>
        name.StartsWith(BindingPrefix, StringComparison.Ordinal) ? ControlBindings.IndexOf(name[BindingPrefix.Length..]) : -1;

    /// <summary>"Space,F" and the pad button after them ("Space,PadA"); "PadNone" where it has none but has one by default; "-" for nothing.</summary>
    private string GetBinding(int action)
    {
        var parts = new List<string>(3);
        for (int s = 0; s < ControlBindings.SlotCount; s++)
        {
            if (Bindings.Get(action, s).Length != 0)
            {
                parts.Add(Bindings.Get(action, s));
            }
        }

        string pad = Bindings.GetPad(action);
        if (pad.Length != 0 || ControlBindings.DefaultPadOf(action).Length != 0)
        {
            parts.Add(pad.Length != 0 ? pad : InputCodes.PadNone);
        }

        return parts.Count == 0 ? "-" : string.Join(',', parts);
    }

    /// <summary>Up to two keys or mouse buttons and a pad button (or PadNone); without a pad button the action keeps its own.</summary>
    private bool TrySetBinding(string name, int action, string value, out string? problem)
    {
        problem = null;
        string[] codes = value == "-" ? [] : value.Split(',');
        var keys = new List<string>(ControlBindings.SlotCount);
        string? pad = null;
        bool ok = true;
        foreach (var c in codes)
        {
            if (InputCodes.IsPad(c) || c == InputCodes.PadNone)
            {
                ok &= pad == null;
                pad = c == InputCodes.PadNone ? string.Empty : c;
            }
            else
            {
                ok &= InputCodes.IsKnown(c) && keys.Count < ControlBindings.SlotCount;
                keys.Add(c);
            }
        }

        if (!ok)
        {
            problem = $"{name} is up to two keys or mouse buttons and a pad button joined by commas (such as Space,F,PadA), or -, not '{value}'";
            return false;
        }

        for (int s = 0; s < ControlBindings.SlotCount; s++)
        {
            Bindings.Set(action, s, s < keys.Count ? keys[s] : string.Empty);
        }

        if (pad != null)
        {
            Bindings.SetPad(action, pad);
        }

        return true;
    }

    /// <summary>The setting's value as text ("100", "1.5", "true", "#FF8800").</summary>
    public string Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (BindingAction(name) is int action and >= 0)
        {
            return GetBinding(action);
        }

        return name switch
        {
            MasterVolumeName => Int(_masterVolume),
            MusicVolumeName => Int(_musicVolume),
            EffectsVolumeName => Int(_effectsVolume),
            MouseSensitivityName => Real(_mouseSensitivity),
            ScopeSensitivityName => Real(_scopeSensitivity),
            InvertYName => Flag(_invertY),
            WindowModeName => WindowModeText(_windowMode),
            ResolutionName => _resolution.ToString(),
            WindowPositionName => _windowPosition.ToString(),
            UiScaleName => Int(_uiScale),
            FieldOfViewName => Int(_fieldOfView),
            VSyncName => Flag(_vsync),
            FrameCapName => Int(_frameCap),
            MsaaName => AntiAliasingText(_antiAliasing),
            ShakeName => Int(_shake),
            CrosshairColourName => ColourText(_crosshairColour),
            TouchButtonsName => Flag(_touchButtons),
            KillCamName => Flag(_killCam),
            PaletteName => Palettes[_palette],
            CaptionsName => Flag(_captions),
            PadDeadZoneName => Int(_padDeadZone),
            PadSensitivityName => Real(_padSensitivity),
            _ => throw new ArgumentException($"there is no setting '{name}'", nameof(name)),
        };
    }

    /// <summary>Sets a setting from its text form; false (and why) when the name or the value is not one it takes.</summary>
    public bool TrySet(string name, string value, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        problem = null;
        if (BindingAction(name) is int action and >= 0)
        {
            return TrySetBinding(name, action, value, out problem);
        }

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
            case PadDeadZoneName:
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int dz) || dz > MaxPadDeadZone)
                {
                    problem = $"{name} is a whole number from 0 to {MaxPadDeadZone}, not '{value}'";
                    return false;
                }

                PadDeadZone = dz;
                return true;
            case MouseSensitivityName or ScopeSensitivityName or PadSensitivityName:
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float m) || !float.IsFinite(m) || m < MinMultiplier || m > MaxMultiplier)
                {
                    problem = string.Create(CultureInfo.InvariantCulture, $"{name} is a number from {MinMultiplier} to {MaxMultiplier}, not '{value}'");
                    return false;
                }

                if (name == MouseSensitivityName)
                {
                    MouseSensitivity = m;
                }
                else if (name == PadSensitivityName)
                {
                    PadSensitivity = m;
                }
                else
                {
                    ScopeSensitivity = m;
                }

                return true;
            case UiScaleName or FieldOfViewName:
                bool ui = name == UiScaleName;
                int lo = ui ? MinUiScale : MinFieldOfView;
                int hi = ui ? MaxUiScale : MaxFieldOfView;
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < lo || n > hi)
                {
                    problem = string.Create(CultureInfo.InvariantCulture, $"{name} is a whole number from {lo} to {hi}, not '{value}'");
                    return false;
                }

                if (ui)
                {
                    UiScale = n;
                }
                else
                {
                    FieldOfView = n;
                }

                return true;
            case WindowModeName:
                if (!TryParseWindowMode(value, out var mode))
                {
                    problem = $"{name} is windowed, borderless or fullscreen, not '{value}'";
                    return false;
                }

                WindowMode = mode;
                return true;
            case ResolutionName:
                if (!WindowSize.TryParse(value, out var size) || !IsResolution(size))
                {
                    problem = $"{name} is {ResolutionRule}, not '{value}'";
                    return false;
                }

                Resolution = size;
                return true;
            case WindowPositionName:
                if (!WindowPosition.TryParse(value, out var place))
                {
                    problem = $"{name} is \"centred\" or X,Y (the window's top-left corner on the desktop), not '{value}'";
                    return false;
                }

                WindowPosition = place;
                return true;
            case LegacyFullscreenName:
                if (value is not ("true" or "false"))
                {
                    problem = $"{name} is true or false, not '{value}'";
                    return false;
                }

                WindowMode = value == "true" ? WindowMode.Borderless : WindowMode.Windowed;
                return true;
            case MsaaName:
                if (value is not ("auto" or "true" or "false"))
                {
                    problem = $"{name} is auto, true or false, not '{value}'";
                    return false;
                }

                AntiAliasing = value == "auto" ? AntiAliasing.Automatic : value == "true" ? AntiAliasing.On : AntiAliasing.Off;
                return true;
            case InvertYName or VSyncName or TouchButtonsName or KillCamName or CaptionsName:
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
                else if (name == VSyncName)
                {
                    VSync = f;
                }
                else if (name == TouchButtonsName)
                {
                    TouchButtons = f;
                }
                else if (name == CaptionsName)
                {
                    Captions = f;
                }
                else
                {
                    KillCam = f;
                }

                return true;
            case PaletteName:
                int index = IndexOfPalette(value);
                if (index < 0)
                {
                    problem = $"{name} is standard, protanopia, deuteranopia or tritanopia, not '{value}'";
                    return false;
                }

                PaletteIndex = index;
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

    private const string ResolutionRule = "WIDTHxHEIGHT, at least 640x480 (for example 1280x720)";

    public static bool IsResolution(WindowSize size) =>
        size.Width is >= MinWindowWidth and <= MaxWindowSide && size.Height is >= MinWindowHeight and <= MaxWindowSide;

    public static string WindowModeText(WindowMode mode) => mode switch
    {
        WindowMode.Borderless => "borderless",
        WindowMode.Fullscreen => "fullscreen",
        _ => "windowed",
    };

    public static bool TryParseWindowMode(string text, out WindowMode mode)
    {
        mode = text switch
        {
            "windowed" => WindowMode.Windowed,
            "borderless" => WindowMode.Borderless,
            "fullscreen" => WindowMode.Fullscreen,
            _ => (WindowMode)(-1),
        };
        return Enum.IsDefined(mode);
    }

    private static int IndexOfPalette(string value)
    {
        for (int i = 0; i < Palettes.Count; i++)
        {
            if (Palettes[i] == value)
            {
                return i;
            }
        }

        return -1;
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
            _version++;
        }
    }
}
