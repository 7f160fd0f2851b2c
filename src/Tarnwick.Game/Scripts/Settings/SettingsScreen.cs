using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The settings screen: sound levels, mouse and scope sensitivity, invert Y, the window mode and resolution,
/// vsync, the frame cap, smooth edges, UI scale, field of view, screen shake, the crosshair's colour, the
/// touch buttons, the kill cam, the marks' colour-blind palette and the sound captions. Every change applies at
/// once (smooth edges from the next start: the window takes it when it opens); the
/// settings are saved as they change and when the screen closes. Any screen opens it with one call,
/// <see cref="Open"/> (the pause panel does; a menu's button can bind <see cref="SettingsOpener"/>);
/// Back or Esc closes it.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const string ObjectName = "SettingsScreen";
    public const int SortOrder = 210;

    /// <summary>The crosshair colours the screen offers.</summary>
    public static readonly IReadOnlyList<string> CrosshairChoices = ["#FFFFFF", "#40FF40", "#FF4040", "#FFE040", "#40E0FF", "#FF60FF"];

    private const int MasterRow = 0;
    private const int MusicRow = 1;
    private const int EffectsRow = 2;
    private const int MouseRow = 3;
    private const int ScopeRow = 4;
    private const int InvertRow = 5;
    private const int WindowModeRow = 6;
    private const int ResolutionRow = 7;
    private const int VSyncRow = 8;
    private const int FrameCapRow = 9;
    private const int MsaaRow = 10;
    private const int UiScaleRow = 11;
    private const int FieldOfViewRow = 12;
    private const int ShakeRow = 13;
    private const int CrosshairRow = 14;
    private const int TouchRow = 15;
    private const int KillCamRow = 16;
    private const int PaletteRow = 17;
    private const int CaptionsRow = 18;
    private const int RowCount = 19;
    private const float RowHeight = 46f;
    private const float PanelWidth = 960f;
    private const float Header = 107f;
    private const float Footer = 39f;
    private const float TitleDrop = 50f;

    private static readonly string[] RowLabels =
    [
        "Master volume", "Music volume", "Effects volume", "Mouse sensitivity", "Scope sensitivity", "Invert Y",
        "Window", "Resolution", "Vertical sync", "Frame cap", "Smooth edges (next start)", "UI scale", "Field of view",
        "Screen shake", "Crosshair colour", "Touch buttons always on", "Kill cam (the winning shot again)",
        "Colour-blind palette", "Sound captions",
    ];

    private static readonly string[] PaletteFaces = ["Standard", "Protanopia", "Deuteranopia", "Tritanopia"];

    private readonly Slider?[] _sliders = new Slider?[RowCount];
    private readonly Text?[] _values = new Text?[RowCount];

    // Each slider's value as last shown or read: only a slider the player moved writes its setting, so a
    // change made elsewhere while the screen is open (a key, a scenario) is not written back over.
    private readonly float[] _sliderSeen = new float[RowCount];
    private readonly GameObject?[] _buttons = new GameObject?[RowCount];
    private readonly GameObject?[] _swatches = new GameObject?[6];
    private readonly GameObject[][] _rows = new GameObject[RowCount][];
    private readonly GameObject?[] _header = new GameObject?[3];
    private RowScroller? _scroller;
    private int _seenVersion = -1;
    private int _openedFrame;
    private Action? _onClosed;

    /// <summary>The rows in view and how far down they are scrolled.</summary>
    internal RowScroller Scroller => _scroller!;

    /// <summary>The screen that is open now, if any.</summary>
    public static SettingsScreen? Current
    {
        get => RunInstances.OfCurrent<SettingsScreen>();
        private set => RunInstances.SetCurrent(value);
    }

    /// <summary>True while a settings screen is open in a loaded scene.</summary>
    public static bool IsOpen => Current is { IsAlive: true } s && UiBuild.IsShownHere(s.GameObject);

    /// <summary>True on the frame a screen closed (so the Esc that closed it does nothing else).</summary>
    public static bool ClosedThisFrame => ClosedScreens.Here.SettingsScreen == Time.FrameCount;


    /// <summary>Opens the settings over whatever shows (or returns the one already open). <paramref name="onClosed"/> runs when it closes.</summary>
    public static SettingsScreen Open(Action? onClosed = null)
    {
        if (IsOpen)
        {
            return Current!;
        }

        var root = UiBuild.Screen(ObjectName, SortOrder);
        var screen = new SettingsScreen { _onClosed = onClosed };
        root.AddComponent(screen);
        screen.Build(root);
        screen.Fit();
        Current = screen;
        screen._openedFrame = Time.FrameCount;
        UiBuild.Show(root);
        screen.Refresh(PlayerSettings.Current);
        return screen;
    }

    /// <summary>Closes the screen and saves the settings.</summary>
    public void Back()
    {
        if (Current == this)
        {
            Current = null;
        }

        if (ControlsPage.IsOpen)
        {
            ControlsPage.Current!.Back();
        }

        ClosedScreens.Here.SettingsScreen = Time.FrameCount;
        SaveSettings();
        Objects.Destroy(GameObject);
        GameObject.SetActive(false);
        var then = _onClosed;
        _onClosed = null;
        then?.Invoke();
    }

    /// <summary>The controls page over the settings.</summary>
    public void OpenControls() => ControlsPage.Open();

    /// <summary>Flips the on/off setting of row <paramref name="row"/> (invert Y, vsync, touch buttons, kill cam, captions); smooth edges go Automatic, off, on.</summary>
    public void Toggle(int row)
    {
        var s = PlayerSettings.Current;
        switch (row)
        {
            case InvertRow:
                s.InvertY = !s.InvertY;
                break;
            case VSyncRow:
                s.VSync = !s.VSync;
                break;
            case MsaaRow:
                // Automatic, then off, then on, then Automatic again.
                s.AntiAliasing = s.AntiAliasing switch
                {
                    AntiAliasing.Automatic => AntiAliasing.Off,
                    AntiAliasing.Off => AntiAliasing.On,
                    _ => AntiAliasing.Automatic,
                };
                break;
            case TouchRow:
                s.TouchButtons = !s.TouchButtons;
                break;
            case KillCamRow:
                s.KillCam = !s.KillCam;
                break;
            case CaptionsRow:
                s.Captions = !s.Captions;
                break;
            default:
                return;
        }

        SaveSettings();
    }

    /// <summary>Moves the window on to the next mode (windowed, borderless, fullscreen, windowed …).</summary>
    public void NextWindowMode()
    {
        var s = PlayerSettings.Current;
        s.WindowMode = s.WindowMode switch
        {
            WindowMode.Windowed => WindowMode.Borderless,
            WindowMode.Borderless => WindowMode.Fullscreen,
            _ => WindowMode.Windowed,
        };
        SaveSettings();
    }

    /// <summary>Moves the resolution on to the next of the monitor's modes and the common window sizes.</summary>
    public void NextResolution()
    {
        var s = PlayerSettings.Current;
        var sizes = ResolutionChoices.For(EngineContext.Current).Sizes;
        if (sizes.Count == 0)
        {
            return;
        }

        int next = 0;
        for (int k = 0; k < sizes.Count; k++)
        {
            if (sizes[k] == s.Resolution)
            {
                next = (k + 1) % sizes.Count;
            }
        }

        s.Resolution = sizes[next];
        SaveSettings();
    }

    /// <summary>Moves the frame cap on to the next choice (30, 60, 120, 144, off, 30 …).</summary>
    public void NextFrameCap()
    {
        var s = PlayerSettings.Current;
        var caps = PlayerSettings.FrameCaps;
        int i = 0;
        for (int k = 0; k < caps.Count; k++)
        {
            if (caps[k] == s.FrameCap)
            {
                i = k;
            }
        }

        s.FrameCap = caps[(i + 1) % caps.Count];
        SaveSettings();
    }

    /// <summary>Moves the marks' palette on to the next one (standard, protanopia, deuteranopia, tritanopia, standard …).</summary>
    public void NextPalette()
    {
        var s = PlayerSettings.Current;
        s.PaletteIndex = (s.PaletteIndex + 1) % PlayerSettings.Palettes.Count;
        SaveSettings();
    }

    /// <summary>Picks crosshair colour number <paramref name="index"/> of <see cref="CrosshairChoices"/>.</summary>
    public void PickColour(int index)
    {
        if (index < 0 || index >= CrosshairChoices.Count || !PlayerSettings.TryParseColour(CrosshairChoices[index], out var c))
        {
            return;
        }

        PlayerSettings.Current.CrosshairColour = c;
        SaveSettings();
    }

    protected override void Update()
    {
        var s = PlayerSettings.Current;
        ReadSliders(s);
        Fit();
        if (s.Version != _seenVersion)
        {
            Refresh(s);
        }

        if (Controls.GetButtonDown(MouseRouter.PauseButton) && Time.FrameCount != _openedFrame && !ControlsPage.IsOpen && !ControlsPage.ClosedThisFrame)
        {
            Back();
        }
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    /// <summary>Fits the rows to the UI scale and scrolls them; the title and its buttons stay at the panel's top.</summary>
    private void Fit()
    {
        if (_scroller!.Update(covered: ControlsPage.IsOpen))
        {
            float y = -(_scroller.PanelHeight * 0.5f) + TitleDrop;
            for (int i = 0; i < _header.Length; i++)
            {
                if (_header[i]?.GetComponent<RectTransform>() is { } rt)
                {
                    rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
                }
            }
        }
    }

    private static void SaveSettings() => EngineContext.Current.GetService<SettingsStore>()?.Save();

    private void ReadSliders(PlayerSettings s)
    {
        for (int row = 0; row < RowCount; row++)
        {
            var slider = _sliders[row];
            if (slider == null)
            {
                continue;
            }

            float v = slider.Value;
            if (v == _sliderSeen[row])
            {
                continue;
            }

            _sliderSeen[row] = v;
            switch (row)
            {
                case MasterRow:
                    s.MasterVolume = (int)v;
                    break;
                case MusicRow:
                    s.MusicVolume = (int)v;
                    break;
                case EffectsRow:
                    s.EffectsVolume = (int)v;
                    break;
                case ShakeRow:
                    s.Shake = (int)v;
                    break;
                case UiScaleRow:
                    s.UiScale = Math.Clamp((int)(MathF.Round(v / 5f) * 5f), PlayerSettings.MinUiScale, PlayerSettings.MaxUiScale);
                    break;
                case FieldOfViewRow:
                    s.FieldOfView = Math.Clamp((int)MathF.Round(v), PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView);
                    break;
                case MouseRow:
                    s.MouseSensitivity = Step(v);
                    break;
                case ScopeRow:
                    s.ScopeSensitivity = Step(v);
                    break;
            }
        }
    }

    // Sensitivities move in steps of 0.05, so 1 is easy to find again.
    private static float Step(float v) => Math.Clamp(MathF.Round(v * 20f) / 20f, PlayerSettings.MinMultiplier, PlayerSettings.MaxMultiplier);

    private void Refresh(PlayerSettings s)
    {
        _seenVersion = s.Version;
        SetSlider(MasterRow, s.MasterVolume, Percent(s.MasterVolume));
        SetSlider(MusicRow, s.MusicVolume, Percent(s.MusicVolume));
        SetSlider(EffectsRow, s.EffectsVolume, Percent(s.EffectsVolume));
        SetSlider(MouseRow, s.MouseSensitivity, Times(s.MouseSensitivity));
        SetSlider(ScopeRow, s.ScopeSensitivity, Times(s.ScopeSensitivity));
        SetSlider(ShakeRow, s.Shake, Percent(s.Shake));
        SetToggle(InvertRow, s.InvertY);
        // Past 100 % the layout would leave the frame: the UI stays at the largest size that fits, and says so.
        SetSlider(UiScaleRow, s.UiScale, Percent(s.UiScale));
        SetSlider(FieldOfViewRow, s.FieldOfView, string.Create(CultureInfo.InvariantCulture, $"{s.FieldOfView}°"));
        if (_buttons[WindowModeRow] is { } mode)
        {
            UiBuild.SetButtonText(mode, s.WindowMode switch { WindowMode.Borderless => "Borderless", WindowMode.Fullscreen => "Fullscreen", _ => "Windowed" });
        }

        if (_buttons[ResolutionRow] is { } res)
        {
            // The monitor's current mode says so: the size that fills it exactly.
            bool monitors = ResolutionChoices.For(EngineContext.Current).IsCurrent(s.Resolution);
            UiBuild.SetButtonText(res, monitors ? s.Resolution + " (monitor)" : s.Resolution.ToString());
        }

        SetToggle(VSyncRow, s.VSync);
        SetToggle(MsaaRow, s.AntiAliasing == AntiAliasing.On || (s.AntiAliasing == AntiAliasing.Automatic && s.AutomaticPicked == true));
        if (_buttons[MsaaRow] is { } smoothing && s.AntiAliasing == AntiAliasing.Automatic)
        {
            UiBuild.SetButtonText(smoothing, s.AutomaticPicked switch
            {
                true => "Automatic: On",
                false => "Automatic: Off",
                null => "Automatic",
            });
        }
        SetToggle(TouchRow, s.TouchButtons);
        SetToggle(KillCamRow, s.KillCam);
        SetToggle(CaptionsRow, s.Captions);
        if (_buttons[PaletteRow] is { } palette)
        {
            UiBuild.SetButtonText(palette, PaletteFaces[s.PaletteIndex]);
        }
        if (_buttons[FrameCapRow] is { } cap)
        {
            UiBuild.SetButtonText(cap, s.FrameCap == 0 ? "Off" : s.FrameCap.ToString(CultureInfo.InvariantCulture));
        }

        string colour = PlayerSettings.ColourText(s.CrosshairColour);
        for (int i = 0; i < _swatches.Length; i++)
        {
            if (_swatches[i]?.GetComponent<Image>() is { } ring)
            {
                ring.Color = string.Equals(CrosshairChoices[i], colour, StringComparison.OrdinalIgnoreCase) ? UiBuild.AccentColour : new Color(0, 0, 0, 0);
            }
        }
    }

    private void SetSlider(int row, float value, string text)
    {
        if (_sliders[row] is { } slider)
        {
            if (MathF.Abs(slider.Value - value) > 1e-4f)
            {
                slider.Value = value;
            }

            _sliderSeen[row] = slider.Value;
        }

        if (_values[row] is { } t)
        {
            t.Text = text;
        }
    }

    private void SetToggle(int row, bool on)
    {
        if (_buttons[row] is { } b)
        {
            UiBuild.SetButtonText(b, on ? "On" : "Off");
            if (b.GetComponent<Image>() is { } img)
            {
                img.Color = on ? UiBuild.ButtonColour : UiBuild.QuietButtonColour;
            }
        }
    }

    private static string Percent(int v) => string.Create(CultureInfo.InvariantCulture, $"{v} %");

    private static string Times(float v) => string.Create(CultureInfo.InvariantCulture, $"{v:0.00}×");

    private void Build(GameObject root)
    {
        float height = Header + (RowCount * RowHeight) + Footer;
        float titleY = -(height * 0.5f) + TitleDrop;
        var panel = UiBuild.Panel("Panel", root, Vector2.Zero, new Vector2(PanelWidth, height), UiBuild.PanelColour);
        _header[0] = UiBuild.Label(panel, "Title", "Settings", new Vector2(0, titleY), new Vector2(360, 70), 54, bold: true).GameObject;
        for (int at = 0; at < RowCount; at++)
        {
            // The row's widgets scroll as one when the UI scale leaves no room for every row.
            int before = panel.Transform.ChildCount;
            BuildRow(root, panel, at, -(height * 0.5f) + Header + ((at + 0.5f) * RowHeight));
            _rows[at] = RowScroller.ChildrenFrom(panel, before);
        }

        _header[1] = UiBuild.Button(panel, "Back", "Back", new Vector2(370, titleY), new Vector2(180, 70), root, nameof(SettingsScreen), nameof(Back));
        _header[2] = UiBuild.Button(panel, "Controls", "Controls", new Vector2(-355, titleY), new Vector2(230, 70), root, nameof(SettingsScreen), nameof(OpenControls), colour: UiBuild.QuietButtonColour);
        _scroller = new RowScroller(panel, _rows, RowHeight, Header, Footer);
    }

    /// <summary>Row <paramref name="row"/>'s label, its control and (for a slider) its value, centred at height <paramref name="y"/>.</summary>
    private void BuildRow(GameObject root, GameObject panel, int row, float y)
    {
        UiBuild.Label(panel, "Label" + row.ToString(CultureInfo.InvariantCulture), RowLabels[row], new Vector2(-245, y), new Vector2(450, RowHeight - 6), 28, TextAlign.Left);
        var control = new Vector2(110, y);
        var toggle = new Vector2(220, RowHeight - 8);
        var slider = new Vector2(170, y);
        var sliderSize = new Vector2(320, 40);
        switch (row)
        {
            case MasterRow or MusicRow or EffectsRow or ShakeRow:
                _sliders[row] = UiBuild.Slider(panel, RowName(row), slider, sliderSize, 0, 100, 100, wholeNumbers: true);
                break;
            case MouseRow or ScopeRow:
                _sliders[row] = UiBuild.Slider(panel, RowName(row), slider, sliderSize, PlayerSettings.MinMultiplier, PlayerSettings.MaxMultiplier, 1, wholeNumbers: false);
                break;
            case UiScaleRow:
                _sliders[row] = UiBuild.Slider(panel, RowName(row), slider, sliderSize, PlayerSettings.MinUiScale, PlayerSettings.MaxUiScale, 100, wholeNumbers: true);
                break;
            case FieldOfViewRow:
                _sliders[row] = UiBuild.Slider(panel, RowName(row), slider, sliderSize, PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView, PlayerSettings.GameFieldOfView, wholeNumbers: true);
                break;
            case InvertRow or VSyncRow or TouchRow or KillCamRow or CaptionsRow:
                _buttons[row] = UiBuild.Button(panel, RowName(row), "Off", control, toggle, root, nameof(SettingsScreen), nameof(Toggle), BindingArgument.Of(row), fontSize: 30);
                break;
            case WindowModeRow:
                _buttons[row] = UiBuild.Button(panel, RowName(row), "Windowed", control, toggle, root, nameof(SettingsScreen), nameof(NextWindowMode), fontSize: 30);
                break;
            case ResolutionRow:
                // Wide enough for "2560x1440 (monitor)".
                _buttons[row] = UiBuild.Button(panel, RowName(row), "1280x720", new Vector2(180, y), new Vector2(360, toggle.Y), root, nameof(SettingsScreen), nameof(NextResolution), fontSize: 30);
                break;
            case MsaaRow:
                // Wide enough for "Automatic: Off" (what Automatic picked for this machine).
                _buttons[row] = UiBuild.Button(panel, RowName(row), "Off", new Vector2(180, y), new Vector2(360, toggle.Y), root, nameof(SettingsScreen), nameof(Toggle), BindingArgument.Of(row), fontSize: 30);
                break;
            case FrameCapRow:
                _buttons[row] = UiBuild.Button(panel, RowName(row), "60", control, toggle, root, nameof(SettingsScreen), nameof(NextFrameCap), fontSize: 30);
                break;
            case PaletteRow:
                _buttons[row] = UiBuild.Button(panel, RowName(row), "Standard", new Vector2(150, y), new Vector2(300, toggle.Y), root, nameof(SettingsScreen), nameof(NextPalette), fontSize: 30);
                break;
            case CrosshairRow:
                BuildSwatches(root, panel, y);
                break;
        }

        if (_sliders[row] != null)
        {
            _values[row] = UiBuild.Label(panel, "Value" + row.ToString(CultureInfo.InvariantCulture), string.Empty, new Vector2(405, y), new Vector2(110, RowHeight - 6), 28, TextAlign.Right);
        }
    }

    private void BuildSwatches(GameObject root, GameObject panel, float y)
    {
        for (int i = 0; i < CrosshairChoices.Count; i++)
        {
            PlayerSettings.TryParseColour(CrosshairChoices[i], out var c);
            var centre = new Vector2(20 + (i * 66), y);

            // The ring behind the chosen colour shows which one is in use.
            var ring = UiBuild.Panel("Ring" + i.ToString(CultureInfo.InvariantCulture), panel, centre, new Vector2(46, 46), new Color(0, 0, 0, 0));
            ring.GetComponent<Image>()!.RaycastTarget = false;
            _swatches[i] = ring;
            var swatch = UiBuild.Panel("Colour" + i.ToString(CultureInfo.InvariantCulture), panel, centre, new Vector2(36, 36), c);
            var b = new Button();
            b.OnClick.Add(new UiBinding(root, nameof(SettingsScreen), nameof(PickColour), BindingArgument.Of(i)));
            swatch.AddComponent(b);
        }
    }

    private static string RowName(int row) => row switch
    {
        MasterRow => PlayerSettings.MasterVolumeName,
        MusicRow => PlayerSettings.MusicVolumeName,
        EffectsRow => PlayerSettings.EffectsVolumeName,
        MouseRow => PlayerSettings.MouseSensitivityName,
        ScopeRow => PlayerSettings.ScopeSensitivityName,
        InvertRow => PlayerSettings.InvertYName,
        WindowModeRow => PlayerSettings.WindowModeName,
        ResolutionRow => PlayerSettings.ResolutionName,
        UiScaleRow => PlayerSettings.UiScaleName,
        FieldOfViewRow => PlayerSettings.FieldOfViewName,
        VSyncRow => PlayerSettings.VSyncName,
        FrameCapRow => PlayerSettings.FrameCapName,
        MsaaRow => PlayerSettings.MsaaName,
        ShakeRow => PlayerSettings.ShakeName,
        CrosshairRow => PlayerSettings.CrosshairColourName,
        TouchRow => PlayerSettings.TouchButtonsName,
        PaletteRow => PlayerSettings.PaletteName,
        CaptionsRow => PlayerSettings.CaptionsName,
        _ => PlayerSettings.KillCamName,
    };
}

/// <summary>Put on a menu's object and bind a button to <see cref="OpenSettings"/>: that button opens the settings screen.</summary>
public sealed class SettingsOpener : Component
{
    public void OpenSettings() => SettingsScreen.Open();
}
