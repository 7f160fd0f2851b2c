/*
 * Stands between the renderer and another draw sink: each call becomes one entry appended to List,
 * then goes on to the next sink with the same arguments. Entries keep the order of the calls, and
 * the begin and end calls are entries of their own, so the state a draw ran under can be read only
 * from what precedes it in the list. Matrices and text bytes arrive in buffers their callers
 * reuse, so those are copied into the entry. Meshes, textures and fonts are passed along as
 * raylib's structs, with no copy of the GPU data they refer to.
 */
using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// A sink that writes every draw into a <see cref="DrawList"/> and passes it on to the sink behind it (the
/// window), so the frame recorded is the frame shown. The window benchmark records one frame with it.
/// </summary>
internal sealed class RecordingSink(DrawList into, IDrawSink next) : IDrawSink
{
    /// <summary>
    /// The caller's own list, not a copy. Nothing here empties it, so recording into a list that
    /// already has entries adds after them.
    /// </summary>
    public DrawList List { get; } = into ?? throw new ArgumentNullException(nameof(into));

    /// <summary>
    /// Checked at construction, so a missing sink fails there and not in the middle of a frame with
    /// draws already recorded.
    /// </summary>
    private readonly IDrawSink _next = next ?? throw new ArgumentNullException(nameof(next));

    public void Clear(Color color)
    {
        List.Add(new ClearDraw(color));
        _next.Clear(color);
    }

    public void ClearArea(int x, int y, int width, int height, Color color)
    {
        List.Add(new ClearAreaDraw(x, y, width, height, color));
        _next.ClearArea(x, y, width, height, color);
    }

    public void Sky(int x, int y, int width, int height, Color top, Color bottom)
    {
        List.Add(new SkyDraw(x, y, width, height, top, bottom));
        _next.Sky(x, y, width, height, top, bottom);
    }

    public void BeginWorld(Camera3D view, in WorldFrame frame)
    {
        List.Add(new BeginWorldDraw(view, frame));
        _next.BeginWorld(view, frame);
    }

    public void Light(in SceneLight light)
    {
        List.Add(new LightDraw(light));
        _next.Light(light);
    }

    public void Mesh(Mesh mesh, in Matrix4x4 drawMatrix, Color color, bool unlit, float emission)
    {
        List.Add(new MeshDraw(mesh, drawMatrix, color, unlit, emission));
        _next.Mesh(mesh, drawMatrix, color, unlit, emission);
    }

    public void Instanced(Mesh mesh, ReadOnlySpan<Matrix4x4> copies)
    {
        // The span looks into a batch's array, which InstancedBatches fills again from index 0
        // after the flush; without ToArray a later frame would overwrite the recorded one. Only
        // the used part is copied: 5 copies in an array with room for 128 give 5 matrices. Each
        // call allocates.
        List.Add(new InstancedDraw(mesh, copies.ToArray()));
        _next.Instanced(mesh, copies);
    }

    public void BeginPass(WorldPass pass)
    {
        List.Add(new BeginPassDraw(pass));
        _next.BeginPass(pass);
    }

    public void EndPass(WorldPass pass)
    {
        List.Add(new EndPassDraw(pass));
        _next.EndPass(pass);
    }

    public void EndWorld(int windowWidth, int windowHeight)
    {
        List.Add(new EndWorldDraw(windowWidth, windowHeight));
        _next.EndWorld(windowWidth, windowHeight);
    }

    public void Picture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float degrees, Color tint)
    {
        List.Add(new PictureDraw(texture, source, dest, origin, degrees, tint));
        _next.Picture(texture, source, dest, origin, degrees, tint);
    }

    public void RadialPicture(Texture2D texture, Rectangle source, Rectangle dest, Color tint, float fill)
    {
        List.Add(new RadialPictureDraw(texture, source, dest, tint, fill));
        _next.RadialPicture(texture, source, dest, tint, fill);
    }

    public void Rectangle(Rectangle dest, Color tint)
    {
        List.Add(new RectangleDraw(dest, tint));
        _next.Rectangle(dest, tint);
    }

    public void RoundedRectangle(Rectangle dest, float roundness, int segments, Color tint)
    {
        List.Add(new RoundedRectangleDraw(dest, roundness, segments, tint));
        _next.RoundedRectangle(dest, roundness, segments, tint);
    }

    public void Circle(Vector2 centre, float radius, Color tint)
    {
        List.Add(new CircleDraw(centre, radius, tint));
        _next.Circle(centre, radius, tint);
    }

    public void CircleOutline(Vector2 centre, float radius, Color tint)
    {
        List.Add(new CircleOutlineDraw(centre, radius, tint));
        _next.CircleOutline(centre, radius, tint);
    }

    public void Gradient(Rectangle dest, Color top, Color bottom)
    {
        List.Add(new GradientDraw(dest, top, bottom));
        _next.Gradient(dest, top, bottom);
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color tint)
    {
        List.Add(new LineDraw(from, to, thickness, tint));
        _next.Line(from, to, thickness, tint);
    }

    public void Text(Font font, byte[] zeroTerminated, Vector2 position, float size, Color tint)
    {
        // Checked before anything is added, so a null text leaves no entry behind.
        ArgumentNullException.ThrowIfNull(zeroTerminated);
        // NativeText writes a new line into the same array when it fits: "Score 9" needs 8 bytes
        // and reuses the 9 of "Score 10". The clone keeps the recorded line as it was, terminator
        // included.
        List.Add(new TextDraw(font, (byte[])zeroTerminated.Clone(), position, size, tint));
        _next.Text(font, zeroTerminated, position, size, tint);
    }

    public void OutlinedText(Font font, byte[] zeroTerminated, Vector2 position, float size, Color fill, Color edge, float reach)
    {
        ArgumentNullException.ThrowIfNull(zeroTerminated);
        // Cloned for the same reason as in Text; the next sink still gets the caller's array.
        List.Add(new OutlinedTextDraw(font, (byte[])zeroTerminated.Clone(), position, size, fill, edge, reach));
        _next.OutlinedText(font, zeroTerminated, position, size, fill, edge, reach);
    }

    public void BeginClip(int x, int y, int width, int height)
    {
        List.Add(new BeginClipDraw(x, y, width, height));
        _next.BeginClip(x, y, width, height);
    }

    public void EndClip()
    {
        // Carries no data: its place in the list marks which draws came before the clip ended.
        List.Add(new EndClipDraw());
        _next.EndClip();
    }
}
