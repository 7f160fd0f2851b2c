/*
 * Checks that a DrawList fed through a RecordingSink can draw its frame again and can draw cheaper
 * floors of it. DrawFrame issues a fixed frame to a sink; RecordingSink passes the calls on and
 * stores them, and the list then replays them into a CallLog, whose lines of text the tests
 * compare. The expected counts and call lists all follow from DrawFrame and the two meshes'
 * triangle counts, so a change there has to be carried into the tests.
 */
using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

public sealed class DrawListTests
{
    /// <summary>
    /// The VaoId tells the meshes apart in the log. The ball has the most triangles, 80 against 12,
    /// which makes it the mesh the floor is built from.
    /// </summary>
    private static readonly Mesh Cube = new() { VaoId = 1, TriangleCount = 12 };
    private static readonly Mesh Ball = new() { VaoId = 2, TriangleCount = 80 };

    /// <summary>
    /// One log sits behind the recording sink and one receives the replay; equal logs mean the same
    /// calls in the same order.
    /// </summary>
    [Fact]
    public void RecordingPassesEveryDrawOnAndTheReplayDrawsTheSameAgain()
    {
        var window = new CallLog();
        var list = new DrawList();
        DrawFrame(new RecordingSink(list, window));

        var replay = new CallLog();
        list.DrawTo(replay);

        Assert.Equal(window.Calls, replay.Calls);
        Assert.Equal(window.Calls.Count, list.Count);
        // Two instanced draws and two single ones. An instanced draw counts once here, while its
        // triangles count once per copy: 12 + 240 + 24 = 276.
        Assert.Equal(4, list.MeshDraws);
        Assert.Equal(12 + (80 * 3) + (12 * 2), list.Triangles);
    }

    /// <summary>
    /// Overwrites the text and the matrices after they were drawn. A list that merely kept
    /// references would replay "ZB" and a last copy at 0,0,0.
    /// </summary>
    [Fact]
    public void ARecordedTextAndCopiesKeepWhatWasDrawnWhenTheRendererReusesItsBuffers()
    {
        var list = new DrawList();
        var sink = new RecordingSink(list, new CallLog());
        byte[] bytes = "AB\0"u8.ToArray();
        var copies = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(1, 2, 3) };
        // The text goes first and the copies second, which fixes the two log positions checked
        // below.
        sink.Text(default, bytes, Vector2.Zero, 10f, Color.White);
        sink.Instanced(Cube, copies);
        bytes[0] = (byte)'Z';
        copies[1] = Matrix4x4.Identity;

        var replay = new CallLog();
        list.DrawTo(replay);

