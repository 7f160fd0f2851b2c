using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>
/// The rectangle of a UI widget inside its parent's rectangle. Everything is in canvas pixels with y down:
/// an anchor or pivot of (0,0) is the top-left corner, (1,1) the bottom-right, and a positive
/// <see cref="AnchoredPosition"/>.Y moves the widget down.
/// <para>
/// The anchors are fractions of the parent rect. When they coincide, <see cref="SizeDelta"/> is the size;
/// when they are apart, the size is the distance between them plus <see cref="SizeDelta"/>. The pivot sits at
/// the anchor reference point (the point between the anchors at the pivot's fractions) moved by
/// <see cref="AnchoredPosition"/>, which is the object's local position, so a position tween moves the widget.
/// Each level's local scale is applied around its pivot; a parent without a RectTransform fills its parent
/// (the whole canvas at the top). Rotation is not applied to UI layout (an image may turn its own picture, see Image.Rotation).
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    // Set before the component was attached to an object (while content is being built): applied on attach.
    private Vector2 _pendingPosition;
    private bool _hasPendingPosition;

    /// <summary>The pivot's offset from the anchor reference point; the same numbers as Transform.LocalPosition.X/Y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            if (!IsAttached)
            {
                return _pendingPosition;
            }

            Sync();
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }

        set
        {
            if (!IsAttached)
            {
                _pendingPosition = value;
                _hasPendingPosition = true;
                return;
            }

            _hasPendingPosition = false;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Anchors (0,0)–(1,1) with no extra size: fills the parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    protected internal override void Awake() => Sync();

    private void Sync()
    {
        if (_hasPendingPosition && IsAttached)
        {
            _hasPendingPosition = false;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(_pendingPosition.X, _pendingPosition.Y, p.Z);
        }
    }

    /// <summary>This widget's rectangle on the canvas, through the parent chain and every level's scale.</summary>
    public UiRect GetCanvasRect() => UiLayout.CanvasRect(Transform);

    public bool Contains(Vector2 canvasPoint) => GetCanvasRect().Contains(canvasPoint);

    /// <summary>The rect before this level's scale, in the frame the parent's rect <paramref name="parent"/> is given in.</summary>
    public UiRect LocalRect(in UiRect parent)
    {
        Sync();
        float ax0 = parent.X + (AnchorMin.X * parent.Width);
        float ax1 = parent.X + (AnchorMax.X * parent.Width);
        float ay0 = parent.Y + (AnchorMin.Y * parent.Height);
        float ay1 = parent.Y + (AnchorMax.Y * parent.Height);
        float w = MathF.Max(0, ax1 - ax0 + SizeDelta.X);
        float h = MathF.Max(0, ay1 - ay0 + SizeDelta.Y);
        var pos = Transform.LocalPosition;
        float px = ax0 + ((ax1 - ax0) * Pivot.X) + pos.X;
        float py = ay0 + ((ay1 - ay0) * Pivot.Y) + pos.Y;
        return new UiRect(px - (Pivot.X * w), py - (Pivot.Y * h), w, h);
    }
}

