using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// A view into the scene from the object's transform (looking along <see cref="Transform.Forward"/>, -Z).
/// Of the cameras that are switched on and active, the one with the highest <see cref="Depth"/> draws;
/// on a tie, the one switched on last.
/// </summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;
    private float _nearClip = 0.5f;
    private float _farClip = 5000f;

    /// <summary>Vertical field of view in degrees (above 0, below 180). The scope zooms by lowering it.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the field of view must be above 0 and below 180 degrees");
            }

            _fieldOfView = value;
        }
    }

    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = CheckDistance(value);
    }

    /// <summary>Farthest distance drawn. The host draws at least a little beyond <see cref="NearClip"/>.</summary>
    public float FarClip
    {
        get => _farClip;
        set => _farClip = CheckDistance(value);
    }

    public int Depth { get; set; }

    /// <summary>Clear colour; null draws the scene's sky.</summary>
    public Color? Background { get; set; }

    /// <summary>The camera that draws now in <paramref name="context"/>, or null when none is on.</summary>
    public static Camera? Current(EngineContext context)
    {
        var cameras = RenderRegistry.Of(context).Cameras;
        Camera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled && (best == null || c.Depth >= best.Depth))
            {
                best = c;
            }
        }

        return best;
    }

    /// <summary>The camera that draws now in the installed context.</summary>
    public static Camera? Main => Current(EngineContext.Current);

    /// <summary>World to view space (right-handed, looking down -Z), ignoring the object's scale.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            return Matrix4x4.CreateLookAt(p, p + t.Forward, t.Up);
        }
    }

    /// <summary>
    /// The vertical angle the view is drawn with: <see cref="FieldOfView"/> is the game's own number (60° unzoomed,
    /// the scope's zoom values below it), and the player's field-of-view setting widens or narrows it by the
    /// same factor at every zoom, so each zoom keeps its magnification relative to the unzoomed view.
    /// </summary>
    public float ShownFieldOfView => EngineContext.HasCurrent
        ? ShownAngle(_fieldOfView, Settings.PlayerSettings.For(EngineContext.Current).FieldOfView)
        : _fieldOfView;

    /// <summary>The game's angle <paramref name="gameDegrees"/> drawn with the unzoomed view set to <paramref name="unzoomedDegrees"/>.</summary>
    public static float ShownAngle(float gameDegrees, float unzoomedDegrees)
    {
        if (unzoomedDegrees == Settings.PlayerSettings.GameFieldOfView)
        {
            return gameDegrees;
        }

        const float half = MathF.PI / 360f;
        float k = MathF.Tan(unzoomedDegrees * half) / MathF.Tan(Settings.PlayerSettings.GameFieldOfView * half);
        return Math.Clamp(MathF.Atan(MathF.Tan(gameDegrees * half) * k) / half, 0.01f, 179f);
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        CheckAspect(aspect);
        float far = Math.Max(_farClip, _nearClip * 1.001f);
        return Matrix4x4.CreatePerspectiveFieldOfView(ShownFieldOfView * (MathF.PI / 180f), aspect, _nearClip, far);
    }

    /// <summary>
    /// Where a world point shows: X and Y from 0 to 1 across the view (0,0 bottom left, 1,1 top right),
    /// Z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewport(Vector3 world, float aspect)
    {
        CheckAspect(aspect);
        var view = Vector3.Transform(world, ViewMatrix);
        float depth = -view.Z;
        float tan = MathF.Tan(ShownFieldOfView * (MathF.PI / 360f));
        if (MathF.Abs(depth) < 1e-6f)
        {
            return new Vector3(0.5f, 0.5f, depth);
        }

        float x = view.X / (depth * tan * aspect);
        float y = view.Y / (depth * tan);
        return new Vector3((x * 0.5f) + 0.5f, (y * 0.5f) + 0.5f, depth);
    }

    /// <summary>The world direction (unit length) through a viewport point, from the camera's position.</summary>
    public Vector3 ViewportDirection(Vector2 viewport, float aspect)
    {
        CheckAspect(aspect);
        float tan = MathF.Tan(ShownFieldOfView * (MathF.PI / 360f));
        float x = ((viewport.X * 2f) - 1f) * tan * aspect;
        float y = ((viewport.Y * 2f) - 1f) * tan;
        var t = Transform;
        return Vector3.Normalize(t.Forward + (t.Right * x) + (t.Up * y));
    }

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);

    private static float CheckDistance(float value)
    {
        if (!(value > 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "a clip distance must be a finite number above 0");
        }

        return value;
    }

    private static void CheckAspect(float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect))
        {
            throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "the aspect ratio must be a finite number above 0");
        }
    }
}
