/*
 * Plays the loaded platformer level headless to pin how props and water behave. The prop tests go
 * through GrabCrate, which sets the character by a named crate and taps Grab, then read the result
 * from the player's Grabber and the crate itself. The water tests let time run or place the
 * character in the pool, and compare heights with the water volume's own surface. Each test builds
 * its own PlatformerFixture, whose disposal fails the test if the run logged a problem.
 */
using System.Numerics;
using Tarnwick.Engine.Physics;
using Tarnwick.Samples.Platformer;

namespace Tarnwick.Samples.Tests.Platformer;

/// <summary>Grabbing, carrying, dropping and throwing; water that floats light things, sinks dense ones and is swum in.</summary>
public sealed class PropsAndWaterTests
{
    /// <summary>
    /// Returns the grabber whether or not the grab worked, so callers check Held themselves. The
    /// level must be loaded first, and the character settles 12 units from the crate along Z before
    /// it turns.
    /// </summary>
    private static Grabber GrabCrate(PlatformerFixture f, string crate)
    {
        var box = f.Find(crate).Transform.Position;
        var c = f.Character;
        f.Place(new Vector3(box.X, 15.5f, box.Z + 12));
        // The stick moves relative to the view, so the view has to face the crate before the push
        // forward can turn the character to it.
        c.View!.FaceToward(box);
        f.Stick(0, 0.3f); // turns the character toward the crate
        f.Host.Step(4);
        f.Stick(0, 0);
        f.Tap(PlatformerControls.Grab);
        return f.Get<Grabber>("Player");
    }

    [Fact]
    public void Grab_PicksUpTheCrateInFront_CarriesItAndDropsIt()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var grabber = GrabCrate(f, "Props/Crate1");
        var crate = f.Get<PhysicsProp>("Props/Crate1");
        Assert.Same(crate, grabber.Held);
        f.Stick(1, 0);
        f.Host.Advance(0.5);
        f.Stick(0, 0);
        f.Host.Step(5);
        var c = f.Character;
        var held = crate.Transform.Position - c.Position;
        Assert.InRange(held.Y, 8f, 14f); // at the chest
        Assert.InRange(new Vector2(held.X, held.Z).Length(), 5f, 10f); // in front, clear of the capsule

        f.Tap(PlatformerControls.Grab);
        Assert.Null(grabber.Held);
        f.Host.Advance(1.5);
        Assert.False(crate.Body!.IsKinematic);
        Assert.InRange(crate.Transform.Position.Y, 15f, 20f); // put down on the plateau
    }

    [Fact]
    public void Grab_TooHeavyCrate_IsNotPickedUp()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var grabber = GrabCrate(f, "Props/PushCrate");
        Assert.Null(grabber.Held);
    }

    /// <summary>
    /// A hold of 0.05 s must throw at 35 to 45 and one of 1.5 s at 105 to 111, so the speed has to
    /// grow with the hold.
    /// </summary>
    [Theory]
    [InlineData(0.05, 35, 45)]
    [InlineData(1.5, 105, 111)]
    public void Throw_HeldLonger_ThrowsHarderAlongTheView(double holdSeconds, float low, float high)
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var grabber = GrabCrate(f, "Props/Crate1");
        var crate = f.Get<PhysicsProp>("Props/Crate1");
        f.Button(PlatformerControls.Throw, true);
        f.Host.Advance(holdSeconds);
        f.Button(PlatformerControls.Throw, false);
        f.Host.Step(2);
        Assert.Null(grabber.Held);
        Assert.InRange(grabber.LastThrowSpeed, low, high);
        var v = crate.Body!.Velocity;
        var view = f.Character.View!.FlatForward;
        // Height is dropped before comparing, so an upward arc does not count against the throw; a
        // dot product above 0.95 allows about 18 degrees either side of the view.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(v.X, 0, v.Z)), view) > 0.95f, $"thrown along {v}, view {view}");
        Assert.True(crate.IsThrown);
    }

    [Fact]
    public void Water_FloatsTheLightCrate_AndSinksTheStone()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var water = f.Get<WaterVolume>("Pool/Water");
        f.Host.Advance(6);
        var crate = f.Find("Props/FloatingCrate").Transform.Position;
        var stone = f.Find("Props/SinkingStone").Transform.Position;
        Assert.InRange(crate.Y, water.SurfaceY - 2f, water.SurfaceY + 4f);
        Assert.True(stone.Y < 2f, $"the stone is at {stone}");
        Assert.True(f.Get<Rigidbody>("Props/FloatingCrate").Velocity.Length() < 3f);
    }

    [Fact]
    public void Character_InDeepWater_FloatsAtTheSurface_DivesAndRises()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var water = f.Get<WaterVolume>("Pool/Water");
        var c = f.Character;
        f.Place(new Vector3(0, 4, -465), frames: 200);
        Assert.True(c.IsSwimming);
        float chest = c.Position.Y + (c.Height * 0.6f);
        Assert.InRange(chest, water.SurfaceY - 1.5f, water.SurfaceY + 0.5f);
        Assert.True(MathF.Abs(c.Velocity.Y) < 2f);

        f.Button(PlatformerControls.Run, true); // dive
        f.Host.Advance(0.6);
        f.Button(PlatformerControls.Run, false);
        // Taking 0.6 of the height off the chest gives back the position before the dive, so the
        // character must have sunk more than 5 units.
        Assert.True(c.Position.Y < chest - c.Height * 0.6f - 5f, $"did not dive: {c.Position}");
        f.Host.Advance(2);
        Assert.InRange(c.Position.Y + (c.Height * 0.6f), water.SurfaceY - 1.5f, water.SurfaceY + 0.5f);
    }

    [Fact]
    public void Character_SwimsToTheFarEdge_AndWalksOutOfTheWater()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var c = f.Character;
        f.Place(new Vector3(0, 4, -460), frames: 60);
        Assert.True(c.IsSwimming);
        f.Stick(0, 1);
        // Forward has to carry the character from about Z -460 past -526, some 66 units, within
        // 900 frames.
        Assert.True(f.Host.Until(() => c.Position.Z < -526, 900), $"stuck at {c.Position}");
        f.Host.Step(10);
        Assert.False(c.IsSwimming);
        Assert.True(c.Position.Y > 14f && c.IsGrounded, $"at {c.Position}");
    }
}
