using System.Numerics;

namespace Tarnwick.Samples.Motion;

/// <summary>Grows and shrinks its object about its start scale (a pick-up that draws the eye).</summary>
public sealed class ScalePulse : MotionStep
{
    private Vector3 _start;

    /// <summary>The largest change, as a share of the start scale (0.1 = 10% bigger and smaller).</summary>
    public float Amount { get; set; } = 0.1f;

    /// <summary>Seconds for one whole pulse.</summary>
    public float Period { get; set; } = 1f;

    protected override void Begin() => _start = Transform.LocalScale;

    protected override void Apply(double t)
    {
        double angle = Period > 0 ? t / Period * Math.Tau : 0;
        Transform.LocalScale = _start * (1f + (Amount * (float)Math.Sin(angle)));
    }
}
