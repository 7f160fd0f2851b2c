using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Every press and release of the mouse buttons, in order, also when both happen between two frames.
/// raylib keeps only whether a button is down at each frame, so a quick click (down and up before the
/// next frame) vanishes from it, and it has no queue of button events (its key queue, GetKeyPressed, is
/// for keys only; its automation events are taken from the same per-frame state). raylib's library has
/// GLFW built in with GLFW's functions hidden, so no GLFW binding reaches the GLFW that owns the window (a
/// binding would load a GLFW of its own, which knows no window of raylib's). So:
/// <list type="bullet">
/// <item>Linux and macOS: GLFW's functions are found in the library's own symbol table (ELF, Mach-O), and
/// this hook puts its callback in front of raylib's (which still runs, so raylib's state stays right). The
/// tests check that the libraries of the pinned raylib-cs carry those functions.</item>
/// <item>Windows: the window's messages are watched in front of GLFW's window procedure (a window
/// subclass through user32, the system's supported way), and every message goes on to GLFW unchanged.</item>
/// </list>
/// Where none of it works the hook is not installed and the feeder goes by raylib's per-frame state.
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
            if (OperatingSystem.IsWindows())
            {
                return InstallWindows();
            }

            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            {
                Problem = "the button hook is made for Linux, macOS and Windows";
                return false;
            }

            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out nint lib)
                || !NativeLibrary.TryGetExport(lib, "InitWindow", out nint initWindow))
            {
                Problem = "raylib's library was not found";
                return false;
            }

            string? path = OperatingSystem.IsLinux() ? MappedFile(initWindow) : LoadedFile(initWindow);
            if (path == null)
            {
                Problem = "raylib's library file was not found among the loaded files";
                return false;
            }

            var symbols = GlfwSymbols(File.ReadAllBytes(path));
            if (symbols == null)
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

    /// <summary>The three functions the hook calls, by their unrelocated addresses in raylib's library file (ELF or Mach-O); null when one is missing.</summary>
    internal static Dictionary<string, ulong>? GlfwSymbols(ReadOnlySpan<byte> library)
    {
        string[] names = ["InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"];
        var found = ElfSymbols.Read(library, names) ?? MachOSymbols.Read(library, names);
        return found != null && found.Count == names.Length && found["InitWindow"] != 0 ? found : null;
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

    // Windows: the window procedure GLFW gave raylib's window, called for every message after a look at it.
    private const int GwlpWndProc = -4;
    private static nint _previousWndProc;

    private static bool InstallWindows()
    {
        nint window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0)
        {
            Problem = "there is no window yet";
            return false;
        }

        delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint> proc = &OnWindowMessage;
        // 32-bit Windows has no SetWindowLongPtrW: there the pointer-sized call is SetWindowLongW.
        _previousWndProc = IntPtr.Size == 8 ? SetWindowLongPtrW(window, GwlpWndProc, (nint)proc) : SetWindowLongW(window, GwlpWndProc, (int)(nint)proc);
        if (_previousWndProc == 0)
        {
            Problem = "the window's messages could not be watched";
            return false;
        }

        Installed = true;
        Problem = null;
        return true;
    }

    /// <summary>The button and GLFW action a Windows mouse message stands for; false for any other message.</summary>
    internal static bool FromWindowMessage(uint message, out int button, out int action)
    {
        (button, action) = message switch
        {
            0x0201 => (0, GlfwPress), // WM_LBUTTONDOWN
            0x0202 => (0, GlfwRelease), // WM_LBUTTONUP
            0x0204 => (1, GlfwPress), // WM_RBUTTONDOWN
            0x0205 => (1, GlfwRelease), // WM_RBUTTONUP
            0x0207 => (2, GlfwPress), // WM_MBUTTONDOWN
            0x0208 => (2, GlfwRelease), // WM_MBUTTONUP
            _ => (-1, -1),
        };
        return button >= 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint OnWindowMessage(nint window, uint message, nint wParam, nint lParam)
    {
        if (FromWindowMessage(message, out int button, out int action))
        {
            Record(button, action);
        }

        return CallWindowProcW(_previousWndProc, window, message, wParam, lParam);
    }

    [DllImport("user32.dll", EntryPoint = "SetWindowLongPtrW")]
    private static extern nint SetWindowLongPtrW(nint window, int index, nint value);

    [DllImport("user32.dll", EntryPoint = "SetWindowLongW")]
    private static extern nint SetWindowLongW(nint window, int index, int value);

    [DllImport("user32.dll", EntryPoint = "CallWindowProcW")]
    private static extern nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libSystem.dylib", EntryPoint = "dladdr")]
    private static extern int DlAddr(nint address, out DlInfo info);

    /// <summary>The library file holding <paramref name="address"/> (macOS: as the dynamic loader says).</summary>
    private static string? LoadedFile(nint address) =>
        DlAddr(address, out var info) != 0 && info.FileName != 0 ? Marshal.PtrToStringUTF8(info.FileName) : null;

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

/// <summary>Finds named symbols in a 64-bit Mach-O file's symbol table (macOS's libraries; C names carry a leading "_").</summary>
internal static class MachOSymbols
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint LcSymtab = 0x2;
    private const byte NStab = 0xE0;
    private const byte NTypeMask = 0x0E;
    private const byte NSect = 0x0E;

    /// <summary>The values of the <paramref name="names"/> found (missing names are left out); null when the bytes are not such a file.</summary>
    public static Dictionary<string, ulong>? Read(ReadOnlySpan<byte> macho, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (macho.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(macho) != Magic64)
        {
            return null;
        }

        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(macho[16..]);
        long at = 32;
        for (uint c = 0; c < commands; c++)
        {
            if (at + 8 > macho.Length)
            {
                return null;
            }

            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(macho[(int)at..]);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(macho[(int)(at + 4)..]);
            if (size < 8 || at + size > macho.Length)
            {
                return null;
            }

            if (cmd == LcSymtab && size >= 24)
            {
                return Symbols(macho, macho.Slice((int)at, (int)size), names);
            }

            at += size;
        }

        return new Dictionary<string, ulong>(StringComparer.Ordinal);
    }

    private static Dictionary<string, ulong>? Symbols(ReadOnlySpan<byte> macho, ReadOnlySpan<byte> symtab, string[] names)
    {
        long symOff = BinaryPrimitives.ReadUInt32LittleEndian(symtab[8..]);
        long count = BinaryPrimitives.ReadUInt32LittleEndian(symtab[12..]);
        long strOff = BinaryPrimitives.ReadUInt32LittleEndian(symtab[16..]);
        long strSize = BinaryPrimitives.ReadUInt32LittleEndian(symtab[20..]);
        if (symOff + (count * 16) > macho.Length || strOff + strSize > macho.Length)
        {
            return null;
        }

        var strings = macho.Slice((int)strOff, (int)strSize);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (long i = 0; i < count; i++)
        {
            var sym = macho.Slice((int)(symOff + (i * 16)), 16);
            int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
            byte type = sym[4];
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);

            // Only symbols defined in a section of this file (functions, data), never debugging entries.
            if ((type & NStab) != 0 || (type & NTypeMask) != NSect || value == 0 || nameAt <= 0 || nameAt >= strings.Length)
            {
                continue;
            }

            var rest = strings[nameAt..];
            int end = rest.IndexOf((byte)0);
            var name = end < 0 ? rest : rest[..end];
            if (name.Length < 2 || name[0] != (byte)'_')
            {
                continue;
            }

            foreach (var want in names)
            {
                if (!found.ContainsKey(want) && name.Length == want.Length + 1 && System.Text.Encoding.ASCII.GetString(name[1..]) == want)
                {
                    found[want] = value;
                }
            }
        }

        return found;
    }
}
