using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The rate-us popup with its five stars and the feedback popup for an unhappy player, and the
/// cross-promotion box's link. Happy players (four or five stars) go to the game's store page.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Seconds between the level-complete page and the rate popup (after missions 10 and 24).</summary>
    public const float RatePopupDelay = 0.7f;

    public GameObject? RatePopUp;

    /// <summary>The star buttons: entries 1 to 5 are stars 1 to 5, each with a raw image; entry 0 is not used here.</summary>
    public List<GameObject?> Stars = new();

    public IPicture? filledStar;
    public IPicture? emptyStar;

    /// <summary>The star count chosen last.</summary>
    public int ratedGame;

    public GameObject? feedBackPopUp;

    public void OpenRatePopup() => RatePopUp?.SetActive(true);

    /// <summary>A star button: remembers the count and fills the stars up to it.</summary>
    public void OnClickStars(int getRateNum)
    {
        ratedGame = getRateNum;
        for (int k = 1; k <= 5; k++)
        {
            SetStar(k, k <= getRateNum ? filledStar : emptyStar);
        }
    }

    /// <summary>The popup's submit button: three stars or fewer (none chosen counts as 0) ask for feedback, more go to the store page.</summary>
    public void OnClickRate()
    {
        int rated = ratedGame;
        CloseRatePopUp();
        if (rated <= 3)
        {
            FeedBack_PopUp();
        }
        else
        {
            // Coming back from the store page shows no app-open ad.
            if (ADs_Handler.instance.Exists())
            {
                ADs_Handler.instance!.flag = 1;
            }

            RateGame();
        }
    }

    /// <summary>Empties the stars and hides the popup; the chosen count stays.</summary>
    public void CloseRatePopUp()
    {
        for (int k = 1; k <= 5; k++)
        {
            SetStar(k, emptyStar);
        }

        RatePopUp?.SetActive(false);
    }

    public void FeedBack_PopUp() => feedBackPopUp?.SetActive(true);

    /// <summary>Opens the game's store page.</summary>
    public void RateGame() => WebPages.Open(GameConfig.Current.gameStorePage);

    /// <summary>The cross-promotion box: opens the store page of the game it shows.</summary>
    public void GamesAD() => WebPages.Open(GameConfig.Current.CrossPromotionStorePage(videoad));

    partial void ScheduleRatePopup() => Invoke(nameof(OpenRatePopup), RatePopupDelay);

    private void SetStar(int k, IPicture? picture)
    {
        var face = Stars[k]?.GetComponent<RawImage>();
        if (face != null)
        {
            face.Texture = picture;
        }
    }
}
