using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;
using Tarnwick.Services.Ads;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Where the game lands in the window (<see cref="ScreenLayout"/>): the bottom banner, while it shows, has a
/// strip of its own along the window's bottom edge, and the world and the UI share the 16:9 frame above it
/// at the player's UI scale.
/// </summary>
internal static class CanvasLayout
{
    /// <summary>The window-wide 16:9 frame (a full-screen ad's card is laid out on it).</summary>
    public static UiRect Fit(int width, int height) => ScreenLayout.Fit(width, height);

    /// <summary>The layout with or without the banner's strip, at <paramref name="uiScale"/> (1 = 100 %).</summary>
    public static ScreenLayout Compute(int width, int height, bool bannerShown, float uiScale) =>
        ScreenLayout.Compute(width, height, bannerShown ? AdOverlayLayout.Banner : default, uiScale);

    /// <summary>The layout for <paramref name="ctx"/>'s banner and UI scale.</summary>
    public static ScreenLayout For(EngineContext ctx, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        bool banner = ctx.GetService<AdStage>()?.BannerShown ?? false;
        return Compute(width, height, banner, PlayerSettings.For(ctx).UiScale / 100f);
    }

    /// <summary>Where the banner's parts (laid out at the bottom of a 1920×1080 frame) land: on the window's bottom edge.</summary>
    public static UiRect BannerViewport(int width, int height) => ScreenLayout.BottomFit(width, height);

    /// <summary>Window pixels per canvas pixel inside <paramref name="viewport"/>.</summary>
    public static float Scale(in UiRect viewport) => viewport.Width / Canvas.ReferenceWidth;

    /// <summary>A canvas rectangle in window pixels.</summary>
    public static Rectangle ToScreen(in UiRect canvas, in UiRect viewport)
    {
        float s = Scale(viewport);
        return new Rectangle(viewport.X + (canvas.X * s), viewport.Y + (canvas.Y * s), canvas.Width * s, canvas.Height * s);
    }
}
