/*
 * Measures widget rectangles at UI scales of 1 and 2 and compares them with values worked out by
 * hand. The constructor loads a scene with a camera and a canvas, each test adds widgets and runs
 * one frame, and At then sets the scale on the host's pointer, reads one rectangle and puts the
 * scale back. Growth starts from the point a widget is anchored to, and is cut short by the edge
 * of the frame or by a neighbouring group.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

/// <summary>At a UI scale above 100 %: what grows, about which point, and where it stops.</summary>
public sealed class TreeGrowthTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the host and its scale settings
    /// are not shared between tests; Dispose ends the host afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly GameObject _canvas;

    public TreeGrowthTests()
    {
        var scene = new Scene("ui");
        var cam = new GameObject("Camera");
        cam.AddComponent(new Camera());
        scene.Add(cam);
        _canvas = new GameObject("Canvas");
        _canvas.AddComponent(new Canvas());
        scene.Add(_canvas);
        _host.Load(scene);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One value serves as both anchors and as pivot, so "at" is the offset from a point of the
    /// parent to the same point of the widget. For the bottom-right corner, (-40, -40) leaves a 40
    /// px margin on both sides.
    /// </summary>
    private GameObject Widget(string name, Vector2 anchor, Vector2 at, Vector2 size, GameObject? parent = null)
    {
        var go = new GameObject(name);
        go.AddComponent(new RectTransform { AnchorMin = anchor, AnchorMax = anchor, Pivot = anchor, SizeDelta = size });
        go.AddComponent(new Image());
        go.Transform.LocalPosition = new Vector3(at, 0);
        // Passing false keeps the local position set above instead of recalculating it to hold the
        // world position.
        go.Transform.SetParent((parent ?? _canvas).Transform, false);
        return go;
    }

    /// <summary>
    /// The layout follows the scale when the rectangle is read, so no frame is needed in between.
    /// Setting the scale back to 1 keeps one measurement from affecting the next.
    /// </summary>
    private UiRect At(GameObject go, float scale)
    {
        var pointer = UiPointer.For(_host.Context);
        pointer.LayoutRect = Canvas.FullRect;
        pointer.UiScale = scale;
        var r = go.GetComponent<RectTransform>()!.GetCanvasRect();
        pointer.UiScale = 1f;
        return r;
    }

    [Fact]
    public void ACornersWidgets_GrowAsOneFromTheCorner_AndAStretchedPageHandsTheGrowthOn()
    {
        var icon = Widget("Icon", Vector2.Zero, new Vector2(40, 40), new Vector2(60, 60));
        var label = Widget("Label", Vector2.Zero, new Vector2(110, 40), new Vector2(300, 60)); // beside the icon
        var page = new GameObject("Page");
        page.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        page.Transform.SetParent(_canvas.Transform, false);
        var panel = Widget("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300), page);
        _host.Step(1);

        Assert.Equal(new UiRect(80, 80, 120, 120), At(icon, 2f));
        // Offsets grow with the sizes: x goes from 110 to 220, and the 10 px gap after the icon
        // becomes 20.
        Assert.Equal(new UiRect(220, 80, 600, 120), At(label, 2f)); // still beside it, 20 apart
        // The page already fills the canvas and stays as it is, while the panel in it doubles
        // about (960, 540): 960 - 400 = 560 and 540 - 300 = 240.
        Assert.Equal(new UiRect(560, 240, 800, 600), At(panel, 2f)); // about the middle
        Assert.Equal(new UiRect(760, 390, 400, 300), At(panel, 1f));
    }

    [Fact]
    public void APageTooBigToGrow_StopsAtTheFramesEdge()
    {
        var panel = Widget("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 900));
        _host.Step(1);
        var r = At(panel, 2f);
        // Height is the limit: 1080 / 900 = 1.2, while a width of 1200 * 1.2 = 1440 still fits.
        Assert.Equal(1080f, r.Height, 1); // 1.2× and no more
        Assert.True(r.Y >= -0.5f && r.Bottom <= 1080.5f);
    }

    [Fact]
    public void TwoPartsThatWouldMeet_StopShortOfEachOther_TheLoneOneFirst()
    {
        // Two buttons in the bottom-right corner and a bar pinned to the right edge's middle above them.
        var fire = Widget("Fire", Vector2.One, new Vector2(-40, -40), new Vector2(200, 200));
        var jump = Widget("Jump", Vector2.One, new Vector2(-260, -40), new Vector2(120, 120));
        // The bar ends at y = 790 and the fire button starts at 840, so only 50 px lie between
        // them at 100 %. Doubled without a limit, the bar would reach 1040 and the button would
        // start at 600.
        var bar = Widget("Bar", new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(60, 500));
        _host.Step(1);

        var f = At(fire, 2f);
        var b = At(bar, 2f);
        // Equal factors show that the two corner buttons grow as one group, though their sizes
        // differ.
        Assert.Equal(At(jump, 2f).Width / 120f, f.Width / 200f, 3); // the corner's two as one
        Assert.True(b.Bottom <= f.Y + 0.5f, $"the bar {b} comes over the fire button {f}");
        // While the bar keeps its size, the corner can grow until 1080 - 240 * s reaches 790, at
        // about s = 1.2, so 1.05 leaves room for a gap.
        Assert.True(f.Width > 200f * 1.05f, "the corner gave way to the lone bar");
        Assert.Equal(500f, b.Height, 1); // the bar alone gave way, to its size at 100 %
    }
}
