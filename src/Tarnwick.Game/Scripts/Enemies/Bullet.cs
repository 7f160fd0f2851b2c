using System.Collections;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>How a bullet tests its hit.</summary>
public enum HitScanType
{
    Raycast = 0,
    Linecast = 1,
}

/// <summary>Where a bullet's damage goes: nowhere, the framework's damage handler, a named message, or both.</summary>
public enum BulletDamageMode
{
    None = 0,
    DamageHandler = 1,
    SendMessage = 2,
    Both = 3,
}

/// <summary>A ray: where it starts and where it points.</summary>
public readonly record struct BulletRay(Vector3 origin, Vector3 direction);

/// <summary>
/// A projectile of the player's guns. It does not fly: at the end of the frame it was fired in it casts one
/// ray forward and, on a hit, moves there, plays its sound, pushes the body, decides what the shot means for
/// the mission, applies the framework's damage and goes away.
/// </summary>
public partial class Bullet : Component
{
    public GameObject? PerfectShoot;
    public float Range = 100f;
    public float Force = 100f;
    public float Damage = 1f;
    public BulletDamageMode DamageMode = BulletDamageMode.DamageHandler;
    public string DamageMethodName = "Damage";
    public HitScanType ScanType = HitScanType.Raycast;
    public Transform? m_Transform;
    public MeshRenderer? m_Renderer;
    public AudioSource? m_Audio;
    public bool m_Initialized;
    public Transform? m_Source;

    /// <summary>The handler the run's last damage step found, shared by the run's bullets (set and used within one hit).</summary>
    public static DamageHandler? m_TargetDHandler
    {
        get => RunInstances.OfCurrent<BulletTarget>()?.Handler;
        set => EngineContext.Current.Instances.GetOrAdd<BulletTarget>().Handler = value;
    }

    public BulletRay m_Ray;
    public RaycastHit m_Hit;
    public int LayerMask = ShooterLayers.WalkThroughMask;

    private readonly DamageInfo _damage = new();

    // The damage as the message carries it, boxed once and again only when the amount changes.
    private object? _damageMessage;
    private EndOfFrameHit? _hitRoutine;
    private NextFrameDestroy? _destroyRoutine;

    /// <summary>True when damage goes through the framework's damage handler (modes 1 and 3).</summary>
    public bool RequireDamageHandler
    {
        get => DamageMode is BulletDamageMode.DamageHandler or BulletDamageMode.Both;
        set => DamageMode = value ? BulletDamageMode.DamageHandler : BulletDamageMode.SendMessage;
    }

    protected override void Awake()
    {
        m_Transform = Transform;
        m_Renderer = GetComponent<MeshRenderer>();
        m_Audio = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        m_Initialized = true;
        StartCoroutine(TryHitOnEndOfFrame());
    }

    /// <summary>A pooled bullet switched on again tests again; a new one waits for its start.</summary>
    protected override void OnEnable()
    {
        if (m_Initialized)
        {
            StartCoroutine(TryHitOnEndOfFrame());
        }
    }

    public virtual void SetSource(Transform source) => m_Source = source;

    /// <summary>The hit test: true when something was hit and the hit chain ran.</summary>
    public virtual bool TryHit()
    {
        var t = m_Transform ?? Transform;
        m_Ray = new BulletRay(t.Position, t.Forward);
        if (m_Source != null && m_Source.GameObject.Layer == ShooterLayers.LocalPlayer)
        {
            LayerMask = ShooterLayers.BulletBlockerMask;
        }

        bool hit = ScanType == HitScanType.Raycast
            ? Tarnwick.Engine.Physics.Physics.Raycast(m_Ray.origin, m_Ray.direction, Range, LayerMask, out m_Hit)
            : Tarnwick.Engine.Physics.Physics.Linecast(m_Ray.origin, m_Ray.origin + (m_Ray.direction * Range), LayerMask, out m_Hit);
        if (!hit)
        {
            return false;
        }

        DoHit();
        return true;
    }

    public virtual void DoHit()
    {
        TrySpawnFX();
        TryPlaySound();
        TryAddForce();
        TryDamage();
        TryDestroy();
    }

    /// <summary>Moves to the hit point, facing out of the surface.</summary>
    public virtual void TrySpawnFX()
    {
        var t = m_Transform ?? Transform;
        t.Position = m_Hit.Point;
        if (m_Hit.Normal.LengthSquared() > 1e-8f)
        {
            t.Rotation = EulerMath.LookRotation(m_Hit.Normal, Vector3.UnitY);
        }
    }

    public virtual void TryPlaySound()
    {
        if (m_Audio != null && m_Audio.Clip != null)
        {
            m_Audio.Pitch = Time.TimeScale;
            m_Audio.Stop();
            m_Audio.Play();
        }
    }

