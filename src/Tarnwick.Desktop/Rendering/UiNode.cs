using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The layout of one UI node while the tree is walked top-down: its rect in its own frame and the mapping
/// of that frame onto the canvas (canvas = Offset + Scale × point). The same rules as the engine's pointer
/// hit test, so what is drawn is what is clicked; working it out on the way down costs one step per node.
/// </summary>
internal readonly struct UiNode
{
    public UiNode(UiRect rect, Vector2 offset, Vector2 scale)
    {
        Rect = rect;
        Offset = offset;
        Scale = scale;
    }

    public UiRect Rect { get; }

    public Vector2 Offset { get; }

    public Vector2 Scale { get; }

    /// <summary>A canvas root: the whole canvas.</summary>
    public static UiNode Root => new(Canvas.FullRect, Vector2.Zero, Vector2.One);

    public UiRect ToCanvas()
    {
        float x0 = Offset.X + (Scale.X * Rect.X);
        float x1 = Offset.X + (Scale.X * Rect.Right);
        float y0 = Offset.Y + (Scale.Y * Rect.Y);
        float y1 = Offset.Y + (Scale.Y * Rect.Bottom);
        return new UiRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    /// <summary>The node of <paramref name="child"/> laid out inside this one; a child without a RectTransform fills it.</summary>
    public UiNode Child(Transform child)
    {
        var rt = child.GameObject.GetComponent<RectTransform>();
        UiRect rect;
        Vector2 pivot;
        if (rt != null)
        {
            rect = LocalRect(rt, Rect);
            pivot = new Vector2(rect.X + (rt.Pivot.X * rect.Width), rect.Y + (rt.Pivot.Y * rect.Height));
        }
        else
        {
            rect = Rect;
            pivot = Rect.Center;
        }

        var s3 = child.LocalScale;
        var s = new Vector2(s3.X, s3.Y);
        return new UiNode(rect, Offset + (Scale * pivot * (Vector2.One - s)), Scale * s);
    }

    private static UiRect LocalRect(RectTransform rt, in UiRect parent)
    {
        float ax0 = parent.X + (rt.AnchorMin.X * parent.Width);
        float ax1 = parent.X + (rt.AnchorMax.X * parent.Width);
        float ay0 = parent.Y + (rt.AnchorMin.Y * parent.Height);
        float ay1 = parent.Y + (rt.AnchorMax.Y * parent.Height);
        float w = MathF.Max(0, ax1 - ax0 + rt.SizeDelta.X);
        float h = MathF.Max(0, ay1 - ay0 + rt.SizeDelta.Y);
        var pos = rt.AnchoredPosition;
        float px = ax0 + ((ax1 - ax0) * rt.Pivot.X) + pos.X;
        float py = ay0 + ((ay1 - ay0) * rt.Pivot.Y) + pos.Y;
        return new UiRect(px - (rt.Pivot.X * w), py - (rt.Pivot.Y * h), w, h);
    }
}
