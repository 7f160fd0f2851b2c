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
/// One running game per data folder: the lock is an exclusive hold on <c>tarnwick.lock</c> inside it,
/// taken before the progress file is opened and kept until the game ends (or the process dies: the
/// system lets go of it then, so a crash never leaves the folder locked). A second game on the same folder
/// would otherwise clear the first one's temp files while it writes them.
/// The lock file itself is never deleted; it holds the process id of the game that holds it.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "tarnwick.lock";

    private FileStream? _hold;

    private DataDirectoryLock(string dataDir, FileStream hold)
    {
        DataDir = dataDir;
        _hold = hold;
    }

    public string DataDir { get; }

    /// <summary>
    /// Takes the lock on <paramref name="dataDir"/>, creating the folder if needed. Null when the folder
    /// cannot be used at all (the progress store then keeps progress in memory and says so).
    /// </summary>
    /// <exception cref="DataDirectoryInUseException">Another running game holds the folder.</exception>
    public static DataDirectoryLock? Acquire(string dataDir)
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
            return null;
        }

        FileStream hold;
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) under Unix and a sharing lock under Windows.
            hold = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException)
        {
            return null; // a read-only folder: nothing can be written there by anyone
        }
        catch (IOException ex) when (ex is not FileNotFoundException and not DirectoryNotFoundException && Directory.Exists(full) && File.Exists(path))
        {
            throw new DataDirectoryInUseException(full, ex);
        }
        catch (IOException)
        {
            return null;
        }

        try
        {
            hold.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            hold.Write(pid);
            hold.Flush();
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException)
        {
            // The id is only a courtesy for whoever looks; the hold is what counts (a lock path that is a
            // named pipe or a device cannot be cut to length, and still holds).
        }

        return new DataDirectoryLock(full, hold);
    }

    public void Dispose()
    {
        _hold?.Dispose();
        _hold = null;
    }
}
