using Tarnwick.Engine.Automation;

namespace Tarnwick.Samples;

/// <summary>
/// The scenario commands the samples' tests play with, added to one engine context's table when a sample
/// is set up. Each sample adds its own in one line below, from a file of its own.
/// </summary>
public static partial class SampleScenarioCommands
{
    public static void Register(ScenarioCommandTable commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        RegisterKeyCommands(commands);
        RegisterTimingCommands(commands);
        RegisterPlatformerCommands(commands);
    }
}
