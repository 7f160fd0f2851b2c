using System.Numerics;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>The targets' outline: the shape grown by the rim's width on every side however it is stretched or turned, and a rim that contrasts with the scene.</summary>
public sealed class OutlineShellTests
{
    public static TheoryData<PrimitiveMesh, Vector3> Shapes() => new()
    {
        { PrimitiveMesh.Cube, new Vector3(0.5f) },
        { PrimitiveMesh.Cylinder, new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Capsule, new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Sphere, new Vector3(0.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Grow_EachSideStandsTheThicknessFurtherOut_StretchedAndTurned(PrimitiveMesh shape, Vector3 half)
    {
        var stretch = new Vector3(1.2f, 1.1f, 4f); // a bottle's body, a rifle's stock
        var world = Matrix4x4.CreateScale(stretch) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(400, 12, -900);
        const float thickness = 0.15f;
        var grown = OutlineShell.Grow(shape, world, thickness);

        // The centre stays; the end of each of the shape's axes moves out along it by the thickness.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.Zero, world), Vector3.Transform(Vector3.Zero, grown)) < 1e-3f);
        foreach (var axis in new[] { Vector3.UnitX * half.X, Vector3.UnitY * half.Y, Vector3.UnitZ * half.Z })
        {
            float before = Vector3.Distance(Vector3.Transform(axis, world), Vector3.Transform(-axis, world));
            float after = Vector3.Distance(Vector3.Transform(axis, grown), Vector3.Transform(-axis, grown));
            Assert.Equal(before + (2 * thickness), after, 3);
        }
    }

    [Theory]
    [InlineData(0.05f, 0.1f)] // near or zoomed in: two pixels
    [InlineData(1f, 0.3f * 0.45f)] // a far, thin arm: held to a share of its half-width
    public void Thickness_TwoPixels_ButNeverSwampingAThinShape(float unitsPerPixel, float expected)
    {
        var arm = Matrix4x4.CreateScale(0.9f, 1.6f, 0.9f) * Matrix4x4.CreateTranslation(0, 10, -600);
        Assert.Equal(expected, OutlineShell.Thickness(PrimitiveMesh.Capsule, arm, unitsPerPixel), 4);
    }

    [Fact]
    public void Grow_NothingToGrowOrNoThickness_LeavesTheShape()
    {
        var world = Matrix4x4.CreateScale(2, 3, 4);
        Assert.Equal(world, OutlineShell.Grow(PrimitiveMesh.Cube, world, 0f));
        Assert.Equal(world, OutlineShell.Grow(PrimitiveMesh.Cube, world, float.NaN));
        var flat = Matrix4x4.CreateScale(2, 0, 4);
        Assert.False(float.IsNaN(OutlineShell.Grow(PrimitiveMesh.Cube, flat, 0.2f).M22));
    }

    [Theory]
    [InlineData(0.9f, 0.85f, 0.7f, false, false)] // a desert sky: dark rim
    [InlineData(0.95f, 0.97f, 1f, false, false)] // snow
    [InlineData(0.05f, 0.06f, 0.12f, false, true)] // a night sky: light rim
    [InlineData(0.9f, 0.9f, 0.9f, true, true)] // a light sky in dark fog: the fog decides
    public void Rim_ContrastsWithTheScene(float r, float g, float b, bool darkFog, bool light)
    {
        var rs = new RenderSettings { Fog = false, SkyHorizon = new Color(r, g, b) };
        if (darkFog)
        {
            rs.Fog = true;
            rs.FogColor = new Color(0.04f, 0.05f, 0.08f);
        }

        Assert.Equal(light ? OutlineShell.LightRim : OutlineShell.DarkRim, OutlineShell.RimFor(rs));
    }
}
