using System.Numerics;
using Tarnwick.Engine.Rendering;
using EngineColor = Tarnwick.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Tarnwick.Desktop.Rendering;

/// <summary>The conversions between the engine's description of a frame and what raylib draws.</summary>
internal static class RenderMath
{
    public static RColor ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>The colour times a tint (channel by channel): a picture tinted by its image's colour.</summary>
    public static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The colour with its red, green and blue scaled by <paramref name="factor"/> (alpha kept): a pressed button.</summary>
    public static EngineColor Shade(EngineColor c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Maps the generated raylib mesh of <paramref name="mesh"/> onto the engine's unit shape: raylib's
    /// cylinder and cone stand on y = 0 while ours are centred, and its plane lies on XZ where our quad
    /// stands on XY facing +Z.
    /// </summary>
    public static Matrix4x4 MeshFix(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cylinder => Matrix4x4.CreateTranslation(0, -1f, 0), // generated 2 high
        PrimitiveMesh.Cone => Matrix4x4.CreateTranslation(0, -0.5f, 0),
        PrimitiveMesh.Quad => Matrix4x4.CreateRotationX(MathF.PI / 2f),
        _ => Matrix4x4.Identity,
    };

    /// <summary>
    /// The matrix raylib's DrawMesh wants for a mesh drawn at <paramref name="localToWorld"/>: raylib uses
    /// column vectors, System.Numerics row vectors, so the product is transposed.
    /// </summary>
    public static Matrix4x4 DrawMatrix(PrimitiveMesh mesh, in Matrix4x4 localToWorld) =>
        Matrix4x4.Transpose(MeshFix(mesh) * localToWorld);

    /// <summary>
    /// The sky colour at an elevation (radians above the horizon): the horizon colour at 0 and below,
    /// reaching the top colour about 40° up.
    /// </summary>
    public static EngineColor SkyAt(float elevation, EngineColor horizon, EngineColor top)
    {
        float t = Math.Clamp(elevation / 0.7f, 0f, 1f);
        return EngineColor.Lerp(horizon, top, MathF.Sqrt(t));
    }

    /// <summary>
    /// The elevation seen at window row <paramref name="y"/> (0 at the top) by a camera pitched
    /// <paramref name="pitch"/> radians up with a vertical field of view of <paramref name="fovRadians"/>.
    /// </summary>
    public static float ElevationAtRow(float y, float height, float pitch, float fovRadians)
    {
        float ndc = 1f - (2f * y / height);
        return pitch + MathF.Atan(ndc * MathF.Tan(fovRadians * 0.5f));
    }

    /// <summary>The window row where the horizon shows (may lie above or below the window).</summary>
    public static float HorizonRow(float height, float pitch, float fovRadians)
    {
        float ndc = -MathF.Tan(pitch) / MathF.Tan(fovRadians * 0.5f);
        return (1f - ndc) * 0.5f * height;
    }

    private static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
