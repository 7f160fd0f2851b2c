/*
 * Kills a character outright when its collider enters the trigger, by zeroing its health and bar
 * and leaving the rest of the death to EnemyKilled.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>An explosion's volume: every character named "Enemy" it reaches dies at once, by the blast.</summary>
public sealed class BlastEnemies : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var hit = other.GameObject;
        if (hit.Name != "Enemy")
        {
            return;
        }

        var enemy = hit.GetComponent<EnemyShootHandler>();
        if (enemy == null)
        {
            return;
        }

        enemy.health = 0;
        var bar = enemy.enemyHealth != null && !enemy.enemyHealth.IsDestroyed ? enemy.enemyHealth.GetComponent<Image>() : null;
        if (bar != null)
        {
            bar.FillAmount = 0;
        }

        // Must be set before EnemyKilled, whose fall picks "Death1" over "Death2" by it; health
        // then goes from 0 to -0.5, which takes the death branch.
        enemy.deathByBlast = true;
        enemy.EnemyKilled();
        enemy.mfinished = true;
    }
}
