using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine.Settings;

namespace Tarnwick.Desktop.Input;

/// <summary>A gamepad button that holds a named button down.</summary>
internal readonly record struct PadButton(GamepadButton Pad, string Button);

/// <summary>
/// The desktop controls: which actions and gamepad controls feed which named buttons and axes of the
/// engine's input (the keys and mouse buttons of each action are the player's <see cref="ControlBindings"/>).
/// The game maps the names to what it does.
/// </summary>
internal static class InputMap
{
    public const string Fire = Tarnwick.Engine.Input.MouseRouter.FireButton;
    public const string Zoom = Tarnwick.Engine.Input.MouseRouter.ZoomButton;
    public const string Run = "Run";
    public const string Jump = "Jump";
    public const string SwitchGun = "SwitchGun";
    public const string Gun1 = "Gun1";
    public const string Gun2 = "Gun2";
    public const string Gun3 = "Gun3";
    public const string Reload = "Reload";

    /// <summary>The samples' platformer: pick up, drop (the game has no use for it).</summary>
    public const string Grab = "Grab";

    /// <summary>The scroll wheel while the cursor is captured (notches this frame, up positive).</summary>
    public const string ZoomWheel = Tarnwick.Engine.Input.MouseRouter.ZoomWheelAxis;

    /// <summary>Mouse counts a second at full tilt of the right stick (120° a second unzoomed, at 0.04° a count).</summary>
    public const float StickLookSpeed = 3000f;

    /// <summary>Sticks closer to the middle than this count as centred.</summary>
    public const float DeadZone = 0.15f;

    /// <summary>A trigger counts as pulled past this reading (raylib reads −1 released … +1 fully pulled).</summary>
    public const float TriggerThreshold = 0.2f;

    public static readonly PadButton[] PadButtons =
    [
        new(GamepadButton.RightFaceDown, Jump), // A
        new(GamepadButton.LeftThumb, Run),
        new(GamepadButton.RightFaceUp, SwitchGun), // Y
        new(GamepadButton.RightFaceLeft, Reload), // X
        new(GamepadButton.RightFaceRight, Grab), // B
        new(GamepadButton.LeftFaceUp, ""), // the d-pad and Start move through menus and pause: no named button
        new(GamepadButton.LeftFaceDown, ""),
        new(GamepadButton.LeftFaceLeft, ""),
        new(GamepadButton.LeftFaceRight, ""),
        new(GamepadButton.MiddleRight, ""), // Start
        new(GamepadButton.LeftTrigger1, ""), // the shoulder buttons turn a carousel's pages in menus
        new(GamepadButton.RightTrigger1, ""),
        new(GamepadButton.RightThumb, ""),
        new(GamepadButton.MiddleLeft, ""), // Back: gives up a wait on the controls page
    ];

    /// <summary>
    /// The pad's inputs a binding names: the rows of <see cref="PadButtons"/>, then the left and the right
    /// trigger (read as pulled past <see cref="TriggerThreshold"/>).
    /// </summary>
    public const int PadBack = 13;
    public const int PadLeftTriggerInput = 14;
    public const int PadRightTriggerInput = 15;
    public const int PadInputCount = 16;

    /// <summary>True while pad input <paramref name="input"/> (a row, or a trigger) is held; false for −1.</summary>
    public static bool PadHeld(int input, DeviceState d)
    {
        ArgumentNullException.ThrowIfNull(d);
        return input switch
        {
            PadLeftTriggerInput => TriggerPulled(d.PadLeftTrigger),
            PadRightTriggerInput => TriggerPulled(d.PadRightTrigger),
            >= 0 when input < d.PadButtons.Length => d.PadButtons[input],
            _ => false,
        };
    }

    /// <summary>Rows of <see cref="PadButtons"/>: in menus A accepts, B goes back, the d-pad moves the focus, the shoulders turn pages (in play each does what the bindings say).</summary>
    public const int PadA = 0;
    public const int PadB = 4;
    public const int PadUp = 5;
    public const int PadDown = 6;
    public const int PadLeft = 7;
    public const int PadRight = 8;
    public const int PadStart = 9;
    public const int PadPreviousPage = 10;
    public const int PadNextPage = 11;

    /// <summary>The left stick moves the menu focus once it is pushed this far (and again after it came back).</summary>
    public const float StickNavThreshold = 0.5f;

    /// <summary>Every named button the desktop feeds, each once, in a fixed order.</summary>
    public static readonly string[] Buttons = [Fire, Zoom, Run, Jump, SwitchGun, Gun1, Gun2, Gun3, Reload, Grab];

    /// <summary>The index in <see cref="Buttons"/> of a button name, or −1.</summary>
    public static int ButtonIndex(string name) => Array.IndexOf(Buttons, name);

    /// <summary>
    /// The named button each action of <see cref="ControlBindings.Actions"/> holds down (by the same index), or
    /// null: movement is an axis, and pause, fullscreen and the frame figures are the window's own.
    /// </summary>
    public static readonly string?[] ActionButtons = BuildActionButtons();

    private static string?[] BuildActionButtons()
    {
        var actions = ControlBindings.Actions;
        var buttons = new string?[actions.Count];
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i] = actions[i] switch
            {
                ControlBindings.Fire => Fire,
                ControlBindings.Zoom => Zoom,
                ControlBindings.Run => Run,
                ControlBindings.Jump => Jump,
                ControlBindings.Reload => Reload,
                ControlBindings.SwitchGun => SwitchGun,
                ControlBindings.Gun1 => Gun1,
                ControlBindings.Gun2 => Gun2,
                ControlBindings.Gun3 => Gun3,
                ControlBindings.Grab => Grab,
                _ => null,
            };
        }

        return buttons;
    }

    /// <summary>A digital axis from two keys: −1, 0 or +1 (both held cancel out).</summary>
    public static float KeyAxis(bool negative, bool positive) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    /// <summary>A stick reading with the default dead zone cut out and the rest stretched back to −1 … +1.</summary>
    public static float Stick(float v) => Stick(v, DeadZone);

    /// <summary>A stick reading with <paramref name="deadZone"/> (0 … 0.5) cut out and the rest stretched back to −1 … +1.</summary>
    public static float Stick(float v, float deadZone)
    {
        if (!float.IsFinite(v))
        {
            return 0f;
        }

        float a = MathF.Abs(v);
        if (a <= deadZone)
        {
            return 0f;
        }

        return MathF.Sign(v) * MathF.Min(1f, (a - deadZone) / (1f - deadZone));
    }

    /// <summary>Keys and stick together on one axis, within −1 … +1.</summary>
    public static float Combine(float keys, float stick) => Combine(keys, stick, DeadZone);

    public static float Combine(float keys, float stick, float deadZone) => Math.Clamp(keys + Stick(stick, deadZone), -1f, 1f);

    /// <summary>
    /// The right stick (raylib: y down positive) as mouse counts over <paramref name="dt"/> seconds (x right,
    /// y down), so it turns the view the way the mouse does, narrowed with the scope in the same way.
    /// </summary>
    public static Vector2 LookFromStick(float x, float y, float dt) => LookFromStick(x, y, dt, DeadZone, 1f);

    /// <summary>As above with the player's dead zone (0 … 0.5) and pad sensitivity (a multiplier).</summary>
    public static Vector2 LookFromStick(float x, float y, float dt, float deadZone, float sensitivity) =>
        new(Stick(x, deadZone) * StickLookSpeed * sensitivity * dt, Stick(y, deadZone) * StickLookSpeed * sensitivity * dt);

    public static bool TriggerPulled(float reading) => float.IsFinite(reading) && reading > TriggerThreshold;
}
