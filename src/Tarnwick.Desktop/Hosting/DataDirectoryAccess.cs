using Tarnwick.Engine;
using Tarnwick.Engine.Storage;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// What this run may do in the data directory, decided once before any of its files is read: write there
/// (the lock is held), only read there (a window whose lock could not be taken: another game may be running,
/// so nothing is written and the window says so), or nothing at all (a headless run without --data-dir
/// keeps everything in memory and leaves the player's folder alone).
/// </summary>
internal sealed class DataDirectoryAccess
{
    /// <summary>The notice key of the window's "Progress is not being saved" when the lock could not be taken.</summary>
    public const string NoticeKey = JsonFilePreferenceStore.SaveNoticeKey;

    private DataDirectoryAccess(string? dataDir, string? notSaving)
    {
        DataDir = dataDir;
        NotSaving = notSaving;
    }

    /// <summary>The data directory; null when this run has none (everything is kept in memory).</summary>
    public string? DataDir { get; }

    /// <summary>Why nothing is written in <see cref="DataDir"/> in this run; null when the run saves there.</summary>
    public string? NotSaving { get; }

    /// <summary>True when the run writes its files in the data directory.</summary>
    public bool Writes => DataDir != null && NotSaving == null;

    /// <summary>
    /// The run's access, taken on first call (the lock is held from then on by the context) and the same
    /// after that. A second game on the folder throws <see cref="DataDirectoryInUseException"/>; a lock that
    /// cannot be taken otherwise throws <see cref="DataDirectoryUnavailableException"/> for a headless run,
    /// and makes a window run read only, said once on stderr and in the window.
    /// </summary>
    public static DataDirectoryAccess Take(EngineContext ctx, Options options)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(options);
        if (ctx.GetService<DataDirectoryAccess>() is { } taken)
        {
            return taken;
        }

        DataDirectoryAccess access;
        if (options.DataDir == null)
        {
            access = new DataDirectoryAccess(null, null);
        }
        else if (DataDirectoryLock.Acquire(options.DataDir, out string? problem) is { } hold)
        {
            ctx.SetService(hold);
            access = new DataDirectoryAccess(Path.GetFullPath(options.DataDir), null);
        }
        else
        {
            string dir = Path.GetFullPath(options.DataDir);
            string why = $"{problem}, so another game may be running with the data directory '{dir}'";
            if (options.Headless)
            {
                throw new DataDirectoryUnavailableException($"Progress is not being saved: {why}; this headless run stops without touching it.");
            }

            access = new DataDirectoryAccess(dir, why);
            ctx.Diagnostics.Write($"Progress is not being saved: {why}. The game runs without writing anything there.");
            ctx.Notices.Post(NoticeKey, $"Progress is not being saved: {why}.", double.PositiveInfinity);
        }

        ctx.SetService(access);
        return access;
    }
}
