using System.Numerics;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The engine's cylinder as raylib's own stands (diameter 1, from y = 0 to y = 2; <see cref="RenderMath.MeshFix"/>
/// centres it) as an indexed triangle list: one band for the side and a fan for each cap. Raylib's cylinder
/// cuts its side into eight bands that are lit alike (the side's normals do not change up its height), so
/// the same picture costs four times the corners; on a software renderer the corners are the main thread's
/// work.
/// </summary>
internal static class CylinderGeometry
{
    public const float Radius = 0.5f;
    public const float Height = 2f;

    public static void Build(int slices, out Vector3[] positions, out Vector3[] normals, out ushort[] indices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3, nameof(slices));
        int ring = slices + 1; // the seam twice, so the side can close
        positions = new Vector3[(ring * 4) + 2];
        normals = new Vector3[positions.Length];
        for (int col = 0; col < ring; col++)
        {
            float theta = 2f * MathF.PI * col / slices;
            var across = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            var rim = across * Radius;
            positions[col] = rim; // side, bottom
            positions[ring + col] = rim + new Vector3(0, Height, 0); // side, top
            normals[col] = across;
            normals[ring + col] = across;
            positions[(2 * ring) + col] = rim; // bottom cap's rim
            normals[(2 * ring) + col] = -Vector3.UnitY;
            positions[(3 * ring) + col] = rim + new Vector3(0, Height, 0); // top cap's rim
            normals[(3 * ring) + col] = Vector3.UnitY;
        }

        int bottomCentre = 4 * ring;
        int topCentre = bottomCentre + 1;
        positions[bottomCentre] = Vector3.Zero;
        normals[bottomCentre] = -Vector3.UnitY;
        positions[topCentre] = new Vector3(0, Height, 0);
        normals[topCentre] = Vector3.UnitY;

        // Counter-clockwise seen from outside, as raylib culls.
        indices = new ushort[slices * 12];
        int k = 0;
        for (int col = 0; col < slices; col++)
        {
            ushort b0 = (ushort)col, b1 = (ushort)(col + 1), t0 = (ushort)(ring + col), t1 = (ushort)(ring + col + 1);
            indices[k++] = b0;
            indices[k++] = t0;
            indices[k++] = b1;
            indices[k++] = b1;
            indices[k++] = t0;
            indices[k++] = t1;
            indices[k++] = (ushort)topCentre;
            indices[k++] = (ushort)((3 * ring) + col + 1);
            indices[k++] = (ushort)((3 * ring) + col);
            indices[k++] = (ushort)bottomCentre;
            indices[k++] = (ushort)((2 * ring) + col);
            indices[k++] = (ushort)((2 * ring) + col + 1);
        }
    }
}
