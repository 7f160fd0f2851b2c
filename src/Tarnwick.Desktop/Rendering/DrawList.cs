using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The draws of one frame as a <see cref="RecordingSink"/> wrote them down, each with what it needs, to be
/// drawn again into any sink with nothing of the game in between: the window benchmark's bare replay, its
/// triangle floor and its clear floor. To see what part of the frame costs what, TARNWICK_REPLAY_SKIP
/// names kinds of draws the bare replay leaves out, by their names here ("PictureDraw,TextDraw").
/// </summary>
internal sealed class DrawList
{
    private readonly List<RecordedDraw> _draws = new();
    private Mesh _floorMesh;
    private Matrix4x4[]? _floorCopies;

    public static readonly string? Skip = Environment.GetEnvironmentVariable("TARNWICK_REPLAY_SKIP");

    /// <summary>Draws in all.</summary>
    public int Count => _draws.Count;

    /// <summary>Draw calls of the world's meshes (an instanced draw counts once).</summary>
    public int MeshDraws { get; private set; }

    /// <summary>Triangles the world's meshes drew.</summary>
    public int Triangles { get; private set; }

    /// <summary>The triangles of the floor's one instanced draw (<see cref="DrawFloorTo"/>).</summary>
    public int FloorTriangles => _floorCopies == null ? 0 : _floorCopies.Length * _floorMesh.TriangleCount;

    public void Add(RecordedDraw draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        _draws.Add(draw);
        _floorCopies = null;
        switch (draw)
        {
            case MeshDraw m:
                MeshDraws++;
                Triangles += m.Mesh.TriangleCount;
                break;
            case InstancedDraw i:
                MeshDraws++;
                Triangles += i.Mesh.TriangleCount * i.Copies.Length;
                break;
        }
    }

    public void Clear()
    {
        _draws.Clear();
        _floorCopies = null;
        MeshDraws = 0;
        Triangles = 0;
    }

    /// <summary>Every draw again, in order (between BeginDrawing and EndDrawing).</summary>
    public void DrawTo(IDrawSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        for (int i = 0; i < _draws.Count; i++)
        {
            var d = _draws[i];
            if (Skip == null || !Skip.Contains(d.GetType().Name, StringComparison.Ordinal))
            {
                d.DrawTo(sink);
            }
        }
    }

    /// <summary>
    /// The floor of the frame's world: its clear, its camera and light, and its triangle count as copies of
    /// the mesh it drew most triangles of, in one instanced draw, at the places the frame drew its shapes
    /// (taken in turn). Nothing else: no sky, no UI, one draw call. With <paramref name="flat"/> the frame's
    /// sky and 2D drawing (its UI, ads and notices) come too: the floor of the whole frame, whose world is
    /// drawn in one call. False when the frame drew no world.
    /// </summary>
    public bool DrawFloorTo(IDrawSink sink, bool flat = false)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (_floorCopies == null && !PrepareFloor())
        {
            return false;
        }

        for (int i = 0; i < _draws.Count; i++)
        {
            var d = _draws[i];
            switch (d)
            {
                case ClearDraw or BeginWorldDraw or LightDraw:
                    d.DrawTo(sink);
                    break;
                case EndWorldDraw:
                    sink.Instanced(_floorMesh, _floorCopies);
                    d.DrawTo(sink);
                    break;
                case MeshDraw or InstancedDraw or BeginPassDraw or EndPassDraw:
                    break;
                default:
                    if (flat)
                    {
                        d.DrawTo(sink);
                    }

                    break;
            }
        }

        return true;
    }

    /// <summary>The floor of any frame's drawing: its first clear alone (black if it had none).</summary>
    public void DrawClearTo(IDrawSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        for (int i = 0; i < _draws.Count; i++)
        {
            if (_draws[i] is ClearDraw clear)
            {
                clear.DrawTo(sink);
                return;
            }
        }

        sink.Clear(Color.Black);
    }

    private bool PrepareFloor()
    {
        // The mesh drawn most (by triangles), and every place a shape was drawn (a single draw's matrix
        // takes its colour in its bottom row, as the instanced shader reads it).
        var totals = new Dictionary<uint, (Mesh Mesh, long Triangles)>();
        var places = new List<Matrix4x4>();
        foreach (var d in _draws)
        {
            if (d is MeshDraw m)
            {
                Add(m.Mesh, 1);
                places.Add(InstancedDraws.Pack(m.Matrix, m.Color, m.Unlit, m.Emission));
            }
            else if (d is InstancedDraw i)
            {
                Add(i.Mesh, i.Copies.Length);
                places.AddRange(i.Copies);
            }
        }

        if (places.Count == 0 || Triangles == 0)
        {
            return false;
        }

        (Mesh Mesh, long Triangles) most = default;
        foreach (var t in totals.Values)
        {
            if (t.Triangles > most.Triangles)
            {
                most = t;
            }
        }

        _floorMesh = most.Mesh;
        int copies = Math.Max(1, (Triangles + _floorMesh.TriangleCount - 1) / Math.Max(1, _floorMesh.TriangleCount));
        _floorCopies = new Matrix4x4[copies];
        for (int i = 0; i < copies; i++)
        {
            _floorCopies[i] = places[i % places.Count];
        }

        return true;

        void Add(Mesh mesh, int count)
        {
            totals.TryGetValue(mesh.VaoId, out var t);
            totals[mesh.VaoId] = (mesh, t.Triangles + ((long)mesh.TriangleCount * count));
        }
    }
}

