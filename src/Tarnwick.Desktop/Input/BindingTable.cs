using Tarnwick.Engine.Settings;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// The player's <see cref="ControlBindings"/> as indexes into a frame's <see cref="DeviceState"/>: rebuilt only
/// when the bindings change, read every frame without allocating.
/// </summary>
internal sealed class BindingTable
{
    public static readonly int FireAction = ControlBindings.IndexOf(ControlBindings.Fire);
    public static readonly int ZoomAction = ControlBindings.IndexOf(ControlBindings.Zoom);
    public static readonly int ForwardAction = ControlBindings.IndexOf(ControlBindings.MoveForward);
    public static readonly int BackAction = ControlBindings.IndexOf(ControlBindings.MoveBack);
    public static readonly int LeftAction = ControlBindings.IndexOf(ControlBindings.MoveLeft);
    public static readonly int RightAction = ControlBindings.IndexOf(ControlBindings.MoveRight);
    public static readonly int PauseAction = ControlBindings.IndexOf(ControlBindings.Pause);
    public static readonly int FullscreenAction = ControlBindings.IndexOf(ControlBindings.Fullscreen);
    public static readonly int FrameFiguresAction = ControlBindings.IndexOf(ControlBindings.FrameFigures);

    private const int Slots = ControlBindings.SlotCount;

    // Per action and slot: the index into DeviceState.Keys, or −1; the mouse button's index, or −1.
    private readonly int[] _key = new int[ControlBindings.Actions.Count * Slots];
    private readonly int[] _mouse = new int[ControlBindings.Actions.Count * Slots];
    private readonly int[] _pad = new int[ControlBindings.Actions.Count];
    private readonly bool[] _mouseLast = new bool[KeyTable.Mice.Length];
    private readonly bool[] _padLast = new bool[InputMap.PadInputCount];
    private int _version = -1;

    public BindingTable() => Update(new ControlBindings());

    public static int ActionCount => ControlBindings.Actions.Count;

    /// <summary>Takes the bindings when they changed since the last call.</summary>
    public void Update(ControlBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        if (bindings.Version == _version && _version >= 0)
        {
            return;
        }

        _version = bindings.Version;
        for (int a = 0; a < ActionCount; a++)
        {
            for (int s = 0; s < Slots; s++)
            {
                string code = bindings.Get(a, s);
                _key[(a * Slots) + s] = KeyTable.KeyIndexOf(code);
                _mouse[(a * Slots) + s] = KeyTable.MouseIndexOf(code);
            }

            _pad[a] = KeyTable.PadIndexOf(bindings.GetPad(a));
        }
    }

    /// <summary>Keeps this frame's mouse buttons, so next frame a press can be told from a hold (call at the end of a frame's feed).</summary>
    public void EndFrame(DeviceState d)
    {
        ArgumentNullException.ThrowIfNull(d);
        for (int i = 0; i < _mouseLast.Length; i++)
        {
            _mouseLast[i] = d.MouseHeld(i);
        }

        for (int i = 0; i < _padLast.Length; i++)
        {
            _padLast[i] = InputMap.PadHeld(i, d);
        }
    }

    /// <summary>The pad input of the action (<see cref="InputMap.PadHeld"/>), or −1.</summary>
    public int PadOf(int action) => _pad[action];

    /// <summary>True when the action's slot holds mouse button <paramref name="mouse"/>.</summary>
    public bool BoundToMouse(int action, int mouse) => _mouse[action * Slots] == mouse || _mouse[(action * Slots) + 1] == mouse;

    /// <summary>The action's pad button is held.</summary>
    public bool PadHeld(int action, DeviceState d) => d.PadAvailable && InputMap.PadHeld(_pad[action], d);

    /// <summary>A key of the action is held.</summary>
    public bool KeyHeld(int action, DeviceState d)
    {
        ArgumentNullException.ThrowIfNull(d);
        for (int s = 0; s < Slots; s++)
        {
            int k = _key[(action * Slots) + s];
            if (k >= 0 && d.Keys[k])
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A mouse button of the action is held, leaving out <paramref name="except"/> (−1: none left out).</summary>
    public bool MouseHeld(int action, DeviceState d, int except)
    {
        ArgumentNullException.ThrowIfNull(d);
        for (int s = 0; s < Slots; s++)
        {
            int m = _mouse[(action * Slots) + s];
            if (m >= 0 && m != except && d.MouseHeld(m))
            {
                return true;
            }
        }

        return false;
    }

    public bool Held(int action, DeviceState d) => KeyHeld(action, d) || MouseHeld(action, d, -1);

    /// <summary>True when <paramref name="key"/> (a <see cref="KeyTable.Keys"/> index) is one of the action's.</summary>
    public bool HasKey(int action, int key) => key >= 0 && (_key[action * Slots] == key || _key[(action * Slots) + 1] == key);

    /// <summary>
    /// The action's input went down since the last frame: a key among this frame's presses (a tap already over
    /// counts), or a mouse or pad button that was up at the last feed.
    /// </summary>
    public bool Pressed(int action, DeviceState d)
    {
        ArgumentNullException.ThrowIfNull(d);
        for (int i = 0; i < d.PressedKeyCount && i < d.PressedKeys.Length; i++)
        {
            if (HasKey(action, KeyTable.IndexOf(d.PressedKeys[i])))
            {
                return true;
            }
        }

        if (d.EscapePressed && HasKey(action, EscapeIndex))
        {
            return true;
        }

        for (int s = 0; s < Slots; s++)
        {
            int m = _mouse[(action * Slots) + s];
            if (m >= 0 && (m == KeyTable.MouseLeft ? d.LeftPressedThisFrame : d.MouseHeld(m) && !_mouseLast[m]))
            {
                return true;
            }
        }

        int p = _pad[action];
        return p >= 0 && d.PadAvailable && InputMap.PadHeld(p, d) && !_padLast[p];
    }

    private static readonly int EscapeIndex = KeyTable.IndexOf(Raylib_cs.KeyboardKey.Escape);
}
