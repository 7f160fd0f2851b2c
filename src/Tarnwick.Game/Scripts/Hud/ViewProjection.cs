using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// Where something in the world shows on the 1920×1080 canvas through the camera that draws (the world
/// fills the canvas's own 16:9 frame), whether it is in view — the screen, or through the scope only the
/// lens — and, when it is not, the direction from the centre toward it and the point on an ellipse round
/// the centre where an edge mark stands. Canvas points have y down; directions are unit vectors with y down.
/// </summary>
internal static class ViewProjection
{
    public const float Aspect = Canvas.ReferenceWidth / (float)Canvas.ReferenceHeight;

    public static readonly Vector2 Centre = new(Canvas.ReferenceWidth * 0.5f, Canvas.ReferenceHeight * 0.5f);

    /// <summary>How far in from the screen's edges a mark still counts as in view.</summary>
    public const float ScreenMargin = 40f;

    /// <summary>The scope's clear lens on the canvas (the reticle's lens, a little inside its rim).</summary>
    public const float LensRadius = 480f;

    /// <summary>The canvas point of <paramref name="world"/> and its distance in front of the camera (negative behind it).</summary>
    public static Vector2 ToCanvas(Camera camera, Vector3 world, out float depth)
    {
        var v = camera.WorldToViewport(world, Aspect);
        depth = v.Z;
        return new Vector2(v.X * Canvas.ReferenceWidth, (1f - v.Y) * Canvas.ReferenceHeight);
    }

    /// <summary>True when a canvas point in front of the camera is seen: on the screen, or through the scope inside its lens.</summary>
    public static bool InView(Vector2 canvas, float depth, bool scoped)
    {
        if (!(depth > 0f))
        {
            return false;
        }

        if (scoped)
        {
            return Vector2.DistanceSquared(canvas, Centre) < LensRadius * LensRadius;
        }

        return canvas.X >= ScreenMargin && canvas.X <= Canvas.ReferenceWidth - ScreenMargin
            && canvas.Y >= ScreenMargin && canvas.Y <= Canvas.ReferenceHeight - ScreenMargin;
    }

    /// <summary>
    /// The direction from the screen's centre toward <paramref name="world"/>: toward its point on the canvas
    /// when it is in front, and for something behind the player toward the bottom edge, to the side it is on.
    /// </summary>
    public static Vector2 DirectionTo(Camera camera, Vector3 world)
    {
        var t = camera.Transform;
        var to = world - t.Position;
        float right = Vector3.Dot(to, t.Right);
        float up = Vector3.Dot(to, t.Up);
        float ahead = Vector3.Dot(to, t.Forward);
        Vector2 d;
        if (ahead > 1e-3f)
        {
            var p = ToCanvas(camera, world, out _);
            d = p - Centre;
        }
        else
        {
            // Behind: to the side it stands on, and down (the bottom edge is behind the player).
            d = new Vector2(right, MathF.Max(-ahead, 1e-3f) - (up * 0.25f));
        }

        float len = d.Length();
        return len > 1e-4f && float.IsFinite(len) ? d / len : new Vector2(0f, -1f);
    }

    /// <summary>
    /// The direction toward <paramref name="world"/> as a compass round the centre: straight up is where the
    /// player faces, right is to the right, down is behind; only the turn on the ground counts, so a shooter
    /// ahead shows at the top whatever the height, and the mark never lies over the shooter on the screen.
    /// </summary>
    public static Vector2 CompassTo(Camera camera, Vector3 world)
    {
        var t = camera.Transform;
        var to = world - t.Position;
        var forward = new Vector2(t.Forward.X, t.Forward.Z);
        if (forward.LengthSquared() < 1e-8f)
        {
            forward = new Vector2(-t.Up.X, -t.Up.Z); // looking straight down or up: the top of the view leads
        }

        forward = Vector2.Normalize(forward);
        var right = new Vector2(t.Right.X, t.Right.Z);
        right = right.LengthSquared() > 1e-8f ? Vector2.Normalize(right) : new Vector2(-forward.Y, forward.X);
        var flat = new Vector2(to.X, to.Z);
        float ahead = Vector2.Dot(flat, forward);
        float side = Vector2.Dot(flat, right);
        var d = new Vector2(side, -ahead);
        float len = d.Length();
        return len > 1e-4f && float.IsFinite(len) ? d / len : new Vector2(0f, -1f);
    }

    /// <summary>The point on the ellipse of radii <paramref name="radii"/> round the centre in direction <paramref name="direction"/>.</summary>
    public static Vector2 OnEllipse(Vector2 direction, Vector2 radii)
    {
        float k = MathF.Sqrt(((direction.X / radii.X) * (direction.X / radii.X)) + ((direction.Y / radii.Y) * (direction.Y / radii.Y)));
        return Centre + (direction / MathF.Max(k, 1e-6f));
    }

    /// <summary>Degrees clockwise from straight up of a direction (for a picture drawn pointing up).</summary>
    public static float AngleOf(Vector2 direction) => MathF.Atan2(direction.X, -direction.Y) * (180f / MathF.PI);

    /// <summary>True while the view comes from the player's own eye (not the level's camera showing an enemy at its goal).</summary>
    public static bool ThroughPlayersEye(Camera? camera)
    {
        var player = SetPlayerPosition.instance?.currentPlayer;
        return camera != null && player != null && !player.IsDestroyed && player.ActiveInHierarchy && camera.Transform.IsChildOf(player.Transform);
    }

    /// <summary>True while the scope is up: its overlay is switched on and drawn.</summary>
    public static bool Scoped(GameManager gm) => gm.scope != null && !gm.scope.IsDestroyed && gm.scope.ActiveInHierarchy;
}

/// <summary>Widgets the combat HUD builds in code, placed by canvas point (their parent fills the canvas).</summary>
internal static class HudWidgets
{
    /// <summary>A rect of <paramref name="size"/> whose centre stands at a canvas point (top-left anchor).</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 size)
    {
        var go = new GameObject(name);
        go.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = size });
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>A layer that fills its parent, to keep a group of widgets under what is made after it.</summary>
    public static GameObject Layer(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    public static Image Picture(GameObject parent, string name, string key, Vector2 size, Color color)
    {
        var go = Node(parent, name, size);
        var image = new Image { Sprite = Find(key), Color = color, RaycastTarget = false };
        go.AddComponent(image);
        return image;
    }

    public static Text Label(GameObject parent, string name, Vector2 size, int fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var go = Node(parent, name, size);
        var text = new Text { FontSize = fontSize, Color = color, Alignment = align, Bold = true, Outline = new Color(0f, 0f, 0f, 0.9f) };
        go.AddComponent(text);
        return text;
    }

    /// <summary>Moves a widget's centre to a canvas point.</summary>
    public static void Place(Component widget, Vector2 canvas)
    {
        var rt = widget.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.AnchoredPosition = canvas;
        }
    }

    /// <summary>Switches a widget's object on or off only when that changes something.</summary>
    public static void Show(Component widget, bool on)
    {
        if (widget.GameObject.ActiveSelf != on)
        {
            widget.GameObject.SetActive(on);
        }
    }

    private static IPicture? Find(string key) => EngineContext.Current.Assets.Find(typeof(IPicture), key) as IPicture;
}
