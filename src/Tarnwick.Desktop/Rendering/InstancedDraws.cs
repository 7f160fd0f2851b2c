using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The shader that draws all copies of one mesh in one draw call with the world's light and fog (the
/// copies are gathered by <see cref="InstancedBatches"/>). An object's colour and glow ride in the unused
/// bottom row of its matrix (<see cref="Pack"/>), so no extra buffer is needed.
/// </summary>
internal sealed unsafe class InstancedDraws : IDisposable
{
    /// <summary>
    /// The light is worked out at the corners (exact on the flat faces that make most of the world, smooth
    /// on the round ones); the fog at each pixel, from the eye-to-point vector the corners hand on, which
    /// stays exact across a ground that spans kilometres. On a software renderer the pixels are the cost,
    /// so each one does as little as it can.
    /// </summary>
    public const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambient; uniform vec3 viewPos;
        out vec4 fragShade; out vec3 fragEye;
        void main() {
            mat4 m = instanceTransform;
            vec4 extra = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec3 base = extra.rgb;
            float unlit = extra.a >= 2.0 ? 1.0 : 0.0;
            float emission = clamp(extra.a - (unlit * 2.0), 0.0, 1.0);
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 n = normalize(transpose(inverse(mat3(m))) * vertexNormal);
            float diff = max(dot(n, -normalize(lightDir)), 0.0);
            vec3 lit = mix(base * (ambient + lightColor * diff), base, emission);
            fragShade = vec4(mix(lit, base, unlit), 1.0 - unlit);
            fragEye = world.xyz - viewPos;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The lit colour fading into the fog (alpha of the shade: 0 for unlit surfaces, which the fog leaves alone).</summary>
    public const string FragmentSource =
        """
        #version 330
        in vec4 fragShade; in vec3 fragEye;
        uniform vec3 fogColor; uniform float fogStart; uniform float fogScale;
        out vec4 finalColor;
        void main() {
            float f = clamp((length(fragEye) - fogStart) * fogScale, 0.0, 1.0) * fragShade.a;
            finalColor = vec4(mix(fragShade.rgb, fogColor, f), 1.0);
        }
        """;

    private readonly SceneUniforms _scene;
    private Material _material;
    private bool _disposed;

    public InstancedDraws()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        _scene = new SceneUniforms(Shader);
        _material = LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>
    /// The matrix of one copy: <paramref name="drawMatrix"/> (transposed for raylib, so its bottom row is
    /// free) carrying the colour and the glow (2 added when unlit).
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 drawMatrix, Raylib_cs.Color color, bool unlit, float emission)
    {
        var m = drawMatrix;
        m.M41 = color.R / 255f;
        m.M42 = color.G / 255f;
        m.M43 = color.B / 255f;
        m.M44 = Math.Clamp(emission, 0f, 1f) + (unlit ? 2f : 0f);
        return m;
    }

    /// <summary>The scene's light and fog for this frame (as the lit shader takes them).</summary>
    public void SetScene(in SceneLight light) =>
        _scene.Set(Shader, light.Direction, light.Color, light.Ambient, light.FogColor, light.FogStart, light.FogEnd, light.ViewPosition);

    /// <summary>Draws the copies with the light and fog <see cref="SetScene"/> set last.</summary>
    public void Draw(Mesh mesh, ReadOnlySpan<Matrix4x4> copies)
    {
        // The solid world covers what lies behind it: no blending, so no pixel reads what was there.
        Rlgl.DisableColorBlend();
        fixed (Matrix4x4* m = copies)
        {
            DrawMeshInstanced(mesh, _material, m, copies.Length);
        }

        Rlgl.EnableColorBlend();

        // The copies' matrices were hooked to the mesh's own vertex array: unhook them, so the same mesh
        // drawn by another shader (the see-through surfaces) reads no stale per-copy data.
        int at = Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (at >= 0 && mesh.VaoId != 0)
        {
            Rlgl.EnableVertexArray(mesh.VaoId);
            for (uint i = 0; i < 4; i++)
            {
                Rlgl.SetVertexAttributeDivisor((uint)at + i, 0);
                Rlgl.DisableVertexAttribute((uint)at + i);
            }

            Rlgl.DisableVertexArray();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        UnloadShader(Shader);
        MemFree(_material.Maps);
    }
}
