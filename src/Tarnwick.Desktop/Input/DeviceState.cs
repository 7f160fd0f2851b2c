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
