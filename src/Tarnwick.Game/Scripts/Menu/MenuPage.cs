using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Content;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Tweening;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The main menu of the launch screen: the pulsing continue button that swaps to the level carousel, the
/// menu-music button, the store pages, the settings, and Quit (after a confirmation; Esc on the menu asks too).
/// </summary>
public sealed class MenuPage : Component, IContentChecked
{
    public const string SoundOnTag = "SoundOn";
    public const string SoundOffTag = "SoundOff";

    public static MenuPage? instance
    {
        get => RunInstances.OfCurrent<MenuPage>();
        set => RunInstances.SetCurrent(value);
    }

    public GameObject? NextBtn;
    public GameObject? menuBg;
    public GameObject? levelSelectionBg;
    public AudioSource? bg_Music;

    /// <summary>The sound button's image: index 0 while the menu music is off, 1 while it is on.</summary>
    public List<IPicture?> soundOnOffTextures = new();

    protected override void Start()
    {
        instance = this;
        if (NextBtn != null)
        {
            Tween.ScaleTo(NextBtn, Tween.Hash(
                "scale", new Vector3(0.45f, 0.45f, 0.45f),
                "time", 0.5f,
                "easeType", "easeInOutQuad",
                "loopType", "pingPong",
                "delay", 0.2f,
                "islocal", true));
        }
    }

    /// <summary>Esc on the main menu (not on the carousel, nor while a screen over it has the key) asks whether to quit.</summary>
    protected override void Update()
    {
        if (Controls.GetButtonDown(MouseRouter.PauseButton) && MenuShows()
            && !SettingsScreen.IsOpen && !SettingsScreen.ClosedThisFrame && !QuitConfirm.IsOpen && !QuitConfirm.ClosedThisFrame)
        {
            QuitConfirm.Open();
        }
    }

    private bool MenuShows() =>
        menuBg != null && menuBg.ActiveInHierarchy && menuBg.Transform.LocalScale.X > 0.5f
        && (levelSelectionBg == null || levelSelectionBg.Transform.LocalScale.X < 0.5f);

    /// <summary>The quit button: asks first.</summary>
    public void Quit() => QuitConfirm.Open();

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The continue button: the menu panel shrinks away and the carousel panel grows in.</summary>
    public void Next() => SwapPanels(menuBg, levelSelectionBg);

    /// <summary>The sound button, passing itself: its tag says what a press does.</summary>
    public void Sound(GameObject mSoundBtn)
    {
        if (mSoundBtn != null)
        {
            var face = mSoundBtn.GetComponent<RawImage>();
            if (mSoundBtn.CompareTag(SoundOnTag))
            {
                Prefs.SetInt("sound", 1);
                if (face != null)
                {
                    face.Texture = Texture(1);
                }

                mSoundBtn.Tag = SoundOffTag;
            }
            else if (mSoundBtn.CompareTag(SoundOffTag))
            {
                Prefs.SetInt("sound", 0);
                if (face != null)
                {
                    face.Texture = Texture(0);
                }

                mSoundBtn.Tag = SoundOnTag;
            }
        }

        BGM_Music();
    }

    /// <summary>Plays the menu music while "sound" is 1, stops it otherwise.</summary>
    public void BGM_Music()
    {
        if (bg_Music == null)
        {
            return;
        }

        if (Prefs.GetInt("sound") == 1)
        {
            bg_Music.Play();
        }
        else
        {
            bg_Music.Stop();
        }
    }

    /// <summary>The rate button: the game's store page.</summary>
    public void Rate() => WebPages.Open(GameConfig.Current.gameStorePage);

    /// <summary>The more-games button: the developer's store page.</summary>
    public void More() => WebPages.Open(GameConfig.Current.developerStorePage);

    /// <summary>The settings button: the settings screen over the menu.</summary>
    public void Settings() => SettingsScreen.Open();

    /// <summary>Scales <paramref name="away"/> to nothing and <paramref name="into"/> to full size, over 0.5 s each.</summary>
    internal static void SwapPanels(GameObject? away, GameObject? into)
    {
        if (away != null)
        {
            Tween.ScaleTo(away, Tween.Hash("scale", Vector3.Zero, "time", 0.5f, "easeType", "easeInOutQuad", "islocal", true));
        }

        if (into != null)
        {
            Tween.ScaleTo(into, Tween.Hash("scale", Vector3.One, "time", 0.5f, "easeType", "easeInOutQuad", "islocal", true));
        }
    }

    private IPicture? Texture(int index) => index < soundOnOffTextures.Count ? soundOnOffTextures[index] : null;

    public void CheckContent(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (soundOnOffTextures.Count != 2 || soundOnOffTextures.Contains(null))
        {
            check.Problem(nameof(soundOnOffTextures), $"expected two pictures (music off, music on), found {Describe(soundOnOffTextures)}");
        }

        RequireSet(check, nameof(NextBtn), NextBtn);
        RequireSet(check, nameof(menuBg), menuBg);
        RequireSet(check, nameof(levelSelectionBg), levelSelectionBg);
        RequireSet(check, nameof(bg_Music), bg_Music);
    }

    internal static void RequireSet(ContentCheck check, string field, object? value)
    {
        if (value == null)
        {
            check.Problem(field, "it must be set");
        }
    }

    internal static string Describe<T>(List<T> list)
    {
        int nulls = 0;
        foreach (var item in list)
        {
            nulls += item == null ? 1 : 0;
        }

        return nulls == 0 ? $"{list.Count}" : $"{list.Count}, {nulls} of them empty";
    }
}
