using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>The mark of one character: over its head in view, at the edge with an arrow out of view.</summary>
public sealed class ThreatMark
{
    private const float IconSize = 52f;
    private const float HeadClearance = 4f;

    /// <summary>How far right of the mark's centre its metres start, clear of the aim ring.</summary>
    private const float RingClearance = 50f;

    private readonly Animator? _anim;
    private readonly Transform? _head;
    private readonly AnimationClip? _clip;
    private readonly float _shotAt;
    private bool _ran;

    internal ThreatMark(GameObject parent, EnemyShootHandler character, int index)
    {
        Character = character;
        _anim = character.GetComponent<Animator>();
        _head = FindNamed(character.Transform, "mixamorig:Head");
        _clip = _anim != null ? ClipOf(_anim, "Shoot1") : null;
        _shotAt = character.bullet != null ? ShotTime(_clip) : 0f;
        Route = character.mWaypointHolder?.GetComponent<WayPointHolder>();

        string n = index.ToString(CultureInfo.InvariantCulture);
        Ring = HudWidgets.Picture(parent, "AimRing_" + n, ThreatPictures.AimRing, new Vector2(84, 84), ThreatMarkers.AimColour);
        Ring.FillMethod = FillMethod.Radial360;
        Arrow = HudWidgets.Picture(parent, "EdgeArrow_" + n, ThreatPictures.EdgeArrow, new Vector2(60, 60), ThreatMarkers.AimColour);
        Icon = HudWidgets.Picture(parent, "Threat_" + n, ThreatPictures.AimWarning, new Vector2(IconSize, IconSize), ThreatMarkers.AimColour);
        Distance = HudWidgets.Label(parent, "ToGoal_" + n, new Vector2(160, 40), 30, Color.White, TextAlign.Left);
        Hide();
    }

    public EnemyShootHandler Character { get; }

    public WayPointHolder? Route { get; }

    /// <summary>What the mark shows now (the aim comes first when a runner stops to shoot).</summary>
    public ThreatKind Kind { get; private set; }

    /// <summary>True while the character is running for its goal (shown as a runner unless it is aiming).</summary>
    public bool Running { get; private set; }

    /// <summary>True while the mark stands over the character (in view), false while it is at the edge.</summary>
    public bool InView { get; private set; }

    /// <summary>How much of the aim has run (0 to 1) while aiming.</summary>
    public float AimProgress { get; private set; }

    /// <summary>Metres left along the route to the goal point while running.</summary>
    public float MetresToGoal { get; private set; }

    /// <summary>Seconds into its firing loop at which this character fires (0 when it cannot shoot).</summary>
    public float ShotAt => _shotAt;

    public Image Icon { get; }

    public Image Ring { get; }

    public Image Arrow { get; }

    public Text Distance { get; }

    internal static IPicture? FindPicture(string key) => EngineContext.Current.Assets.Find(typeof(IPicture), key) as IPicture;

    internal void Update(GameManager gm, Camera camera, bool live, bool scoped, IPicture? aim, IPicture? runner, List<Vector2> edgesTaken)
    {
        var c = Character;
        bool alive = c.Exists() && c.GameObject.ActiveInHierarchy && !c.mfinished;
        float progress = 0f;
        bool aiming = live && alive && Aiming(out progress);
        AimProgress = aiming ? progress : 0f;
        Running = live && alive && HeadingForGoal(gm);
        Kind = aiming ? ThreatKind.Aiming : Running ? ThreatKind.Runner : ThreatKind.None;
        if (Kind == ThreatKind.None)
        {
            Hide();
            return;
        }

        var colour = aiming ? ThreatMarkers.AimColour : ThreatMarkers.RunnerColour;
        var picture = aiming ? aim : runner;
        if (!ReferenceEquals(Icon.Sprite, picture))
        {
            Icon.Sprite = picture;
        }

        Icon.Color = colour;
        Arrow.Color = colour;
        Ring.Color = colour;
        var over = (_head ?? c.Transform).Position + new Vector3(0f, _head != null ? HeadClearance : 22f, 0f);
        var at = ViewProjection.ToCanvas(camera, over, out float depth);
        InView = ViewProjection.InView(at, depth, scoped);
        Vector2 iconAt;
        Vector2 inward = Vector2.Zero;
        if (InView)
        {
            iconAt = at - new Vector2(0f, (IconSize * 0.5f) + 14f);
            HudWidgets.Show(Arrow, false);
        }
        else
        {
            var direction = ClearDirection(ViewProjection.DirectionTo(camera, over), scoped, edgesTaken, out var edge);
            edgesTaken.Add(edge);
            HudWidgets.Place(Arrow, edge);
            Arrow.Rotation = ViewProjection.AngleOf(direction);
            HudWidgets.Show(Arrow, true);
            iconAt = edge - (direction * 64f);
            inward = direction;
        }

        HudWidgets.Place(Icon, iconAt);
        HudWidgets.Show(Icon, true);

        // The aim's ring fills round as the shot comes closer; a pulse of the triangle catches the eye.
        HudWidgets.Show(Ring, aiming);
        if (aiming)
        {
            Ring.FillAmount = AimProgress;
            HudWidgets.Place(Ring, iconAt + new Vector2(0f, 4f));
            float pulse = 1f + (0.12f * MathF.Sin(AimProgress * MathF.PI * 6f));
            Icon.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
        }
        else
        {
            Icon.Transform.LocalScale = Vector3.One;
        }

        HudWidgets.Show(Distance, Running);
        if (Running)
        {
            string face = ThreatMarkers.MetreFaces.Of(MetresToGoal);
            if (!ReferenceEquals(Distance.Text, face))
            {
                Distance.Text = face;
            }

            // Beside the mark over the character; at the edge on the inward side, clear of the arrow.
            if (InView)
            {
                Distance.Alignment = TextAlign.Left;
                HudWidgets.Place(Distance, iconAt + new Vector2(RingClearance + 80f, 0f));
            }
            else
            {
                Distance.Alignment = TextAlign.Center;
                HudWidgets.Place(Distance, iconAt - (inward * 80f));
            }
        }
    }

