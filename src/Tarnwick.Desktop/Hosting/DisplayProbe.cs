using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// Under Linux the window needs an X display, and raylib crashes the process when it has none: when its
/// window system cannot connect, raylib 5.5 goes on to set up OpenGL without a context and dies of a
/// segmentation fault. This asks X itself first, so a missing display is one clear line instead of a crash.
/// The probe's connection stays open until the window is open (<see cref="ReleaseHold"/>): an X server
/// whose only client leaves resets itself (Xvfb under xvfb-run does), and a window connecting during that
/// reset was refused, which is how one windowed run in ten died of a segmentation fault.
/// A display that turns a connection away for a moment (a busy server, one still starting) is asked again
/// a few times, so the window's own connection a moment later finds it ready; a display that hangs is given
/// up on after <see cref="AnswerTimeout"/>.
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

        // A display whose server has stopped answering would hang the X library for good: it is asked
        // first over its socket, with a time limit, and only then opened the usual way.
        if (Answers(display, AnswerTimeout) is { } silent)
        {
            return silent;
        }

        return Connect(display);
    }

    /// <summary>
    /// Null when the X server behind <paramref name="display"/> answers a connection request within
    /// <paramref name="timeout"/> (whatever it answers), or when the name is not one this can check;
    /// otherwise why not.
    /// </summary>
    internal static string? Answers(string display, TimeSpan timeout, EndPoint? endPoint = null)
    {
        endPoint ??= XSocket(display);
        if (endPoint == null)
        {
            return null;
        }

        using var socket = endPoint is UnixDomainSocketEndPoint
            ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
            : new Socket(SocketType.Stream, ProtocolType.Tcp);
        // Without the socket's asynchronous machinery (its start-up costs tens of milliseconds on the
        // way to the window): a non-blocking connect and waits on the socket, each within what is left of the time.
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        string silentLine = $"the game window needs an X display and '{display}' does not answer (waited {timeout.TotalSeconds:0.#} s)";
        try
        {
            socket.Blocking = false;
            try
            {
                socket.Connect(endPoint);
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress or SocketError.AlreadyInProgress)
            {
                if (!socket.Poll(Remaining(deadline), SelectMode.SelectWrite))
                {
                    return silentLine;
                }

                if (socket.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error) is int error && error != 0)
                {
                    return null; // not there, or not reachable this way: the X library says what it finds
                }
            }

            // The X connection set-up: byte order, protocol 11.0, no authorisation. Any reply will do.
            byte[] request = [(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0];
            socket.Send(request);
            if (!socket.Poll(Remaining(deadline), SelectMode.SelectRead))
            {
                return silentLine;
            }

            var reply = new byte[8];
            int got = socket.Receive(reply);
            return got > 0 ? null : $"the game window needs an X display and '{display}' closed the connection without answering";
        }
        catch (SocketException)
        {
            return null; // not there, or not reachable this way: the X library says what it finds
        }
    }

    /// <summary>Microseconds left until <paramref name="deadline"/> (a tick count), at least 0.</summary>
    private static int Remaining(long deadline) => (int)Math.Clamp((deadline - Environment.TickCount64) * 1000, 0, int.MaxValue);

    internal static EndPoint? XSocket(string display, bool mustExist = true)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0 || display.StartsWith('/'))
        {
            return null;
        }

        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0)
        {
            rest = rest[..dot];
        }

        if (!int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number) || number > 59535)
        {
            return null;
        }

        if (host.Length == 0 || host == "unix")
        {
            string path = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"/tmp/.X11-unix/X{number}");
            return !mustExist || File.Exists(path) ? new UnixDomainSocketEndPoint(path) : null;
        }

        return host.Contains(':', StringComparison.Ordinal) ? null : new DnsEndPoint(host, 6000 + number);
    }

    private static IntPtr _held;

    /// <summary>
    /// Closes the connection the probe kept open (once the window has opened its own, or when no window
    /// will be opened). Closing it earlier would let an X server with no other client reset itself right
    /// when the window connects, and the window's connection would be refused.
    /// </summary>
    public static void ReleaseHold()
    {
        IntPtr d = Interlocked.Exchange(ref _held, IntPtr.Zero);
        if (d != IntPtr.Zero)
        {
            _ = XCloseDisplay(d);
        }
    }

    /// <summary>How long a display may take to answer a connection request.</summary>
    public static TimeSpan AnswerTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Connections tried before a display counts as refusing: a busy server turns some away for a moment.</summary>
    public const int Attempts = 6;

    private static string? Connect(string display)
    {
        try
        {
            for (int attempt = 1; attempt <= Attempts; attempt++)
            {
                IntPtr d = XOpenDisplay(IntPtr.Zero);
                if (d != IntPtr.Zero)
                {
                    // Kept open until the window has its own connection: an X server whose last client
                    // leaves starts itself over, and turns connections away while it does.
                    ReleaseHold();
                    _held = d;
                    return null;
                }

                Thread.Sleep(100 * attempt);
            }

            return $"the game window needs an X display and '{display}' cannot be opened";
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
