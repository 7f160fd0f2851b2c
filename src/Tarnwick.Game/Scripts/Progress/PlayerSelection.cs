using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Tweening;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>One row of upgrade markers: marker k lights up for upgrade level k and above.</summary>
public sealed class UpGradeGunPoints
{
    public List<GameObject?> points = new();
}

/// <summary>
/// The gun locker: browse the guns on the stand, buy a locked gun with coins, watch a video for an upgrade
/// point or for coins, and go on to the mission with the gun on display. The guns, prices, starting upgrade
/// levels, marker rows and popups are the scene's; the player's progress is read from the store on demand.
/// </summary>
public sealed partial class PlayerSelection : Component
{
    /// <summary>The live locker (the reward dispatch reaches it here); cleared when the locker goes.</summary>
    public static PlayerSelection? instance
    {
        get => RunInstances.OfCurrent<PlayerSelection>();
        set => RunInstances.SetCurrent(value);
    }

    /// <summary>Upgrade levels run 0..9; a reward raises a level only while it is at most this.</summary>
    public const int LastRewardableLevel = 8;

    /// <summary>Coins a "coins" video pays.</summary>
    public const int CoinReward = 250;

    /// <summary>Guns 0..9 get their starting upgrade levels from the scene on the first visit.</summary>
    public const int SeededGuns = 10;

    public int currentGun;
    public List<GameObject?> guns = new();
    public List<GameObject?> shadows = new();
    public List<int> price = new();
    public GameObject? playBtn;
    public GameObject? lockBtn;
    public Text? mPriceText;
    public Text? totalCoins;
    public List<UpGradeGunPoints> mUpGradePoit = new();
    public List<int> reloadSpeedPoints = new();
    public List<int> damagePoints = new();
    public List<int> fireRatePoints = new();
    public List<int> Zoom_InPoints = new();
    public GameObject? UpgradeEffet;
    public GameObject? rewardPop_Up;
    public GameObject? rewardIconObj;
    public Text? rewardTextObj;
    public List<IPicture?> rewardIcon = new();
    public List<string> rewardText = new();
    public GameObject? notEnouthCoins;
    public GameObject? noCoinsTransPrent;
    public EaseType mEasetype = EaseType.EaseOutBack;

    /// <summary>
    /// Guns that only a video grants for a trial (the new-skin page's reward): the locker never sells them, so
    /// their buy button is replaced by <see cref="trialBtn"/>, a notice saying where they are earned.
    /// </summary>
    public List<int> trialGuns = new();
    public GameObject? trialBtn;

    protected override void Start()
    {
        instance = this;
        updateCoins();

        if (GameData.GetOnce_inLifeTime() == 0)
        {
            // The flag goes first, as the seeding was always written.
            GameData.SetOnce_inLifeTime(1);
            for (int n = 0; n < SeededGuns; n++)
            {
                GameData.SetReloadSpeed(n, reloadSpeedPoints[n]);
                GameData.SetDamage(n, damagePoints[n]);
                GameData.SetFireRate(n, fireRatePoints[n]);
                GameData.SetZoomIn(n, Zoom_InPoints[n]);
            }
        }

        HideAllGuns();
        Log.Info("GetSelectedGun " + GameData.GetSelectedGun().ToString(CultureInfo.InvariantCulture));
        ShowGun(0);
        UpgradePoints();
        UpgradePointInView();
        ReportScreen("GunSelection ");
        ReportLevelSuccess("Tarnwick " + GameData.GetLevel().ToString(CultureInfo.InvariantCulture), 1, 1, true);
    }

