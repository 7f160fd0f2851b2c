/*
 * Checks how pointer input finds a widget and what it does there: clicking buttons, choosing the
 * topmost of several overlapping ones, and dragging a slider. Widgets are placed at known canvas
 * positions, the fixture's pointer is driven by hand, and the calls recorded by the script show
 * which widget reacted. A press ties the pointer to the widget under it until release, so the
 * result depends on both points and not on the release alone.
 */
using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

public sealed class PointerTests
{
    private static readonly Vector2 Centre = new(400, 300);
    private static readonly Vector2 Size = new(200, 80);

    [Theory]
    [InlineData(400, 300, 410, 310, true)] // down and up on the button
    [InlineData(400, 300, 900, 900, false)] // dragged off before release
    [InlineData(900, 900, 400, 300, false)] // went down elsewhere
    public void Button_ClickSemantics_PressOnlyWhenDownAndUpOverIt(float dx, float dy, float ux, float uy, bool pressed)
    {
        using var f = new UiFixture();
        f.AddButton("Play", Centre, Size);
        f.Load();
        f.Click(new Vector2(dx, dy), new Vector2(ux, uy));

        Assert.Equal(pressed ? new[] { "Play" } : Array.Empty<string>(), f.Script.Calls);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("parentInactive")]
    [InlineData("notInteractable")]
    [InlineData("disabled")]
    [InlineData("scaledToZero")]
    public void Button_ThatCannotBePressed_IsNeverPressed_ByPointerOrScript(string how)
    {
        using var f = new UiFixture();
        // A parent between canvas and button, so that hiding or scaling it can be tested apart
        // from the button's own state.
        var page = new GameObject("Page");
        f.CanvasGo.Transform.AddChildRaw(page.Transform);
        var b = f.AddButton("Play", Centre, Size, parent: page);
        f.Load();
        switch (how)
        {
            case "inactive": b.GameObject.SetActive(false); break;
            case "parentInactive": page.SetActive(false); break;
            case "notInteractable": b.Interactable = false; break;
            case "disabled": b.Enabled = false; break;
            case "scaledToZero": page.Transform.LocalScale = Vector3.Zero; break;
        }

        f.Click(Centre);
        // A zero scale only takes away the area a pointer can hit, so Press is left out for it.
        // The other cases are states that Press has to respect as well.
        if (how != "scaledToZero")
        {
            b.Press();
        }

        Assert.Empty(f.Script.Calls);
    }

    [Fact]
    public void TopMost_LaterSiblingChildAndHigherCanvasWin_AndAPanelBlocksWhatIsBehind()
    {
        using var f = new UiFixture();
        f.AddButton("Under", Centre, Size, "Changed");
        var over = f.AddButton("Over", Centre, Size, "OnClickPlay"); // later sibling: drawn on top
        // The position counts from the parent's top-left corner: the button starts at (300, 260),
        // so the icon's centre is at (400, 300).
        var label = UiFixture.Widget("Icon", over.GameObject, new Vector2(100, 40), new Vector2(40, 40));
        label.AddComponentRaw(new Image()); // an icon inside the button clicks the button

        var popupCanvas = new GameObject("PopupCanvas");
        popupCanvas.AddComponentRaw(new Canvas { SortOrder = 5 });
        // Covers 800 to 1200 across and 300 to 700 down, with the Ok button only on the middle 100
        // by 100.
        var panel = UiFixture.Widget("Panel", popupCanvas, new Vector2(1000, 500), new Vector2(400, 400));
        panel.AddComponentRaw(new Image());
        var popupButton = UiFixture.Widget("Ok", panel, new Vector2(200, 200), new Vector2(100, 100));
        var ok = new Button();
        ok.OnClick.Add(new UiBinding(f.Manager, "MenuScript", "OnClickLevel", BindingArgument.Of(7)));
        popupButton.AddComponentRaw(ok);

        var hudCanvas = new GameObject("HudCanvas");
        hudCanvas.AddComponentRaw(new Canvas { SortOrder = -1 }); // listed after, but drawn below
        // Spans 600 to 1400 by 100 to 900, so it lies under the whole popup and would take the
        // click wherever the popup let it through.
        var hudButton = UiFixture.Widget("Fire", hudCanvas, new Vector2(1000, 500), new Vector2(800, 800));
        var fire = new Button();
        fire.OnClick.Add(new UiBinding(f.Manager, "MenuScript", "Changed"));
        hudButton.AddComponentRaw(fire);
        f.Scene.Add(popupCanvas);
        f.Scene.Add(hudCanvas);
        f.Load();

        f.Click(Centre);
        f.Click(new Vector2(400, 300)); // on the icon
        f.Click(new Vector2(1000, 500)); // popup button over the panel over the HUD button
        f.Click(new Vector2(850, 350)); // the panel: blocks the HUD button under it
        // Four clicks give three calls, because the one on the bare panel is swallowed. "Changed"
        // would mean that the covered button or the HUD button was hit.
        Assert.Equal(new[] { "Play", "Play", "Level7" }, f.Script.Calls);
        Assert.True(f.Pointer.IsOverUi(new Vector2(850, 350)));
        Assert.False(f.Pointer.IsOverUi(new Vector2(1800, 50)));

        popupCanvas.SetActive(false);
        // With the popup hidden, the same point reaches the HUD button. The "Under" button shares
        // the "Changed" operation but ends at x = 500, so it cannot be the source.
        f.Click(new Vector2(850, 350));
        Assert.Equal("Changed", f.Script.Calls[^1]);
    }

    [Fact]
    public void Slider_DraggedWhileHeld_FollowsThePointerAlongItsRect()
    {
        using var f = new UiFixture();
        var go = UiFixture.Widget("Zoom", f.CanvasGo, new Vector2(500, 500), new Vector2(200, 20));
        var s = new Slider { MinValue = 1, MaxValue = 5 };
        s.OnValueChanged.Add(new UiBinding(f.Manager, "MenuScript", "ZoomScope"));
        go.AddComponentRaw(s);
        f.Load();

        // The slider runs from x = 400 to 600. Its left end is the minimum, 1, which is no change
        // of value and so gives no call.
        f.Pointer.PointerDown(new Vector2(400, 500)); // left end
        Assert.True(f.Pointer.IsCapturing);
        // Only the distance along the slider counts: (450 - 400) / 200 = 0.25, and 1 + 0.25 * 4 =
        // 2.
        f.Pointer.PointerMove(new Vector2(450, 900)); // a quarter along, far below: still dragging
        // The release position is applied too, without a move before it: 1.5 is clamped to 1,
        // which gives 5.
        f.Pointer.PointerUp(new Vector2(700, 500)); // past the right end: clamped
        // Still following would report 3 for this middle position.
        f.Pointer.PointerMove(new Vector2(500, 500)); // released: no longer follows

        Assert.Equal(new[] { "Zoom:2", "Zoom:5" }, f.Script.Calls);
        Assert.False(f.Pointer.IsCapturing);
    }
}
