using Tarnwick.Engine;
using Tarnwick.Engine.Content;

namespace Tarnwick.Game;

/// <summary>
/// The new-skin page, opened by the mission advance after four skin-meter fills: shows the trial gun the
/// meter was filling, large and turning, and moves the meter on to the next skin. COLLECT asks for a
/// rewarded video that grants that gun for the next mission; NO THANKS goes on to the stored mission.
/// </summary>
public sealed class NewSkin : Component, IContentChecked
{
    /// <summary>The model shown for each skin, by "imagefiller".</summary>
    public List<GameObject?> newSkinGuns = new();

    protected override void Start()
    {
        Time.TimeScale = 1;
        int skin = GameData.GetImageFiller();
        if (skin < 0 || skin >= newSkinGuns.Count)
        {
            // The meter folds the count back before it reaches the page; a hand-edited store starts the cycle again.
            skin = 0;
        }

        newSkinGuns[skin]?.SetActive(true);
        GameData.SetImageFiller(skin + 1);
    }

    /// <summary>The collect button: the reward "gun1", "gun2" or "gun3" for the skin shown, then a rewarded video.</summary>
    public void Collect()
    {
        GameData.RewardType = "gun" + GameData.GetImageFiller().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ADs_Handler.instance.Exists())
        {
            ADs_Handler.instance!.ShowRewardVideoAd();
        }
    }

    /// <summary>The decline button: the stored (already advanced) mission with the gun the player has.</summary>
    public void NoThanks()
    {
        var audio = AudioManager.instance;
        if (audio != null)
        {
            audio.LevelLoader();
        }
        else
        {
            Diagnostics.Report($"The new-skin page has no AudioManager to route mission {GameData.GetLevel()}; the mission cannot start.");
        }
    }

    public void CheckContent(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (newSkinGuns.Count < CharacterFill.SkinCount)
        {
            check.Problem(nameof(newSkinGuns), $"a model for each of the {CharacterFill.SkinCount} skins: {CharacterFill.SkinCount} entries needed, found {newSkinGuns.Count}");
            return;
        }

        for (int i = 0; i < newSkinGuns.Count; i++)
        {
            if (newSkinGuns[i] == null)
            {
                check.Problem($"{nameof(newSkinGuns)}[{i}]", "the object showing the skin, not null");
            }
        }
    }
}
