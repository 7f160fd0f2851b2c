using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Content;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Tweening;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The level carousel: one button per mission number, the stored mission centred, swipes that move the
/// highlight, and a banner of tips that slides in and out every four seconds. It only shows where the
/// player stands: the mission that is played is always the stored one.
/// </summary>
public sealed class LevelSelection : Component, IContentChecked
{
    /// <summary>How far apart the level buttons stand, in canvas pixels.</summary>
    public const float ButtonSpacing = 400f;

    /// <summary>How far the pointer must travel between press and release for a swipe, in screen pixels.</summary>
    public const float SwipeDistance = 100f;

    /// <summary>The tips the carousel shows; they replace the first five entries of <see cref="tips"/>.</summary>
    public static readonly string[] Tips =
    [
        "Unlock guns to make aim perfect",
        "watched video to get more coins",
        "share this game with your friends",
        "hit perfect shot to gain more",
        "rate over game",
    ];

    public int levelIndex = 1;
    public List<GameObject?> levelsButtons = new();
    public GameObject? menuBg;
    public GameObject? levelSelectionBg;
    public GameObject? popUp;
    public float currentMouseX;
    public GameObject? mContend;
    public GameObject? tip_Text;
    public List<string?> tips = new();
    public int tip;
    public int tipsTweenflag;
    public Text? levelNumber;
    public Color levelnumberColor = Color.White;

    /// <summary>A gun-locker panel of this screen, when the scene has one (nothing leads there from here).</summary>
    public GameObject? playerSelection;

    // The banner's two moves, made once: the tip timer runs for as long as the screen is open.
    // The tip banner's two moves, made with the screen (not at their first turn, four seconds into play).
    private readonly TweenArgs _bannerOut = Tween.Hash("position", new Vector3(1024, 0, 0), "time", 1f, "islocal", true);
    private readonly TweenArgs _bannerIn = Tween.Hash("position", Vector3.Zero, "time", 1f, "islocal", true);

    protected override void Start()
    {
        int stored = GameData.GetLevel();
        if (stored >= 2)
        {
            levelIndex = stored;
        }

        while (tips.Count < Tips.Length)
        {
            tips.Add(null);
        }

        for (int i = 0; i < Tips.Length; i++)
        {
            tips[i] = Tips[i];
        }

        CheckLevelsButton();
        InvokeRepeating(nameof(TweenTipText), 4f, 4f);
    }

    protected override void Update()
    {
        if (Transform.LocalScale.X <= 0.5f || (popUp != null && popUp.Transform.LocalScale.X >= 0.5f))
        {
            return;
        }

        if (Controls.PointerPressedThisFrame)
        {
            currentMouseX = Controls.PointerPosition.X;
        }

        if (Controls.PointerReleasedThisFrame)
        {
            float d = currentMouseX - Controls.PointerPosition.X;
            if (d < -SwipeDistance)
            {
                SwipeRight();
            }
            else if (d > SwipeDistance)
            {
                SwipeLeft();
            }
        }

        // A pad's shoulder buttons swipe as a finger would: the left one to the previous level, the right one on.
        if (Controls.GetButtonDown(MouseRouter.PagePreviousButton))
        {
            SwipeRight();
        }
        else if (Controls.GetButtonDown(MouseRouter.PageNextButton))
        {
            SwipeLeft();
        }
    }

    /// <summary>The back button: the carousel panel shrinks away and the menu panel grows in.</summary>
    public void BackToMenu() => MenuPage.SwapPanels(levelSelectionBg, menuBg);

    public void ClosePopUp()
    {
        if (popUp != null)
        {
            Tween.ScaleTo(popUp, Tween.Hash("scale", Vector3.Zero, "time", 1f, "islocal", true));
        }
    }

    /// <summary>0 opens the game's store page; any other value does nothing.</summary>
    public void SelectLevel(int _to)
    {
        if (_to == 0)
        {
            WebPages.Open(GameConfig.Current.gameStorePage);
        }
    }

