using Tarnwick.Engine.Storage;

namespace Tarnwick.Desktop.Hosting;

/// <summary>Where the player's progress lives on this machine (the progress store's own rule, seen through the host's environment).</summary>
internal static class DataPaths
{
    public const string AppFolder = PreferenceLocation.AppFolder;

    public const string ProgressFileName = PreferenceLocation.FileName;

    /// <summary>
    /// The data directory: --data-dir, else $TARNWICK_DATA_DIR, else $XDG_DATA_HOME/Tarnwick (when absolute),
    /// else the platform's user data folder (~/.local/share/Tarnwick on Linux). A blank option counts as none.
    /// </summary>
    public static string Resolve(string? dataDirOption, Func<string, string?> env) =>
        PreferenceLocation.Resolve(string.IsNullOrWhiteSpace(dataDirOption) ? null : dataDirOption, env);

    public static string ProgressFile(string dataDirectory) => PreferenceLocation.FilePath(dataDirectory);
}
