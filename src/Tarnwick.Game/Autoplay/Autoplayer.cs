using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;
using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>
/// Plays the open mission as a person at the desk would, through the same mouse the window feeds: it
/// presses the start page's button and closes the popups, clicks into the view to take the mouse, looks
/// over the level from the firing position, picks what to shoot (a barrel with enemies beside it first,
/// then enemies running for their goal, then the nearest enemy, then bottles and the other targets),
/// zooms with the wheel, moves the mouse onto the target in counts, holds fire while an innocent is under
/// the crosshair, and clicks. As the person it models by default (<see cref="AutoplayAim.Person"/>) its aim
/// error is in pixels of the view at its zoom, it turns no faster than its turn speed, it shoots only what
/// is on its screen and looks about for the rest, it answers each new threat after its reaction time and
/// it follows a moving target late; the angle model aims off by degrees, sees every target in the open
/// and turns at once. <see cref="Step"/> runs once before every frame; <see cref="Result"/> is set when
/// the mission is won or lost.
/// </summary>
public sealed class Autoplayer
{
    private const float Rad = MathF.PI / 180f;

    /// <summary>Frames to wait for a mission before giving up.</summary>
    private const int MissionWaitFrames = 600;

    /// <summary>Least time between two shots of the bot, seconds: a person sees where the last one went first.</summary>
    private const double ShotPause = 0.3;

    /// <summary>Person model: seconds a known target's place may stand empty in view before the bot forgets it.</summary>
    private const double ForgetSeconds = 1.0;

    /// <summary>Person model: least height on a 720-high screen, pixels, at which a target is noticed.</summary>
    private const float NoticePixels = 3f;

    /// <summary>Person model's look about: the unzoomed sweep either side of the firing position's facing, degrees; the zoomed one and its field of view.</summary>
    private const float ScanWide = 35f;
    private const float ScanZoomedWide = 25f;
    private const float ScanZoomedView = 30f;

    /// <summary>Person model: spread of the tracking lag from shot to shot, as a share of it.</summary>
    private const double LagSpread = 0.5;

    /// <summary>Speed, units per second, above which a goal runner counts as running.</summary>
    private const float RunnerSpeed = 2f;

    private readonly EngineContext _ctx;
    private readonly AutoplayOptions _options;
    private readonly Random _random;
    private readonly List<AutoplayTarget> _targets = new();
    private readonly HashSet<GameObject> _done = new();
    private readonly List<AutoplayShot> _shotLog = new();
    private readonly bool _person;
    private float _homeYaw = float.NaN;
    private float _homePitch;
    private int _scanStage;
    private float _scanSide = 1f;
    private float _scanTurned;
    private float _scanLastYaw;
    private int _framesWaiting;
    private float _lastHealth = float.MaxValue;
    private double _nextUiAt = double.NaN;
    private bool _fireHeld;
    private Vector2 _carry;
    private AutoplayTarget? _target;
    private bool _aimHead;
    private double _acquiredAt;
    private Vector2 _error;
    private float _lag;
    private bool _errorDrawn;
    private double _readyAt;
    private double _lastDryClick = double.NegativeInfinity;
    private PendingShot? _pending;
    private bool _collected;
    private int _mission = -1;
    private DesktopControls? _controls;

