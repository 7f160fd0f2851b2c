namespace Tarnwick.Game;

/// <summary>Connects the shooter framework's hooks to the game (set once per run; the hooks find the live scene's components).</summary>
public static partial class GameHooks
{
    public static void Install() => InstallShooterHooks();

    static partial void InstallShooterHooks();
}
