using Tarnwick.Engine;

namespace Tarnwick.Shooter;

/// <summary>Time helpers of the framework.</summary>
public static class ShooterTime
{
    /// <summary>
    /// 1 ÷ (time scale × 0.02 ÷ physics step): how much to stretch per-step amounts so they match the
    /// game at normal speed with the standard 0.02 s step. At time scale 0 nothing moves, and this is
    /// <see cref="float.PositiveInfinity"/> (never a division fault); callers multiplying by it should
    /// skip the work when the time scale is 0.
    /// </summary>
    public static float AdjustedTimeScale
    {
        get
        {
            float scale = Time.TimeScale;
            if (scale <= 0f)
            {
                return float.PositiveInfinity;
            }

            return 1f / (scale * 0.02f / Time.FixedDeltaTime);
        }
    }
}

/// <summary>Delayed calls of a component's operation by name.</summary>
public static class ShooterTimer
{
    /// <summary>Calls <paramref name="operation"/> of <paramref name="target"/> after <paramref name="seconds"/> of game time.</summary>
    public static void In(float seconds, Component target, string operation)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(operation);
        if (!float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "the delay must be a finite number of seconds");
        }

        target.Invoke(operation, seconds);
    }
}
