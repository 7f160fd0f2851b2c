using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// Where the shots that hit the player came from: each hit puts an arc at the edge of the view, turned
/// toward the enemy who fired as on a compass — the top is ahead, the sides left and right, the bottom
/// behind — following him while the player turns, and fading out over
/// <see cref="ArcSeconds"/>, flashes the screen's edges red for a moment and shakes the health bar. A few
/// arcs are made once and reused, the oldest first.
/// </summary>
public sealed class DamageDirection : Component
{
    public const int ArcCount = 4;
    public const float ArcSeconds = 1.5f;
    public const float FlashSeconds = 0.35f;
    public const float ShakeSeconds = 0.45f;

    /// <summary>How far the health bar is thrown each way at the start of a shake, in canvas pixels.</summary>
    public const float ShakePixels = 10f;

    /// <summary>The ellipse round the centre the arcs stand on: near the edges, inside the corner widgets.</summary>
    public static readonly Vector2 ArcRadii = new(680f, 320f);

    /// <summary>Through the scope the arcs stand on this circle inside the lens, clear of the clock at the top.</summary>
    public const float LensArcRadius = 400f;

    public static DamageDirection? instance
    {
        get => RunInstances.OfCurrent<DamageDirection>();
        set => RunInstances.SetCurrent(value);
    }

    private readonly Arc[] _arcs = new Arc[ArcCount];
    private Image? _flash;
    private float _flashLeft;
    private float _shakeLeft;
    private RectTransform? _bar;
    private Vector2 _barHome;
    private int _next;

    private static Color ArcColour => MarkPalette.Current.Damage;

    /// <summary>The arc widget of one of the <see cref="ArcCount"/> slots.</summary>
    public Image ArcWidget(int slot) => _arcs[slot].Widget!;

    /// <summary>The red flash over the screen's edges.</summary>
    public Image? Flash => _flash;

    /// <summary>Seconds of shake the health bar has left.</summary>
    public float ShakeLeft => _shakeLeft;

    protected override void Awake()
    {
        instance = this;
        _flash = HudWidgets.Picture(GameObject, "DamageFlash", ThreatPictures.DamageFlash, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), ArcColour with { A = 0f });
        HudWidgets.Place(_flash, ViewProjection.Centre);
        _flash.Color = Color.White with { A = 0f };
        _flash.GameObject.SetActive(false);
        for (int i = 0; i < ArcCount; i++)
        {
            var arc = HudWidgets.Picture(GameObject, "DamageArc_" + i, ThreatPictures.DamageArc, new Vector2(240, 60), ArcColour);
            arc.GameObject.SetActive(false);
            _arcs[i] = new Arc { Widget = arc };
        }
    }

    protected override void Start()
    {
        var bar = GameManager.instance?.health_Bar;
        var frame = bar?.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? bar?.GetComponent<RectTransform>();
        if (frame != null)
        {
            _bar = frame;
            _barHome = frame.AnchoredPosition;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// An enemy's projectile reached the player. After the player is down it costs nothing and shows nothing;
    /// otherwise the arc turns toward whoever fired it (the projectile knows its owner), with the flash and the shake.
    /// </summary>
    public void ShotFrom(GameObject projectile)
    {
        ArgumentNullException.ThrowIfNull(projectile);
        var gm = GameManager.instance;
        if (gm == null || gm.levelfailBool)
        {
            return;
        }

        var owner = projectile.GetComponent<EnemyProjectile>()?.owner;
        if (owner.Exists())
        {
            ref var arc = ref _arcs[_next];
            _next = (_next + 1) % ArcCount;
            arc.Shooter = owner!.Transform;
            arc.Left = ArcSeconds;
            arc.Widget!.GameObject.SetActive(true);
            if (!Aim(ref arc))
            {
                arc.Left = 0f;
                arc.Widget!.GameObject.SetActive(false);
            }
        }

        _flashLeft = FlashSeconds;
        _flash!.GameObject.SetActive(true);
        _shakeLeft = ShakeSeconds;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < ArcCount; i++)
        {
            ref var arc = ref _arcs[i];
            if (arc.Left <= 0f)
            {
                continue;
            }

            arc.Left -= dt;
            if (arc.Left <= 0f || !Aim(ref arc))
            {
                arc.Left = 0f;
                arc.Widget!.GameObject.SetActive(false);
            }
        }

        if (_flashLeft > 0f)
        {
            _flashLeft -= dt;
            float a = MathF.Max(_flashLeft, 0f) / FlashSeconds;
            _flash!.Color = Color.White with { A = 0.75f * a };
            if (_flashLeft <= 0f)
            {
                _flash.GameObject.SetActive(false);
            }
        }

        Shake(dt);
    }

    /// <summary>Turns and places an arc toward its shooter and sets its fade; false when there is nothing to point at.</summary>
    private static bool Aim(ref Arc arc)
    {
        var camera = Tarnwick.Engine.Rendering.Camera.Main;
        var gm = GameManager.instance;
        if (camera == null || arc.Shooter == null || arc.Shooter.GameObject.IsDestroyed || !ViewProjection.ThroughPlayersEye(camera))
        {
            return false; // nothing to point at, or another camera shows the scene (an enemy at its goal)
        }

        var direction = ViewProjection.CompassTo(camera, arc.Shooter.Position);
        var widget = arc.Widget!;
        bool scoped = gm != null && ViewProjection.Scoped(gm);
        HudWidgets.Place(widget, scoped ? ViewProjection.Centre + (direction * LensArcRadius) : ViewProjection.OnEllipse(direction, ArcRadii));
        widget.Rotation = ViewProjection.AngleOf(direction);
        widget.Color = ArcColour with { A = Math.Clamp(arc.Left / ArcSeconds, 0f, 1f) };
        return true;
    }

    private void Shake(float dt)
    {
        if (_bar == null || !_bar.IsAlive)
        {
            return;
        }

        if (_shakeLeft <= 0f)
        {
            return;
        }

        _shakeLeft -= dt;
        if (_shakeLeft <= 0f)
        {
            _bar.AnchoredPosition = _barHome;
            return;
        }

        // A quick side-to-side throw that dies away.
        float k = _shakeLeft / ShakeSeconds;
        float t = (ShakeSeconds - _shakeLeft) * 55f;
        _bar.AnchoredPosition = _barHome + new Vector2(MathF.Sin(t) * ShakePixels * k, MathF.Cos(t * 1.3f) * ShakePixels * 0.4f * k);
    }

    private struct Arc
    {
        public Image? Widget;
        public Transform? Shooter;
        public float Left;
    }
}