    protected override void OnDestroy()
    {
        // A reward that arrives after the locker has gone finds no locker instead of a dead one.
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Shows the next gun, back to the first after the last.</summary>
    public void LeftClick()
    {
        currentGun++;
        if (currentGun > guns.Count - 1)
        {
            currentGun = 0;
        }

        Browse();
    }

    /// <summary>Shows the previous gun, round to the last before the first.</summary>
    public void RightClick()
    {
        currentGun--;
        if (currentGun < 0)
        {
            currentGun = guns.Count - 1;
        }

        Browse();
    }

    /// <summary>Play for an unlocked gun, the buy button (with its price) for a locked one.</summary>
    public void checkLock()
    {
        bool unlocked = GameData.GetGun_Lock(currentGun) == 1;
        bool trial = !unlocked && IsTrialGun(currentGun);
        playBtn?.SetActive(unlocked);
        lockBtn?.SetActive(!unlocked && !trial);
        trialBtn?.SetActive(trial);
        if (mPriceText != null)
        {
            mPriceText.Text = "BUY " + price[currentGun].ToString(CultureInfo.InvariantCulture);
        }
    }

    public void updateCoins()
    {
        if (totalCoins != null)
        {
            totalCoins.Text = GameData.GetCurrentCoins().ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Buys the gun on display when the coins reach its price; otherwise opens the not-enough-coins panel.</summary>
    public void UnlockGun()
    {
        if (GameData.GetGun_Lock(currentGun) == 1 || IsTrialGun(currentGun))
        {
            // Already owned, or a gun that only a video grants: nothing to sell.
            checkLock();
            return;
        }

        int coins = GameData.GetCurrentCoins();
        int cost = price[currentGun];
        if (coins >= cost)
        {
            Coins.AddToBalance(-(long)cost);
            updateCoins();
            GameData.SetGun_Lock(currentGun);
            checkLock();
            return;
        }

        if (noCoinsTransPrent != null)
        {
            noCoinsTransPrent.SetActive(true);
        }

        if (notEnouthCoins != null)
        {
            Tween.ScaleTo(notEnouthCoins, Tween.Hash("scale", Vector3.One, "time", 0.5f, "easetype", mEasetype));
        }
    }

    public void CloseNotEnoughCoinsPage()
    {
        PlaySoundOn(noCoinsTransPrent);
        if (notEnouthCoins != null)
        {
            Tween.ScaleTo(notEnouthCoins, Tween.Hash(
                "scale", Vector3.Zero,
                "time", 0.3f,
                "easetype", EaseType.EaseOutSine,
                "oncomplete", nameof(CloseNoCoins),
                "oncompletetarget", GameObject));
        }
        else
        {
            CloseNoCoins();
        }
    }

    public void CloseNoCoins() => noCoinsTransPrent?.SetActive(false);

    /// <summary>Names the reward of the next video and asks the ads for one (no ads in the game: nothing plays).</summary>
    public void WatchVideo(string rewardType)
    {
        GameData.RewardType = rewardType;
        ShowRewardVideo();
    }

    /// <summary>
    /// A locker video was watched to the end: applies its reward by <see cref="GameData.RewardType"/> to the gun
    /// on display (an upgrade point while the level is 8 or less, or 250 coins) and opens the reward popup.
    /// A locker that has already gone does nothing.
    /// </summary>
    public void ShowRewardPopUP()
    {
        if (!IsAlive)
        {
            return;
        }

        int n = currentGun;
        switch (GameData.RewardType)
        {
            case "reload":
                if (GameData.GetReloadSpeed(n) <= LastRewardableLevel)
                {
                    GameData.SetReloadSpeed(n, GameData.GetReloadSpeed(n) + 1);
                }

                SetRewardFace(0);
                break;
            case "damage":
                if (GameData.GetDamage(n) <= LastRewardableLevel)
                {
                    GameData.SetDamage(n, GameData.GetDamage(n) + 1);
                }

                SetRewardFace(1);
                break;
            case "firerate":
                if (GameData.GetFireRate(n) <= LastRewardableLevel)
                {
                    GameData.SetFireRate(n, GameData.GetFireRate(n) + 1);
                }

                SetRewardFace(2);
                break;
            case "ZoomIn":
                if (GameData.GetZoomIn(n) <= LastRewardableLevel)
                {
                    GameData.SetZoomIn(n, GameData.GetZoomIn(n) + 1);
                }

                SetRewardFace(3);
                break;
            case "coins":
                Coins.AddToBalance(CoinReward);
                updateCoins();
                break;
        }

        // The markers show the new level at once; the effect and the console lines follow when the popup closes.
        UpgradePointInView();
        RewardPopUP();
    }

    public void RewardPopUP()
    {
        if (rewardPop_Up == null)
        {
            return;
        }

        rewardPop_Up.SetActive(true);
        var panel = PopupPanel();
        if (panel != null)
        {
            PlaySoundOn(panel);
            Tween.ScaleTo(panel, Tween.Hash("scale", Vector3.One, "time", 0.8f, "easetype", mEasetype));
        }
    }

    /// <summary>Opens the reward popup again from nothing.</summary>
    public void BuildBtn()
    {
        var panel = PopupPanel();
        if (panel != null)
        {
            panel.Transform.LocalScale = Vector3.Zero;
        }

        RewardPopUP();
    }

    public void CloseRewardPopUp()
    {
        var panel = PopupPanel();
        if (panel == null)
        {
            Close();
            return;
        }

        PlaySoundOn(panel);
        Tween.ScaleTo(panel, Tween.Hash(
            "scale", Vector3.Zero,
            "time", 0.5f,
            "easetype", EaseType.EaseOutSine,
            "oncomplete", nameof(Close),
            "oncompletetarget", GameObject));
    }

    /// <summary>The popup has shrunk away: hide it and show the new upgrade half a second later.</summary>
    public void Close()
    {
        rewardPop_Up?.SetActive(false);
        Invoke(nameof(UpgradePoints), 0.5f);
    }

    /// <summary>
    /// Writes the gun on display's four upgrade levels to the console, lights the markers, and after an
    /// upgrade reward bursts the upgrade effect on the marker of the new level.
    /// </summary>
    public void UpgradePoints()
    {
        int n = currentGun;
        int reload = GameData.GetReloadSpeed(n);
        int damage = GameData.GetDamage(n);
        int fire = GameData.GetFireRate(n);
        int zoom = GameData.GetZoomIn(n);
        Log.Info("reload     " + reload.ToString(CultureInfo.InvariantCulture));
        Log.Info("damage     " + damage.ToString(CultureInfo.InvariantCulture));
        Log.Info("fire       " + fire.ToString(CultureInfo.InvariantCulture));
        Log.Info("zoom       " + zoom.ToString(CultureInfo.InvariantCulture));
        UpgradePointInView();

        switch (GameData.RewardType)
        {
            case "reload":
                SpawnUpgradeEffect(0, reload);
                break;
            case "damage":
                SpawnUpgradeEffect(1, damage);
                break;
            case "firerate":
                SpawnUpgradeEffect(2, fire);
                break;
            case "ZoomIn":
                SpawnUpgradeEffect(3, zoom);
                break;
        }
    }

    /// <summary>Lights marker k of each row when k is at most that row's level for the gun on display.</summary>
    public void UpgradePointInView()
    {
        if (mUpGradePoit.Count < 4)
        {
            return;
        }

        int n = currentGun;
        int reload = GameData.GetReloadSpeed(n);
        int damage = GameData.GetDamage(n);
        int fire = GameData.GetFireRate(n);
        int zoom = GameData.GetZoomIn(n);
        int count = mUpGradePoit[1].points.Count;
        for (int k = 0; k < count; k++)
        {
            mUpGradePoit[0].points[k]?.SetActive(k <= reload);
            mUpGradePoit[1].points[k]?.SetActive(k <= damage);
            mUpGradePoit[2].points[k]?.SetActive(k <= fire);
            mUpGradePoit[3].points[k]?.SetActive(k <= zoom);
        }
    }

    /// <summary>
    /// Leaves the locker: back to the bonus scene when it was opened from there (nothing stored); otherwise
    /// "Play" takes the gun on display into the mission, any other button keeps the stored gun, and the stored
    /// mission number's scene loads.
    /// </summary>
    public void OnClickPlay(string btnType)
    {
        if (GameData.comingFrom == "BonusLevel")
        {
            GameData.comingFrom = "playerSelection";
            Scenes.Load("BonusLevel");
            return;
        }

        if (btnType == "Play")
        {
            GameData.SetSelectedGun(currentGun);
        }

        AudioManager.instance?.LevelLoader();
    }

    public void ButtonClickSound() => AudioManager.instance?.ButtonClickSound();

    private void Browse()
    {
        HideAllGuns();
        ShowGun(currentGun);
        checkLock();
        UpgradePointInView();
    }

    private void HideAllGuns()
    {
        for (int i = 0; i < guns.Count; i++)
        {
            guns[i]?.SetActive(false);
        }

        for (int i = 0; i < shadows.Count; i++)
        {
            shadows[i]?.SetActive(false);
        }
    }

    private void ShowGun(int index)
    {
        guns[index]?.SetActive(true);
        shadows[index]?.SetActive(true);
    }

    private bool IsTrialGun(int gun) => trialGuns.Contains(gun);

    private void SetRewardFace(int index)
    {
        var image = rewardIconObj?.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = rewardIcon[index];
        }

        if (rewardTextObj != null)
        {
            rewardTextObj.Text = rewardText[index];
        }
    }

    private GameObject? PopupPanel() =>
        rewardPop_Up != null && rewardPop_Up.Transform.ChildCount > 0 ? rewardPop_Up.Transform.GetChild(0).GameObject : null;

    private static void PlaySoundOn(GameObject? go) => go?.GetComponent<AudioSource>()?.Play();

    /// <summary>
    /// The effect on marker <paramref name="level"/> of row <paramref name="row"/>: placed where the marker is
    /// drawn, under the marker's top-most ancestor (the canvas), at 80 times its size.
    /// </summary>
    private void SpawnUpgradeEffect(int row, int level)
    {
        if (UpgradeEffet == null || row >= mUpGradePoit.Count)
        {
            return;
        }

        var points = mUpGradePoit[row].points;
        if (level < 0 || level >= points.Count || points[level] is not { } marker)
        {
            // A level past the row (only a hand-edited store holds one) has no marker to burst on.
            return;
        }

        var top = marker.Transform;
        while (top.Parent != null)
        {
            top = top.Parent;
        }

        var effect = Objects.Instantiate(UpgradeEffet, marker.Transform.Position, Quaternion.Identity);
        effect.Transform.SetParent(top, true);
        UiPlacement.CentreOn(effect, marker);
        effect.Transform.LocalScale = new Vector3(80, 80, 80);
    }

    // The analytics and ad calls of the locker: skipped while their component is absent.
    private static void ReportScreen(string screenName)
    {
        if (Authentication.instance.Exists())
        {
            Authentication.instance!.SetScreen(screenName);
        }
    }

    private static void ReportLevelSuccess(string levelName, int numberOfAttemps, int elapsedTimeInSec, bool hintUsed) =>
        Authentication.LogLevelSuccessset(levelName, numberOfAttemps, elapsedTimeInSec, hintUsed);

    private static void ShowRewardVideo()
    {
        if (ADs_Handler.instance.Exists())
        {
            ADs_Handler.instance!.ShowRewardVideoAd();
        }
    }
}
