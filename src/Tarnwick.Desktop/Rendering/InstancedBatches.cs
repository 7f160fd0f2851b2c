using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The opaque world drawn one draw call per mesh instead of one per object: each frame the renderer adds
/// every solid shape it would have drawn (mesh, draw matrix, colour, glow, unlit), and <see cref="Flush"/>
/// hands all copies of each mesh to the draw sink at once. Lists grow to the busiest frame seen and are
/// reused: a frame adds no garbage.
/// </summary>
internal sealed class InstancedBatches
{
    private readonly List<Batch> _batches = new();

    /// <summary>Copies drawn in the last flush, and the draw calls they took.</summary>
    public int Instances { get; private set; }

    public int Calls { get; private set; }

    /// <summary>Makes room for copies of <paramref name="mesh"/> ahead of play, so the first frame that shows one (a shape coming near enough for finer detail) makes no garbage.</summary>
    public void Prepare(Mesh mesh)
    {
        if (Find(mesh) == null)
        {
            _batches.Add(new Batch(mesh));
        }
    }

    /// <summary>Adds a copy of <paramref name="mesh"/> to this frame's draws.</summary>
    public void Add(Mesh mesh, in Matrix4x4 drawMatrix, Color color, bool unlit, float emission)
    {
        var batch = Find(mesh);
        if (batch == null)
        {
            batch = new Batch(mesh);
            _batches.Add(batch);
        }

        batch.Add(InstancedDraws.Pack(drawMatrix, color, unlit, emission));
    }

    /// <summary>Draws what was added (inside the world's drawing) into <paramref name="sink"/> and empties the lists.</summary>
    public void Flush(IDrawSink sink)
    {
        Instances = 0;
        Calls = 0;
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Count == 0)
            {
                continue;
            }

            sink.Instanced(b.Mesh, b.Span);
            Instances += b.Count;
            Calls++;
            b.Count = 0;
        }
    }

    private Batch? Find(Mesh mesh)
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            if (_batches[i].Mesh.VaoId == mesh.VaoId)
            {
                return _batches[i];
            }
        }

        return null;
    }

    private sealed class Batch(Mesh mesh)
    {
        private Matrix4x4[] _copies = new Matrix4x4[128];

        public Mesh Mesh { get; } = mesh;

        public int Count { get; set; }

        public ReadOnlySpan<Matrix4x4> Span => _copies.AsSpan(0, Count);

        public void Add(in Matrix4x4 m)
        {
            if (Count == _copies.Length)
            {
                Array.Resize(ref _copies, Count * 2);
            }

            _copies[Count++] = m;
        }
    }
}
