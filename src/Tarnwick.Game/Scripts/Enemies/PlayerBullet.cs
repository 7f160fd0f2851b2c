using Tarnwick.Engine;
using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>
/// The bullet the player's guns fire: on a hit it sticks to what it hit (so the hit character is found by
/// looking upward from the bullet) and leaves an impact mark on it, facing out of the surface. The marks
/// come from a pool and stick to what they mark, so a mark on a walking enemy walks with it; the mark's
/// own template says how long it stays (a <see cref="RemoveAfter"/> on it). A bottle that breaks gets no
/// mark: its glass pieces show the hit. A hit character flinches.
/// </summary>
public sealed class PlayerBullet : Bullet
{
    /// <summary>The impact mark template, spawned through the pool at the hit point.</summary>
    public GameObject? ImpactEffect;

    /// <summary>How far the mark stands off the surface, so it is not swallowed by it.</summary>
    public float ImpactLift = 0.05f;

    /// <summary>Classifies the hit as every bullet does, then has the crosshair confirm a hit, a kill or a head shot.</summary>
    public override void TryDamage()
    {
        var hit = m_Hit.GameObject;
        if (hit.IsDestroyed)
        {
            base.TryDamage();
            return;
        }

        var before = ShotBefore.Take(hit, m_Hit.Collider);
        base.TryDamage();
        if (ShotConfirmation.instance is { } confirm)
        {
            confirm.Show(before.Result(), before.HeadShot, before.BonusPaid);
        }
    }

    public override void TrySpawnFX()
    {
        base.TrySpawnFX();
        var hit = m_Hit.Transform;
        bool alive = hit != null && !hit.GameObject.IsDestroyed;
        if (alive)
        {
            Transform.SetParent(hit, true);
            hit!.GameObject.GetComponentInParent<HitFlinch>()?.Flinch();
        }

        if (ImpactEffect == null || (alive && hit!.GameObject.GetComponent<BottleShatter>() != null))
        {
            return;
        }

        var mark = ObjectPool.Spawn(ImpactEffect, Transform.Position + (m_Hit.Normal * ImpactLift), Transform.Rotation);
        if (alive)
        {
            mark.Transform.SetParent(hit, true);
        }
    }
}
