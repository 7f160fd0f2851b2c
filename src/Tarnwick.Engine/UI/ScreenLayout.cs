namespace Tarnwick.Engine.UI;

/// <summary>
/// Where the game lands in a window of any shape, in window pixels unless said. A strip along the window's
/// bottom edge can be kept for something drawn outside the game (the bottom banner ad); the world and the
/// UI share the 16:9 frame that fits above that strip (bars left and right in a wide window, above and
/// below in a tall one), so nothing the UI lays out is ever under the strip or past the window's edge.
/// At a UI scale below 100 % the 1920×1080 reference canvas shrinks about the frame's centre and the layout
/// area grows around it to fill the frame, so widgets anchored to an edge stay at the frame's edge. Above
/// 100 % the reference canvas fills the frame and <see cref="Growth"/> carries the rest: each UI tree's
/// pinned parts grow by it as far as the tree still fits (<see cref="UiPointer.UiScale"/>).
/// Whole pixels, so the UI stays crisp.
/// </summary>
/// <param name="World">The frame the world and the UI show in.</param>
/// <param name="Reference">Where the reference canvas (0,0)–(1920,1080) lands; the frame itself at 100 %.</param>
/// <param name="LayoutArea">The frame in canvas pixels: the area every UI tree's root fills.</param>
/// <param name="Strip">The kept strip at the bottom; empty when none is kept.</param>
/// <param name="StripViewport">Where a canvas of the window-wide fit lands when moved down to the window's bottom edge (what the strip's content is laid out on).</param>
public readonly record struct ScreenLayout(UiRect World, UiRect Reference, UiRect LayoutArea, UiRect Strip, UiRect StripViewport)
{
    /// <summary>The smallest UI scale.</summary>
    public const float MinUiScale = 0.75f;

    /// <summary>The largest UI scale.</summary>
    public const float MaxUiScale = UiPointer.MaxUiScale;

    /// <summary>The UI scale above 100 % the UI trees' parts grow by (1 at 100 % and below).</summary>
    public float Growth { get; init; } = 1f;

    /// <summary>The 16:9 frame as large as fits in <paramref name="width"/> × <paramref name="height"/>, centred; empty for no area.</summary>
    public static UiRect Fit(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return new UiRect(0, 0, 0, 0);
        }

        float scale = MathF.Min(width / (float)Canvas.ReferenceWidth, height / (float)Canvas.ReferenceHeight);
        float w = MathF.Round(Canvas.ReferenceWidth * scale);
        float h = MathF.Round(Canvas.ReferenceHeight * scale);
        return new UiRect(MathF.Floor((width - w) * 0.5f), MathF.Floor((height - h) * 0.5f), w, h);
    }

    /// <summary>The window-wide fit moved down so its bottom is the window's bottom edge.</summary>
    public static UiRect BottomFit(int width, int height)
    {
        var full = Fit(width, height);
        return full.IsEmpty ? full : new UiRect(full.X, height - full.Height, full.Width, full.Height);
    }

    /// <summary>
    /// The layout of a window of <paramref name="width"/> × <paramref name="height"/> pixels that keeps a strip
    /// of <paramref name="strip"/> (canvas pixels of the window-wide fit, centred; zero size: no strip) along its
    /// bottom, with the UI at <paramref name="uiScale"/> (1 = 100 %).
    /// </summary>
    public static ScreenLayout Compute(int width, int height, UiRect strip, float uiScale)
    {
        var stripViewport = BottomFit(width, height);
        float k = stripViewport.IsEmpty ? 0f : stripViewport.Width / Canvas.ReferenceWidth;
        float stripHeight = strip.IsEmpty ? 0f : MathF.Round(strip.Height * k);
        var world = Fit(width, (int)(height - stripHeight));
        var stripRect = stripHeight > 0f
            ? new UiRect(stripViewport.X + (strip.X * k), height - stripHeight, strip.Width * k, stripHeight)
            : new UiRect(0, 0, 0, 0);
        if (world.IsEmpty)
        {
            return new ScreenLayout(world, world, Canvas.FullRect, stripRect, stripViewport);
        }

        float asked = float.IsFinite(uiScale) ? Math.Clamp(uiScale, MinUiScale, MaxUiScale) : 1f;
        float u = MathF.Min(asked, 1f);
        float rw = MathF.Round(world.Width * u);
        float rh = MathF.Round(world.Height * u);
        var reference = new UiRect(world.X + MathF.Floor((world.Width - rw) * 0.5f), world.Y + MathF.Floor((world.Height - rh) * 0.5f), rw, rh);
        float s = rw / Canvas.ReferenceWidth;
        var area = u >= 1f ? Canvas.FullRect : new UiRect((world.X - reference.X) / s, (world.Y - reference.Y) / s, world.Width / s, world.Height / s);
        return new ScreenLayout(world, reference, area, stripRect, stripViewport) { Growth = MathF.Max(asked, 1f) };
    }

    /// <summary>Window pixels per canvas pixel.</summary>
    public float Scale => Reference.Width / Canvas.ReferenceWidth;

    /// <summary>A canvas rectangle in window pixels.</summary>
    public UiRect ToWindow(in UiRect canvas)
    {
        float s = Scale;
        return new UiRect(Reference.X + (canvas.X * s), Reference.Y + (canvas.Y * s), canvas.Width * s, canvas.Height * s);
    }
}
