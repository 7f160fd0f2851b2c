using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Shooter;

namespace Tarnwick.Game.Tests.Enemies;

/// <summary>Writes down every animation state its character enters (a trigger shows as the state of the same name).</summary>
internal sealed class StateWatch : Component
{
    private Animator? _animator;
    private string _last = string.Empty;
    private float _lastTime;

    public List<string> Entered { get; } = new();

    public string Current => Entered.Count > 0 ? Entered[^1] : string.Empty;

    protected override void LateUpdate()
    {
        var a = _animator ??= GetComponent<Animator>();
        if (a == null || !a.IsActiveAndEnabled)
        {
            return;
        }

        string state = a.CurrentState;
        float t = a.NormalizedTime;
        if (state != _last || t <= _lastTime)
        {
            Entered.Add(state);
        }

        _last = state;
        _lastTime = t;
    }

    /// <summary>The states entered since <see cref="Mark"/>.</summary>
    public List<string> Since => Entered.GetRange(_mark, Entered.Count - _mark);

    private int _mark;

    public void Mark() => _mark = Entered.Count;

    public int Count(string state)
    {
        int n = 0;
        foreach (var s in Entered)
        {
            if (s == state)
            {
                n++;
            }
        }

        return n;
    }
}

/// <summary>Switches the console back on after the mission controller silenced it, so a test can read the lines.</summary>
internal sealed class ConsoleOn : Component
{
    protected override void Awake() => Log.Enabled = true;
}

/// <summary>
/// A tiny mission built in code: a level manager whose only level holds the characters and routes a test
/// adds, a mission controller with a health bar and result pages, and the player (collider, hit sound,
/// camera rig with the aim point at rig child 1) published through <see cref="SetPlayerPosition.instance"/>.
/// </summary>
internal sealed class MissionRig : IDisposable
{
    public static readonly string[] TriggerNames =
    [
        "T-Pose", "Idle2", "Idle", "Walk", "Run", "Shoot1", "Crouch", "CrouchAndHit", "AlertGunPose", "GunPose",
        "Death1", "Death2", "Die", "BodyHit", "AttackAnim", "IdleAnim", "GetHitAnim", "Death",
    ];

    private static readonly string[] Deaths = ["Death1", "Death2", "Die", "Death"];

    /// <summary>
    /// A graph that enters the state named like any trigger set, from any state; as in the characters'
    /// own graphs, only a death leads on from a death.
    /// </summary>
    public static readonly AnimatorGraph Graph = new(
        "Character",
        [new AnimationClip { Name = "Hold", Length = 1000, Loop = true }],
        [new AnimatorState("Start", "Hold"), .. TriggerNames.Select(t => new AnimatorState(t, "Hold"))],
        "Start",
        from t in TriggerNames
        from s in TriggerNames.Prepend("Start")
        where Deaths.Contains(t) || !Deaths.Contains(s)
        select AnimatorTransition.OnTrigger(t, s, t));

    private readonly SetPlayerPosition _placement;

    public MissionRig(string scene = "Gameplay_Theam_5", int mission = 7, int seed = 12345, bool console = false)
    {
        Prefs = new MemoryPreferenceStore();
        Host = new HeadlessHost(Prefs, seed: seed, step: 0.02);
        GameData.bannerAD = 1;
        Time.TimeScale = 1;
        GameData.SetLevel(mission);
        Prefs.SetInt("tutorial", 1);
        Scene = new Scene(scene);

        Level = new GameObject("Level");
        Level.SetActive(false);
        var lm = new GameObject("LevelManager");
        Levels = lm.AddComponent<LevelManager>();
        for (int i = 0; i <= mission; i++)
        {
            Levels.levels.Add(i == mission ? Level : null);
            Levels.levelIcon.Add(null);
            Levels.task.Add(null);
        }

        Levels.Icon = UiChild(lm, "Icon").AddComponent<Image>();
        Levels.messionNumber_text = UiChild(lm, "Mission").AddComponent<Text>();
        Levels.levelTask = UiChild(lm, "Task").AddComponent<Text>();
        Scene.Add(lm);
        Scene.Add(Level);

        var gm = new GameObject("GameManager");
        Manager = gm.AddComponent<GameManager>();
        Manager.VideoClips = [null, null];
        Manager.bulletsSet = [UiChild(gm, "Bullets")];
        Manager.currentCoins_text = UiChild(gm, "Coins");
        UiChild(Manager.currentCoins_text, "Label").AddComponent<Text>();
        Manager.health_Bar = UiChild(gm, "HealthBar");
        HealthBar = Manager.health_Bar.AddComponent<Image>();
        Manager.levelFailPage = UiChild(gm, "FailPage");
        Manager.levelFailPage.SetActive(false);
        Manager.levelcompletePage = UiChild(gm, "CompletePage");
        Manager.levelcompletePage.SetActive(false);
        if (console)
        {
            gm.AddComponent<ConsoleOn>();
        }

        Scene.Add(gm);

        PlayerObject = new GameObject("Player") { Tag = "Player" };
        PlayerObject.Transform.LocalPosition = new Vector3(0, 0, 300);
        PlayerObject.AddComponent<BoxCollider>().Size = new Vector3(4, 18, 4);
        HitSound = PlayerObject.AddComponent<AudioSource>();
        HitSound.Clip = new AudioClip("hit", new short[4410]);
        PlayerBody = PlayerObject.AddComponent<Player>();
        var rig = UiChild(PlayerObject, "CameraRig");
        rig.Transform.LocalPosition = new Vector3(0, 7, 0);
        Camera = rig.AddComponent<FpsCamera>();
        UiChild(rig, "Gun");
        AimPoint = UiChild(rig, "AimPoint");
        Scene.Add(PlayerObject);

        // The placement is published by hand: its own start-up places a real player, which these tests do not need.
        _placement = new GameObject("SetPlayerPosition").AddComponent<SetPlayerPosition>();
        _placement.currentPlayer = PlayerObject;
        SetPlayerPosition.instance = _placement;
    }

