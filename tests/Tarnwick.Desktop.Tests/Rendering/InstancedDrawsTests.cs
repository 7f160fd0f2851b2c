/*
 * Checks that InstancedDraws.Pack hides colour and glow in the matrix row that a pose leaves
 * unused, so one matrix per instance carries both.
 */
using System.Numerics;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

public sealed class InstancedDrawsTests
{
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 0.4f, 0.4f)]
    [InlineData(true, 0f, 2f)]
    [InlineData(true, 3f, 3f)] // the glow is at most full
    public void Pack_KeepsThePoseAndPutsColourAndGlowInTheFreeRow(bool unlit, float emission, float expectedExtra)
    {
        var world = Matrix4x4.CreateScale(2f, 3f, 4f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(5, 6, 7);
        var draw = RenderMath.DrawMatrix(PrimitiveMesh.Cylinder, world);
        Assert.Equal(new Vector4(0, 0, 0, 1), new Vector4(draw.M41, draw.M42, draw.M43, draw.M44)); // free before packing

        var packed = InstancedDraws.Pack(draw, new Raylib_cs.Color(255, 128, 0, 255), unlit, emission);

        // The first three rows hold the whole pose and must come through unchanged.
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 4; col++)
            {
                Assert.Equal(draw[row, col], packed[row, col]);
            }
        }

        Assert.Equal(1f, packed.M41);
        Assert.Equal(128 / 255f, packed.M42, 6);
        Assert.Equal(0f, packed.M43);
        // One number carries both values: unlit adds 2 and the glow adds at most 1. Lit with 0.4
        // gives 0.4, and unlit with 3 gives 2 + 1 = 3.
        Assert.Equal(expectedExtra, packed.M44, 6);
    }
}
