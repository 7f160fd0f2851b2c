using System.Numerics;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// What the mouse, keyboard and gamepad showed at the start of a frame: read from raylib by the feeder,
/// or filled in by a test. One instance is reused frame after frame.
/// </summary>
internal sealed class DeviceState
{
    public int ScreenWidth;
    public int ScreenHeight;
    public bool Focused = true;
    public float DeltaSeconds;

    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float Wheel;
    public bool LeftPressed;
    public bool LeftDown;
    public bool LeftReleased;
    public bool RightDown;

    /// <summary>
    /// The left button's presses (true) and releases (false) since the last frame, in order, when the
    /// window reports each change (a quick click shows as a press and a release); -1: it does not, and
    /// the feeder goes by <see cref="LeftDown"/>.
    /// </summary>
    public int LeftChangeCount = -1;

    public readonly bool[] LeftChanges = new bool[16];

    /// <summary>Keys pressed since the last frame, even those already let go again (a quick tap).</summary>
    public int PressedKeyCount;

    public readonly Raylib_cs.KeyboardKey[] PressedKeys = new Raylib_cs.KeyboardKey[32];

    public bool EscapePressed;

    /// <summary>Enter (or the keypad's) went down since the last frame, even when it is up again.</summary>
    public bool EnterPressed;

    /// <summary>Held state of each key a binding can name, by its index in <see cref="KeyTable.Keys"/>.</summary>
    public readonly bool[] Keys = new bool[KeyTable.Keys.Length];

    /// <summary>Held state of the middle, side and extra mouse buttons, by their index in <see cref="KeyTable.Mice"/> (left and right are <see cref="LeftDown"/> and <see cref="RightDown"/>).</summary>
    public readonly bool[] OtherMouseDown = new bool[KeyTable.Mice.Length];

    public float KeyHorizontal;
    public float KeyVertical;

    public bool PadAvailable;
    public float PadLeftX;
    public float PadLeftY;
    public float PadRightX;
    public float PadRightY;
    public float PadLeftTrigger;
    public float PadRightTrigger;

    /// <summary>Held state of each row of <see cref="InputMap.PadButtons"/>.</summary>
    public readonly bool[] PadButtons = new bool[InputMap.PadButtons.Length];

    /// <summary>Mouse button number <paramref name="index"/> of <see cref="KeyTable.Mice"/> is held.</summary>
    public bool MouseHeld(int index) => index switch
    {
        KeyTable.MouseLeft => LeftDown,
        KeyTable.MouseRight => RightDown,
        _ => index > 0 && index < OtherMouseDown.Length && OtherMouseDown[index],
    };

    /// <summary>True when a left press is among this frame's readings (raylib's, or the button hook's queue).</summary>
    public bool LeftPressedThisFrame
    {
        get
        {
            for (int i = 0; i < LeftChangeCount && i < LeftChanges.Length; i++)
            {
                if (LeftChanges[i])
                {
                    return true;
                }
            }

            return LeftPressed;
        }
    }

    /// <summary>
    /// Forgets what belongs to one frame only (movement, wheel, presses and taps), keeping what is held.
    /// <paramref name="reportsChanges"/>: the window reports each button change (the hook is in place).
    /// </summary>
    public void ClearFrameEvents(bool reportsChanges)
    {
        MouseDelta = Vector2.Zero;
        Wheel = 0f;
        LeftPressed = false;
        LeftReleased = false;
        LeftChangeCount = reportsChanges ? 0 : -1;
        PressedKeyCount = 0;
        EscapePressed = false;
        EnterPressed = false;
    }
}
