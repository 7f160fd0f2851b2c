namespace Tarnwick.Game;

/// <summary>Registers the game's component types with the engine.</summary>
public static class GameAssembly
{
    public static void Register() => Tarnwick.Engine.ComponentTypes.Register(typeof(GameAssembly).Assembly);
}
