using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The bullet the player's guns fire: on a hit it sticks to what it hit (so the hit character is found by
/// looking upward from the bullet) and leaves a small impact mark.
/// </summary>
public sealed class PlayerBullet : Bullet
{
    /// <summary>A mark left at the hit point, facing out of the surface; removed after <see cref="ImpactLifetime"/> seconds.</summary>
    public GameObject? ImpactEffect;
    public float ImpactLifetime = 4f;

    public override void TrySpawnFX()
    {
        base.TrySpawnFX();
        var hit = m_Hit.Transform;
        if (hit != null && !hit.GameObject.IsDestroyed)
        {
            Transform.SetParent(hit, true);
        }

        if (ImpactEffect != null)
        {
            var mark = Objects.Instantiate(ImpactEffect, Transform.Position, Transform.Rotation);
            Objects.Destroy(mark, ImpactLifetime);
        }
    }
}
