using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using EngineCamera = Tarnwick.Engine.Rendering.Camera;
using EngineColor = Tarnwick.Engine.Color;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws the active scene through the current camera: the sky as a gradient behind everything, then every
/// mesh renderer that is switched on and active, lit by the sun and the ambient light and fading into the
/// fog; the targets' outlines over the solid world (<see cref="OutlineShell"/>); see-through surfaces last,
/// farthest first, without writing depth. No camera: the sky alone.
/// The world fills the same 16:9 frame as the canvas (<see cref="CanvasLayout.Fit"/>), so the scope and the
/// pages cover exactly the picture; a window of another shape shows black bars beside or above it.
/// </summary>
internal sealed class SceneRenderer : ISceneRenderer, IDisposable
{
    /// <summary>A fog start no drawn distance reaches: fog switched off.</summary>
    private const float NoFog = 1e30f;

    private readonly MeshSet _meshes;
    private readonly InstancedBatches _instanced = new();
    private MeshRenderer[] _seeThrough = new MeshRenderer[32];
    private float[] _seeThroughKeys = new float[32];
    private MeshRenderer[] _outlined = new MeshRenderer[32];
    private bool _disposed;
    private ViewVolume _view;
    private IDrawSink _sink = null!;

    /// <summary>Needs the window open (it makes the meshes).</summary>
    public SceneRenderer()
    {
        _meshes = new MeshSet();
        foreach (var mesh in _meshes.All)
        {
            _instanced.Prepare(mesh);
        }
    }

    /// <summary>While the phone buzzes (the player was hit), the view jolts a little: a fixed wobble of the clock, no randomness.</summary>
    internal static Vector3 HitJolt(EngineContext ctx, Tarnwick.Engine.Transform view)
    {
        double now = ctx.Clock.UnscaledTime;
        // The game's vibrator (made on the first frame if the run has none, so the first hit of play makes nothing).
        if (!Tarnwick.Game.Vibration.Vibrator.IsVibrating(now))
        {
            return Vector3.Zero;
        }

        float a = (float)now;
        return (view.Right * (0.35f * MathF.Sin(a * 97f))) + (view.Up * (0.25f * MathF.Cos(a * 83f)));
    }

    /// <summary>Mesh draws in the last frame (for a frame counter or a benchmark).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers left out of the last frame because the camera could not see them.</summary>
    public int Culled { get; private set; }

    public void Draw(EngineContext ctx, FrameSize size, IDrawSink sink)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
        DrawCalls = 0;
        Culled = 0;
        var rs = ctx.Scenes.Active.RenderSettings;
        var cam = EngineCamera.Current(ctx);
        var clear = RenderMath.ToRaylib(cam?.Background ?? (rs.Fog ? rs.FogColor : rs.SkyHorizon));
        var frame = CanvasLayout.For(ctx, size.Width, size.Height).World;
        if (size.Width <= 0 || size.Height <= 0 || frame.IsEmpty)
        {
            sink.Clear(Raylib_cs.Color.Black);
            return;
        }

        // A window of the frame's own shape is cleared to the world's colour at once; another shape gets
        // black bars and the frame painted over them (a pass over the whole window the usual case saves).
        if (FillsWindow(frame, size))
        {
            sink.Clear(clear);
        }
        else
        {
            sink.Clear(Raylib_cs.Color.Black);
            sink.ClearArea((int)frame.X, (int)frame.Y, (int)frame.Width, (int)frame.Height, clear);
        }
        if (cam == null)
        {
            DrawSky(sink, rs, frame, 0f, 60f * (MathF.PI / 180f));
            return;
        }

