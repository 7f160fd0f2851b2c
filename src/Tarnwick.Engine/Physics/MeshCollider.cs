using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tarnwick.Engine.Physics;

/// <summary>Ready-made meshes for a <see cref="MeshCollider"/>.</summary>
public enum MeshPrimitive
{
    /// <summary>Use <see cref="MeshCollider.Vertices"/> and <see cref="MeshCollider.Triangles"/>.</summary>
    None,

    /// <summary>A ground plane of 10 × 10 units in the local XZ plane, facing up (+Y).</summary>
    Plane,

    /// <summary>A 1 × 1 square in the local XY plane, facing +Z.</summary>
    Quad,

    /// <summary>A closed 1 × 1 × 1 cube, every face facing out.</summary>
    Cube,
}

/// <summary>
/// A triangle mesh, for ground, walls and terrain. Triangles are one-sided: a triangle's front is the side
/// from which its corners run counter-clockwise; rays and bodies coming from behind pass through. Ground
/// planes therefore face up. Meshes belong on static or kinematic objects (a falling body needs a
/// volume: use boxes, spheres or capsules). Assign the arrays again after changing them in place.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private MeshPrimitive _primitive;

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? throw new ArgumentNullException(nameof(value));
            Invalidate();
        }
    }

    /// <summary>Three vertex indices per triangle, counter-clockwise seen from the front.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? throw new ArgumentNullException(nameof(value));
            Invalidate();
        }
    }

    /// <summary>A ready-made mesh used in place of the arrays (None: the arrays).</summary>
    public MeshPrimitive Primitive
    {
        get => _primitive;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "not a mesh primitive");
            }

            _primitive = value;
            Invalidate();
        }
    }

    /// <summary>Fills the arrays with a ready-made mesh.</summary>
    public void SetPrimitive(MeshPrimitive kind)
    {
        var (v, t) = PrimitiveMesh(kind);
        _vertices = v;
        _triangles = t;
        _primitive = MeshPrimitive.None;
        Invalidate();
    }

    internal static (Vector3[] Vertices, int[] Triangles) PrimitiveMesh(MeshPrimitive kind)
    {
        switch (kind)
        {
            case MeshPrimitive.Plane:
                return ([new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)], [0, 1, 2, 0, 2, 3]);
            case MeshPrimitive.Quad:
                return ([new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)], [0, 1, 2, 0, 2, 3]);
            case MeshPrimitive.Cube:
            {
                var v = new Vector3[8];
                for (int i = 0; i < 8; i++)
                {
                    v[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                }

                int[] t =
                [
                    0, 4, 6, 0, 6, 2, // -X
                    1, 3, 7, 1, 7, 5, // +X
                    0, 1, 5, 0, 5, 4, // -Y
                    2, 6, 7, 2, 7, 3, // +Y
                    0, 2, 3, 0, 3, 1, // -Z
                    4, 5, 7, 4, 7, 6, // +Z
                ];
                return (v, t);
            }

            default:
                return ([], []);
        }
    }

    private static readonly (Vector3[] Vertices, int[] Triangles)[] Primitives =
        [PrimitiveMesh(MeshPrimitive.None), PrimitiveMesh(MeshPrimitive.Plane), PrimitiveMesh(MeshPrimitive.Quad), PrimitiveMesh(MeshPrimitive.Cube)];

    private (Vector3[] Vertices, int[] Triangles) Mesh() =>
        _primitive == MeshPrimitive.None ? (_vertices, _triangles) : Primitives[(int)_primitive];

    private (Vector3 Min, Vector3 Max) LocalBox(Vector3 scale)
    {
        var (v, _) = Mesh();
        if (v.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in v)
        {
            min = Vector3.Min(min, p * scale);
            max = Vector3.Max(max, p * scale);
        }

        return (min, max);
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale)
    {
        var (min, max) = LocalBox(scale);
        return (max - min) * 0.5f;
    }

    internal override Vector3 LocalBoundsCenter()
    {
        var (min, max) = LocalBox(Vector3.One);
        return (max + min) * 0.5f;
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion turn, List<RigidBodyShape> into)
    {
        var (v, t) = Mesh();
        if (t.Length == 0)
        {
            return;
        }

        if (t.Length % 3 != 0)
        {
            Diagnostics.Report($"MeshCollider on '{GameObject.Path}': {t.Length} triangle indices is not a whole number of triangles");
            return;
        }

        for (int i = 0; i < t.Length; i++)
        {
            if ((uint)t[i] >= (uint)v.Length)
            {
                Diagnostics.Report($"MeshCollider on '{GameObject.Path}': triangle index {t[i]} at position {i} is outside the {v.Length} vertices");
                return;
            }
        }

        var placed = new JVector[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            placed[i] = offset + Vector3.Transform(v[i] * scale, turn);
        }

        var mesh = new TriangleMesh(placed, t, true);
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            into.Add(new TaggedTriangleShape(this, mesh, i));
        }
    }

    internal override bool Overlaps(in JVector position, in JQuaternion orientation, Vector3 scale, RigidBodyShape other, in JQuaternion otherOrientation, in JVector otherPosition)
    {
        // A mesh trigger is tested by its box only.
        var b = Bounds;
        var box = new JBoundingBox(b.Min, b.Max);
        var o = other.WorldBoundingBox;
        return !JBoundingBox.Disjoint(box, o);
    }
}
