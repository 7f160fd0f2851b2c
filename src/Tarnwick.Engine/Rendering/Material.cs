namespace Tarnwick.Engine.Rendering;

/// <summary>How a surface looks: a colour, lit by the sun or not, and a glow. Shared by every renderer that holds it.</summary>
public sealed class Material
{
    /// <summary>The grey drawn where a renderer has no material.</summary>
    public static readonly Color DefaultColor = new(0.7f, 0.7f, 0.7f);

    private float _emission;

    public Material(string name, Color color)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Color = color;
    }

    public Material(string name)
        : this(name, DefaultColor)
    {
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>Drawn in its flat colour, without sun or fog shading.</summary>
    public bool Unlit { get; set; }

    /// <summary>From 0 (none) to 1 (shows its full colour in the dark); values outside are clamped.</summary>
    public float Emission
    {
        get => _emission;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the emission must be a number from 0 to 1");
            }

            _emission = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>A copy named "&lt;name&gt; (Instance)".</summary>
    public Material Clone() => new(Name + " (Instance)", Color) { Unlit = Unlit, Emission = Emission };

    public override string ToString() => Name;
}
