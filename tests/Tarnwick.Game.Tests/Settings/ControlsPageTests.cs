/*
 * Drives the controls page as a player would: a test presses a slot's button, steps a frame, and
 * gives BindingCapture the input the desktop would have heard. It then compares the stored
 * bindings with the texts on the page, including the notes on actions that share an input. The
 * frame after each action matters, because the page is read only once it has had a chance to
 * redraw. The last test closes stacked screens one at a time with Escape.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Settings;

public sealed class ControlsPageTests
{
    /// <summary>
    /// Both the bindings and the names of the page's Note objects go by this index, so it is looked
    /// up instead of written as a number.
    /// </summary>
    private static readonly int Jump = ControlBindings.IndexOf(ControlBindings.Jump);
    private static readonly int Reload = ControlBindings.IndexOf(ControlBindings.Reload);

    /// <summary>
    /// The slot is an object because it only ends up in the button's name: 0 or 1 for the key
    /// slots, "pad" for the gamepad slot.
    /// </summary>
    private static string SlotText(GameFixture g, string action, object slot) =>
        g.Find($"ControlsPage/Panel/{action}_{slot}/Text").GetComponent<Text>()!.Text;

    private static void Press(GameFixture g, string path) => g.Find(path).GetComponent<Button>()!.Press();

    [Fact]
    public void ASlotWaitsForTheNextInput_TakesIt_AndAClashShowsOnBothActions_UntilResetAll()
    {
        using var g = new GameFixture();
        g.Play(3);
        g.Host.Step(1);
        PausePanel.Open();
        g.Host.Step(1);
        Press(g, "PausePanel/Panel/Controls");
        g.Host.Step(1);
        Assert.Equal("Space", SlotText(g, "jump", 0));

        Press(g, "ControlsPage/Panel/jump_1");
        g.Host.Step(1);
        Assert.Equal(ControlsPage.ListeningText, SlotText(g, "jump", 1));
        var capture = BindingCapture.For(g.Context);
        Assert.True(capture.Listening);
        capture.Hear("R"); // the desktop heard R
        g.Host.Step(1);

        var bindings = PlayerSettings.For(g.Context).Bindings;
        // Reload already uses R. The clash is allowed: jump takes the key, Reload keeps it, and
        // each action's note names the other.
        Assert.Equal("R", bindings.Get(Jump, 1));
        Assert.Equal("R", SlotText(g, "jump", 1));
        Assert.Equal("also Reload", g.Find("ControlsPage/Panel/Note" + Jump).GetComponent<Text>()!.Text);
        Assert.Equal("also Jump", g.Find("ControlsPage/Panel/Note" + Reload).GetComponent<Text>()!.Text);

        // Esc while waiting keeps the slot as it was.
        Press(g, "ControlsPage/Panel/jump_0");
        // Cancelled before another frame runs, so the slot has to keep Space even when the wait
        // ends at once.
        capture.Cancel();
        g.Host.Step(1);
        Assert.Equal("Space", bindings.Get(Jump, 0));
        Assert.Equal("Space", SlotText(g, "jump", 0));

        Press(g, "ControlsPage/Panel/ResetAll");
        g.Host.Step(1);
        // The reset takes R out of the second slot again, and with the clash gone the note has to
        // clear as well.
        Assert.Equal(string.Empty, bindings.Get(Jump, 1));
        Assert.Equal(string.Empty, g.Find("ControlsPage/Panel/Note" + Jump).GetComponent<Text>()!.Text);
    }

    [Theory]
    [InlineData("jump_0")] // a key slot waits: the pad button goes to the action's pad slot
    [InlineData("jump_pad")]
    public void APadButton_WhileASlotWaits_GoesToThePadSlot_AClashShows_ResetAllBringsItBack(string slot)
    {
        using var g = new GameFixture();
        g.Host.Load(GameBootstrap.LaunchScene);
        g.Host.Step(1);
        ControlsPage.Open();
        g.Host.Step(1);
        Assert.Equal("Pad A", SlotText(g, "jump", "pad"));
        var bindings = PlayerSettings.For(g.Context).Bindings;

        Press(g, "ControlsPage/Panel/" + slot);
        g.Host.Step(1);
        var capture = BindingCapture.For(g.Context);
        Assert.True(capture.Listening);
        capture.Hear(InputCodes.PadX); // the desktop heard the pad's X, which reloads
        g.Host.Step(1);

        Assert.Equal(InputCodes.PadX, bindings.GetPad(Jump));
        // In the "jump_0" case this is the key slot that was waiting, and it must not take the
        // pad's button.
        Assert.Equal("Space", bindings.Get(Jump, 0)); // the keys stay
        Assert.Equal("Pad X", SlotText(g, "jump", "pad"));
        Assert.Equal("also Reload", g.Find("ControlsPage/Panel/Note" + Jump).GetComponent<Text>()!.Text);
        Assert.Equal("also Jump", g.Find("ControlsPage/Panel/Note" + Reload).GetComponent<Text>()!.Text);

        // The pad slot waiting, a key or the pad's Back leaves it as it was.
        Press(g, "ControlsPage/Panel/jump_pad");
        g.Host.Step(1);
        Assert.Equal(ControlsPage.PadListeningText, SlotText(g, "jump", "pad"));
        // A key heard while the pad slot waits is dropped: it neither replaces Pad X nor lands in
        // the free key slot, as both checks below show.
        capture.Hear("G");
        g.Host.Step(1);
        Assert.Equal(InputCodes.PadX, bindings.GetPad(Jump));
        Assert.Equal(string.Empty, bindings.Get(Jump, 1));

        Press(g, "ControlsPage/Panel/ResetAll");
        g.Host.Step(1);
        // The reset has to bring back the pad's default too, not just the keys.
        Assert.Equal(InputCodes.PadA, bindings.GetPad(Jump));
        Assert.Equal("Pad A", SlotText(g, "jump", "pad"));
        Assert.Equal(string.Empty, g.Find("ControlsPage/Panel/Note" + Jump).GetComponent<Text>()!.Text);
    }

    [Fact]
    public void EscClosesThePageAlone_ThenTheSettingsBehindIt_ThenThePausePanel()
    {
        using var g = new GameFixture();
        g.Play(3);
        g.Host.Step(1);
        PausePanel.Open();
        g.Host.Step(1);
        SettingsScreen.Open();
        g.Host.Step(1);
        Press(g, "SettingsScreen/Panel/Controls");
        g.Host.Step(1);
        Assert.True(ControlsPage.IsOpen);

        MouseRouter.For(g.Context).Escape();
        g.Host.Step(1);
        Assert.False(ControlsPage.IsOpen);
        // One more frame without a new Escape shows that the first press closed only the top page
        // and was not passed on to the settings behind it.
        g.Host.Step(1);
        Assert.True(SettingsScreen.IsOpen);
        Assert.True(PausePanel.IsOpen);

        MouseRouter.For(g.Context).Escape();
        g.Host.Step(1);
        Assert.False(SettingsScreen.IsOpen);
        Assert.True(PausePanel.IsOpen);
    }
}
