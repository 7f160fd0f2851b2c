using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Writes down the raylib draws of one frame (the world's meshes with the light and camera they were drawn
/// with, the sky, then the 2D pictures, rectangles and texts, the ad banner's included) and plays them back with nothing of the game
/// in between: the bare cost of that frame's drawing, for the window benchmark to hold the game's frame
/// against. While nobody records, the renderers pay one null check per draw. To see what part of the
/// frame costs what, TARNWICK_REPLAY_SKIP names kinds of draws the replay leaves out ("Texture,Text").
/// </summary>
internal sealed unsafe class DrawRecorder
{
    private readonly List<Entry> _entries = new();

    public enum Kind
    {
        Clear,
        SkyGradient,
        Begin3D,
        Scene,
        Mesh,
        Instanced,
        End3D,
        Texture,
        Rectangle,
        RoundedRectangle,
        Circle,
        Text,
        OutlinedText,
        Gradient,
        Line,
    }

    public int Count => _entries.Count;

    /// <summary>
    /// Read once, when the type is initialised: changing the variable later in the run has no
    /// effect.
    /// </summary>
    public static readonly string? Skip = Environment.GetEnvironmentVariable("TARNWICK_REPLAY_SKIP");

    public int MeshDraws { get; private set; }

    public int Triangles { get; private set; }

    public void Clear()
    {
        _entries.Clear();
        _floorCopies = null;
        MeshDraws = 0;
        Triangles = 0;
    }

    public void ClearScreen(Color c) => _entries.Add(new Entry { What = Kind.Clear, Tint = c });

    public void Sky(int width, int height, Color top, Color bottom) =>
        _entries.Add(new Entry { What = Kind.SkyGradient, Dest = new Rectangle(0, 0, width, height), Tint = top, Tint2 = bottom });

    public void Begin3D(Camera3D camera, double near, double far) =>
        _entries.Add(new Entry { What = Kind.Begin3D, Camera = camera, Near = near, Far = far });

    /// <summary>
    /// Packs the light and fog into one matrix to spare the entry more fields: rows 1 to 4 hold
    /// light direction, light colour, ambient and fog colour, with fogStart in M14 and fogEnd in
    /// M24. Replay unpacks the same cells, so the two must change together.
    /// </summary>
    public void Scene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, float fogStart, float fogEnd, Vector3 viewPos) =>
        _entries.Add(new Entry
        {
            What = Kind.Scene,
            Matrix = new Matrix4x4(lightDir.X, lightDir.Y, lightDir.Z, fogStart, lightColor.X, lightColor.Y, lightColor.Z, fogEnd, ambient.X, ambient.Y, ambient.Z, 0, fogColor.X, fogColor.Y, fogColor.Z, 0),
            Position = viewPos,
        });

    /// <summary>
    /// The instances argument only scales the triangle count; the entry is still one draw and is
    /// replayed once. The emission travels in Size.
    /// </summary>
    public void Mesh(Mesh mesh, in Matrix4x4 drawMatrix, Color color, bool unlit, float emission, int instances = 1)
    {
        _entries.Add(new Entry { What = Kind.Mesh, Mesh = mesh, Matrix = drawMatrix, Tint = color, Unlit = unlit, Size = emission });
        MeshDraws++;
        Triangles += mesh.TriangleCount * instances;
    }

    /// <summary>All copies of one mesh in one draw (the matrices are copied).</summary>
    public void Instanced(Mesh mesh, ReadOnlySpan<Matrix4x4> copies)
    {
        // The span looks into a batch array that InstancedDraws refills each frame, so the entry
        // needs its own copy. A mesh of 200 triangles with 30 copies counts as one draw and 6000
        // triangles.
        _entries.Add(new Entry { What = Kind.Instanced, Mesh = mesh, Copies = copies.ToArray() });
        MeshDraws++;
        Triangles += mesh.TriangleCount * copies.Length;
    }

    public void End3D() => _entries.Add(new Entry { What = Kind.End3D });

    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Color tint) =>
        _entries.Add(new Entry { What = Kind.Texture, Texture = texture, Source = source, Dest = dest, Tint = tint });

    /// <summary>A picture turned by <paramref name="degrees"/> about <paramref name="origin"/> (measured from the destination's corner).</summary>
    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Color tint, Vector2 origin, float degrees) =>
        _entries.Add(new Entry { What = Kind.Texture, Texture = texture, Source = source, Dest = dest, Tint = tint, Position = new Vector3(origin, 0), Size = degrees });

    public void Rectangle(Rectangle dest, Color tint) => _entries.Add(new Entry { What = Kind.Rectangle, Dest = dest, Tint = tint });

    public void RoundedRectangle(Rectangle dest, float roundness, int segments, Color tint) =>
        _entries.Add(new Entry { What = Kind.RoundedRectangle, Dest = dest, Size = roundness, Segments = segments, Tint = tint });

    /// <summary>
    /// Dest is no bounding box here: X and Y are the centre and Width is the radius, which is how
    /// Replay reads them.
    /// </summary>
    public void Circle(Vector2 centre, float radius, Color tint) =>
        _entries.Add(new Entry { What = Kind.Circle, Dest = new Rectangle(centre.X, centre.Y, radius, radius), Tint = tint });

    /// <summary>A text as it was drawn (the bytes are copied: the renderer reuses its own).</summary>
    public void Text(Font font, byte[] zeroTerminated, Vector2 position, float size, Color tint) =>
        _entries.Add(new Entry { What = Kind.Text, Font = font, Bytes = (byte[])zeroTerminated.Clone(), Dest = new Rectangle(position.X, position.Y, size, size), Tint = tint });

    /// <summary>A see-through-capable top-to-bottom gradient (the sky's own is opaque, <see cref="Sky"/>).</summary>
    public void Gradient(Rectangle dest, Color top, Color bottom) => _entries.Add(new Entry { What = Kind.Gradient, Dest = dest, Tint = top, Tint2 = bottom });

    public void Line(Vector2 from, Vector2 to, float thickness, Color tint) =>
        _entries.Add(new Entry { What = Kind.Line, Dest = new Rectangle(from.X, from.Y, to.X, to.Y), Size = thickness, Tint = tint });

    /// <summary>A text drawn with its outline in one pass (the bytes are copied).</summary>
    public void OutlinedText(Font font, byte[] zeroTerminated, Vector2 position, float size, Color fill, Color edge, float reach) =>
        _entries.Add(new Entry { What = Kind.OutlinedText, Font = font, Bytes = (byte[])zeroTerminated.Clone(), Dest = new Rectangle(position.X, position.Y, size, size), Tint = fill, Tint2 = edge, Size = reach });

    /// <summary>Draws the recorded frame again (between BeginDrawing and EndDrawing) with <paramref name="lit"/>, the world's shader.</summary>
    public void Replay(LitShader lit, InstancedDraws instanced, OutlinedText? outline = null)
    {
        ArgumentNullException.ThrowIfNull(lit);
        ArgumentNullException.ThrowIfNull(instanced);
        var entries = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < entries.Length; i++)
        {
            ref readonly var e = ref entries[i];
            if (Skip != null && Skip.Contains(e.What.ToString(), StringComparison.Ordinal))
            {
                continue;
            }
            switch (e.What)
            {
                case Kind.Clear:
                    Raylib.ClearBackground(e.Tint);
                    break;
                case Kind.SkyGradient:
                    SceneRenderer.Sky(0, 0, (int)e.Dest.Width, (int)e.Dest.Height, e.Tint, e.Tint2);
                    break;
                case Kind.Begin3D:
                    Rlgl.SetClipPlanes(e.Near, e.Far);
                    BeginMode3D(e.Camera);
                    break;
                case Kind.Scene:
                {
                    var m = e.Matrix;
                    lit.SetScene(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23), new Vector3(m.M31, m.M32, m.M33), new Vector3(m.M41, m.M42, m.M43), m.M14, m.M24, e.Position);
                    instanced.SetScene(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23), new Vector3(m.M31, m.M32, m.M33), new Vector3(m.M41, m.M42, m.M43), m.M14, m.M24, e.Position);
                    break;
                }

                case Kind.Mesh:
                    lit.DrawBare(e.Mesh, e.Matrix, e.Tint, e.Unlit, e.Size);
                    break;
                case Kind.Instanced:
                    instanced.DrawBare(e.Mesh, e.Copies);
                    break;
                case Kind.End3D:
                    EndMode3D();
                    break;
                case Kind.Texture:
                    DrawTexturePro(e.Texture, e.Source, e.Dest, new Vector2(e.Position.X, e.Position.Y), e.Size, e.Tint);
                    break;
                case Kind.Rectangle:
                    DrawRectangleRec(e.Dest, e.Tint);
                    break;
                case Kind.RoundedRectangle:
                    DrawRectangleRounded(e.Dest, e.Size, e.Segments, e.Tint);
                    break;
                case Kind.Circle:
                    DrawCircleV(new Vector2(e.Dest.X, e.Dest.Y), e.Dest.Width, e.Tint);
                    break;
                case Kind.Text:
                    fixed (byte* text = e.Bytes)
                    {
                        DrawTextEx(e.Font, (sbyte*)text, new Vector2(e.Dest.X, e.Dest.Y), e.Dest.Width, 0f, e.Tint);
                    }

                    break;
                case Kind.Gradient:
                    DrawRectangleGradientV((int)e.Dest.X, (int)e.Dest.Y, (int)e.Dest.Width, (int)e.Dest.Height, e.Tint, e.Tint2);
                    break;
                case Kind.Line:
                    DrawLineEx(new Vector2(e.Dest.X, e.Dest.Y), new Vector2(e.Dest.Width, e.Dest.Height), e.Size, e.Tint);
                    break;
                case Kind.OutlinedText:
                    outline?.Draw(e.Font, e.Bytes!, new Vector2(e.Dest.X, e.Dest.Y), e.Dest.Width, e.Tint, e.Tint2, e.Size);
                    break;
            }
        }
    }

    private Mesh _floorMesh;
    private Matrix4x4[]? _floorCopies;

    /// <summary>
    /// The floor of the recorded frame's world: its clear, its camera and light, and its triangle count as
    /// copies of the mesh it drew most triangles of, in one instanced draw, at the places the frame drew
    /// its shapes (taken in turn). Nothing else: no sky, no UI, one draw call. Answers false when the frame
    /// drew no world.
    /// </summary>
    public bool ReplayTriangleFloor(InstancedDraws instanced)
    {
        ArgumentNullException.ThrowIfNull(instanced);
        if (_floorCopies == null && !PrepareFloor())
        {
            return false;
        }

        var entries = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < entries.Length; i++)
        {
            ref readonly var e = ref entries[i];
            switch (e.What)
            {
                case Kind.Clear:
                    Raylib.ClearBackground(e.Tint);
                    break;
                case Kind.Begin3D:
                    Rlgl.SetClipPlanes(e.Near, e.Far);
                    BeginMode3D(e.Camera);
                    break;
                case Kind.Scene:
                {
                    var m = e.Matrix;
                    instanced.SetScene(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23), new Vector3(m.M31, m.M32, m.M33), new Vector3(m.M41, m.M42, m.M43), m.M14, m.M24, e.Position);
                    break;
                }

                case Kind.End3D:
                    instanced.DrawBare(_floorMesh, _floorCopies);
                    EndMode3D();
                    break;
            }
        }

        return true;
    }

    /// <summary>The floor of a frame's drawing: its clear alone, then the swap.</summary>
    public void ReplayClear()
    {
        foreach (var e in _entries)
        {
            if (e.What == Kind.Clear)
            {
                Raylib.ClearBackground(e.Tint);
                return;
            }
        }

        Raylib.ClearBackground(Color.Black);
    }

    private bool PrepareFloor()
    {
        // The mesh drawn most (by triangles), and every place a shape was drawn (a single draw's matrix
        // takes its colour in its bottom row, as the instanced shader reads it).
        var totals = new Dictionary<uint, (Mesh Mesh, long Triangles)>();
        var places = new List<Matrix4x4>();
        foreach (var e in _entries)
        {
            if (e.What == Kind.Mesh)
            {
                Add(e.Mesh, 1);
                places.Add(InstancedDraws.Pack(e.Matrix, e.Tint, e.Unlit, e.Size));
            }
            else if (e.What == Kind.Instanced && e.Copies != null)
            {
                Add(e.Mesh, e.Copies.Length);
                places.AddRange(e.Copies);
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

    /// <summary>Copies the floor draws: triangles in the one instanced draw.</summary>
    public int FloorTriangles => _floorCopies == null ? 0 : _floorCopies.Length * _floorMesh.TriangleCount;

    /// <summary>
    /// One shape for all kinds: each fills only the fields it needs, and some are shared, such as
    /// Size for emission or roundness. Meshes, textures and fonts are held as handles, so they must
    /// stay loaded until the last replay.
    /// </summary>
    private struct Entry
    {
        public Kind What;
        public Mesh Mesh;
        public Matrix4x4 Matrix;
        public Vector3 Position;
        public Camera3D Camera;
        public double Near;
        public double Far;
        public Texture2D Texture;
        public Font Font;
        public byte[]? Bytes;
        public Matrix4x4[]? Copies;
        public Rectangle Source;
        public Rectangle Dest;
        public Color Tint;
        public Color Tint2;
        public bool Unlit;
        public float Size;
        public int Segments;
    }
}