/// <summary>One draw of a frame, written down with what it needs to be drawn again.</summary>
internal abstract record RecordedDraw
{
    public abstract void DrawTo(IDrawSink sink);
}

internal sealed record ClearDraw(Color Color) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.Clear(Color);
}

internal sealed record ClearAreaDraw(int X, int Y, int Width, int Height, Color Color) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.ClearArea(X, Y, Width, Height, Color);
}

internal sealed record SkyDraw(int X, int Y, int Width, int Height, Color Top, Color Bottom) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.Sky(X, Y, Width, Height, Top, Bottom);
}

internal sealed record BeginWorldDraw(Camera3D View, WorldFrame Frame) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.BeginWorld(View, Frame);
}

internal sealed record LightDraw(SceneLight Light) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.Light(Light);
}

internal sealed record MeshDraw(Mesh Mesh, Matrix4x4 Matrix, Color Color, bool Unlit, float Emission) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.Mesh(Mesh, Matrix, Color, Unlit, Emission);
}

/// <summary>An instanced draw (its copies' matrices copied: the renderer reuses its own).</summary>
internal sealed record InstancedDraw(Mesh Mesh, Matrix4x4[] Copies) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.Instanced(Mesh, Copies);
}

internal sealed record BeginPassDraw(WorldPass Pass) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.BeginPass(Pass);
}

internal sealed record EndPassDraw(WorldPass Pass) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.EndPass(Pass);
}

internal sealed record EndWorldDraw(int WindowWidth, int WindowHeight) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.EndWorld(WindowWidth, WindowHeight);
}

internal sealed record PictureDraw(Texture2D Texture, Rectangle Source, Rectangle Dest, Vector2 Origin, float Degrees, Color Tint) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.Picture(Texture, Source, Dest, Origin, Degrees, Tint);
}

internal sealed record RadialPictureDraw(Texture2D Texture, Rectangle Source, Rectangle Dest, Color Tint, float Fill) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.RadialPicture(Texture, Source, Dest, Tint, Fill);
}

internal sealed record RectangleDraw(Rectangle Dest, Color Tint) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.Rectangle(Dest, Tint);
}

internal sealed record RoundedRectangleDraw(Rectangle Dest, float Roundness, int Segments, Color Tint) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.RoundedRectangle(Dest, Roundness, Segments, Tint);
}

internal sealed record CircleDraw(Vector2 Centre, float Radius, Color Tint) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.Circle(Centre, Radius, Tint);
}

internal sealed record CircleOutlineDraw(Vector2 Centre, float Radius, Color Tint) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.CircleOutline(Centre, Radius, Tint);
}

internal sealed record GradientDraw(Rectangle Dest, Color Top, Color Bottom) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.Gradient(Dest, Top, Bottom);
}

internal sealed record LineDraw(Vector2 From, Vector2 To, float Thickness, Color Tint) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.Line(From, To, Thickness, Tint);
}

/// <summary>A text (its bytes copied: the renderer reuses its own).</summary>
internal sealed record TextDraw(Font Font, byte[] Bytes, Vector2 Position, float Size, Color Tint) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.Text(Font, Bytes, Position, Size, Tint);
}

internal sealed record OutlinedTextDraw(Font Font, byte[] Bytes, Vector2 Position, float Size, Color Fill, Color Edge, float Reach) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.OutlinedText(Font, Bytes, Position, Size, Fill, Edge, Reach);
}

internal sealed record BeginClipDraw(int X, int Y, int Width, int Height) : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.BeginClip(X, Y, Width, Height);
}

internal sealed record EndClipDraw : RecordedDraw
{
    public override void DrawTo(IDrawSink sink) => sink.EndClip();
}
