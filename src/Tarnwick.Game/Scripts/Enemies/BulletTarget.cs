using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>The run's slot behind <see cref="Bullet.m_TargetDHandler"/>: one per run, kept on its context.</summary>
public sealed class BulletTarget
{
    public DamageHandler? Handler { get; set; }
}