    /// <summary>Puts the content panel back at its origin.</summary>
    public void SetContendValue()
    {
        var rect = mContend?.GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Refreshes the label and sends every button to its place: the left ones nearest first, the centre, then the right ones.</summary>
    public void CheckLevelsButton()
    {
        if (levelNumber != null)
        {
            levelNumber.Color = levelnumberColor;
            if (levelIndex >= 9)
            {
                levelNumber.Text = "#" + levelIndex.ToString(CultureInfo.InvariantCulture);
            }
            else if (levelIndex >= 1)
            {
                levelNumber.Text = "#0" + levelIndex.ToString(CultureInfo.InvariantCulture);
            }
        }

        int count = levelsButtons.Count;
        for (int i = Math.Min(levelIndex, count) - 1; i >= 0; i--)
        {
            PlaceButton(i);
        }

        if (levelIndex >= 0 && levelIndex < count)
        {
            PlaceButton(levelIndex);
        }

        for (int i = Math.Max(levelIndex + 1, 0); i < count; i++)
        {
            PlaceButton(i);
        }
    }

    /// <summary>The finger moved right: the highlight goes one mission back (never below 1).</summary>
    public void SwipeRight()
    {
        if (levelIndex >= 2)
        {
            levelIndex--;
            Log.Info("right");
            CheckLevelsButton();
        }
    }

    /// <summary>The finger moved left: the highlight goes one mission on (never past the last button).</summary>
    public void SwipeLeft()
    {
        if (levelIndex < levelsButtons.Count - 1)
        {
            levelIndex++;
            Log.Info("left");
            CheckLevelsButton();
        }
    }

    /// <summary>Every 4 s: the banner goes out, or the next tip comes in.</summary>
    public void TweenTipText()
    {
        if (tip_Text == null)
        {
            return;
        }

        if (tipsTweenflag == 1)
        {
            tipsTweenflag = 0;
            Tween.MoveTo(tip_Text, _bannerOut);
        }
        else
        {
            tipsTweenflag = 1;
            changeTip();
            Tween.MoveTo(tip_Text, _bannerIn);
        }
    }

    /// <summary>The next tip (back to the first after the last) into the banner's text.</summary>
    public void changeTip()
    {
        tip++;
        if (tip > tips.Count - 1)
        {
            tip = 0;
        }

        if (tip_Text == null || tip_Text.Transform.ChildCount == 0)
        {
            return;
        }

        var text = tip_Text.Transform.GetChild(0).GameObject.GetComponent<TextBase>();
        if (text != null)
        {
            text.Text = tip >= 0 && tip < tips.Count ? tips[tip] ?? string.Empty : string.Empty;
        }
    }

    private void PlaceButton(int i)
    {
        var button = levelsButtons[i];
        if (button == null || button.IsDestroyed)
        {
            return;
        }

        Tween.MoveTo(button, Tween.Hash("position", new Vector3(ButtonSpacing * (i - levelIndex), -36f, 0f), "time", 1f, "islocal", true));
        float s = i == levelIndex ? 0.7f : 0.6f;
        Tween.ScaleTo(button, Tween.Hash("scale", new Vector3(s, s, s), "time", 1f, "islocal", true));
    }

    public void CheckContent(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        int expected = MissionRouting.LastMission + 1;
        if (levelsButtons.Count != expected || levelsButtons.Contains(null))
        {
            check.Problem(nameof(levelsButtons), $"expected {expected} level buttons (missions 0 to {MissionRouting.LastMission}), found {MenuPage.Describe(levelsButtons)}");
        }

        if (tips.Count < Tips.Length)
        {
            check.Problem(nameof(tips), $"expected at least {Tips.Length} tips (the first five are the carousel's own), found {tips.Count}");
        }

        if (tip_Text != null && (tip_Text.Transform.ChildCount == 0 || tip_Text.Transform.GetChild(0).GameObject.GetComponent<TextBase>() == null))
        {
            check.Problem(nameof(tip_Text), "its first child must hold the tip's text widget");
        }

        MenuPage.RequireSet(check, nameof(tip_Text), tip_Text);
        MenuPage.RequireSet(check, nameof(levelNumber), levelNumber);
        MenuPage.RequireSet(check, nameof(menuBg), menuBg);
        MenuPage.RequireSet(check, nameof(levelSelectionBg), levelSelectionBg);
        if (mContend != null && mContend.GetComponent<RectTransform>() == null)
        {
            check.Problem(nameof(mContend), "it needs a RectTransform");
        }
    }
}
