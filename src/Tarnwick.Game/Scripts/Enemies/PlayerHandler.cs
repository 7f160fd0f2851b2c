using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The player walking about: idle enemies whose area the player enters stop and attack, and walk on when
/// the player leaves; the walked distance is shown and pays a star past 500 metres.
/// </summary>
public sealed class PlayerHandler : Component
{
    public static PlayerHandler? instance
    {
        get => RunInstances.OfCurrent<PlayerHandler>();
        set => RunInstances.SetCurrent(value);
    }

    public int enterFg;
    public GameObject? callObje;
    public float moveSpeed;
    public float unitConversion = 1;
    public float kiloMetreCost = 3.5f;
    public float cumulatedDistance;
    public Vector3 lastPosition;
    public int stars;
    public Text? mMeter;
    public Text? kiloMeter;
    public GameObject? startsParticels;
    public int fg;

    // The engaged enemy's route, and whether its speed was already remembered.
    private WayPointHolder? _route;
    private bool _speedKept;
    private ShownNumber _metres;
    private ShownNumber _kilometres;

    protected override void Awake()
    {
        instance = this;
        lastPosition = Transform.Position;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        if (enterFg == 1 && callObje != null && !callObje.IsDestroyed)
        {
            callObje.Transform.LookAt(Transform.Position);
            if (_route != null)
            {
                if (!_speedKept)
                {
                    moveSpeed = _route.moveSpeed;
                    _speedKept = true;
                }

                _route.moveSpeed = 0;
            }
        }

        var position = Transform.Position;
        cumulatedDistance += Vector3.Distance(position, lastPosition);
        lastPosition = position;

        float metres = GetDistanceInMetres();
        if (mMeter != null && _metres.Changed(metres))
        {
            mMeter.Text = "Meter : " + metres.ToString("f0", CultureInfo.InvariantCulture);
        }

        float kilometres = GetDistanceInKiloMetres();
        if (kiloMeter != null && _kilometres.Changed(kilometres))
        {
            kiloMeter.Text = "KiloMeter : " + kilometres.ToString("f0", CultureInfo.InvariantCulture);
        }

        if (metres > 500 && fg == 0)
        {
            fg = 1;
            stars += 1;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("IdleEnemyArea"))
        {
            return;
        }

        var enemy = other.Transform.Parent?.GameObject;
        if (callObje != null && enemy != callObje)
        {
            // Straight from one area into another: the first enemy walks on before the next one engages.
            Release();
        }

        enterFg = 1;
        if (enemy != callObje)
        {
            callObje = enemy;
            _route = enemy?.GetComponent<IdleEnemyHandler>()?.Route;
            _speedKept = false;
        }

        Attack();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag("IdleEnemyArea"))
        {
            return;
        }

        enterFg = 1;
        Attack();
    }

    /// <summary>
    /// The player left the engaged enemy's area. Other exits do not count: an enemy projectile taken out
    /// of play inside the player, or an area of another enemy the player walks out of, leaves the
    /// engaged enemy attacking.
    /// </summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (callObje != null && other.GameObject.CompareTag("IdleEnemyArea") && other.Transform.Parent?.GameObject == callObje)
        {
            Release();
        }
    }

    public float GetDistanceInMetres() => cumulatedDistance / unitConversion;

    public float GetDistanceInKiloMetres() => GetDistanceInMetres() / 1000f;

    public float GetTotalCost() => kiloMetreCost * GetDistanceInKiloMetres();

    private void Attack()
    {
        if (callObje != null && !callObje.IsDestroyed)
        {
            callObje.GetComponent<Animator>()?.SetTrigger("AttackAnim");
        }
    }

    /// <summary>The engaged enemy gets its route's speed back and goes idle; nobody is engaged any more.</summary>
    private void Release()
    {
        enterFg = 0;
        if (_route.Exists() && _speedKept)
        {
            _route!.moveSpeed = moveSpeed;
        }

        if (callObje != null && !callObje.IsDestroyed)
        {
            callObje.GetComponent<Animator>()?.SetTrigger("IdleAnim");
        }

        callObje = null;
        _route = null;
        _speedKept = false;
    }

    /// <summary>Tells when a number shown without decimals may read differently, so the text is only rebuilt then.</summary>
    private struct ShownNumber
    {
        private bool _shown;
        private long _half;
        private bool _onTie;
        private float _value;

        public bool Changed(float value)
        {
            // Within one half-unit step the rounded figure stays the same; only a value exactly on a .5 may round either way.
            long half = (long)MathF.Floor(value * 2f);
            if (_shown && half == _half && (!_onTie || value == _value))
            {
                return false;
            }

            _shown = true;
            _half = half;
            _value = value;
            _onTie = (half & 1) == 1 && value * 2f == half;
            return true;
        }
    }
}
