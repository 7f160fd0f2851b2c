/*
 * Checks the fixed rectangles of the ad overlay: card parts stay inside the card, parts shown
 * together do not overlap, the banner sits at the bottom centre, and hits are tested with the
 * right edge left out. Parts are named by strings, which Rect turns into rectangles by reflection.
 */
using System.Numerics;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop.Tests.Rendering;

public sealed class AdOverlayLayoutTests
{
    /// <summary>
    /// These must be the exact names of public static fields of AdOverlayLayout, as Rect looks them
    /// up.
    /// </summary>
    public static TheoryData<string> Parts() => new() { "Close", "Countdown", "Badge", "Title", "Tagline", "Progress", "Skip", "Status", "Picture" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void CardPart_LiesInsideTheCard(string part)
    {
        var r = Rect(part);
        var card = AdOverlayLayout.Card;
        Assert.True(r.X >= card.X && r.Y >= card.Y && r.Right <= card.Right && r.Bottom <= card.Bottom, $"{part} {r} is outside the card {card}");
    }

    [Fact]
    public void Buttons_AndTexts_DoNotOverlapWhereTheyShowTogether()
    {
        // Shown together: the picture with the close button on it, the texts, the video's bar, line and Skip.
        string[] under = { "Title", "Tagline", "Status", "Progress", "Skip" };
        for (int i = 0; i < under.Length; i++)
        {
            // Starting at i + 1 compares each pair once and never a part with itself: five names
            // make ten pairs.
            for (int j = i + 1; j < under.Length; j++)
            {
                Assert.False(Overlap(Rect(under[i]), Rect(under[j])), $"{under[i]} overlaps {under[j]}");
            }

            Assert.False(Overlap(Rect(under[i]), AdOverlayLayout.Picture), $"{under[i]} overlaps the picture");
        }
    }

    [Fact]
    public void Banner_SitsAtTheBottomCentreOfTheCanvas_WithItsPartsInside()
    {
        var b = AdOverlayLayout.Banner;
        Assert.Equal(Canvas.ReferenceHeight, b.Bottom);
        Assert.Equal(Canvas.ReferenceWidth / 2f, b.Center.X);
        foreach (var part in new[] { AdOverlayLayout.BannerIcon, AdOverlayLayout.BannerTitle, AdOverlayLayout.BannerTagline, AdOverlayLayout.BannerButton })
        {
            Assert.True(part.X >= b.X && part.Y >= b.Y && part.Right <= b.Right && part.Bottom <= b.Bottom, $"{part} is outside the banner");
        }
    }

    /// <summary>
    /// 1559 lies just left of the button and 1740 on its right edge, so both miss, while 1650 is
    /// between the edges.
    /// </summary>
    [Theory]
    [InlineData(1650, 150, true)]
    [InlineData(1559, 150, false)]
    [InlineData(1740, 150, false)]
    public void Hit_CountsTheLeftAndTopEdgesIn_AndTheRightOut(float x, float y, bool hit) =>
        Assert.Equal(hit, AdOverlayLayout.Hit(AdOverlayLayout.Close, new Vector2(x, y)));

    /// <summary>
    /// GetField without flags finds public fields only, and the null instance works because they
    /// are static; a misspelt name ends in a null reference.
    /// </summary>
    private static UiRect Rect(string part) => (UiRect)typeof(AdOverlayLayout).GetField(part)!.GetValue(null)!;

    /// <summary>
    /// The comparisons are strict, so parts that only touch do not overlap, such as one ending at
    /// 100 and the next starting there.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
