/*
 * Checks how input events set between frames become the per-frame state that Controls reports.
 * Tests write touches, buttons and axes to the host's Input, call Step to begin a frame, and read
 * the result back through the static Controls. Presses and releases that arrive before the same
 * step are spread over successive frames so that no edge is lost, while mouse movement and the
 * wheel last one frame. The local Frame helpers pair each step with a snapshot, so a whole
 * sequence is compared at once.
 */
using System.Numerics;
using Tarnwick.Engine.Input;

namespace Tarnwick.Engine.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>
    /// Writes each current touch as id:phase@position+delta in the order of GetTouch, so comparing
    /// strings also pins the order of the fingers. No touches give an empty string.
    /// </summary>
    private static string Phases(HeadlessHost host)
    {
        var parts = new List<string>();
        for (int i = 0; i < Controls.TouchCount; i++)
        {
            var t = Controls.GetTouch(i);
            parts.Add($"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}+{t.DeltaPosition.X},{t.DeltaPosition.Y}");
        }

        return string.Join(" ", parts);
    }

    [Fact]
    public void Touch_PhasesAcrossFrames_BeganStationaryMovedEnded_ThenGone()
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;
        var seen = new List<string>();
        void Frame()
        {
            host.Step();
            seen.Add(Phases(host));
        }

        input.SetTouch(0, new Vector2(10, 10), true);
        Frame();
        Frame();
        // Finger 0 last stood at (10, 10), so the next frame must report a delta of (5, 20).
        input.SetTouch(0, new Vector2(15, 30), true);
        input.SetTouch(1, new Vector2(500, 500), true);
        Frame();
        // A release can move the finger as well: the Ended frame shows (16, 30) and a delta of (1,
        // 0) from (15, 30). CancelTouch takes no position, so finger 1 keeps its last one.
        input.SetTouch(0, new Vector2(16, 30), false);
        input.CancelTouch(1);
        Frame();
        // Ended and Canceled are shown for one frame only; this extra frame must have no touches
        // left.
        Frame();

        Assert.Equal(
            new[]
            {
                "0:Began@10,10+0,0",
                "0:Stationary@10,10+0,0",
                "0:Moved@15,30+5,20 1:Began@500,500+0,0",
                "0:Ended@16,30+1,0 1:Canceled@500,500+0,0",
                string.Empty,
            },
            seen);
    }

    [Fact]
    public void Touch_TapBetweenTwoFrames_IsNotLost()
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;
        input.SetTouch(3, new Vector2(40, 50), true);
        // Both events arrive before any step. The release is held back a frame, so code that polls
        // once per frame sees Began and then Ended.
        input.SetTouch(3, new Vector2(40, 50), false);
        host.Step();
        Assert.Equal("3:Began@40,50+0,0", Phases(host));
        host.Step();
        Assert.Equal("3:Ended@40,50+0,0", Phases(host));
        host.Step();
        Assert.Equal(0, Controls.TouchCount);
        // An index has to be below TouchCount, so with no touches even 0 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Controls.GetTouch(0));
    }

    [Fact]
    public void Buttons_DownAndUpEdges_LastOneFrame_AndATapSpansTwoFrames()
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;
        var seen = new List<string>();
        void Frame()
        {
            host.Step();
            // Held, went down, went up, in that order.
            seen.Add($"{Controls.GetButton("Fire")}/{Controls.GetButtonDown("Fire")}/{Controls.GetButtonUp("Fire")}");
        }

        input.SetButton("Fire", true);
        Frame();
        Frame();
        input.SetButton("Fire", false);
        Frame();
        Frame();
        // Pressed and released before one step: the fifth snapshot shows the press and the sixth
        // the release.
        input.SetButton("Fire", true);
        input.SetButton("Fire", false);
        Frame();
        Frame();

        // Two taps between the same two frames are two taps, one change a frame.
        input.SetButton("Fire", true);
        input.SetButton("Fire", false);
        input.SetButton("Fire", true);
        input.SetButton("Fire", false);
        // The four queued changes take four frames, down, up, down, up; the fifth frame shows that
        // nothing is left in the queue.
        Frame();
        Frame();
        Frame();
        Frame();
        Frame();

        Assert.Equal(
            new[]
            {
                "True/True/False", "True/False/False", "False/False/True", "False/False/False", "True/True/False", "False/False/True",
                "True/True/False", "False/False/True", "True/True/False", "False/False/True", "False/False/False",
            },
            seen);
        Assert.False(Controls.GetButtonDown("Jump")); // unknown: never pressed
    }

    [Fact]
    public void Axes_HeldUntilChanged_ButMouseDeltasLastOneFrame()
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;
        input.SetAxis("Horizontal", 0.75f);
        input.SetAxis("Mouse X", 4f);
        input.Wheel = 1;
        host.Step();
        Assert.Equal((0.75f, 4f, 1f), (Controls.GetAxis("Horizontal"), Controls.GetAxis("Mouse X"), Controls.Wheel));

        host.Step();
        // Nothing was set since the last step: the held axis keeps 0.75, while mouse movement and
        // the wheel fall back to 0.
        Assert.Equal((0.75f, 0f, 0f), (Controls.GetAxis("Horizontal"), Controls.GetAxis("Mouse X"), Controls.Wheel));
        // An unknown axis reads as 0 and does not throw, while a NaN value or a zero screen width
        // is refused when it is set.
        Assert.Equal(0f, Controls.GetAxis("Nonexistent"));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetAxis("Vertical", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.ScreenWidth = 0);

        // Mouse counts come in pieces between two frames: the frame sees their sum, the next one nothing.
        input.AddAxis(InputState.MouseCountsX, 3f);
        input.AddAxis(InputState.MouseCountsX, 4f);
        host.Step();
        Assert.Equal(7f, Controls.GetAxis(InputState.MouseCountsX));
        // Reading 1 and not 8 after this shows that the sum starts again with each frame.
        input.AddAxis(InputState.MouseCountsX, 1f);
        host.Step();
        Assert.Equal(1f, Controls.GetAxis(InputState.MouseCountsX));
        host.Step();
        Assert.Equal(0f, Controls.GetAxis(InputState.MouseCountsX));
    }
}
