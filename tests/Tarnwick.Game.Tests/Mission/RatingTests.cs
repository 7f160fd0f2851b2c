/*
 * Drives the mission controller through headless games to check what follows a finished mission.
 * Play marks the tutorial as done, starts a mission and hands back the controller; the tests then
 * call its handlers directly or press the scene's buttons by path. Time moves only when a test
 * advances the host, so delays and animations are checked at chosen instants. Outcomes are read
 * from the popups' active state, the star textures, ratedGame, the ad handler's flag and the list
 * of opened web pages.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Tests.Progress;

namespace Tarnwick.Game.Tests.Mission;

/// <summary>The rate popup after missions 10 and 24, its stars and where a rating goes, the feedback panel, and the cross-promotion box.</summary>
public sealed class RatingTests
{
    private const string StorePage = "https://store.example.com/apps/tarnwick";

    /// <summary>The popup opens 0.7 s after the level-complete page, after stored missions 10 and 24 only.</summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(24, true)]
    [InlineData(25, false)]
    [InlineData(23, false)]
    public void RatePopup_OpensAfterMissions10And24_0point7sAfterThePage(int mission, bool opens)
    {
        // The page must be up by 2.05 s and the popup still closed at 2.65 s, yet open at 2.75 s
        // for missions 10 and 24. The last 3 s catch a popup that comes late on the other
        // missions, or one that closes by itself.
        using var game = new GameFixture();
        var gm = Play(game, mission);
        gm.LevelComplete();
        game.Host.Advance(2.05);
        Assert.True(gm.levelcompletePage!.ActiveSelf);
        game.Host.Advance(0.6);
        Assert.False(gm.RatePopUp!.ActiveSelf);
        game.Host.Advance(0.1);
        Assert.Equal(opens, gm.RatePopUp.ActiveSelf);
        game.Host.Advance(3);
        Assert.Equal(opens, gm.RatePopUp.ActiveSelf);
    }

    /// <summary>Stars chosen in order (0: none), then submit: the last choice decides where the player goes.</summary>
    [Theory]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 1 }, false)]
    [InlineData(new[] { 3 }, false)]
    [InlineData(new[] { 4 }, true)]
    [InlineData(new[] { 5 }, true)]
    [InlineData(new[] { 5, 2 }, false)]
    [InlineData(new[] { 2, 4 }, true)]
    public void Submit_ThreeStarsOrFewerAskForFeedback_MoreOpenTheStorePage(int[] choices, bool toStore)
    {
        using var game = new GameFixture();
        // Starts from a known 0, so that a 1 at the end can only come from the steps below; only
        // the way to the store may set it.
        ADs_Handler.instance!.flag = 0;
        var gm = Play(game, 10);
        gm.OpenRatePopup();
        foreach (int stars in choices)
        {
            gm.OnClickStars(stars);
        }

        gm.OnClickRate();
        Assert.False(gm.RatePopUp!.ActiveSelf);
        Assert.All(Faces(gm), f => Assert.Equal("star_empty", f));
        // The stars are emptied on submit but the count stays. With choices 5 then 2, ratedGame is
        // 2, so the feedback panel opens, no page does and the flag stays 0.
        Assert.Equal(choices.Length == 0 ? 0 : choices[^1], gm.ratedGame);
        Assert.Equal(!toStore, gm.feedBackPopUp!.ActiveSelf);
        Assert.Equal(toStore ? new[] { StorePage } : Array.Empty<string>(), WebPages.Opener.Opened);
        Assert.Equal(toStore ? 1 : 0, ADs_Handler.instance!.flag);
    }

    [Fact]
    public void Stars_FillUpToTheChosenOne_AndCloseEmptiesThemButKeepsTheCount()
    {
        using var game = new GameFixture();
        var gm = Play(game, 10);
        gm.OpenRatePopup();
        gm.OnClickStars(3);
        Assert.Equal(new[] { "star", "star", "star", "star_empty", "star_empty" }, Faces(gm));
        // A lower choice has to empty stars already filled: going from 3 to 1 clears the second
        // and third.
        gm.OnClickStars(1);
        Assert.Equal(new[] { "star", "star_empty", "star_empty", "star_empty", "star_empty" }, Faces(gm));
        gm.CloseRatePopUp();
        Assert.All(Faces(gm), f => Assert.Equal("star_empty", f));
        Assert.False(gm.RatePopUp!.ActiveSelf);
        Assert.Equal(1, gm.ratedGame);
        Assert.Empty(WebPages.Opener.Opened);
    }

    [Fact]
    public void RateGame_OpensTheStorePage_WithoutTouchingTheFlag()
    {
        using var game = new GameFixture();
        ADs_Handler.instance!.flag = 0;
        // The same page as a high rating opens, but by a direct call; the flag staying 0 is what
        // sets this path apart from submitting four or five stars.
        Play(game, 10).RateGame();
        Assert.Equal(new[] { StorePage }, WebPages.Opener.Opened);
        Assert.Equal(0, ADs_Handler.instance!.flag);
    }

    /// <summary>Shown, the panel springs from below into the middle in 0.4 s, stays its time, springs away and switches off; shown again it replays.</summary>
    [Fact]
    public void FeedbackPanel_SlidesIn_Stays_SlidesOut_AndSwitchesOff()
    {
        using var game = new GameFixture();
        var gm = Play(game, 10);
        var panel = gm.feedBackPopUp!;
        float stay = panel.GetComponent<FeedBack>()!.movetime;
        // The steps below advance by stay - 0.5, which has to be a positive time.
        Assert.True(stay > 0.5f);
        for (int show = 0; show < 2; show++)
        {
            // The second pass proves that hiding the panel also puts it back at its start, without
            // which the replay would begin in the wrong place.
            Assert.Equal(FeedBack.AwayPosition, panel.Transform.LocalPosition);
            gm.FeedBack_PopUp();
            game.Host.Advance(0.2);
            Assert.True(panel.Transform.LocalPosition.Y < 1100f, $"halfway in at {panel.Transform.LocalPosition}"); // on its way (a spring may overshoot the middle)
            game.Host.Advance(0.25);
            Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
            // The stay counts from the moment of showing, slide included: 0.2 + 0.25 + (stay -
            // 0.5) leaves 0.05 s, so the panel still rests in the middle. The next two steps reach
            // stay + 0.2, on its way out, and stay + 0.45, switched off.
            game.Host.Advance(stay - 0.5);
            Assert.True(panel.ActiveSelf);
            Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
            game.Host.Advance(0.25); // moving away
            Assert.True(panel.ActiveSelf);
            Assert.True(panel.Transform.LocalPosition.Y > 100f, $"halfway out at {panel.Transform.LocalPosition}");
            game.Host.Advance(0.25);
            Assert.False(panel.ActiveSelf);
        }
    }

    /// <summary>Whatever entry a scene load picks, its title, its clip and its store link belong together.</summary>
    [Fact]
    public void CrossPromotion_TitleClipAndLinkAreOneEntry_AndBothEntriesComeUp()
    {
        var seen = new HashSet<int>();
        // The seed varies the pick, and the mission cycles through 3 to 6: seed 1 plays mission 4,
        // seed 4 plays mission 3.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var game = new GameFixture(seed);
            var gm = Play(game, 3 + (seed % 4));
            var entry = GameConfig.Current.crossPromotion[gm.videoad];
            Assert.Equal(entry.title, gm.mGameName!.Text);
            Assert.Equal(entry.clip, gm.mVideoPlayer!.Clip!.Name);
            Assert.Equal(entry.title.ToUpperInvariant(), gm.mVideoPlayer.Clip.Look.Caption);
            gm.GamesAD();
            Assert.Equal(new[] { entry.storePage }, WebPages.Opener.Opened);
            seen.Add(gm.videoad);
        }

        // The twelve fixed seeds must between them pick index 0 and index 1 and no other, so
        // changing the number of entries or the way the pick uses the seed can break this.
        Assert.Equal(new[] { 0, 1 }, seen.Order());
    }

    /// <summary>Every gameplay scene and the bonus scene binds the popup's buttons and the promotion box to its mission controller.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(14)]
    [InlineData(22)]
    [InlineData(4)]
    [InlineData(10)]
    [InlineData(23)]
    [InlineData(32)]
    public void EveryScene_BindsTheStarsSubmitCloseAndPromotionButtons(int mission)
    {
        using var game = new GameFixture();
        var gm = Play(game, mission);
        gm.OpenRatePopup();
        // Real button presses replace direct calls here, so a star wired to the wrong number shows
        // up: 5 then 3 must leave 3.
        Press(game, "Canvas/RatePopUp/Panel/Stars/Star_5");
        Press(game, "Canvas/RatePopUp/Panel/Stars/Star_3");
        Assert.Equal(3, gm.ratedGame);
        Press(game, "Canvas/RatePopUp/Panel/Close");
        Assert.False(gm.RatePopUp!.ActiveSelf);
        gm.OpenRatePopup();
        Press(game, "Canvas/RatePopUp/Panel/Stars/Star_4");
        Press(game, "Canvas/RatePopUp/Panel/Submit");
        Press(game, "Canvas/CrossPromo/Get");
        // Order matters: four stars submitted open the game's own page first, then the promotion
        // button adds the picked entry's page.
        Assert.Equal(new[] { StorePage, GameConfig.Current.crossPromotion[gm.videoad].storePage }, WebPages.Opener.Opened);
        Assert.Equal(MissionRouting.SceneFor(mission), game.Host.Scene.Name);
    }

    private static void Press(GameFixture game, string path) => game.Find(path).GetComponent<Button>()!.Press();

    private static GameManager Play(GameFixture game, int mission)
    {
        // Stored before the mission starts, so that the scene loads with the tutorial already
        // counted as done.
        Prefs.SetInt("tutorial", 1);
        game.Play(mission);
        return GameManager.instance!;
    }

    /// <summary>
    /// Index 0 of Stars is skipped, so the first name returned belongs to star 1.
    /// </summary>
    private static string[] Faces(GameManager gm) =>
        gm.Stars.Skip(1).Select(s => s!.GetComponent<RawImage>()!.Texture!.Key).ToArray();
}
