using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>On an enemy's projectile: who fired it, so a pooled projectile handed to another enemy is steered by that one only.</summary>
public sealed class EnemyProjectile : Component
{
    public EnemyShootHandler? owner;
}
