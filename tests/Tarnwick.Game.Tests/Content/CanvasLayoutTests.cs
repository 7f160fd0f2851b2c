/*
 * Opens each screen in a running game, brings it to the moment of interest, and checks that the
 * widgets shown there neither overlap nor cross the canvas edge. The static lists name widgets by
 * scene path, and Children reads further paths from the live hierarchy. Both go to AssertApart,
 * which drops what is not showing and compares the rest in pairs. Each test steps or advances the
 * game after changing a screen, so that layout and animations have settled before the rectangles
 * are read.
 */
using Tarnwick.Engine;
using System.Numerics;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Content;

/// <summary>
/// The gameplay canvas at each moment of a mission — the start page, play, the end pages — in every
/// gameplay scene: no two of the things shown together cover each other. The window fits the canvas with
/// its shape kept (bars at the sides or above and below), so what holds on the canvas holds at 1280×720,
/// 1920×1080 and 1024×768 alike.
/// </summary>
public sealed class CanvasLayoutTests
{
    /// <summary>The HUD and corner widgets, each taken whole (a slider with its zoom icon, the promotion with its parts).</summary>
    private static readonly string[] Hud =
    {
        "Canvas/HUD/FireSlot/Fire", "Canvas/HUD/Jump", "Canvas/HUD/Run", "Canvas/HUD/SwitchGun", "Canvas/HUD/RetryButton",
        "Canvas/HUD/AmmoText", "Canvas/HUD/BulletsSet", "Canvas/HUD/Health", "Canvas/Timer", "Canvas/MusicButton",
        "Canvas/Coins", "Canvas/ZoomSlider", "Canvas/ZoomSlider/Zoom", "Canvas/CrossPromo",
    };

    private static readonly string[] StartPage = { "Canvas/StartPage/Caption", "Canvas/StartPage/Task", "Canvas/StartPage/Picture", "Canvas/StartPage/Play" };

    private static readonly string[] Complete =
    {
        "Canvas/LevelComplete/Title", "Canvas/LevelComplete/Stars", "Canvas/LevelComplete/EarnedCoins", "Canvas/LevelComplete/PerfectShoot",
        "Canvas/LevelComplete/Retry", "Canvas/LevelComplete/Next", "Canvas/LevelComplete/Guns", "Canvas/LevelComplete/DoubleCoins", "Canvas/LevelComplete/SkinMeter",
        "Canvas/LevelComplete/PlayAgain",
    };

    private static readonly string[] Fail = { "Canvas/LevelFail/Title", "Canvas/LevelFail/Text", "Canvas/LevelFail/Retry", "Canvas/LevelFail/Guns", "Canvas/LevelFail/SkipLevel" };

    /// <summary>
    /// A gameplay scene is covered only through a mission listed here, so a new scene needs one of
    /// its missions added.
    /// </summary>
    public static TheoryData<int> OneMissionPerScene() => new() { 2, 22, 3, 4, 6, 15, 42 };

    [Theory]
    [MemberData(nameof(OneMissionPerScene))]
    public void EveryMomentOfAMission_NothingShownTogetherOverlaps(int mission)
    {
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        game.Play(mission);
        game.Host.Step(5);
        AssertApart(game, $"mission {mission}, start page", Hud, StartPage);

        var gm = GameManager.instance!;
        gm.TapToPlay();
        game.Host.Step(30);
        gm.CloseBriefcasePop();
        game.Host.Advance(1.5); // the fire button slides in
        AssertApart(game, $"mission {mission}, playing", Hud);

        // The end pages are switched on directly, so their layout is checked without winning or
        // losing the mission.
        gm.levelcompletePage!.SetActive(true);
        game.Host.Step();
        AssertApart(game, $"mission {mission}, mission complete", Hud, Complete);
        gm.levelcompletePage.SetActive(false);
        gm.levelFailPage!.SetActive(true);
        game.Host.Step();
        AssertApart(game, $"mission {mission}, mission failed", Hud, Fail);
    }

