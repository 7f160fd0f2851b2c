using System.Reflection;

namespace Tarnwick.Desktop.Hosting;

/// <summary>The game's version, as the build set it (Directory.Build.props, <c>Version</c>): one place for --version, the title and the log.</summary>
internal static class GameVersion
{
    /// <summary>"0.9.0": the build's informational version without any build metadata after a "+".</summary>
    public static string Text { get; } = Read();

    /// <summary>"Tarnwick 0.9.0", as --version prints it and the window's title shows it.</summary>
    public static string Line { get; } = "Tarnwick " + Text;

    private static string Read()
    {
        var attribute = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>();
        string version = attribute?.InformationalVersion ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? version[..plus] : version;
    }
}
