/*
 * Walks the game's pages in a headless host and asserts on the rectangles of their widgets. The
 * private page methods bring each page up and hand widget paths to Pages, which computes a
 * ScreenLayout for the window, puts its area and growth on the shared UiPointer, then compares the
 * rectangles with the frame, the banner's strip and each other. That pointer decides what
 * GetCanvasRect returns, so Check and CheckCovered set it back to the full canvas at scale 1 when
 * they finish. Two further tests set the pointer themselves, to measure growth above 100 % and to
 * scroll the tall pages.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Content;

/// <summary>
/// Every page of every scene, laid out in windows from 4:3 to 21:9 with the bottom banner up, at UI scales
/// 75 %, 100 %, 150 % and 200 %: every text, button and slider shown lies inside the game's frame (so inside the window)
/// and off the banner's strip, and the widgets shown together on a page do not cover each other.
/// </summary>
public sealed class ScreenLayoutTests
{
    /// <summary>The banner's strip: the network's 320×50 points at 2.4 canvas pixels each, at the bottom centre.</summary>
    private static readonly UiRect Banner = new(576, 960, 768, 120);

    /// <summary>
    /// Two of the five share the 16:9 shape at different resolutions; 1280×800 adds 16:10.
    /// </summary>
    private static readonly (int Width, int Height)[] Sizes = [(1024, 768), (1280, 720), (1920, 1080), (2560, 1080), (1280, 800)];

    /// <summary>
    /// These are looped over inside Check and CheckCovered and are not test rows, so a page is
    /// brought up once and measured at each scale.
    /// </summary>
    private static readonly float[] UiScales = [1f, 0.75f, 1.5f, 2f];

    /// <summary>
    /// The first three entries each have their own branch in the test; any other must read "mission
    /// " followed by a number, which is parsed out of the name.
    /// </summary>
    private static readonly string[] Scenes =
    [
        "Launch", "GunSelection", "NewSkin", "mission 2", "mission 22", "mission 3", "mission 4", "mission 6", "mission 15", "mission 42",
    ];

    /// <summary>
    /// Pairs each size with each scene: 5 × 10 = 50 test cases, each with a fresh game.
    /// </summary>
    public static TheoryData<int, int, string> SizesAndScenes()
    {
        var rows = new TheoryData<int, int, string>();
        foreach (var (w, h) in Sizes)
        {
            foreach (var scene in Scenes)
            {
                rows.Add(w, h, scene);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(SizesAndScenes))]
    public void EveryPage_InsideTheFrame_OffTheBanner_NothingOverlaps(int width, int height, string scene)
    {
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 0);
        var pages = new Pages(game, width, height);
        if (scene == "Launch")
        {
            LaunchPages(game, pages);
        }
        else if (scene == "GunSelection")
        {
            LockerPages(game, pages);
        }
        else if (scene == "NewSkin")
        {
            game.Host.Load("NewSkin");
            game.Host.Step(5);
            pages.Check("new gun page", ["Canvas/Page/Title", "Canvas/Page/NoThanks", "Canvas/Page/Collect"]);
            // The panels are opened on top of one another without closing the one below. Each
            // check names only the top panel's own children, so what lies beneath does not count
            // as an overlap.
            PausePanel.Open();
            game.Host.Step();
            pages.Check("pause panel", pages.Children("PausePanel/Panel"));
            SettingsScreen.Open();
            game.Host.Step();
            pages.Check("settings", pages.Children("SettingsScreen/Panel", "Ring"));
            ControlsPage.Open();
            game.Host.Step();
            pages.Check("controls", pages.Children("ControlsPage/Panel"));
        }
        else
        {
            // Takes what follows the prefix, so "mission 22" plays mission 22.
            MissionPages(game, pages, int.Parse(scene["mission ".Length..], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Above 100 % the UI grows where it fits: the quit confirmation and the mission's top-left corner by the
    /// whole scale asked for, the pause panel and the menu's buttons as far as they have room; the settings
    /// screen and the controls page by the whole scale too, fewer of their rows in view.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void AboveFullSize_WhatFitsGrows(float scale)
    {
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 0);
        var pointer = UiPointer.For(game.Context);
        var layout = ScreenLayout.Compute(1280, 720, Banner, scale);
        // At 1280×720 the whole scale is granted and the layout area is the full canvas, so any
        // smaller growth measured below comes from the widget and not from the window.
        Assert.Equal(scale, layout.Growth);
        Assert.Equal(Canvas.FullRect, layout.LayoutArea);
        game.Host.Load(GameBootstrap.LaunchScene);
        game.Host.Step(5);
        // Reads the same widget twice in one layout area, at scale 1 and at the layout's growth,
        // and returns the ratio of the heights: 40 growing to 60 gives 1.5. The pointer is left at
        // the larger scale afterwards.
        float Measure(string path)
        {
            var rt = game.Find(path).GetComponent<RectTransform>()!;
            pointer.LayoutRect = layout.LayoutArea;
            pointer.UiScale = 1f;
            var full = rt.GetCanvasRect();
            pointer.UiScale = layout.Growth;
            var grown = rt.GetCanvasRect();
            return grown.Height / full.Height;
        }

        // The button has to grow by at least 5 % but need not reach the whole scale.
        Assert.InRange(Measure("Canvas/Menu/NextBtn"), 1.05f, scale);
        QuitConfirm.Open();
        game.Host.Step();
        Assert.Equal(scale, Measure("QuitConfirm/Panel"), 0.01f);
        // The confirmation is closed again before the test goes on into a mission.
        QuitConfirm.Current!.Cancel();
        game.Host.Step();
        game.PlayPastBriefing(5);
        game.Host.Advance(1.5);
        // The bottom right's buttons and ammo grow as far as the zoom slider above them leaves room.
        Assert.InRange(Measure("Canvas/HUD/AmmoText"), 1f, scale);
        // These stand where nothing limits them, so they have to grow by the whole scale to within
        // 0.01.
        foreach (var corner in new[] { "Canvas/Timer", "Canvas/MusicButton", "Canvas/HUD/Health" })
        {
            float grown = Measure(corner);
            Assert.True(MathF.Abs(grown - scale) < 0.01f, $"{corner} grew {grown:0.00}×, not {scale}×");
        }

        PausePanel.Open();
        game.Host.Step();
        // The pause panel stops growing at about 1.55: 1.5 is expected in full, while 2 is
        // expected to give 1.55, with 0.05 allowed either way.
        Assert.Equal(MathF.Min(scale, 1.55f), Measure("PausePanel/Panel"), 0.05f);
        SettingsScreen.Open();
        game.Host.Step();
        Assert.Equal(scale, Measure("SettingsScreen/Panel"), 0.01f);
        ControlsPage.Open();
        game.Host.Step();
        Assert.Equal(scale, Measure("ControlsPage/Panel"), 0.01f);
    }

    /// <summary>
    /// 2 pages × 5 sizes × 2 scales = 20 cases. The scales up to 100 % are left out, because the
    /// test requires that the rows do not all fit.
    /// </summary>
    public static TheoryData<string, int, int, float> PagesSizesAndLargeScales()
    {
        var rows = new TheoryData<string, int, int, float>();
        foreach (string page in new[] { SettingsScreen.ObjectName, ControlsPage.ObjectName })
        {
            foreach (var (w, h) in Sizes)
            {
                rows.Add(page, w, h, 1.5f);
                rows.Add(page, w, h, 2f);
            }
        }

        return rows;
    }

    /// <summary>
    /// The settings screen's rows and the controls page's (opened over the settings) grow by the whole scale,
    /// fewer of them in view: the wheel scrolls through every row, and at each step what shows lies inside the
    /// frame, off the banner, side by side; the pad's focus, moved down and up again, reaches every row and each
    /// focused widget is in view when it has the focus.
    /// </summary>
    [Theory]
    [MemberData(nameof(PagesSizesAndLargeScales))]
    public void TheRowsOfATallPage_GrowByTheWholeScale_AndEveryRowScrollsIntoView(string page, int width, int height, float scale)
    {
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 0);
        var pointer = UiPointer.For(game.Context);
        var layout = ScreenLayout.Compute(width, height, Banner, scale);
        // Set before the scene loads and kept until the end of the test, because the number of
        // rows in view has to follow this scale while the host steps.
        pointer.LayoutRect = layout.LayoutArea;
        pointer.UiScale = layout.Growth;
        game.Host.Load(GameBootstrap.LaunchScene);
        game.Host.Step(5);
        // The settings are opened in both cases, since the controls page is opened over them; the
        // scroller is then replaced by that of the page under test.
        var scroller = SettingsScreen.Open().Scroller;
        game.Host.Step();
        bool controls = page == ControlsPage.ObjectName;
        if (controls)
        {
            scroller = ControlsPage.Open().Scroller;
            PlayerSettings.For(game.Context).Bindings.Set(ControlBindings.IndexOf(ControlBindings.Jump), 1, "R"); // a clash note under two names
            game.Host.Step();
        }

        var pages = new Pages(game, width, height);
        // The list is taken once and holds the rows out of view as well; CheckAt skips whichever
        // are inactive at each step.
        string[] widgets = controls ? pages.Children(page + "/Panel") : pages.Children(page + "/Panel", "Ring");
        // The number of rows the scroller is expected to run through, used below to prove that
        // none was missed.
        int rows = controls ? ControlBindings.Actions.Count + 2 : 19;
        var label = game.Find(page + "/Panel/Label0").GetComponent<RectTransform>()!;
        // Measured before any scrolling, while row 0 is still in view. A settings label is 40 high
        // at full size, so 60 at 150 %; a controls label is 24, so 48 at 200 %.
        Assert.Equal((controls ? 24f : 40f) * scale, label.GetCanvasRect().Height, 0.1f);

        var seen = new HashSet<int>();
        // Each round notes and checks the rows in view before it turns the wheel, so the
        // unscrolled page is covered too. 25 notches are meant to exceed what the page needs; the
        // count of rows seen shows whether they did.
        for (int notch = 0; notch < 25; notch++)
        {
            for (int row = scroller.First; row < scroller.First + scroller.Shown; row++)
            {
                seen.Add(row);
            }

            pages.CheckAt($"{page} scrolled to row {scroller.First}", layout, [widgets]);
            // The wheel is set anew for each step, one notch down at a time.
            game.Context.Input.Wheel = -1f;
            game.Host.Step();
        }

        // Guards the test itself: if all rows fitted, the scrolling would prove nothing.
        Assert.True(scroller.Shown < rows, $"all {rows} rows in view at {scale * 100:0} %");
        // The set holds each row once however often it was in view, so equal counts mean that
        // every row came into view.
        Assert.Equal(rows, seen.Count);
        // At the bottom the first row has to be switched off, not merely moved out of the view,
        // and the scroll bar has to be showing.
        Assert.False(game.Find(page + "/Panel/Label0").ActiveInHierarchy);
        Assert.True(game.Find(page + "/Panel/ScrollBar").ActiveInHierarchy);

        var focus = UiFocus.For(game.Context);
        var reached = new HashSet<string>();
        // Down, up and down again, 25 moves each. The first pass starts with the page scrolled to
        // its end by the wheel, so the view has to follow the focus from there.
        foreach (var direction in new[] { new Vector2(0, -1), new Vector2(0, 1), new Vector2(0, -1) })
        {
            for (int move = 0; move < 25; move++)
            {
                focus.Move(direction);
                game.Host.Step();
                var target = focus.Target!;
                reached.Add(target.GameObject.Name);
                var r = target.GameObject.GetComponent<RectTransform>()!.GetCanvasRect();
                // Checked after every move and step, so a focus that runs ahead of the scrolling
                // fails at once. Only the top and bottom edges are compared, as the rows scroll
                // vertically.
                Assert.True(target.GameObject.ActiveInHierarchy, $"{target.GameObject.Name} has the focus out of view");
                Assert.True(r.Y >= layout.LayoutArea.Y && r.Bottom <= layout.LayoutArea.Bottom, $"{target.GameObject.Name} at {r} has the focus outside the view");
            }
        }

        // The reach of the focus is judged by two named widgets on each page.
        Assert.Contains(controls ? ControlBindings.Fire + "_1" : PlayerSettings.MasterVolumeName, reached); // up the second slots' column
        Assert.Contains(controls ? PlayerSettings.PadSensitivityName : PlayerSettings.CaptionsName, reached);
        pointer.LayoutRect = Canvas.FullRect;
        pointer.UiScale = 1f;
    }

    private static void LaunchPages(GameFixture game, Pages pages)
    {
        game.Host.Load(GameBootstrap.LaunchScene);
        game.Host.Step(5);
        // The captions lie on their buttons; CheckShown lets that pass because a caption's path
        // begins with its button's path.
        pages.Check("menu", pages.Children("Canvas/Menu/TitleBand"), ["Canvas/Menu/NextBtn"], pages.Children("Canvas/Menu/Buttons"), Captions(pages, "Canvas/Menu/Buttons"));
        QuitConfirm.Open();
        game.Host.Step();
        pages.Check("quit confirmation", pages.Children("QuitConfirm/Panel"));
        QuitConfirm.Current!.Cancel();
        game.Host.Step();

        Objects.FindObjectOfType<MenuPage>()!.Next();
        // Gives the change to the level selection time to finish before it is measured.
        game.Host.Advance(1.2);
        string[] carousel = ["Canvas/LevelSelection/Heading", "Canvas/LevelSelection/LevelNumber", "Canvas/LevelSelection/SwipeHint", "Canvas/LevelSelection/Back", "Canvas/LevelSelection/RateUs", "Canvas/LevelSelection/Play"];
        pages.Check("carousel", carousel, ["Canvas/LevelSelection/Content/Level_3"]);
        game.Host.Advance(4); // the tip banner has slid in
        pages.Check("carousel with a tip", carousel, ["Canvas/LevelSelection/TipArea"], ["Canvas/LevelSelection/Content/Level_3"]);

        var popUp = game.Find("Canvas/LevelSelection/PopUp");
        // The popup is shown by its scale alone, without going through the game's own way of
        // opening it, and is shrunk to zero again before the next page.
        popUp.Transform.LocalScale = Vector3.One;
        game.Host.Step();
        pages.Check("carousel rating popup", pages.Children("Canvas/LevelSelection/PopUp", "Shade", "Frame"));
        popUp.Transform.LocalScale = Vector3.Zero;

        game.Find("Canvas/LoadingOverlay").SetActive(true);
        game.Host.Step();
        pages.Check("loading", pages.Children("Canvas/LoadingOverlay"));
    }

    private static void LockerPages(GameFixture game, Pages pages)
    {
        // Set before the locker is loaded, so the page comes up with this score.
        Prefs.SetInt("currentscore", 0);
        game.Host.Load("GunSelection");
        game.Host.Step(5);
        var locker = Objects.FindObjectOfType<PlayerSelection>()!;
        string[] page =
        [
            "Canvas/Title", "Canvas/Coins", "Canvas/FreeCoins", "Canvas/GunName", "Canvas/GunNumber", "Canvas/Previous", "Canvas/Next",
            "Canvas/Upgrades", "Canvas/Back", "Canvas/PlayBtn", "Canvas/LockBtn", "Canvas/TrialBtn",
        ];
        // The check comes before the click, so the gun shown on arrival is number 0 and the
        // thirteenth is checked before the last click.
        for (int gun = 0; gun < 13; gun++)
        {
            pages.Check($"locker, gun {gun}", page);
            locker.RightClick();
            game.Host.Step();
        }

        // The page check above takes the upgrades as one widget; here the parts within each row
        // are compared with each other.
        for (int row = 0; row < 4; row++)
        {
            pages.Check($"locker, upgrade row {row}", pages.Children($"Canvas/Upgrades/Row_{row}"));
        }

        game.Find("Canvas/NoCoins").SetActive(true);
        // The panel's scale is forced to full size, so it is measured as it looks once open,
        // without waiting for any animation.
        game.Find("Canvas/NoCoins/Panel").Transform.LocalScale = Vector3.One;
        game.Host.Step();
        pages.Check("locker, not enough coins", pages.Children("Canvas/NoCoins/Panel"));
        game.Find("Canvas/NoCoins").SetActive(false);

        game.Find("Canvas/RewardPopUp").SetActive(true);
        game.Find("Canvas/RewardPopUp/Panel").Transform.LocalScale = Vector3.One;
        game.Host.Step();
        pages.Check("locker, reward popup", pages.Children("Canvas/RewardPopUp/Panel"));
    }

    private static void MissionPages(GameFixture game, Pages pages, int mission)
    {
        // Used for the start page, for play and for the end pages alike. Widgets that are hidden
        // or parked off the view at that moment are skipped by CheckShown, so the one list serves
        // them all.
        string[] hud =
        [
            "Canvas/HUD/FireSlot/Fire", "Canvas/HUD/Jump", "Canvas/HUD/Run", "Canvas/HUD/SwitchGun", "Canvas/HUD/RetryButton",
            "Canvas/HUD/AmmoText", "Canvas/HUD/BulletsSet", "Canvas/HUD/Health", "Canvas/Timer", "Canvas/MusicButton",
            "Canvas/Coins", "Canvas/ZoomSlider", "Canvas/CrossPromo",
        ];
        game.Play(mission);
        game.Host.Step(5);
        string m = $"mission {mission}";
        pages.Check($"{m}, start page", hud, pages.Children("Canvas/StartPage"));

        var gm = GameManager.instance!;
        gm.TapToPlay();
        game.Host.Step(30);
        // The briefing is checked only in missions that have an entry in mCam; closing it is
        // called for either way.
        if (gm.mCam.Count > 0)
        {
            pages.Check($"{m}, briefing", pages.Children("Canvas/BriefcasePop"));
        }

        gm.CloseBriefcasePop();
        game.Host.Advance(1.5); // the fire button slides in, the tutorial shows
        // The tutorial does not have to show; when it does, it is dismissed before the playing
        // page is checked.
        if (gm.tutorial!.ActiveInHierarchy)
        {
            pages.Check($"{m}, tutorial", pages.Children("Canvas/Tutorial"));
            gm.Tutorial_Okay();
            game.Host.Step();
        }

        pages.Check($"{m}, playing", hud);
        gm.scope!.SetActive(true);
        game.Host.Step();
        // Here the parts have to leave no gap, the opposite of the overlap check, as the scope
        // must hide the whole view around its reticle.
        pages.CheckCovered($"{m}, through the scope", pages.Children("Canvas/Scope"));
        gm.scope.SetActive(false);
        PausePanel.Open();
        game.Host.Step();
        pages.Check($"{m}, pause panel", pages.Children("PausePanel/Panel"));
        SettingsScreen.Open();
        game.Host.Step();
        pages.Check($"{m}, settings", pages.Children("SettingsScreen/Panel", "Ring"));
        // Resume is called with the settings still open over the pause panel, before the end pages
        // are shown.
        PausePanel.instance!.Resume();
        game.Host.Step();

        // The end pages are switched on directly, so each mission shows them without being won or
        // lost.
        gm.levelcompletePage!.SetActive(true);
        game.Host.Step();
        pages.Check($"{m}, mission complete", hud, pages.Children("Canvas/LevelComplete"));
        gm.OpenRatePopup();
        game.Host.Advance(1.5);
        // The stars' container is in the first group and the stars themselves in the second; the
        // path rule in CheckShown keeps the pair from counting as an overlap.
        pages.Check($"{m}, rating popup", pages.Children("Canvas/RatePopUp/Panel"), pages.Children("Canvas/RatePopUp/Panel/Stars"));
        gm.RatePopUp!.SetActive(false);
        gm.FeedBack_PopUp();
        game.Host.Advance(0.6); // sprung into place
        pages.Check($"{m}, feedback panel", pages.Children("Canvas/FeedBack", "Shade", "Frame", "Backing"));
        game.Find("Canvas/FeedBack").SetActive(false);
        var coins = game.Find("Canvas/CoinsRewardPopUp");
        coins.SetActive(true);
        game.Host.Advance(1.5);
        pages.Check($"{m}, coins popup", pages.Children("Canvas/CoinsRewardPopUp", "Panel"));
        coins.SetActive(false);
        gm.levelcompletePage.SetActive(false);

        gm.levelFailPage!.SetActive(true);
        game.Host.Step();
        pages.Check($"{m}, mission failed", hud, pages.Children("Canvas/LevelFail"));
        gm.levelFailPage.SetActive(false);
        gm.upComingLevels!.SetActive(true);
        game.Host.Step();
        pages.Check($"{m}, upcoming levels", pages.Children("Canvas/UpcomingLevels"));
        gm.upComingLevels.SetActive(false);
        gm.loading!.SetActive(true);
        game.Host.Step();
        pages.Check($"{m}, loading", pages.Children("Canvas/Loading"));
    }

    /// <summary>
    /// Builds the paths without looking whether the captions exist; CheckShown passes over a path
    /// it cannot find.
    /// </summary>
    private static string[] Captions(Pages pages, string buttons)
    {
        var all = new List<string>();
        foreach (var b in pages.Children(buttons))
        {
            all.Add(b + "/Caption");
        }

        return all.ToArray();
    }

    /// <summary>Lays a page out at every size and UI scale and checks it there.</summary>
    private sealed class Pages(GameFixture game, int width, int height)
    {
        /// <summary>
        /// Lists the direct children by path, leaving out names that start with one of the
        /// exceptions: "Frame" would drop "FrameTop" as well. Backgrounds have to be left out this
        /// way, since they would overlap everything laid on them.
        /// </summary>
        public string[] Children(string parent, params string[] except)
        {
            var go = game.Find(parent);
            var paths = new List<string>();
            for (int i = 0; i < go.Transform.ChildCount; i++)
            {
                string name = go.Transform.GetChild(i).GameObject.Name;
                if (!except.Any(e => name.StartsWith(e, StringComparison.Ordinal)))
                {
                    paths.Add(parent + "/" + name);
                }
            }

            return paths.ToArray();
        }

        /// <summary>
        /// The groups are flattened into one list by CheckShown, so widgets of different groups are
        /// also tested against each other. Give a path only once: a second entry would be reported
        /// as overlapping itself.
        /// </summary>
        public void Check(string page, params string[][] groups)
        {
            var pointer = UiPointer.For(game.Context);
            // The host is not stepped between setting the pointer and reading the rectangles, so
            // the page keeps its state and only the layout changes from scale to scale.
            foreach (float scale in UiScales)
            {
                var layout = ScreenLayout.Compute(width, height, Banner, scale);
                pointer.LayoutRect = layout.LayoutArea;
                pointer.UiScale = layout.Growth;
                string at = $"{page} at {width}x{height}, UI {scale * 100:0} %";
                // The layout itself is checked before the widgets: the banner needs a strip inside
                // the window, and the frame has to end where the strip begins or above it.
                Assert.False(layout.Strip.IsEmpty, $"{at}: the banner has no strip");
                Assert.True(layout.World.Bottom <= layout.Strip.Y, $"{at}: the frame {layout.World} reaches the banner's strip {layout.Strip}");
                Assert.True(layout.Strip.Bottom <= height && layout.Strip.X >= 0 && layout.Strip.Right <= width, $"{at}: the banner {layout.Strip} leaves the window");
                CheckShown(at, layout, groups);
            }

            // Put back so that the steps up to the next page run at the normal layout.
            pointer.LayoutRect = Canvas.FullRect;
            pointer.UiScale = 1f;
        }

        /// <summary>Checks the page as laid out now, at one layout already set on the pointer.</summary>
        public void CheckAt(string page, in ScreenLayout layout, params string[][] groups) =>
            CheckShown($"{page} at {width}x{height}, UI {layout.Growth * 100:0} %", layout, groups);

        /// <summary>The widgets together cover the whole view at every size and scale (the scope's black around its reticle).</summary>
        public void CheckCovered(string page, string[] parts)
        {
            var pointer = UiPointer.For(game.Context);
            foreach (float scale in UiScales)
            {
                var layout = ScreenLayout.Compute(width, height, Banner, scale);
                pointer.LayoutRect = layout.LayoutArea;
                pointer.UiScale = layout.Growth;
                // Inactive parts are not skipped here, so the caller has to show the widget first.
                var rects = parts.Select(p => game.Find(p).GetComponent<RectTransform>()!.GetCanvasRect()).ToArray();
                var area = layout.LayoutArea;
                for (int i = 0; i <= 40; i++)
                {
                    for (int j = 0; j <= 40; j++)
                    {
                        // Samples the middles of a 41 × 41 grid: the first lies at 0.5 / 41, about
                        // 1.2 % of the width, and the last at 40.5 / 41, about 98.8 %, so no point
                        // falls on the edge of the view.
                        var point = new Vector2(area.X + (area.Width * (i + 0.5f) / 41f), area.Y + (area.Height * (j + 0.5f) / 41f));
                        Assert.True(rects.Any(r => r.Contains(point)), $"{page} at {width}x{height}, UI {scale * 100:0} %: nothing covers {point} of the view {area}");
                    }
                }
            }

            pointer.LayoutRect = Canvas.FullRect;
            pointer.UiScale = 1f;
        }

        /// <summary>
        /// Works in two passes: the first drops what is not visible and tests the rest against the
        /// frame and the banner, the second compares the survivors in pairs.
        /// </summary>
        private void CheckShown(string at, in ScreenLayout layout, string[][] groups)
        {
            var shown = new List<(string Path, UiRect Rect)>();
            foreach (var group in groups)
            {
                foreach (var path in group)
                {
                    var go = game.Host.Scene.Find(path);
                    // A path that does not exist is skipped like a hidden widget, so a renamed
                    // widget drops out of the check without failing it.
                    if (go == null || !go.ActiveInHierarchy || go.GetComponent<RectTransform>() is not { } rt || IsBlankText(go))
                    {
                        continue;
                    }

                    var r = rt.GetCanvasRect();
                    // Only a widget wholly outside the view is skipped. One that sticks out partly
                    // goes on to the frame test and fails there.
                    if (r.IsEmpty || r.Right <= layout.LayoutArea.X || r.X >= layout.LayoutArea.Right || r.Bottom <= layout.LayoutArea.Y || r.Y >= layout.LayoutArea.Bottom)
                    {
                        continue; // parked off the view (the fire button before the mission starts), or shrunk away
                    }

                    // The frame and the strip are in window pixels, so the rectangle is converted
                    // for these two tests. Half a pixel is allowed for rounding.
                    var w = layout.ToWindow(r);
                    var frame = layout.World;
                    Assert.True(w.X >= frame.X - 0.5f && w.Y >= frame.Y - 0.5f && w.Right <= frame.Right + 0.5f && w.Bottom <= frame.Bottom + 0.5f, $"{at}: {path} at {w} leaves the frame {frame} (window {width}x{height})");
                    Assert.False(Overlap(w, layout.Strip), $"{at}: {path} at {w} is under the banner {layout.Strip}");
                    // The canvas rectangle is kept, not the window one, so overlaps are measured
                    // in canvas pixels at any window size.
                    shown.Add((path, r));
                }
            }

            for (int i = 0; i < shown.Count; i++)
            {
                // Starting at i + 1 compares each pair once and no entry with itself.
                for (int j = i + 1; j < shown.Count; j++)
                {
                    var (a, ra) = shown[i];
                    var (b, rb) = shown[j];
                    // The slash matters: without it "Row_1" would count as the parent of "Row_10"
                    // and their overlap would go unseen.
                    if (b.StartsWith(a + "/", StringComparison.Ordinal) || a.StartsWith(b + "/", StringComparison.Ordinal))
                    {
                        continue; // a part of a widget taken whole
                    }

                    Assert.False(Overlap(ra, rb), $"{at}: {a} {ra} overlaps {b} {rb}");
                }
            }
        }

        /// <summary>
        /// Both axes have to overlap by more than half a pixel. An edge at 100 against one at 99.6
        /// passes as touching, while one at 99 counts if the heights overlap too. Separate
        /// rectangles give a negative width or height.
        /// </summary>
        private static bool Overlap(in UiRect a, in UiRect b) =>
            MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > 0.5f;

        /// <summary>
        /// Empty text draws nothing and may lie over other widgets. With an Image on the same
        /// object there is still something to see, so that one is checked.
        /// </summary>
        private static bool IsBlankText(GameObject go) => go.GetComponent<Text>() is { } t && go.GetComponent<Image>() == null && t.Text.Length == 0;
    }
}
