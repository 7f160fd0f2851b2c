using Tarnwick.Engine.Input;

namespace Tarnwick.Samples.Platformer;

/// <summary>
/// The named buttons and axes the kit reads: the game's own input map (keys, mouse and pad feed the same
/// names), so a rebinding there applies here too. Moving is the "Horizontal"/"Vertical" axes (WASD, arrows,
/// left stick), looking the mouse counts (mouse while captured, right stick).
/// </summary>
public static class PlatformerControls
{
    /// <summary>Space, pad A: jump (hold for a higher jump); in water, rise.</summary>
    public const string Jump = "Jump";

    /// <summary>Shift, left stick press: run; in water, dive.</summary>
    public const string Run = "Run";

    /// <summary>E, pad B: pick up what is in front, or drop what is carried.</summary>
    public const string Grab = "Grab";

    /// <summary>Left mouse button, right trigger: hold to charge a throw of what is carried, let go to throw.</summary>
    public const string Throw = MouseRouter.FireButton;

    public const string MoveX = InputState.Horizontal;

    public const string MoveZ = InputState.Vertical;

    public const string LookX = InputState.MouseCountsX;

    public const string LookY = InputState.MouseCountsY;
}
