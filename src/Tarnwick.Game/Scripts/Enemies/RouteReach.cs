using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Game;

/// <summary>
/// Whether a route's character can walk from one point to the next and arrive. A point reacts only when the
/// character's root collider enters its trigger volume; a character whose collider still touches the next
/// point's volume when it sets off (or touches it before it is clear of the volume it stands in) never
/// enters it again, and stands on the point for ever. The content check asks this of every pair of
/// points a character walks between.
/// </summary>
public static class RouteReach
{
    /// <summary>How the walk from one point to the next ends.</summary>
    public enum Walk
    {
        /// <summary>The character is clear of both volumes on the way, then enters the next one.</summary>
        Arrives,

        /// <summary>The character touches the next volume before it is clear of the one it stands in.</summary>
        NoGap,

        /// <summary>Even standing on the next point the character does not touch its volume.</summary>
        NeverTouches,
    }

    /// <summary>Steps per world unit of the walk measured (and at most this many in all).</summary>
    private const float StepsPerUnit = 20f;
    private const int MostSteps = 20000;

    /// <summary>
    /// Walks <paramref name="body"/> (the character's root collider) straight from <paramref name="from"/>'s
    /// position to <paramref name="to"/>'s, as the route moves it, and says how that ends.
    /// </summary>
    public static Walk Check(Collider body, GameObject from, GameObject to, List<Collider> fromVolumes, List<Collider> toVolumes)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(fromVolumes);
        ArgumentNullException.ThrowIfNull(toVolumes);
        var shape = Shape.Of(body);
        var character = body.Transform.Position;
        var offset = shape.Center - character;
        var a = from.Transform.Position;
        var b = to.Transform.Position;
        int steps = (int)Math.Clamp(MathF.Ceiling(Vector3.Distance(a, b) * StepsPerUnit), 1, MostSteps);
        var here = ShapesOf(fromVolumes);
        var there = ShapesOf(toVolumes);
        bool clear = false;
        for (int k = 0; k <= steps; k++)
        {
            var at = shape with { Center = Vector3.Lerp(a, b, k / (float)steps) + offset };
            if (TouchesAny(at, there))
            {
                return clear ? Walk.Arrives : Walk.NoGap;
            }

            clear |= !TouchesAny(at, here);
        }

        return Walk.NeverTouches;
    }

    /// <summary>The trigger volumes of a point: its switched-on trigger colliders.</summary>
    public static void VolumesOf(GameObject point, List<Collider> into)
    {
        ArgumentNullException.ThrowIfNull(point);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var c in point.GetComponents<Collider>())
        {
            if (c.IsTrigger && c.Enabled)
            {
                into.Add(c);
            }
        }
    }

    /// <summary>The collider on the character's root object that enters the points' volumes (the first switched-on solid one).</summary>
    public static Collider? BodyOf(GameObject character)
    {
        ArgumentNullException.ThrowIfNull(character);
        foreach (var c in character.GetComponents<Collider>())
        {
            if (!c.IsTrigger && c.Enabled)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>How wide the character's collider is across the ground, for messages.</summary>
    public static float Width(Collider body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var s = Shape.Of(body);
        return 2 * (MathF.Max(s.Half.X, s.Half.Z) + s.Radius);
    }

    private static List<Shape> ShapesOf(List<Collider> volumes)
    {
        var shapes = new List<Shape>(volumes.Count);
        foreach (var v in volumes)
        {
            shapes.Add(Shape.Of(v));
        }

        return shapes;
    }

    private static bool TouchesAny(in Shape body, List<Shape> volumes)
    {
        foreach (var v in volumes)
        {
            if (Shape.Touch(body, v))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A collider as measured here: an axis-aligned box core (centre, half sizes) grown by a radius. A ball is
    /// a point grown by its radius, an upright capsule a vertical segment grown by its radius, a box its world
    /// box; other shapes and turned capsules are taken by their world box.
    /// </summary>
    private readonly record struct Shape(Vector3 Center, Vector3 Half, float Radius)
    {
        public static Shape Of(Collider c)
        {
            var scale = Vector3.Abs(c.Transform.LossyScale);
            switch (c)
            {
                case SphereCollider sphere:
                    return new Shape(c.WorldCenter, Vector3.Zero, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                case CapsuleCollider:
                {
                    var box = c.Bounds;
                    var ext = box.Extents;
                    float r = MathF.Min(ext.X, MathF.Min(ext.Y, ext.Z));
                    return new Shape(box.Center, ext - new Vector3(r), r);
                }

                default:
                {
                    var box = c.Bounds;
                    return new Shape(box.Center, box.Extents, 0f);
                }
            }
        }

        /// <summary>True when the two shapes overlap or touch.</summary>
        public static bool Touch(in Shape a, in Shape b)
        {
            var gap = Vector3.Max(Vector3.Zero, Vector3.Abs(a.Center - b.Center) - (a.Half + b.Half));
            float reach = a.Radius + b.Radius;
            return gap.LengthSquared() <= reach * reach;
        }
    }
}
