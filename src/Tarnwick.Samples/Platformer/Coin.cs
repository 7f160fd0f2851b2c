using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Samples.Platformer;

/// <summary>
/// A coin: a trigger the character collects by touching. It counts for the level (and the running total),
/// plays the level's coin sound, hides its spinning body and shows a small burst. A collected coin stays
/// collected through respawns.
/// </summary>
public sealed class Coin : Component
{
    private Collider? _trigger;

    /// <summary>The spinning coin that hides when collected.</summary>
    public GameObject? Visual { get; set; }

    public CoinBurst? Burst { get; set; }

    public bool Collected { get; private set; }

    protected override void Awake() => _trigger = GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Collected && other.AttachedRigidbody?.GetComponent<PlatformerCharacter>() is { Level: { } level })
        {
            Collect(level);
        }
    }

    /// <summary>Collects the coin for <paramref name="level"/> (once).</summary>
    public void Collect(PlatformerLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (Collected)
        {
            return;
        }

        Collected = true;
        if (_trigger != null)
        {
            _trigger.Enabled = false;
        }

        Visual?.SetActive(false);
        Burst?.Play();
        level.CoinCollected(this);
    }
}