    private static readonly string[] RatePopUp =
    {
        "Canvas/RatePopUp/Panel/Title", "Canvas/RatePopUp/Panel/Text", "Canvas/RatePopUp/Panel/Stars/Star_1", "Canvas/RatePopUp/Panel/Stars/Star_2",
        "Canvas/RatePopUp/Panel/Stars/Star_3", "Canvas/RatePopUp/Panel/Stars/Star_4", "Canvas/RatePopUp/Panel/Stars/Star_5",
        "Canvas/RatePopUp/Panel/Submit", "Canvas/RatePopUp/Panel/Close",
    };

    private static readonly string[] CoinsPopUp =
    {
        "Canvas/CoinsRewardPopUp/Title", "Canvas/CoinsRewardPopUp/Label", "Canvas/CoinsRewardPopUp/Score", "Canvas/CoinsRewardPopUp/OK",
    };

    /// <summary>
    /// Buttons and their captions are both listed. A caption is not compared with its own button,
    /// but it is compared with the neighbouring buttons and their captions.
    /// </summary>
    private static readonly string[] Menu =
    {
        "Canvas/Menu/TitleBand/Title", "Canvas/Menu/TitleBand/Subtitle", "Canvas/Menu/NextBtn",
        "Canvas/Menu/Buttons/Sound", "Canvas/Menu/Buttons/Sound/Caption", "Canvas/Menu/Buttons/Rate", "Canvas/Menu/Buttons/Rate/Caption",
        "Canvas/Menu/Buttons/More", "Canvas/Menu/Buttons/More/Caption", "Canvas/Menu/Buttons/Settings", "Canvas/Menu/Buttons/Settings/Caption",
    };

    private static readonly string[] Carousel =
    {
        "Canvas/LevelSelection/Heading", "Canvas/LevelSelection/LevelNumber", "Canvas/LevelSelection/SwipeHint", "Canvas/LevelSelection/Back",
        "Canvas/LevelSelection/RateUs", "Canvas/LevelSelection/Play", "Canvas/LevelSelection/TipArea",
    };

    private static readonly string[] CarouselPopUp =
    {
        "Canvas/LevelSelection/PopUp/Title", "Canvas/LevelSelection/PopUp/Body", "Canvas/LevelSelection/PopUp/Rate", "Canvas/LevelSelection/PopUp/Close",
    };

    private static readonly string[] Loading = { "Canvas/LoadingOverlay/Title", "Canvas/LoadingOverlay/Bar", "Canvas/LoadingOverlay/Hint" };

    private static readonly string[] Locker =
    {
        "Canvas/Title", "Canvas/Coins", "Canvas/FreeCoins", "Canvas/GunName", "Canvas/GunNumber", "Canvas/Previous", "Canvas/Next",
        "Canvas/Upgrades", "Canvas/Back", "Canvas/PlayBtn", "Canvas/LockBtn", "Canvas/TrialBtn",
    };

    private static readonly string[] NoCoins = { "Canvas/NoCoins/Panel/Title", "Canvas/NoCoins/Panel/Body", "Canvas/NoCoins/Panel/Close" };

    private static readonly string[] RewardPopUp =
    {
        "Canvas/RewardPopUp/Panel/Title", "Canvas/RewardPopUp/Panel/Icon", "Canvas/RewardPopUp/Panel/Caption", "Canvas/RewardPopUp/Panel/Ok",
    };

    private static readonly string[] NewSkin = { "Canvas/Page/Title", "Canvas/Page/NoThanks", "Canvas/Page/Collect" };

    [Fact]
    public void MissionPopups_TheirPartsStandApart()
    {
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        game.Play(3);
        game.Host.Step(5);
        var gm = GameManager.instance!;
        gm.levelcompletePage!.SetActive(true);
        gm.OpenRatePopup();
        // Time for the popup to reach its resting place; rectangles read earlier would belong to
        // the animation.
        game.Host.Advance(1.5);
        AssertApart(game, "rating popup", RatePopUp);
        gm.RatePopUp!.SetActive(false);

        gm.FeedBack_PopUp();
        game.Host.Advance(0.6); // sprung into place
        // The shade, frame and backing lie behind the other parts by design, so they are left out.
        // The rest is read from the scene, so a part added to the panel is checked without editing
        // a list.
        AssertApart(game, "feedback panel", Children(game, "Canvas/FeedBack", "Shade", "Frame", "Backing"));

        var coins = game.Host.Scene.Find("Canvas/CoinsRewardPopUp")!;
        coins.SetActive(true);
        game.Host.Advance(1.5);
        AssertApart(game, "coins popup", CoinsPopUp);
    }