    public HeadlessHost Host { get; }

    public MemoryPreferenceStore Prefs { get; }

    public Scene Scene { get; }

    public GameObject Level { get; }

    public LevelManager Levels { get; }

    public GameManager Manager { get; }

    public Image HealthBar { get; }

    public GameObject PlayerObject { get; }

    public Player PlayerBody { get; }

    public AudioSource HitSound { get; }

    public FpsCamera Camera { get; }

    public GameObject AimPoint { get; }

    public IEnumerable<string> Console => Host.Context.Log.Lines.Select(l => l.Text);

    public IReadOnlyList<DiagnosticLine> Problems => Host.Context.Diagnostics.Lines;

    /// <summary>A character under the level: collider, animation controller, a health bar and a last child that a hit switches on.</summary>
    public EnemyShootHandler Character(string name = "Enemy", float health = 1, Vector3? at = null, bool target = true, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Level.Transform, false);
        go.Transform.LocalPosition = at ?? Vector3.Zero;
        go.SetActive(active);
        go.AddComponent<BoxCollider>().Size = new Vector3(4, 18, 4);
        go.AddComponent<Animator>().Graph = Graph;
        go.AddComponent<StateWatch>();
        var e = go.AddComponent<EnemyShootHandler>();
        e.health = health;
        if (target)
        {
            go.AddComponent<TargetHandler>();
        }

        var bar = UiChild(go, "HealthBar");
        bar.AddComponent<Image>();
        e.enemyHealth = bar;
        UiChild(go, "HitMark").SetActive(false);
        return e;
    }

    /// <summary>A route for <paramref name="who"/>: a point per position with a small trigger volume, each heading on to the next (no waits).</summary>
    public WayPointHolder Route(EnemyShootHandler who, float speed, params Vector3[] points)
    {
        var root = new GameObject("Route " + who.GameObject.Name);
        root.Transform.SetParent(Level.Transform, false);
        var route = root.AddComponent<WayPointHolder>();
        route.m_Target.Add(who.GameObject);
        route.moveSpeed = speed;
        for (int i = 0; i < points.Length; i++)
        {
            var p = new GameObject("P" + i);
            p.Transform.SetParent(root.Transform, false);
            p.Transform.LocalPosition = points[i];
            var volume = p.AddComponent<BoxCollider>();
            volume.Size = new Vector3(2);
            volume.IsTrigger = true;
            p.AddComponent<WayPoint>().nextToMove = (i + 1) % points.Length;
            route.wayPoints.Add(p);
        }

        who.mWaypointHolder = root;
        return route;
    }

    public static WayPoint Point(WayPointHolder route, int i) => route.wayPoints[i]!.GetComponent<WayPoint>()!;

    public static StateWatch States(Component c) => c.GetComponent<StateWatch>()!;

    public MissionRig Load()
    {
        Host.Load(Scene);

        // A character's pose and its route's idle are both set at load: let each play.
        Host.Step(3);
        return this;
    }

    /// <summary>The start page's play button.</summary>
    public void Play()
    {
        Manager.TapToPlay();
        Host.Step(2);
    }

    public void Advance(double seconds) => Host.Advance(seconds);

    public void Dispose()
    {
        Time.TimeScale = 1;
        Host.Dispose();
    }

    private static GameObject UiChild(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
