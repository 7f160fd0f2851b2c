namespace Tarnwick.Game;

/// <summary>Scenario commands that know the game (aiming at targets, firing, moving sliders).</summary>
public static partial class GameScenarioCommands
{
    public static void Register()
    {
        RegisterShooterCommands();
        RegisterLaunchCommands();
        RegisterServiceCommands();
        RegisterAdCommands();
        RegisterAutoplayCommands();
    }

    static partial void RegisterShooterCommands();

    static partial void RegisterLaunchCommands();
    static partial void RegisterServiceCommands();
    static partial void RegisterAdCommands();

    static partial void RegisterAutoplayCommands();
}