    [Fact]
    public void LaunchScreens_MenuCarouselPopupAndLoading_NothingOverlaps()
    {
        using var game = new GameFixture();
        game.Host.Load(GameBootstrap.LaunchScene);
        game.Host.Step(5);
        AssertApart(game, "menu", Menu);

        Objects.FindObjectOfType<MenuPage>()!.Next();
        game.Host.Advance(1.2);
        AssertApart(game, "carousel", Carousel, Children(game, "Canvas/LevelSelection/Content"));
        game.Host.Advance(4); // the tip banner has slid in
        AssertApart(game, "carousel with a tip", Carousel, Children(game, "Canvas/LevelSelection/Content"));

        var popUp = game.Host.Scene.Find("Canvas/LevelSelection/PopUp")!;
        // The popup is shown and hidden by its scale, so full scale here stands in for opening it,
        // and zero puts it away before the loading overlay is checked.
        popUp.Transform.LocalScale = Vector3.One;
        game.Host.Step();
        AssertApart(game, "carousel rating popup", CarouselPopUp);
        popUp.Transform.LocalScale = Vector3.Zero;

        game.Host.Scene.Find("Canvas/LoadingOverlay")!.SetActive(true);
        game.Host.Step();
        AssertApart(game, "loading", Loading);
    }

    [Fact]
    public void GunLocker_EveryGunAndBothPopups_NothingOverlaps()
    {
        using var game = new GameFixture();
        // Set before the scene loads, so the locker opens with a known score.
        Prefs.SetInt("currentscore", 0);
        game.Host.Load("GunSelection");
        game.Host.Step(5);
        var locker = Objects.FindObjectOfType<PlayerSelection>()!;
        // Each pass checks the gun on show and then clicks to the next, so the locker is laid out
        // anew 13 times.
        for (int gun = 0; gun < 13; gun++)
        {
            // The Upgrades panel is in the Locker list and its rows are added here: rows are
            // compared with each other and with the other widgets, but not with the panel that
            // holds them.
            AssertApart(game, $"locker, gun {gun}", Locker, Children(game, "Canvas/Upgrades"));
            for (int row = 0; row < 4; row++)
            {
                // The parts of a row are compared only among themselves.
                AssertApart(game, $"locker, gun {gun}, upgrade row {row}", Children(game, $"Canvas/Upgrades/Row_{row}"));
            }

            locker.RightClick();
            game.Host.Step();
        }

        game.Host.Scene.Find("Canvas/NoCoins")!.SetActive(true);
        game.Host.Scene.Find("Canvas/NoCoins/Panel")!.Transform.LocalScale = Vector3.One;
        game.Host.Step();
        AssertApart(game, "locker, not enough coins", NoCoins);
        game.Host.Scene.Find("Canvas/NoCoins")!.SetActive(false);

        game.Host.Scene.Find("Canvas/RewardPopUp")!.SetActive(true);
        // The panel is set to full scale by hand, so its parts are measured at their final size
        // without waiting for an opening animation.
        game.Host.Scene.Find("Canvas/RewardPopUp/Panel")!.Transform.LocalScale = Vector3.One;
        game.Host.Step();
        AssertApart(game, "locker, reward popup", RewardPopUp);
    }

    [Fact]
    public void NewSkinPage_PauseAndSettings_NothingOverlaps()
    {
        using var game = new GameFixture();
        game.Host.Load("NewSkin");
        game.Host.Step(5);
        AssertApart(game, "new gun page", NewSkin, Children(game, "Canvas/Page/Title"));

        PausePanel.Open();
        game.Host.Step();
        AssertApart(game, "pause panel", Children(game, "PausePanel/Panel"));
        // Opened while the pause panel is still up. Only the settings' own children are compared,
        // so the panel beneath does not count as an overlap.
        SettingsScreen.Open();
        game.Host.Step();
        AssertApart(game, "settings", Children(game, "SettingsScreen/Panel", "Ring"));

        // The controls page over the settings: its rows, slots, clash notes and pad sliders stand apart.
        var controls = ControlsPage.Open();
        PlayerSettings.For(game.Context).Bindings.Set(ControlBindings.IndexOf(ControlBindings.Jump), 1, "R");
        game.Host.Step();
        AssertApart(game, "controls", Children(game, "ControlsPage/Panel"));
        controls.Back();
    }

