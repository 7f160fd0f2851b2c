using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The world's one shader: a directional sun, ambient light, an optional glow and linear fog, or the flat
/// colour for unlit surfaces. One material carries it; each draw sets the colour and, when they change,
/// the glow and the unlit switch.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>Lit at the corners, fogged at each pixel, as the instanced world is (<see cref="InstancedDraws.VertexSource"/>).</summary>
    public const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal; uniform vec4 colDiffuse;
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambient; uniform vec3 viewPos;
        uniform float emission; uniform float unlit;
        out vec4 fragShade; out vec3 fragEye; out float fragAlpha;
        void main() {
            vec4 base = colDiffuse * vertexColor;
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diff = max(dot(n, -normalize(lightDir)), 0.0);
            vec3 lit = mix(base.rgb * (ambient + lightColor * diff), base.rgb, emission);
            float plain = unlit > 0.5 ? 1.0 : 0.0;
            fragShade = vec4(mix(lit, base.rgb, plain), 1.0 - plain);
            fragAlpha = base.a;
            fragEye = world.xyz - viewPos;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentSource =
        """
        #version 330
        in vec4 fragShade; in vec3 fragEye; in float fragAlpha;
        uniform vec3 fogColor; uniform float fogStart; uniform float fogScale;
        out vec4 finalColor;
        void main() {
            float f = clamp((length(fragEye) - fogStart) * fogScale, 0.0, 1.0) * fragShade.a;
            finalColor = vec4(mix(fragShade.rgb, fogColor, f), fragAlpha);
        }
        """;

    private readonly SceneUniforms _scene;
    private readonly int _emission;
    private readonly int _unlit;
    private float _lastEmission = -1f;
    private float _lastUnlit = -1f;
    private Material _material;
    private bool _disposed;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        _scene = new SceneUniforms(Shader);
        _emission = GetShaderLocation(Shader, "emission");
        _unlit = GetShaderLocation(Shader, "unlit");
        _material = LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The scene's light and fog for this frame.</summary>
    public void SetScene(in SceneLight light) =>
        _scene.Set(Shader, light.Direction, light.Color, light.Ambient, light.FogColor, light.FogStart, light.FogEnd, light.ViewPosition);

    /// <summary>Draws <paramref name="mesh"/> with <paramref name="drawMatrix"/> (already transposed for raylib).</summary>
    public void Draw(Mesh mesh, in Matrix4x4 drawMatrix, Raylib_cs.Color color, bool unlit, float emission)
    {
        float u = unlit ? 1f : 0f;
        if (u != _lastUnlit)
        {
            _lastUnlit = u;
            SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Float);
        }

        if (emission != _lastEmission)
        {
            _lastEmission = emission;
            SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Float);
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        DrawMesh(mesh, _material, drawMatrix);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // The material's shader is ours: unload the shader, then free the material's map array only
        // (UnloadMaterial would also try to unload the default texture).
        UnloadShader(Shader);
        MemFree(_material.Maps);
    }
}
