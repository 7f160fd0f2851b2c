using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The settings screen: sound levels, mouse and scope sensitivity, invert Y, fullscreen, vsync, the frame
/// cap, smooth edges, screen shake, the crosshair's colour and the touch buttons. Every change applies at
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
    private const int FullscreenRow = 6;
    private const int VSyncRow = 7;
    private const int FrameCapRow = 8;
    private const int MsaaRow = 9;
    private const int ShakeRow = 10;
    private const int CrosshairRow = 11;
    private const int TouchRow = 12;
    private const int RowCount = 13;
    private const float RowHeight = 60f;
    private const float FirstRowY = -350f;

    // The panel stands a little above the middle and ends above the bottom banner (an ad over a Back
    // button would take its clicks); the rows keep their places on the screen, and Back sits by the title.
    private const float PanelLift = 45f;

    private static readonly string[] RowLabels =
    [
        "Master volume", "Music volume", "Effects volume", "Mouse sensitivity", "Scope sensitivity", "Invert Y",
        "Fullscreen", "Vertical sync", "Frame cap", "Smooth edges (next start)", "Screen shake", "Crosshair colour", "Touch buttons always on",
    ];

    private readonly Slider?[] _sliders = new Slider?[RowCount];
    private readonly Text?[] _values = new Text?[RowCount];
    private readonly GameObject?[] _buttons = new GameObject?[RowCount];
    private readonly GameObject?[] _swatches = new GameObject?[6];
    private int _seenVersion = -1;
    private int _openedFrame;
    private Action? _onClosed;

    /// <summary>The screen that is open now, if any.</summary>
    public static SettingsScreen? Current { get; private set; }

    /// <summary>True while a settings screen is open in a loaded scene.</summary>
    public static bool IsOpen => Current is { IsAlive: true } s && UiBuild.IsShownHere(s.GameObject);

    /// <summary>True on the frame a screen closed (so the Esc that closed it does nothing else).</summary>
    public static bool ClosedThisFrame => ReferenceEquals(_closedIn, EngineContext.Current) && _closedFrame == Time.FrameCount;

    private static EngineContext? _closedIn;
    private static int _closedFrame;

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

        _closedIn = EngineContext.Current;
        _closedFrame = Time.FrameCount;
        SaveSettings();
        Objects.Destroy(GameObject);
        GameObject.SetActive(false);
        var then = _onClosed;
        _onClosed = null;
        then?.Invoke();
    }

    /// <summary>Flips the on/off setting of row <paramref name="row"/> (invert Y, fullscreen, vsync, touch buttons); smooth edges go Automatic, off, on.</summary>
    public void Toggle(int row)
    {
        var s = PlayerSettings.Current;
        switch (row)
        {
            case InvertRow:
                s.InvertY = !s.InvertY;
                break;
            case FullscreenRow:
                s.Fullscreen = !s.Fullscreen;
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
            default:
                return;
        }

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
        if (s.Version != _seenVersion)
        {
            Refresh(s);
        }

        if (Controls.GetButtonDown(MouseRouter.PauseButton) && Time.FrameCount != _openedFrame)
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
        SetToggle(FullscreenRow, s.Fullscreen);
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
        if (_sliders[row] is { } slider && MathF.Abs(slider.Value - value) > 1e-4f)
        {
            slider.Value = value;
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
        var panel = UiBuild.Panel("Panel", root, new Vector2(0, -PanelLift), new Vector2(1240, 920), UiBuild.PanelColour);
        UiBuild.Label(panel, "Title", "Settings", new Vector2(0, -445 + PanelLift), new Vector2(600, 70), 54, bold: true);
        for (int row = 0; row < RowCount; row++)
        {
            float y = FirstRowY + (row * RowHeight) + PanelLift;
            UiBuild.Label(panel, "Label" + row.ToString(CultureInfo.InvariantCulture), RowLabels[row], new Vector2(-300, y), new Vector2(520, RowHeight - 6), 34, TextAlign.Left);
            var control = new Vector2(170, y);
            switch (row)
            {
                case MasterRow or MusicRow or EffectsRow or ShakeRow:
                    _sliders[row] = UiBuild.Slider(panel, RowName(row), control, new Vector2(400, 44), 0, 100, 100, wholeNumbers: true);
                    break;
                case MouseRow or ScopeRow:
                    _sliders[row] = UiBuild.Slider(panel, RowName(row), control, new Vector2(400, 44), PlayerSettings.MinMultiplier, PlayerSettings.MaxMultiplier, 1, wholeNumbers: false);
                    break;
                case InvertRow or FullscreenRow or VSyncRow or TouchRow:
                    _buttons[row] = UiBuild.Button(panel, RowName(row), "Off", control, new Vector2(200, 52), root, nameof(SettingsScreen), nameof(Toggle), BindingArgument.Of(row), fontSize: 32);
                    break;
                case MsaaRow:
                    // Wide enough for "Automatic: Off" (what Automatic picked for this machine).
                    _buttons[row] = UiBuild.Button(panel, RowName(row), "Off", control + new Vector2(80, 0), new Vector2(360, 52), root, nameof(SettingsScreen), nameof(Toggle), BindingArgument.Of(row), fontSize: 32);
                    break;
                case FrameCapRow:
                    _buttons[row] = UiBuild.Button(panel, RowName(row), "60", control, new Vector2(200, 52), root, nameof(SettingsScreen), nameof(NextFrameCap), fontSize: 32);
                    break;
                case CrosshairRow:
                    BuildSwatches(root, panel, y);
                    break;
            }

            if (_sliders[row] != null)
            {
                _values[row] = UiBuild.Label(panel, "Value" + row.ToString(CultureInfo.InvariantCulture), string.Empty, new Vector2(470, y), new Vector2(180, RowHeight - 6), 34, TextAlign.Right);
            }
        }

        UiBuild.Button(panel, "Back", "Back", new Vector2(470, -445 + PanelLift), new Vector2(200, 70), root, nameof(SettingsScreen), nameof(Back));
    }

    private void BuildSwatches(GameObject root, GameObject panel, float y)
    {
        for (int i = 0; i < CrosshairChoices.Count; i++)
        {
            PlayerSettings.TryParseColour(CrosshairChoices[i], out var c);
            var centre = new Vector2(20 + (i * 66), y);

            // The ring behind the chosen colour shows which one is in use.
            var ring = UiBuild.Panel("Ring" + i.ToString(CultureInfo.InvariantCulture), panel, centre, new Vector2(60, 60), new Color(0, 0, 0, 0));
            ring.GetComponent<Image>()!.RaycastTarget = false;
            _swatches[i] = ring;
            var swatch = UiBuild.Panel("Colour" + i.ToString(CultureInfo.InvariantCulture), panel, centre, new Vector2(46, 46), c);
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
        FullscreenRow => PlayerSettings.FullscreenName,
        VSyncRow => PlayerSettings.VSyncName,
        FrameCapRow => PlayerSettings.FrameCapName,
        MsaaRow => PlayerSettings.MsaaName,
        ShakeRow => PlayerSettings.ShakeName,
        CrosshairRow => PlayerSettings.CrosshairColourName,
        _ => PlayerSettings.TouchButtonsName,
    };
}

/// <summary>Put on a menu's object and bind a button to <see cref="OpenSettings"/>: that button opens the settings screen.</summary>
public sealed class SettingsOpener : Component
{
    public void OpenSettings() => SettingsScreen.Open();
}
