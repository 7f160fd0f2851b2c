/*
 * Checks how one script line is cut into words, with comments dropped and a problem reported for a
 * quote left open. Expected words are joined with a bar and quoted ones bracketed, so one string
 * shows both the text and the Quoted flag.
 */
using Tarnwick.Engine.Automation;

namespace Tarnwick.Engine.Tests.Automation;

public sealed class ScenarioTokenizerTests
{
    /// <summary>
    /// A # inside a word is kept, as in Play#1, and so is a word of # and six hex digits. With five
    /// or seven digits the # opens a comment: "#ff880" and "#FFFFFFF" both vanish.
    /// </summary>
    [Theory]
    [InlineData("press Canvas/Play", "press|Canvas/Play")]
    [InlineData("  press\tCanvas/Play  ", "press|Canvas/Play")]
    [InlineData("# a whole-line comment", "")]
    [InlineData("press Canvas/Play # a comment", "press|Canvas/Play")]
    [InlineData("press Canvas/Play#1", "press|Canvas/Play#1")]
    [InlineData("expect text A \"Mission 1\"", "expect|text|A|[Mission 1]")]
    [InlineData("expect text A \"a # not a comment\"", "expect|text|A|[a # not a comment]")]
    [InlineData("say \"He said \\\"hi\\\" \\\\o/\"", "say|[He said \"hi\" \\o/]")]
    [InlineData("say \"\"", "say|[]")]
    [InlineData("say pre\"fix and\"post", "say|[prefix andpost]")]
    [InlineData("", "")]
    [InlineData("setting crosshair_colour #ff8800", "setting|crosshair_colour|#ff8800")]
    [InlineData("setting crosshair_colour #ff880 # a comment", "setting|crosshair_colour")]
    [InlineData("frames 1 #FFFFFFF", "frames|1")]
    public void Split_WordsQuotesAndComments(string line, string expected)
    {
        var words = ScenarioTokenizer.Split(line, out string? problem);

        Assert.Null(problem);
        Assert.Equal(expected, string.Join('|', words!.Select(w => w.Quoted ? "[" + w.Text + "]" : w.Text)));
    }

    /// <summary>
    /// In the second case the last quote is escaped, so it counts as text and closes nothing.
    /// </summary>
    [Theory]
    [InlineData("say \"open")]
    [InlineData("say \"ends in an escaped quote\\\"")]
    public void Split_OpenQuote_IsAProblem(string line)
    {
        Assert.Null(ScenarioTokenizer.Split(line, out string? problem));
        Assert.Equal("unclosed quote", problem);
    }
}