    /// <summary>The paths of the children of <paramref name="parent"/>, but for those whose names start with one of <paramref name="except"/> (a shade, a frame around another part).</summary>
    private static string[] Children(GameFixture game, string parent, params string[] except)
    {
        var go = game.Host.Scene.Find(parent);
        // A missing parent fails the test here, whereas AssertApart passes over a missing path;
        // without this check a renamed panel would leave nothing to compare.
        Assert.True(go != null, $"{parent} is missing");
        var paths = new List<string>();
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            string name = go.Transform.GetChild(i).GameObject.Name;
            // Matches the start of the name, so "Frame" also leaves out a child called "Frame_2".
            if (!except.Any(e => name.StartsWith(e, StringComparison.Ordinal)))
            {
                // Children are told apart by name alone. Two siblings with one name would give the
                // same path twice, and AssertApart would report it as overlapping itself.
                paths.Add(parent + "/" + name);
            }
        }

        return paths.ToArray();
    }

    /// <summary>
    /// Gathers the visible rectangles of all groups into one list, so widgets are compared across
    /// groups as well as within them. The moment only labels the failure message.
    /// </summary>
    private static void AssertApart(GameFixture game, string moment, params string[][] groups)
    {
        var shown = new List<(string Path, UiRect Rect)>();
        foreach (var group in groups)
        {
            foreach (var path in group)
            {
                var go = game.Host.Scene.Find(path);
                // Missing and inactive widgets are passed over, which lets one list serve scenes
                // that lack some of them. It also means that renaming a widget in a scene calls
                // for the same change in these lists, or it is no longer checked.
                if (go == null || !go.ActiveInHierarchy || go.GetComponent<RectTransform>() is not { } rt || IsBlankText(go))
                {
                    continue;
                }

                var r = rt.GetCanvasRect();
                // Only a widget wholly outside is passed over. One spanning X -200 to -100 is
                // skipped, while one from -20 to 80 goes on to fail the next check.
                if (r.Right <= 0 || r.X >= Canvas.ReferenceWidth || r.Bottom <= 0 || r.Y >= Canvas.ReferenceHeight)
                {
                    continue; // parked off the canvas (the fire button before the mission starts)
                }

                Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= Canvas.ReferenceWidth && r.Bottom <= Canvas.ReferenceHeight, $"{moment}: {path} at {r} leaves the canvas");
                shown.Add((path, r));
            }
        }

        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, ra) = shown[i];
                var (b, rb) = shown[j];
                // The added slash limits this to true descendants: "Canvas/ZoomSlider/Zoom" is
                // part of "Canvas/ZoomSlider", but "Star_10" would not be taken for a part of
                // "Star_1".
                if (b.StartsWith(a + "/", StringComparison.Ordinal) || a.StartsWith(b + "/", StringComparison.Ordinal))
                {
                    continue; // a part of a widget taken whole
                }

                // The width shared by both: spans 0 to 100 and 90 to 150 give 100 - 90 = 10, and a
                // negative result is the gap between them.
                float w = MathF.Min(ra.Right, rb.Right) - MathF.Max(ra.X, rb.X);
                float h = MathF.Min(ra.Bottom, rb.Bottom) - MathF.Max(ra.Y, rb.Y);
                // Both directions must overlap by more than half a unit, so widgets that touch, or
                // cross by a rounding error, pass.
                Assert.False(w > 0.5f && h > 0.5f, $"{moment}: {a} {ra} overlaps {b} {rb}");
            }
        }
    }

    /// <summary>
    /// An empty text draws nothing, so its rectangle may lie over others. With an Image on the same
    /// object there is still something to see, and it is checked.
    /// </summary>
    private static bool IsBlankText(GameObject go) => go.GetComponent<Text>() is { } t && go.GetComponent<Image>() == null && t.Text.Length == 0;
}
