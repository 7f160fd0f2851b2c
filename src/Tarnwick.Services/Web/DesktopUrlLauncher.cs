using System.ComponentModel;
using System.Diagnostics;

namespace Tarnwick.Services.Web;

/// <summary>
/// The desktop's own opener: xdg-open on Linux and the BSDs, open on macOS, rundll32's URL handler on
/// Windows. The URL goes in as one argument of an argument list; no shell ever reads it. The program is
/// started by its absolute path, found in the PATH's absolute folders only (or the system's fixed place):
/// a program of that name in the working folder, or in a relative PATH entry, is never run.
/// </summary>
public sealed class DesktopUrlLauncher : IUrlLauncher
{
    private readonly Func<string, string?> _env;

    /// <param name="env">The environment the opener is looked up in (PATH); null: this process's.</param>
    public DesktopUrlLauncher(Func<string, string?>? env = null) => _env = env ?? Environment.GetEnvironmentVariable;

    /// <summary>The program and the arguments before the URL, for the running platform.</summary>
    public static (string Program, string[] Leading) ForThisPlatform()
    {
        if (OperatingSystem.IsWindows())
        {
            return ("rundll32.exe", ["url.dll,FileProtocolHandler"]);
        }

        return OperatingSystem.IsMacOS() ? ("open", []) : ("xdg-open", []);
    }

    /// <summary>
    /// Where <paramref name="program"/> is: the first executable file of that name in an absolute folder of
    /// PATH (empty and relative entries, which stand for the working folder, are passed over); on Windows
    /// and macOS the system's own folder. Null when there is none.
    /// </summary>
    public static string? Resolve(string program, Func<string, string?> env)
    {
        ArgumentException.ThrowIfNullOrEmpty(program);
        ArgumentNullException.ThrowIfNull(env);
        if (OperatingSystem.IsWindows())
        {
            return Executable(Path.Combine(Environment.SystemDirectory, program));
        }

        if (OperatingSystem.IsMacOS())
        {
            return Executable(Path.Combine("/usr/bin", program));
        }

        foreach (var folder in (env("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (folder.Length == 0 || !Path.IsPathFullyQualified(folder))
            {
                continue;
            }

            if (Executable(Path.Combine(folder, program)) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static string? Executable(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            const UnixFileMode AnyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return OperatingSystem.IsWindows() || (File.GetUnixFileMode(path) & AnyExecute) != 0 ? path : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The start information for <paramref name="url"/> with the program at <paramref name="programPath"/>: no shell, the URL as the last argument.</summary>
    public static ProcessStartInfo StartInfo(string url, string programPath)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(programPath);
        var (_, leading) = ForThisPlatform();
        var info = new ProcessStartInfo(programPath)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        foreach (var a in leading)
        {
            info.ArgumentList.Add(a);
        }

        info.ArgumentList.Add(url);
        return info;
    }

    public string? Launch(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var (program, _) = ForThisPlatform();
        if (Resolve(program, _env) is not { } path)
        {
            return $"{program} is not installed (it is not in any folder of PATH)";
        }

        var info = StartInfo(url, path);
        try
        {
            using var process = Process.Start(info);
            return process == null ? $"{program} did not start" : null;
        }
        catch (Win32Exception ex) when (ex.NativeErrorCode == 2)
        {
            return $"{program} is not installed";
        }
        catch (Win32Exception ex)
        {
            return $"{program} cannot be started (error {ex.NativeErrorCode})";
        }
        catch (InvalidOperationException ex)
        {
            return $"{program} cannot be started ({ex.Message})";
        }
    }
}
