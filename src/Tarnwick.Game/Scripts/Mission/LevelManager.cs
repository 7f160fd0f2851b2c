using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The level set-up of a gameplay scene: switches on the level object of the stored mission number,
/// counts its targets and shows the mission's caption, picture and task.
/// </summary>
public sealed partial class LevelManager : Component
{
    public static LevelManager? instance;

    public List<GameObject?> levels = new();
    public List<TargetHandler> mTarget = new();
    public int numOfTargetyObj;
    public List<IPicture?> levelIcon = new();
    public Image? Icon;
    public Text? messionNumber_text;
    public Text? levelTask;
    public List<string?> task = new();
    public bool playThisLevel;
    public int levelNum;

    protected override void Awake()
    {
        if (playThisLevel)
        {
            GameData.SetLevel(levelNum);
        }

        int n = GameData.GetLevel();
        instance = this;
        var level = levels[n]!;
        level.SetActive(true);

        mTarget.Clear();
        level.GetComponentsInChildren(false, mTarget);
        numOfTargetyObj = mTarget.Count;

        Icon!.Sprite = levelIcon[n];
        messionNumber_text!.Text = "Mission " + (n - 2);
        var sentence = task[n];
        levelTask!.Text = string.IsNullOrEmpty(sentence) ? string.Empty : sentence;

        if (n == 42)
        {
            var look = GameObject.Scene!.RenderSettings;
            look.FogStartDistance = 500;
            look.FogEndDistance = 2200;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