        var t = cam.Transform;
        var position = t.Position + HitJolt(ctx, t);
        var forward = t.Forward;
        float fov = cam.ShownFieldOfView;
        if (cam.Background == null)
        {
            DrawSky(sink, rs, frame, MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)), fov * (MathF.PI / 180f));
        }

        float near = cam.NearClip;
        float far = MathF.Max(cam.FarClip, near * 1.001f);
        var view = new Camera3D(position, position + forward, t.Up, fov, CameraProjection.Perspective);

        var sun = Light.Sun(ctx, rs);
        var sunDir = sun.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        float fogStart = rs.Fog ? rs.FogStartDistance : NoFog;
        float fogEnd = rs.Fog ? MathF.Max(rs.FogEndDistance, rs.FogStartDistance + 0.001f) : NoFog * 2f;

        _view = ViewVolume.Of(position, forward, t.Up, fov, far, (int)frame.Width, (int)frame.Height);
        sink.BeginWorld(view, new WorldFrame((int)frame.X, (int)frame.Y, (int)frame.Width, (int)frame.Height, size.Height, fov, near, far));
        sink.Light(new SceneLight(sunDir, RenderMath.Rgb(sun.Color), RenderMath.Rgb(rs.Ambient), RenderMath.Rgb(rs.FogColor), fogStart, fogEnd, position));

        var renderers = RenderRegistry.Of(ctx).Renderers;
        int seeThrough = 0;
        int outlined = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }

            var color = r.DrawColor;
            if (!(color.A > 0f))
            {
                continue;
            }

            if (color.A < 1f)
            {
                var world = r.Transform.LocalToWorldMatrix;
                AddSeeThrough(r, -Vector3.DistanceSquared(new Vector3(world.M41, world.M42, world.M43), position), ref seeThrough);
                if (r.Outlined)
                {
                    AddOutlined(r, ref outlined);
                }

                continue;
            }

            if (DrawOne(r, color, batched: true) && r.Outlined)
            {
                AddOutlined(r, ref outlined);
            }
        }

        // The solid world in one draw per mesh, before the see-through surfaces blend over it.
        _instanced.Flush(sink);
        if (outlined > 0)
        {
            DrawOutlines(outlined, OutlineShell.RimFor(rs));
        }

        if (seeThrough > 0)
        {
            // Farthest first (the most negative key), so nearer glass blends over what lies behind it.
            Array.Sort(_seeThroughKeys, _seeThrough, 0, seeThrough);
            sink.BeginPass(WorldPass.SeeThrough);
            for (int i = 0; i < seeThrough; i++)
            {
                DrawOne(_seeThrough[i], _seeThrough[i].DrawColor, batched: false);
                _seeThrough[i] = null!;
            }

            sink.EndPass(WorldPass.SeeThrough);
        }

        sink.EndWorld(size.Width, size.Height);
        _sink = null!;
    }

    /// <summary>True when <paramref name="frame"/> covers every pixel of the window.</summary>
    internal static bool FillsWindow(in Tarnwick.Engine.UI.UiRect frame, FrameSize size) =>
        frame.X <= 0f && frame.Y <= 0f && frame.X + frame.Width >= size.Width && frame.Y + frame.Height >= size.Height;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _meshes.Dispose();
    }

    /// <summary>
    /// The sky from the top of the window down to the horizon, coloured by how high each edge looks; below
    /// the horizon the clear colour (the fog) shows until the ground covers it.
    /// </summary>
    private static void DrawSky(IDrawSink sink, RenderSettings rs, in Tarnwick.Engine.UI.UiRect frame, float pitch, float fovRadians)
    {
        float h = frame.Height;
        float horizon = RenderMath.HorizonRow(h, pitch, fovRadians);
        if (horizon <= 0f)
        {
            return;
        }

        float bottom = MathF.Min(horizon, h);
        EngineColor top = RenderMath.SkyAt(RenderMath.ElevationAtRow(0, h, pitch, fovRadians), rs.SkyHorizon, rs.SkyTop);
        EngineColor low = RenderMath.SkyAt(RenderMath.ElevationAtRow(bottom, h, pitch, fovRadians), rs.SkyHorizon, rs.SkyTop);
        sink.Sky((int)frame.X, (int)frame.Y, (int)frame.Width, (int)MathF.Ceiling(bottom), RenderMath.ToRaylib(top), RenderMath.ToRaylib(low));
    }

    private void AddSeeThrough(MeshRenderer r, float key, ref int count)
    {
        if (count == _seeThrough.Length)
        {
            Array.Resize(ref _seeThrough, count * 2);
            Array.Resize(ref _seeThroughKeys, count * 2);
        }

        _seeThrough[count] = r;
        _seeThroughKeys[count] = key;
        count++;
    }

    private void AddOutlined(MeshRenderer r, ref int count)
    {
        if (count == _outlined.Length)
        {
            Array.Resize(ref _outlined, count * 2);
        }

        _outlined[count++] = r;
    }

    /// <summary>
    /// The rims of the outlined shapes seen this frame: each shape grown by the rim's width, its back faces only.
    /// A see-through shape (a glass bottle) writes no depth of its own, so first it is put in the depth
    /// alone, a hair smaller, to hide the inside of its rim; its glass is drawn over it later as ever.
    /// </summary>
    private void DrawOutlines(int count, EngineColor rim)
    {
        int glass = 0;
        for (int i = 0; i < count; i++)
        {
            var r = _outlined[i];
            if (r.DrawColor.A < 1f && Seen(r, out var world, out var mesh, out _))
            {
                _instanced.Add(mesh, RenderMath.DrawMatrix(r.Mesh, OutlineShell.Grow(r.Mesh, world, -0.02f * ViewVolume.Bounds(r.Mesh, world).Radius)), default, unlit: true, emission: 0f);
                glass++;
            }
        }

        if (glass > 0)
        {
            _sink.BeginPass(WorldPass.DepthOnly);
            _instanced.Flush(_sink);
            _sink.EndPass(WorldPass.DepthOnly);
            DrawCalls += _instanced.Calls;
        }

        var colour = RenderMath.ToRaylib(rim);
        for (int i = 0; i < count; i++)
        {
            var r = _outlined[i];
            _outlined[i] = null!;
            if (Seen(r, out var world, out var mesh, out float thickness))
            {
                _instanced.Add(mesh, RenderMath.DrawMatrix(r.Mesh, OutlineShell.Grow(r.Mesh, world, thickness)), colour, unlit: true, emission: 0f);
            }
        }

        _sink.BeginPass(WorldPass.BackFaces); // the back of the larger shape shows only past the edge
        _instanced.Flush(_sink);
        _sink.EndPass(WorldPass.BackFaces);
        DrawCalls += _instanced.Calls;
    }

    /// <summary>False for a shape outside the view; else its matrix, the mesh for its size on the screen and the rim's width there in world units.</summary>
    private bool Seen(MeshRenderer r, out Matrix4x4 world, out Mesh mesh, out float thickness)
    {
        world = r.Transform.LocalToWorldMatrix;
        var (centre, radius) = ViewVolume.Bounds(r.Mesh, world);
        if (!_view.Sees(centre, radius))
        {
            mesh = default;
            thickness = 0f;
            return false;
        }

        thickness = OutlineShell.Thickness(r.Mesh, world, _view.UnitsPerPixel(centre));
        mesh = _meshes[r.Mesh, ViewVolume.Detail(_view.PixelHeight(centre, radius))];
        return true;
    }

    /// <summary>Draws one renderer unless it lies outside the view, as finely as the screen can show it; false when it was left out.</summary>
    private bool DrawOne(MeshRenderer r, EngineColor color, bool batched)
    {
        var world = r.Transform.LocalToWorldMatrix;
        var shape = r.Mesh;
        var (centre, radius) = ViewVolume.Bounds(shape, world);
        if (!_view.Sees(centre, radius))
        {
            Culled++;
            return false;
        }

        var material = r.SharedMaterial;
        var mesh = _meshes[shape, ViewVolume.Detail(_view.PixelHeight(centre, radius))];
        if (batched)
        {
            _instanced.Add(mesh, RenderMath.DrawMatrix(shape, world), RenderMath.ToRaylib(color), material?.Unlit ?? false, material?.Emission ?? 0f);
        }
        else
        {
            _sink.Mesh(mesh, RenderMath.DrawMatrix(shape, world), RenderMath.ToRaylib(color), material?.Unlit ?? false, material?.Emission ?? 0f);
        }

        DrawCalls++;
        return true;
    }
}
