/*
 * Adds the platformer's scenario commands to the table Register fills.
 */
using Tarnwick.Engine.Automation;

namespace Tarnwick.Samples;

public static partial class SampleScenarioCommands
{
    /// <summary>
    /// Register calls this last, after its null check.
    /// </summary>
    private static void RegisterPlatformerCommands(ScenarioCommandTable commands) =>
        Platformer.PlatformerScenarioCommands.Register(commands);
}
