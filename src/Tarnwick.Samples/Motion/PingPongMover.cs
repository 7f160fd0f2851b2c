using System.Numerics;

namespace Tarnwick.Samples.Motion;

/// <summary>
/// Moves its object back and forth between two points (a moving platform), given as offsets from where it
/// starts, easing at each end. With a kinematic rigidbody it carries what stands on it.
/// </summary>
public sealed class PingPongMover : MotionStep
{
    private Vector3 _start;

    /// <summary>The first end, as an offset from the start position (in the parent's space).</summary>
    public Vector3 PointA { get; set; }

    /// <summary>The second end, as an offset from the start position.</summary>
    public Vector3 PointB { get; set; } = new(0, 0, 40);

    /// <summary>Seconds for a whole trip there and back.</summary>
    public float Period { get; set; } = 6f;

    /// <summary>Eases in and out at the ends (true) or moves at a steady speed.</summary>
    public bool Smooth { get; set; } = true;

    protected override void Begin() => _start = Transform.LocalPosition;

    protected override void Apply(double t) =>
        Transform.LocalPosition = _start + Vector3.Lerp(PointA, PointB, PingPong01(t, Period, Smooth));
}
