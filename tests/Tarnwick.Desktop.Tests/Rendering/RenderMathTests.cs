/*
 * Checks the conversions between the engine's conventions and raylib's: colour channels, draw
 * matrices, mesh corrections and the horizon's place on screen. Each test calls RenderMath
 * directly with plain values, so no window is opened. The matrix tests rely on System.Numerics
 * treating a vector as a row, which keeps translation in the fourth row until it is transposed.
 */
using System.Numerics;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine.Rendering;
using EngineColor = Tarnwick.Engine.Color;

namespace Tarnwick.Desktop.Tests.Rendering;

public sealed class RenderMathTests
{
    /// <summary>
    /// Scaling is by 255 and then rounding: 0.5 gives 127.5 and becomes 128, and 0.25 gives 63.75
    /// and becomes 64. Truncation would give 127 and 63.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 1f, 1f, 0, 128, 255, 255)]
    [InlineData(-1f, 2f, float.NaN, 0.25f, 0, 255, 0, 64)] // out of range clamps; NaN is 0
    public void ToRaylib_RoundsAndClampsEachChannel(float r, float g, float b, float a, byte er, byte eg, byte eb, byte ea)
    {
        var c = RenderMath.ToRaylib(new EngineColor(r, g, b, a));

        Assert.Equal((er, eg, eb, ea), (c.R, c.G, c.B, c.A));
    }

    [Fact]
    public void DrawMatrix_IsTransposedForRaylib_TranslationInTheLastColumn()
    {
        // Scale comes first, so the translation stays (4, 5, 6); the other order would double it
        // to (8, 10, 12).
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(4, 5, 6);

        var m = RenderMath.DrawMatrix(PrimitiveMesh.Cube, world);

        Assert.Equal((4f, 5f, 6f), (m.M14, m.M24, m.M34));
        Assert.Equal((0f, 0f, 0f), (m.M41, m.M42, m.M43));
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cylinder, 0f, 2f, -1f, 1f)] // raylib's cylinder (made 2 high) stands on y = 0
    [InlineData(PrimitiveMesh.Cone, 0f, 1f, -0.5f, 0.5f)] // and so does its cone
    [InlineData(PrimitiveMesh.Cube, -0.5f, 0.5f, -0.5f, 0.5f)]
    public void MeshFix_CentresTheGeneratedShapeLikeTheEngines(PrimitiveMesh mesh, float genBottom, float genTop, float bottom, float top)
    {
        var fix = RenderMath.MeshFix(mesh);

        Assert.Equal(bottom, Vector3.Transform(new Vector3(0, genBottom, 0), fix).Y, 1e-5f);
        Assert.Equal(top, Vector3.Transform(new Vector3(0, genTop, 0), fix).Y, 1e-5f);
    }

    [Fact]
    public void MeshFix_Quad_TurnsRaylibsFloorPlaneToFacePlusZ()
    {
        var fix = RenderMath.MeshFix(PrimitiveMesh.Quad);

        var normal = Vector3.TransformNormal(Vector3.UnitY, fix);
        var side = Vector3.Transform(new Vector3(0.5f, 0, 0.5f), fix);

        Assert.Equal(1f, normal.Z, 1e-5f);
        // The tuple comparison is exact, so rounding to five places removes what a quarter turn
        // leaves in floats.
        Assert.Equal((0.5f, -0.5f, 0f), (MathF.Round(side.X, 5), MathF.Round(side.Y, 5), MathF.Round(side.Z, 5)));
    }

    [Theory]
    [InlineData(0f, 360f)] // level: the horizon across the middle
    [InlineData(0.6f, 720f + 1f)] // looking up by more than half the view: the horizon is below the window
    [InlineData(-0.6f, -1f)] // looking down as far: above it
    public void HorizonRow_FollowsThePitch(float pitch, float expected)
    {
        // Half of this view is 30°, about 0.524 rad, so a pitch of 0.6 puts the horizon outside
        // the window.
        float fov = 60f * MathF.PI / 180f;
        float row = RenderMath.HorizonRow(720, pitch, fov);

        if (expected > 720)
        {
            Assert.True(row > 720, $"row {row}");
        }
        else if (expected < 0)
        {
            Assert.True(row < 0, $"row {row}");
        }
        else
        {
            Assert.Equal(expected, row, 0.01f);
            // ElevationAtRow must undo HorizonRow: the row found for the horizon has elevation
            // zero.
            Assert.Equal(0f, RenderMath.ElevationAtRow(row, 720, pitch, fov), 1e-5f);
        }
    }
}
