using Tarnwick.Engine;
using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>
/// The player's firing position is a small patch of ground: from where the player was put at the start of
/// the mission, they may step <see cref="radius"/> units either way and no farther, so no key held too
/// long walks them off a roof or a tower. Sits on the player beside its controller.
/// </summary>
public sealed class FiringArea : Component
{
    /// <summary>How far from the starting spot the player may walk (1 unit is about 10 cm).</summary>
    public float radius = 6f;

    protected override void Start()
    {
        var controller = GetComponent<FpsController>();
        controller?.ConfineTo(Transform.Position, radius);
    }
}
