using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// Loads the OpenGL libraries the window is about to open with, on a thread of their own while the display
/// is being checked and the settings read: mapping them (the software renderer's driver with its compiler
/// is over a hundred megabytes) is then done by the time the window opens, which finds them loaded. Only
/// libraries that are there are loaded, and a library that is missing or refuses changes nothing: the
/// window loads what it needs itself as ever.
/// </summary>
internal static class GraphicsAhead
{
    /// <summary>The OpenGL dispatch, the Mesa GLX driver, and the software renderer's driver, in the order the window loads them.</summary>
    private static readonly string[] Libraries = ["libGL.so.1", "libGLX_mesa.so.0"];

    private static readonly string[] DriverFolders = ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri", "/usr/lib/aarch64-linux-gnu/dri"];

    /// <summary>Starts loading them (Linux only); returns at once.</summary>
    public static void Start(Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // A machine with a graphics card draws with the card's own driver, which is left to the window to
        // find; one without (no render node under /dev/dri) draws with Mesa's software driver, loaded ahead.
        string? driversPath = env("LIBGL_DRIVERS_PATH");
        bool software = !HasRenderNode();
        var thread = new Thread(() => Load(driversPath, software))
        {
            IsBackground = true,
            Name = "Graphics libraries ahead",
        };
        thread.Start();
    }

    private static bool HasRenderNode()
    {
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // cannot tell: leave the driver to the window
        }
    }

    private static void Load(string? driversPath, bool software)
    {
        foreach (var name in Libraries)
        {
            _ = NativeLibrary.TryLoad(name, out _);
        }

        if (!software)
        {
            return;
        }

        foreach (var folder in driversPath is { Length: > 0 } ? driversPath.Split(':') : DriverFolders)
        {
            string driver = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(driver))
            {
                _ = NativeLibrary.TryLoad(driver, out _);
                return;
            }
        }
    }
}
