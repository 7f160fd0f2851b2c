namespace Tarnwick.Engine;

/// <summary>The engine's clock: scaled and unscaled time in double seconds, the global time scale and the fixed step.</summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private double _fixedDeltaTime = 0.02;

    /// <summary>Scaled seconds since the run began.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }

    /// <summary>The scaled length of this frame in double seconds (what the physics steps are counted from).</summary>
    public double DeltaTimeExact { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>Time of the fixed step being run (scaled).</summary>
    public double FixedTime { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be a finite number of 0 or more");
            }

            _timeScale = value;
        }
    }

    /// <summary>Length of one physics step in scaled seconds (0.02 by default).</summary>
    public double FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0) || double.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the physics step must be a positive number of seconds");
            }

            _fixedDeltaTime = value;
        }
    }

    /// <summary>Most physics steps run in one frame to catch up.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    internal void BeginFrame(double unscaledDelta)
    {
        if (unscaledDelta < 0 || double.IsNaN(unscaledDelta))
        {
            throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "a frame cannot last a negative time");
        }

        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        UnscaledTime += unscaledDelta;
        double scaled = unscaledDelta * _timeScale;
        DeltaTime = (float)scaled;
        DeltaTimeExact = scaled;
        Time += scaled;
    }
}
