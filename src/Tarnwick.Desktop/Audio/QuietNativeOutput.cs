using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// While it lives, what native libraries write to the process's standard error goes nowhere: opening the
/// sound device on a machine without one makes ALSA print dozens of lines there, which say no more than
/// "there is no sound card". The game says that itself, in one line. Only under Linux; elsewhere nothing
/// is redirected.
/// </summary>
internal sealed partial class QuietNativeOutput : IDisposable
{
    private const int StandardError = 2;
    private const int OWrOnly = 1;

    private int _saved = -1;

    private QuietNativeOutput()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            Console.Error.Flush(); // nothing of ours may be lost in the redirect
            int sink = Open("/dev/null", OWrOnly);
            if (sink < 0)
            {
                return;
            }

            _saved = Dup(StandardError);
            if (_saved >= 0 && Dup2(sink, StandardError) < 0)
            {
                _ = Close(_saved);
                _saved = -1;
            }

            _ = Close(sink);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public static QuietNativeOutput Begin() => new();

    public void Dispose()
    {
        if (_saved < 0)
        {
            return;
        }

        _ = Dup2(_saved, StandardError);
        _ = Close(_saved);
        _saved = -1;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
