using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// The game's console lines kept on disk: <c>tarnwick.log</c> in the data directory, one line each with the
/// UTC time and the frame, begun with the game's version. At 1 MB the file becomes <c>tarnwick.log.1</c>
/// (one old file is kept) and a new one begins. The last <see cref="TailLines"/> lines are also kept in
/// memory for a crash report. The file is opened without following a symbolic link and only when it is a
/// regular file (a named pipe or a device in its place is never written to); a file that cannot be written
/// is said once and the lines are kept in memory only. A line costs its own encoding and write: the time,
/// the frame and the bytes are formatted into buffers made once.
/// </summary>
internal sealed partial class GameLogFile : IDisposable
{
    public const string FileName = "tarnwick.log";
    public const string OldFileSuffix = ".1";

    /// <summary>Size at which the file is rotated.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>Lines a crash report carries.</summary>
    public const int TailLines = 200;

    /// <summary>Longest line written; a longer one is cut (a line is a message, never a dump).</summary>
    public const int MaxLineChars = 2000;

    private readonly LogLine[] _tail = new LogLine[TailLines];
    private readonly DateTime[] _tailTimes = new DateTime[TailLines];
    private readonly char[] _chars = new char[MaxLineChars + 64];
    private readonly byte[] _bytes = new byte[((MaxLineChars + 64) * 3) + 1];
    private readonly Func<DateTime> _now;
    private int _tailCount;
    private int _tailNext;
    private FileStream? _stream;
    private long _length;

    public GameLogFile(Func<DateTime>? utcNow = null) => _now = utcNow ?? (() => DateTime.UtcNow);

    /// <summary>The file being written; null before <see cref="Open"/> and when it could not be opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Why the file is not being written (null while it is, or before it was tried).</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Starts writing <c>tarnwick.log</c> in <paramref name="dataDir"/>: a first line with the version, then
    /// the lines written so far. False (with <see cref="Problem"/>) when the file cannot be written.
    /// </summary>
    public bool Open(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        string path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _stream = OpenForAppend(path);
            _length = _stream.Length;
            FilePath = path;
            Problem = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Problem = $"the log file '{path}' cannot be written ({ex.Message}); the game's lines are not kept";
            return false;
        }

        WriteText(LogLevel.Info, $"{GameVersion.Line} started ({RuntimeInformation.OSDescription}, .NET {Environment.Version})", -1, _now());
        int first = _tailCount < TailLines ? 0 : _tailNext;
        for (int i = 0; i < _tailCount; i++)
        {
            int at = (first + i) % TailLines;
            WriteText(_tail[at].Level, _tail[at].Text, _tail[at].Frame, _tailTimes[at]);
        }

