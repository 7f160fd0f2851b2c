using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Samples.Platformer;

/// <summary>A heart that gives one back when touched (left lying while the hearts are full); it comes back at a respawn when it was taken after the last checkpoint.</summary>
public sealed class HealthPickup : Component, ICheckpointState
{
    private bool _savedTaken;

    public int Hearts { get; set; } = 1;

    public GameObject? Visual { get; set; }

    public bool Taken { get; private set; }

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnTriggerStay(Collider other) => Touch(other);

    private void Touch(Collider other)
    {
        if (Taken || other.AttachedRigidbody?.GetComponent<PlatformerCharacter>() is not { Health: { } health })
        {
            return;
        }

        if (health.Heal(Hearts))
        {
            SetTaken(true);
        }
    }

    private void SetTaken(bool taken)
    {
        Taken = taken;
        Visual?.SetActive(!taken);
    }

    public void SaveCheckpointState() => _savedTaken = Taken;

    public void RestoreCheckpointState() => SetTaken(_savedTaken);
}
