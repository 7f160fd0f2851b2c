using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Samples.Platformer;

/// <summary>The end of the level: touching it completes the level.</summary>
public sealed class GoalFlag : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody?.GetComponent<PlatformerCharacter>() is { Level: { } level })
        {
            level.Complete();
        }
    }
}