        return true;
    }

    /// <summary>Keeps one line (and writes it when the file is open).</summary>
    public void Write(LogLine line)
    {
        var now = _now();
        _tail[_tailNext] = line;
        _tailTimes[_tailNext] = now;
        _tailNext = (_tailNext + 1) % TailLines;
        if (_tailCount < TailLines)
        {
            _tailCount++;
        }

        if (_stream != null)
        {
            WriteText(line.Level, line.Text, line.Frame, now);
        }
    }

    /// <summary>The last lines, oldest first, as the file has them (for a crash report).</summary>
    public IReadOnlyList<string> Tail()
    {
        var lines = new List<string>(_tailCount);
        int first = _tailCount < TailLines ? 0 : _tailNext;
        for (int i = 0; i < _tailCount; i++)
        {
            int at = (first + i) % TailLines;
            int n = Format(_tail[at].Level, _tail[at].Text, _tail[at].Frame, _tailTimes[at]);
            lines.Add(new string(_chars, 0, n - 1));
        }

        return lines;
    }

    private void WriteText(LogLevel level, string text, int frame, DateTime time)
    {
        int chars = Format(level, text, frame, time);
        int n = Encoding.UTF8.GetBytes(_chars.AsSpan(0, chars), _bytes);
        try
        {
            if (_length + n > MaxBytes && _length > 0)
            {
                Rotate();
            }

            _stream!.Write(_bytes, 0, n);
            _stream.Flush();
            _length += n;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NullReferenceException)
        {
            Problem = $"the log file '{FilePath}' cannot be written any more ({ex.Message}); the game's lines are not kept";
            _stream?.Dispose();
            _stream = null;
        }
    }

    /// <summary>The file's line for one log line into <see cref="_chars"/>, newline included; returns its length.</summary>
    private int Format(LogLevel level, string text, int frame, DateTime time)
    {
        var span = _chars.AsSpan();
        time.TryFormat(span, out int n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        span[n++] = 'Z';
        span[n++] = ' ';
        if (frame >= 0)
        {
            "frame ".AsSpan().CopyTo(span[n..]);
            n += 6;
            frame.TryFormat(span[n..], out int digits, default, CultureInfo.InvariantCulture);
            n += digits;
            span[n++] = ' ';
        }

        var prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => string.Empty,
        };
        prefix.AsSpan().CopyTo(span[n..]);
        n += prefix.Length;
        int take = Math.Min(text.Length, MaxLineChars);
        for (int i = 0; i < take; i++)
        {
            char c = text[i];
            span[n++] = c is '\n' or '\r' ? ' ' : c;
        }

        span[n++] = '\n';
        return n;
    }

    /// <summary>The full file becomes the one old file, and a new one begins.</summary>
    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        string path = FilePath!;
        string old = path + OldFileSuffix;
        if (Directory.Exists(old))
        {
            throw new IOException($"'{old}' is a folder");
        }

        File.Move(path, old, overwrite: true);
        _stream = OpenForAppend(path);
        _length = _stream.Length;
    }

    /// <summary>Opens <paramref name="path"/> to add to it: never through a symbolic link, and only a regular file.</summary>
    internal static FileStream OpenForAppend(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OpenLinux(path);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // No C library to ask: the portable checks below.
            }
        }

        var info = new FileInfo(path);
        if (info.Exists && (info.LinkTarget != null || (info.Attributes & FileAttributes.ReparsePoint) != 0))
        {
            throw new IOException($"'{path}' is a link, not a regular file");
        }

        if (Directory.Exists(path))
        {
            throw new IOException($"'{path}' is a folder, not a regular file");
        }

        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    // Linux open(2) flags (the same on x86-64 and arm64).
    private const int OWrOnly = 0x1;
    private const int OCreat = 0x40;
    private const int ONoCtty = 0x100;
    private const int OAppend = 0x400;
    private const int ONonBlock = 0x800;
    private const int ONoFollow = 0x20000;
    private const int OCloExec = 0x80000;
    private const int FGetFl = 3;
    private const int FSetFl = 4;
    private const int AtEmptyPath = 0x1000;
    private const int ELoop = 40;
    private const int SIfMt = 0xF000;
    private const int SIfReg = 0x8000;

    private static FileStream OpenLinux(string path)
    {
        int fd = Open(path, OWrOnly | OCreat | OAppend | ONoFollow | ONonBlock | ONoCtty | OCloExec, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ELoop)
            {
                throw new IOException($"'{path}' is a symbolic link, not a regular file");
            }

            string message = $"'{path}' cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})";
            throw errno is 1 or 13 ? new UnauthorizedAccessException(message) : new IOException(message);
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        Span<byte> stat = stackalloc byte[256];
        if (Statx(fd, string.Empty, AtEmptyPath, 1, ref MemoryMarshal.GetReference(stat)) == 0
            && (BitConverter.ToUInt16(stat.Slice(28, 2)) & SIfMt) != SIfReg)
        {
            handle.Dispose();
            throw new IOException($"'{path}' is not a regular file");
        }

        // A regular file never blocks; the flag was only there so that opening a named pipe did not wait.
        int flags = Fcntl(fd, FGetFl, 0);
        if (flags >= 0)
        {
            _ = Fcntl(fd, FSetFl, flags & ~ONonBlock);
        }

        return new FileStream(handle, FileAccess.Write, bufferSize: 0);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command, int argument);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, ref byte buffer);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
