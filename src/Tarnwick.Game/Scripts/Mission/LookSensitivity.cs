using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>The multipliers of the move and look input the shooter framework reads each frame; one pair per run, kept on its context.</summary>
public sealed class LookSensitivity
{
    public float Move { get; set; } = 2f;

    public float Aim { get; set; } = 2.3f;

    /// <summary>The installed run's pair (made on first use).</summary>
    public static LookSensitivity Here => EngineContext.Current.Instances.GetOrAdd<LookSensitivity>();
}
