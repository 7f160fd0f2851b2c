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

    /// <summary>Held state of each row of <see cref="InputMap.Keys"/>.</summary>
    public readonly bool[] Keys = new bool[InputMap.Keys.Length];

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
}
