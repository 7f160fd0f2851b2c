namespace Tarnwick.Desktop.Tests.Behavior;

/// <summary>Makes a symbolic link for a test, or skips the test where this account may not make one.</summary>
internal static class SymbolicLink
{
    public static void Make(string path, string target)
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
}
