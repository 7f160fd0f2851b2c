namespace Tarnwick.Engine.Settings;

/// <summary>
/// Which keys, mouse buttons and pad buttons do what: every action of the desktop controls has two slots,
/// each holding one key's or mouse button's name (<see cref="InputCodes"/>) or nothing, and a pad slot holding
/// one pad button's name or nothing. Two actions may share an input; the controls page shows such a clash
/// (<see cref="HasConflict"/>, <see cref="PadConflictWith"/>) and leaves it to the player. Each change bumps
/// <see cref="Version"/>, so the desktop rebuilds its table only when something changed.
/// </summary>
public sealed class ControlBindings
{
    public const int SlotCount = 2;

    public const string Fire = "fire";
    public const string Zoom = "zoom";
    public const string MoveForward = "move_forward";
    public const string MoveBack = "move_back";
    public const string MoveLeft = "move_left";
    public const string MoveRight = "move_right";
    public const string Run = "run";
    public const string Jump = "jump";
    public const string Reload = "reload";
    public const string SwitchGun = "switch_gun";
    public const string Gun1 = "gun_1";
    public const string Gun2 = "gun_2";
    public const string Gun3 = "gun_3";
    public const string Pause = "pause";
    public const string Fullscreen = "fullscreen";
    public const string FrameFigures = "frame_figures";
    public const string Grab = "grab";

    /// <summary>Every action, in the order the controls page and the settings file list them.</summary>
    public static readonly IReadOnlyList<string> Actions =
    [
        Fire, Zoom, MoveForward, MoveBack, MoveLeft, MoveRight, Run, Jump, Reload, SwitchGun, Gun1, Gun2, Gun3,
        Pause, Fullscreen, FrameFigures, Grab,
    ];

    /// <summary>What the controls page calls each action (same order as <see cref="Actions"/>).</summary>
    public static readonly IReadOnlyList<string> Labels =
    [
        "Fire", "Zoom (scope)", "Move forward", "Move back", "Move left", "Move right", "Run", "Jump", "Reload",
        "Switch gun", "Gun 1", "Gun 2", "Gun 3", "Pause / back", "Fullscreen", "Frame figures", "Grab (platformer)",
    ];

    private static readonly string[][] Defaults =
    [
        [InputCodes.MouseLeft, string.Empty],
        [InputCodes.MouseRight, string.Empty],
        ["W", "Up"],
        ["S", "Down"],
        ["A", "Left"],
        ["D", "Right"],
        ["LeftShift", "RightShift"],
        ["Space", string.Empty],
        ["R", string.Empty],
        ["Q", string.Empty],
        ["One", "Kp1"],
        ["Two", "Kp2"],
        ["Three", "Kp3"],
        ["Escape", string.Empty],
        ["F11", string.Empty],
        ["F3", string.Empty],
        ["E", string.Empty],
    ];

    // The pad's buttons as the game has them; the sticks move and look, the d-pad, A and B also walk the menus.
    private static readonly string[] PadDefaults =
    [
        InputCodes.PadRightTrigger, InputCodes.PadLeftTrigger, string.Empty, string.Empty, string.Empty, string.Empty,
        InputCodes.PadLeftStick, InputCodes.PadA, InputCodes.PadX, InputCodes.PadY, string.Empty, string.Empty, string.Empty,
        InputCodes.PadStart, string.Empty, string.Empty, InputCodes.PadB,
    ];

    private readonly string[] _codes = new string[Defaults.Length * SlotCount];
    private readonly string[] _pad = new string[Defaults.Length];

    public ControlBindings() => ResetAll();

    /// <summary>Grows with every change of any binding.</summary>
    public int Version { get; private set; }

