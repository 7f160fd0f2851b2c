/*
 * Drives the headless game through its pause panel, quit confirmation and settings screen, and
 * checks what each way out changes and what it must leave alone. A test builds its own
 * GameFixture, loads a mission or the launch scene and steps the host so that the UI exists. It
 * then acts by pressing a button found by its path, by sending Escape through the MouseRouter, or
 * by calling the screen directly. Frames are stepped after an input before the asserts read the
 * panels, the stored preferences and the quit request.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Settings;

/// <summary>The ways out: the pause panel's Main menu, and the main menu's Quit with its confirmation.</summary>
public sealed class MenuExitTests
{
    /// <summary>
    /// Calls the button's own Press rather than clicking at a position, then runs two frames for
    /// the effect to land. A path whose object has no Button fails here with a null reference.
    /// </summary>
    private static void Press(GameFixture g, string path)
    {
        g.Find(path).GetComponent<Button>()!.Press();
        g.Host.Step(2);
    }

    [Fact]
    public void PauseMainMenu_LeavesForTheLaunchScreen_PayingAndStoringNothing_WithTimeRunning()
    {
        using var g = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        Prefs.SetInt("firstTime", 1); // not the first launch: the launch screen leaves the mission number alone
        g.Play(8);
        // A known balance: had leaving paid out the 100 coins and the 50 bonus set below, it would
        // no longer read 120 at the end.
        Prefs.SetInt("currentscore", 120);
        var gm = GameManager.instance!;
        Press(g, "Canvas/StartPage/Play");
        g.Host.Advance(0.5);
        gm.m_EarnedCoins = 100;
        gm.m_PerfectShoot = 50;
        // Read just before leaving, so the later comparison covers only what the exit does to the
        // stored level.
        int level = Prefs.GetInt("level");

        MouseRouter.For(g.Context).Escape();
        g.Host.Step(2);
        Assert.True(PausePanel.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        Press(g, "PausePanel/Panel/MainMenu");

        Assert.Equal(GameBootstrap.LaunchScene, g.Host.Scene.Name);
        Assert.False(PausePanel.IsOpen);
        // The panel had stopped time, so leaving must undo that or the launch scene would start
        // frozen.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(120, Prefs.GetInt("currentscore"));
        Assert.Equal(level, Prefs.GetInt("level"));
        Assert.False(QuitRequest.IsRequested(g.Context));
    }

    [Fact]
    public void MainMenuQuit_AsksFirst_CancelAndEscKeepTheGame_QuitQuits()
    {
        using var g = new GameFixture();
        g.Host.Load(GameBootstrap.LaunchScene);
        g.Host.Step(5);

        Press(g, "Canvas/Menu/Buttons/Quit");
        Assert.True(QuitConfirm.IsOpen);
        Assert.False(QuitRequest.IsRequested(g.Context));
        Press(g, "QuitConfirm/Panel/Cancel");
        Assert.False(QuitConfirm.IsOpen);

        // Esc on the menu opens it, Esc again closes it, and neither quits.
        MouseRouter.For(g.Context).Escape();
        g.Host.Step(2);
        Assert.True(QuitConfirm.IsOpen);
        MouseRouter.For(g.Context).Escape();
        g.Host.Step(2);
        Assert.False(QuitConfirm.IsOpen);
        Assert.False(QuitRequest.IsRequested(g.Context));

        // The confirmation is closed at this point, so Escape has to open it again before its Quit
        // button can be pressed.
        MouseRouter.For(g.Context).Escape();
        g.Host.Step(2);
        Press(g, "QuitConfirm/Panel/Quit");
        Assert.True(QuitRequest.IsRequested(g.Context));
    }

    [Fact]
    public void EscOnTheCarouselOrUnderTheSettings_DoesNotAskToQuit()
    {
        using var g = new GameFixture();
        g.Host.Load(GameBootstrap.LaunchScene);
        g.Host.Step(5);
        SettingsScreen.Open();
        g.Host.Step(1);
        MouseRouter.For(g.Context).Escape(); // closes the settings only
        g.Host.Step(2);
        Assert.False(SettingsScreen.IsOpen);
        Assert.False(QuitConfirm.IsOpen);

        // Turns the carousel away from the menu page. The second that follows gives the move time
        // to finish before Escape is sent.
        Objects.FindObjectOfType<MenuPage>()!.Next();
        g.Host.Advance(1);
        MouseRouter.For(g.Context).Escape();
        g.Host.Step(2);
        Assert.False(QuitConfirm.IsOpen);
    }

    [Fact]
    public void TheResolutionButton_GoesThroughTheMonitorsModes_AndNamesItsCurrentOne()
    {
        using var g = new GameFixture();
        g.Host.Load(GameBootstrap.LaunchScene);
        g.Host.Step(2);
        var choices = Tarnwick.Engine.Settings.ResolutionChoices.For(g.Context);
        // Fixed modes keep the expected labels independent of the machine that runs the test.
        choices.Offer([new(0, 0, new(1920, 1080)), new(0, 0, new(1152, 864))], 0, 0, new(1920, 1080));
        var s = Tarnwick.Engine.Settings.PlayerSettings.For(g.Context);
        // Starts the round from a known size, so that the last label can be compared with the
        // first.
        s.Resolution = new(1920, 1080);
        var screen = SettingsScreen.Open();
        g.Host.Step(1);
        string Shown() => g.Find("SettingsScreen/Panel/resolution").GetComponentInChildren<Text>()!.Text;
        Assert.Equal("1920x1080 (monitor)", Shown());
        var seen = new List<string>();
        // One press for each size makes exactly one full round: with n sizes, press n lands on the
        // starting size again.
        for (int i = 0; i < choices.Sizes.Count; i++)
        {
            screen.NextResolution();
            g.Host.Step(1);
            seen.Add(Shown());
        }

        Assert.Contains("1152x864", seen); // the monitor's own mode, not a common size
        Assert.Equal("1920x1080 (monitor)", seen[^1]); // round to the start
        screen.Back();
    }

    [Fact]
    public void TheSettingsScreen_KeepsAChangeMadeElsewhereWhileOpen_AndItsSlidersStillWrite()
    {
        using var g = new GameFixture();
        g.Host.Load(GameBootstrap.LaunchScene);
        g.Host.Step(2);
        var screen = SettingsScreen.Open();
        g.Host.Step(1);
        var s = Tarnwick.Engine.Settings.PlayerSettings.For(g.Context);
        // Written straight to the settings, past the open screen. If the screen pushed its
        // sliders' old values back during the next frames, 150 and 75 would be lost.
        s.UiScale = 150;
        s.FieldOfView = 75;
        g.Host.Step(3);
        Assert.Equal(150, s.UiScale);
        Assert.Equal(75, s.FieldOfView);
        Assert.Equal("150 %", g.Find("SettingsScreen/Panel/Value11").GetComponent<Text>()!.Text);
        Assert.Equal("75°", g.Find("SettingsScreen/Panel/Value12").GetComponent<Text>()!.Text);

        // The other direction: moving the slider must replace the 150 set from outside with 80.
        g.Find("SettingsScreen/Panel/ui_scale").GetComponent<Slider>()!.Value = 80;
        g.Host.Step(1);
        Assert.Equal(80, s.UiScale);
        screen.Back();
    }
}
