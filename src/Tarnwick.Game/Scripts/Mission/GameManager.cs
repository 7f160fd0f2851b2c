using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Tweening;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The mission controller of a gameplay scene: prepares the mission, waits on the start page, starts it on
/// tap-to-play with the tutorial and the briefcase pause, and keeps the music button and timer display.
/// Shooting, the mission's end and the enemies' coordination live in the other parts of this class.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? instance
    {
        get => RunInstances.OfCurrent<GameManager>();
        set => RunInstances.SetCurrent(value);
    }

    public GameObject? startPage;
    public GameObject? mSlider;
    public GameObject? currentCoins_text;
    public GameObject? tutorial;
    public GameObject? briefcasePop;
    public Text? timmer_Text;
    public float time;
    public int timeFlag;
    public GameObject? timeSound;
    public GameObject? musicBtn;
    public IPicture? musicOn;
    public IPicture? musicOff;
    public List<VideoClip?> VideoClips = new();
    public VideoPlayer? mVideoPlayer;
    public Text? mGameName;
    public int videoad;
    public List<Camera> mCam = new();
    public List<GameObject?> bulletsSet = new();
    public bool gameStarted;
    public int fg;

    /// <summary>The run whose result this controller shows, from its wake-up on.</summary>
    private MissionRun? _shown;

    /// <summary>The mission run of the scene: its mission number, its coins, its result.</summary>
    public static MissionRun Run => MissionRun.Current;

    protected override void Awake()
    {
        instance = this;
        Log.Enabled = false;
        _shown = Run;
        _shown.Completed += ShowLevelComplete;
        _shown.Failed += ShowLevelFail;
    }

    protected override void Start()
    {
        ReportNames(GameData.GetLevel());

        // A cross-promotion entry, picked at random.
        videoad = RandomNumbers.Range(0, 2);
        var clip = VideoClips[videoad];
        if (mVideoPlayer != null)
        {
            mVideoPlayer.Clip = clip;
        }

        if (mGameName != null)
        {
            mGameName.Text = GameConfig.Current.CrossPromotionTitle(videoad);
        }

        int music = GameData.GetMusic();
        var face = musicBtn?.GetComponent<Image>();
        if (face != null)
        {
            if (music == 0)
            {
                face.Sprite = musicOn;
            }
            else if (music == 1)
            {
                face.Sprite = musicOff;
            }
        }

        bulletsSet[0]?.SetActive(true);
        StartPlayer();

        // A scene without the mission's level (its set-up said so) has no cameras or enemies to collect.
        var level = LevelManager.instance?.LevelFor(Run.Number);
        mCam.Clear();
        if (level != null)
        {
            level.GetComponentsInChildren(true, mCam);
            CollectEnemies(level);
        }

        var coins = currentCoins_text!.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        coins.Text = GameData.GetCurrentCoins().ToString(System.Globalization.CultureInfo.InvariantCulture);

        if (GameData.bannerAD == 0)
        {
            GameData.bannerAD = 1;
            RequestFirstBanner();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        if (_shown != null)
        {
            _shown.Completed -= ShowLevelComplete;
            _shown.Failed -= ShowLevelFail;
            _shown = null;
        }
    }

    /// <summary>The start page's button: starts the mission, once per scene.</summary>
    public void TapToPlay()
    {
        if (fg == 1)
        {
            return;
        }

        Time.TimeScale = 1;
        startPage?.SetActive(false);
        mSlider?.SetActive(true);
        currentCoins_text?.SetActive(true);
        StartWeapon();
        gameStarted = true;
        if (Prefs.GetInt("tutorial") != 1)
        {
            Invoke(nameof(TutorialPopUp), 1f);
        }

        if (mCam.Count >= 1 && briefcasePop != null)
        {
            Tween.ScaleTo(briefcasePop, Tween.Hash(
                "scale", Vector3.One,
                "speed", 5f,
                "easetype", "easeOutBack",
                "oncomplete", nameof(PauseGamePlay),
                "oncompletetarget", GameObject));
        }

        fg = 1;
    }

    /// <summary>Shows the tutorial on the first play ever, with the crosshair hidden.</summary>
    public void TutorialPopUp()
    {
        SetCrosshairEnabled(false);
        if (Prefs.GetInt("tutorial") != 1)
        {
            Prefs.SetInt("tutorial", 1);
            tutorial?.SetActive(true);
        }
    }

    public void Tutorial_Okay()
    {
        SetCrosshairEnabled(true);
        tutorial?.SetActive(false);
    }

    /// <summary>The end of the briefcase popup's opening animation: play stands still.</summary>
    public void PauseGamePlay() => Time.TimeScale = 0;

    public void CloseBriefcasePop()
    {
        Time.TimeScale = 1;
        if (briefcasePop != null)
        {
            Tween.ScaleTo(briefcasePop, Tween.Hash("scale", Vector3.Zero, "speed", 5f, "easetype", "easeInBack"));
        }
    }

    /// <summary>Redraws the timer display from <see cref="time"/>; nothing ends at zero.</summary>
    public void Timmer()
    {
        int minutes = (int)MathF.Floor(time / 60f);
        int seconds = (int)MathF.Floor(time - (60f * minutes));
        if (timmer_Text != null)
        {
            timmer_Text.Text = ClockFaces.Of(minutes, seconds);
        }

        if (time < 1)
        {
            Log.Info("LevelManager Fail");
        }

        if (time < 11 && timeFlag == 0)
        {
            timeFlag = 1;
            if (timmer_Text != null)
            {
                timmer_Text.Color = Color.Red;
            }

            timeSound?.SetActive(true);
        }
    }

    /// <summary>The in-mission music button.</summary>
    public void MusicSwitch()
    {
        int music = GameData.GetMusic();
        var face = musicBtn?.GetComponent<Image>();
        if (music == 0)
        {
            GameData.SetMusic(1);
            if (face != null)
            {
                face.Sprite = musicOff;
            }

            AudioManager.instance?.BG_Music_Switch("Off");
        }
        else if (music == 1)
        {
            GameData.SetMusic(0);
            if (face != null)
            {
                face.Sprite = musicOn;
            }

            AudioManager.instance?.BG_Music_Switch("On");
        }
    }

    // The pieces below are filled in by the parts of the game that bring the player, the enemies and the ads.
    partial void StartPlayer();

    partial void StartWeapon();

    partial void CollectEnemies(GameObject level);

    partial void RequestFirstBanner();

    partial void SetCrosshairEnabled(bool on);
}

