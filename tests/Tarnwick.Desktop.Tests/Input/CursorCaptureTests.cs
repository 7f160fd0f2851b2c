/*
 * Checks when the mouse cursor is captured and freed. Each Update stands for one frame and returns
 * the change to make, while Captured and IgnoreDelta describe the state after it, so the order of
 * calls matters.
 */
using Tarnwick.Desktop.Input;

namespace Tarnwick.Desktop.Tests.Input;

public sealed class CursorCaptureTests
{
    [Fact]
    public void Update_ClickCaptures_EscFrees_AndTheMovementAroundEachChangeIsIgnored()
    {
        var c = new CursorCapture();

        Assert.Equal(CursorChange.None, c.Update(focused: true, escapePressed: false, clickOnGameView: false));
        Assert.False(c.IgnoreDelta);
        Assert.Equal(CursorChange.Capture, c.Update(true, false, true));
        Assert.True(c.Captured && c.IgnoreDelta);
        Assert.Equal(CursorChange.None, c.Update(true, false, true)); // another click: already captured
        Assert.True(c.IgnoreDelta); // the frame after a change still carries raylib's jump
        // Movement is ignored for the update that captures and the one after it; this is the first
        // update whose movement counts again.
        c.Update(true, false, false);
        Assert.False(c.IgnoreDelta);
        Assert.Equal(CursorChange.Release, c.Update(true, true, false));
        Assert.True(!c.Captured && c.IgnoreDelta);
        Assert.Equal(CursorChange.None, c.Update(true, true, false)); // Esc while free does nothing (never quits)
    }

    [Fact]
    public void Update_LosingFocus_Frees_AndAClickWithoutFocusDoesNotCapture()
    {
        var c = new CursorCapture();
        // Captures first, so that losing focus has something to release.
        c.Update(true, false, true);

        Assert.Equal(CursorChange.Release, c.Update(focused: false, escapePressed: false, clickOnGameView: false));
        Assert.Equal(CursorChange.None, c.Update(false, false, true));
        Assert.False(c.Captured);
    }
}
