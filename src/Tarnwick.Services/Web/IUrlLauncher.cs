namespace Tarnwick.Services.Web;

/// <summary>Hands a checked URL to the desktop's own opener (the browser). Only <see cref="UrlOpener"/> calls it.</summary>
public interface IUrlLauncher
{
    /// <summary>Starts the opener for <paramref name="url"/>; null when it started, else why it could not.</summary>
    string? Launch(string url);
}
