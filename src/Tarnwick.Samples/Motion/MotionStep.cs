using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Samples.Motion;

/// <summary>
/// Base of the small transform scripts. Each moves its object by a pure function of the time it has run
/// (no drift, repeatable). An object with a <see cref="Rigidbody"/> (a moving platform) is moved in the
/// physics step, so what stands on it is carried smoothly; any other object once a frame.
/// </summary>
public abstract class MotionStep : Component
{
    private bool _physics;

    /// <summary>Seconds this script has run (scaled time), from its start.</summary>
    public double Elapsed { get; private set; }

    protected override void Start()
    {
        _physics = GetComponent<Rigidbody>() != null;
        Begin();
        Apply(0);
    }

    protected override void Update()
    {
        if (!_physics)
        {
            Advance(Time.DeltaTime);
        }
    }

    protected override void FixedUpdate()
    {
        if (_physics)
        {
            Advance(Time.FixedDeltaTime);
        }
    }

    /// <summary>Moves the script on by <paramref name="seconds"/> (what a frame or physics step does).</summary>
    public void Advance(double seconds)
    {
        Elapsed += seconds;
        Apply(Elapsed);
    }

    /// <summary>Notes where the object stands before it first moves.</summary>
    protected abstract void Begin();

    /// <summary>Puts the object where it is after <paramref name="t"/> seconds.</summary>
    protected abstract void Apply(double t);

    /// <summary>A 0..1..0 wave over <paramref name="period"/> seconds, eased at the ends.</summary>
    protected static float PingPong01(double t, float period, bool smooth)
    {
        if (!(period > 0))
        {
            return 0f;
        }

        double phase = (t / period) % 1.0;
        float x = (float)(phase < 0.5 ? phase * 2.0 : 2.0 - (phase * 2.0));
        return smooth ? x * x * (3f - (2f * x)) : x;
    }
}
