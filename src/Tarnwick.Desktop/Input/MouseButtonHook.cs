using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Every press and release of the mouse buttons, in order, also when both happen between two frames.
/// raylib keeps only whether a button is down at each frame, so a quick click (down and up before the
/// next frame) vanishes from it. GLFW, built into raylib's library, reports each change to a callback:
/// this hook puts its own callback in front of raylib's (which still runs, so raylib's state stays right)
/// and queues the changes for the feeder.
/// <para>
/// GLFW's functions are not exported by raylib's library, so they are found in its symbol table (Linux
/// only; raylib's library ships with it). Where that fails the hook is simply not installed and the feeder
/// goes by raylib's per-frame state, as before.
/// </para>
/// </summary>
internal static unsafe class MouseButtonHook
{
    public const int GlfwPress = 1;
    public const int GlfwRelease = 0;

    private const int Capacity = 64;

    private static readonly int[] Events = new int[Capacity];
    private static int _count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    /// <summary>True once the callback is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Why the hook could not be installed (null while it is, or before it was tried).</summary>
    public static string? Problem { get; private set; }

    /// <summary>Puts the callback in place; call once, after the window has opened, on the main thread.</summary>
    public static bool TryInstall()
    {
        if (Installed)
        {
            return true;
        }

        try
        {
            if (!OperatingSystem.IsLinux())
            {
                Problem = "the button hook is made for Linux";
                return false;
            }

            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out nint lib)
                || !NativeLibrary.TryGetExport(lib, "InitWindow", out nint initWindow))
            {
                Problem = "raylib's library was not found";
                return false;
            }

            string? path = MappedFile(initWindow);
            if (path == null)
            {
                Problem = "raylib's library file was not found among the loaded files";
                return false;
            }

            var symbols = ElfSymbols.Read(File.ReadAllBytes(path), "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
            if (symbols == null || symbols.Count != 3 || symbols["InitWindow"] == 0)
            {
                Problem = "GLFW's functions are not in raylib's symbol table";
                return false;
            }

            nint loadBase = initWindow - (nint)symbols["InitWindow"];
            var getContext = (delegate* unmanaged[Cdecl]<nint>)(loadBase + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(loadBase + (nint)symbols["glfwSetMouseButtonCallback"]);
            nint window = getContext();
            if (window == 0)
            {
                Problem = "there is no window yet";
                return false;
            }

            _previous = setCallback(window, &OnButton);
            Installed = true;
            Problem = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Problem = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Copies the changes of <paramref name="button"/> since the last call into <paramref name="downs"/>
    /// (true: pressed, false: released), in order, and forgets every queued change. Returns how many.
    /// </summary>
    public static int Drain(int button, Span<bool> downs)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            int e = Events[i];
            if ((e >> 1) == button && n < downs.Length)
            {
                downs[n++] = (e & 1) == GlfwPress;
            }
        }

        _count = 0;
        return n;
    }

    /// <summary>True when a press of <paramref name="button"/> is queued (a click over before this frame still shows); the queue is kept for <see cref="Drain"/>.</summary>
    public static bool PressQueued(int button)
    {
        for (int i = 0; i < _count; i++)
        {
            if (Events[i] == ((button << 1) | GlfwPress))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Queues one change (the callback, and tests).</summary>
    internal static void Record(int button, int action)
    {
        if (button is < 0 or > 7 || action is not (GlfwPress or GlfwRelease))
        {
            return;
        }

        if (_count == Capacity)
        {
            // Nobody drained for a long time: keep the latest changes.
            Array.Copy(Events, Capacity / 2, Events, 0, Capacity / 2);
            _count = Capacity / 2;
        }

        Events[_count++] = (button << 1) | action;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        Record(button, action);
        if (_previous != null)
        {
            _previous(window, button, action, mods);
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process (from /proc/self/maps).</summary>
    private static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-', StringComparison.Ordinal);
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            if (dash <= 0 || space <= dash)
            {
                continue;
            }

            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong from)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out ulong to)
                || a < from || a >= to)
            {
                continue;
            }

            int slash = line.IndexOf('/', StringComparison.Ordinal);
            return slash >= 0 ? line[slash..] : null;
        }

        return null;
    }
}

/// <summary>Finds named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymTab = 2;

    /// <summary>The values of the <paramref name="names"/> found (missing names are left out); null when the bytes are not such a file.</summary>
    public static Dictionary<string, ulong>? Read(ReadOnlySpan<byte> elf, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            return null;
        }

        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff == 0 || shoff + ((ulong)shnum * (ulong)shentsize) > (ulong)elf.Length)
        {
            return null;
        }

        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            var sh = elf.Slice((int)shoff + (i * shentsize), shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTab)
            {
                continue;
            }

            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum || off + size > (ulong)elf.Length)
            {
                return null;
            }

            var strSh = elf.Slice((int)shoff + (link * shentsize), shentsize);
            ulong strOff = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (strOff + strSize > (ulong)elf.Length)
            {
                return null;
            }

            var strings = elf.Slice((int)strOff, (int)strSize);
            for (ulong at = off; at + entsize <= off + size; at += entsize)
            {
                var sym = elf.Slice((int)at, (int)entsize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameAt <= 0 || nameAt >= strings.Length)
                {
                    continue;
                }

                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                foreach (var want in names)
                {
                    if (!found.ContainsKey(want) && name.Length == want.Length && System.Text.Encoding.ASCII.GetString(name) == want)
                    {
                        found[want] = value;
                    }
                }
            }
        }

        return found;
    }
}