    /// <summary>
    /// The edge point for a direction, turned a little either way when another mark already stands there, so
    /// marks of characters in much the same direction lie side by side instead of on top of each other.
    /// </summary>
    private static Vector2 ClearDirection(Vector2 direction, bool scoped, List<Vector2> taken, out Vector2 edge)
    {
        const float Apart = 76f;
        const float Step = 0.12f; // radians, about 7 degrees
        for (int attempt = 0; attempt < 9; attempt++)
        {
            float turn = ((attempt + 1) / 2) * Step * ((attempt & 1) == 0 ? 1f : -1f);
            float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
            var d = new Vector2((direction.X * cos) - (direction.Y * sin), (direction.X * sin) + (direction.Y * cos));
            edge = scoped ? ViewProjection.Centre + (d * ThreatMarkers.LensEdgeRadius) : ViewProjection.OnEllipse(d, ThreatMarkers.EdgeRadii);
            bool clear = true;
            for (int i = 0; i < taken.Count && clear; i++)
            {
                clear = Vector2.DistanceSquared(taken[i], edge) >= Apart * Apart;
            }

            if (clear)
            {
                return d;
            }
        }

        edge = scoped ? ViewProjection.Centre + (direction * ThreatMarkers.LensEdgeRadius) : ViewProjection.OnEllipse(direction, ThreatMarkers.EdgeRadii);
        return direction;
    }

    /// <summary>In its firing loop and before the shot of this pass (the aim), with how far the aim has run.</summary>
    private bool Aiming(out float progress)
    {
        progress = 0f;
        if (_shotAt <= 0f || _anim == null || !_anim.Enabled || !_anim.IsInState("Shoot1"))
        {
            return false;
        }

        var clip = _clip;
        if (clip == null || !(clip.Length > 0f))
        {
            return false;
        }

        float pass = _anim.NormalizedTime;
        float t = (pass - MathF.Floor(pass)) * clip.Length;
        if (t >= _shotAt)
        {
            return false;
        }

        progress = t / _shotAt;
        return true;
    }

    /// <summary>
    /// True once the character is on its last leg to the goal point: walking, with no stop left before the goal
    /// (a goal route first waits at its post). It stays marked while it stops to shoot on the way, as long as
    /// the route still leads there. <see cref="MetresToGoal"/> is the way left along the route's points.
    /// </summary>
    private bool HeadingForGoal(GameManager gm)
    {
        var route = Route;
        if (route == null || !route.IsAlive || route.fg != 0 || !gm.gameStarted)
        {
            return false;
        }

        if (!WayToGoal(route, Character.Transform.Position, out float units, out bool stopsOnTheWay))
        {
            return false;
        }

        if (route.moveSpeed > 0f && !stopsOnTheWay)
        {
            if (!_ran)
            {
                SoundCaptions.instance?.Say(CaptionKind.Runner);
            }

            _ran = true;
        }

        MetresToGoal = units / ThreatMarkers.UnitsPerMetre;
        return _ran;
    }

    /// <summary>
    /// The length of the way from <paramref name="from"/> along the route's points to its goal, and whether the
    /// character waits at a point before it gets there; false when the route does not lead to the goal.
    /// </summary>
    internal static bool WayToGoal(WayPointHolder route, Vector3 from, out float units, out bool stopsOnTheWay)
    {
        units = 0f;
        stopsOnTheWay = false;
        var points = route.wayPoints;
        int at = route.currentWayPoint;
        var here = from;
        for (int step = 0; step <= points.Count; step++)
        {
            if (at < 0 || at >= points.Count || points[at] is not { IsDestroyed: false } point)
            {
                return false;
            }

            var there = point.Transform.Position;
            units += Vector3.Distance(here, there);
            here = there;
            if (point.Name == "ReachedPoint")
            {
                return true;
            }

            var wp = point.GetComponent<WayPoint>();
            if (wp == null || (wp.delay != 0f && wp.stopAtThisPoint))
            {
                return false; // it stands there until it is shot or alerted
            }

            stopsOnTheWay |= wp.delay != 0f;
            at = wp.nextToMove;
        }

        return false;
    }

    private void Hide()
    {
        Kind = ThreatKind.None;
        HudWidgets.Show(Icon, false);
        HudWidgets.Show(Ring, false);
        HudWidgets.Show(Arrow, false);
        HudWidgets.Show(Distance, false);
    }

    /// <summary>When in the firing loop the character fires: its "Shoot" event (0 when it has none).</summary>
    private static float ShotTime(AnimationClip? clip)
    {
        if (clip == null)
        {
            return 0f;
        }

        float at = 0f;
        foreach (var e in clip.Events)
        {
            if (e.Function == "Shoot" && (at == 0f || e.Time < at))
            {
                at = e.Time;
            }
        }

        return at;
    }

    private static AnimationClip? ClipOf(Animator anim, string state)
    {
        var graph = anim.Graph;
        if (graph == null)
        {
            return null;
        }

        var states = graph.States;
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Name == state)
            {
                var clips = graph.Clips;
                for (int k = 0; k < clips.Count; k++)
                {
                    if (clips[k].Name == states[i].Clip)
                    {
                        return clips[k];
                    }
                }
            }
        }

        return null;
    }

    private static Transform? FindNamed(Transform root, string name)
    {
        if (root.GameObject.Name == name)
        {
            return root;
        }

        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = FindNamed(root.GetChild(i), name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
