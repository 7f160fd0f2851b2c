using Tarnwick.Engine;
using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>
/// Removes its object <see cref="Seconds"/> after it is switched on (a projectile that went astray, a blast
/// that has burnt out). A pooled object goes back to its pool, so it counts again from its next use.
/// </summary>
public sealed class RemoveAfter : Component
{
    public float Seconds = 3f;

    protected override void OnEnable() => Invoke(nameof(Remove), Seconds > 0 ? Seconds : 0f);

    protected override void OnDisable() => CancelInvoke(nameof(Remove));

    public void Remove() => ObjectPool.Despawn(GameObject);
}
