using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws a text with its outline in one pass: each pixel of a glyph's quad looks at the glyph eight times,
/// a reach away in each direction, and lays the fill over the outline itself. The picture is what eight
/// outline copies and the fill drawn one over another give, but the pixels are shaded once instead of
/// nine times (on a software renderer the pixels are the cost). It needs the glyph's padding in the font
/// atlas to hold the outline; <see cref="Fits"/> says whether it does (the built-in font has none).
/// </summary>
internal sealed unsafe class OutlinedText : IDisposable
{
    public const string FragmentSource =
        """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec4 edgeColor; uniform vec2 reach;
        out vec4 finalColor;
        float clearAt(float dx, float dy) {
            vec2 uv = clamp(fragTexCoord + (vec2(dx, dy) * reach), vec2(0.0), vec2(1.0));
            return 1.0 - (texture(texture0, uv).a * edgeColor.a);
        }
        void main() {
            vec4 fill = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float clear = clearAt(-1.0, -1.0) * clearAt(0.0, -1.0) * clearAt(1.0, -1.0) * clearAt(-1.0, 0.0)
                * clearAt(1.0, 0.0) * clearAt(-1.0, 1.0) * clearAt(0.0, 1.0) * clearAt(1.0, 1.0);
            float edge = 1.0 - clear;
            float a = fill.a + (edge * (1.0 - fill.a));
            if (a <= 0.0) { finalColor = vec4(0.0); return; }
            finalColor = vec4(((fill.rgb * fill.a) + (edgeColor.rgb * edge * (1.0 - fill.a))) / a, a);
        }
        """;

    private readonly int _edge;
    private readonly int _reach;
    private bool _disposed;

    /// <summary>Needs the window open (it makes a shader).</summary>
    public OutlinedText()
    {
        Shader = LoadShaderFromMemory(null!, FragmentSource);
        _edge = GetShaderLocation(Shader, "edgeColor");
        _reach = GetShaderLocation(Shader, "reach");
    }

    public Shader Shader { get; }

    /// <summary>True when <paramref name="font"/> drawn at <paramref name="size"/> pixels has room round each glyph for an outline <paramref name="reach"/> pixels wide.</summary>
    public static bool Fits(Font font, float size, float reach) =>
        font.BaseSize > 0 && font.Texture.Width > 0 && font.Texture.Height > 0 && font.GlyphPadding * (size / font.BaseSize) >= reach;

    /// <summary>The text at <paramref name="position"/> in <paramref name="fill"/>, outlined <paramref name="reach"/> pixels wide in <paramref name="edge"/>.</summary>
    public void Draw(Font font, byte[] zeroTerminated, Vector2 position, float size, Color fill, Color edge, float reach)
    {
        ArgumentNullException.ThrowIfNull(zeroTerminated);
        float texels = reach * font.BaseSize / size;
        BeginShaderMode(Shader);
        SetShaderValue(Shader, _edge, new Vector4(edge.R / 255f, edge.G / 255f, edge.B / 255f, edge.A / 255f), ShaderUniformDataType.Vec4);
        SetShaderValue(Shader, _reach, new Vector2(texels / font.Texture.Width, texels / font.Texture.Height), ShaderUniformDataType.Vec2);
        fixed (byte* text = zeroTerminated)
        {
            DrawTextEx(font, (sbyte*)text, position, size, 0f, fill);
        }

        EndShaderMode();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        UnloadShader(Shader);
    }
}