        Assert.Equal("Text AB", replay.Calls[0]);
        Assert.Equal("Instanced 1 x2 at 1,2,3", replay.Calls[1]);
    }

    /// <summary>
    /// The floor stands for the least work that could put as many triangles on screen. It keeps the
    /// clear, the world and its light, and replaces the separate mesh draws and the see-through
    /// pass with one instanced draw.
    /// </summary>
    [Fact]
    public void TheFloorDrawsTheWorldsTrianglesAsCopiesOfItsBiggestMeshInOneDrawWithNothingElse()
    {
        var list = new DrawList();
        DrawFrame(new RecordingSink(list, new CallLog()));

        var floor = new CallLog();
        Assert.True(list.DrawFloorTo(floor));

        // 276 triangles of the frame, in 80-triangle copies of the ball: 4 copies.
        Assert.Equal(["Clear", "BeginWorld", "Light", "Instanced 2 x4 at 0,0,0", "EndWorld"], floor.Calls);
        // 276 / 80 is 3.45, rounded up to 4 copies: 4 * 80 = 320. Three copies would give 240,
        // fewer triangles than the frame itself, and so no fair floor.
        Assert.Equal(320, list.FloorTriangles);
        Assert.True(list.FloorTriangles >= list.Triangles);

        // The floor of the whole frame: the same, with its sky and 2D drawing where they were.
        var whole = new CallLog();
        // With flat set, the sky comes back before the world and the clipped picture and text
        // after it; the meshes are still one draw.
        Assert.True(list.DrawFloorTo(whole, flat: true));
        Assert.Equal(["Clear", "Sky", "BeginWorld", "Light", "Instanced 2 x4 at 0,0,0", "EndWorld", "BeginClip", "Picture 1,1", "Text Hi", "EndClip"], whole.Calls);
    }

    /// <summary>
    /// Without a world there are no triangles to match, so DrawFloorTo returns false and has to
    /// leave the sink untouched.
    /// </summary>
    [Fact]
    public void AFrameWithoutAWorldHasNoTriangleFloorAndItsClearFloorIsBlack()
    {
        var list = new DrawList();
        new RecordingSink(list, new CallLog()).Rectangle(new Rectangle(0, 0, 5, 5), Color.Red);

        var floor = new CallLog();
        Assert.False(list.DrawFloorTo(floor));
        Assert.Empty(floor.Calls);
        // Goes into the same log, which was just shown to be empty, so the single entry comes from
        // this call. The frame had no clear of its own to take a colour from.
        list.DrawClearTo(floor);
        Assert.Equal(["Clear"], floor.Calls);
        Assert.Equal(Color.Black, floor.LastClear);
    }

    /// <summary>
    /// Touches the sky, the world, a see-through pass and clipped 2D drawing. The begin and end
    /// calls are nested as a renderer would nest them, and the order is what the expected lists
    /// repeat.
    /// </summary>
    private static void DrawFrame(IDrawSink sink)
    {
        sink.Clear(Color.SkyBlue);
        sink.Sky(0, 0, 100, 40, Color.Blue, Color.White);
        sink.BeginWorld(default, new WorldFrame(0, 0, 100, 56, 56, 60f, 0.1f, 100f));
        sink.Light(new SceneLight(-Vector3.UnitY, Vector3.One, Vector3.Zero, Vector3.One, 10f, 20f, Vector3.Zero));
        sink.Instanced(Cube, [Matrix4x4.Identity]);
        sink.Instanced(Ball, [Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity]);
        sink.BeginPass(WorldPass.SeeThrough);
        sink.Mesh(Cube, Matrix4x4.Identity, new Color(255, 255, 255, 100), unlit: false, emission: 0f);
        sink.Mesh(Cube, Matrix4x4.Identity, new Color(255, 255, 255, 100), unlit: false, emission: 0f);
        sink.EndPass(WorldPass.SeeThrough);
        sink.EndWorld(100, 56);
        sink.BeginClip(0, 0, 100, 56);
        sink.Picture(default, new Rectangle(0, 0, 1, 1), new Rectangle(1, 1, 10, 10), Vector2.Zero, 0f, Color.White);
        sink.Text(default, "Hi\0"u8.ToArray(), new Vector2(3, 4), 12f, Color.White);
        sink.EndClip();
    }

    /// <summary>A sink that writes down what it was asked to draw.</summary>
    private sealed class CallLog : IDrawSink
    {
        /// <summary>
        /// One line per call, in call order. Some lines leave out arguments, so equal logs prove no
        /// more than what the lines hold.
        /// </summary>
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Kept apart because the log line for a clear does not name its colour.
        /// </summary>
        public Color LastClear { get; private set; }

        public void Clear(Color color)
        {
            LastClear = color;
            Calls.Add("Clear");
        }

        public void ClearArea(int x, int y, int width, int height, Color color) => Calls.Add($"ClearArea {x},{y},{width},{height}");

        public void Sky(int x, int y, int width, int height, Color top, Color bottom) => Calls.Add("Sky");

        public void BeginWorld(Camera3D view, in WorldFrame frame) => Calls.Add("BeginWorld");

        public void Light(in SceneLight light) => Calls.Add("Light");

        /// <summary>
        /// The alpha is logged next to the mesh, so the see-through cubes of DrawFrame read "Mesh 1
        /// a100".
        /// </summary>
        public void Mesh(Mesh mesh, in Matrix4x4 drawMatrix, Color color, bool unlit, float emission) => Calls.Add($"Mesh {mesh.VaoId} a{color.A}");

        /// <summary>
        /// Logs the count and the position of the last copy, read from the translation row of its
        /// matrix. The span must hold at least one copy, or the index from the end throws.
        /// </summary>
        public void Instanced(Mesh mesh, ReadOnlySpan<Matrix4x4> copies) =>
            Calls.Add($"Instanced {mesh.VaoId} x{copies.Length} at {copies[^1].M41},{copies[^1].M42},{copies[^1].M43}");

        public void BeginPass(WorldPass pass) => Calls.Add($"BeginPass {pass}");

        public void EndPass(WorldPass pass) => Calls.Add($"EndPass {pass}");

        public void EndWorld(int windowWidth, int windowHeight) => Calls.Add("EndWorld");

        public void Picture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float degrees, Color tint) => Calls.Add($"Picture {dest.X},{dest.Y}");

        public void RadialPicture(Texture2D texture, Rectangle source, Rectangle dest, Color tint, float fill) => Calls.Add($"Radial {fill}");

        public void Rectangle(Rectangle dest, Color tint) => Calls.Add("Rectangle");

        public void RoundedRectangle(Rectangle dest, float roundness, int segments, Color tint) => Calls.Add("Rounded");

        public void Circle(Vector2 centre, float radius, Color tint) => Calls.Add("Circle");

        public void CircleOutline(Vector2 centre, float radius, Color tint) => Calls.Add("CircleOutline");

        public void Gradient(Rectangle dest, Color top, Color bottom) => Calls.Add("Gradient");

        public void Line(Vector2 from, Vector2 to, float thickness, Color tint) => Calls.Add("Line");

        /// <summary>
        /// Decodes up to the first zero byte, so leftovers in a longer reused buffer do not count.
        /// The zero has to be there: without it the length would be -1 and GetString would throw.
        /// </summary>
        public void Text(Font font, byte[] zeroTerminated, Vector2 position, float size, Color tint) =>
            Calls.Add("Text " + System.Text.Encoding.UTF8.GetString(zeroTerminated, 0, Array.IndexOf(zeroTerminated, (byte)0)));

        public void OutlinedText(Font font, byte[] zeroTerminated, Vector2 position, float size, Color fill, Color edge, float reach) => Calls.Add("OutlinedText");

        public void BeginClip(int x, int y, int width, int height) => Calls.Add("BeginClip");

        public void EndClip() => Calls.Add("EndClip");
    }
}
