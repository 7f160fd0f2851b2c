using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Where the renderers draw a frame: the window (<see cref="ScreenSink"/>) or, for the window benchmark, a
/// <see cref="RecordingSink"/> that writes the draws down on their way to the window. The world comes
/// between <see cref="BeginWorld"/> and <see cref="EndWorld"/>; everything else is 2D in window pixels.
/// Called between BeginDrawing and EndDrawing.
/// </summary>
internal interface IDrawSink
{
    /// <summary>The whole window in one colour.</summary>
    void Clear(Color color);

    /// <summary>Part of the window in one opaque colour, as a clear does it (no pixel read, no blending).</summary>
    void ClearArea(int x, int y, int width, int height, Color color);

    /// <summary>The sky's gradient, opaque (drawn without blending).</summary>
    void Sky(int x, int y, int width, int height, Color top, Color bottom);

    /// <summary>The world's drawing starts: seen by <paramref name="view"/>, projected into <paramref name="frame"/>.</summary>
    void BeginWorld(Camera3D view, in WorldFrame frame);

    /// <summary>The sun, the ambient light and the fog the world's draws are lit with from now on.</summary>
    void Light(in SceneLight light);

    /// <summary>One shape with its own draw (<paramref name="drawMatrix"/> already transposed for raylib).</summary>
    void Mesh(Mesh mesh, in Matrix4x4 drawMatrix, Color color, bool unlit, float emission);

    /// <summary>Every copy of one mesh in one draw (each matrix packed by <see cref="InstancedDraws.Pack"/>).</summary>
    void Instanced(Mesh mesh, ReadOnlySpan<Matrix4x4> copies);

    /// <summary>The world's draws from now on write as <paramref name="pass"/> says, until <see cref="EndPass"/>.</summary>
    void BeginPass(WorldPass pass);

    void EndPass(WorldPass pass);

    /// <summary>The world's drawing ends; the 2D drawing covers the whole window again.</summary>
    void EndWorld(int windowWidth, int windowHeight);

    /// <summary>A picture (or part of one), turned by <paramref name="degrees"/> about <paramref name="origin"/> (measured from the destination's corner).</summary>
    void Picture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float degrees, Color tint);

    /// <summary>A picture shown only as far round the clock from twelve as <paramref name="fill"/> (0 to 1) reaches.</summary>
    void RadialPicture(Texture2D texture, Rectangle source, Rectangle dest, Color tint, float fill);

    void Rectangle(Rectangle dest, Color tint);

    void RoundedRectangle(Rectangle dest, float roundness, int segments, Color tint);

    void Circle(Vector2 centre, float radius, Color tint);

    void CircleOutline(Vector2 centre, float radius, Color tint);

    /// <summary>A top-to-bottom gradient that may be see-through (the sky's own is <see cref="Sky"/>).</summary>
    void Gradient(Rectangle dest, Color top, Color bottom);

    void Line(Vector2 from, Vector2 to, float thickness, Color tint);

    /// <summary>A line of text: <paramref name="zeroTerminated"/> is UTF-8 the caller may reuse after the call.</summary>
    void Text(Font font, byte[] zeroTerminated, Vector2 position, float size, Color tint);

    /// <summary>A text with its outline in one pass (<see cref="OutlinedText"/>).</summary>
    void OutlinedText(Font font, byte[] zeroTerminated, Vector2 position, float size, Color fill, Color edge, float reach);

    /// <summary>Nothing is drawn outside the rectangle until <see cref="EndClip"/>.</summary>
    void BeginClip(int x, int y, int width, int height);

    void EndClip();
}

/// <summary>The part of the window the world is drawn in, and the camera's projection.</summary>
internal readonly record struct WorldFrame(int X, int Y, int Width, int Height, int WindowHeight, float FieldOfView, float Near, float Far);

/// <summary>The scene's light and fog for a frame. Without fog, the fog starts beyond anything drawn.</summary>
internal readonly record struct SceneLight(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 FogColor, float FogStart, float FogEnd, Vector3 ViewPosition);

/// <summary>How the world's draws write: as usual, into the depth alone, their back faces alone, or see-through (over the depth, writing none).</summary>
internal enum WorldPass
{
    DepthOnly,
    BackFaces,
    SeeThrough,
}
