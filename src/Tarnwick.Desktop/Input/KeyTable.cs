using Raylib_cs;
using Tarnwick.Engine.Settings;

namespace Tarnwick.Desktop.Input;

/// <summary>raylib's codes of the keys and mouse buttons a binding can name, in the order of <see cref="InputCodes"/>.</summary>
internal static class KeyTable
{
    /// <summary>raylib's key for each name of <see cref="InputCodes.Keys"/>, by the same index.</summary>
    public static readonly KeyboardKey[] Keys = BuildKeys();

    /// <summary>raylib's button for each name of <see cref="InputCodes.MouseButtons"/>, by the same index.</summary>
    public static readonly MouseButton[] Mice = [MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra];

    public const int MouseLeft = 0;
    public const int MouseRight = 1;

    /// <summary>The index of <paramref name="key"/> in <see cref="Keys"/>, or −1 (a key no binding can name).</summary>
    public static int IndexOf(KeyboardKey key)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Keys[i] == key)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The index of a key's name in <see cref="Keys"/>, or −1.</summary>
    public static int KeyIndexOf(string code)
    {
        var names = InputCodes.Keys;
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == code)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The pad input (<see cref="InputMap.PadHeld"/>) a pad button's name stands for, or −1.</summary>
    public static int PadIndexOf(string code)
    {
        var names = InputCodes.PadButtons;
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == code)
            {
                // The names follow the rows of InputMap.PadButtons up to the right stick; the triggers come after Back.
                return i <= InputMap.PadBack - 1 ? i : i + 1;
            }
        }

        return -1;
    }

    /// <summary>The name of pad input <paramref name="input"/>, or null (Back, which binds nothing).</summary>
    public static string? PadNameOf(int input) =>
        input < InputMap.PadBack ? InputCodes.PadButtons[input] : input == InputMap.PadBack ? null : InputCodes.PadButtons[input - 1];

    /// <summary>The index of a mouse button's name in <see cref="Mice"/>, or −1.</summary>
    public static int MouseIndexOf(string code)
    {
        var names = InputCodes.MouseButtons;
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == code)
            {
                return i;
            }
        }

        return -1;
    }

    private static KeyboardKey[] BuildKeys()
    {
        var names = InputCodes.Keys;
        var keys = new KeyboardKey[names.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = Enum.Parse<KeyboardKey>(names[i]);
        }

        return keys;
    }
}
