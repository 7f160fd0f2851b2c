using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>
/// A root of UI, laid out on the 1920×1080 reference canvas (canvas pixels, origin top-left, y down).
/// Canvases with a higher <see cref="SortOrder"/> draw over (and take the pointer before) lower ones.
/// </summary>
public sealed class Canvas : Component
{
    public const int ReferenceWidth = 1920;
    public const int ReferenceHeight = 1080;

    /// <summary>The whole reference canvas.</summary>
    public static UiRect FullRect => new(0, 0, ReferenceWidth, ReferenceHeight);

    public int SortOrder { get; set; }

    /// <summary>Order in which canvases were switched on; breaks ties between equal sort orders.</summary>
    internal long EnableSerial;

    protected internal override void OnEnable() => UiPointer.For(EngineContext.Current).Register(this);

    protected internal override void OnDisable() => UiPointer.For(EngineContext.Current).Unregister(this);

    /// <summary>Maps a screen pixel (origin top-left) to the canvas when the canvas is stretched over the whole screen.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(screenWidth), screenWidth, "the screen width must be at least one pixel");
        }

        if (screenHeight <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(screenHeight), screenHeight, "the screen height must be at least one pixel");
        }

        return new Vector2(screen.X * ReferenceWidth / screenWidth, screen.Y * ReferenceHeight / screenHeight);
    }
}