    /// <summary>
    /// Pushes a hit body that is not kinematic. The push is the ray direction × Force × 0.02 ÷ the physics
    /// step, the same at every time scale (worked out directly, so a frozen game does not divide by zero).
    /// </summary>
    public virtual void TryAddForce()
    {
        var body = m_Hit.Rigidbody;
        if (body == null || body.IsKinematic)
        {
            return;
        }

        float step = Time.FixedDeltaTime;
        body.AddForceAtPosition(m_Ray.direction * (Force * 0.02f / step), m_Hit.Point);
    }

    public virtual void TryDamage()
    {
        TryDamageOnDino();
        if (DamageMode is BulletDamageMode.SendMessage or BulletDamageMode.Both)
        {
            if (Log.Enabled)
            {
                Log.Info(m_Hit.GameObject.Name + " " + GetType().Name);
            }
            if (_damageMessage is not float boxed || boxed != Damage)
            {
                _damageMessage = Damage;
            }

            m_Hit.Collider.GameObject.SendMessage(DamageMethodName, _damageMessage, false);
        }

        if (DamageMode is BulletDamageMode.DamageHandler or BulletDamageMode.Both)
        {
            m_TargetDHandler = DamageHandler.Find(m_Hit.Collider);
            if (m_TargetDHandler != null)
            {
                DoHandlerDamage();
            }
        }
    }

    public virtual void DoHandlerDamage()
    {
        _damage.Damage = Damage;
        _damage.Source = m_Source;
        _damage.OriginalSource = m_Source;
        _damage.Type = 0;
        m_TargetDHandler?.Damage(_damage);
    }

    /// <summary>Goes away unless it stays visible as a mark, or waits for its sound to end.</summary>
    public virtual void TryDestroy()
    {
        if (!IsAlive)
        {
            return;
        }

        if (m_Renderer != null && m_Renderer.Enabled)
        {
            return;
        }

        if (m_Audio != null && m_Audio.IsPlaying)
        {
            ShooterTimer.In(1f, this, nameof(TryDestroy));
            return;
        }

        if (m_Renderer != null)
        {
            m_Renderer.Enabled = true;
        }

        ObjectPool.Despawn(GameObject);
    }

    /// <summary>What the shot means for the mission: a target, an innocent, an enemy body or head, a barrel.</summary>
    public void TryDamageOnDino()
    {
        var hitObject = m_Hit.GameObject;
        if (hitObject.Name == "BulletFatFire(Clone)")
        {
            Objects.Destroy(hitObject);
        }

        if (Log.Enabled)
        {
            Log.Info("m_Hit.transform.tag   " + hitObject.Name);
        }
        var target = hitObject.GetComponent<TargetHandler>();
        if (target != null)
        {
            target.TargetGetHit(hitObject);
            return;
        }

        ClassifyCharacterHit(hitObject);
    }

    /// <summary>Waits for the end of the frame, then tests the hit; a miss goes away on the next frame.</summary>
    public IEnumerator TryHitOnEndOfFrame() => (_hitRoutine ??= new EndOfFrameHit(this)).Rewind();

    public IEnumerator DestroyOnNextFrame() => (_destroyRoutine ??= new NextFrameDestroy(this)).Rewind();

    // Innocents, enemies and barrels are classified by the enemy part of the game.
    partial void ClassifyCharacterHit(GameObject hitObject);

    /// <summary>The end-of-frame hit test as a two-step routine (a class of its own so a pooled bullet reuses nothing it must allocate).</summary>
    private sealed class EndOfFrameHit : IEnumerator, IReusableRoutine
    {
        private readonly Bullet _bullet;
        private int _step;

        public EndOfFrameHit(Bullet bullet) => _bullet = bullet;

        public Coroutine? Handle { get; set; }

        /// <summary>Ready for a fresh run (a pooled bullet fired again); the routine itself never restarts.</summary>
        public EndOfFrameHit Rewind()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = WaitForEndOfFrame.Instance;
                    return true;
                case 1:
                    Current = null;
                    if (!_bullet.TryHit())
                    {
                        _bullet.StartCoroutine(_bullet.DestroyOnNextFrame());
                    }

                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException("the hit test cannot be restarted");
    }

    private sealed class NextFrameDestroy : IEnumerator, IReusableRoutine
    {
        private readonly Bullet _bullet;
        private int _step;

        public NextFrameDestroy(Bullet bullet) => _bullet = bullet;

        public Coroutine? Handle { get; set; }

        public NextFrameDestroy Rewind()
        {
            _step = 0;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    return true;
                case 1:
                    ObjectPool.Despawn(_bullet.GameObject);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException("the destroy routine cannot be restarted");
    }
}
