using Raylib_cs;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>A text's outline is drawn in one pass only where the font atlas has room round each glyph for it.</summary>
public sealed class OutlinedTextTests
{
    [Theory]
    [InlineData(4, 32, 27f, 1f, true)] // a system font drawn a little smaller than it was made
    [InlineData(4, 48, 48f, 2f, true)] // a title
    [InlineData(4, 64, 16f, 2f, false)] // shrunk so far that the padding is 1 px: the outline would be cut
    [InlineData(0, 10, 20f, 1f, false)] // the built-in font has no padding
    public void Fits_OnlyWhenThePaddingHoldsTheOutline(int padding, int baseSize, float size, float reach, bool fits)
    {
        var font = new Font { GlyphPadding = padding, BaseSize = baseSize, Texture = new Texture2D { Width = 512, Height = 512 } };

        Assert.Equal(fits, OutlinedText.Fits(font, size, reach));
    }
}
