using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;
using Tarnwick.Services.Ads;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Where the game lands in a window of any shape. The bottom banner, while it shows, has a strip of its own
/// along the window's bottom edge; the world and the UI share the 16:9 frame that fits above that strip
/// (bars left and right in a wide window, above and below in a tall one), so no page, button or text is
/// ever under the banner or cut off by the window's edge. The UI is laid out on the 1920×1080 reference
/// canvas; at a UI scale below 100 % the reference shrinks about the frame's centre and the layout area
/// grows around it to fill the frame, so widgets anchored to an edge stay at the frame's edge. Whole
/// pixels, so the UI stays crisp.
/// </summary>
internal static class CanvasLayout
{
    /// <summary>The banner's size on the canvas: the network's 320×50 points at 2.4 canvas pixels each.</summary>
    public const float BannerWidth = 768f;
    public const float BannerHeight = 120f;

    /// <summary>The smallest UI scale; the largest is what keeps the whole reference canvas in the frame (100 %).</summary>
    public const float MinUiScale = 0.75f;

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

    /// <summary>The layout of a window of <paramref name="width"/> × <paramref name="height"/> pixels, with or without the banner's strip.</summary>
    public static ScreenLayout Compute(int width, int height, bool bannerShown, float uiScale)
    {
        var banner = BannerViewport(width, height);
        float strip = bannerShown && !banner.IsEmpty ? MathF.Round(BannerHeight * Scale(banner)) : 0f;
        var world = Fit(width, (int)(height - strip));
        if (world.IsEmpty)
        {
            return new ScreenLayout(world, world, Canvas.FullRect, new UiRect(0, 0, 0, 0), banner);
        }

        float u = float.IsFinite(uiScale) ? Math.Clamp(uiScale, MinUiScale, 1f) : 1f;
        float rw = MathF.Round(world.Width * u);
        float rh = MathF.Round(world.Height * u);
        var reference = new UiRect(world.X + MathF.Floor((world.Width - rw) * 0.5f), world.Y + MathF.Floor((world.Height - rh) * 0.5f), rw, rh);
        float s = rw / Canvas.ReferenceWidth;
        var layoutArea = new UiRect((world.X - reference.X) / s, (world.Y - reference.Y) / s, world.Width / s, world.Height / s);
        var bannerRect = strip > 0f
            ? new UiRect(banner.X + ((Canvas.ReferenceWidth - BannerWidth) * 0.5f * Scale(banner)), height - strip, BannerWidth * Scale(banner), strip)
            : new UiRect(0, 0, 0, 0);
        return new ScreenLayout(world, reference, layoutArea, bannerRect, banner);
    }

    /// <summary>The layout for <paramref name="ctx"/>'s banner and UI scale.</summary>
    public static ScreenLayout For(EngineContext ctx, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        bool banner = ctx.GetService<AdStage>()?.BannerShown ?? false;
        return Compute(width, height, banner, PlayerSettings.For(ctx).UiScale / 100f);
    }

    /// <summary>
    /// Where the banner's own canvas (the 1920×1080 frame the banner's parts are laid out on) lands: the
    /// window-wide fit, moved down so its bottom is the window's bottom edge.
    /// </summary>
    public static UiRect BannerViewport(int width, int height)
    {
        var full = Fit(width, height);
        return full.IsEmpty ? full : new UiRect(full.X, height - full.Height, full.Width, full.Height);
    }

    /// <summary>Window pixels per canvas pixel inside <paramref name="viewport"/>.</summary>
    public static float Scale(in UiRect viewport) => viewport.Width / Canvas.ReferenceWidth;

    /// <summary>A canvas rectangle in window pixels.</summary>
    public static Rectangle ToScreen(in UiRect canvas, in UiRect viewport)
    {
        var r = ToWindow(canvas, viewport);
        return new Rectangle(r.X, r.Y, r.Width, r.Height);
    }

    /// <summary>A canvas rectangle in window pixels, as a rect (for layout checks).</summary>
    public static UiRect ToWindow(in UiRect canvas, in UiRect viewport)
    {
        float s = Scale(viewport);
        return new UiRect(viewport.X + (canvas.X * s), viewport.Y + (canvas.Y * s), canvas.Width * s, canvas.Height * s);
    }
}

/// <summary>
/// One window's layout, in window pixels unless said: <see cref="World"/> is the frame the world and the UI
/// show in; <see cref="Reference"/> is where the 1920×1080 reference canvas lands (the frame itself at 100 %
/// UI scale); <see cref="LayoutArea"/> is the frame in canvas pixels, the area every UI tree's root fills;
/// <see cref="Banner"/> is the banner's strip (empty when no banner shows); <see cref="BannerViewport"/> is
/// where the banner's own canvas lands.
/// </summary>
internal readonly record struct ScreenLayout(UiRect World, UiRect Reference, UiRect LayoutArea, UiRect Banner, UiRect BannerViewport);
