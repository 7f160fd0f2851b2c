namespace Tarnwick.Engine.Storage;

/// <summary>Where the player's progress file lives.</summary>
public static class PreferenceLocation
{
    public const string FileName = "progress.json";

    public const string EnvironmentVariable = "TARNWICK_DATA_DIR";

    public const string AppFolder = "Tarnwick";

    /// <summary>
    /// The data folder: the <c>--data-dir</c> argument when given, else <c>TARNWICK_DATA_DIR</c>, else
    /// <c>$XDG_DATA_HOME/Tarnwick</c>, else the platform's user data folder (<c>~/.local/share/Tarnwick</c>,
    /// <c>%APPDATA%\Tarnwick</c> on Windows, <c>~/Library/Application Support/Tarnwick</c> on macOS).
    /// The folder is not created here.
    /// </summary>
    public static string Resolve(string? dataDirArgument) =>
        Resolve(dataDirArgument, Environment.GetEnvironmentVariable, CurrentPlatform(), Environment.GetFolderPath);

    /// <summary>As <see cref="Resolve(string?)"/>, reading the environment through <paramref name="env"/> (the host's view of it).</summary>
    public static string Resolve(string? dataDirArgument, Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        return Resolve(dataDirArgument, env, CurrentPlatform(), Environment.GetFolderPath);
    }

    /// <summary>The progress file inside a data folder.</summary>
    public static string FilePath(string dataDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        return Path.Combine(dataDir, FileName);
    }

    internal enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    internal static Platform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    internal static string Resolve(string? dataDirArgument, Func<string, string?> env, Platform platform, Func<Environment.SpecialFolder, string> folders)
    {
        if (dataDirArgument != null)
        {
            if (string.IsNullOrWhiteSpace(dataDirArgument))
            {
                throw new ArgumentException("--data-dir needs a folder name", nameof(dataDirArgument));
            }

            return Path.GetFullPath(dataDirArgument);
        }

        if (env(EnvironmentVariable) is { } fromEnv && !string.IsNullOrWhiteSpace(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }

        // XDG asks for an absolute path; a relative one is to be ignored.
        if (env("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolder);
        }

        switch (platform)
        {
            case Platform.Windows:
            {
                string appData = folders(Environment.SpecialFolder.ApplicationData);
                if (string.IsNullOrEmpty(appData))
                {
                    appData = env("APPDATA") ?? string.Empty;
                }

                return Path.Combine(RequireFolder(appData, "%APPDATA%"), AppFolder);
            }

            case Platform.MacOS:
                return Path.Combine(Home(env, folders), "Library", "Application Support", AppFolder);
            default:
                return Path.Combine(Home(env, folders), ".local", "share", AppFolder);
        }
    }

    private static string Home(Func<string, string?> env, Func<Environment.SpecialFolder, string> folders)
    {
        string home = env("HOME") ?? string.Empty;
        if (string.IsNullOrEmpty(home))
        {
            home = folders(Environment.SpecialFolder.UserProfile);
        }

        return RequireFolder(home, "the home folder");
    }

    private static string RequireFolder(string folder, string what)
    {
        if (string.IsNullOrEmpty(folder))
        {
            throw new InvalidOperationException($"No data folder for the progress file: {what} is not known. Give one with --data-dir DIR or {EnvironmentVariable}.");
        }

        return folder;
    }
}
