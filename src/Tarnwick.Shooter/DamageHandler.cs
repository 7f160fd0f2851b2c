using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Shooter;

/// <summary>One hit: how much, who fired it, and of what kind (0: unspecified). Reuse one per gun.</summary>
public sealed class DamageInfo
{
    public DamageInfo()
    {
    }

    public DamageInfo(float damage, Transform? source = null, int type = 0)
    {
        Damage = damage;
        Source = source;
        OriginalSource = source;
        Type = type;
    }

    public float Damage { get; set; }

    /// <summary>What dealt it (a projectile, a blast).</summary>
    public Transform? Source { get; set; }

    /// <summary>Who started it (the shooter of the projectile).</summary>
    public Transform? OriginalSource { get; set; }

    public int Type { get; set; }
}

/// <summary>
/// Health of something that can be shot. At 0 it dies: its death spawn list is copied at its position,
/// the hooks hear of it, and — unless it has a respawn point or the game keeps it — it is removed.
/// </summary>
public class DamageHandler : Component
{
    public float MaxHealth { get; set; } = 1f;

    /// <summary>Health now; an object that wakes with none (0 or less) starts at <see cref="MaxHealth"/>.</summary>
    public float CurrentHealth { get; set; }

    /// <summary>Templates copied at the object's position when it dies, in this order.</summary>
    public List<GameObject?> DeathSpawnObjects { get; set; } = new();

    /// <summary>Where it comes back; while set, a dead object is not removed.</summary>
    public GameObject? RespawnPoint { get; set; }

    /// <summary>Seconds after death before it comes back at the respawn point (0: only when <see cref="Respawn"/> is called).</summary>
    public float RespawnTime { get; set; }

    public bool IsDead { get; private set; }

    /// <summary>The last hit taken.</summary>
    public DamageInfo? LastDamage { get; private set; }

    /// <summary>The handler for what a ray or blast touched: on its object, a parent, or its rigidbody's object.</summary>
    public static DamageHandler? Find(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (!collider.IsAlive || !collider.GameObject.Exists())
        {
            return null;
        }

        var own = collider.GetComponentInParent<DamageHandler>();
        if (own != null)
        {
            return own;
        }

        var rb = collider.AttachedRigidbody;
        return rb != null ? rb.GetComponent<DamageHandler>() : null;
    }

    public void Damage(DamageInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (IsDead || !IsAlive || !float.IsFinite(info.Damage))
        {
            return;
        }

        LastDamage = info;
        CurrentHealth -= info.Damage;
        if (CurrentHealth <= 0f)
        {
            Die();
        }
    }

    /// <summary>Dies now (once): spawns the death list, tells the hooks, then removes the object unless it stays.</summary>
    public void Die()
    {
        if (IsDead || !IsAlive)
        {
            return;
        }

        IsDead = true;
        var go = GameObject;
        var at = Transform.Position;
        var spawns = DeathSpawnObjects;
        if (spawns != null)
        {
            for (int i = 0; i < spawns.Count; i++)
            {
                var template = spawns[i];
                if (!template.Exists())
                {
                    continue;
                }

                var copy = Objects.Instantiate(template!, at, template!.Transform.Rotation);
                ShooterHooks.DeathSpawned?.Invoke(this, template, copy);
            }
        }

        ShooterHooks.Died?.Invoke(this);
        if (RespawnPoint.Exists())
        {
            if (RespawnTime > 0f)
            {
                Invoke(nameof(Respawn), RespawnTime);
            }

            return;
        }

        if (ShooterHooks.KeepDeadObject?.Invoke(go) != true)
        {
            ObjectPool.Despawn(go);
        }
    }

    /// <summary>Comes back to life at the respawn point (or where it is) with full health.</summary>
    public void Respawn()
    {
        if (RespawnPoint.Exists())
        {
            Transform.SetPositionAndRotation(RespawnPoint!.Transform.Position, RespawnPoint.Transform.Rotation);
        }

        IsDead = false;
        CurrentHealth = MaxHealth;
        LastDamage = null;
    }

    protected override void Awake()
    {
        if (!(CurrentHealth > 0f))
        {
            CurrentHealth = MaxHealth;
        }
    }

    protected override void OnEnable()
    {
        // A pooled copy coming back is alive again.
        if (IsDead)
        {
            IsDead = false;
            CurrentHealth = MaxHealth;
            LastDamage = null;
        }
    }
}