    public Autoplayer(EngineContext ctx, AutoplayOptions options)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Problem() is { } problem)
        {
            throw new ArgumentException(problem, nameof(options));
        }

        _ctx = ctx;
        _options = options;
        _person = options.Aim == AutoplayAim.Person;
        _random = new Random(options.Seed);
    }

    /// <summary>Where the bot tells what it does (a target taken, a shot), for following a run; null says nothing.</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>Set once the mission was won or lost (or could not be played).</summary>
    public AutoplayResult? Result { get; private set; }

    public int Shots { get; private set; }

    public int HeadShots { get; private set; }

    /// <summary>Hits the mission's targets take, counted when play began: two a point of an enemy's health, one a bottle or practice target.</summary>
    public int HitsNeeded { get; private set; }

    /// <summary>Every shot fired so far: its target, distance, the target's speed, and whether it hit.</summary>
    public IReadOnlyList<AutoplayShot> ShotLog => _shotLog;

    /// <summary>What the bot aims at now (null while it looks).</summary>
    public AutoplayTarget? Target => _target;

    /// <summary>Everything the bot found to shoot at in the mission.</summary>
    public IReadOnlyList<AutoplayTarget> Targets => _targets;

    /// <summary>One line of the trace, with the mission's game time in front; the trace also gets the player's health whenever it drops.</summary>
    private void Note(string line)
    {
        if (Trace != null)
        {
            Trace(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_ctx.Clock.Time,6:0.0} s  {line}"));
        }
    }

    /// <summary>Looks at the game and does what a player would before the next frame.</summary>
    public void Step()
    {
        if (Result != null)
        {
            return;
        }

        var gm = GameManager.instance;
        var level = LevelManager.instance;
        if (!gm.Exists() || !level.Exists())
        {
            if (++_framesWaiting > MissionWaitFrames)
            {
                Finish(false, 0, "no mission was open");
            }

            return;
        }

        _mission = MissionRun.Of(_ctx).Number;
        var mouse = MouseRouter.For(_ctx);
        double now = _ctx.Clock.UnscaledTime;
        if (_fireHeld)
        {
            mouse.SetLeft(false);
            _fireHeld = false;
        }

        SettlePendingShot(level);
        if (gm!.health < _lastHealth && _lastHealth != float.MaxValue)
        {
            Note($"hit: health {gm.health:0.00}");
        }

        _lastHealth = gm.health;
        if (CheckEnd(gm!))
        {
            return;
        }

        if (HandlePages(gm!, now))
        {
            return;
        }

        if (!gm!.gameStarted || _ctx.Clock.TimeScale <= 0f)
        {
            return;
        }

        if (!mouse.Captured)
        {

            if (mouse.CanCapture && ClearSpot() is { } spot)
            {
                mouse.Click(spot);
            }

            return;
        }

        if (!_collected)
        {
            Collect(gm, level!);
            _collected = true;
            HitsNeeded = CountHitsNeeded();
            Note(Describe());
        }

        Play(gm, mouse, now);
    }

    /// <summary>A point of the view with no UI over it, where a click takes the mouse: the middle when it is clear.</summary>
    private Vector2? ClearSpot()
    {
        var input = _ctx.Input;
        var pointer = UiPointer.For(_ctx);
        ReadOnlySpan<float> xs = [0.5f, 0.35f, 0.65f, 0.2f, 0.8f];
        ReadOnlySpan<float> ys = [0.5f, 0.3f, 0.7f, 0.15f];
        foreach (float y in ys)
        {
            foreach (float x in xs)
            {
                var screen = new Vector2(input.ScreenWidth * x, input.ScreenHeight * y);
                if (!pointer.IsOverUi(pointer.ScreenToCanvas(screen, input)))
                {
                    return screen;
                }
            }
        }

        return null;
    }

    // ---- the end -------------------------------------------------------------------------------

    private bool CheckEnd(GameManager gm)
    {
        double clock = gm.time;
        if (gm.lvlComplete)
        {
            Finish(true, clock, _options.PlaysBadly && !CanBeLost() ? "every target is down; nothing in it makes it fail" : "every target is down");
            return true;
        }

        if (gm.levelfailBool)
        {
            Finish(false, clock, "the player was shot down");
            return true;
        }

        foreach (var t in _targets)
        {
            if (t.Kind == AutoplayTargetKind.Innocent && t.Character.Exists() && t.Character!.health <= 0)
            {
                Finish(false, clock, "an innocent was killed");
                return true;
            }
        }

        var player = SetPlayerPosition.instance?.currentPlayer;
        if (gm.gameStarted && player != null && (player.IsDestroyed || !player.ActiveSelf))
        {
            Finish(false, clock, "an enemy reached its goal");
            return true;
        }

        if (gm.levelFailPage != null && gm.levelFailPage.ActiveSelf)
        {
            Finish(false, clock, "the mission failed");
            return true;
        }

        if (gm.gameStarted && clock > _options.TimeLimitSeconds)
        {
            Finish(false, clock, "time ran out");
            return true;
        }

        return false;
    }

    /// <summary>True when the mission holds something that can fail it: an innocent, or an armed enemy (who shoots back or runs for a goal).</summary>
    private bool CanBeLost()
    {
        foreach (var t in _targets)
        {
            if (t.Kind is AutoplayTargetKind.Innocent or AutoplayTargetKind.Enemy)
            {
                return true;
            }
        }

        return false;
    }

    private void Finish(bool won, double seconds, string reason)
    {
        SettlePendingShot(LevelManager.instance, now: true);
        if (_fireHeld)
        {
            MouseRouter.For(_ctx).SetLeft(false);
            _fireHeld = false;
        }

        Result = new AutoplayResult(_mission, won, seconds, Shots, HeadShots, reason, HitsNeeded);
    }

    // ---- pages and popups ----------------------------------------------------------------------

    /// <summary>The start page, the tutorial and the briefing: pressed after the reaction time, as a person reads them first.</summary>
    private bool HandlePages(GameManager gm, double now)
    {
        string? operation = null;
        GameObject? page = null;
        if (Showing(gm.startPage) && !gm.gameStarted)
        {
            (page, operation) = (gm.startPage, nameof(GameManager.TapToPlay));
        }
        else if (Showing(gm.tutorial))
        {
            (page, operation) = (gm.tutorial, nameof(GameManager.Tutorial_Okay));
        }
        else if (Showing(gm.briefcasePop) && _ctx.Clock.TimeScale <= 0f)
        {
            (page, operation) = (gm.briefcasePop, nameof(GameManager.CloseBriefcasePop));
        }

        if (page == null)
        {
            _nextUiAt = double.NaN;
            return false;
        }

        if (double.IsNaN(_nextUiAt))
        {
            _nextUiAt = now + _options.ReactionSeconds;
        }

        if (now >= _nextUiAt)
        {
            _nextUiAt = double.NaN;
            if (!PressBound(page, operation!))
            {
                // A page without its button: the operation it would have called.
                typeof(GameManager).GetMethod(operation!)?.Invoke(gm, null);
            }
        }

        return true;
    }

    private static bool Showing(GameObject? page) =>
        page != null && !page.IsDestroyed && page.ActiveInHierarchy && page.Transform.LocalScale.X > 0.5f;

    private static bool PressBound(GameObject page, string operation)
    {
        foreach (var button in page.GetComponentsInChildren<Button>())
        {
            foreach (var binding in button.OnClick)
            {
                if (binding != null && binding.Operation == operation && button.CanPress)
                {
                    button.Press();
                    return true;
                }
            }
        }

        return false;
    }

    // ---- what there is to shoot ----------------------------------------------------------------

    private void Collect(GameManager gm, LevelManager level)
    {
        _targets.Clear();
        var seen = new HashSet<GameObject>();
        foreach (var marker in level.mTarget)
        {
            if (!marker.Exists())
            {
                continue;
            }

            var go = marker.GameObject;
            var character = go.GetComponent<EnemyShootHandler>();
            var kind = character != null ? (IsInnocent(character) ? AutoplayTargetKind.Innocent : AutoplayTargetKind.Enemy)
                : go.CompareTag("Bottle") ? AutoplayTargetKind.Bottle : AutoplayTargetKind.Other;
            Add(kind, go, character, seen);
        }

        foreach (var character in gm.enemies)
        {
            if (character.Exists())
            {
                Add(IsInnocent(character) ? AutoplayTargetKind.Innocent : AutoplayTargetKind.Enemy, character.GameObject, character, seen);
            }
        }

        var root = level.LevelFor(LevelManager.Run.Number);
        if (root != null)
        {
            foreach (var collider in root.GetComponentsInChildren<Collider>())
            {
                if (collider.GameObject.CompareTag("Barrel"))
                {
                    Add(AutoplayTargetKind.Barrel, collider.GameObject, null, seen);
                }
            }
        }
    }

    /// <summary>What the mission holds, with the distances from the firing position: "2 Enemy (1 for its goal) at 451-569, 4 Bottle at 423-646".</summary>
    private string Describe()
    {
        var eye = PlayerRig.Camera(SetPlayerPosition.instance?.currentPlayer)?.Transform.Position ?? Vector3.Zero;
        var parts = new List<string>();
        foreach (var group in _targets.GroupBy(t => t.Kind).OrderBy(g => g.Key))
        {
            var d = group.Select(t => Vector3.Distance(eye, t.Root.Transform.Position)).ToList();
            int runners = group.Count(t => t.RunsForGoal);
            parts.Add(System.FormattableString.Invariant($"{group.Count()} {group.Key}{(runners > 0 ? $" ({runners} for its goal)" : string.Empty)} at {d.Min():0}-{d.Max():0}"));
        }

        return "mission holds " + (parts.Count == 0 ? "nothing to shoot" : string.Join(", ", parts));
    }

    private void Add(AutoplayTargetKind kind, GameObject go, EnemyShootHandler? character, HashSet<GameObject> seen)
    {
        if (!seen.Add(go))
        {
            return;
        }

        var t = new AutoplayTarget(kind, go, character);
        if (character?.mWaypointHolder?.GetComponent<WayPointHolder>() is { } route)
        {
            foreach (var point in route.wayPoints)
            {
                if (point != null && point.Name == "ReachedPoint")
                {
                    t.RunsForGoal = true;
                }
            }
        }

        _targets.Add(t);
    }

    private int CountHitsNeeded()
    {
        int hits = 0;
        foreach (var t in _targets)
        {
            hits += t.Kind switch
            {
                AutoplayTargetKind.Enemy when t.Character != null => Math.Max(1, (int)Math.Ceiling(t.Character.health / 0.5f - 1e-4f)),
                AutoplayTargetKind.Bottle => 1,
                AutoplayTargetKind.Other => t.Root.GetComponent<DamageHandler>() is { } life ? Math.Max(1, (int)Math.Ceiling(Math.Max(life.CurrentHealth, life.MaxHealth) - 1e-4f)) : 1,
                _ => 0,
            };
        }

        return hits;
    }

    private static bool IsInnocent(EnemyShootHandler character)
    {
        foreach (var c in character.GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.GameObject.CompareTag("Inocent"))
            {
                return true;
            }
        }

        return false;
    }

    private bool Alive(AutoplayTarget t)
    {
        if (t.Root.IsDestroyed || !t.Root.ActiveInHierarchy || _done.Contains(t.Root))
        {
            return false;
        }

        if (t.Character != null)
        {
            return !t.Character.mfinished && t.Character.health > 0;
        }

        if (t.Kind == AutoplayTargetKind.Other)
        {
            var life = t.Root.GetComponent<DamageHandler>();
            if (life != null && life.IsDead)
            {
                return false;
            }
        }

        return t.AimCollider(false) != null;
    }

    // ---- playing -------------------------------------------------------------------------------

    private void Play(GameManager gm, MouseRouter mouse, double now)
    {
        var player = SetPlayerPosition.instance?.currentPlayer;
        var cam = PlayerRig.Camera(player);
        var input = player?.GetComponent<FpsInput>();
        if (cam == null || input == null)
        {
            return;
        }

        var eye = cam.Transform.Position;
        foreach (var t in _targets)
        {
            Track(t, now);
        }

        if (_person)
        {
            if (double.IsNaN(_homeYaw))
            {
                _homeYaw = YawOf(cam.Transform.Forward);
                _homePitch = PitchOf(cam.Transform.Forward);
            }

            Perceive(cam, eye, now);
        }

        var chosen = Choose(eye);
        if (chosen != _target)
        {
            _target = chosen;
            _acquiredAt = now;
            _errorDrawn = false;
            _carry = Vector2.Zero;
            if (chosen != null)
            {
                _aimHead = WantsHead(chosen, eye);
                _scanStage = 0;
                _scanSide = 1;
            }

            Note(chosen == null ? "looking" : $"target {chosen.Kind} {chosen.Root.Path} at {Vector3.Distance(eye, chosen.Root.Transform.Position):0} ({(_aimHead ? "head" : "body")})");
        }

        if (_target == null)
        {
            if (_person && !Taking(now))
            {
                Scan(gm, mouse, cam, input);
            }

            return;
        }

        var collider = _target.AimCollider(_aimHead) ?? _target.AimCollider(false);
        if (collider == null)
        {
            return;
        }

        Vector3 point;
        if (!_person)
        {
            // Lead a moving target by the frame the click takes to land.
            point = collider.Bounds.Center + (_target.Velocity * (float)_ctx.Clock.UnscaledDeltaTime);
        }
        else if (_target.OnScreen)
        {
            // The hand follows what the eye sees a little late: the crosshair trails a moving target, by
            // more or less from shot to shot.
            if (!_errorDrawn)
            {
                _lag = (float)(_options.TrackingLagSeconds * Math.Max(0, 1 + Gaussian(LagSpread)));
            }

            point = collider.Bounds.Center - (_target.Velocity * _lag);
        }
        else
        {
            point = _target.SeenPoint; // off the screen: turn to where it was seen
        }

        var toTarget = point - eye;
        float distance = toTarget.Length();
        if (distance < 1e-3f)
        {
            return;
        }

        bool zooming;
        if (_person)
        {
            // A person turns wide to a target far off the centre, and zooms in once it is near the middle.
            float off = Angle(cam.Transform.Forward, toTarget);
            float fov = cam.FieldOfView;
            zooming = off > fov * 0.3f
                ? cam.IsZoomed && ZoomTo(gm, mouse, float.MaxValue)
                : off < fov * 0.2f && ZoomTo(gm, mouse, WantedView(collider, distance));
        }
        else if (Zoom(gm, mouse, collider, distance))
        {
            return; // the angle model zooms, then aims
        }
        else
        {
            zooming = false;
        }

        if (!_errorDrawn)
        {
            _error = _person
                ? new Vector2((float)Gaussian(_options.AimErrorPixels), (float)Gaussian(_options.AimErrorPixels))
                : new Vector2((float)Gaussian(_options.AimErrorDegrees), (float)Gaussian(_options.AimErrorDegrees));
            _errorDrawn = true;
        }

        // The person's error is on the screen: pixels of a 720-high view, so it shrinks in the scope.
        var error = _person ? ScreenToDegrees(_error, cam.FieldOfView) : _error;
        if (Turn(mouse, cam, input, YawOf(toTarget) - error.X, PitchOf(toTarget) + error.Y) || zooming)
        {
            return;
        }

        if (_person ? !_target.OnScreen : now < _acquiredAt + _options.ReactionSeconds)
        {
            return;
        }

        if (now < _readyAt)
        {
            return;
        }

        TryShoot(player!, mouse, cam, now);
    }

    /// <summary>
    /// Moves the mouse toward the view (yaw, pitch): most of the way each frame, the last of it in small
    /// corrections, for the person no faster than its turn speed. True while the view is still on its way.
    /// </summary>
    private bool Turn(MouseRouter mouse, FpsCamera cam, FpsInput input, float yawWant, float pitchWant)
    {
        var forward = cam.Transform.Forward;
        float right = Wrap(YawOf(forward) - yawWant);
        float up = pitchWant - PitchOf(forward);
        var settings = PlayerSettings.Current;
        float perCount = input.DegreesPerCount(settings);
        if (!(perCount > 0f))
        {
            return true;
        }

        float settle = MathF.Max(0.01f, perCount * 0.75f);
        if (MathF.Abs(right) <= settle && MathF.Abs(up) <= settle)
        {
            return false;
        }

        float share = MathF.Max(MathF.Abs(right), MathF.Abs(up)) > 3f ? 0.5f : 0.6f;
        var want = new Vector2(right * share / perCount, (settings.InvertY ? up : -up) * share / perCount) + _carry;
        if (_person)
        {
            // A hand moves the mouse so fast: the turn speed is of the unzoomed view, and through the
            // scope the same counts turn it less.
            float unzoomedPerCount = input.MouseDegreesPerCount * settings.MouseSensitivity;
            float most = unzoomedPerCount > 0f ? (float)(_options.TurnSpeedDegrees * _ctx.Clock.UnscaledDeltaTime) / unzoomedPerCount : float.MaxValue;
            float length = want.Length();
            if (length > most)
            {
                want *= most / length;
            }
        }

        var counts = new Vector2(MathF.Round(want.X), MathF.Round(want.Y));
        if (counts == Vector2.Zero)
        {
            counts = new Vector2(MathF.Abs(right) > settle ? MathF.Sign(right) : 0, MathF.Abs(up) > settle ? (settings.InvertY ? MathF.Sign(up) : -MathF.Sign(up)) : 0);
        }

        _carry = want - counts;
        mouse.AddCounts(counts);
        return true;
    }

    // ---- the person's eyes ---------------------------------------------------------------------

    /// <summary>
    /// What the person sees this frame: the targets on the screen (in view, large enough to notice, not
    /// hidden), and those the HUD marks wherever they are (an enemy aiming at the player, a runner on its
    /// way). A target is known from the first sight; one whose last seen place is in view but empty for a
    /// second is forgotten.
    /// </summary>
    private void Perceive(FpsCamera cam, Vector3 eye, double now)
    {
        foreach (var t in _targets)
        {
            var collider = t.AimCollider(false);
            if (collider == null || t.Root.IsDestroyed)
            {
                t.OnScreen = false;
                continue;
            }

            var center = collider.Bounds.Center;
            bool marked = t.Kind == AutoplayTargetKind.Enemy && Alive(t) && (Aiming(t) || RunsNow(t));
            if (!marked)
            {
                t.ThreatAt = double.NaN;
            }
            else if (double.IsNaN(t.ThreatAt))
            {
                t.ThreatAt = now;
            }

            t.OnScreen = OnScreen(t, cam, eye, center) && Visible(t, eye);
            if (t.OnScreen || marked)
            {
                if (double.IsNaN(t.KnownAt))
                {
                    t.KnownAt = now;
                    Note($"sees {t.Kind} {t.Root.Name}{(t.OnScreen ? string.Empty : " (marked)")}");
                }

                t.SeenPoint = center;
                t.MissingSince = double.NaN;
                continue;
            }

            // Its place is in view, and it would be large enough to notice there: it is not there.
            if (!double.IsNaN(t.KnownAt) && InView(cam, eye, t.SeenPoint, out float depth) && Noticeable(t, cam, depth))
            {
                if (double.IsNaN(t.MissingSince))
                {
                    t.MissingSince = now;
                }
                else if (now - t.MissingSince > ForgetSeconds)
                {
                    t.KnownAt = double.NaN;
                    t.MissingSince = double.NaN;
                }
            }
            else
            {
                t.MissingSince = double.NaN;
            }
        }
    }

    /// <summary>True while a target is known but the reaction time since it was seen has not yet passed: the person takes it in.</summary>
    private bool Taking(double now)
    {
        foreach (var t in _targets)
        {
            if (!double.IsNaN(t.KnownAt) && now < t.KnownAt + _options.ReactionSeconds && Alive(t))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>In view and at least <see cref="NoticePixels"/> high on a 720-high screen.</summary>
    private bool OnScreen(AutoplayTarget t, FpsCamera cam, Vector3 eye, Vector3 center)
    {
        return InView(cam, eye, center, out float depth) && Noticeable(t, cam, depth);
    }

    /// <summary>True when the target, at this depth along the view, stands at least <see cref="NoticePixels"/> high on a 720-high screen.</summary>
    private static bool Noticeable(AutoplayTarget t, FpsCamera cam, float depth)
    {
        var whole = t.Root.GetComponent<Collider>() ?? t.AimCollider(false);
        float height = whole?.Bounds.Size.Y ?? 0f;
        float tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * Rad);
        return height / depth / (2f * tanHalf) * (float)AutoplayOptions.ReferenceViewPixels >= NoticePixels;
    }

    /// <summary>True when the point lies within the view (the screen's rectangle); its depth along the view.</summary>
    private bool InView(FpsCamera cam, Vector3 eye, Vector3 point, out float depth)
    {
        var d = point - eye;
        var tf = cam.Transform;
        depth = Vector3.Dot(d, tf.Forward);
        if (depth <= 0.5f)
        {
            return false;
        }

        float tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * Rad);
        float aspect = _ctx.Input.ScreenHeight > 0 ? (float)_ctx.Input.ScreenWidth / _ctx.Input.ScreenHeight : 16f / 9f;
        return MathF.Abs(Vector3.Dot(d, tf.Up) / depth) <= tanHalf && MathF.Abs(Vector3.Dot(d, tf.Right) / depth) <= tanHalf * aspect;
    }

    /// <summary>
    /// Looks about for targets: sweeps the unzoomed view across the front of the firing position, then the
    /// half-zoomed view, then turns once all the way round, and again.
    /// </summary>
    private void Scan(GameManager gm, MouseRouter mouse, FpsCamera cam, FpsInput input)
    {
        var forward = cam.Transform.Forward;
        float yaw = YawOf(forward);
        ZoomTo(gm, mouse, _scanStage == 1 ? ScanZoomedView : float.MaxValue);
        float wantYaw;
        if (_scanStage < 2)
        {
            wantYaw = _homeYaw + (_scanSide * (_scanStage == 0 ? ScanWide : ScanZoomedWide));
            if (MathF.Abs(Wrap(yaw - wantYaw)) < 2f)
            {
                _scanSide = -_scanSide;
                if (_scanSide > 0)
                {
                    _scanStage++;
                    _scanTurned = 0f;
                }
            }
        }
        else
        {
            // All the way round, to the right.
            _scanTurned += MathF.Abs(Wrap(yaw - _scanLastYaw));
            wantYaw = yaw - 60f;
            if (_scanTurned >= 360f)
            {
                _scanStage = 0;
                _scanSide = 1;
            }
        }

        _scanLastYaw = yaw;
        Turn(mouse, cam, input, wantYaw, _homePitch);
    }

    private static float Angle(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        return la < 1e-6f || lb < 1e-6f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) / Rad;
    }

    /// <summary>Pixels of a 720-high view at <paramref name="fieldOfView"/> as degrees off the centre.</summary>
    private static Vector2 ScreenToDegrees(Vector2 pixels, float fieldOfView)
    {
        float perPixel = MathF.Tan(fieldOfView * 0.5f * Rad) / (float)(AutoplayOptions.ReferenceViewPixels * 0.5);
        return new Vector2(MathF.Atan(pixels.X * perPixel) / Rad, MathF.Atan(pixels.Y * perPixel) / Rad);
    }

    private void TryShoot(GameObject player, MouseRouter mouse, FpsCamera cam, double now)
    {
        var weapon = PlayerRig.GunInHand(player);
        var shooter = weapon?.Shooter;
        if (weapon == null || shooter == null || weapon.IsReloading)
        {
            return;
        }

        if (weapon.AmmoCount <= 0)
        {
            // An empty gun: one click starts its reload.
            if (now - _lastDryClick > 1.0)
            {
                _lastDryClick = now;
                mouse.SetLeft(true);
                _fireHeld = true;
            }

            return;
        }

        if (_ctx.Clock.Time - shooter.LastShotTime < shooter.ProjectileTapFiringRate)
        {
            return;
        }

        // What is under the crosshair: an innocent there holds the shot (the bad player wants one).
        var eye = cam.Transform.Position;
        Physics.Raycast(eye, cam.Transform.Forward, 5000f, ShooterLayers.BulletBlockerMask, out var hit);
        var hitObject = hit.Collider != null ? hit.GameObject : null;
        if (hitObject != null && hitObject.CompareTag("Inocent") && _target!.Kind != AutoplayTargetKind.Innocent)
        {
            _errorDrawn = false;
            return;
        }

        var character = hitObject?.GetComponentInParent<EnemyShootHandler>();
        var target = _target!;
        _pending = new PendingShot(shooter, shooter.ShotsFired, hitObject, character, character?.health ?? 0f,
            LevelManager.instance?.numOfTargetyObj ?? 0, target, target.Character?.health ?? 0f,
            Vector3.Distance(eye, target.Root.Transform.Position), target.Velocity.Length(), _ctx.Clock.FrameCount);
        Note($"fire at {target.Root.Name}: under the crosshair {hitObject?.Path ?? "nothing"}, error {_error.X:0.00} {_error.Y:0.00}");
        mouse.SetLeft(true);
        _fireHeld = true;
        _errorDrawn = false;
        _readyAt = now + ShotPause;
    }

    /// <summary>A few frames after a shot: counts it, notes a head shot and a bottle that counted, and whether it hit its target.</summary>
    private void SettlePendingShot(LevelManager? level, bool now = false)
    {
        if (_pending is not { } p || (!now && _ctx.Clock.FrameCount < p.Frame + 3))
        {
            return;
        }

        _pending = null;
        int fired = p.Shooter.Exists() ? p.Shooter.ShotsFired - p.ShotsBefore : 0;
        if (fired <= 0)
        {
            return;
        }

        Shots += fired;
        if (p.Hit != null && p.Hit.Name == "mixamorig:Head" && p.Character.Exists() && p.Character!.health < p.HealthBefore)
        {
            HeadShots++;
        }

        bool counted = level != null && level.numOfTargetyObj < p.CountBefore;
        if (p.Target.Kind == AutoplayTargetKind.Bottle && p.Hit != null && p.Target.Owns(p.Hit.GetComponent<Collider>()) && counted)
        {
            _done.Add(p.Target.Root);
        }

        bool hitIt = p.Target.Character != null
            ? p.Target.Character.Exists() && p.Target.Character.health < p.TargetHealthBefore
            : p.Target.Root.IsDestroyed || !p.Target.Root.ActiveInHierarchy || (p.Hit != null && p.Target.Owns(p.Hit.GetComponent<Collider>()) && counted);
        _shotLog.Add(new AutoplayShot(p.Target.Kind, p.Target.Root.Name, p.Distance, p.Speed, hitIt));
    }

    private AutoplayTarget? Choose(Vector3 eye)
    {
        // A runner on its way to the goal ends the mission when it gets there: nothing else comes first.
        if (!_options.PlaysBadly && RunnerOnTheWay(eye) is { } runner)
        {
            return runner;
        }

        // Keep the one in the sights while it lives and shows, unless a barrel now has enemies by it.
        var barrel = _options.PlaysBadly ? null : BestBarrel(eye);
        if (barrel != null)
        {
            return barrel;
        }

        if (_target != null && _target.Kind != AutoplayTargetKind.Barrel && Alive(_target) && Sees(_target, eye)
            && (Shooting(_target) || _target.Character is { isEnemyAttacked: true } || !AnyoneShooting(eye)))
        {
            return _target;
        }

        if (_options.PlaysBadly)
        {
            return ChooseBadly(eye);
        }

        AutoplayTarget? best = null;
        float bestScore = float.MaxValue;
        foreach (var t in _targets)
        {
            if (t.Kind is AutoplayTargetKind.Innocent or AutoplayTargetKind.Barrel || !Alive(t) || !Sees(t, eye))
            {
                continue;
            }

            float d = Vector3.Distance(eye, t.Root.Transform.Position);
            // Enemies shooting at the player first (a wounded one falls to the next hit, and a hit that does
            // not kill alerts another), then those running for their goal, the nearest first.
            bool wounded = t.Character is { isEnemyAttacked: true };
            float score = t.Kind switch
            {
                AutoplayTargetKind.Enemy when Shooting(t) && wounded => d,
                AutoplayTargetKind.Enemy when Shooting(t) => 50_000f + d,
                AutoplayTargetKind.Enemy when t.RunsForGoal => 100_000f + d,
                AutoplayTargetKind.Enemy when wounded => 150_000f + d,
                AutoplayTargetKind.Enemy => 200_000f + d,
                _ => 300_000f + d,
            };
            if (score < bestScore)
            {
                bestScore = score;
                best = t;
            }
        }

        return best;
    }

    /// <summary>A living, visible enemy of a goal route that has started to move (it waited at its post until then).</summary>
    private AutoplayTarget? RunnerOnTheWay(Vector3 eye)
    {
        if (_target is { RunsForGoal: true } current && Alive(current) && Sees(current, eye))
        {
            return current;
        }

        foreach (var t in _targets)
        {
            if (RunsNow(t) && Alive(t) && Sees(t, eye) && (!_person || _ctx.Clock.UnscaledTime >= t.ThreatAt + _options.ReactionSeconds))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>In its shooting clip: aiming at the player, or just after a shot.</summary>
    private static bool Aiming(AutoplayTarget t) =>
        t.Character != null && t.Character.GetComponent<Tarnwick.Engine.Animation.Animator>() is { } anim && anim.CurrentState == "Shoot1";

    /// <summary>An enemy of a goal route that has left its post for the goal.</summary>
    private static bool RunsNow(AutoplayTarget t) => t.RunsForGoal && t.Velocity.LengthSquared() > RunnerSpeed * RunnerSpeed;

    /// <summary>Shooting at the player, as far as the bot knows: the person takes it in after its reaction time.</summary>
    private bool Shooting(AutoplayTarget t) =>
        Aiming(t) && (!_person || (!double.IsNaN(t.ThreatAt) && _ctx.Clock.UnscaledTime >= t.ThreatAt + _options.ReactionSeconds));

    /// <summary>
    /// Whether the bot can take the target: the angle model sees everything in the open; the person knows
    /// what it has seen (or what the HUD marks) once its reaction time since has passed.
    /// </summary>
    private bool Sees(AutoplayTarget t, Vector3 eye) => _person
        ? !double.IsNaN(t.KnownAt) && _ctx.Clock.UnscaledTime >= t.KnownAt + _options.ReactionSeconds
        : Visible(t, eye);

    private bool AnyoneShooting(Vector3 eye)
    {
        foreach (var t in _targets)
        {
            if (t.Kind == AutoplayTargetKind.Enemy && Alive(t) && Shooting(t) && Sees(t, eye))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The bad player: the innocent first; with none, it stands by while a runner makes for its goal.</summary>
    private AutoplayTarget? ChooseBadly(Vector3 eye)
    {
        bool runner = false;
        foreach (var t in _targets)
        {
            if (t.Kind == AutoplayTargetKind.Innocent && !t.Root.IsDestroyed && t.Character!.health > 0 && Sees(t, eye))
            {
                return t;
            }

            runner |= t.RunsForGoal && Alive(t);
        }

        if (runner)
        {
            return null;
        }

        foreach (var t in _targets)
        {
            if (t.Kind is not (AutoplayTargetKind.Innocent or AutoplayTargetKind.Barrel) && Alive(t) && Sees(t, eye))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>A barrel worth its blast: a living enemy stands within the blast's reach of it.</summary>
    private AutoplayTarget? BestBarrel(Vector3 eye)
    {
        float reach = BlastReach() * 0.85f;
        AutoplayTarget? best = null;
        int bestCount = 0;
        foreach (var b in _targets)
        {
            if (b.Kind != AutoplayTargetKind.Barrel || b.Root.IsDestroyed || !b.Root.ActiveInHierarchy || !Sees(b, eye))
            {
                continue;
            }

            int count = 0;
            var at = b.Root.Transform.Position;
            foreach (var e in _targets)
            {
                if (e.Kind == AutoplayTargetKind.Enemy && Alive(e) && Vector3.Distance(Flat(at), Flat(e.Root.Transform.Position)) < reach)
                {
                    count++;
                }
            }

            // The barrel in the sights keeps its place while an enemy still stands by it.
            if (count > 0 && b == _target)
            {
                return b;
            }

            if (count > bestCount)
            {
                bestCount = count;
                best = b;
            }
        }

        return best;
    }

    private static float BlastReach()
    {
        var blast = GameManager.instance?.mBlastAnim;
        var sphere = blast?.GetComponent<SphereCollider>();
        if (sphere == null)
        {
            return 0f;
        }

        float grown = MissionRun.Current.Rules.blastScale;
        float scale = grown > 0 ? grown : blast!.Transform.LocalScale.X;
        return sphere.Radius * scale;
    }

    private bool Visible(AutoplayTarget t, Vector3 eye)
    {
        var collider = t.AimCollider(false);
        if (collider == null)
        {
            return false;
        }

        var to = collider.Bounds.Center - eye;
        float d = to.Length();
        if (d < 1e-3f)
        {
            return false;
        }

        return Physics.Raycast(eye, to / d, d + 50f, ShooterLayers.BulletBlockerMask, out var hit) && t.Owns(hit.Collider);
    }

    /// <summary>The head when it stands out well beyond the aim's spread, the body otherwise.</summary>
    private bool WantsHead(AutoplayTarget t, Vector3 eye)
    {
        if (t.Character == null || t.Kind == AutoplayTargetKind.Innocent)
        {
            return false;
        }

        var head = t.AimCollider(true) as SphereCollider;
        if (head == null)
        {
            return false;
        }

        float radius = head.Radius * MathF.Abs(head.Transform.LossyScale.X);
        float angle = MathF.Atan2(radius, Vector3.Distance(eye, head.Bounds.Center)) / Rad;
        if (_person)
        {
            // Through the scope at its narrowest, in pixels of the 720-high view.
            float narrowest = (SetPlayerPosition.instance is { } table && table.Zoom.Count > 0 ? table.Zoom[Math.Clamp(GameData.GetZoomIn(GameData.GetSelectedGun()), 0, table.Zoom.Count - 1)] : 20f) + 1f;
            float pixels = MathF.Tan(angle * Rad) / MathF.Tan(narrowest * 0.5f * Rad) * (float)(AutoplayOptions.ReferenceViewPixels * 0.5);
            return pixels > 3f * (float)_options.AimErrorPixels;
        }

        return angle > 3f * (float)_options.AimErrorDegrees;
    }

    private void Track(AutoplayTarget t, double now)
    {
        if (t.Root.IsDestroyed)
        {
            return;
        }

        var p = t.Root.Transform.Position;
        if (!double.IsNaN(t.LastSeenAt) && now > t.LastSeenAt)
        {
            var v = (p - t.LastSeen) / (float)(now - t.LastSeenAt);
            t.Velocity = (t.Velocity * 0.5f) + (v * 0.5f);
        }

        t.LastSeen = p;
        t.LastSeenAt = now;
    }

    /// <summary>Turns the wheel toward a view where the target stands about a sixth of the screen high; true while it does.</summary>
    private bool Zoom(GameManager gm, MouseRouter mouse, Collider collider, float distance) =>
        ZoomTo(gm, mouse, WantedView(collider, distance));

    /// <summary>The field of view in which the collider stands about a sixth of the screen high.</summary>
    private static float WantedView(Collider collider, float distance)
    {
        float size = MathF.Max(collider.Bounds.Size.Y, 1f);
        return 6f * 2f * MathF.Atan2(size * 0.5f, distance) / Rad;
    }

    /// <summary>Turns the wheel toward the field of view <paramref name="want"/> (kept within the scope's reach); true while it does.</summary>
    private bool ZoomTo(GameManager gm, MouseRouter mouse, float want)
    {
        var slider = gm.mSlider?.GetComponent<Slider>();
        if (slider == null || !gm.mSlider!.ActiveInHierarchy)
        {
            return false;
        }

        float narrowest = slider.MinValue;
        int z = GameData.GetZoomIn(GameData.GetSelectedGun());
        if (SetPlayerPosition.instance is { } table && z >= 0 && z < table.Zoom.Count)
        {
            narrowest = table.Zoom[z];
        }

        want = Math.Clamp(want, narrowest + 1f, slider.MaxValue);
        // Field-of-view degrees one wheel notch moves the scope, as the desktop controls have it.
        _controls ??= Objects.FindObjectOfType<DesktopControls>();
        float perNotch = _controls is { wheelStep: > 0f } controls ? controls.wheelStep : 5f;
        float notches = MathF.Round((slider.Value - want) / perNotch);
        if (notches == 0f)
        {
            return false;
        }

        mouse.AddWheel(Math.Clamp(notches, -3f, 3f));
        return true;
    }

    private double Gaussian(double sigma)
    {
        if (sigma <= 0)
        {
            return 0;
        }

        double u1 = 1.0 - _random.NextDouble();
        double u2 = _random.NextDouble();
        return sigma * Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
    }

    private static float YawOf(Vector3 d) => MathF.Atan2(-d.X, -d.Z) / Rad;

    private static float PitchOf(Vector3 d) => MathF.Atan2(d.Y, MathF.Sqrt((d.X * d.X) + (d.Z * d.Z))) / Rad;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }

    private sealed record PendingShot(WeaponShooter Shooter, int ShotsBefore, GameObject? Hit, EnemyShootHandler? Character, float HealthBefore, int CountBefore,
        AutoplayTarget Target, float TargetHealthBefore, float Distance, float Speed, int Frame);
}
