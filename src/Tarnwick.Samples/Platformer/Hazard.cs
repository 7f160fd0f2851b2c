using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Samples.Platformer;

public enum HazardKind
{
    /// <summary>Hurts on touch and bounces the character off.</summary>
    Spikes,

    /// <summary>A volume that hurts as long as the character is in it, throwing it up and out.</summary>
    Lava,

    /// <summary>Falling in is the end: straight back to the last checkpoint.</summary>
    Pit,

    /// <summary>A moving obstacle (rolling, swinging) that knocks the character away hard.</summary>
    Obstacle,
}

/// <summary>
/// A trigger that hurts the character. After a hit the character's own grace time keeps it from being
/// hurt again at once, so standing in lava costs a heart every so often, not every frame.
/// </summary>
public sealed class Hazard : Component
{
    public HazardKind Kind { get; set; } = HazardKind.Spikes;

    /// <summary>Hearts a touch takes.</summary>
    public int Damage { get; set; } = 1;

    /// <summary>Speed the character is knocked away at.</summary>
    public float Knockback { get; set; } = 45f;

    /// <summary>Touches that hurt, all told.</summary>
    public int Hits { get; private set; }

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnTriggerStay(Collider other) => Touch(other);

    private void Touch(Collider other)
    {
        if (other.AttachedRigidbody?.GetComponent<PlatformerCharacter>() is not { } character)
        {
            return;
        }

        if (Kind == HazardKind.Pit)
        {
            Hits++;
            character.Level?.FellOut();
            return;
        }

        var health = character.Health;
        if (health == null)
        {
            return;
        }

        // Lava throws up and out; anything else pushes away from its own centre.
        var from = Transform.Position;
        if (Kind == HazardKind.Lava)
        {
            from = character.Position - (character.Facing * 10f);
        }

        if (health.Hurt(Damage, from, Kind == HazardKind.Obstacle ? Knockback * 1.5f : Knockback))
        {
            Hits++;
        }
    }
}
