namespace Tarnwick.Game;

/// <summary>Scenario commands that know the game (aiming at targets, firing, moving sliders).</summary>
public static partial class GameScenarioCommands
{
    public static void Register()
    {
        RegisterShooterCommands();
        RegisterServiceCommands();
    }

    static partial void RegisterShooterCommands();

    static partial void RegisterServiceCommands();
}
