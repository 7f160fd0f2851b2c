/*
 * Checks which folder PreferenceLocation picks for saved data and the file name it puts there.
 * Resolve takes the first usable source in order: the argument, the environment variables, then a
 * default for the platform. The theory passes in the variables, platform and special folders, so a
 * Linux, MacOS or Windows row can run on any system.
 */
using Tarnwick.Engine.Storage;

namespace Tarnwick.Engine.Tests.Storage;

public sealed class PreferenceLocationTests
{
    private static readonly string Root = OperatingSystem.IsWindows() ? @"C:\" : "/";

    private static string R(params string[] parts) => Path.Combine([Root, .. parts]);

    [Theory]
    [InlineData("arg", "env", "xdg", "Linux", "arg")]
    [InlineData(null, "env", "xdg", "Linux", "env")]
    [InlineData(null, null, "xdg", "Linux", "xdg/Tarnwick")]
    [InlineData(null, null, null, "Linux", "home/.local/share/Tarnwick")]
    [InlineData(null, null, "relative/xdg", "Linux", "home/.local/share/Tarnwick")]
    [InlineData(null, "", null, "Linux", "home/.local/share/Tarnwick")]
    [InlineData(null, null, null, "MacOS", "home/Library/Application Support/Tarnwick")]
    [InlineData(null, null, null, "Windows", "appdata/Tarnwick")]
    public void Resolve_PicksFirstGivenSource(string? arg, string? env, string? xdg, string platform, string expected)
    {
        // Roots a path such as "xdg" but leaves null, empty and "relative..." text as it is, so
        // the rows can show an empty variable and a relative XDG path being passed over.
        string? Abs(string? s) => s is { Length: > 0 } && !s.StartsWith("relative", StringComparison.Ordinal) ? R(s.Split('/')) : s;
        var vars = new Dictionary<string, string?>
        {
            ["TARNWICK_DATA_DIR"] = Abs(env),
            ["XDG_DATA_HOME"] = Abs(xdg),
            ["HOME"] = R("home"),
        };
        string result = PreferenceLocation.Resolve(
            Abs(arg),
            k => vars.GetValueOrDefault(k),
            Enum.Parse<PreferenceLocation.Platform>(platform),
            f => f == Environment.SpecialFolder.ApplicationData ? R("appdata") : R("profile"));

        Assert.Equal(R(expected.Split('/')), result);
    }

    [Fact]
    public void Resolve_BlankArgument_ThrowsNamingIt()
    {
        // Null means no argument and falls through to the next source, but a blank one throws.
        var ex = Assert.Throws<ArgumentException>(() => PreferenceLocation.Resolve(" "));
        Assert.Equal("dataDirArgument", ex.ParamName);
    }

    [Fact]
    public void FilePath_IsProgressJsonInFolder() =>
        Assert.Equal(Path.Combine(R("data"), "progress.json"), PreferenceLocation.FilePath(R("data")));
}
