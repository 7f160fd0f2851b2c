using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// A picture drawn over everything else, centred on the canvas, while the component is switched on and its
/// object active (a crosshair). <see cref="Size"/> is its width in canvas pixels; the height follows the
/// picture's aspect ratio. Without a picture, nothing is drawn.
/// </summary>
public class ScreenOverlay : Component
{
    private float _size = 64f;

    public IPicture? Picture { get; set; }

    /// <summary>Width in canvas pixels (0 or more).</summary>
    public float Size
    {
        get => _size;
        set => _size = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "an overlay size must be a finite number of canvas pixels, 0 or more");
    }

    /// <summary>Tint of the picture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Where it lands on the 1920×1080 canvas: <see cref="Size"/> wide, centred.</summary>
    public UiRect CanvasRect
    {
        get
        {
            float w = _size;
            float h = Picture is { Width: > 0, Height: > 0 } p ? w * p.Height / p.Width : w;
            return new UiRect((Canvas.ReferenceWidth - w) * 0.5f, (Canvas.ReferenceHeight - h) * 0.5f, w, h);
        }
    }

    /// <summary>The overlays switched on and active in <paramref name="context"/>, in the order they were switched on.</summary>
    public static IReadOnlyList<ScreenOverlay> All(EngineContext context) => RenderRegistry.Of(context).Overlays;

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);
}
