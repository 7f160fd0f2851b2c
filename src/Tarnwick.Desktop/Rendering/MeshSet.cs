using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Rendering;

/// <summary>One GPU mesh for each of the engine's primitive shapes, made once when the window is open.</summary>
internal sealed unsafe class MeshSet : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];
    private bool _disposed;

    public MeshSet()
    {
        _meshes[(int)PrimitiveMesh.Cube] = GenMeshCube(1, 1, 1);
        _meshes[(int)PrimitiveMesh.Sphere] = GenMeshSphere(0.5f, 16, 24);
        _meshes[(int)PrimitiveMesh.Cylinder] = GenMeshCylinder(0.5f, 2f, 24);
        _meshes[(int)PrimitiveMesh.Capsule] = Capsule();
        _meshes[(int)PrimitiveMesh.Plane] = GenMeshPlane(1, 1, 1, 1);
        _meshes[(int)PrimitiveMesh.Cone] = GenMeshCone(0.5f, 1f, 24);
        _meshes[(int)PrimitiveMesh.Quad] = GenMeshPlane(1, 1, 1, 1);
    }

    public Mesh this[PrimitiveMesh shape] => _meshes[(int)shape];

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var m in _meshes)
        {
            UnloadMesh(m);
        }
    }

    private static Mesh Capsule()
    {
        CapsuleGeometry.Build(16, 24, out var positions, out var normals, out var indices);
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
