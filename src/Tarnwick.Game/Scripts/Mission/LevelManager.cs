using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The level set-up of a gameplay scene: switches on the level object of the stored mission number,
/// counts its targets and shows the mission's caption, picture and task.
/// </summary>
public sealed partial class LevelManager : Component
{
    public static LevelManager? instance
    {
        get => RunInstances.OfCurrent<LevelManager>();
        set => RunInstances.SetCurrent(value);
    }

    public List<GameObject?> levels = new();
    public List<TargetHandler> mTarget = new();

    /// <summary>The targets still standing: the mission run's count.</summary>
    public int numOfTargetyObj { get => Run.TargetsLeft; set => Run.TargetsLeft = value; }

    public List<IPicture?> levelIcon = new();
    public Image? Icon;
    public Text? messionNumber_text;
    public Text? levelTask;
    public List<string?> task = new();
    public bool playThisLevel;
    public int levelNum;

    /// <summary>The mission run of the scene.</summary>
    public static MissionRun Run => MissionRun.Current;

    protected override void Awake()
    {
        var run = Run;
        if (playThisLevel)
        {
            run.PlayInstead(levelNum);
        }

        int n = run.Number;
        instance = this;
        var level = LevelFor(n);
        if (level == null)
        {
            // Two loads raced (a reward's next mission and a replay of this scene), or a mission was sent
            // to a scene that does not host it: the scene opens empty and says so once.
            mTarget.Clear();
            run.TargetsLeft = 0;
            Diagnostics.Report($"Scene '{GameObject.Scene?.Name}' has no level for mission {n}: it opens without a mission");
            return;
        }

        level.SetActive(true);

        mTarget.Clear();
        level.GetComponentsInChildren(false, mTarget);
        run.TargetsLeft = mTarget.Count;
        TargetOutlines.MarkAll(mTarget);

        Icon!.Sprite = levelIcon[n];
        messionNumber_text!.Text = "Mission " + (n - 2);
        var sentence = task[n];
        levelTask!.Text = string.IsNullOrEmpty(sentence) ? string.Empty : sentence;

        if (run.Rules.HasFog)
        {
            var look = GameObject.Scene!.RenderSettings;
            look.FogStartDistance = run.Rules.fogStart;
            look.FogEndDistance = run.Rules.fogEnd;
        }
    }

    /// <summary>The level object of mission <paramref name="n"/>, or null when this scene holds none for it.</summary>
    public GameObject? LevelFor(int n) => n >= 0 && n < levels.Count && levels[n] is { IsDestroyed: false } level ? level : null;

    /// <summary>True when the scene's level set-up holds a level for mission <paramref name="n"/>; asked also before it has woken.</summary>
    internal static bool SceneHostsMission(int n) => (instance ?? Objects.FindObjectOfType<LevelManager>())?.LevelFor(n) != null;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
