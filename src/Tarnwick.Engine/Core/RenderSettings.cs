/*
 * Holds the values that describe a scene's look; each Scene creates its own RenderSettings, so a
 * new scene starts from these defaults and not from the previous scene's values.
 */
using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>A colour with channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>
    /// Blends each channel, alpha included, without clamping t: from 0.2 to 0.6, t = 0.25 gives 0.3
    /// and t = 1.5 gives 0.8.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}

/// <summary>The scene-wide look: linear fog, sky colours, sun and ambient light.</summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; } = true;

    public float FogStartDistance { get; set; } = 300f;

    public float FogEndDistance { get; set; } = 1800f;

    public Color FogColor { get; set; } = new(0.72f, 0.78f, 0.86f);

    public Color SkyTop { get; set; } = new(0.35f, 0.55f, 0.85f);

    /// <summary>
    /// Starts equal to FogColor, but the two are stored separately, so changing one leaves the
    /// other as it was.
    /// </summary>
    public Color SkyHorizon { get; set; } = new(0.72f, 0.78f, 0.86f);

    public Color Ambient { get; set; } = new(0.35f, 0.35f, 0.4f);

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Direction the sunlight travels, in world space.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
}
