/*
 * Checks the rectangle a widget gets on the 1920 by 1080 canvas from its anchors, pivot, size and
 * position, and from its parents' scale. Coordinates start at the top-left corner and y grows
 * downward. Most cases build a small tree by hand and ask for the rectangle at once, without
 * running a frame; the last one lets a tween move the widget first.
 */
using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The size is the anchor span plus SizeDelta, and the pivot point is placed relative to the
    /// anchors. With a margin: 1920 - 20 = 1900 wide, centred on 960, so x = 10. In the
    /// bottom-right corner: x = 1920 - 30 - 300 = 1590 and y = 1080 - 30 - 80 = 970.
    /// </summary>
    [Theory]
    // anchors at the centre: the size is SizeDelta and the pivot sits on the anchor
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 860, 490, 200, 100)]
    // stretched to the edges with a 10 px margin
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -20, 0, 0, 10, 10, 1900, 1060)]
    // anchored top-left, pivot top-left, moved right and down
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100, 50, 10, 20, 10, 20, 100, 50)]
    // anchored bottom-right, pivot bottom-right, moved in by 30 px
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 300, 80, -30, -30, 1590, 970, 300, 80)]
    // a bar across the top: stretched horizontally, 120 px tall, pivot on its top edge
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 120, 0, 0, 0, 0, 1920, 120)]
    public void CanvasRect_UnderTheCanvas_FollowsAnchorsPivotAndPosition(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sizeX, float sizeY, float posX, float posY,
        float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var go = new GameObject("W");
        var rt = new RectTransform { AnchorMin = new(minX, minY), AnchorMax = new(maxX, maxY), Pivot = new(pivotX, pivotY), SizeDelta = new(sizeX, sizeY) };
        go.AddComponentRaw(rt);
        f.CanvasGo.Transform.AddChildRaw(go.Transform);
        rt.AnchoredPosition = new Vector2(posX, posY);

        Assert.Equal(new UiRect(x, y, w, h), rt.GetCanvasRect());
    }

    [Fact]
    public void CanvasRect_ScaledParent_ShrinksChildrenAroundTheParentsPivot()
    {
        using var f = new UiFixture();
        var popup = new GameObject("Popup");
        // Anchors and pivot are left at their defaults, which put the popup in the middle of the
        // canvas: 760 to 1160 across and 340 to 740 down.
        var popupRt = new RectTransform { SizeDelta = new(400, 400) };
        popup.AddComponentRaw(popupRt);
        f.CanvasGo.Transform.AddChildRaw(popup.Transform);
        var corner = new GameObject("Corner");
        var cornerRt = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = new(100, 100) };
        corner.AddComponentRaw(cornerRt);
        popup.Transform.AddChildRaw(corner.Transform);

        popup.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Half size about the middle (960, 540): 960 - 100 = 860 and 540 - 100 = 440.
        Assert.Equal(new UiRect(860, 440, 200, 200), popupRt.GetCanvasRect());
        // The child sits on the popup's top-left corner and moves with it, its 100 px halved to
        // 50.
        Assert.Equal(new UiRect(860, 440, 50, 50), cornerRt.GetCanvasRect());

        // The child's own scale works around its own pivot (its top-left corner here).
        corner.Transform.LocalScale = new Vector3(2, 2, 1);
        // The scales multiply: 100 * 2 * 0.5 = 100, with the corner staying where it was.
        Assert.Equal(new UiRect(860, 440, 100, 100), cornerRt.GetCanvasRect());

        popup.Transform.LocalScale = Vector3.Zero;
        // A zero scale on a parent leaves the child no area, so it holds no point, not even the
        // one that was its corner before.
        Assert.True(cornerRt.GetCanvasRect().IsEmpty);
        Assert.False(cornerRt.Contains(new Vector2(860, 440)));
    }

    [Fact]
    public void CanvasRect_PlainParentWithoutRectTransform_CountsAsTheFullCanvas()
    {
        using var f = new UiFixture();
        var page = new GameObject("Page");
        f.CanvasGo.Transform.AddChildRaw(page.Transform);
        var go = new GameObject("Stretch");
        var rt = new RectTransform();
        // A stretched rectangle takes its size from its parent, so a plain parent that counted as
        // having no size would leave it empty.
        rt.Stretch();
        go.AddComponentRaw(rt);
        page.Transform.AddChildRaw(go.Transform);

        Assert.Equal(Canvas.FullRect, rt.GetCanvasRect());
    }

    [Fact]
    public void PositionTween_MovesTheWidget_ThroughItsAnchoredPosition()
    {
        using var f = new UiFixture();
        var go = UiFixture.Widget("Banner", f.CanvasGo, new Vector2(100, 100), new Vector2(50, 50));
        // The scene has to be loaded before the tween starts, since the host's frames are what
        // move it.
        f.Load();
        Tarnwick.Engine.Tweening.Tween.MoveTo(go, Tarnwick.Engine.Tweening.Tween.Hash("position", new Vector3(300, 40, 0), "islocal", true, "time", 0.1));
        f.Host.Advance(0.2);

        Assert.Equal(new Vector2(300, 40), go.GetComponent<RectTransform>()!.AnchoredPosition);
        // The widget is 50 by 50 and placed by its centre, so its corner is 25 px up and left of
        // (300, 40). The tween's z value has no part in this.
        Assert.Equal(new UiRect(275, 15, 50, 50), go.GetComponent<RectTransform>()!.GetCanvasRect());
    }
}
