using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using EngineColor = Tarnwick.Engine.Color;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The outline round a target (a renderer marked <see cref="MeshRenderer.Outlined"/>): the same shape drawn
/// a little larger, flat in one colour and with its front faces left out, after the solid world. Only the
/// rim that stands out past the shape's edge stays in sight, so a bottle of the wall's own colour still
/// shows its edge. The rim is <see cref="Pixels"/> wide on the screen at any distance and zoom (thinner on a
/// shape too small on the screen to carry it); it is dark over a light scene and light over a dark one (night).
/// </summary>
internal static class OutlineShell
{
    /// <summary>Width of the rim on the screen.</summary>
    public const float Pixels = 2f;

    /// <summary>A sky or fog darker than this counts as a dark scene, which gets the light rim.</summary>
    public const float DarkSceneBelow = 0.3f;

    public static readonly EngineColor DarkRim = new(0.08f, 0.06f, 0.03f);

    public static readonly EngineColor LightRim = new(1f, 0.93f, 0.6f);

    /// <summary>The rim is at most this share of the shape's thinnest half-size, so a far, small figure keeps its colours.</summary>
    public const float MostOfThinnest = 0.3f;

    /// <summary>
    /// The rim's width in world units for a shape where one pixel covers <paramref name="unitsPerPixel"/>:
    /// <see cref="Pixels"/> pixels, but never more than <see cref="MostOfThinnest"/> of the shape's thinnest half-size.
    /// </summary>
    public static float Thickness(PrimitiveMesh shape, in Matrix4x4 localToWorld, float unitsPerPixel)
    {
        var half = UnitHalfSize(shape);
        float thinnest = MathF.Min(
            half.X * new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
            MathF.Min(
                half.Y * new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
                half.Z * new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length()));
        return MathF.Min(Pixels * unitsPerPixel, MostOfThinnest * thinnest);
    }

    /// <summary>Half the size of the engine's unit shape along each of its axes.</summary>
    public static Vector3 UnitHalfSize(PrimitiveMesh shape) =>
        shape is PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);

    /// <summary>
    /// <paramref name="localToWorld"/> grown about the shape's centre so that each side of the shape stands
    /// <paramref name="thickness"/> world units further out (however the object is stretched); a negative
    /// thickness shrinks it, to a tenth of its size at most.
    /// </summary>
    public static Matrix4x4 Grow(PrimitiveMesh shape, in Matrix4x4 localToWorld, float thickness)
    {
        var half = UnitHalfSize(shape);
        float sx = Factor(half.X, new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13), thickness);
        float sy = Factor(half.Y, new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23), thickness);
        float sz = Factor(half.Z, new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33), thickness);
        return Matrix4x4.CreateScale(sx, sy, sz) * localToWorld;
    }

    /// <summary>The rim's colour for a scene: dark unless its sky (or its fog, when it has one) is dark.</summary>
    public static EngineColor RimFor(RenderSettings rs)
    {
        ArgumentNullException.ThrowIfNull(rs);
        var back = rs.Fog ? rs.FogColor : rs.SkyHorizon;
        float luminance = (0.2126f * back.R) + (0.7152f * back.G) + (0.0722f * back.B);
        return luminance < DarkSceneBelow ? LightRim : DarkRim;
    }

    private static float Factor(float unitHalf, Vector3 axis, float thickness)
    {
        float worldHalf = unitHalf * axis.Length();
        return worldHalf > 1e-5f && float.IsFinite(thickness) ? MathF.Max(0.1f, 1f + (thickness / worldHalf)) : 1f;
    }
}
