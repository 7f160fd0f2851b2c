using System.Diagnostics;

namespace Tarnwick.Game.Tests.Services;

/// <summary>Puts an impostor where one of the game's data files belongs: a named pipe or a link to a device, not a regular file (Linux only).</summary>
internal static class DataFileImpostor
{
    /// <summary>Why a test with an impostor runs under Linux alone.</summary>
    public const string LinuxOnly =
        "the impostors are made with mkfifo and a link to /dev/zero, and what is checked is what the game's Linux file checks (statx, O_NOFOLLOW) say of them";

    /// <param name="what">"mkfifo" for a named pipe, else the device a symbolic link points to.</param>
    public static void Make(string what, string path)
    {
        if (what != "mkfifo")
        {
            File.CreateSymbolicLink(path, what);
            return;
        }

        using var mk = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    /// <summary>Makes a symbolic link, or skips the test where this account may not make one.</summary>
    public static void Link(string path, string target)
    {
        try
        {
            File.CreateSymbolicLink(path, target);
        }
        catch (Exception ex) when (OperatingSystem.IsWindows() && ex is IOException or UnauthorizedAccessException)
        {
            Assert.Skip("this Windows account may not make symbolic links (developer mode is off): " + ex.Message);
        }
    }

    /// <summary>Runs <paramref name="work"/> on a worker, so code that blocks fails the test instead of hanging the run.</summary>
    public static T WithoutHanging<T>(Func<T> work, string what)
    {
        var running = Task.Run(work);
        Assert.True(running.Wait(TimeSpan.FromSeconds(20)), what + " blocked");
        return running.Result;
    }
}
