/*
 * Checks how the 1920 by 1080 canvas is fitted into windows of other shapes: the viewport
 * CanvasLayout.Fit gives, the way back from screen to canvas that UiPointer takes, and whether the
 * viewport fills the window.
 */
using System.Numerics;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop.Tests.Rendering;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// For 1280x1024 the width decides: 1280 * 9 / 16 = 720 high, and half of the 304 left over
    /// gives y = 152. For 801x600 the height 450.56 rounds to 451 and the offset 74.5 becomes 74.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)] // the reference size
    [InlineData(1280, 720, 0, 0, 1280, 720)] // same shape, smaller
    [InlineData(1280, 1024, 0, 152, 1280, 720)] // taller: bars above and below
    [InlineData(2560, 1080, 320, 0, 1920, 1080)] // wider: bars left and right
    [InlineData(801, 600, 0, 74, 801, 451)] // odd sizes round to whole pixels
    [InlineData(0, 720, 0, 0, 0, 0)] // minimised: no area
    public void Fit_KeepsTheCanvasShapeCentredInTheWindow(int w, int h, float x, float y, float vw, float vh)
    {
        Assert.Equal(new UiRect(x, y, vw, vh), CanvasLayout.Fit(w, h));
    }

    [Theory]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void Fit_PointerMapping_CanvasCornersLandOnTheViewportCorners(int w, int h)
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;
        input.SetScreenSize(w, h);
        var pointer = UiPointer.For(host.Context);
        var vp = CanvasLayout.Fit(w, h);
        pointer.CanvasViewport = vp;

        // At 1280x1024 this lands at 640,512 and ends at 1280,872. Mapping both corners back must
        // give the canvas numbers, so drawing and pointer agree on scale and offset.
        var drawn = CanvasLayout.ToScreen(new UiRect(960, 540, 960, 540), vp); // the lower-right quarter
        var topLeft = pointer.ScreenToCanvas(new Vector2(drawn.X, drawn.Y), input);
        var bottomRight = pointer.ScreenToCanvas(new Vector2(drawn.X + drawn.Width, drawn.Y + drawn.Height), input);

        Assert.Equal(960, topLeft.X, 0.01f);
        Assert.Equal(540, topLeft.Y, 0.01f);
        Assert.Equal(1920, bottomRight.X, 0.01f);
        Assert.Equal(1080, bottomRight.Y, 0.01f);
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1921, 1080, false)] // one column of bar
    [InlineData(1280, 800, false)]
    [InlineData(1000, 720, false)]
    public void FillsWindow_OnlyAWindowOfTheFramesShape_IsClearedToTheWorldAtOnce(int w, int h, bool fills)
    {
        Assert.Equal(fills, SceneRenderer.FillsWindow(CanvasLayout.Fit(w, h), new FrameSize(w, h)));
    }
}
