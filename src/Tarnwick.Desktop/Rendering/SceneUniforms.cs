using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The world's light and fog as the lit shaders take them (the one-by-one and the instanced): the
/// uniforms' places in a shader, found once, and the frame's values set in one call.
/// </summary>
internal readonly struct SceneUniforms
{
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _viewPos;
    private readonly int _fogColor;
    private readonly int _fogStart;
    private readonly int _fogScale;

    public SceneUniforms(Shader shader)
    {
        _lightDir = GetShaderLocation(shader, "lightDir");
        _lightColor = GetShaderLocation(shader, "lightColor");
        _ambient = GetShaderLocation(shader, "ambient");
        _viewPos = GetShaderLocation(shader, "viewPos");
        _fogColor = GetShaderLocation(shader, "fogColor");
        _fogStart = GetShaderLocation(shader, "fogStart");
        _fogScale = GetShaderLocation(shader, "fogScale");
    }

    /// <summary>Sets the frame's light and fog on <paramref name="shader"/>. Without fog, pass a fog start beyond anything drawn.</summary>
    public void Set(Shader shader, Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, float fogStart, float fogEnd, Vector3 viewPos)
    {
        SetShaderValue(shader, _lightDir, lightDir, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _fogStart, fogStart, ShaderUniformDataType.Float);
        SetShaderValue(shader, _fogScale, FogScale(fogStart, fogEnd), ShaderUniformDataType.Float);
        SetShaderValue(shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
    }

    /// <summary>What the fog grows by per unit of distance: the shaders multiply by it instead of dividing at every pixel.</summary>
    public static float FogScale(float fogStart, float fogEnd) => 1f / MathF.Max(fogEnd - fogStart, 0.001f);
}