/// <summary>
/// The timer display's "mm:ss" texts. Every face up to 99:59 is made once, when a mission scene loads
/// (<see cref="MakeReady"/>), and kept, so the display redrawn every second makes no string in play; others
/// (below zero, past 99 minutes) are made as asked.
/// </summary>
internal static class ClockFaces
{
    private const int KeptMinutes = 100;

    private static readonly string[] Kept = MakeAll();

    /// <summary>Makes the faces now, if they are not made yet (a scene's load calls it, so no frame of play does).</summary>
    public static void MakeReady() => _ = Kept.Length;

    public static string Of(int minutes, int seconds)
    {
        if (minutes is < 0 or >= KeptMinutes || seconds is < 0 or > 59)
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
        }

        return Kept[(minutes * 60) + seconds];
    }

    private static string[] MakeAll()
    {
        var faces = new string[KeptMinutes * 60];
        for (int i = 0; i < faces.Length; i++)
        {
            faces[i] = string.Create(5, i, static (chars, at) =>
            {
                int m = at / 60, s = at % 60;
                chars[0] = (char)('0' + (m / 10));
                chars[1] = (char)('0' + (m % 10));
                chars[2] = ':';
                chars[3] = (char)('0' + (s / 10));
                chars[4] = (char)('0' + (s % 10));
            });
        }

        return faces;
    }
}
