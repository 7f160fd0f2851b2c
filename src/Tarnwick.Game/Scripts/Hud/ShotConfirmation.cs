using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>What one of the player's shots did, as the crosshair confirms it.</summary>
public enum ShotResult
{
    /// <summary>Nothing that counts was hit: nothing is shown.</summary>
    Miss = 0,

    /// <summary>A character, a barrel or a target took the hit and still stands.</summary>
    Hit = 1,

    /// <summary>The hit brought a target down (or killed the character).</summary>
    Kill = 2,
}

/// <summary>
/// Confirms the player's shots at the crosshair: four short strokes round the centre for a hit, longer
/// heavier ones with a ring for a kill, and "HEAD SHOT +50" under them for a head shot (without the +50 in
/// the bonus scene, where a head shot pays nothing). A miss shows nothing. The centre stays open, so the
/// target under the crosshair stays in sight.
/// </summary>
public sealed class ShotConfirmation : Component
{
    public const string HeadShotText = "HEAD SHOT +50";
    public const string HeadShotUnpaidText = "HEAD SHOT";
    public const float HitSeconds = 0.45f;
    public const float KillSeconds = 0.9f;
    public const float HeadShotSeconds = 1.4f;

    /// <summary>The hit strokes' colour in the player's palette.</summary>
    public static Color HitColour => MarkPalette.Current.Hit;

    /// <summary>The kill strokes' colour in the player's palette.</summary>
    public static Color KillColour => MarkPalette.Current.Kill;
    public static readonly Color HeadShotColour = new(1f, 0.82f, 0.25f);

    public static ShotConfirmation? instance
    {
        get => RunInstances.OfCurrent<ShotConfirmation>();
        set => RunInstances.SetCurrent(value);
    }

    private Image? _hit;
    private Image? _kill;
    private Text? _headShot;
    private float _hitLeft;
    private float _killLeft;
    private float _headLeft;

    /// <summary>The result of the last shot that hit something that counts.</summary>
    public ShotResult LastResult { get; private set; }

    public Image? HitTick => _hit;

    public Image? KillTick => _kill;

    public Text? HeadShot => _headShot;

    protected override void Awake()
    {
        instance = this;
        _hit = HudWidgets.Picture(GameObject, "HitTick", ThreatPictures.HitTick, new Vector2(72, 72), HitColour);
        _kill = HudWidgets.Picture(GameObject, "KillTick", ThreatPictures.KillTick, new Vector2(104, 104), KillColour);
        _headShot = HudWidgets.Label(GameObject, "HeadShot", new Vector2(600, 60), 44, HeadShotColour);
        HudWidgets.Place(_hit, ViewProjection.Centre);
        HudWidgets.Place(_kill, ViewProjection.Centre);
        HudWidgets.Place(_headShot, ViewProjection.Centre + new Vector2(0f, 175f));
        _hit.GameObject.SetActive(false);
        _kill.GameObject.SetActive(false);
        _headShot.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Shows what a shot did: the hit or the kill mark, and the head-shot line (with the bonus when it was paid).</summary>
    public void Show(ShotResult result, bool headShot, bool bonusPaid)
    {
        if (result == ShotResult.Miss)
        {
            return;
        }

        LastResult = result;
        if (result == ShotResult.Kill)
        {
            _hitLeft = 0f;
            _hit!.GameObject.SetActive(false);
            _killLeft = KillSeconds;
            _kill!.GameObject.SetActive(true);
        }
        else
        {
            _hitLeft = HitSeconds;
            _hit!.GameObject.SetActive(true);
        }

        if (headShot)
        {
            _headShot!.Text = bonusPaid ? HeadShotText : HeadShotUnpaidText;
            _headLeft = HeadShotSeconds;
            _headShot.GameObject.SetActive(true);
        }
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        Fade(_hit!, ref _hitLeft, HitSeconds, HitColour, dt);
        Fade(_kill!, ref _killLeft, KillSeconds, KillColour, dt);
        if (_headLeft > 0f)
        {
            _headLeft -= dt;
            _headShot!.Color = HeadShotColour with { A = Math.Clamp(_headLeft / 0.4f, 0f, 1f) };
            if (_headLeft <= 0f)
            {
                _headShot.GameObject.SetActive(false);
            }
        }
    }

    private static void Fade(Image mark, ref float left, float seconds, Color colour, float dt)
    {
        if (left <= 0f)
        {
            return;
        }

        left -= dt;

        // Full for the first half, then fading; the kill mark also shrinks in from a little larger.
        float k = Math.Clamp(left / seconds, 0f, 1f);
        mark.Color = colour with { A = Math.Clamp(k * 2f, 0f, 1f) };
        float grow = 1f + (0.25f * k * k);
        mark.Transform.LocalScale = new Vector3(grow, grow, 1f);
        if (left <= 0f)
        {
            mark.GameObject.SetActive(false);
        }
    }
}
