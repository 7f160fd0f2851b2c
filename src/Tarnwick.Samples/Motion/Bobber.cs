using System.Numerics;

namespace Tarnwick.Samples.Motion;

/// <summary>Bobs its object up and down about where it started (a floating pick-up).</summary>
public sealed class Bobber : MotionStep
{
    private Vector3 _start;

    /// <summary>How far above and below its start the object goes, in units.</summary>
    public float Amplitude { get; set; } = 1f;

    /// <summary>Seconds for one whole bob.</summary>
    public float Period { get; set; } = 2f;

    /// <summary>Where in the bob it starts, 0..1 (so a row of pick-ups does not move as one).</summary>
    public float Phase { get; set; }

    protected override void Begin() => _start = Transform.LocalPosition;

    protected override void Apply(double t)
    {
        double angle = Period > 0 ? ((t / Period) + Phase) * Math.Tau : 0;
        Transform.LocalPosition = _start + new Vector3(0, Amplitude * (float)Math.Sin(angle), 0);
    }
}
