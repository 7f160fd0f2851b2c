using System.Globalization;

namespace Tarnwick.Engine.Settings;

/// <summary>How the game's window sits on the monitor.</summary>
public enum WindowMode
{
    /// <summary>A window with a frame, resizable.</summary>
    Windowed,

    /// <summary>A window without a frame covering the whole monitor, at the monitor's own mode.</summary>
    Borderless,

    /// <summary>The monitor taken over at the chosen resolution.</summary>
    Fullscreen,
}

/// <summary>A size in pixels, written "WIDTHxHEIGHT".</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");

    public static bool TryParse(string text, out WindowSize size)
    {
        size = default;
        int x = text.IndexOf('x', StringComparison.Ordinal);
        if (x <= 0
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            return false;
        }

        size = new WindowSize(w, h);
        return true;
    }
}

/// <summary>The window's top-left corner on the desktop, or <see cref="Centred"/> when the player never moved it.</summary>
public readonly record struct WindowPosition(int X, int Y, bool IsSet)
{
    public static readonly WindowPosition Centred = new(0, 0, false);

    public static WindowPosition At(int x, int y) => new(x, y, true);

    public override string ToString() => IsSet ? string.Create(CultureInfo.InvariantCulture, $"{X},{Y}") : "centred";

    public static bool TryParse(string text, out WindowPosition position)
    {
        position = Centred;
        if (text == "centred")
        {
            return true;
        }

        int comma = text.IndexOf(',', StringComparison.Ordinal);
        if (comma <= 0
            || !int.TryParse(text.AsSpan(0, comma), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int x)
            || !int.TryParse(text.AsSpan(comma + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int y)
            || Math.Abs(x) > 100000 || Math.Abs(y) > 100000)
        {
            return false;
        }

        position = At(x, y);
        return true;
    }
}
