/*
 * Checks how Escape, the pause panel, open pages and the captured cursor act on each other while a
 * mission is loaded. Tests start a mission through GameFixture, then send clicks and Escape to the
 * context's MouseRouter and step the host. A click on the game view captures the cursor only while
 * no page is in the way, and the pause panel keeps the time scale it found so that Resume can
 * return it. The order of steps inside a test matters, since each one starts from the pages and
 * time scale left by the one before.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Settings;

public sealed class PauseAndCursorTests
{
    /// <summary>
    /// A point on the game picture. Clicking it captures the cursor when no page or panel takes the
    /// click.
    /// </summary>
    private static readonly Vector2 GameView = new(960, 400);

    private static MouseRouter Router(GameFixture g) => MouseRouter.For(g.Context);

    [Fact]
    public void TheMissionsPages_AreClickablePages_AndItsTouchButtonsAreMarked_WhileStayingActive()
    {
        using var g = new GameFixture();
        g.Play(3);
        g.Host.Step(1);

        foreach (var page in new[] { "Canvas/StartPage", "Canvas/LevelComplete", "Canvas/LevelFail", "Canvas/BriefcasePop", "Canvas/Tutorial" })
        {
            Assert.NotNull(g.Find(page).GetComponent<ClickablePage>());
        }

        // The mark must not switch the buttons off, so each one is also checked to be active.
        foreach (var control in new[] { "Canvas/HUD/FireSlot/Fire", "Canvas/HUD/Jump", "Canvas/HUD/Run", "Canvas/HUD/SwitchGun" })
        {
            Assert.NotNull(g.Find(control).GetComponent<TouchControl>());
            Assert.True(g.Find(control).ActiveSelf);
        }

        Assert.True(Router(g).IsPageShowing); // the start page
    }

    [Fact]
    public void Esc_OpensThePausePanel_WhichStopsTime_AndResumeGivesBackTheTimeScaleItFound()
    {
        using var g = new GameFixture();
        g.Play(8); // a level with a camera: the briefcase pauses play
        g.Find("Canvas/StartPage/Play").GetComponent<Button>()!.Press();
        g.Host.Advance(0.5);
        // Time already stands still before the pause panel opens. That gives the first Resume a
        // scale of 0 to return, which one that simply set 1 would get wrong.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Router(g).IsPageShowing); // the briefing, open

        Router(g).Escape();
        g.Host.Step(2); // the press, then its release
        Assert.True(PausePanel.IsOpen);
        Router(g).Escape();
        g.Host.Step(2); // the press, then its release
        Assert.False(PausePanel.IsOpen);
        Assert.Equal(0f, Time.TimeScale); // still the briefing's pause

        g.Find("Canvas/BriefcasePop/Close").GetComponent<Button>()!.Press();
        g.Host.Advance(0.5);
        Assert.False(Router(g).IsPageShowing); // shrunk to nothing, it no longer counts
        Router(g).Click(GameView);
        Assert.True(Router(g).Captured);

        Router(g).Escape(); // frees the cursor and pauses
        g.Host.Step(2);
        Assert.False(Router(g).Captured);
        Assert.True(PausePanel.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        Router(g).Click(GameView); // the panel takes the click: no capture
        Assert.False(Router(g).Captured);

        // Two layers are now open, and a single Escape may close only the upper one.
        PausePanel.instance!.OpenSettings();
        g.Host.Step(1);
        Router(g).Escape(); // closes the settings only
        g.Host.Step(2);
        Assert.False(SettingsScreen.IsOpen);
        Assert.True(PausePanel.IsOpen);

        PausePanel.instance!.Resume();
        g.Host.Step(1);
        // This time the panel was opened over running play, so the scale it gives back is 1, not
        // the 0 of the first round.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(QuitRequest.IsRequested(g.Context));
    }

    [Fact]
    public void QuitToDesktop_AsksTheHostToClose()
    {
        using var g = new GameFixture();
        g.Play(3);
        g.Host.Step(1);
        var panel = PausePanel.Open();
        g.Host.Step(1);

        g.Host.Scene.Find("PausePanel/Panel/Quit")!.GetComponent<Button>()!.Press();

        Assert.True(QuitRequest.IsRequested(g.Context));
        panel.Resume();
    }

    [Fact]
    public void TheEndOfPlay_FreesTheCursor_EvenBeforeTheEndPageShows()
    {
        using var g = new GameFixture();
        g.Prefs.SetInt("tutorial", 1);
        g.Play(3);
        g.Find("Canvas/StartPage/Play").GetComponent<Button>()!.Press();
        g.Host.Step(1);
        Router(g).Click(GameView);
        Assert.True(Router(g).Captured);

        GameManager.instance!.LevelComplete();
        g.Host.Step(2);

        Assert.False(Router(g).Captured);
        // The end page is still hidden two frames after completion, so the cursor was freed by the
        // end of play itself and not by a page showing.
        Assert.False(g.Find("Canvas/LevelComplete").ActiveSelf);
    }
}
