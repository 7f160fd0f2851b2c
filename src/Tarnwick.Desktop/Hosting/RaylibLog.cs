using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// raylib's own log, taken over: its warnings and errors go to standard error as "warning: raylib: …"
/// lines (its chatter is dropped), and the one failure it does not survive is turned into a clean end.
/// raylib 5.5 goes on after its window system (GLFW) fails to start, sets up OpenGL without a context and
/// dies of a segmentation fault; the failure is logged just before, so the run ends there with one
/// "error:" line and exit code 1 instead. Nothing of the game has run or been saved at that point: the
/// window is opened before the game is set up.
/// </summary>
internal static unsafe class RaylibLog
{
    private const string GlfwErrorPrefix = "GLFW: Error: ";

    // GLFW's errors that leave no window: no API or version of OpenGL, no pixel format, no platform.
    private static readonly int[] FatalGlfwErrors = [0x10006, 0x10007, 0x10009, 0x1000E];

    private static TextWriter _error = TextWriter.Null;

    /// <summary>Sends raylib's log to <paramref name="error"/> from now on.</summary>
    public static void Install(TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        _error = error;
        SetTraceLogCallback(&OnLog);
    }

    /// <summary>True while the window is being opened: a failure of the window system then ends the run.</summary>
    public static bool Opening { get; set; }

    /// <summary>The OpenGL renderer's name as raylib logged it while the window opened ("llvmpipe (LLVM 15.0.6, 256 bits)"); null before.</summary>
    public static string? RendererName { get; private set; }

    private const string RendererPrefix = "> Renderer:";

    /// <summary>What the log does with one line; also the way tests see it.</summary>
    internal static void Handle(TraceLogLevel level, string text, Action<int> exit)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(exit);
        if (Opening && IsFatalWhileOpening(text))
        {
            string why = text.StartsWith(GlfwErrorPrefix, StringComparison.Ordinal) ? text[GlfwErrorPrefix.Length..] : text;
            _error.WriteLine($"error: the game window could not be opened ({why}); under Linux it needs an X display with OpenGL 3.3; --headless runs the game without a window");
            _error.Flush();
            exit(ExitCodes.Failure);
            return;
        }

        int renderer = Opening ? text.IndexOf(RendererPrefix, StringComparison.Ordinal) : -1;
        if (renderer >= 0)
        {
            RendererName = text[(renderer + RendererPrefix.Length)..].Trim();
        }

        if (level >= TraceLogLevel.Warning)
        {
            _error.WriteLine($"warning: raylib: {text}");
        }
    }

    private static bool IsFatalWhileOpening(string text)
    {
        if (text.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal))
        {
            return true;
        }

        if (!text.StartsWith(GlfwErrorPrefix, StringComparison.Ordinal))
        {
            return false;
        }

        var rest = text.AsSpan(GlfwErrorPrefix.Length);
        int space = rest.IndexOf(' ');
        return int.TryParse(space > 0 ? rest[..space] : rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int code)
            && Array.IndexOf(FatalGlfwErrors, code) >= 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        // raylib hands over its chatter too (a texture freed, a shader loaded): dropped before it is made
        // into a string, so a frame that frees a texture makes no garbage. Only the window's opening needs
        // every line, to catch the failure it does not survive.
        if (level < (int)TraceLogLevel.Warning && !Opening)
        {
            return;
        }

        string line;
        try
        {
            line = Logging.GetLogMessage((nint)text, (nint)args);
        }
#pragma warning disable CA1031 // a line that cannot be formatted is shown as raylib wrote it
        catch (Exception)
#pragma warning restore CA1031
        {
            line = Marshal.PtrToStringUTF8((nint)text) ?? string.Empty;
        }

        Handle((TraceLogLevel)level, line, Environment.Exit);
    }
}
