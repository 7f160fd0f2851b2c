using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// Under Linux the window needs an X display, and raylib crashes the process when it has none. This asks
/// X itself first, so a missing display is one clear line instead of a crash.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? WhyNoDisplay(Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "the game window needs an X display and DISPLAY is not set (run it on a desktop, or under xvfb-run)";
        }

        try
        {
            // A display whose server has stopped answering would hang the connection for good; the probe
            // runs aside and is given up on after a while (its thread is left behind, and the program ends).
            string? why = null;
            var probe = new Thread(() => why = Connect(display)) { IsBackground = true, Name = "X display probe" };
            probe.Start();
            if (!probe.Join(AnswerTimeout))
            {
                return $"the game window needs an X display and '{display}' does not answer (waited {AnswerTimeout.TotalSeconds:0} s)";
            }

            return why;
        }
        catch (DllNotFoundException)
        {
            return "the game window needs the X11 client library (libX11.so.6), which is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) on this machine cannot be used";
        }
    }

    /// <summary>How long a display may take to accept the connection.</summary>
    public static TimeSpan AnswerTimeout { get; set; } = TimeSpan.FromSeconds(5);

    private static string? Connect(string display)
    {
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                return $"the game window needs an X display and '{display}' cannot be opened";
            }

            _ = XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the game window needs the X11 client library (libX11.so.6), which is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) on this machine cannot be used";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
