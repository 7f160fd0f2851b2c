using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Samples.Platformer;

/// <summary>
/// A flag the character touches to make it the place it comes back to. Its flag takes the reached colour;
/// the level notes the state of everything restorable at that moment.
/// </summary>
public sealed class Checkpoint : Component
{
    /// <summary>Its number in the level, from 1.</summary>
    public int Number { get; set; } = 1;

    /// <summary>The flag cloth that changes colour.</summary>
    public MeshRenderer? Flag { get; set; }

    public Material? ReachedMaterial { get; set; }

    /// <summary>Where the character comes back, as an offset from the checkpoint.</summary>
    public Vector3 SpawnOffset { get; set; } = new(0, 1, 0);

    public bool Reached { get; private set; }

    public Vector3 SpawnPoint => Transform.Position + SpawnOffset;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody?.GetComponent<PlatformerCharacter>() is { Level: { } level })
        {
            level.CheckpointTouched(this);
        }
    }

    /// <summary>Shows the flag as reached.</summary>
    internal void MarkReached()
    {
        Reached = true;
        if (Flag != null && ReachedMaterial != null)
        {
            Flag.SharedMaterial = ReachedMaterial;
        }
    }
}
