/*
 * Turns one frame of device readings into a text line and reads such a line back onto a
 * DeviceState. Format compares the current state with the one before and appends the differing
 * fields through Writer, a cursor over the caller's span, with key names taken from the KeyNames
 * table. Apply goes the other way: it cuts each field at its equals sign and lets ApplyField parse
 * and store it, stopping at the first problem. Nothing is remembered between frames here, so the
 * caller keeps the previous state and clears the frame's events before Apply. Field names are
 * spelled out in both Format and ApplyField and must change together.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// One frame of a recorded play as a scenario line: <c>frame DT FIELD=VALUE …</c>, the frame's length in
/// seconds and the device readings that differ from the frame before (what is held stays held until a
/// line says otherwise; movement, the wheel, presses and taps belong to their frame only).
/// <list type="table">
/// <item><term>size=WxH</term><description>the window's size</description></item>
/// <item><term>focus=1|0</term><description>the window has the focus</description></item>
/// <item><term>mouse=X,Y</term><description>the pointer's window position</description></item>
/// <item><term>move=DX,DY</term><description>mouse counts this frame</description></item>
/// <item><term>wheel=N</term><description>wheel notches this frame</description></item>
/// <item><term>left=1|0, right=1|0</term><description>the buttons held</description></item>
/// <item><term>lp=1, lr=1</term><description>the left button went down, or up, this frame</description></item>
/// <item><term>clicks=du…</term><description>the left button's changes this frame in order (d down, u up): a quick click is "du"</description></item>
/// <item><term>keys=K,…|-</term><description>the keys of the controls held (raylib's names), "-" for none</description></item>
/// <item><term>taps=K,…</term><description>keys pressed this frame, also those already let go</description></item>
/// <item><term>esc=1, enter=1</term><description>Esc or Enter went down this frame</description></item>
/// <item><term>kx=N, ky=N</term><description>the move keys' axes</description></item>
/// <item><term>pad=1|0, sticks=LX,LY,RX,RY,LT,RT, buttons=I,…|-</term><description>the gamepad</description></item>
/// <item><term>raw=S</term><description>the raw frame time when it is not the frame's length</description></item>
/// </list>
/// </summary>
internal static class DeviceLine
{
    public const string Command = "frame";

    /// <summary>Longest line written (every field at its longest fits well within it).</summary>
    public const int MaxChars = 2048;

    /// <summary>Writes the line for <paramref name="d"/> after <paramref name="before"/> into <paramref name="line"/>; returns its length, newline included.</summary>
    public static int Format(double dt, DeviceState d, DeviceState before, bool first, Span<char> line)
    {
        // The state before is needed on the first frame too: first forces out most held fields,
        // but the other mouse buttons are still compared with it. On a later frame where only the
        // mouse moved by three counts, with a frame length of 0.016, the line is "frame 0.016
        // move=3,0", plus mouse= if the pointer's position changed as well.
        ArgumentNullException.ThrowIfNull(d);
        ArgumentNullException.ThrowIfNull(before);
        var w = new Writer(line);
        w.Text(Command);
        w.Text(" ");
        w.Number(dt);
        if (first || d.ScreenWidth != before.ScreenWidth || d.ScreenHeight != before.ScreenHeight)
        {
            w.Text(" size=");
            w.Number(d.ScreenWidth);
            w.Text("x");
            w.Number(d.ScreenHeight);
        }

        if (first || d.Focused != before.Focused)
        {
            w.Flag(" focus=", d.Focused);
        }

        // The double is narrowed before comparing, since 0.1 and 0.1f widened to double differ,
        // and raw= would then appear for rounding alone. When the field is left out, Apply does
        // not touch DeltaSeconds, so the reader has to have set it from DT.
        if (d.DeltaSeconds != (float)dt)
        {
            w.Text(" raw=");
            w.Number(d.DeltaSeconds);
        }

        if (first || d.MousePosition != before.MousePosition)
        {
            w.Pair(" mouse=", d.MousePosition);
        }

        // Movement is compared with zero and not with the frame before: two frames with the same
        // delta are two movements, and both must be written.
        if (d.MouseDelta != Vector2.Zero)
        {
            w.Pair(" move=", d.MouseDelta);
        }

        if (d.Wheel != 0f)
        {
            w.Text(" wheel=");
            w.Number(d.Wheel);
        }

        if (first || d.LeftDown != before.LeftDown)
        {
            w.Flag(" left=", d.LeftDown);
        }

        if (first || d.RightDown != before.RightDown)
        {
            w.Flag(" right=", d.RightDown);
        }

        if (d.LeftPressed)
        {
            w.Text(" lp=1");
        }

        if (d.LeftReleased)
        {
            w.Text(" lr=1");
        }

        // A count of 0 or −1 writes nothing, so on reading LeftChangeCount keeps the value the
        // caller gave it. The second bound in the loop keeps the index inside the array if the
        // count is larger than its length.
        if (d.LeftChangeCount > 0)
        {
            w.Text(" clicks=");
            for (int i = 0; i < d.LeftChangeCount && i < d.LeftChanges.Length; i++)
            {
                w.Text(d.LeftChanges[i] ? "d" : "u");
            }
        }

        if (first || !d.Keys.AsSpan().SequenceEqual(before.Keys))
        {
            w.Text(" keys=");
            WriteHeldKeys(ref w, d);
        }

        // Unlike the other held readings this one does not look at first, so a first line names
        // these buttons only when they differ from the state before.
        if (!d.OtherMouseDown.AsSpan().SequenceEqual(before.OtherMouseDown))
        {
            w.Text(" mb=");
            WriteOtherMouse(ref w, d);
        }

        if (d.PressedKeyCount > 0)
        {
            w.Text(" taps=");
            for (int i = 0; i < d.PressedKeyCount && i < d.PressedKeys.Length; i++)
            {
                if (i > 0)
                {
                    w.Text(",");
                }

                w.Key(d.PressedKeys[i]);
            }
        }

        if (d.EscapePressed)
        {
            w.Text(" esc=1");
        }

        if (d.EnterPressed)
        {
            w.Text(" enter=1");
        }

        // The live feeder sets both key axes to 0 each frame, so for its readings only the first
        // line carries kx=0 and ky=0; other values come from lines that were read in.
        if (first || d.KeyHorizontal != before.KeyHorizontal)
        {
            w.Text(" kx=");
            w.Number(d.KeyHorizontal);
        }

        if (first || d.KeyVertical != before.KeyVertical)
        {
            w.Text(" ky=");
            w.Number(d.KeyVertical);
        }

        if (first || d.PadAvailable != before.PadAvailable)
        {
            w.Flag(" pad=", d.PadAvailable);
        }

        // A pad that has just appeared gets its sticks written even when they equal the frame
        // before. The feeder leaves the stick values alone while no pad is there, so equal numbers
        // do not show that the reader has them.
        if (d.PadAvailable && (first || !before.PadAvailable || SticksDiffer(d, before)))
        {
            w.Text(" sticks=");
            ReadOnlySpan<float> sticks = [d.PadLeftX, d.PadLeftY, d.PadRightX, d.PadRightY, d.PadLeftTrigger, d.PadRightTrigger];
            for (int i = 0; i < sticks.Length; i++)
            {
                if (i > 0)
                {
                    w.Text(",");
                }

                w.Number(sticks[i]);
            }
        }

        if (d.PadAvailable && (first || !before.PadAvailable || !d.PadButtons.AsSpan().SequenceEqual(before.PadButtons)))
        {
            w.Text(" buttons=");
            bool any = false;
            // The number written is the position in PadButtons, which the feeder fills row by row
            // from InputMap.PadButtons. Reordering those rows would change what the buttons in
            // recorded lines mean.
            for (int i = 0; i < d.PadButtons.Length; i++)
            {
                if (d.PadButtons[i])
                {
                    if (any)
                    {
                        w.Text(",");
                    }

                    w.Number(i);
                    any = true;
                }
            }

            // The dash says that nothing is held. An empty list would be refused on reading,
            // because splitting it yields one empty entry that is no number.
            if (!any)
            {
                w.Text("-");
            }
        }

        w.Text("\n");
        return w.Length;
    }

    /// <summary>
    /// The Writer is passed by ref because it is a struct: a copy would advance its own Length, and
    /// the next field would overwrite the keys. Entry i of d.Keys belongs to entry i of
    /// KeyTable.Keys.
    /// </summary>
    private static void WriteHeldKeys(ref Writer w, DeviceState d)
    {
        bool any = false;
        var keys = KeyTable.Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            if (!d.Keys[i])
            {
                continue;
            }

            if (any)
            {
                w.Text(",");
            }

            w.Key(keys[i]);
            any = true;
        }

        if (!any)
        {
            w.Text("-");
        }
    }

    private static void WriteOtherMouse(ref Writer w, DeviceState d)
    {
        bool any = false;
        // Starts at 2 because the left and right buttons have fields of their own. With 2 and 4
        // held this gives "2,4"; HeldSet is called with the same lowest index when reading.
        for (int i = 2; i < d.OtherMouseDown.Length; i++)
        {
            if (!d.OtherMouseDown[i])
            {
                continue;
            }

            if (any)
            {
                w.Text(",");
            }

            w.Number(i);
            any = true;
        }

        if (!any)
        {
            w.Text("-");
        }
    }

    /// <summary>
    /// Compares exactly, with no tolerance. The numbers are written so that they read back as the
    /// same float, so even a tiny change has to be reported for the reader's state to stay equal to
    /// the recorded one.
    /// </summary>
    private static bool SticksDiffer(DeviceState a, DeviceState b) =>
        a.PadLeftX != b.PadLeftX || a.PadLeftY != b.PadLeftY || a.PadRightX != b.PadRightX || a.PadRightY != b.PadRightY
        || a.PadLeftTrigger != b.PadLeftTrigger || a.PadRightTrigger != b.PadRightTrigger;

    /// <summary>
    /// Reads a line's fields (the words after DT) into <paramref name="d"/>, which holds the frame before's
    /// held readings with this frame's events cleared. Null when they are sound; else what is wrong.
    /// </summary>
    public static string? Apply(IReadOnlyList<string> fields, DeviceState d)
    {
        ArgumentNullException.ThrowIfNull(fields);
        ArgumentNullException.ThrowIfNull(d);
        // Fields are applied in order straight into d, so a repeated held field ends with its last
        // value, and a problem leaves the earlier fields already stored. After a non-null result d
        // is a mixture and should not be fed on. An empty list changes nothing and is sound.
        foreach (string field in fields)
        {
            int eq = field.IndexOf('=', StringComparison.Ordinal);
            // Zero is refused as well as −1, so "=5", which has no name, fails like a word without
            // an equals sign. Only the first equals sign splits; a later one stays in the value.
            if (eq <= 0)
            {
                return $"'{field}' is not NAME=VALUE";
            }

            string name = field[..eq];
            string value = field[(eq + 1)..];
            string? problem = ApplyField(name, value, d);
            if (problem != null)
            {
                return problem;
            }
        }

        return null;
    }

    private static string? ApplyField(string name, string value, DeviceState d)
    {
        // Many cases pass a member of d as an out argument, which C# allows for fields but not for
        // properties, so those members of DeviceState have to stay fields.
        switch (name)
        {
            case "size":
                int x = value.IndexOf('x', StringComparison.Ordinal);
                // For "1280x720" the x is at 4, giving 1280 and 720. Both numbers are checked
                // before either is stored; zero is accepted, and Apply in the feeder skips a size
                // that is not positive.
                if (x <= 0 || !TryInt(value[..x], out int width) || !TryInt(value[(x + 1)..], out int height) || width < 0 || height < 0)
                {
                    return $"size={value}: WIDTHxHEIGHT is needed";
                }

                d.ScreenWidth = width;
                d.ScreenHeight = height;
                return null;
            case "focus":
                return Bool(value, name, out d.Focused);
            case "raw":
                return Real(value, name, out d.DeltaSeconds);
            case "mouse":
                return Pair(value, name, out d.MousePosition);
            case "move":
                return Pair(value, name, out d.MouseDelta);
            case "wheel":
                return Real(value, name, out d.Wheel);
            case "left":
                return Bool(value, name, out d.LeftDown);
            case "right":
                return Bool(value, name, out d.RightDown);
            case "lp":
                return Bool(value, name, out d.LeftPressed);
            case "lr":
                return Bool(value, name, out d.LeftReleased);
            case "esc":
                return Bool(value, name, out d.EscapePressed);
            case "enter":
                return Bool(value, name, out d.EnterPressed);
            case "clicks":
                // Checked whole before anything is stored. "du" becomes true, false with a count
                // of 2; an empty value passes and sets the count to 0, which the feeder takes as
                // no change of the button, whereas a negative count makes it use LeftDown.
                if (value.Length > d.LeftChanges.Length || value.AsSpan().ContainsAnyExcept("du"))
                {
                    return $"clicks={value}: up to {d.LeftChanges.Length} of d (down) and u (up) are needed";
                }

                for (int i = 0; i < value.Length; i++)
                {
                    d.LeftChanges[i] = value[i] == 'd';
                }

                d.LeftChangeCount = value.Length;
                return null;
            case "keys":
                // The field lists the full set of held keys, not a change to it, so the old set
                // goes first; otherwise a key missing from the list would stay down.
                Array.Clear(d.Keys);
                if (value == "-")
                {
                    return null;
                }

                foreach (string k in value.Split(','))
                {
                    if (!TryKey(k, out var key))
                    {
                        return $"keys={value}: '{k}' is not a key";
                    }

                    int held = KeyTable.IndexOf(key);
                    // A valid raylib key that KeyTable does not hold is passed over without a
                    // problem, since it has no place in d.Keys.
                    if (held >= 0)
                    {
                        d.Keys[held] = true;
                    }
                }

                return null;
            case "mb":
                return HeldSet(name, value, d.OtherMouseDown, 2, "a mouse button");
            case "taps":
                var taps = value.Split(',');
                if (taps.Length > d.PressedKeys.Length)
                {
                    return $"taps={value}: at most {d.PressedKeys.Length} keys a frame";
                }

                for (int i = 0; i < taps.Length; i++)
                {
                    if (!TryKey(taps[i], out d.PressedKeys[i]))
                    {
                        return $"taps={value}: '{taps[i]}' is not a key";
                    }
                }

                // The count is set only after every name has parsed, so a bad name may leave new
                // keys in the array but does not make them count as pressed.
                d.PressedKeyCount = taps.Length;
                return null;
            case "kx":
                return Real(value, name, out d.KeyHorizontal);
            case "ky":
                return Real(value, name, out d.KeyVertical);
            case "pad":
                return Bool(value, name, out d.PadAvailable);
            case "sticks":
                var parts = value.Split(',');
                var read = new float[6];
                // All six are tested before any is stored, so a bad number leaves the sticks as
                // they were. The loop below parses them again to get the values.
                if (parts.Length != 6 || !Array.TrueForAll(parts, p => TryReal(p, out _)))
                {
                    return $"sticks={value}: six numbers are needed (LX,LY,RX,RY,LT,RT)";
                }

                for (int i = 0; i < 6; i++)
                {
                    TryReal(parts[i], out read[i]);
                }

                (d.PadLeftX, d.PadLeftY, d.PadRightX, d.PadRightY, d.PadLeftTrigger, d.PadRightTrigger) = (read[0], read[1], read[2], read[3], read[4], read[5]);
                return null;
            case "buttons":
                return HeldSet(name, value, d.PadButtons, 0, "a pad button");
            default:
                return $"unknown field '{name}' (see the README's frame fields)";
        }
    }

    /// <summary>
    /// Enum.TryParse also accepts digits, so "65" would pass as the key with that value; the TryInt
    /// test turns numbers away and leaves names only. Case matters: "a" is not "A".
    /// </summary>
    private static bool TryKey(string text, out KeyboardKey key) =>
        Enum.TryParse(text, ignoreCase: false, out key) && Enum.IsDefined(key) && !TryInt(text, out _);

    private static string? Bool(string value, string name, out bool b)
    {
        // Assigned before the check because an out argument must be set on every path; a bad value
        // therefore stores false along with the message.
        b = value == "1";
        return value is "0" or "1" ? null : $"{name}={value}: 0 or 1 is needed";
    }

    /// <summary>Reads "-" (none held) or a comma list of held buttons into <paramref name="held"/>, each from <paramref name="lowest"/> up.</summary>
    private static string? HeldSet(string name, string value, bool[] held, int lowest, string what)
    {
        Array.Clear(held);
        if (value == "-")
        {
            return null;
        }

        foreach (string b in value.Split(','))
        {
            // A sign is allowed by TryInt, so "-1" parses and is then refused by the range test. A
            // button listed twice is harmless, as it sets the same entry again.
            if (!TryInt(b, out int i) || i < lowest || i >= held.Length)
            {
                return $"{name}={value}: '{b}' is not {what} from {lowest} to {held.Length - 1}";
            }

            held[i] = true;
        }

        return null;
    }

    private static string? Real(string value, string name, out float f) =>
        TryReal(value, out f) ? null : $"{name}={value}: a number is needed";

    private static string? Pair(string value, string name, out Vector2 v)
    {
        v = default;
        int comma = value.IndexOf(',', StringComparison.Ordinal);
        if (comma <= 0 || !TryReal(value[..comma], out float a) || !TryReal(value[(comma + 1)..], out float b))
        {
            return $"{name}={value}: X,Y is needed";
        }

        v = new Vector2(a, b);
        return null;
    }

    /// <summary>
    /// The Float style admits exponents, which are needed because a small value such as 0.00001 is
    /// written as "1E-05". The finite test refuses "NaN" and numbers too large for a float, which
    /// may parse as infinity.
    /// </summary>
    private static bool TryReal(string s, out float f) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    private static bool TryInt(string s, out int i) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out i);

    /// <summary>Appends to a span of characters without making strings.</summary>
    private ref struct Writer(Span<char> span)
    {
        private readonly Span<char> _span = span;

        /// <summary>
        /// Both the number of characters written and the position of the next write; each append
        /// has to advance it by exactly what it wrote.
        /// </summary>
        public int Length { get; private set; }

        public void Text(ReadOnlySpan<char> text)
        {
            // CopyTo throws when the rest of the span is shorter than the text, so the caller
            // supplies a span of MaxChars.
            text.CopyTo(_span[Length..]);
            Length += text.Length;
        }

        public void Number(double v)
        {
            // "R" gives text that parses back to the same value. The invariant culture keeps the
            // decimal point a point; a decimal comma would be taken for the separator between
            // numbers.
            v.TryFormat(_span[Length..], out int n, "R", CultureInfo.InvariantCulture);
            Length += n;
        }

        /// <summary>
        /// Separate from the double version so that a float is formatted as a float: 0.1f gives
        /// "0.1", while widened to double it would give "0.10000000149011612".
        /// </summary>
        public void Number(float v)
        {
            v.TryFormat(_span[Length..], out int n, "R", CultureInfo.InvariantCulture);
            Length += n;
        }

        public void Number(int v)
        {
            v.TryFormat(_span[Length..], out int n, default, CultureInfo.InvariantCulture);
            Length += n;
        }

        public void Flag(ReadOnlySpan<char> name, bool on)
        {
            Text(name);
            Text(on ? "1" : "0");
        }

        public void Pair(ReadOnlySpan<char> name, Vector2 v)
        {
            Text(name);
            Number(v.X);
            Text(",");
            Number(v.Y);
        }

        public void Key(KeyboardKey key) => Text(KeyNames.Of(key));
    }
}

/// <summary>raylib's key names, made once, so writing one is no string building.</summary>
internal static class KeyNames
{
    private static readonly Dictionary<KeyboardKey, string> Names = Build();

    /// <summary>
    /// A key code without a name in raylib's enum is written as "Null", the enum's own name for no
    /// key, so the line still reads back.
    /// </summary>
    public static string Of(KeyboardKey key) => Names.TryGetValue(key, out var name) ? name : "Null";

    private static Dictionary<KeyboardKey, string> Build()
    {
        var names = new Dictionary<KeyboardKey, string>();
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            // Enum.GetValues returns a value once for each name it has, so two names for one key
            // give a duplicate; TryAdd skips it where Add would throw while the type is being
            // initialised.
            names.TryAdd(key, key.ToString());
        }

        return names;
    }
}
