using Tarnwick.Engine.Automation;

namespace Tarnwick.Game;

/// <summary>Scenario commands that know the game (aiming at targets, firing, moving sliders).</summary>
public static partial class GameScenarioCommands
{
    /// <summary>Adds the game's commands, start hooks and static types to one engine context's table.</summary>
    public static void Register(ScenarioCommandTable commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.RegisterStaticType(typeof(GameData));
        RegisterShooterCommands(commands);
        RegisterLaunchCommands(commands);
        RegisterServiceCommands(commands);
        RegisterAdCommands(commands);
        RegisterAutoplayCommands(commands);
    }

    static partial void RegisterShooterCommands(ScenarioCommandTable commands);

    static partial void RegisterLaunchCommands(ScenarioCommandTable commands);
    static partial void RegisterServiceCommands(ScenarioCommandTable commands);
    static partial void RegisterAdCommands(ScenarioCommandTable commands);

    static partial void RegisterAutoplayCommands(ScenarioCommandTable commands);
}
