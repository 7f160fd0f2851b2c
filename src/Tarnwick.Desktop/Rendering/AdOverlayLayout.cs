using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Where the parts of a stand-in ad go, on the 1920×1080 canvas: the full-screen card with the house
/// ad, its countdown and close button at the top right, a video's progress bar and Skip button at the
/// bottom, and the bottom banner. Kept apart from the drawing so clicks are tested on the same rectangles.
/// </summary>
internal static class AdOverlayLayout
{
    public static readonly UiRect Card = new(160, 90, 1600, 900);
    public static readonly UiRect Picture = new(200, 130, 1520, 560);
    public static readonly UiRect Close = new(1560, 110, 180, 90);
    public static readonly UiRect Countdown = new(1500, 110, 240, 90);
    public static readonly UiRect Badge = new(200, 130, 90, 50);
    public static readonly UiRect Title = new(200, 705, 1520, 80);
    public static readonly UiRect Tagline = new(200, 790, 1520, 55);
    public static readonly UiRect Progress = new(200, 910, 1100, 30);
    public static readonly UiRect Skip = new(1340, 870, 380, 90);
    public static readonly UiRect Status = new(200, 852, 1100, 40);

    /// <summary>The banner: the network's 320×50 points at 2.4 canvas pixels each, at the bottom centre.</summary>
    public static readonly UiRect Banner = new(576, 960, 768, 120);
    public static readonly UiRect BannerIcon = new(588, 972, 96, 96);
    public static readonly UiRect BannerTitle = new(700, 972, 460, 50);
    public static readonly UiRect BannerTagline = new(700, 1022, 460, 40);
    public static readonly UiRect BannerButton = new(1170, 990, 160, 60);

    public static bool Hit(in UiRect r, Vector2 canvasPoint) =>
        canvasPoint.X >= r.X && canvasPoint.X < r.X + r.Width && canvasPoint.Y >= r.Y && canvasPoint.Y < r.Y + r.Height;
}
