using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tarnwick.Engine.Storage;

/// <summary>What became of reading one file with <see cref="SafeFile"/>.</summary>
public enum ReadOutcome
{
    /// <summary>The bytes were read.</summary>
    Read,

    /// <summary>There is no such file.</summary>
    Missing,

    /// <summary>Something is there, but not a file to read (a special file, one far too big, one that fails to read).</summary>
    Damaged,

    /// <summary>The file is there but this user may not read it (for progress: the player's, not damage).</summary>
    NoPermission,
}

/// <summary>
/// Reads a file that came from outside (progress, settings, a scenario) safely: only a regular file is read
/// (a FIFO, a device or a folder in its place is never waited on or read from), and at most a given number
/// of bytes of it. Under Linux the file is opened without blocking and checked through the open handle, so
/// what is read is what was checked.
/// </summary>
public static partial class SafeFile
{
    /// <summary>The largest progress file taken (1 MB): progress is a few KB, anything bigger is not progress.</summary>
    public const int ProgressMaxBytes = 1 << 20;

    // Linux open(2) flags (the same on x86-64 and arm64).
    private const int ORdOnly = 0;
    private const int ONoCtty = 0x100;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int SIfMt = 0xF000;
    private const int SIfReg = 0x8000;
    private const int SIfDir = 0x4000;
    private const int SIfIfo = 0x1000;
    private const int SIfChr = 0x2000;
    private const int SIfBlk = 0x6000;
    private const int SIfSock = 0xC000;
    private const int EPerm = 1;
    private const int ENoEnt = 2;
    private const int EAcces = 13;
    private const int ENotDir = 20;
    private const int ELoop = 40;

    /// <summary>Reads the whole of <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>; <paramref name="problem"/> says what else it is.</summary>
    public static ReadOutcome Read(string path, int maxBytes, out byte[]? bytes, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        bytes = null;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return ReadLinux(path, maxBytes, out bytes, out problem);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // No C library to ask: fall back to the portable checks below.
            }
        }

        return ReadPortable(path, maxBytes, out bytes, out problem);
    }

    private static ReadOutcome ReadLinux(string path, int maxBytes, out byte[]? bytes, out string? problem)
    {
        bytes = null;
        int fd = Open(path, ORdOnly | ONoCtty | ONonBlock | OCloExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            switch (errno)
            {
                case ENoEnt:
                    problem = null;
                    return ReadOutcome.Missing;
                case EAcces or EPerm:
                    problem = "this user is not allowed to read it (permission denied)";
                    return ReadOutcome.NoPermission;
                case ENotDir or ELoop:
                    problem = "its path does not lead to a file";
                    return ReadOutcome.Damaged;
                default:
                    problem = $"it cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})";
                    return ReadOutcome.Damaged;
            }
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        int mode = FileMode(handle);
        if (mode >= 0 && (mode & SIfMt) != SIfReg)
        {
            problem = $"it is {DescribeType(mode & SIfMt)}, not a regular file";
            return ReadOutcome.Damaged;
        }

        return ReadCapped(handle, maxBytes, out bytes, out problem);
    }

    private static ReadOutcome ReadPortable(string path, int maxBytes, out byte[]? bytes, out string? problem)
    {
        bytes = null;
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a regular file";
            return ReadOutcome.Damaged;
        }

        SafeFileHandle handle;
        try
        {
            handle = File.OpenHandle(path, System.IO.FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = null;
            return ReadOutcome.Missing;
        }
        catch (UnauthorizedAccessException)
        {
            problem = "this user is not allowed to read it (permission denied)";
            return ReadOutcome.NoPermission;
        }
        catch (IOException ex)
        {
            problem = $"it cannot be opened ({ex.Message})";
            return ReadOutcome.Damaged;
        }

        using (handle)
        {
            return ReadCapped(handle, maxBytes, out bytes, out problem);
        }
    }

    /// <summary>Reads up to one byte past the cap, so a file over it is known without reading it all.</summary>
    private static ReadOutcome ReadCapped(SafeFileHandle handle, int maxBytes, out byte[]? bytes, out string? problem)
    {
        bytes = null;
        byte[] buffer = [];
        int total = 0;
        try
        {
            // Sized by what the file says it holds, grown while it turns out to hold more, and never
            // past one byte over the limit: that byte is how a file over it is known.
            long cap = (long)maxBytes + 1;
            buffer = new byte[(int)Math.Min(cap, Math.Max(RandomAccess.GetLength(handle) + 1, 4096))];
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length >= cap)
                    {
                        break;
                    }

                    Array.Resize(ref buffer, (int)Math.Min(cap, (long)buffer.Length * 2));
                }

                int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n <= 0)
                {
                    break;
                }

                total += n;
            }
        }
        catch (IOException ex)
        {
            problem = $"it cannot be read ({ex.Message})";
            return ReadOutcome.Damaged;
        }
        catch (UnauthorizedAccessException)
        {
            problem = "this user is not allowed to read it (permission denied)";
            return ReadOutcome.NoPermission;
        }
        catch (NotSupportedException)
        {
            problem = "it is not a regular file";
            return ReadOutcome.Damaged;
        }

        if (total > maxBytes)
        {
            problem = $"it is larger than {Size(maxBytes)}, far more than such a file holds";
            return ReadOutcome.Damaged;
        }

        bytes = buffer.AsSpan(0, total).ToArray();
        problem = null;
        return ReadOutcome.Read;
    }

    /// <summary>
    /// Throws an IOException saying what stands at <paramref name="path"/> when something is there that is not
    /// a regular file: a writer that opened a named pipe would wait for a reader for ever. Nothing there is fine.
    /// </summary>
    public static void ThrowUnlessRegularOrMissing(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Directory.Exists(path))
        {
            throw new IOException($"'{path}' is a folder, not a regular file");
        }

        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        int type;
        try
        {
            Span<byte> buf = stackalloc byte[256];
            if (Statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(buf)) != 0)
            {
                return; // not there (or not to be asked): opening it says what is wrong
            }

            type = BitConverter.ToUInt16(buf.Slice(28, 2)) & SIfMt;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return;
        }

        if (type != SIfReg)
        {
            throw new IOException($"'{path}' is {DescribeType(type)}, not a regular file");
        }
    }

    /// <summary>The file type and permission bits of an open file; -1 when they cannot be asked for.</summary>
    private static int FileMode(SafeFileHandle handle)
    {
        // struct statx has one layout on every Linux architecture; stx_mode is the 16 bits at offset 28.
        Span<byte> buf = stackalloc byte[256];
        int rc = Statx((int)handle.DangerousGetHandle(), string.Empty, AtEmptyPath, StatxType, ref MemoryMarshal.GetReference(buf));
        return rc == 0 ? BitConverter.ToUInt16(buf.Slice(28, 2)) : -1;
    }

    private static string Size(int bytes) => bytes % (1 << 20) == 0
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes >> 20} MB")
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes} bytes");

    private static string DescribeType(int type) => type switch
    {
        SIfDir => "a folder",
        SIfIfo => "a named pipe (FIFO)",
        SIfChr => "a character device",
        SIfBlk => "a block device",
        SIfSock => "a socket",
        SIfLnk => "a symbolic link",
        _ => "a special file",
    };

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, ref byte buffer);
}
