namespace Tarnwick.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// Holds the string of a text widget. C# does not let the <see cref="UI.Text"/> class declare a member
/// called Text itself, so the property lives here and <see cref="UI.Text"/> inherits it.
/// </summary>
public abstract class TextBase : Component, ITextWidget
{
    private string _text = string.Empty;

    /// <summary>The string shown; null is taken as empty.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }
}

/// <summary>A line or block of text drawn inside its rect.</summary>
public sealed class Text : TextBase
{
    private int _fontSize = 36;

    /// <summary>Size in canvas pixels.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a font size must be at least 1");
    }

    public Color Color { get; set; } = Color.White;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>A thin edge drawn around the letters in this colour (none when null), so the text reads on any background.</summary>
    public Color? Outline { get; set; }
}

/// <summary>A picture (or a plain coloured block when it has none) filling its rect, optionally partly filled.</summary>
public sealed class Image : Component
{
    private float _fillAmount = 1f;

    public IPicture? Sprite { get; set; }

    /// <summary>Tint (and the block colour without a picture).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>How much of the picture is shown under <see cref="FillMethod"/>, from 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a fill amount must be a number from 0 to 1");
            }

            _fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Draw the picture at its own aspect ratio, centred in the rect.</summary>
    public bool PreserveAspect { get; set; }

    private float _rotation;

    /// <summary>
    /// Turns the drawn picture by this many degrees, clockwise on the screen, about the centre of its rect (an
    /// arrow pointing somewhere, an arc at the edge of the view). Only what is drawn turns: the rect, its
    /// children and what the pointer finds stay as laid out. A partly filled picture is drawn unturned.
    /// </summary>
    public float Rotation
    {
        get => _rotation;
        set => _rotation = float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a rotation must be a finite number of degrees");
    }

    /// <summary>When true (the default) the image takes the pointer: it blocks widgets and the game view under it.</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>A texture shown as it is (a rendered view, a level picture).</summary>
public sealed class RawImage : Component
{
    public IPicture? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;
}
