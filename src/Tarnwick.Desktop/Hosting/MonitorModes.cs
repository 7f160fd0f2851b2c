/*
 * Lists the sizes the monitors can be set to by calling the operating system's own display
 * libraries. Read is the way in: it picks one path by system, and that path yields either a list
 * or null with a reason in whyNot. The X path opens a display, takes its screen resources and
 * joins each output's mode ids with the shared mode table, while the Windows and macOS paths walk
 * a single list. Native structures are read by byte offset rather than declared as C# types, and
 * what a path opens or allocates it releases in a finally block. No state is kept between calls.
 */
using System.Runtime.InteropServices;
using Tarnwick.Engine.Settings;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// The display modes of the desktop's monitors, read from the system (raylib names only the current one):
/// on Linux through the X server's RandR extension (libXrandr: every connected output's modes, each output
/// known by the top-left corner of the area it shows), on Windows through EnumDisplaySettings (the primary
/// display's modes), on macOS through CoreGraphics (the main display's modes). Where they cannot be read
/// (no RandR, another system) the reason is given instead and the settings offer the common sizes.
/// </summary>
internal static partial class MonitorModes
{
    /// <summary>The modes, or null with <paramref name="whyNot"/> saying why none could be read.</summary>
    public static List<DisplayMode>? Read(out string whyNot)
    {
        whyNot = string.Empty;
        // A native library is looked up at the first call into it, so a missing one shows up here
        // as an exception in the middle of a path. If libX11 loads but libXrandr does not, the
        // finally in FromRandR closes the display before the catch below sets the reason.
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                return FromRandR(out whyNot);
            }

            if (OperatingSystem.IsWindows())
            {
                return FromEnumDisplaySettings(out whyNot);
            }

            if (OperatingSystem.IsMacOS())
            {
                return FromCoreGraphics(out whyNot);
            }

