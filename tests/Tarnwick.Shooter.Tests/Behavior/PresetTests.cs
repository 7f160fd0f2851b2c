/*
 * Checks the named presets that weapons and the camera rig switch on and off with SetState. A
 * change of state shows in the transform or the field of view after the next step, at once or
 * blended over several frames. Presets act as offsets from the resting value, so they can be taken
 * away again without losing what the game has set in the meantime. Each component keeps its own
 * states, and copies do not share them.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Shooter.Tests.Behavior;

public sealed class PresetTests
{
    [Fact]
    public void WeaponReloadPreset_LowersTheModelWhileOn_AndPutsItBackWhenOff()
    {
        using var p = new PlayerRig();
        var rest = p.Model.Transform.LocalPosition;

        p.Weapon.SetState("Reload", true);
        p.Step();
        Assert.True(p.Weapon.IsStateEnabled("Reload"));
        Assert.Equal(rest + new Vector3(0, -4, 0), p.Model.Transform.LocalPosition);
        // Euler angles are read back here as 330 and not -30, so a full turn is taken off before
        // comparing.
        Assert.Equal(-30f, p.Model.Transform.LocalEulerAngles.X - 360f, 2);

        p.Weapon.SetState("Reload", false);
        p.Step();
        Assert.Equal(rest, p.Model.Transform.LocalPosition);
        // Rotations are compared by dot product, since small rounding errors would upset an exact
        // comparison.
        Assert.True(Quaternion.Dot(Quaternion.Identity, p.Model.Transform.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void WeaponPreset_WithABlendSpeed_MovesPartWayEachFrame()
    {
        using var p = new PlayerRig();
        p.Weapon.StateBlendSpeed = 10f;
        var rest = p.Model.Transform.LocalPosition;
        p.Weapon.SetState("Reload", true);
        p.Step();
        float y = p.Model.Transform.LocalPosition.Y - rest.Y;
        // One frame must land strictly between rest and the full offset of -4; a second later the
        // blend is as good as complete.
        Assert.InRange(y, -3.9f, -0.1f);
        p.Host.Advance(1);
        Assert.Equal(-4f, p.Model.Transform.LocalPosition.Y - rest.Y, 2);
    }

    [Fact]
    public void CameraZoomPreset_NarrowsTheView_AndKeepsAViewTheGameSetItself()
    {
        using var p = new PlayerRig();
        Assert.Equal(60f, p.Camera.FieldOfView);
        p.Look.SetState("Zoom", true);
        p.Step();
        Assert.Equal(20f, p.Camera.FieldOfView, 3);

        p.Look.SetState("Zoom", false);
        // Changed before the step that removes the zoom, so the removal must not write back the
        // old 60.
        p.Camera.FieldOfView = 50f; // the game's own change
        p.Step();
        Assert.Equal(50f, p.Camera.FieldOfView, 3);
        p.Look.SetState("Zoom", true);
        p.Step();
        // The zoom takes 40 degrees off whatever the view is: 60 became 20, and 50 becomes 10.
        Assert.Equal(10f, p.Camera.FieldOfView, 3);
    }

    [Fact]
    public void UnknownPresetName_IsReportedOnceAndChangesNothing()
    {
        using var p = new PlayerRig();
        p.Look.SetState("Sprint", true);
        p.Look.SetState("Sprint", false);
        p.Weapon.SetState("Sprint", true);

        Assert.False(p.Look.IsStateEnabled("Sprint"));
        // Two reports for three calls: Look reports the name once for its two calls, and Weapon
        // reports it separately.
        Assert.Equal(2, p.Diagnostics.Count(l => l.Contains("'Sprint'", StringComparison.Ordinal)));
        Assert.True(p.Look.IsStateEnabled("Default"));
        Assert.Throws<ArgumentNullException>(() => p.Look.SetState(null!, true));
    }

    [Fact]
    public void CopiedWeapon_HasPresetsOfItsOwn()
    {
        using var p = new PlayerRig();
        var copy = Objects.Instantiate(p.Gun).GetComponent<Weapon>()!;
        copy.SetState("Reload", true);
        Assert.False(p.Weapon.IsStateEnabled("Reload"));
        Assert.True(copy.IsStateEnabled("Reload"));
    }
}
