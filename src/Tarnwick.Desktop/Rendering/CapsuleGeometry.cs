using System.Numerics;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The engine's capsule (diameter 1, height 2 along Y, the half-sphere caps inside that height) as a
/// triangle list: a sphere of radius 0.5 cut at its equator, the halves pulled 0.5 up and down, and the
/// band between them forming the straight side. Raylib has no capsule mesh of its own.
/// </summary>
internal static class CapsuleGeometry
{
    public static void Build(int rings, int slices, out Vector3[] positions, out Vector3[] normals, out ushort[] indices)
    {
        if (rings < 2 || rings % 2 != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rings), rings, "a capsule needs an even number of rings, 2 or more");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3, nameof(slices));
        int rows = rings + 2; // the equator twice: once for each half
        int cols = slices + 1;
        positions = new Vector3[rows * cols];
        normals = new Vector3[rows * cols];
        for (int row = 0; row < rows; row++)
        {
            bool upper = row <= rings / 2;
            int ring = upper ? row : row - 1;
            float phi = MathF.PI * ring / rings;
            float lift = upper ? 0.5f : -0.5f;
            for (int col = 0; col < cols; col++)
            {
                float theta = 2f * MathF.PI * col / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                positions[(row * cols) + col] = (n * 0.5f) + new Vector3(0, lift, 0);
                normals[(row * cols) + col] = n;
            }
        }

        // Pick the winding from a quad on the straight side, where no corner is degenerate, so that every
        // triangle faces outwards (counter-clockwise seen from outside, as raylib culls).
        int mid = rings / 2;
        var a = positions[mid * cols];
        var b = positions[(mid + 1) * cols];
        var c = positions[(mid * cols) + 1];
        bool flip = Vector3.Dot(Vector3.Cross(b - a, c - a), normals[mid * cols] + normals[(mid * cols) + 1]) < 0;

        indices = new ushort[(rows - 1) * slices * 6];
        int k = 0;
        for (int row = 0; row < rows - 1; row++)
        {
            for (int col = 0; col < slices; col++)
            {
                ushort i0 = (ushort)((row * cols) + col);
                ushort i1 = (ushort)(((row + 1) * cols) + col);
                ushort i2 = (ushort)((row * cols) + col + 1);
                ushort i3 = (ushort)(((row + 1) * cols) + col + 1);
                // Two triangles wound alike: (i0, i1, i2) and (i2, i1, i3), or both reversed.
                indices[k++] = i0;
                indices[k++] = flip ? i2 : i1;
                indices[k++] = flip ? i1 : i2;
                indices[k++] = i2;
                indices[k++] = flip ? i3 : i1;
                indices[k++] = flip ? i1 : i3;
            }
        }
    }
}
