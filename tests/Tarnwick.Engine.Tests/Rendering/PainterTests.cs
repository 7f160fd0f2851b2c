/*
 * Checks that Painter clips, blends and validates its drawing calls, and that Sprite stores pixels
 * in a fixed byte layout. Most tests paint into a small Sprite and then read its pixels back,
 * either one by one or as the packed array. Two tables of named calls, Shapes and BadCalls, drive
 * the theories on clipping and on refused arguments. Wide fills are also held to the exact result
 * of painting the same area pixel by pixel.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public sealed class PainterTests
{
    /// <summary>
    /// What an untouched pixel holds, in the packed form that Sprite.Pixels uses.
    /// </summary>
    private static readonly uint Blank = Sprite.Pack(Color.Clear);

    /// <summary>
    /// Each shape crosses the picture's top and left edges. The rectangle, for example, starts at
    /// -5 and is 10 wide, so only columns 0 to 4 can be painted.
    /// </summary>
    public static TheoryData<string, Action<Painter>> Shapes => new()
    {
        { "rect", p => p.FillRect(-5, -5, 10, 10, Color.Red) },
        { "gradient", p => p.VerticalGradient(-3, -3, 8, 8, Color.Red, Color.Black) },
        { "circle", p => p.FillCircle(0, 0, 5, Color.Red) },
        { "ring", p => p.Ring(0, 0, 4, 3, Color.Red) },
        { "line", p => p.Line(-10, -10, 3, 3, 2, Color.Red) },
        { "rounded", p => p.FillRoundedRect(-4, -4, 9, 9, 3, Color.Red) },
        { "outline", p => p.StrokeRoundedRect(-4, -4, 8, 8, 2, 3, Color.Red) },
        { "triangle", p => p.FillTriangle(new Vector2(-10, -10), new Vector2(20, -10), new Vector2(-10, 20), Color.Red) },
        { "star", p => p.FillStar(1, 1, 6, 3, 5, Color.Red) },
        { "noise", p => p.Noise(-2, -2, 6, 6, Color.Red, 1f, 3) },
        { "text", p => p.Text("A1", -3, -3, 2, Color.Red) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shape_OverTheCorner_PaintsOnlyInside(string shape, Action<Painter> paint)
    {
        // A 12×12 picture; the shapes lie over its top-left corner and reach far outside.
        var sprite = new Sprite(shape, 12, 12);
        var p = new Painter(sprite);

        paint(p);

        // One call moves the version once, even for text or an outline that is built from several
        // parts.
        Assert.Equal(1, sprite.Version);
        Assert.Contains(sprite.Pixels, px => px != Blank);
        Assert.Equal(Blank, sprite.Pixels[^1]); // the far corner stays untouched
    }

    [Fact]
    public void Shapes_WhollyOutside_PaintNothing_EvenAtExtremeCoordinates()
    {
        var sprite = new Sprite("o", 12, 12);
        var p = new Painter(sprite);

        p.FillRect(100, 100, 5, 5, Color.Red);
        // Here x plus width exceeds the int range. A sum that wrapped round to a negative number
        // would put the far edge in the wrong place, so this guards the clipping arithmetic.
        p.FillRect(int.MaxValue - 1, int.MinValue, int.MaxValue, int.MaxValue, Color.Red);
        p.VerticalGradient(-50, 0, 10, 12, Color.Red, Color.Red);
        p.FillCircle(-50, 40, 10, Color.Red);
        // The radius is slightly smaller than the centre's x, so the circle's left edge lies near
        // x = 1e24, still far to the right of the picture.
        p.FillCircle(1e30f, -1e30f, 1e30f - 1e24f, Color.Red);
        // The ring's bounding box does cover the picture, so a test of the box alone would not
        // reject it. The furthest corner is about 8.5 from the centre, well inside the hole.
        p.Ring(6, 6, 40, 2, Color.Red); // around the picture, not over it
        p.Line(-100, -100, -50, 500, 3, Color.Red);
        p.FillRoundedRect(13, 0, 30, 30, 4, Color.Red);
        p.FillPolygon(new[] { new Vector2(200, 0), new Vector2(300, 0), new Vector2(250, 50) }, Color.Red);
        p.FillStar(-20, -20, 8, 4, 5, Color.Red);
        p.Text("FAR", 5000, 5000, 3, Color.Red);
        p.Text("NEG", int.MinValue / 2, 0, 64, Color.Red);

        Assert.All(sprite.Pixels, px => Assert.Equal(Blank, px));
    }

    [Fact]
    public void Circle_FillsItsCentre_SoftensItsEdge_LeavesCorners()
    {
        var sprite = new Sprite("c", 21, 21);
        var p = new Painter(sprite);
        p.Fill(Color.Black);

        // 10.5 is the middle of pixel 10. The edge runs through 2.5 and 18.5 on the axes, so it
        // cuts pixels in half and has to blend.
        p.FillCircle(10.5f, 10.5f, 8, Color.White);

        Assert.Equal(Color.White, sprite.GetPixel(10, 10));
        Assert.Equal(Color.Black, sprite.GetPixel(0, 0));
        Assert.Contains(sprite.Pixels, px => px != Sprite.Pack(Color.White) && px != Sprite.Pack(Color.Black)); // edge pixels blend
    }

    [Fact]
    public void HalfAlpha_BlendsOverWhatIsThere()
    {
        var sprite = new Sprite("b", 2, 1);
        var p = new Painter(sprite);
        p.Fill(new Color(0, 0, 1));

        p.FillRect(0, 0, 1, 1, new Color(1, 0, 0, 0.5f));

        var c = sprite.GetPixel(0, 0);
        // Half of red over blue gives 0.5 each. One decimal is compared, since a byte cannot hold
        // 0.5 exactly; alpha stays 1 because the background is opaque.
        Assert.Equal(0.5f, c.R, 1);
        Assert.Equal(0.5f, c.B, 1);
        Assert.Equal(1f, c.A);
        Assert.Equal(new Color(0, 0, 1), sprite.GetPixel(1, 0));
    }

    /// <summary>
    /// The alphas include both extremes: 1 replaces what is there and 0 must leave it unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    [InlineData(0f)]
    public void WideFills_OverMixedPixels_MatchFillingPixelByPixel(float alpha)
    {
        // Rows painted at once (runs of equal pixels blended once) against the same fill one pixel at a time.
        var wide = Speckled();
        var single = Speckled();
        var colour = new Color(0.9f, 0.3f, 0.1f, alpha);

        // Covers columns 1 to 14 and rows 1 to 10, the same bounds as the first pair of loops
        // below. The gradient then overlaps its lower rows, so blending on top of blended pixels
        // is compared too.
        new Painter(wide).FillRect(1, 1, 14, 10, colour);
        new Painter(wide).VerticalGradient(0, 6, 16, 6, colour, new Color(0.1f, 0.2f, 0.9f, alpha));
        var p = new Painter(single);
        for (int y = 1; y < 11; y++)
        {
            for (int x = 1; x < 15; x++)
            {
                p.FillRect(x, y, 1, 1, colour);
            }
        }

        for (int y = 6; y < 12; y++)
        {
            // Six rows have five steps between them, so row 6 is exactly the top colour and row 11
            // exactly the bottom one; row 8 lies at 2 / 5 = 0.4.
            var row = Color.Lerp(colour, new Color(0.1f, 0.2f, 0.9f, alpha), (y - 6) / 5f);
            for (int x = 0; x < 16; x++)
            {
                p.FillRect(x, y, 1, 1, row);
            }
        }

        // The match is exact, with no tolerance, so both paths must round in the same way.
        Assert.Equal(single.Pixels, wide.Pixels);
    }

    /// <summary>A 16×12 picture of runs of equal pixels (some see-through) broken by speckle.</summary>
    private static Sprite Speckled()
    {
        var s = new Sprite("speckled", 16, 12);
        var p = new Painter(s);
        p.FillRect(0, 0, 16, 6, new Color(0.2f, 0.6f, 0.3f));
        p.FillRect(0, 6, 16, 6, new Color(0.5f, 0.5f, 0.5f, 0.4f));
        // The steps of 7 and 5 put the 24 dots on 24 different pixels, with alpha cycling through
        // 0, 0.5 and 1. For i = 4 the dot is at (12, 8) with alpha 0.5.
        for (int i = 0; i < 24; i++)
        {
            p.FillRect((i * 7) % 16, (i * 5) % 12, 1, 1, new Color(1f, 1f, 1f, (i % 3) / 2f));
        }

        return s;
    }

    [Fact]
    public void Pixels_AreRgbaBytesInMemory_TopRowFirst()
    {
        var sprite = new Sprite("p", 2, 2);
        sprite.SetPixel(1, 0, new Color(1, 0, 0, 0));

        // Red is the lowest byte, and it survives an alpha of 0 because SetPixel stores the colour
        // without blending. Index 1 is x = 1 in row 0; with the bottom row first it would be index
        // 3.
        Assert.Equal(0x000000FFu, sprite.Pixels[1]);
        Assert.Equal(0xFF00FF00u, Sprite.Pack(new Color(0, 1, 0)));
        Assert.Throws<ArgumentOutOfRangeException>("y", () => sprite.GetPixel(0, 2));
    }

    [Fact]
    public void Text_IsMeasuredAndDrawnInTheFont()
    {
        var sprite = new Sprite("t", 40, 10);
        var p = new Painter(sprite);

        p.Text("HI", 1, 1, 1, Color.White);

        // Drawn from x = 1 with a width of 11, the text ends in column 11, which is why (12, 1) is
        // expected to be clear below.
        Assert.Equal(11, PixelFont.Measure("HI"));
        Assert.Equal(22, PixelFont.Measure("HI", 2));
        Assert.Equal(Color.White, sprite.GetPixel(1, 1)); // H's top-left
        Assert.Equal(Color.Clear, sprite.GetPixel(2, 1)); // H's top row is open in the middle
        Assert.Equal(Color.White, sprite.GetPixel(5, 4)); // H's crossbar
        Assert.Equal(Color.Clear, sprite.GetPixel(12, 1)); // nothing past "HI"
    }

    /// <summary>
    /// The first value is the parameter name that the exception must carry, the second a call with
    /// that one argument bad.
    /// </summary>
    public static TheoryData<string, Action<Painter>> BadCalls => new()
    {
        { "radius", p => p.FillCircle(1, 1, float.NaN, Color.Red) },
        { "radius", p => p.FillCircle(1, 1, -1, Color.Red) },
        { "cx", p => p.Ring(float.PositiveInfinity, 1, 1, 1, Color.Red) },
        { "thickness", p => p.Line(0, 0, 1, 1, -2, Color.Red) },
        { "width", p => p.FillRect(0, 0, -1, 2, Color.Red) },
        { "points", p => p.FillPolygon(new[] { Vector2.Zero, Vector2.One }, Color.Red) },
        { "points", p => p.FillStar(0, 0, 2, 1, 2, Color.Red) },
        { "amount", p => p.Noise(0, 0, 2, 2, Color.Red, 2, 1) },
        { "scale", p => p.Text("A", 0, 0, 0, Color.Red) },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void BadArgument_ThrowsNamingIt(string argument, Action<Painter> call)
    {
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException; the parameter
        // name is what must match exactly.
        var ex = Assert.ThrowsAny<ArgumentException>(() => call(new Painter(new Sprite("x", 4, 4))));
        Assert.Equal(argument, ex.ParamName);
    }
}
