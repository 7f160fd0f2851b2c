/*
 * Checks how raw mouse counts become a turn of the view. Counts go into the MouseRouter of the
 * rig's engine context, add up there, and are applied to Look when the host steps. They count only
 * while the cursor is captured and time is running, so most tests start from CapturedRig. The turn
 * is scaled by the player's sensitivities and by the camera's field of view, which keeps on-screen
 * movement the same at different zooms.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Settings;

namespace Tarnwick.Shooter.Tests.Behavior;

public sealed class MouseLookTests
{
    private const float ScreenHeight = 1080f;
    private const float Aspect = 16f / 9f;

    /// <summary>One frame of running play (the game says so every frame; without it the cursor lets go).</summary>
    private static void PlayFrame(PlayerRig rig)
    {
        MouseRouter.For(rig.Host.Context).MarkPlayRunning();
        rig.Host.Step(1);
    }

    /// <summary>Where a point straight ahead of the rig shows, in pixels of a 1920×1080 view, after <paramref name="counts"/> to the right.</summary>
    private static float ScreenShift(PlayerRig rig, float fov, float counts)
    {
        rig.Camera.FieldOfView = fov;
        rig.Look.SetLook(0, 0);
        PlayFrame(rig);
        // The target is chosen after a settling frame, straight along the aim, so that the
        // movement measured next comes from the counts alone.
        var target = rig.Look.Transform.Position + (rig.Look.AimDirection * 1000f);
        float before = rig.Camera.WorldToViewport(target, Aspect).X;
        MouseRouter.For(rig.Host.Context).AddCounts(new Vector2(counts, 0));
        PlayFrame(rig);
        float after = rig.Camera.WorldToViewport(target, Aspect).X;
        // Viewport X is a fraction of the width, and 1080 × 16/9 = 1920 turns it into pixels.
        // Turning right moves the target left, so before minus after is positive.
        return (before - after) * ScreenHeight * Aspect;
    }

    /// <summary>
    /// Gives a rig whose cursor is already captured; the caller disposes it. Play is marked as
    /// running before the click, because the click captures only as a click into play.
    /// </summary>
    private static PlayerRig CapturedRig()
    {
        var rig = new PlayerRig();
        var router = MouseRouter.For(rig.Host.Context);
        router.MarkPlayRunning();
        router.SetLeft(true); // a click into play captures
        router.SetLeft(false);
        Assert.True(router.Captured);
        return rig;
    }

    [Fact]
    public void ACountMovesATarget_TheSameScreenDistance_AtEveryZoom()
    {
        using var rig = CapturedRig();
        // 100 counts turn 4 degrees. At a 60 degree vertical view that is 540 / tan 30° × tan 4° ≈
        // 65.4 pixels, inside the range checked below.
        float unzoomed = ScreenShift(rig, 60f, 100);
        Assert.Equal(4f, -rig.Look.Yaw, 3); // 0.04 degrees a count
        Assert.InRange(unzoomed, 64f, 67f);
        foreach (float fov in new[] { 45f, 30f, 21f, 10f })
        {
            Assert.Equal(unzoomed, ScreenShift(rig, fov, 100), 0.01f * unzoomed);
        }
    }

    /// <summary>
    /// The last case combines both factors: narrowing the view from 60 to 30 degrees scales the
    /// turn by tan 15° / tan 30° ≈ 0.4641, and the scope's 0.5 halves it, so 4 becomes 0.9282
    /// degrees.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 60f, 4f)]
    [InlineData(2f, 1f, false, 60f, 8f)]
    [InlineData(1f, 0.5f, false, 60f, 4f)] // the scope's sensitivity only counts while zoomed
    [InlineData(1f, 0.5f, true, 30f, 0.9282f)]
    public void Sensitivities_MultiplyTheTurn_AndInvertYTurnsTheVerticalRound(float mouse, float scope, bool invert, float fov, float degrees)
    {
        using var rig = CapturedRig();
        var s = PlayerSettings.For(rig.Host.Context);
        s.MouseSensitivity = mouse;
        s.ScopeSensitivity = scope;
        s.InvertY = invert;
        rig.Camera.FieldOfView = fov;
        rig.Look.SetLook(0, 0);
        rig.Host.Step(1);
        MouseRouter.For(rig.Host.Context).AddCounts(new Vector2(50, 50));
        MouseRouter.For(rig.Host.Context).AddCounts(new Vector2(50, 50)); // pieces of one frame add up
        rig.Host.Step(1);

        Assert.Equal(-degrees, rig.Look.Yaw, 3);
        Assert.Equal(invert ? degrees : -degrees, rig.Look.Pitch, 3); // the mouse moved down
    }

    [Fact]
    public void CountsDoNothing_WhileTheCursorIsFree_OrTimeStands()
    {
        // This rig has had no click, so its cursor is free and the counts must be dropped.
        using var rig = new PlayerRig();
        rig.Look.SetLook(0, 0);
        MouseRouter.For(rig.Host.Context).AddCounts(new Vector2(100, 0));
        rig.Host.Step(1);
        Assert.Equal(0f, rig.Look.Yaw);

        using var captured = CapturedRig();
        captured.Look.SetLook(0, 0);
        Time.TimeScale = 0f;
        try
        {
            MouseRouter.For(captured.Host.Context).AddCounts(new Vector2(100, 0));
            captured.Host.Step(1);
            Assert.Equal(0f, captured.Look.Yaw);
        }
        finally
        {
            // The scale is set through a static class, so it is put back even when the assertion
            // fails.
            Time.TimeScale = 1f;
        }
    }
}
