using System.ComponentModel;
using System.Diagnostics;

namespace Tarnwick.Services.Web;

/// <summary>
/// The desktop's own opener: xdg-open on Linux and the BSDs, open on macOS, rundll32's URL handler on
/// Windows. The URL goes in as one argument of an argument list; no shell ever reads it.
/// </summary>
public sealed class DesktopUrlLauncher : IUrlLauncher
{
    /// <summary>The program and the arguments before the URL, for the running platform.</summary>
    public static (string Program, string[] Leading) ForThisPlatform()
    {
        if (OperatingSystem.IsWindows())
        {
            return ("rundll32.exe", ["url.dll,FileProtocolHandler"]);
        }

        return OperatingSystem.IsMacOS() ? ("open", []) : ("xdg-open", []);
    }

    /// <summary>The start information for <paramref name="url"/>: no shell, the URL as the last argument.</summary>
    public static ProcessStartInfo StartInfo(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var (program, leading) = ForThisPlatform();
        var info = new ProcessStartInfo(program)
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
        var info = StartInfo(url);
        try
        {
            using var process = Process.Start(info);
            return process == null ? $"{info.FileName} did not start" : null;
        }
        catch (Win32Exception ex) when (ex.NativeErrorCode == 2)
        {
            return $"{info.FileName} is not installed";
        }
        catch (Win32Exception ex)
        {
            return $"{info.FileName} cannot be started (error {ex.NativeErrorCode})";
        }
        catch (InvalidOperationException ex)
        {
            return $"{info.FileName} cannot be started ({ex.Message})";
        }
    }
}
