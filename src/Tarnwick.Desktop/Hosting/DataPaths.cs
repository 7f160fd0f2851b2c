namespace Tarnwick.Desktop.Hosting;

/// <summary>Where the player's progress lives on this machine.</summary>
internal static class DataPaths
{
    public const string AppFolder = "Tarnwick";

    public const string ProgressFileName = "progress.json";

    /// <summary>
    /// The data directory: --data-dir, else $TARNWICK_DATA_DIR, else $XDG_DATA_HOME/Tarnwick (when absolute),
    /// else ~/.local/share/Tarnwick; on a machine with none of these, the local application-data folder.
    /// </summary>
    public static string Resolve(string? dataDirOption, Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            return Path.GetFullPath(dataDirOption);
        }

        string? own = env("TARNWICK_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(own))
        {
            return Path.GetFullPath(own);
        }

        // A relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolder);
        }

        string? home = env("HOME");
        if (!string.IsNullOrWhiteSpace(home))
        {
            return Path.Combine(home, ".local", "share", AppFolder);
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
    }

    public static string ProgressFile(string dataDirectory) => Path.Combine(dataDirectory, ProgressFileName);
}
