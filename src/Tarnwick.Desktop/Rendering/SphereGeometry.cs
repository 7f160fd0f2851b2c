using System.Numerics;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The engine's sphere (diameter 1, centred) as an indexed triangle list of rings and slices. Raylib's own
/// sphere repeats every shared corner for each of its triangles (about four and a half times the corners);
/// with the corners shared, the software renderer shades each once and keeps it for its neighbours.
/// </summary>
internal static class SphereGeometry
{
    public const float Radius = 0.5f;

    public static void Build(int rings, int slices, out Vector3[] positions, out Vector3[] normals, out ushort[] indices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2, nameof(rings));
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3, nameof(slices));
        int rows = rings + 1;
        int cols = slices + 1; // the seam twice
        positions = new Vector3[rows * cols];
        normals = new Vector3[rows * cols];
        for (int row = 0; row < rows; row++)
        {
            float phi = MathF.PI * row / rings;
            for (int col = 0; col < cols; col++)
            {
                float theta = 2f * MathF.PI * col / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                positions[(row * cols) + col] = n * Radius;
                normals[(row * cols) + col] = n;
            }
        }

        // Counter-clockwise seen from outside, as raylib culls; the pinched triangles at the poles are left out.
        var list = new List<ushort>(rings * slices * 6);
        for (int row = 0; row < rings; row++)
        {
            for (int col = 0; col < slices; col++)
            {
                ushort i0 = (ushort)((row * cols) + col);
                ushort i1 = (ushort)(((row + 1) * cols) + col);
                ushort i2 = (ushort)((row * cols) + col + 1);
                ushort i3 = (ushort)(((row + 1) * cols) + col + 1);
                if (row > 0)
                {
                    list.Add(i0);
                    list.Add(i2);
                    list.Add(i1);
                }

                if (row < rings - 1)
                {
                    list.Add(i2);
                    list.Add(i3);
                    list.Add(i1);
                }
            }
        }

        indices = list.ToArray();
    }
}
