using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>The level-complete page's next button: pay, overlay, interstitial, then the next mission or the new-skin page.</summary>
public sealed partial class LevelManager
{
    public void OnClcickNextLevel()
    {
        GameManager.instance?.CoinsUpDate();
        Invoke(nameof(LoadingPage), 0.05f);
        Invoke(nameof(LoadAD), 0.25f);
        Invoke(nameof(Loading), 0.5f);
    }

    public void LoadingPage() => GameManager.instance?.loading?.SetActive(true);

    public void LoadAD() => ShowInterstitial();

    public void Loading()
    {
        if (!AdvanceMission())
        {
            AudioManager.instance?.LevelLoader();
        }
    }

    /// <summary>
    /// Stores the next mission number and writes the two console lines; after four skin fills (or more: a
    /// mission won again after a detour through the gun locker fills the meter a fifth time before an advance)
    /// it zeroes the count and opens the new-skin page, answering true. Shared by the next-mission and reward
    /// OK buttons.
    /// </summary>
    /// <summary>Skin-meter fills after which the next advance opens the new-skin page.</summary>
    public const int SkinPageAfterFills = 4;

    internal static bool AdvanceMission()
    {
        int next = MissionRun.Current.NextMission;
        GameData.SetLevel(next);
        Log.Info("GetCountCharacterFill  " + GameData.GetCountCharacterFill());
        Log.Info("levelNum  " + next);
        if (GameData.GetCountCharacterFill() < SkinPageAfterFills)
        {
            return false;
        }

        GameData.SetCountcharacterFill(0);
        Scenes.Load("NewSkin");
        return true;
    }

    partial void ShowInterstitial();
}
