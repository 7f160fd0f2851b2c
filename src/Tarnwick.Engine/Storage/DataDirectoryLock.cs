using Microsoft.Win32.SafeHandles;

namespace Tarnwick.Engine.Storage;

/// <summary>The data folder is held by another running game: this one must not touch its files.</summary>
public sealed class DataDirectoryInUseException : IOException
{
    public DataDirectoryInUseException()
    {
    }

    public DataDirectoryInUseException(string message)
        : base(message)
    {
    }

    public DataDirectoryInUseException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public DataDirectoryInUseException(string dataDir, IOException inner)
        : base($"the game is already running with the data directory '{dataDir}'; close it first (or give this one another --data-dir)", inner)
    {
        DataDir = dataDir;
    }

    public string? DataDir { get; }
}

/// <summary>
/// One running game per data folder: the lock is an exclusive hold (flock) on <c>tarnwick.lock</c> inside it,
/// taken before the progress file is opened and kept until the game ends (or the process dies: the
/// system lets go of it then, so a crash never leaves the folder locked). A second game on the same folder
/// would otherwise clear the first one's temp files while it writes them.
/// The lock file itself is never deleted; it holds the process id of the game that holds it. It is opened
/// without following links and only when it is a regular file: a link there (to the progress file, to a
/// system file) is never written through, and a link, folder, named pipe or device in its place means the
/// lock cannot be taken.
/// </summary>
public sealed partial class DataDirectoryLock : IDisposable
{
    public const string FileName = "tarnwick.lock";

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int EWouldBlock = 11;

    private SafeFileHandle? _hold;

    private DataDirectoryLock(string dataDir, SafeFileHandle hold)
    {
        DataDir = dataDir;
        _hold = hold;
    }

    public string DataDir { get; }

    /// <summary>Takes the lock on <paramref name="dataDir"/> (see the overload); null when it cannot be taken.</summary>
    /// <exception cref="DataDirectoryInUseException">Another running game holds the folder.</exception>
    public static DataDirectoryLock? Acquire(string dataDir) => Acquire(dataDir, out _);

    /// <summary>
    /// Takes the lock on <paramref name="dataDir"/>, creating the folder if needed. Null, with
    /// <paramref name="problem"/> saying why, when it cannot be taken for any reason but another game
    /// holding it (the folder cannot be made, the lock cannot be created or opened, something that is not a
    /// regular file stands in its place): the caller must then write nothing in the folder, as another game
    /// may be running there.
    /// </summary>
    /// <exception cref="DataDirectoryInUseException">Another running game holds the folder.</exception>
    public static DataDirectoryLock? Acquire(string dataDir, out string? problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        string full = Path.GetFullPath(dataDir);
        string path = Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"the data directory '{full}' cannot be made ({ex.Message})";
            return null;
        }

        bool existed = File.Exists(path);
        SafeFileHandle hold;
        try
        {
            hold = OperatingSystem.IsWindows()
                ? File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None) // a sharing lock under Windows
                : SafeFile.OpenWritableNoFollow(path, append: false);
        }
        catch (IOException ex) when (OperatingSystem.IsWindows() && File.Exists(path) && ex is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new DataDirectoryInUseException(full, ex);
        }
        catch (IOException ex)
        {
            problem = SafeFile.IsDiskFull(ex)
                ? $"the lock '{path}' cannot be created: the disk holding '{full}' is full"
                : $"the lock cannot be taken: {ex.Message}";
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            problem = $"the lock cannot be taken: {ex.Message}";
            return null;
        }

        if (!OperatingSystem.IsWindows() && !TryHoldExclusively(hold, full, path, out problem))
        {
            hold.Dispose();
            return null;
        }

        if (WriteProcessId(hold) is { } failed && SafeFile.IsDiskFull(failed) && !existed)
        {
            // Made just now on a full disk: not a lock to go on with (nothing else can be saved there either).
            hold.Dispose();
            SafeFile.TryDelete(path);
            problem = $"the lock '{path}' cannot be created: the disk holding '{full}' is full";
            return null;
        }

        problem = null;
        return new DataDirectoryLock(full, hold);
    }

    /// <summary>The exclusive hold on an open lock file; false with why when it cannot be had for a reason but another game.</summary>
    private static bool TryHoldExclusively(SafeFileHandle hold, string full, string path, out string? problem)
    {
        int rc;
        try
        {
            rc = Flock((int)hold.DangerousGetHandle(), LockExclusive | LockNonBlocking);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the lock '{path}' cannot be held here (no C library to ask)";
            return false;
        }

        if (rc == 0)
        {
            problem = null;
            return true;
        }

        int errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
        if (errno == EWouldBlock)
        {
            throw new DataDirectoryInUseException(full, new IOException($"'{path}' is held by another process"));
        }

        problem = $"the lock '{path}' cannot be held ({System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno)})";
        return false;
    }

    /// <summary>
    /// The id is only a courtesy for whoever looks; the hold is what counts. Written straight to the file with
    /// no buffer, so a full disk costs the id and nothing else (not an error when the game ends).
    /// </summary>
    /// <returns>Null when it was written; the write's failure otherwise.</returns>
    private static IOException? WriteProcessId(SafeFileHandle hold)
    {
        try
        {
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            RandomAccess.SetLength(hold, 0);
            RandomAccess.Write(hold, pid, 0);
            return null;
        }
        catch (IOException ex)
        {
            return ex;
        }
        catch (Exception ex) when (ex is NotSupportedException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        _hold?.Dispose();
        _hold = null;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}

/// <summary>
/// The data folder's lock cannot be taken for a reason other than another game holding it (the lock is a
/// link, a folder, a pipe or a device, this user may not open it, the disk is full): another game may be
/// running there, so a run that cannot go on without writing stops here, touching nothing.
/// </summary>
public sealed class DataDirectoryUnavailableException : IOException
{
    public DataDirectoryUnavailableException()
    {
    }

    public DataDirectoryUnavailableException(string message)
        : base(message)
    {
    }

    public DataDirectoryUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
