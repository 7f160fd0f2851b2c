/*
 * Builds the capsule, cylinder and sphere meshes and checks their size, triangle counts and
 * winding. The winding test is the same in each: the cross product of two edges has to point away
 * from a point or axis inside the solid, since a triangle wound the other way would face inwards.
 */
using System.Numerics;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

public sealed class GeometryTests
{
    [Fact]
    public void Capsule_IsTwoHighOneWide_AndEveryTriangleFacesOutwards()
    {
        CapsuleGeometry.Build(16, 24, out var pos, out var normals, out var idx);

        Assert.Equal(-1f, pos.Min(p => p.Y), 1e-5f);
        Assert.Equal(1f, pos.Max(p => p.Y), 1e-5f);
        Assert.Equal(0.5f, pos.Max(p => new Vector2(p.X, p.Z).Length()), 1e-5f);
        int faces = 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = pos[idx[i]], b = pos[idx[i + 1]], c = pos[idx[i + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // Rows that meet in a pole give triangles without area, whose cross product has no
            // usable direction.
            if (cross.LengthSquared() < 1e-12f)
            {
                continue; // the pinched rows at the poles
            }

            // Counter-clockwise seen from outside: the face normal points away from the capsule's axis.
            var centre = (a + b + c) / 3f;
            // The nearest point on the capsule's inner segment. A centre at y = 0.9 is measured
            // from 0.5, the middle of the upper cap, while one at 0.2 is measured from its own
            // height.
            var axis = new Vector3(0, Math.Clamp(centre.Y, -0.5f, 0.5f), 0);
            Assert.True(Vector3.Dot(cross, centre - axis) > 0, $"triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(normals[idx[i]], centre - axis) > 0);
            faces++;
        }

        // Guards against the skip above hiding too much: more than 384 triangles must really have
        // been checked.
        Assert.True(faces > 24 * 16);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(24)]
    public void Cylinder_StandsTwoHighOneWide_OneBandOfSide_EveryTriangleFacingOutwards(int slices)
    {
        CylinderGeometry.Build(slices, out var pos, out var normals, out var idx);

        Assert.Equal(0f, pos.Min(p => p.Y), 1e-5f);
        Assert.Equal(2f, pos.Max(p => p.Y), 1e-5f);
        Assert.Equal(0.5f, pos.Max(p => new Vector2(p.X, p.Z).Length()), 1e-5f);
        // With 8 slices that is 16 triangles of side and 8 for each cap, 32 in all, which leaves
        // no room for a second band.
        Assert.Equal(slices * 4, idx.Length / 3); // two for each slice of side, one for each slice of each cap
        // The solid is convex, so a single inner point is enough to tell outwards from inwards.
        var middle = new Vector3(0, 1, 0);
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = pos[idx[i]], b = pos[idx[i + 1]], c = pos[idx[i + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.LengthSquared() > 1e-12f, $"triangle {i / 3} is degenerate");
            Assert.True(Vector3.Dot(cross, (a + b + c) / 3f - middle) > 0, $"triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(cross, normals[idx[i]]) > 0, $"triangle {i / 3} is wound against its normals");
        }
    }

    [Theory]
    [InlineData(6, 8)]
    [InlineData(16, 24)]
    public void Sphere_IsOneWide_SharesItsCorners_EveryTriangleFacingOutwards(int rings, int slices)
    {
        SphereGeometry.Build(rings, slices, out var pos, out var normals, out var idx);

        Assert.All(pos, p => Assert.Equal(0.5f, p.Length(), 1e-5f));
        // One extra ring and one extra column close the grid: 6 rings and 8 slices give 7 * 9 = 63
        // corners, shared between triangles through the indices.
        Assert.Equal((rings + 1) * (slices + 1), pos.Length);
        // For 6 rings and 8 slices: 8 at each pole and 2 * 8 * 4 between, 80 in all. Unlike the
        // capsule, no triangle here may be degenerate.
        Assert.Equal(2 * slices * (rings - 1), idx.Length / 3); // a fan at each pole, two for each quad between
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = pos[idx[i]], b = pos[idx[i + 1]], c = pos[idx[i + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.LengthSquared() > 1e-12f, $"triangle {i / 3} is degenerate");
            // The sphere is centred on the origin, so the sum of the corners already points
            // outwards; dividing by 3 would not change the sign.
            Assert.True(Vector3.Dot(cross, a + b + c) > 0, $"triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(cross, normals[idx[i]]) > 0, $"triangle {i / 3} is wound against its normals");
        }
    }
}
