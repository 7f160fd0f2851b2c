using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>What a character's mark shows.</summary>
public enum ThreatKind
{
    None = 0,

    /// <summary>Aiming at the player: the shot comes when the aim runs out.</summary>
    Aiming = 1,

    /// <summary>Running for its goal point ("ReachedPoint"): getting there fails the mission.</summary>
    Runner = 2,
}

/// <summary>
/// Marks the characters a player must take first: an enemy in its aim before a shot (a warning triangle
/// over its head with a ring that fills as the aim runs out) and a character running for its goal point
/// (a chevron mark with the metres it has left to go). A character out of view gets the same mark at the
/// edge of the view — of the screen, or of the scope's lens — with an arrow pointing to it. The first
/// runner of a mission is also said once, under the targets left ("A runner is heading for the gate"). One mark
/// per character of the level, made when the mission's characters are known and reused every frame.
/// </summary>
public sealed class ThreatMarkers : Component
{
    public const string RunnerNotice = "A runner is heading for the gate";

    /// <summary>Where the runner line stands: under the targets left, top left (its rect's centre).</summary>
    public static readonly Vector2 NoticeAt = new(40f + 320f, 290f);
    public const float NoticeSeconds = 4f;

    /// <summary>World units per metre shown (a unit is about 10 cm).</summary>
    public const float UnitsPerMetre = 10f;

    /// <summary>The ellipse round the centre the edge arrows stand on, clear of the corner widgets.</summary>
    public static readonly Vector2 EdgeRadii = new(640f, 300f);

    /// <summary>Through the scope the edge arrows stand on this circle, inside the lens.</summary>
    public const float LensEdgeRadius = 430f;

    /// <summary>The aim warning's colour in the player's palette.</summary>
    public static Color AimColour => MarkPalette.Current.Aim;

    /// <summary>The runner's colour in the player's palette.</summary>
    public static Color RunnerColour => MarkPalette.Current.Runner;

    public static ThreatMarkers? instance
    {
        get => RunInstances.OfCurrent<ThreatMarkers>();
        set => RunInstances.SetCurrent(value);
    }

    private readonly List<ThreatMark> _marks = new();
    private readonly List<Vector2> _edges = new();
    private bool _built;
    private GameObject? _layer;
    private Text? _notice;
    private float _noticeLeft;
    private bool _noticeSaid;
    private IPicture? _aimPicture;
    private IPicture? _runnerPicture;

    /// <summary>The marks, one per character of the level in the order of <see cref="GameManager.enemies"/>.</summary>
    public IReadOnlyList<ThreatMark> Marks => _marks;

    /// <summary>The line across the top that says a runner is on its way.</summary>
    public Text? Notice => _notice;

    /// <summary>True once the runner line has been shown in this mission.</summary>
    public bool NoticeSaid => _noticeSaid;

    protected override void Awake()
    {
        instance = this;
        MetreFaces.MakeReady();
        _layer = HudWidgets.Layer(GameObject, "Marks");
        _notice = HudWidgets.Label(GameObject, "RunnerNotice", new Vector2(640, 48), 32, RunnerColour, TextAlign.Left);
        _notice.Text = RunnerNotice;
        HudWidgets.Place(_notice, NoticeAt);
        _notice.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (gm == null)
        {
            return;
        }

        if (!_built)
        {
            Build(gm);
        }

        var camera = Camera.Main;
        bool live = gm.gameStarted && !gm.lvlComplete && gm.failCause == MissionFailCause.None && ViewProjection.ThroughPlayersEye(camera);
        bool scoped = ViewProjection.Scoped(gm);
        bool anyRunner = false;
        _edges.Clear();
        for (int i = 0; i < _marks.Count; i++)
        {
            var mark = _marks[i];
            mark.Update(gm, camera!, live, scoped, _aimPicture, _runnerPicture, _edges);
            anyRunner |= mark.Running;
        }

        UpdateNotice(anyRunner && live);
    }

    private void UpdateNotice(bool runnerOnItsWay)
    {
        if (runnerOnItsWay && !_noticeSaid)
        {
            _noticeSaid = true;
            _noticeLeft = NoticeSeconds;
            _notice!.GameObject.SetActive(true);
        }

        if (_noticeLeft <= 0f)
        {
            return;
        }

        _noticeLeft -= Time.DeltaTime;
        float a = Math.Clamp(_noticeLeft / 0.5f, 0f, 1f);
        _notice!.Color = RunnerColour with { A = a };
        if (_noticeLeft <= 0f)
        {
            _notice.GameObject.SetActive(false);
        }
    }

    private void Build(GameManager gm)
    {
        _built = true;
        _aimPicture = ThreatMark.FindPicture(ThreatPictures.AimWarning);
        _runnerPicture = ThreatMark.FindPicture(ThreatPictures.Runner);
        for (int i = 0; i < gm.enemies.Count; i++)
        {
            var character = gm.enemies[i];
            if (character.Exists())
            {
                _marks.Add(new ThreatMark(_layer!, character, i));
            }
        }
    }

    /// <summary>"N m" for the distances a runner shows, made once so no frame builds a string.</summary>
    internal static class MetreFaces
    {
        public const int Kept = 3000;

        private static readonly string[] Faces = Make();

        public static void MakeReady() => _ = Faces.Length;

        public static string Of(float metres)
        {
            int m = (int)MathF.Round(metres);
            if (m < 0)
            {
                m = 0;
            }

            return m < Kept ? Faces[m] : string.Create(CultureInfo.InvariantCulture, $"{m} m");
        }

        private static string[] Make()
        {
            var faces = new string[Kept];
            for (int i = 0; i < faces.Length; i++)
            {
                faces[i] = i.ToString(CultureInfo.InvariantCulture) + " m";
            }

            return faces;
        }
    }
}
