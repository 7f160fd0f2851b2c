using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// GPU meshes for each of the engine's primitive shapes, made once when the window is open: the round ones
/// (sphere, capsule, cylinder, cone) at three levels of detail (the sphere, the capsule and the cylinder our own,
/// see <see cref="SphereGeometry"/>, <see cref="CapsuleGeometry"/> and <see cref="CylinderGeometry"/>), finest first, so a shape that covers a few
/// pixels is not drawn with hundreds of triangles; the flat ones once.
/// </summary>
internal sealed unsafe class MeshSet : IDisposable
{
    public const int Levels = 3;

    private readonly Mesh[,] _meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length, Levels];
    private bool _disposed;

    public MeshSet()
    {
        Same(PrimitiveMesh.Cube, GenMeshCube(1, 1, 1));
        Same(PrimitiveMesh.Plane, GenMeshPlane(1, 1, 1, 1));
        Same(PrimitiveMesh.Quad, GenMeshPlane(1, 1, 1, 1));
        Set(PrimitiveMesh.Sphere, Sphere(16, 24), Sphere(10, 14), Sphere(6, 8));
        Set(PrimitiveMesh.Cylinder, Cylinder(24), Cylinder(12), Cylinder(8));
        Set(PrimitiveMesh.Capsule, Capsule(16, 24), Capsule(8, 14), Capsule(4, 8));
        Set(PrimitiveMesh.Cone, GenMeshCone(0.5f, 1f, 24), GenMeshCone(0.5f, 1f, 12), GenMeshCone(0.5f, 1f, 8));
    }

    /// <summary>Every mesh made, each once (flat shapes share one across their levels).</summary>
    public IEnumerable<Mesh> All
    {
        get
        {
            var seen = new HashSet<uint>();
            foreach (var m in _meshes)
            {
                if (seen.Add(m.VaoId))
                {
                    yield return m;
                }
            }
        }
    }

    /// <summary>The finest mesh of <paramref name="shape"/>.</summary>
    public Mesh this[PrimitiveMesh shape] => _meshes[(int)shape, 0];

    /// <summary>The mesh of <paramref name="shape"/> at <paramref name="level"/> (0 finest; flat shapes have one for all).</summary>
    public Mesh this[PrimitiveMesh shape, int level] => _meshes[(int)shape, Math.Clamp(level, 0, Levels - 1)];

    private void Same(PrimitiveMesh shape, Mesh mesh)
    {
        for (int i = 0; i < Levels; i++)
        {
            _meshes[(int)shape, i] = mesh;
        }
    }

    private void Set(PrimitiveMesh shape, Mesh finest, Mesh middle, Mesh coarse)
    {
        _meshes[(int)shape, 0] = finest;
        _meshes[(int)shape, 1] = middle;
        _meshes[(int)shape, 2] = coarse;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        int shapes = _meshes.GetLength(0);
        for (int s = 0; s < shapes; s++)
        {
            for (int i = 0; i < Levels; i++)
            {
                // A flat shape shares one mesh across its levels: unload it once.
                if (i == 0 || _meshes[s, i].VaoId != _meshes[s, i - 1].VaoId)
                {
                    UnloadMesh(_meshes[s, i]);
                }
            }
        }
    }

    private static Mesh Capsule(int rings, int slices)
    {
        CapsuleGeometry.Build(rings, slices, out var positions, out var normals, out var indices);
        return Upload(positions, normals, indices);
    }

    private static Mesh Sphere(int rings, int slices)
    {
        SphereGeometry.Build(rings, slices, out var positions, out var normals, out var indices);
        return Upload(positions, normals, indices);
    }

    private static Mesh Cylinder(int slices)
    {
        CylinderGeometry.Build(slices, out var positions, out var normals, out var indices);
        return Upload(positions, normals, indices);
    }

    private static Mesh Upload(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        var mesh = new Mesh(positions.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        mesh.TexCoordsAs<Vector2>().Clear();
        indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
