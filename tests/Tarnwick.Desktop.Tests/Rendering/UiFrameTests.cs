/*
 * Checks that walking down a canvas tree with UiFrame.Root and Child gives the same canvas rects
 * as RectTransform.GetCanvasRect works out for an element. The tree mixes partial anchors, an
 * off-centre pivot, uneven scales and a group without a RectTransform, so a step that drops one of
 * these shows up as a different rect.
 */
using System.Numerics;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop.Tests.Rendering;

public sealed class UiFrameTests
{
    [Fact]
    public void Child_WalkedFromTheCanvas_GivesTheSameRectsThePointerHits()
    {
        using var host = new HeadlessHost();
        var scene = new Scene("ui");
        var canvas = new GameObject("Canvas");
        canvas.AddComponent(new Canvas());
        var panel = Rect("Panel", canvas, new RectTransform { AnchorMin = new(0.1f, 0.2f), AnchorMax = new(0.9f, 0.8f), SizeDelta = new(-40, 20), Pivot = new(0, 1) });
        panel.Transform.LocalPosition = new Vector3(30, -10, 0);
        panel.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);
        var plain = new GameObject("Group"); // no RectTransform: fills its parent
        plain.Transform.SetParent(panel.Transform, false);
        plain.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
        var button = Rect("Button", plain, new RectTransform { AnchorMin = Vector2.One, AnchorMax = Vector2.One, SizeDelta = new(120, 60) });
        button.Transform.LocalPosition = new Vector3(-70, -40, 0);
        scene.Add(canvas);
        host.Load(scene);

        // Child goes down one level at a time, so the plain group needs its own step: its 1.5 ×
        // scale must reach the button on top of the panel's 0.5 by 2.
        var node = UiFrame.Root.Child(panel.Transform).Child(plain.Transform).Child(button.Transform);

        Assert.Equal(panel.GetComponent<RectTransform>()!.GetCanvasRect(), UiFrame.Root.Child(panel.Transform).ToCanvas());
        Assert.Equal(button.GetComponent<RectTransform>()!.GetCanvasRect(), node.ToCanvas());
    }

    private static GameObject Rect(string name, GameObject parent, RectTransform rt)
    {
        var go = new GameObject(name);
        go.AddComponent(rt);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
