using Tarnwick.Engine.Settings;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// Where and how large the window opens: the size the player last had (or chose), never larger than the
/// monitor leaves room for, at the place it was last put when that place is still on the monitor, centred
/// otherwise. Plain numbers, so the rules are tested without a window.
/// </summary>
internal static class WindowFit
{
    /// <summary>Room kept for the window's title bar and the desktop's panels.</summary>
    public const int DesktopMargin = 48;

    /// <summary>How much of the window must stay on the monitor for a remembered place to count.</summary>
    public const int MinVisible = 120;

    /// <summary>The window's size: <paramref name="wanted"/> shrunk to the monitor's room (a monitor of no known size takes it as it is).</summary>
    public static WindowSize Size(WindowSize wanted, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return wanted;
        }

        int roomW = monitorWidth;
        int roomH = Math.Max(1, monitorHeight - DesktopMargin);
        return new WindowSize(Math.Min(wanted.Width, roomW), Math.Min(wanted.Height, roomH));
    }

    /// <summary>The window's top-left corner on the monitor whose top-left is (<paramref name="monitorX"/>, <paramref name="monitorY"/>).</summary>
    public static (int X, int Y) Place(WindowPosition saved, WindowSize size, int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        if (saved.IsSet
            && saved.X + size.Width - MinVisible >= monitorX && saved.X + MinVisible <= monitorX + monitorWidth
            && saved.Y >= monitorY && saved.Y + MinVisible <= monitorY + monitorHeight)
        {
            return (saved.X, saved.Y);
        }

        return (monitorX + Math.Max(0, (monitorWidth - size.Width) / 2), monitorY + Math.Max(0, (monitorHeight - size.Height) / 2));
    }
}
