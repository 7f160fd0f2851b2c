/*
 * Checks how a font file is found and accepted, which characters are loaded, and how text becomes
 * bytes for native calls. The search tests either run a named program or pass a SystemFonts built
 * from lambdas, so that each system's folders, variables and files can be imitated on any machine.
 * The remaining tests need only a temporary file or plain values.
 */
using System.Text;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Tests.Robustness;

public sealed class FontAndTextTests
{
    [Fact]
    public void FindSystemFont_NoFontconfigProgram_IsNullNotAnError() =>
        Assert.Null(FontLoader.FindSystemFont(program: "tarnwick-no-such-fc-match"));

    [Fact]
    public void FindSystemFont_ProgramPrintingANonFontPath_IsNull() =>
        Assert.Null(FontLoader.FindSystemFont(program: "echo"));

    /// <summary>
    /// Each row gives the system, one NAME=value variable or none, the existing files separated by
    /// bars, and the path expected. A TARNWICK_FONT naming a missing file falls through to the
    /// usual places, while "builtin" ends the search with null.
    /// </summary>
    [Theory]
    [InlineData("Windows", "WINDIR=D:\\Win", "D:\\Win/Fonts/arial.ttf|D:\\Win/Fonts/tahoma.ttf", "D:\\Win/Fonts/arial.ttf")]
    [InlineData("Windows", "", "C:\\Windows/Fonts/segoeui.ttf", "C:\\Windows/Fonts/segoeui.ttf")]
    [InlineData("Windows", "", "", null)]
    [InlineData("MacOS", "", "/Library/Fonts/Arial.ttf|/System/Library/Fonts/SFNS.ttf", "/Library/Fonts/Arial.ttf")]
    [InlineData("MacOS", "HOME=/Users/ada", "/Users/ada/Library/Fonts/Arial.ttf", "/Users/ada/Library/Fonts/Arial.ttf")]
    [InlineData("MacOS", "", "/System/Library/Fonts/Helvetica.ttc", null)]
    [InlineData("Linux", "", "", "/from/fc-match.ttf")]
    [InlineData("Linux", "TARNWICK_FONT=/mine/Hand.otf", "/mine/Hand.otf", "/mine/Hand.otf")]
    [InlineData("Linux", "TARNWICK_FONT=builtin", "", null)]
    [InlineData("Windows", "TARNWICK_FONT=/missing.ttf", "C:\\Windows/Fonts/arial.ttf", "C:\\Windows/Fonts/arial.ttf")]
    public void FindSystemFont_EachSystemsPlaces_FirstFoundWins(string os, string variable, string existing, string? expected)
    {
        // Paths are held with this machine's separator, and the lookup below tries both forms, so
        // the rows can use forward slashes on any system.
        var files = existing.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(f => f.Replace('/', Path.DirectorySeparatorChar)).ToHashSet();
        var vars = variable.Length == 0 ? new Dictionary<string, string>() : new Dictionary<string, string> { [variable.Split('=')[0]] = variable.Split('=')[1] };
        var system = new SystemFonts(
            Enum.Parse<SystemFonts.Kind>(os),
            name => vars.GetValueOrDefault(name),
            path => files.Contains(path.Replace('/', Path.DirectorySeparatorChar)) || files.Contains(path),
            () => "/from/fc-match.ttf");

        string? found = FontLoader.FindSystemFont(system);

        Assert.Equal(expected?.Replace('/', Path.DirectorySeparatorChar), found?.Replace('/', Path.DirectorySeparatorChar));
    }

    [Theory]
    [InlineData("a.ttf", true)]
    [InlineData("a.OTF", true)]
    [InlineData("a.pcf", false)]
    [InlineData("a.ttf.gz", false)]
    public void IsFontFile_OnlyExistingTrueTypeOrOpenType(string name, bool expected)
    {
        string dir = Directory.CreateTempSubdirectory("tarnwick-font-").FullName;
        try
        {
            string path = Path.Combine(dir, name);
            // One zero byte is enough for the accepted names, so the verdict rests on the
            // extension and on the file existing, not on its content.
            File.WriteAllBytes(path, [0]);

            Assert.Equal(expected, FontLoader.IsFontFile(path));
            Assert.False(FontLoader.IsFontFile(Path.Combine(dir, "missing.ttf")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Codepoints_CoverTheGamesSignsWithoutRepeats()
    {
        Assert.Contains('×', FontLoader.Codepoints);
        Assert.Contains('°', FontLoader.Codepoints);
        Assert.Contains('A', FontLoader.Codepoints);
        Assert.Equal(FontLoader.Codepoints.Length, FontLoader.Codepoints.Distinct().Count());
    }

    [Fact]
    public void NativeText_Set_ZeroTerminatedUtf8AndRebuiltOnlyOnChange()
    {
        var t = new NativeText();

        Assert.True(t.Set("Mission 3 — 40×"));
        byte[] first = t.Bytes;
        int n = Encoding.UTF8.GetByteCount("Mission 3 — 40×");
        Assert.Equal("Mission 3 — 40×", Encoding.UTF8.GetString(first, 0, n));
        Assert.Equal(0, first[n]);

        // A new string object with equal text: the change test must compare characters, not
        // references, and leave the array alone.
        Assert.False(t.Set(new string("Mission 3 — 40×".ToCharArray())));
        Assert.Same(first, t.Bytes);

        Assert.True(t.Set("Go"));
        // Only the first three bytes are compared, since the array may be longer than this shorter
        // text needs.
        Assert.Equal("Go\0"u8.ToArray(), t.Bytes[..3]);
    }
}
