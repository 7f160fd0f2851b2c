using Raylib_cs;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Where the 1920×1080 canvas lands in the window: as large as fits with its shape kept, centred, with bars
/// left and right (a tall window) or above and below (a wide one). Whole pixels, so the UI stays crisp.
/// </summary>
internal static class CanvasLayout
{
    /// <summary>The canvas viewport in window pixels; empty for a window with no area (minimised).</summary>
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

    /// <summary>Window pixels per canvas pixel inside <paramref name="viewport"/>.</summary>
    public static float Scale(in UiRect viewport) => viewport.Width / Canvas.ReferenceWidth;

    /// <summary>A canvas rectangle in window pixels.</summary>
    public static Rectangle ToScreen(in UiRect canvas, in UiRect viewport)
    {
        float s = Scale(viewport);
        return new Rectangle(viewport.X + (canvas.X * s), viewport.Y + (canvas.Y * s), canvas.Width * s, canvas.Height * s);
    }
}
