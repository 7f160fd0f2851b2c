using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tarnwick.Engine.Storage;

/// <summary>
/// Opens a data file the game writes into in place (the lock, the analytics file) without ever writing
/// through a link: a symbolic link, a folder, a named pipe or a device where the file belongs is refused
/// with an IOException naming what is there, and never opened to wait on or write into. Under Linux the
/// path is opened with O_NOFOLLOW and checked again through the open handle, so what is written is what
/// was checked.
/// </summary>
public static partial class SafeFile
{
    private const int ORdWr = 0x2;
    private const int OCreat = 0x40;
    private const int OAppend = 0x400;
    private const int ONoFollow = 0x20000;
    private const int AtSymlinkNoFollow = 0x100;
    private const int SIfLnk = 0xA000;
    private const int EIsDir = 21;
    private const int ENoSpc = 28;
    private const int EROFS = 30;

    /// <summary>
    /// Opens (creating when missing, mode 0644 less the umask) the regular file at <paramref name="path"/> for
    /// reading and writing; with <paramref name="append"/> every write goes to its end. Throws an IOException
    /// saying what stands there when it is not a regular file (a link is not followed), an
    /// UnauthorizedAccessException when this user may not open it, and an IOException with the system's
    /// error (HResult = errno: 28 for a full disk) when it cannot be made.
    /// </summary>
    public static SafeFileHandle OpenWritableNoFollow(string path, bool append)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OpenWritableLinux(path, append);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // No C library to ask: the portable checks below.
            }
        }

        ThrowUnlessRegularOrMissing(path);
        if (new FileInfo(path).LinkTarget != null)
        {
            throw new IOException($"'{path}' is a symbolic link, not a regular file");
        }

        return File.OpenHandle(path, System.IO.FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
    }

    private static SafeFileHandle OpenWritableLinux(string path, bool append)
    {
        // What is there before it is opened: a device or a pipe is never opened at all.
        Span<byte> buf = stackalloc byte[256];
        if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, ref MemoryMarshal.GetReference(buf)) == 0)
        {
            int type = BitConverter.ToUInt16(buf.Slice(28, 2)) & SIfMt;
            if (type != SIfReg)
            {
                throw new IOException($"'{path}' is {DescribeType(type)}, not a regular file");
            }
        }

        const int ReadWriteUser = 0x1A4; // 0644
        int flags = ORdWr | OCreat | ONoFollow | ONoCtty | ONonBlock | OCloExec | (append ? OAppend : 0);
        int fd = OpenCreate(path, flags, ReadWriteUser);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                EAcces or EPerm => new UnauthorizedAccessException($"'{path}' cannot be opened: this user is not allowed to write it ({why})"),
                ELoop => new IOException($"'{path}' is a symbolic link, not a regular file"),
                EIsDir => new IOException($"'{path}' is a folder, not a regular file"),
                _ => new IOException($"'{path}' cannot be opened ({why})", errno),
            };
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        int mode = FileMode(handle);
        if (mode >= 0 && (mode & SIfMt) != SIfReg)
        {
            handle.Dispose();
            throw new IOException($"'{path}' is {DescribeType(mode & SIfMt)}, not a regular file");
        }

        return handle;
    }

    /// <summary>True when the error is the disk being full (Linux ENOSPC, or Windows' disk-full code).</summary>
    public static bool IsDiskFull(IOException ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        const int WindowsDiskFull = unchecked((int)0x80070070);
        return ex.HResult is ENoSpc or WindowsDiskFull;
    }

    /// <summary>True when the error is a read-only disk (Linux EROFS).</summary>
    public static bool IsReadOnlyDisk(IOException ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        return ex.HResult == EROFS;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenCreate(string path, int flags, int mode);
}
