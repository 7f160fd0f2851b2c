using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Samples.Motion;

/// <summary>Turns its object at a steady rate about its own axes (a spinning coin, a rolling log).</summary>
public sealed class Rotator : MotionStep
{
    private Quaternion _start;

    /// <summary>Degrees per second about the local X, Y and Z axes.</summary>
    public Vector3 DegreesPerSecond { get; set; } = new(0, 90, 0);

    protected override void Begin() => _start = Transform.LocalRotation;

    protected override void Apply(double t)
    {
        var deg = DegreesPerSecond * (float)(t % 36000.0);
        Transform.LocalRotation = Quaternion.Normalize(_start * EulerMath.FromEuler(deg));
    }
}
