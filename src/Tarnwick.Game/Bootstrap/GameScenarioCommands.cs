namespace Tarnwick.Game;

/// <summary>Scenario commands that know the game (aiming at targets, firing, moving sliders).</summary>
public static partial class GameScenarioCommands
{
    public static void Register()
    {
        RegisterShooterCommands();
        RegisterAdCommands();
    }

    static partial void RegisterShooterCommands();

    static partial void RegisterAdCommands();
}
