/*
 * Checks the desktop program's command-line parser from the outside: a line goes in, and the test
 * looks at either the options or the error that comes back. Lines written as one string are cut
 * into arguments by Split, and the options of an accepted line are turned by Describe into a short
 * text that a theory row can hold and compare. Refused lines are judged by pieces of their error
 * message instead. Two further tests look for option and sample names in the usage text, and one
 * holds the README to that same text, so a change to the usage has to be made in both places.
 */
namespace Tarnwick.Desktop.Tests.Api;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row pairs a line with the text Describe gives for its options. That text follows the
    /// order of Describe's branches, not of the line: "--headless --script s.txt --mission 2" is
    /// expected as "Mission=2 Headless Script=s.txt". The empty row shows that no arguments is a
    /// valid line that sets nothing Describe prints.
    /// </summary>
    public static TheoryData<string, string> GoodLines => new()
    {
        { "", "" },
        { "--mission 0", "Mission=0" },
        { "--mission 12", "Mission=12" },
        { "--mission=3", "Mission=3" },
        { "--headless --frames 5", "Headless Frames=5" },
        { "--frames 1", "Frames=1" },
        { "--screenshot out/a.png --frames 90", "Screenshot=out/a.png Frames=90" },
        { "--script path/to/run.txt", "Script=path/to/run.txt" },
        { "--data-dir /tmp/x --seed 7", "DataDir=/tmp/x Seed=7" },
        { "--seed -42", "Seed=-42" },
        { "--check-content", "CheckContent" },
        { "--check-image shot.png", "CheckImage=shot.png" },
        { "--headless --script s.txt --mission 2", "Mission=2 Headless Script=s.txt" },
        { "--ad-fill all", "AdFill=15" },
        { "--ad-fill none --headless", "Headless AdFill=" },
        { "--ad-fill banner,appOpen,banner", "AdFill=Banner,AppOpen" },
        { "--autoplay --mission 8", "Mission=8 Autoplay" },
        { "--headless --autoplay --play-badly --aim-error 0 --reaction 1.5", "Headless Autoplay Aim=0 Reaction=1.5 Badly" },
        { "--headless --autoplay-all --seed 3 --missions 3,8,23", "Headless Seed=3 AutoplayAll Missions=3,8,23" },
        { "--autoplay-all --aim-error-px 3.5 --turn-speed 90 --tracking-lag 0 --reaction 0.6", "AutoplayAll Px=3.5 Reaction=0.6 Turn=90 Lag=0" },
        { "--mission 11 --script warm.txt --bench-window 600", "Mission=11 Script=warm.txt BenchWindow=600" },
        { "--sample timing", "Sample=timing" },
        { "--sample=platformer --headless --script s.txt --data-dir d --seed 4", "Headless Script=s.txt DataDir=d Seed=4 Sample=platformer" },
        { "--sample timing --script warm.txt --bench-window 600", "Script=warm.txt BenchWindow=600 Sample=timing" },
        { "--sample timing --screenshot t.png --frames 30", "Screenshot=t.png Frames=30 Sample=timing" },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Parse_ValidLine_GivesTheseOptions(string line, string expected)
    {
        var result = CommandLine.Parse(Split(line));

        // Checked before Ok so that a line refused by mistake fails with the parser's own message
        // in the test output, not just with a false.
        Assert.Null(result.Error);
        Assert.True(result.Ok);
        Assert.Equal(expected, Describe(result.Options!));
    }

    /// <summary>
    /// A request for help wins over mistakes on the same line, whichever comes first: "--mission
    /// abc" alone is refused below, yet with "--help" after it the result is Ok.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--mission abc --help")]
    [InlineData("--frames 3 -h --bogus")]
    public void Parse_HelpAnywhere_AsksForHelpOnly(string line)
    {
        var result = CommandLine.Parse(Split(line));

        Assert.True(result.Ok);
        Assert.True(result.Options!.Help);
    }

    /// <summary>
    /// The second and third values are both looked for in the error. For a bad value they are the
    /// option and the quoted value; for two options that exclude each other, they usually name one
    /// option each, as in "--headless --screenshot a.png". Numeric rows mostly sit just outside a
    /// limit: "--frames 0" is refused here while "--frames 1" is accepted above.
    /// </summary>
    [Theory]
    [InlineData("--mission abc", "--mission", "'abc'")]
    [InlineData("--mission -1", "--mission", "'-1'")]
    [InlineData("--mission 1.5", "--mission", "'1.5'")]
    [InlineData("--mission 99999999999", "--mission", "'99999999999'")]
    [InlineData("--mission", "--mission", "needs a mission number")]
    [InlineData("--mission --headless", "--mission", "needs a mission number")]
    [InlineData("--frames 0", "--frames", "'0'")]
    [InlineData("--frames -3", "--frames", "'-3'")]
    [InlineData("--frames ten", "--frames", "'ten'")]
    [InlineData("--seed x", "--seed", "'x'")]
    [InlineData("--script", "--script", "needs a file")]
    [InlineData("--screenshot", "--screenshot", "needs a file")]
    [InlineData("--data-dir", "--data-dir", "needs a directory")]
    [InlineData("--script=", "--script", "empty value")]
    [InlineData("--bogus", "unknown option", "'--bogus'")]
    [InlineData("-x", "unknown option", "'-x'")]
    [InlineData("level1", "unexpected argument", "'level1'")]
    [InlineData("--headless=yes", "--headless", "takes no value")]
    [InlineData("--frames 2 --frames 3", "--frames", "more than once")]
    [InlineData("--headless --screenshot a.png", "--screenshot", "--headless")]
    [InlineData("--script s.txt --frames 10", "--frames", "--script")]
    [InlineData("--ad-fill banner,bogus", "--ad-fill", "'bogus' is not an ad unit")]
    [InlineData("--ad-fill", "--ad-fill", "needs all, none or a list of ad units")]
    [InlineData("--autoplay --aim-error -1", "--aim-error", "'-1'")]
    [InlineData("--autoplay --aim-error 21", "--aim-error", "'21'")]
    [InlineData("--autoplay --reaction soon", "--reaction", "'soon'")]
    [InlineData("--autoplay --aim-error-px -2", "--aim-error-px", "'-2'")]
    [InlineData("--autoplay --turn-speed 0", "--turn-speed", "'0'")]
    [InlineData("--autoplay --tracking-lag 3", "--tracking-lag", "'3'")]
    [InlineData("--autoplay --aim-error 0.3 --turn-speed 90", "--aim-error", "angle model")]
    [InlineData("--tracking-lag 0.2", "--tracking-lag", "need --autoplay")]
    [InlineData("--autoplay-all --missions 3,43", "--missions", "'3,43'")]
    [InlineData("--autoplay-all --missions 3,3", "--missions", "'3,3'")]
    [InlineData("--autoplay-all --missions ,", "--missions", "','")]
    [InlineData("--aim-error 0.3", "--aim-error", "need --autoplay")]
    [InlineData("--play-badly", "--play-badly", "need --autoplay")]
    [InlineData("--autoplay --missions 3", "--missions", "needs --autoplay-all")]
    [InlineData("--autoplay --autoplay-all", "--autoplay-all", "together")]
    [InlineData("--autoplay --script s.txt", "--script", "bot")]
    [InlineData("--autoplay-all --mission 3", "--mission", "--autoplay-all")]
    [InlineData("--bench-window 0", "--bench-window", "'0'")]
    [InlineData("--bench-window 60 --headless", "--bench-window", "--headless")]
    [InlineData("--bench-window 60 --frames 5", "--bench-window", "--frames")]
    [InlineData("--sample chess", "--sample", "expects platformer or timing, got 'chess'")]
    [InlineData("--sample Timing", "--sample", "got 'Timing'")]
    [InlineData("--sample", "--sample", "needs a sample's name (platformer or timing)")]
    [InlineData("--sample timing --mission 3", "--sample", "--mission")]
    [InlineData("--sample timing --autoplay", "--sample", "--autoplay")]
    [InlineData("--sample timing --ad-fill all", "--sample", "--ad-fill")]
    [InlineData("--sample timing --from-notification 2", "--sample", "--from-notification")]
    public void Parse_BadLine_SaysWhatIsWrong(string line, string names, string detail)
    {
        var result = CommandLine.Parse(Split(line));

        Assert.False(result.Ok);
        // A refused line must hand over no options at all, so a caller cannot go on with a
        // half-filled set.
        Assert.Null(result.Options);
        Assert.Contains(names, result.Error, StringComparison.Ordinal);
        Assert.Contains(detail, result.Error, StringComparison.Ordinal);
        // The message has to stay on one line, whatever the mistake.
        Assert.DoesNotContain('\n', result.Error!);
    }

    [Fact]
    public void Parse_ValueWithSpaces_IsKeptWhole()
    {
        // The arguments are given as an array because Split would cut "/tmp/my saves" into two of
        // them.
        var result = CommandLine.Parse(["--data-dir", "/tmp/my saves", "--screenshot", "a b.png"]);

        Assert.Equal("/tmp/my saves", result.Options!.DataDir);
        Assert.Equal("a b.png", result.Options.Screenshot);
    }

    [Fact]
    public void Usage_NamesEveryOption()
    {
        // This list is kept by hand: a new option is checked only once its name is added here.
        foreach (var name in new[] { "--mission", "--headless", "--script", "--screenshot", "--frames", "--data-dir", "--seed", "--check-content", "--check-image", "--ad-fill", "--help", "--version", "--verbose", "--record", "--write-icon" })
        {
            Assert.Contains(name, CommandLine.Usage, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Usage_NamesEverySample()
    {
        Assert.Contains("--sample NAME", CommandLine.Usage, StringComparison.Ordinal);
        // The names come from the catalog itself, so a sample added there must also appear in the
        // usage text, with no change to this test.
        foreach (var sample in Tarnwick.Samples.SampleCatalog.All)
        {
            Assert.Contains(sample.Name, CommandLine.Usage, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Readme_CommandLineSection_IsTheHelpWordForWord()
    {
        string? dir = AppContext.BaseDirectory;
        // Climbs from the test's output directory to the one holding the solution file.
        // GetDirectoryName gives null above the root, which ends the loop and lets the assertion
        // below fail.
        while (dir != null && !File.Exists(Path.Combine(dir, "Tarnwick.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }

        Assert.NotNull(dir);
        // Line endings are made equal here and in the usage text, so a checkout with CRLF compares
        // the same as one with LF.
        string readme = File.ReadAllText(Path.Combine(dir, "README.md")).ReplaceLineEndings("\n");
        // The heading, one blank line and a bare fence must follow each other exactly; a language
        // name after the fence would stop the match.
        int section = readme.IndexOf("## Command line\n\n```\n", StringComparison.Ordinal);
        Assert.True(section >= 0, "README.md has no command-line block");
        int start = section + "## Command line\n\n```\n".Length;
        string block = readme[start..readme.IndexOf("\n```", start, StringComparison.Ordinal)];

        // The block was cut before the line break in front of the closing fence, so the usage text
        // must lose its trailing line breaks too.
        Assert.Equal(CommandLine.Usage.ReplaceLineEndings("\n").TrimEnd(), block);
    }

    /// <summary>
    /// Only acceptance is compared here. "--record" is refused without a value, and also with one
    /// when "--autoplay" is present.
    /// </summary>
    [Theory]
    [InlineData("--version --what", true)]
    [InlineData("--record", false)]
    [InlineData("--record a.scenario --autoplay", false)]
    [InlineData("--verbose --headless", true)]
    public void Parse_NewOptions(string line, bool ok) => Assert.Equal(ok, CommandLine.Parse(Split(line)).Ok);

    /// <summary>
    /// Dropping empty entries turns "" into no arguments instead of one empty argument. There is no
    /// quoting, so a value in a row cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Writes only the options that are set, so one set by mistake adds a word and fails the
    /// comparison. An option without a branch here goes unnoticed, and moving a branch changes the
    /// text the rows expect.
    /// </summary>
    private static string Describe(Options o)
    {
        var parts = new List<string>();
        // Tests for a missing value, not for zero, so "--mission 0" still gives "Mission=0".
        if (o.Mission is { } m)
        {
            parts.Add($"Mission={m}");
        }

        if (o.Headless)
        {
            parts.Add("Headless");
        }

        if (o.Script != null)
        {
            parts.Add($"Script={o.Script}");
        }

        if (o.Screenshot != null)
        {
            parts.Add($"Screenshot={o.Screenshot}");
        }

        if (o.Frames is { } f)
        {
            parts.Add($"Frames={f}");
        }

        if (o.DataDir != null)
        {
            parts.Add($"DataDir={o.DataDir}");
        }

        if (o.BenchWindow is { } bench)
        {
            parts.Add($"BenchWindow={bench}");
        }

        if (o.Seed is { } s)
        {
            parts.Add($"Seed={s}");
        }

        if (o.CheckContent)
        {
            parts.Add("CheckContent");
        }

        if (o.CheckImage != null)
        {
            parts.Add($"CheckImage={o.CheckImage}");
        }

        if (o.Autoplay)
        {
            parts.Add("Autoplay");
        }

        if (o.AutoplayAll)
        {
            parts.Add("AutoplayAll");
        }

        if (o.AutoplayMissions is { } list)
        {
            parts.Add($"Missions={string.Join(',', list)}");
        }

        if (o.AimError is { } aim)
        {
            // Invariant formatting keeps the decimal point on machines whose culture writes a
            // comma; the rows expect "Reaction=1.5", not "Reaction=1,5".
            parts.Add(FormattableString.Invariant($"Aim={aim}"));
        }

        if (o.AimErrorPixels is { } px)
        {
            parts.Add(FormattableString.Invariant($"Px={px}"));
        }

        if (o.Reaction is { } reaction)
        {
            parts.Add(FormattableString.Invariant($"Reaction={reaction}"));
        }

        if (o.TurnSpeed is { } turn)
        {
            parts.Add(FormattableString.Invariant($"Turn={turn}"));
        }

        if (o.TrackingLag is { } lag)
        {
            parts.Add(FormattableString.Invariant($"Lag={lag}"));
        }

        if (o.PlayBadly)
        {
            parts.Add("Badly");
        }

        if (o.Help)
        {
            parts.Add("Help");
        }

        if (o.Sample != null)
        {
            parts.Add($"Sample={o.Sample}");
        }

        // A missing list prints nothing, while the empty list of "--ad-fill none" prints "AdFill="
        // with nothing after it. A list of 15 is shortened to its count, which is what the "all"
        // row expects. Shorter lists are written out, so "banner,appOpen,banner" shows that the
        // repeated unit was dropped.
        if (o.AdFill is { } fill)
        {
            parts.Add(fill.Count == 15 ? "AdFill=15" : "AdFill=" + string.Join(",", fill));
        }

        return string.Join(' ', parts);
    }
}
