/*
 * Plays the character through the sample level with simulated stick and buttons, and checks its
 * position, speed, ground state and counters. Each test loads the level in a fixture of its own,
 * usually puts the character at chosen coordinates with Place, then sets the input and steps the
 * host for a number of frames or until a condition holds. Stick and Button stay as set until
 * changed, so a test that wants the character to stop has to reset them. Pushing the stick to (0,
 * 1) walks along -Z here, which is why progress shows as a falling Z.
 */
using System.Numerics;
using Tarnwick.Engine.Physics;
using Tarnwick.Samples.Platformer;

namespace Tarnwick.Samples.Tests.Platformer;

/// <summary>The character on the sample level's own ground: slopes, steps, speeds, jumps, landings, platforms, boxes.</summary>
public sealed class CharacterMovementTests
{
    [Fact]
    public void Character_DroppedOnTheSlope_LandsAndStandsWithoutSliding()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var c = f.Character;
        f.Place(new Vector3(0, 30, -120), frames: 3);
        // Makes sure the character is still in the air, as otherwise the wait for a landing would
        // be over at once and prove nothing.
        Assert.False(c.IsGrounded);
        Assert.True(f.Host.Until(() => c.IsGrounded, 120), $"never landed; at {c.Position}");
        Assert.InRange(c.GroundAngle, 18f, 23f);
        Assert.True(c.LastLandingSpeed > 20f, $"landed at {c.LastLandingSpeed}");
        var landed = c.Position;
        f.Host.Step(60);
        Assert.True(c.IsGrounded);
        // Measured from the landing spot after 60 more frames, so a slow creep down the slope adds
        // up and shows.
        Assert.True(Vector3.Distance(landed, c.Position) < 0.6f, $"slid from {landed} to {c.Position}");
    }

    [Fact]
    public void Character_WalkingForward_ClimbsTheSlopeOntoThePlateau()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var c = f.Character;
        f.Place(new Vector3(0, 0.5f, -85));
        f.Stick(0, 1);
        Assert.True(f.Host.Until(() => c.Position.Z < -150, 400), $"stuck at {c.Position}");
        f.Host.Step(10);
        // The walk began near height 0.5 and the plateau is at about 15. Being grounded there with
        // no jump counted means the slope was climbed on foot.
        Assert.InRange(c.Position.Y, 14.5f, 15.8f);
        Assert.True(c.IsGrounded);
        Assert.Equal(0, c.Jumps);
    }

    [Fact]
    public void Character_WalkingIntoALowLedge_StepsUpWithoutJumping()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var c = f.Character;
        f.Place(new Vector3(25, 0.5f, -40));
        f.Stick(0, 1);
        Assert.True(f.Host.Until(() => c.Position.Z < -58, 200), $"stuck at {c.Position}");
        // The stick is let go and ten frames pass so that the height is read at rest on the ledge.
        f.Stick(0, 0);
        f.Host.Step(10);
        Assert.InRange(c.Position.Y, 2.8f, 3.6f);
        Assert.True(c.StepsClimbed >= 1);
        Assert.Equal(0, c.Jumps);
    }

    [Fact]
    public void Character_TooSteepGround_SlidesOffInsteadOfStanding()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var steep = new Tarnwick.Engine.GameObject("Steep");
        steep.Transform.Position = new Vector3(-25, 10, -40);
        // Turning the slab 60° about X makes it fall away along Z, the direction the slide is
        // measured in.
        steep.Transform.Rotation = Tarnwick.Engine.EulerMath.FromEuler(new Vector3(60, 0, 0));
        steep.Transform.LocalScale = new Vector3(20, 2, 30);
        steep.AddComponent<BoxCollider>();
        f.Host.Scene.Add(steep);
        var c = f.Character;
        f.Place(new Vector3(-25, 26, -40), frames: 1);
        f.Host.Step(20);
        // Taken after 21 frames, so that the drop onto the slab is not counted as sliding.
        var z0 = c.Position.Z;
        f.Host.Step(40);
        // Either result will do: 3 units of slide during the 40 frames, or a character already
        // down near the floor, where it would slide no further.
        Assert.True(c.Position.Z > z0 + 3f || c.Position.Y < 2f, $"stayed on 60° ground at {c.Position}");
    }

    [Fact]
    public void Running_IsFasterThanWalking()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var c = f.Character;
        f.Stick(0, 1);
        f.Host.Step(40);
        // The vertical part is left out, so that following uneven ground does not change the
        // measured speed. The stick stays pushed while Run is pressed, so the second reading
        // follows straight on from walking.
        float walk = new Vector2(c.Velocity.X, c.Velocity.Z).Length();
        f.Button(PlatformerControls.Run, true);
        f.Host.Step(30);
        float run = new Vector2(c.Velocity.X, c.Velocity.Z).Length();
        Assert.InRange(walk, c.WalkSpeed - 1, c.WalkSpeed + 1);
        Assert.InRange(run, c.RunSpeed - 1, c.RunSpeed + 1);
    }

    [Fact]
    public void Jump_HeldGoesHigherThanTapped_AndLands()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var c = f.Character;
        float tapped = PeakOfJump(f, holdFrames: 2);
        float held = PeakOfJump(f, holdFrames: 60);
        Assert.True(held > tapped + 4f, $"held {held}, tapped {tapped}");
        Assert.InRange(held, 10f, 16f);
        Assert.True(c.Landings >= 2);
        // Both jumps are made in one level, so the counters add up. Exactly 2 also shows that
        // holding the button for long does not set off another jump.
        Assert.Equal(2, c.Jumps);
    }

    /// <summary>
    /// Returns the height gained above the resting place, not a world height. The button goes down
    /// before the first step and up before step number holdFrames, so a value of 2 holds it for two
    /// frames.
    /// </summary>
    private static float PeakOfJump(PlatformerFixture f, int holdFrames)
    {
        var c = f.Character;
        f.Host.Step(10);
        float ground = c.Position.Y;
        f.Button(PlatformerControls.Jump, true);
        float peak = ground;
        for (int i = 0; i < 120; i++)
        {
            if (i == holdFrames)
            {
                f.Button(PlatformerControls.Jump, false);
            }

            f.Host.Step();
            peak = MathF.Max(peak, c.Position.Y);
            // Landing is looked for only from the twelfth step on, so that the ground being left
            // is not taken for the landing.
            if (i > 10 && c.IsGrounded)
            {
                break;
            }
        }

        // A landing can end the loop before holdFrames is reached, with the button still down.
        // Without this release the next call would have no fresh press to jump with.
        f.Button(PlatformerControls.Jump, false);
        f.Host.Step(5);
        return peak - ground;
    }

    [Theory]
    [InlineData(0.06, true)]
    [InlineData(0.3, false)]
    public void Jump_JustAfterWalkingOffAnEdge_WorksOnlyWithinCoyoteTime(double afterSeconds, bool jumps)
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var c = f.Character;
        // Run off the plateau's far edge into the pit, then press jump.
        f.Place(new Vector3(-25, 15.5f, -250));
        f.Stick(0, 1);
        f.Host.Until(() => !c.IsGrounded, 120);
        // Counted from the first frame off the ground, so the rows place the end of the coyote
        // time between roughly 0.06 s and 0.3 s.
        f.Host.Advance(afterSeconds);
        f.Tap(PlatformerControls.Jump);
        Assert.Equal(jumps ? 1 : 0, c.Jumps);
    }

    [Fact]
    public void Jump_PressedJustBeforeLanding_IsKeptAndHappensOnLanding()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var c = f.Character;
        f.Place(new Vector3(0, 12, 0), frames: 1);
        // Waits until the character is low and falling but not yet down, so the press comes in the
        // air and has to be remembered.
        f.Host.Until(() => c.Position.Y < 3f && c.Velocity.Y < 0, 120);
        f.Tap(PlatformerControls.Jump);
        f.Host.Step(10);
        Assert.Equal(1, c.Jumps);
        // The counter alone could rise without any movement, so the character must also be going
        // up or already be above height 3.
        Assert.True(c.Velocity.Y > 0 || c.Position.Y > 3f);
    }

    [Fact]
    public void MovingPlatform_CarriesTheCharacterStandingOnIt()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var c = f.Character;
        var platform = f.Find("Pit/Platform");
        f.Place(platform.Transform.Position + new Vector3(0, 2, 0), frames: 10);
        Assert.True(c.IsGrounded);
        // Standing on the platform's own body matters here: the pit's edge would also count as
        // ground, but would carry nobody.
        Assert.Same(platform.GetComponent<Rigidbody>(), c.GroundBody);
        float startZ = platform.Transform.Position.Z;
        f.Host.Advance(2.5);
        float moved = platform.Transform.Position.Z - startZ;
        Assert.True(moved < -15f, $"the platform moved {moved}");
        var off = c.Position - platform.Transform.Position;
        // The stick is untouched for the 2.5 s, so staying within 3 units while the platform
        // travels over 15 can only come from being carried.
        Assert.True(MathF.Abs(off.X) < 3f && MathF.Abs(off.Z) < 3f, $"left behind: {off}");
        Assert.True(c.IsGrounded);
    }

    [Fact]
    public void WalkingIntoABigCrate_PushesIt()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var crate = f.Find("Props/PushCrate");
        var start = crate.Transform.Position;
        // Starts 15 units to the +Z side of the crate and 5 below its centre, so that walking
        // along -Z runs into its side.
        f.Place(start + new Vector3(0, -5, 15));
        f.Stick(0, 1);
        f.Host.Advance(2);
        Assert.True(crate.Transform.Position.Z < start.Z - 5f, $"the crate stayed at {crate.Transform.Position}");
    }

    [Fact]
    public void Shadow_LiesOnTheGroundBelow_SmallerTheHigherTheCharacter_AndHidesOverThePit()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var shadow = f.Find("Player/Shadow");
        f.Host.Step(2);
        // The size while standing is the measure for the airborne one, so the test does not depend
        // on the shadow's actual scale.
        var standing = shadow.Transform.LocalScale.X;
        f.Place(new Vector3(0, 40, 0), frames: 1);
        Assert.InRange(shadow.Transform.Position.Y, 0f, 0.5f);
        Assert.True(shadow.Transform.LocalScale.X < standing * 0.6f, $"{shadow.Transform.LocalScale.X} against {standing}");
        f.Place(new Vector3(0, 14, -290), frames: 1);
        // With no ground near below, the renderer is switched off; the test reads that flag and
        // not the object's active state.
        Assert.False(shadow.GetComponent<Tarnwick.Engine.Rendering.MeshRenderer>()!.Enabled);
    }
}
