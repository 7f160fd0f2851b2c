using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// What the camera can see this frame, and how large a thing shows on the screen: the five planes of the
/// view (left, right, top, bottom and the far plane; what lies behind the near plane is so close that it
/// is drawn anyway) and the pixels one unit covers at a distance of one unit. A shape is tested by the
/// sphere around it, so the test never hides a shape that shows; it may draw one that does not.
/// <see cref="Detail"/> picks how finely a round shape is drawn from the height it covers on the screen:
/// through the scope (a narrow field of view) the same shape covers more and is drawn finer.
/// </summary>
internal struct ViewVolume
{
    /// <summary>On-screen heights (pixels) above which a round shape is drawn at the finest and the middle detail.</summary>
    public const float FinestFromPixels = 160f;
    public const float MiddleFromPixels = 40f;

    private Plane _left;
    private Plane _right;
    private Plane _top;
    private Plane _bottom;
    private Plane _far;
    private Vector3 _eye;
    private float _pixelsPerUnit;

    /// <summary>
    /// The view of a camera at <paramref name="eye"/> looking along <paramref name="forward"/> (with
    /// <paramref name="up"/> about its top), <paramref name="fovDegrees"/> high, into a window of the given size.
    /// </summary>
    public static ViewVolume Of(Vector3 eye, Vector3 forward, Vector3 up, float fovDegrees, float far, int width, int height)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(f, up));
        var u = Vector3.Cross(r, f);
        float halfV = fovDegrees * (MathF.PI / 180f) * 0.5f;
        float tanV = MathF.Tan(halfV);
        float tanH = tanV * width / Math.Max(1, height);

        // Each side plane holds the eye; its normal points into the view.
        var v = new ViewVolume
        {
            _eye = eye,
            _pixelsPerUnit = height * 0.5f / tanV,
            _left = Through(eye, Vector3.Normalize((r * 1f) + (f * tanH))),
            _right = Through(eye, Vector3.Normalize((-r * 1f) + (f * tanH))),
            _top = Through(eye, Vector3.Normalize((-u * 1f) + (f * tanV))),
            _bottom = Through(eye, Vector3.Normalize((u * 1f) + (f * tanV))),
            _far = Through(eye + (f * far), -f),
        };
        return v;
    }

    /// <summary>The radius of the sphere around the engine's unit shape (before its object's scale).</summary>
    public static float UnitRadius(PrimitiveMesh shape) => shape switch
    {
        PrimitiveMesh.Cube => 0.8661f,
        PrimitiveMesh.Sphere => 0.5f,
        PrimitiveMesh.Cylinder => 1.1181f, // diameter 1, height 2
        PrimitiveMesh.Capsule => 1f,
        _ => 0.7072f, // plane, quad, cone: within half a unit's diagonal
    };

    /// <summary>The sphere around <paramref name="shape"/> drawn at <paramref name="localToWorld"/>: its centre and radius.</summary>
    public static (Vector3 Centre, float Radius) Bounds(PrimitiveMesh shape, in Matrix4x4 localToWorld)
    {
        var x = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13);
        var y = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23);
        var z = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33);
        float scale = MathF.Sqrt(MathF.Max(x.LengthSquared(), MathF.Max(y.LengthSquared(), z.LengthSquared())));
        return (new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43), UnitRadius(shape) * scale);
    }

    /// <summary>False only when the sphere lies wholly outside the view.</summary>
    public readonly bool Sees(Vector3 centre, float radius)
    {
        if (!float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z))
        {
            return true; // nothing sensible to test: leave it to the renderer
        }

        return Inside(_left, centre, radius) && Inside(_right, centre, radius) && Inside(_top, centre, radius)
            && Inside(_bottom, centre, radius) && Inside(_far, centre, radius);
    }

    /// <summary>The on-screen height, in pixels, of a sphere of <paramref name="radius"/> at <paramref name="centre"/>.</summary>
    public readonly float PixelHeight(Vector3 centre, float radius)
    {
        float distance = Vector3.Distance(centre, _eye) - radius;
        if (!(distance > 1e-3f))
        {
            return float.PositiveInfinity; // the eye is inside or at it
        }

        return 2f * radius * _pixelsPerUnit / distance;
    }

    /// <summary>World units one pixel of the screen covers at <paramref name="point"/> (its distance from the eye over the pixels a unit covers at one unit).</summary>
    public readonly float UnitsPerPixel(Vector3 point) => _pixelsPerUnit > 0f ? Vector3.Distance(point, _eye) / _pixelsPerUnit : 0f;

    /// <summary>How finely to draw a round shape of that on-screen height: 0 finest, 1 middle, 2 coarse.</summary>
    public static int Detail(float pixelHeight) => pixelHeight >= FinestFromPixels ? 0 : pixelHeight >= MiddleFromPixels ? 1 : 2;

    private static Plane Through(Vector3 point, Vector3 normal) => new(normal, -Vector3.Dot(normal, point));

    private static bool Inside(in Plane p, Vector3 centre, float radius) => Vector3.Dot(p.Normal, centre) + p.D >= -radius;
}