/// <summary>
/// Where a UI node lands on the canvas. Each node has a rect in its own frame and a mapping from that
/// frame to the canvas (canvas = Offset + Scale * point); a child's rect is laid out inside its parent's
/// rect in the parent's frame, then the child's own scale is applied around its pivot.
/// <para>
/// A root frame can carry its tree's growth (at a UI scale above 100 %, see <see cref="UiPointer.UiScale"/>):
/// the first node on each path that is pinned to one point of its parent (its anchors coincide) is a part
/// and grows by its own share about that anchor point, so a part pinned to a corner grows from the corner
/// and a centred page about the centre; nodes stretched between anchors keep filling their parent and hand
/// the growth on.
/// </para>
/// </summary>
public readonly struct UiFrame
{
    public UiFrame(UiRect rect, Vector2 offset, Vector2 scale)
        : this(rect, offset, scale, null)
    {
    }

    internal UiFrame(UiRect rect, Vector2 offset, Vector2 scale, TreeGrowth? growth)
    {
        Rect = rect;
        Offset = offset;
        Scale = scale;
        Growth = growth;
    }

    public UiRect Rect { get; }

    public Vector2 Offset { get; }

    public Vector2 Scale { get; }

    /// <summary>How much each part below this frame grows; null: none grows.</summary>
    internal TreeGrowth? Growth { get; }

    /// <summary>The frame every UI tree starts from: the installed context's layout area (the reference canvas by default).</summary>
    public static UiFrame Root => EngineContext.HasCurrent ? RootIn(UiPointer.For(EngineContext.Current).LayoutRect) : RootIn(Canvas.FullRect);

    /// <summary>A root frame filling <paramref name="layoutRect"/> (canvas pixels).</summary>
    public static UiFrame RootIn(in UiRect layoutRect) => new(layoutRect, Vector2.Zero, Vector2.One);

    /// <summary>A root frame filling <paramref name="layoutRect"/> whose parts grow as <paramref name="growth"/> says.</summary>
    internal static UiFrame RootIn(in UiRect layoutRect, TreeGrowth? growth) => new(layoutRect, Vector2.Zero, Vector2.One, growth);

    public UiRect ToCanvas()
    {
        float x0 = Offset.X + (Scale.X * Rect.X);
        float x1 = Offset.X + (Scale.X * Rect.Right);
        float y0 = Offset.Y + (Scale.Y * Rect.Y);
        float y1 = Offset.Y + (Scale.Y * Rect.Bottom);
        return new UiRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    /// <summary>A point of this frame on the canvas.</summary>
    public Vector2 ToCanvas(Vector2 point) => Offset + (Scale * point);

    /// <summary>The frame of a child node laid out in this one.</summary>
    public UiFrame Child(Transform child)
    {
        var rt = child.GameObject.GetComponent<RectTransform>();
        UiRect rect;
        Vector2 pivot;
        var offset = Offset;
        var scale = Scale;
        var growth = Growth;
        if (rt != null)
        {
            rect = rt.LocalRect(Rect);
            pivot = new Vector2(rect.X + (rt.Pivot.X * rect.Width), rect.Y + (rt.Pivot.Y * rect.Height));
            if (growth != null && IsPinned(rt))
            {
                // The part grows about the point it is pinned to, as a scale of its own would about its pivot.
                float g = growth.OfPart(child);
                var anchor = AnchorPoint(rt, Rect);
                offset += scale * anchor * (1f - g);
                scale *= g;
                growth = null;
            }
        }
        else
        {
            rect = Rect;
            pivot = Rect.Center;
        }

        var s3 = child.LocalScale;
        var s = new Vector2(s3.X, s3.Y);
        return new UiFrame(rect, offset + (scale * pivot * (Vector2.One - s)), scale * s, growth);
    }

    /// <summary>True when the widget is pinned to one point of its parent (its anchors coincide).</summary>
    public static bool IsPinned(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return rt.AnchorMin == rt.AnchorMax;
    }

    /// <summary>The point of <paramref name="parent"/> a pinned widget's anchors name.</summary>
    public static Vector2 AnchorPoint(RectTransform rt, in UiRect parent)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return new Vector2(parent.X + (rt.AnchorMin.X * parent.Width), parent.Y + (rt.AnchorMin.Y * parent.Height));
    }
}

internal static class UiLayout
{
    /// <summary>True when this node starts a UI tree of its own (a canvas, or the top of the hierarchy).</summary>
    public static bool IsRoot(Transform t) => t.Parent == null || t.GameObject.GetComponent<Canvas>() != null;

    public static UiFrame FrameOf(Transform t) => IsRoot(t) ? RootFrame(t) : FrameOf(t.Parent!).Child(t);

    /// <summary>The frame a UI tree's root starts from: the layout area, with its canvas's growth.</summary>
    private static UiFrame RootFrame(Transform t)
    {
        if (!EngineContext.HasCurrent)
        {
            return UiFrame.RootIn(Canvas.FullRect);
        }

        var pointer = UiPointer.For(EngineContext.Current);
        return t.GameObject.GetComponent<Canvas>() is { } canvas ? pointer.RootFrame(canvas) : UiFrame.RootIn(pointer.LayoutRect);
    }

    public static UiRect CanvasRect(Transform t) => FrameOf(t).ToCanvas();
}
