using Tarnwick.Engine;
using Tarnwick.Engine.Content;

namespace Tarnwick.Game;

/// <summary>
/// The launch screen's loading component: the first-launch set-up, and the play button that shows the
/// loading overlay and, eight seconds later, the splash ad and the stored mission.
/// </summary>
public sealed class Loading : Component, IContentChecked
{
    /// <summary>Seconds between the play button and the mission's load.</summary>
    public const float PlayDelay = 8f;

    /// <summary>The loading overlay.</summary>
    public GameObject? mLoading;

    private bool _playing;

    protected override void Start()
    {
        if (Prefs.GetInt("firstTime") != 1)
        {
            GameData.SetLevel(MissionRouting.FirstPlayableMission);
            Prefs.SetInt("firstTime", 1);
        }
    }

    /// <summary>The play button: shows the overlay and starts the stored mission 8 s later. A second press while it shows does nothing.</summary>
    public void OnClickPlay()
    {
        if (_playing)
        {
            return;
        }

        _playing = true;
        mLoading?.SetActive(true);
        Invoke(nameof(LoadSceneLevel), PlayDelay);
    }

    /// <summary>The splash ad (when the ad services are there), then the stored mission's scene.</summary>
    public void LoadSceneLevel()
    {
        if (ADs_Handler.instance.Exists())
        {
            ADs_Handler.instance!.ShowSplashAd();
        }

        var audio = AudioManager.instance;
        if (audio != null)
        {
            audio.LevelLoader();
        }
        else
        {
            Diagnostics.Report($"The launch scene has no AudioManager to route mission {GameData.GetLevel()}; the mission cannot start.");
        }
    }

    public void CheckContent(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        MenuPage.RequireSet(check, nameof(mLoading), mLoading);
    }
}
