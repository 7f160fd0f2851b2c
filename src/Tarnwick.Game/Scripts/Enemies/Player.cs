using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Game;

/// <summary>The player's body as the enemies' projectiles find it: each one that arrives hurts.</summary>
public sealed class Player : Component
{
    /// <summary>The sound of being hit: the first audio source on the player.</summary>
    public AudioSource? mAudioSource;

    protected override void Start() => mAudioSource = GetComponent<AudioSource>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Bullet"))
        {
            return;
        }

        DamageDirection.instance?.ShotFrom(other.GameObject);
        SoundCaptions.instance?.ShotAtPlayer(other.GameObject);
        Tarnwick.Shooter.ObjectPool.Despawn(other.GameObject);
        Vibration.Vibrate(10);
        GameManager.instance?.OnPlayerGetHit();
        mAudioSource?.Play();
    }
}