    /// <summary>The index of an action's name in <see cref="Actions"/>, or −1.</summary>
    public static int IndexOf(string action)
    {
        for (int i = 0; i < Actions.Count; i++)
        {
            if (Actions[i] == action)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The input in a slot ("" when the slot is empty).</summary>
    public string Get(int action, int slot) => _codes[Index(action, slot)];

    /// <summary>The default input of a slot.</summary>
    public static string DefaultOf(int action, int slot)
    {
        _ = Index(action, slot);
        return Defaults[action][slot];
    }

    /// <summary>The pad button of an action ("" when none).</summary>
    public string GetPad(int action) => _pad[Index(action, 0) / SlotCount];

    /// <summary>The default pad button of an action ("" when none).</summary>
    public static string DefaultPadOf(int action) => PadDefaults[Index(action, 0) / SlotCount];

    /// <summary>Puts a pad button (<see cref="InputCodes.PadButtons"/>, or "" for none) into an action's pad slot.</summary>
    public void SetPad(int action, string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        if (code.Length != 0 && !InputCodes.IsPad(code))
        {
            throw new ArgumentException($"'{code}' is not a pad button", nameof(code));
        }

        int a = Index(action, 0) / SlotCount;
        if (_pad[a] != code)
        {
            _pad[a] = code;
            Version++;
        }
    }

    /// <summary>The first other action with the same pad button, or −1.</summary>
    public int PadConflictWith(int action)
    {
        string code = GetPad(action);
        for (int a = 0; code.Length != 0 && a < Defaults.Length; a++)
        {
            if (a != action && _pad[a] == code)
            {
                return a;
            }
        }

        return -1;
    }

    /// <summary>Puts <paramref name="code"/> (an input's name, or "" to empty the slot) into a slot.</summary>
    public void Set(int action, int slot, string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        if (code.Length != 0 && !InputCodes.IsKnown(code))
        {
            throw new ArgumentException($"'{code}' is not a key or mouse button", nameof(code));
        }

        int i = Index(action, slot);
        if (_codes[i] != code)
        {
            _codes[i] = code;
            Version++;
        }
    }

    /// <summary>Both slots and the pad slot of an action back to their defaults.</summary>
    public void Reset(int action)
    {
        for (int s = 0; s < SlotCount; s++)
        {
            Set(action, s, Defaults[action][s]);
        }

        SetPad(action, PadDefaults[action]);
    }

    /// <summary>Every action back to its defaults.</summary>
    public void ResetAll()
    {
        for (int a = 0; a < Defaults.Length; a++)
        {
            Reset(a);
        }
    }

    /// <summary>True when the input in this slot is bound to another action as well.</summary>
    public bool HasConflict(int action, int slot)
    {
        string code = Get(action, slot);
        if (code.Length == 0)
        {
            return false;
        }

        for (int a = 0; a < Defaults.Length; a++)
        {
            if (a == action)
            {
                continue;
            }

            for (int s = 0; s < SlotCount; s++)
            {
                if (_codes[(a * SlotCount) + s] == code)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The first other action bound to the input in this slot, or −1.</summary>
    public int ConflictWith(int action, int slot)
    {
        string code = Get(action, slot);
        for (int a = 0; code.Length != 0 && a < Defaults.Length; a++)
        {
            if (a != action && (_codes[a * SlotCount] == code || _codes[(a * SlotCount) + 1] == code))
            {
                return a;
            }
        }

        return -1;
    }

    public void CopyFrom(ControlBindings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        for (int a = 0; a < Defaults.Length; a++)
        {
            for (int s = 0; s < SlotCount; s++)
            {
                Set(a, s, other.Get(a, s));
            }

            SetPad(a, other.GetPad(a));
        }
    }

    private static int Index(int action, int slot)
    {
        if (action < 0 || action >= Defaults.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(action), action, "there is no such action");
        }

        if (slot < 0 || slot >= SlotCount)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "an action has two slots, 0 and 1");
        }

        return (action * SlotCount) + slot;
    }
}

/// <summary>
/// The names of the keys and mouse buttons a binding can hold (the desktop maps each name to its device's
/// own code; a test checks that every name has one).
/// </summary>
public static class InputCodes
{
    public const string MouseLeft = "MouseLeft";
    public const string MouseRight = "MouseRight";
    public const string MouseMiddle = "MouseMiddle";
    public const string MouseSide = "MouseSide";
    public const string MouseExtra = "MouseExtra";

    public static readonly IReadOnlyList<string> MouseButtons = [MouseLeft, MouseRight, MouseMiddle, MouseSide, MouseExtra];

    public const string PadA = "PadA";
    public const string PadB = "PadB";
    public const string PadX = "PadX";
    public const string PadY = "PadY";
    public const string PadLeftStick = "PadLeftStick";
    public const string PadRightStick = "PadRightStick";
    public const string PadStart = "PadStart";
    public const string PadLeftTrigger = "PadLT";
    public const string PadRightTrigger = "PadRT";

    /// <summary>In a settings file's list, "this action has no pad button" (where it has one by default).</summary>
    public const string PadNone = "PadNone";

    /// <summary>
    /// The pad buttons a binding can hold: the face buttons, the sticks pressed, the d-pad, Start, the shoulder
    /// buttons and the triggers (the Back button gives up a wait on the controls page and binds nothing).
    /// </summary>
    public static readonly IReadOnlyList<string> PadButtons =
    [
        PadA, PadLeftStick, PadY, PadX, PadB, "PadUp", "PadDown", "PadLeft", "PadRight", PadStart, "PadLB", "PadRB",
        PadRightStick, PadLeftTrigger, PadRightTrigger,
    ];

    public static bool IsPad(string code)
    {
        for (int i = 0; i < PadButtons.Count; i++)
        {
            if (PadButtons[i] == code)
            {
                return true;
            }
        }

        return false;
    }

    public static readonly IReadOnlyList<string> Keys =
    [
        "A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "K", "L", "M", "N", "O", "P", "Q", "R", "S", "T", "U", "V", "W", "X", "Y", "Z",
        "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine",
        "Space", "Escape", "Enter", "Tab", "Backspace", "Insert", "Delete", "Right", "Left", "Down", "Up", "PageUp", "PageDown",
        "Home", "End", "CapsLock", "F1", "F2", "F3", "F4", "F5", "F6", "F7", "F8", "F9", "F10", "F11", "F12",
        "LeftShift", "LeftControl", "LeftAlt", "RightShift", "RightControl", "RightAlt",
        "Apostrophe", "Comma", "Minus", "Period", "Slash", "Semicolon", "Equal", "LeftBracket", "Backslash", "RightBracket", "Grave",
        "Kp0", "Kp1", "Kp2", "Kp3", "Kp4", "Kp5", "Kp6", "Kp7", "Kp8", "Kp9", "KpDecimal", "KpDivide", "KpMultiply", "KpSubtract", "KpAdd", "KpEnter",
    ];

    public static bool IsMouse(string code)
    {
        for (int i = 0; i < MouseButtons.Count; i++)
        {
            if (MouseButtons[i] == code)
            {
                return true;
            }
        }

        return false;
    }

    public static bool IsKnown(string code)
    {
        if (IsMouse(code))
        {
            return true;
        }

        for (int i = 0; i < Keys.Count; i++)
        {
            if (Keys[i] == code)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How the controls page shows an input ("Mouse left", "Left shift", "Pad A", "—" for none).</summary>
    public static string Display(string code) => code switch
    {
        "" => "—",
        PadLeftStick => "Pad left stick",
        PadRightStick => "Pad right stick",
        PadLeftTrigger => "Pad LT",
        PadRightTrigger => "Pad RT",
        "PadUp" => "Pad up",
        "PadDown" => "Pad down",
        "PadLeft" => "Pad left",
        "PadRight" => "Pad right",
        PadStart => "Pad Start",
        _ when code.StartsWith("Pad", StringComparison.Ordinal) => "Pad " + code[3..],
        MouseLeft => "Mouse left",
        MouseRight => "Mouse right",
        MouseMiddle => "Mouse middle",
        MouseSide => "Mouse side",
        MouseExtra => "Mouse extra",
        "LeftShift" => "Left shift",
        "RightShift" => "Right shift",
        "LeftControl" => "Left ctrl",
        "RightControl" => "Right ctrl",
        "LeftAlt" => "Left alt",
        "RightAlt" => "Right alt",
        "Escape" => "Esc",
        "Zero" => "0",
        "One" => "1",
        "Two" => "2",
        "Three" => "3",
        "Four" => "4",
        "Five" => "5",
        "Six" => "6",
        "Seven" => "7",
        "Eight" => "8",
        "Nine" => "9",
        "Kp1" => "Keypad 1",
        "Kp2" => "Keypad 2",
        "Kp3" => "Keypad 3",
        _ => code,
    };
}
