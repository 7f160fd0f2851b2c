/*
 * Carries out a frame's draws as raylib and rlgl calls: world meshes go to the one-by-one or the
 * instanced helper, flat shapes and pictures into raylib's batch. The world is bracketed by
 * BeginWorld and EndWorld, with Light set before the meshes and the passes opened and closed in
 * between. Batched quads are drawn only when the batch is flushed, under the state in force at
 * that moment, so several methods flush around a state change. What a Begin call alters stays
 * altered until its matching End call.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws into the window with raylib: the one place the frame's draws reach the screen. It keeps the
/// shaders the draws need (the lit world, the instanced world, the one-pass outlined text, the
/// clock-wise reveal of a picture). Needs the window open.
/// </summary>
internal sealed unsafe class ScreenSink : IDrawSink, IDisposable
{
    /// <summary>
    /// The angle starts at the top and grows clockwise: straight up gives 0, right a quarter turn,
    /// left -90° which wraps to 270°. Pixels past fill turns are discarded, so 0.25 keeps the top
    /// right quarter. It turns about the middle of the whole texture, so a source rectangle should
    /// cover all of it.
    /// </summary>
    private const string RadialSource =
        """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform float fill;
        out vec4 finalColor;
        void main() {
            vec2 d = fragTexCoord - vec2(0.5);
            float a = atan(d.x, -d.y);
            if (a < 0.0) a += 6.2831853;
            if (a > fill * 6.2831853) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private readonly LitShader _lit = new();
    private readonly InstancedDraws _instanced = new();
    private readonly OutlinedText _outline = new();
    private readonly Shader _radial;
    private readonly int _radialFill;
    private bool _disposed;

    public ScreenSink()
    {
        // With no vertex source raylib pairs this with its default vertex shader, which supplies
        // fragTexCoord and fragColor.
        _radial = LoadShaderFromMemory(null!, RadialSource);
        _radialFill = GetShaderLocation(_radial, "fill");
    }

    public void Clear(Color color) => ClearBackground(color);

    public void ClearArea(int x, int y, int width, int height, Color color)
    {
        // A clear keeps to the scissor box: on a software renderer it fills memory, where a rectangle
        // blends every pixel through a shader.
        BeginScissorMode(x, y, width, height);
        ClearBackground(color);
        EndScissorMode();
    }

    public void Sky(int x, int y, int width, int height, Color top, Color bottom)
    {
        // Flushes what was queued earlier while blending is still on; the second flush draws the
        // gradient before blending returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawRectangleGradientV(x, y, width, height, top, bottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void BeginWorld(Camera3D view, in WorldFrame frame)
    {
        Rlgl.SetClipPlanes(frame.Near, frame.Far);
        BeginMode3D(view);

        // The projection of the frame's own shape, into the frame's part of the window.
        int yFromBottom = frame.WindowHeight - frame.Y - frame.Height;
        // Half the height of the near plane: near 0.1 and 60° give 0.1 × tan 30° ≈ 0.058, and a
        // 16:9 frame then reaches about 0.103 sideways.
        double top = frame.Near * Math.Tan(frame.FieldOfView * 0.5 * (Math.PI / 180.0));
        double right = top * (frame.Width / (double)frame.Height);
        // Replaces the projection BeginMode3D has just set, so it must come after that call.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Frustum(-right, right, -top, top, frame.Near, frame.Far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // GL counts rows from the bottom: a 720 high frame at Y 100 in a 900 high window starts at
        // row 80.
        Rlgl.Viewport(frame.X, yFromBottom, frame.Width, frame.Height);
    }

    public void Light(in SceneLight light)
    {
        // Both helpers need the same light, or batched and single meshes would be lit differently.
        _lit.SetScene(light);
        _instanced.SetScene(light);
    }

    public void Mesh(Mesh mesh, in Matrix4x4 drawMatrix, Color color, bool unlit, float emission) =>
        _lit.Draw(mesh, drawMatrix, color, unlit, emission);

    public void Instanced(Mesh mesh, ReadOnlySpan<Matrix4x4> copies) => _instanced.Draw(mesh, copies);

    public void BeginPass(WorldPass pass)
    {
        switch (pass)
        {
            case WorldPass.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                break;
            case WorldPass.BackFaces:
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(0); // front faces left out
                break;
            case WorldPass.SeeThrough:
                // Depth is still tested, so solid shapes hide these surfaces; only writing stops.
                Rlgl.DisableDepthMask();
                break;
        }
    }

    public void EndPass(WorldPass pass)
    {
        switch (pass)
        {
            case WorldPass.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case WorldPass.BackFaces:
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1);
                break;
            case WorldPass.SeeThrough:
                // Clearing obeys the depth mask too, so leaving it off would keep old depth into
                // the next frame.
                Rlgl.EnableDepthMask();
                break;
        }
    }

    public void EndWorld(int windowWidth, int windowHeight)
    {
        // Flushes the remaining world draws, so the viewport is widened only afterwards.
        EndMode3D();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
    }

    public void Picture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float degrees, Color tint) =>
        DrawTexturePro(texture, source, dest, origin, degrees, tint);

    public void RadialPicture(Texture2D texture, Rectangle source, Rectangle dest, Color tint, float fill)
    {
        // The uniform changes at once, while the quad waits for the flush in EndShaderMode.
        Rlgl.DrawRenderBatchActive();
        SetShaderValue(_radial, _radialFill, fill, ShaderUniformDataType.Float);
        BeginShaderMode(_radial);
        DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
        EndShaderMode();
    }

    public void Rectangle(Rectangle dest, Color tint) => DrawRectangleRec(dest, tint);

    public void RoundedRectangle(Rectangle dest, float roundness, int segments, Color tint) => DrawRectangleRounded(dest, roundness, segments, tint);

    public void Circle(Vector2 centre, float radius, Color tint) => DrawCircleV(centre, radius, tint);

    public void CircleOutline(Vector2 centre, float radius, Color tint) => DrawCircleLinesV(centre, radius, tint);

    /// <summary>
    /// The casts drop fractions: a left edge of 10.6 is drawn at 10.
    /// </summary>
    public void Gradient(Rectangle dest, Color top, Color bottom) =>
        DrawRectangleGradientV((int)dest.X, (int)dest.Y, (int)dest.Width, (int)dest.Height, top, bottom);

    public void Line(Vector2 from, Vector2 to, float thickness, Color tint) => DrawLineEx(from, to, thickness, tint);

    public void Text(Font font, byte[] zeroTerminated, Vector2 position, float size, Color tint)
    {
        // Pinned for the call; raylib reads up to the zero byte, so the array must contain one.
        fixed (byte* text = zeroTerminated)
        {
            DrawTextEx(font, (sbyte*)text, position, size, 0f, tint);
        }
    }

    public void OutlinedText(Font font, byte[] zeroTerminated, Vector2 position, float size, Color fill, Color edge, float reach) =>
        _outline.Draw(font, zeroTerminated, position, size, fill, edge, reach);

    public void BeginClip(int x, int y, int width, int height) => BeginScissorMode(x, y, width, height);

    /// <summary>
    /// Switches the scissor off entirely, so clips don't nest, and ClearArea ends an open one too.
    /// </summary>
    public void EndClip() => EndScissorMode();

    /// <summary>
    /// Must run while the window is open, as unloading a shader needs its GL context; a repeated
    /// call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _outline.Dispose();
        _instanced.Dispose();
        _lit.Dispose();
        UnloadShader(_radial);
    }
}
