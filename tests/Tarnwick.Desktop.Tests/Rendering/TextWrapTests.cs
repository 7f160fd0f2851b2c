using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

public sealed class TextWrapTests
{
    private static float TenPerChar(string s) => s.Length * 10f;

    [Theory]
    [InlineData("short", 100f, "short")]
    [InlineData("one two three four", 100f, "one two|three four")]
    [InlineData("a verylongwordhere b", 100f, "a|verylongwordhere|b")] // a word wider than the width overflows on its own line
    [InlineData("first\nsecond line here", 100f, "first|second|line here")] // line breaks always break
    [InlineData("no wrap at all please", 0f, "no wrap at all please")] // no width: one line
    [InlineData("", 100f, "")]
    public void Wrap_BreaksAtSpacesToFitTheWidth(string text, float width, string expected)
    {
        var lines = new List<string>();

        TextWrap.Wrap(text, width, TenPerChar, lines);

        Assert.Equal(expected, string.Join('|', lines));
    }
}
