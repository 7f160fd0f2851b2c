/*
 * Checks when a ScreenOverlay is listed for a context, where it lies on the canvas and which sizes
 * it refuses. Listing needs a loaded scene, while the rectangle and the size check work on a bare
 * overlay.
 */
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.Rendering;

public sealed class ScreenOverlayTests
{
    [Fact]
    public void All_ListsOverlaysOnlyWhileEnabledAndActive()
    {
        using var host = new HeadlessHost();
        var scene = new Scene("s");
        var go = new GameObject("Crosshair");
        var overlay = go.AddComponent<ScreenOverlay>();
        scene.Add(go);
        host.Load(scene);

        Assert.Same(overlay, Assert.Single(ScreenOverlay.All(host.Context)));
        overlay.Enabled = false;
        Assert.Empty(ScreenOverlay.All(host.Context));
        // Enabled goes back on first, so the empty list below can only come from the inactive
        // object.
        overlay.Enabled = true;
        go.SetActive(false);
        Assert.Empty(ScreenOverlay.All(host.Context));
    }

    /// <summary>
    /// The rectangles centre on (960, 540). For the wide picture the height is 200 × 64 / 128 =
    /// 100, giving x = 960 - 100 and y = 540 - 50.
    /// </summary>
    [Theory]
    [InlineData(64, 64, 100, 910, 490, 100, 100)] // square picture
    [InlineData(128, 64, 200, 860, 490, 200, 100)] // wide picture keeps its aspect
    [InlineData(0, 0, 50, 935, 515, 50, 50)] // no picture: a square of the size
    public void CanvasRect_IsSizeWideCentredOnTheCanvas(int w, int h, float size, float x, float y, float rw, float rh)
    {
        var overlay = new ScreenOverlay { Size = size, Picture = w > 0 ? new Sprite("x", w, h) : null };

        Assert.Equal(new UiRect(x, y, rw, rh), overlay.CanvasRect);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Size_BadValue_ThrowsNamingTheArgument(float size)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new ScreenOverlay { Size = size });
        Assert.Equal("value", e.ParamName);
    }
}
