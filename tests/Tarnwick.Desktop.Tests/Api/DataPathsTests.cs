/*
 * Pins down the order in which the data directory is chosen: the command-line option,
 * TARNWICK_DATA_DIR, XDG_DATA_HOME, then HOME. The variables come in through a lookup function, so
 * the results don't depend on the variables of the machine running the tests.
 */
using Tarnwick.Desktop.Hosting;

namespace Tarnwick.Desktop.Tests.Api;

public sealed class DataPathsTests
{
    /// <summary>
    /// Empty counts as unset, and a relative XDG_DATA_HOME is passed over: "relative/xdg" with HOME
    /// at /home/p gives /home/p/.local/share/Tarnwick. Only the XDG and HOME results get a Tarnwick
    /// folder added.
    /// </summary>
    [Theory]
    [InlineData("/opt/saves", "/env/dir", "/xdg", "/home/p", "/opt/saves")]
    [InlineData(null, "/env/dir", "/xdg", "/home/p", "/env/dir")]
    [InlineData(null, "", "/xdg", "/home/p", "/xdg/Tarnwick")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/Tarnwick")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/Tarnwick")]
    [InlineData(null, null, "", "/home/p", "/home/p/.local/share/Tarnwick")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/Tarnwick")]
    public void Resolve_OptionThenOwnVariableThenXdgThenHome(string? option, string? own, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["TARNWICK_DATA_DIR"] = own, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        string dir = DataPaths.Resolve(option, k => env.GetValueOrDefault(k));

        Assert.Equal(expected, dir);
    }

    [Fact]
    public void Resolve_RelativeOption_BecomesAbsolute()
    {
        string dir = DataPaths.Resolve("saves", _ => null);

        Assert.True(Path.IsPathRooted(dir));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), dir);
    }

    [Fact]
    public void ProgressFile_IsProgressJsonInTheDirectory() =>
        Assert.Equal(Path.Combine("d", "progress.json"), DataPaths.ProgressFile("d"));
}
