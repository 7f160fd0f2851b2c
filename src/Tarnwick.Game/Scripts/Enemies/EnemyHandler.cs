using Tarnwick.Engine;
using Tarnwick.Engine.Animation;

namespace Tarnwick.Game;

/// <summary>A body-hit reaction, wired by the scene.</summary>
public sealed class EnemyHandler : Component
{
    public void OnBulletCollied() => GetComponent<Animator>()?.SetTrigger("BodyHit");
}
