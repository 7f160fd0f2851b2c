using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The controls page: every action with its two keys or mouse buttons and its pad button. A click (or the
/// pad's A) on a slot waits for the next input: a key or mouse button fills that slot, a pad button the
/// action's pad slot (Esc, or the pad's Back, leaves them as they were); an input that does something else as
/// well is shown in red with what else it does, under the action's name. "Reset all" brings back the game's
/// own keys and pad buttons. Below them, the pad's dead zone and look speed, a row each. Changes are saved at
/// once. Opened from the settings screen (so from the menu too) and from the pause panel; Back or Esc closes it. At a UI scale above
/// 100 % the rows grow by the whole scale and those that do not fit scroll (<see cref="RowScroller"/>).
/// </summary>
public sealed class ControlsPage : Component
{
    public const string ObjectName = "ControlsPage";
    public const int SortOrder = 220;
    public const string ListeningText = "Press a key…";
    public const string PadListeningText = "Press a pad button…";

    private const float RowHeight = 46f;
    private const float PanelWidth = 960f;
    private const float Header = 107f;
    private const float Footer = 96f;
    private const float TitleDrop = 50f;
    private const float HintLine = 32f;

    private static readonly Color ConflictColour = new(0.75f, 0.2f, 0.2f);

    private readonly GameObject?[] _slots = new GameObject?[ControlBindings.Actions.Count * ControlBindings.SlotCount];
    private readonly GameObject?[] _padSlots = new GameObject?[ControlBindings.Actions.Count];
    private readonly Text?[] _notes = new Text?[ControlBindings.Actions.Count];
    private readonly GameObject[][] _rows = new GameObject[ControlBindings.Actions.Count + 2][]; // every action, then the pad's dead zone and look speed
    private readonly GameObject?[] _header = new GameObject?[3];
    private readonly GameObject?[] _footer = new GameObject?[2];
    private RowScroller? _scroller;
    private Slider? _deadZone;
    private Slider? _padSensitivity;
    private Text? _deadZoneValue;
    private Text? _padSensitivityValue;
    private int _listening = -1;
    private int _listeningPad = -1;
    private int _seenVersion = -1;
    private int _openedFrame;

    /// <summary>The page that is open now, if any.</summary>
    public static ControlsPage? Current
    {
        get => RunInstances.OfCurrent<ControlsPage>();
        private set => RunInstances.SetCurrent(value);
    }

    /// <summary>True while a controls page is open in a loaded scene.</summary>
    public static bool IsOpen => Current is { IsAlive: true } p && UiBuild.IsShownHere(p.GameObject);

    /// <summary>True on the frame the page closed (so the Esc that closed it closes nothing behind it).</summary>
    public static bool ClosedThisFrame => ClosedScreens.Here.ControlsPage == Time.FrameCount;

    /// <summary>The slot waiting for an input (action × 2 + slot), or −1.</summary>
    public int ListeningSlot => _listening;

    /// <summary>The action whose pad slot waits for a pad button, or −1.</summary>
    public int ListeningPad => _listeningPad;

    /// <summary>The rows in view and how far down they are scrolled.</summary>
    internal RowScroller Scroller => _scroller!;

    /// <summary>Opens the page over whatever shows (or returns the one already open).</summary>
    public static ControlsPage Open()
    {
        if (IsOpen)
        {
            return Current!;
        }

        var root = UiBuild.Screen(ObjectName, SortOrder);
        var page = new ControlsPage();
        root.AddComponent(page);
        page.Build(root);
        Current = page;
        page._openedFrame = Time.FrameCount;
        UiBuild.Show(root);
        page.Refresh(PlayerSettings.Current.Bindings);
        return page;
    }

    /// <summary>Waits for the next key or mouse button for slot <paramref name="slot"/> (action × 2 + slot).</summary>
    public void Rebind(int slot)
    {
        if (slot < 0 || slot >= _slots.Length)
        {
            return;
        }

        _listening = slot;
        _listeningPad = -1;
        BindingCapture.For(EngineContext.Current).Listen();
        Refresh(PlayerSettings.Current.Bindings);
    }

    /// <summary>Waits for the next pad button for <paramref name="action"/>'s pad slot.</summary>
    public void RebindPad(int action)
    {
        if (action < 0 || action >= _padSlots.Length)
        {
            return;
        }

        _listening = -1;
        _listeningPad = action;
        BindingCapture.For(EngineContext.Current).Listen();
        Refresh(PlayerSettings.Current.Bindings);
    }

    /// <summary>Every action back to the game's own keys.</summary>
    public void ResetAll()
    {
        StopListening();
        PlayerSettings.Current.Bindings.ResetAll();
        SaveSettings();
    }

    /// <summary>Closes the page (a wait for an input is given up).</summary>
    public void Back()
    {
        StopListening();
        if (Current == this)
        {
            Current = null;
        }

        ClosedScreens.Here.ControlsPage = Time.FrameCount;
        SaveSettings();
        Objects.Destroy(GameObject);
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        Fit();
        ReadPadSliders(PlayerSettings.Current);
        var bindings = PlayerSettings.Current.Bindings;
        var capture = BindingCapture.For(EngineContext.Current);
        if ((_listening >= 0 || _listeningPad >= 0) && !capture.Listening)
        {
            int slot = _listening;
            int action = slot >= 0 ? slot / ControlBindings.SlotCount : _listeningPad;
            _listening = -1;
            _listeningPad = -1;
            if (capture.TryTake(out string code))
            {
                if (InputCodes.IsPad(code))
                {
                    bindings.SetPad(action, code); // a pad button goes to the action's pad slot, whichever slot waited
                }
                else if (slot >= 0)
                {
                    bindings.Set(action, slot % ControlBindings.SlotCount, code);
                } // a key while the pad slot waited leaves it as it was

                SaveSettings();
            }

            Refresh(bindings);
            return;
        }

        if (PlayerSettings.Current.Version != _seenVersion)
        {
            Refresh(bindings);
        }

        if (_listening < 0 && _listeningPad < 0 && Controls.GetButtonDown(MouseRouter.PauseButton) && Time.FrameCount != _openedFrame)
        {
            Back();
        }
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (Current == this)
        {
            Current = null;
        }
    }

    private void StopListening()
    {
        if (_listening >= 0 || _listeningPad >= 0)
        {
            _listening = -1;
            _listeningPad = -1;
            BindingCapture.For(EngineContext.Current).Cancel();
            BindingCapture.For(EngineContext.Current).TryTake(out _);
        }
    }

    /// <summary>Fits the rows to the UI scale and scrolls them; the title and its buttons stay at the panel's top, the hint at its foot.</summary>
    private void Fit()
    {
        if (_scroller!.Update(covered: false))
        {
            float top = -(_scroller.PanelHeight * 0.5f) + TitleDrop;
            for (int i = 0; i < _header.Length; i++)
            {
                MoveTo(_header[i], top);
            }

            float foot = (_scroller.PanelHeight * 0.5f) - Footer + 16f + (HintLine * 0.5f);
            for (int i = 0; i < _footer.Length; i++)
            {
                MoveTo(_footer[i], foot + (i * HintLine));
            }
        }
    }

    private static void MoveTo(GameObject? widget, float y)
    {
        if (widget?.GetComponent<RectTransform>() is { } rt)
        {
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
        }
    }

    private static void SaveSettings() => EngineContext.Current.GetService<SettingsStore>()?.Save();

    private void ReadPadSliders(PlayerSettings s)
    {
        if (_deadZone != null && (int)_deadZone.Value != s.PadDeadZone)
        {
            s.PadDeadZone = Math.Clamp((int)_deadZone.Value, 0, PlayerSettings.MaxPadDeadZone);
            SaveSettings();
        }

        if (_padSensitivity != null)
        {
            float v = Math.Clamp(MathF.Round(_padSensitivity.Value * 20f) / 20f, PlayerSettings.MinMultiplier, PlayerSettings.MaxMultiplier);
            if (v != s.PadSensitivity)
            {
                s.PadSensitivity = v;
                SaveSettings();
            }
        }
    }

    private void Refresh(ControlBindings b)
    {
        var settings = PlayerSettings.Current;
        _seenVersion = settings.Version;
        if (_deadZone != null && (int)_deadZone.Value != settings.PadDeadZone)
        {
            _deadZone.Value = settings.PadDeadZone;
        }

        if (_padSensitivity != null && MathF.Abs(_padSensitivity.Value - settings.PadSensitivity) > 1e-4f)
        {
            _padSensitivity.Value = settings.PadSensitivity;
        }

        if (_deadZoneValue != null)
        {
            _deadZoneValue.Text = string.Create(CultureInfo.InvariantCulture, $"{settings.PadDeadZone} %");
        }

        if (_padSensitivityValue != null)
        {
            _padSensitivityValue.Text = string.Create(CultureInfo.InvariantCulture, $"{settings.PadSensitivity:0.00}×");
        }

        for (int a = 0; a < ControlBindings.Actions.Count; a++)
        {
            int clash = -1;
            for (int s = 0; s < ControlBindings.SlotCount; s++)
            {
                int i = (a * ControlBindings.SlotCount) + s;
                if (_slots[i] is not { } button)
                {
                    continue;
                }

                int with = b.ConflictWith(a, s);
                clash = clash >= 0 ? clash : with;
                UiBuild.SetButtonText(button, i == _listening ? ListeningText : InputCodes.Display(b.Get(a, s)));
                if (button.GetComponent<Image>() is { } img)
                {
                    img.Color = i == _listening ? UiBuild.AccentColour : with >= 0 ? ConflictColour : UiBuild.QuietButtonColour;
                }
            }

            if (_padSlots[a] is { } padSlot)
            {
                int with = b.PadConflictWith(a);
                clash = clash >= 0 ? clash : with;
                UiBuild.SetButtonText(padSlot, a == _listeningPad ? PadListeningText : InputCodes.Display(b.GetPad(a)));
                if (padSlot.GetComponent<Image>() is { } img)
                {
                    img.Color = a == _listeningPad ? UiBuild.AccentColour : with >= 0 ? ConflictColour : UiBuild.QuietButtonColour;
                }
            }

            if (_notes[a] is { } note)
            {
                note.Text = clash >= 0 ? "also " + ControlBindings.Labels[clash] : string.Empty;
            }
        }
    }

    private void Build(GameObject root)
    {
        float height = Header + (_rows.Length * RowHeight) + Footer;
        float top = -(height * 0.5f) + TitleDrop;
        var panel = UiBuild.Panel("Panel", root, Vector2.Zero, new Vector2(PanelWidth, height), UiBuild.PanelColour);
        _header[0] = UiBuild.Label(panel, "Title", "Controls", new Vector2(0, top), new Vector2(360, 70), 54, bold: true).GameObject;
        _header[1] = UiBuild.Button(panel, "ResetAll", "Reset all", new Vector2(-355, top), new Vector2(230, 70), root, nameof(ControlsPage), nameof(ResetAll), colour: UiBuild.QuietButtonColour, fontSize: 32);
        _header[2] = UiBuild.Button(panel, "Back", "Back", new Vector2(370, top), new Vector2(180, 70), root, nameof(ControlsPage), nameof(Back));
        for (int a = 0; a < ControlBindings.Actions.Count; a++)
        {
            // The row's widgets scroll as one when the UI scale leaves no room for every row.
            int before = panel.Transform.ChildCount;
            BuildActionRow(root, panel, a, RowY(height, a));
            _rows[a] = RowScroller.ChildrenFrom(panel, before);
        }

        int row = ControlBindings.Actions.Count;
        int first = panel.Transform.ChildCount;
        _deadZone = BuildPadRow(panel, "PadDeadZone", PlayerSettings.PadDeadZoneName, "Pad dead zone", RowY(height, row), 0, PlayerSettings.MaxPadDeadZone, 15, wholeNumbers: true, out _deadZoneValue);
        _rows[row] = RowScroller.ChildrenFrom(panel, first);
        first = panel.Transform.ChildCount;
        _padSensitivity = BuildPadRow(panel, "PadSensitivity", PlayerSettings.PadSensitivityName, "Pad look speed", RowY(height, row + 1), PlayerSettings.MinMultiplier, PlayerSettings.MaxMultiplier, 1, wholeNumbers: false, out _padSensitivityValue);
        _rows[row + 1] = RowScroller.ChildrenFrom(panel, first);

        float foot = (height * 0.5f) - Footer + 16f + (HintLine * 0.5f);
        _footer[0] = UiBuild.Label(panel, "Hint", "Pick a slot, then press a key, a mouse button or a pad button.", new Vector2(0, foot), new Vector2(900, HintLine - 2), 24).GameObject;
        _footer[1] = UiBuild.Label(panel, "HintKeep", "Esc or the pad's Back keeps it as it was.", new Vector2(0, foot + HintLine), new Vector2(900, HintLine - 2), 24).GameObject;
        _scroller = new RowScroller(panel, _rows, RowHeight, Header, Footer);
    }

    private static float RowY(float height, int row) => -(height * 0.5f) + Header + ((row + 0.5f) * RowHeight);

    /// <summary>Action <paramref name="a"/>'s name with its clash note under it, its two slots and its pad slot, centred at height <paramref name="y"/>.</summary>
    private void BuildActionRow(GameObject root, GameObject panel, int a, float y)
    {
        string n = a.ToString(CultureInfo.InvariantCulture);
        UiBuild.Label(panel, "Label" + n, ControlBindings.Labels[a], new Vector2(-350, y - 9), new Vector2(230, 24), 24, TextAlign.Left);
        _notes[a] = UiBuild.Label(panel, "Note" + n, string.Empty, new Vector2(-350, y + 13), new Vector2(230, 18), 19, TextAlign.Left);
        _notes[a]!.Color = new Color(1f, 0.55f, 0.5f);
        for (int s = 0; s < ControlBindings.SlotCount; s++)
        {
            int i = (a * ControlBindings.SlotCount) + s;
            _slots[i] = UiBuild.Button(panel, ControlBindings.Actions[a] + "_" + s.ToString(CultureInfo.InvariantCulture), string.Empty, new Vector2(-117 + (s * 225), y), new Vector2(215, RowHeight - 8), root, nameof(ControlsPage), nameof(Rebind), BindingArgument.Of(i), UiBuild.QuietButtonColour, fontSize: 22);
        }

        _padSlots[a] = UiBuild.Button(panel, ControlBindings.Actions[a] + "_pad", string.Empty, new Vector2(333, y), new Vector2(215, RowHeight - 8), root, nameof(ControlsPage), nameof(RebindPad), BindingArgument.Of(a), UiBuild.QuietButtonColour, fontSize: 22);
    }

    /// <summary>A pad setting's name, its slider and its value, centred at height <paramref name="y"/>.</summary>
    private static Slider BuildPadRow(GameObject panel, string name, string sliderName, string label, float y, float min, float max, float value, bool wholeNumbers, out Text shown)
    {
        UiBuild.Label(panel, name + "Label", label, new Vector2(-350, y), new Vector2(230, RowHeight - 6), 24, TextAlign.Left);
        var slider = UiBuild.Slider(panel, sliderName, new Vector2(100, y), new Vector2(400, 36), min, max, value, wholeNumbers);
        shown = UiBuild.Label(panel, name + "Value", string.Empty, new Vector2(380, y), new Vector2(110, RowHeight - 6), 28, TextAlign.Right);
        return slider;
    }
}