            whyNot = "this system has no way of listing its display modes that the game knows";
            return null;
        }
        catch (DllNotFoundException e)
        {
            whyNot = "a display library is missing (" + e.Message + ")";
        }
        catch (EntryPointNotFoundException e)
        {
            whyNot = "the display library has no such function (" + e.Message + ")";
        }

        // Reached only after one of the catches; the other ways out return from inside the try.
        return null;
    }

    // ---- Linux: RandR ------------------------------------------------------------------------------------

    // Offsets into libXrandr's structures on a 64-bit system (Xrandr.h: XRRScreenResources, XRRModeInfo,
    // XRROutputInfo, XRRCrtcInfo).
    private const int ResNOutput = 32;
    /// <summary>
    /// A count takes 4 bytes, but the pointer after it must start on a multiple of 8: the count at
    /// 32 is therefore followed by its array at 40, and the one at 48 by its array at 56.
    /// </summary>
    private const int ResOutputs = 40;
    private const int ResNMode = 48;
    private const int ResModes = 56;
    /// <summary>
    /// The step from one mode to the next in the table: mode 2 starts at byte 160, with its width
    /// at 168 and its height at 172.
    /// </summary>
    private const int ModeInfoSize = 80;
    private const int ModeWidth = 8;
    private const int ModeHeight = 12;
    private const int OutCrtc = 8;
    private const int OutConnection = 48;
    private const int OutNMode = 80;
    private const int OutModes = 88;
    private const int CrtcX = 8;
    private const int CrtcY = 12;

    private static List<DisplayMode>? FromRandR(out string whyNot)
    {
        whyNot = string.Empty;
        // With 4-byte pointers the offsets above would land on other fields, so this is settled
        // before any native call.
        if (IntPtr.Size != 8)
        {
            whyNot = "the RandR structures are read for 64-bit systems only";
            return null;
        }

        // A null name makes Xlib use the DISPLAY environment variable.
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            whyNot = "the X display cannot be opened";
            return null;
        }

        try
        {
            if (XRRQueryExtension(display, out _, out _) == 0)
            {
                whyNot = "the X server has no RandR extension";
                return null;
            }

            // The "Current" call returns what the X server already knows, without making it probe
            // the outputs again, which can be slow.
            IntPtr res = XRRGetScreenResourcesCurrent(display, XDefaultRootWindow(display));
            if (res == IntPtr.Zero)
            {
                whyNot = "the X server gave no screen resources";
                return null;
            }

            try
            {
                // The list holds numbers copied out of the native memory, so it stays valid after
                // the resources are freed and then the display is closed, in that order.
                return ReadOutputs(display, res, out whyNot);
            }
            finally
            {
                XRRFreeScreenResources(res);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Gives one entry for each pairing of a lit output with one of its modes, so a size offered at
    /// several refresh rates appears several times. The caller keeps ownership of display and res.
    /// </summary>
    private static List<DisplayMode>? ReadOutputs(IntPtr display, IntPtr res, out string whyNot)
    {
        whyNot = string.Empty;
        int nmode = Marshal.ReadInt32(res, ResNMode);
        IntPtr modes = Marshal.ReadIntPtr(res, ResModes);
        int noutput = Marshal.ReadInt32(res, ResNOutput);
        IntPtr outputs = Marshal.ReadIntPtr(res, ResOutputs);
        var found = new List<DisplayMode>();
        for (int o = 0; o < noutput; o++)
        {
            IntPtr info = XRRGetOutputInfo(display, res, Marshal.ReadIntPtr(outputs, o * 8));
            if (info == IntPtr.Zero)
            {
                continue;
            }

            // The continue statements inside this try still pass through the finally, so a skipped
            // output's info is freed too.
            try
            {
                IntPtr crtc = Marshal.ReadIntPtr(info, OutCrtc);
                if (Marshal.ReadInt16(info, OutConnection) != 0 || crtc == IntPtr.Zero)
                {
                    continue; // not connected, or not showing anything
                }

                IntPtr crtcInfo = XRRGetCrtcInfo(display, res, crtc);
                if (crtcInfo == IntPtr.Zero)
                {
                    continue;
                }

                // The position is copied out before the structure is freed. With two 1920-wide
                // monitors side by side, the left one gives x = 0 and the right one x = 1920.
                int x = Marshal.ReadInt32(crtcInfo, CrtcX);
                int y = Marshal.ReadInt32(crtcInfo, CrtcY);
                XRRFreeCrtcInfo(crtcInfo);
                int count = Marshal.ReadInt32(info, OutNMode);
                IntPtr ids = Marshal.ReadIntPtr(info, OutModes);
                for (int m = 0; m < count; m++)
                {
                    // An output lists only mode ids, 8 bytes each; the sizes are in the table
                    // shared by the whole screen.
                    long id = Marshal.ReadInt64(ids, m * 8);
                    if (SizeOfMode(modes, nmode, id) is { } size)
                    {
                        found.Add(new DisplayMode(x, y, size));
                    }
                }
            }
            finally
            {
                XRRFreeOutputInfo(info);
            }
        }

        if (found.Count == 0)
        {
            whyNot = "RandR names no mode of a connected output";
            return null;
        }

        return found;
    }

    /// <summary>
    /// Searches the table from the start for the id, which is the first field of each mode; null
    /// when no mode has it, and the caller then leaves that mode out.
    /// </summary>
    private static WindowSize? SizeOfMode(IntPtr modes, int nmode, long id)
    {
        for (int i = 0; i < nmode; i++)
        {
            IntPtr mode = modes + (i * ModeInfoSize);
            if (Marshal.ReadInt64(mode) == id)
            {
                return new WindowSize(Marshal.ReadInt32(mode, ModeWidth), Marshal.ReadInt32(mode, ModeHeight));
            }
        }

        return null;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libXrandr.so.2")]
    private static partial int XRRQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [LibraryImport("libXrandr.so.2")]
    private static partial IntPtr XRRGetScreenResourcesCurrent(IntPtr display, IntPtr window);

    [LibraryImport("libXrandr.so.2")]
    private static partial void XRRFreeScreenResources(IntPtr resources);

    [LibraryImport("libXrandr.so.2")]
    private static partial IntPtr XRRGetOutputInfo(IntPtr display, IntPtr resources, IntPtr output);

    [LibraryImport("libXrandr.so.2")]
    private static partial void XRRFreeOutputInfo(IntPtr info);

    [LibraryImport("libXrandr.so.2")]
    private static partial IntPtr XRRGetCrtcInfo(IntPtr display, IntPtr resources, IntPtr crtc);

    [LibraryImport("libXrandr.so.2")]
    private static partial void XRRFreeCrtcInfo(IntPtr info);

    // ---- Windows: EnumDisplaySettings --------------------------------------------------------------------

    // DEVMODEW: 220 bytes; dmSize at 68, dmPelsWidth at 172, dmPelsHeight at 176.
    private const int DevModeSize = 220;
    private const int DevModeSizeField = 68;
    private const int DevModeWidth = 172;
    private const int DevModeHeight = 176;

    private static List<DisplayMode>? FromEnumDisplaySettings(out string whyNot)
    {
        whyNot = string.Empty;
        var found = new List<DisplayMode>();
        IntPtr devMode = Marshal.AllocHGlobal(DevModeSize);
        try
        {
            // The system does not give a count in advance: the index rises from 0 until the call
            // returns 0.
            for (int i = 0; ; i++)
            {
                // AllocHGlobal does not clear its memory, and the one buffer serves every round,
                // so it is zeroed each time.
                for (int b = 0; b < DevModeSize; b++)
                {
                    Marshal.WriteByte(devMode, b, 0);
                }

                // The call needs the structure's size filled in beforehand, and the clearing above
                // has just wiped it.
                Marshal.WriteInt16(devMode, DevModeSizeField, DevModeSize);
                if (EnumDisplaySettingsW(IntPtr.Zero, i, devMode) == 0)
                {
                    break;
                }

                // The primary display's top-left corner is the desktop's origin, hence 0, 0. Modes
                // that differ only in refresh rate or colour depth add the same size again.
                found.Add(new DisplayMode(0, 0, new WindowSize(Marshal.ReadInt32(devMode, DevModeWidth), Marshal.ReadInt32(devMode, DevModeHeight))));
            }
        }
        finally
        {
            Marshal.FreeHGlobal(devMode);
        }

        if (found.Count == 0)
        {
            whyNot = "EnumDisplaySettings names no mode";
            return null;
        }

        return found;
    }

    [LibraryImport("user32.dll")]
    private static partial int EnumDisplaySettingsW(IntPtr deviceName, int modeNum, IntPtr devMode);

    // ---- macOS: CoreGraphics -----------------------------------------------------------------------------

    private const string CoreGraphics = "/System/Library/Frameworks/CoreGraphics.framework/CoreGraphics";
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    private static List<DisplayMode>? FromCoreGraphics(out string whyNot)
    {
        whyNot = string.Empty;
        // A "Copy" function hands its result over to the caller, so the array has to be released
        // below.
        IntPtr all = CGDisplayCopyAllDisplayModes(CGMainDisplayID(), IntPtr.Zero);
        if (all == IntPtr.Zero)
        {
            whyNot = "CoreGraphics names no display mode";
            return null;
        }

        try
        {
            var found = new List<DisplayMode>();
            long count = CFArrayGetCount(all);
            for (long i = 0; i < count; i++)
            {
                // The mode is borrowed from the array: it is not released by itself and is valid
                // only until the array is.
                IntPtr mode = CFArrayGetValueAtIndex(all, i);
                found.Add(new DisplayMode(0, 0, new WindowSize((int)CGDisplayModeGetWidth(mode), (int)CGDisplayModeGetHeight(mode))));
            }

            return found;
        }
        finally
        {
            CFRelease(all);
        }
    }

    [LibraryImport(CoreGraphics)]
    private static partial uint CGMainDisplayID();

    [LibraryImport(CoreGraphics)]
    private static partial IntPtr CGDisplayCopyAllDisplayModes(uint display, IntPtr options);

    [LibraryImport(CoreGraphics)]
    private static partial nuint CGDisplayModeGetWidth(IntPtr mode);

    [LibraryImport(CoreGraphics)]
    private static partial nuint CGDisplayModeGetHeight(IntPtr mode);

    [LibraryImport(CoreFoundation)]
    private static partial long CFArrayGetCount(IntPtr array);

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFArrayGetValueAtIndex(IntPtr array, long index);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(IntPtr value);
}
