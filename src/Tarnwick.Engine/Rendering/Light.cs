using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>The sun's light as drawn: the direction it travels and its colour.</summary>
public readonly record struct SunLight(Vector3 Direction, Color Color);

/// <summary>
/// A directional sun. While one is switched on and active it replaces the scene's sun: its light travels
/// along the object's <see cref="Transform.Forward"/> with <see cref="Color"/> times <see cref="Intensity"/>.
/// With several, the one switched on last wins. The host asks <see cref="Sun"/> each frame; the scene's
/// <see cref="RenderSettings"/> are left as authored.
/// </summary>
public sealed class Light : Component
{
    private float _intensity = 1f;

    public Color Color { get; set; } = Color.White;

    public float Intensity
    {
        get => _intensity;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the intensity must be a finite number of 0 or more");
            }

            _intensity = value;
        }
    }

    /// <summary>The colour the light adds (colour times intensity, alpha kept).</summary>
    public Color EffectiveColor => new(Color.R * _intensity, Color.G * _intensity, Color.B * _intensity, Color.A);

    /// <summary>The light that replaces the sun in <paramref name="context"/>, or null when none is on.</summary>
    public static Light? Current(EngineContext context)
    {
        var lights = RenderRegistry.Of(context).Lights;
        for (int i = lights.Count - 1; i >= 0; i--)
        {
            if (lights[i].IsActiveAndEnabled)
            {
                return lights[i];
            }
        }

        return null;
    }

    /// <summary>The sun to draw with: the current light's, else the one in <paramref name="settings"/>.</summary>
    public static SunLight Sun(EngineContext context, RenderSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var light = Current(context);
        return light == null
            ? new SunLight(settings.SunDirection, settings.SunColor)
            : new SunLight(light.Transform.Forward, light.EffectiveColor);
    }

    /// <summary>Writes this light's direction and colour into <paramref name="settings"/> (for a host that reads only the settings).</summary>
    public void Apply(RenderSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.SunDirection = Transform.Forward;
        settings.SunColor = EffectiveColor;
    }

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);
}
