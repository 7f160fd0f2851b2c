/*
 * Exercises the small helpers of the shooter code: the adjusted time scale, the layer masks, the
 * delayed call, random sounds, activities and the crosshair. The checks that need a running game
 * build a HeadlessHost or a PlayerRig and dispose it when they end. Time is then moved on by hand
 * with Advance, so results depend on game time and not on the real clock. The time scale is set
 * through the static Time class and read back by the helpers, not passed to them.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;

namespace Tarnwick.Shooter.Tests.Api;

public sealed class HelperTests
{
    /// <summary>
    /// The expected value works out as (1 / scale) × (step / 0.02). Scale 0.5 at step 0.02 gives 2,
    /// and scale 1 at step 0.01 gives 0.5. A scale of zero must give infinity, not throw.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02, 1f)]
    [InlineData(0.5f, 0.02, 2f)]
    [InlineData(2f, 0.02, 0.5f)]
    [InlineData(1f, 0.01, 0.5f)]
    [InlineData(0f, 0.02, float.PositiveInfinity)]
    public void AdjustedTimeScale_IsOneOverTimeScaleTimesTheStandardStepOverTheStep(float scale, double step, float expected)
    {
        using var host = new HeadlessHost();
        Time.TimeScale = scale;
        Time.FixedDeltaTime = (float)step;
        Assert.Equal(expected, ShooterTime.AdjustedTimeScale, 4);
    }

    [Fact]
    public void Layers_Masks_LeaveOutTheWalkThroughLayers()
    {
        int[] walkThrough = [2, 4, 24, 26, 27, 29];
        for (int layer = 0; layer < 32; layer++)
        {
            // IndexOf gives -1 for a layer that is not in the list, so a negative result means
            // solid.
            bool solid = Array.IndexOf(walkThrough, layer) < 0;
            // Compared with != 0 because 1 << 31 is negative, so a > 0 test would miss layer 31.
            Assert.Equal(solid, (ShooterLayers.WalkThroughMask & (1 << layer)) != 0);
            // Layer 30 is the one difference between the masks: it is in WalkThroughMask but does
            // not stop bullets.
            Assert.Equal(solid && layer != 30, (ShooterLayers.BulletBlockerMask & (1 << layer)) != 0);
        }
    }

    [Fact]
    public void Timer_CallsTheOperationAfterTheGameTime()
    {
        using var p = new PlayerRig();
        // A full clip would refuse the reload, so the clip is emptied for the delayed call to have
        // a visible effect.
        p.Weapon.AmmoCount = 0;
        ShooterTimer.In(0.5f, p.Input, nameof(FpsInput.StartReload));
        // The delay is 0.5 s: 0.46 s is still short of it, and the next 0.06 s brings the total to
        // 0.52 s.
        p.Host.Advance(0.46);
        Assert.False(p.Reloader.IsReloading);
        p.Host.Advance(0.06);
        Assert.True(p.Reloader.IsReloading);
        Assert.Throws<ArgumentException>(() => ShooterTimer.In(1, p.Input, "NoSuchOperation"));
    }

    [Fact]
    public void RandomSound_DrawsEveryClip_AtTheTimeScaleOrADrawnPitch()
    {
        using var p = new PlayerRig();
        var clips = new List<AudioClip?> { new("a", new short[10]), new("b", new short[10]), new("c", new short[10]) };
        Time.TimeScale = 0.5f;
        // With three equally likely clips, the chance that 60 draws miss one of them is below one
        // in a billion.
        for (int i = 0; i < 60; i++)
        {
            RandomSound.Play(p.GunAudio, clips);
        }

        Assert.Equal(["a", "b", "c"], p.Audio.Played.Select(x => x.Clip).Distinct().Order());
        Assert.All(p.Audio.Played, x => Assert.Equal(0.5f, x.Pitch));

        p.Audio.Played.Clear();
        for (int i = 0; i < 30; i++)
        {
            RandomSound.Play(p.GunAudio, clips, new Vector2(2f, 3f));
        }

        // The drawn pitch is multiplied by the time scale: 2 to 3 at scale 0.5 gives 1 to 1.5.
        Assert.All(p.Audio.Played, x => Assert.InRange(x.Pitch, 1f, 1.5f));
        Assert.True(p.Audio.Played.Select(x => x.Pitch).Distinct().Count() > 10);
    }

    [Fact]
    public void RandomSound_WithNothingToPlay_DoesNothing()
    {
        using var p = new PlayerRig();
        RandomSound.Play(null, [new AudioClip("a", new short[10])]);
        RandomSound.Play(p.GunAudio, null);
        RandomSound.Play(p.GunAudio, []);
        RandomSound.Play(p.GunAudio, [null]);
        Assert.Empty(p.Audio.Played);
        // The pitch still being 1 shows that the source was left untouched, not merely silent.
        Assert.Equal(1f, p.GunAudio.Pitch);
    }

    [Fact]
    public void Activity_AsksItsConditions_AndRaisesStartsAndStops()
    {
        var a = new FpsActivity("Run");
        var journal = new List<string>();
        bool allowed = false;
        // The condition reads the captured variable at each try, so changing it later changes the
        // answer.
        a.AddStartCondition(n => allowed);
        a.Started += x => journal.Add("start:" + x.Argument);
        a.Stopped += x => journal.Add("stop");

        Assert.False(a.TryStart(1));
        allowed = true;
        Assert.True(a.TryStart(2));
        Assert.False(a.TryStart(3)); // running, not restartable
        Assert.True(a.TryStop());
        Assert.False(a.TryStop());
        a.Restartable = true;
        Assert.True(a.TryStart(4));
        Assert.True(a.TryStart(5));

        // Refused starts (1 and 3) and the second stop leave no entry. Restarting a running
        // activity raises Stopped before Started, hence the stop between 4 and 5.
        Assert.Equal(["start:2", "stop", "start:4", "stop", "start:5"], journal);
    }

    [Fact]
    public void Crosshair_IsShownOnlyWhileOnWithATexture()
    {
        using var p = new PlayerRig();
        Assert.False(p.Crosshair.IsShown);
        p.Crosshair.Texture = new Tarnwick.Engine.Rendering.Sprite("cross", 48, 48);
        Assert.True(p.Crosshair.IsShown);
        p.Crosshair.Enabled = false;
        Assert.False(p.Crosshair.IsShown);
        p.Crosshair.Enabled = true;
        p.Crosshair.ClearTexture();
        Assert.False(p.Crosshair.IsShown);
    }
}
