using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using static Raylib_cs.Raylib;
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

    private readonly LitShader _lit;
    private readonly MeshSet _meshes;
    private readonly InstancedDraws _instanced;
    private MeshRenderer[] _seeThrough = new MeshRenderer[32];
    private float[] _seeThroughKeys = new float[32];
    private MeshRenderer[] _outlined = new MeshRenderer[32];
    private bool _disposed;
    private ViewVolume _view;

    /// <summary>Needs the window open (it makes the shader and the meshes).</summary>
    public SceneRenderer()
    {
        _lit = new LitShader();
        _meshes = new MeshSet();
        _instanced = new InstancedDraws();
        foreach (var mesh in _meshes.All)
        {
            _instanced.Prepare(mesh);
        }
    }

    /// <summary>While the phone buzzes (the player was hit), the view jolts a little: a fixed wobble of the clock, no randomness.</summary>
    internal static Vector3 HitJolt(EngineContext ctx, Tarnwick.Engine.Transform view)
    {
        double now = ctx.Clock.UnscaledTime;
        if (Tarnwick.Game.Vibration.Vibrator is not Tarnwick.Services.Device.StandInVibrator buzz || !buzz.IsVibrating(now))
        {
            return Vector3.Zero;
        }

        float a = (float)now;
        return (view.Right * (0.35f * MathF.Sin(a * 97f))) + (view.Up * (0.25f * MathF.Cos(a * 83f)));
    }

    /// <summary>When set, the frame's draws are also written down (the window benchmark).</summary>
    public DrawRecorder? Recorder
    {
        get => _lit.Recorder;
        set
        {
            _lit.Recorder = value;
            _instanced.Recorder = value;
        }
    }

    /// <summary>The world's shaders, for a bare replay of recorded draws.</summary>
    internal LitShader Lit => _lit;

    internal InstancedDraws Instanced => _instanced;

    /// <summary>Mesh draws in the last frame (for a frame counter or a benchmark).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers left out of the last frame because the camera could not see them.</summary>
    public int Culled { get; private set; }

    public void Draw(EngineContext ctx, FrameSize size)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        DrawCalls = 0;
        Culled = 0;
        var rs = ctx.Scenes.Active.RenderSettings;
        var cam = EngineCamera.Current(ctx);
        var clear = RenderMath.ToRaylib(cam?.Background ?? (rs.Fog ? rs.FogColor : rs.SkyHorizon));
        Recorder?.ClearScreen(clear);
        var frame = CanvasLayout.For(ctx, size.Width, size.Height).World;
        if (size.Width <= 0 || size.Height <= 0 || frame.IsEmpty)
        {
            ClearBackground(Raylib_cs.Color.Black);
            return;
        }

        // A window of the frame's own shape is cleared to the world's colour at once; another shape gets
        // black bars and the frame painted over them (a pass over the whole window the usual case saves).
        if (FillsWindow(frame, size))
        {
            ClearBackground(clear);
        }
        else
        {
            ClearBackground(Raylib_cs.Color.Black);
            DrawRectangleRec(new Rectangle(frame.X, frame.Y, frame.Width, frame.Height), clear);
        }
        if (cam == null)
        {
            DrawSky(rs, frame, 0f, 60f * (MathF.PI / 180f), Recorder);
            return;
        }

        var t = cam.Transform;
        var position = t.Position + HitJolt(ctx, t);
        var forward = t.Forward;
        float fov = cam.ShownFieldOfView;
        if (cam.Background == null)
        {
            DrawSky(rs, frame, MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)), fov * (MathF.PI / 180f), Recorder);
        }

        float near = cam.NearClip;
        float far = MathF.Max(cam.FarClip, near * 1.001f);
        Rlgl.SetClipPlanes(near, far);
        var view = new Camera3D(position, position + forward, t.Up, fov, CameraProjection.Perspective);

        var sun = Light.Sun(ctx, rs);
        var sunDir = sun.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        float fogStart = rs.Fog ? rs.FogStartDistance : NoFog;
        float fogEnd = rs.Fog ? MathF.Max(rs.FogEndDistance, rs.FogStartDistance + 0.001f) : NoFog * 2f;

        _view = ViewVolume.Of(position, forward, t.Up, fov, far, (int)frame.Width, (int)frame.Height);
        BeginMode3D(view);
        Frame3D(frame, size, fov, near, far);
        Recorder?.Begin3D(view, near, far);
        _lit.SetScene(sunDir, RenderMath.Rgb(sun.Color), RenderMath.Rgb(rs.Ambient), RenderMath.Rgb(rs.FogColor), fogStart, fogEnd, position);
        _instanced.SetScene(sunDir, RenderMath.Rgb(sun.Color), RenderMath.Rgb(rs.Ambient), RenderMath.Rgb(rs.FogColor), fogStart, fogEnd, position);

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
        _instanced.Flush();
        if (outlined > 0)
        {
            DrawOutlines(outlined, OutlineShell.RimFor(rs));
        }

        if (seeThrough > 0)
        {
            // Farthest first (the most negative key), so nearer glass blends over what lies behind it.
            Array.Sort(_seeThroughKeys, _seeThrough, 0, seeThrough);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < seeThrough; i++)
            {
                DrawOne(_seeThrough[i], _seeThrough[i].DrawColor, batched: false);
                _seeThrough[i] = null!;
            }

            Rlgl.EnableDepthMask();
        }

        EndMode3D();
        Recorder?.End3D();
        Rlgl.Viewport(0, 0, size.Width, size.Height);
    }

    /// <summary>True when <paramref name="frame"/> covers every pixel of the window.</summary>
    internal static bool FillsWindow(in Tarnwick.Engine.UI.UiRect frame, FrameSize size) =>
        frame.X <= 0f && frame.Y <= 0f && frame.X + frame.Width >= size.Width && frame.Y + frame.Height >= size.Height;

    /// <summary>Points the 3D drawing at <paramref name="frame"/> with a projection of the frame's own shape.</summary>
    private static void Frame3D(in Tarnwick.Engine.UI.UiRect frame, FrameSize size, float fov, float near, float far)
    {
        int x = (int)frame.X;
        int w = (int)frame.Width;
        int h = (int)frame.Height;
        int yFromBottom = size.Height - (int)frame.Y - h;
        double top = near * Math.Tan(fov * 0.5 * (Math.PI / 180.0));
        double right = top * (w / (double)h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.Viewport(x, yFromBottom, w, h);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _meshes.Dispose();
        _instanced.Dispose();
        _lit.Dispose();
    }

    /// <summary>
    /// The sky from the top of the window down to the horizon, coloured by how high each edge looks; below
    /// the horizon the clear colour (the fog) shows until the ground covers it.
    /// </summary>
    private static void DrawSky(RenderSettings rs, in Tarnwick.Engine.UI.UiRect frame, float pitch, float fovRadians, DrawRecorder? recorder)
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
        Sky((int)frame.X, (int)frame.Y, (int)frame.Width, (int)MathF.Ceiling(bottom), RenderMath.ToRaylib(top), RenderMath.ToRaylib(low));
        recorder?.Sky((int)frame.Width, (int)MathF.Ceiling(bottom), RenderMath.ToRaylib(top), RenderMath.ToRaylib(low));
    }

    /// <summary>The sky's gradient, drawn without blending: it is opaque, so no pixel needs to read what was there.</summary>
    internal static void Sky(int x, int y, int width, int height, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawRectangleGradientV(x, y, width, height, top, bottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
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
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            _instanced.Flush();
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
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

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0); // front faces left out: the back of the larger shape shows only past the edge
        _instanced.Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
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
            _lit.Draw(mesh, RenderMath.DrawMatrix(shape, world), RenderMath.ToRaylib(color), material?.Unlit ?? false, material?.Emission ?? 0f);
        }

        DrawCalls++;
        return true;
    }
}
