using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Samples.Motion;

/// <summary>
/// Turns its object to face the camera every frame (a flag, a sign): its front (+Z, the side a quad shows)
/// points at the camera. Upright keeps it standing, turning about the vertical only.
/// </summary>
public sealed class Billboard : Component
{
    /// <summary>Turn about the vertical only (true), or tilt to face the camera fully.</summary>
    public bool Upright { get; set; } = true;

    /// <summary>The camera to face; the main camera when not set.</summary>
    public Camera? Target { get; set; }

    protected override void LateUpdate()
    {
        var cam = Target ?? Camera.Main;
        if (cam != null)
        {
            Face(cam.Transform.Position);
        }
    }

    /// <summary>Turns the object's front toward <paramref name="point"/>.</summary>
    public void Face(Vector3 point)
    {
        var to = point - Transform.Position;
        if (Upright)
        {
            to.Y = 0;
        }

        if (to.LengthSquared() < 1e-8f)
        {
            return;
        }

        // LookRotation turns -Z toward the point: the front (+Z) faces it when looking away from it.
        Transform.Rotation = EulerMath.LookRotation(-Vector3.Normalize(to), Vector3.UnitY);
    }
}
