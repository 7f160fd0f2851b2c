using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>A key that holds a named button of the engine's input down.</summary>
internal readonly record struct KeyButton(KeyboardKey Key, string Button);

/// <summary>A gamepad button that holds a named button down.</summary>
internal readonly record struct PadButton(GamepadButton Pad, string Button);

/// <summary>
/// The desktop controls: which keys, mouse buttons and gamepad controls feed which named buttons and axes
/// of the engine's input. The game maps the names to what it does.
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

    public static readonly KeyButton[] Keys =
    [
        new(KeyboardKey.LeftShift, Run),
        new(KeyboardKey.RightShift, Run),
        new(KeyboardKey.Space, Jump),
        new(KeyboardKey.Q, SwitchGun),
        new(KeyboardKey.One, Gun1),
        new(KeyboardKey.Two, Gun2),
        new(KeyboardKey.Three, Gun3),
        new(KeyboardKey.Kp1, Gun1),
        new(KeyboardKey.Kp2, Gun2),
        new(KeyboardKey.Kp3, Gun3),
        new(KeyboardKey.R, Reload),
        new(KeyboardKey.E, Grab),
    ];

    public static readonly PadButton[] PadButtons =
    [
        new(GamepadButton.RightFaceDown, Jump), // A
        new(GamepadButton.LeftThumb, Run),
        new(GamepadButton.RightFaceUp, SwitchGun), // Y
        new(GamepadButton.RightFaceLeft, Reload), // X
        new(GamepadButton.RightFaceRight, Grab), // B
    ];

    /// <summary>Every named button the desktop feeds, each once, in a fixed order.</summary>
    public static readonly string[] Buttons = [Fire, Zoom, Run, Jump, SwitchGun, Gun1, Gun2, Gun3, Reload, Grab];

    public static readonly KeyboardKey[] Left = [KeyboardKey.A, KeyboardKey.Left];
    public static readonly KeyboardKey[] Right = [KeyboardKey.D, KeyboardKey.Right];
    public static readonly KeyboardKey[] Up = [KeyboardKey.W, KeyboardKey.Up];
    public static readonly KeyboardKey[] Down = [KeyboardKey.S, KeyboardKey.Down];

    /// <summary>The index in <see cref="Buttons"/> of a button name, or −1.</summary>
    public static int ButtonIndex(string name) => Array.IndexOf(Buttons, name);

    /// <summary>The buttons a key holds, in table order (most keys hold none).</summary>
    public static void ButtonsFor(KeyboardKey key, List<string> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var k in Keys)
        {
            if (k.Key == key)
            {
                into.Add(k.Button);
            }
        }
    }

    /// <summary>A digital axis from two keys: −1, 0 or +1 (both held cancel out).</summary>
    public static float KeyAxis(bool negative, bool positive) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    /// <summary>A stick reading with the dead zone cut out and the rest stretched back to −1 … +1.</summary>
    public static float Stick(float v)
    {
        if (!float.IsFinite(v))
        {
            return 0f;
        }

        float a = MathF.Abs(v);
        if (a <= DeadZone)
        {
            return 0f;
        }

        return MathF.Sign(v) * MathF.Min(1f, (a - DeadZone) / (1f - DeadZone));
    }

    /// <summary>Keys and stick together on one axis, within −1 … +1.</summary>
    public static float Combine(float keys, float stick) => Math.Clamp(keys + Stick(stick), -1f, 1f);

    /// <summary>
    /// The right stick (raylib: y down positive) as mouse counts over <paramref name="dt"/> seconds (x right,
    /// y down), so it turns the view the way the mouse does, narrowed with the scope in the same way.
    /// </summary>
    public static Vector2 LookFromStick(float x, float y, float dt) =>
        new(Stick(x) * StickLookSpeed * dt, Stick(y) * StickLookSpeed * dt);

    public static bool TriggerPulled(float reading) => float.IsFinite(reading) && reading > TriggerThreshold;
}
