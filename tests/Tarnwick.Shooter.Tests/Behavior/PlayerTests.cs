/*
 * Checks how the player moves, looks, jumps and stands, from input axis to final position. A test
 * sets axes or starts activities on the rig's input, steps the host, then reads the root's
 * transform, the look angles or the controller. The rig starts at the origin facing -Z on ground
 * whose surface is at height 0, and steps 0.02 s a frame unless told otherwise. Expected distances
 * are worked out by hand from the move speed of 30 units a second and gravity of 98.1.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Shooter.Tests.Behavior;

public sealed class PlayerTests
{
    [Fact]
    public void MoveVector_IsTheAxesTimesTheSensitivityHookTimesTheFrameTime_AndMovesAtMoveSpeed()
    {
        using var p = new PlayerRig();
        ShooterHooks.MoveSensitivity = () => 2f;
        p.Host.Context.Input.SetAxis("Horizontal", 1f);
        p.Host.Context.Input.SetAxis("Vertical", 0.5f);
        var before = p.Root.Transform.Position;

        p.Step();

        // Axis × sensitivity × frame time: 1 × 2 × 0.02 = 0.04 sideways and 0.5 × 2 × 0.02 = 0.02
        // forward.
        Assert.Equal(new Vector2(1f, 0.5f) * 2f * 0.02f, p.Input.MoveVector);
        var moved = p.Root.Transform.Position - before;
        // Facing -Z: right is +X, forward is -Z; 30 units/s.
        Assert.Equal(0.04f * 30f, moved.X, 3);
        Assert.Equal(-0.02f * 30f, moved.Z, 3);
    }

    [Fact]
    public void Running_DoublesTheSpeed_AndWithoutTheHookTheSensitivityIsOne()
    {
        using var p = new PlayerRig();
        p.Host.Context.Input.SetAxis("Vertical", 1f);
        p.Step();
        float walk = -p.Root.Transform.Position.Z;
        Assert.Equal(0.02f * 30f, walk, 3);

        p.Input.StartRun();
        p.Step();
        // The position is the total of both steps: one walked and one run at double speed, 1 + 2 =
        // 3 walking steps.
        Assert.Equal(3 * walk, -p.Root.Transform.Position.Z, 3);
    }

    /// <summary>
    /// With time scale 0.5 and aim 2 the unit below is 0.5 × 0.3 × 2 × 60 = 18, so the axes 0.5 and
    /// 0.25 give yaw -9 and pitch 4.5. At time scale zero the unit is 0 and the view stands still.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0f, 1f)]
    public void Look_IsScaledByTimeScaleAndAimSensitivity_AndStandsStillAtTimeScaleZero(float timeScale, float aim)
    {
        using var p = new PlayerRig();
        ShooterHooks.AimSensitivity = () => aim;
        // With smoothing on, the first frame would apply just part of the input and the exact
        // angles below would not hold.
        p.Input.LookSmoothing = 0f;
        Time.TimeScale = timeScale;
        p.Host.Context.Input.SetAxis("Mouse X", 0.5f);
        p.Host.Context.Input.SetAxis("Mouse Y", 0.25f);

        p.Step();

        float unit = timeScale * 0.3f * aim * 60f;
        Assert.Equal(-0.5f * unit, p.Look.Yaw, 3);
        Assert.Equal(0.25f * unit, p.Look.Pitch, 3);
        Assert.Equal(new Vector2(0.5f, 0.25f) * (0.02f * timeScale * aim), p.Input.RawLookInput);
    }

    [Fact]
    public void Look_IsSmoothed_AndPitchStaysWithinItsLimits()
    {
        using var p = new PlayerRig();
        p.Host.Context.Input.SetAxis("Mouse Y", 1f);
        p.Step();
        Assert.Equal(0.5f * 0.3f * 60f, p.Look.Pitch, 3); // half of the input with smoothing 0.5

        // A full frame of this input is worth up to 18 degrees, so 30 of them would go far past 80
        // if nothing held the pitch.
        for (int i = 0; i < 30; i++)
        {
            p.Host.Context.Input.SetAxis("Mouse Y", 1f);
            p.Step();
        }

        Assert.Equal(80f, p.Look.Pitch, 3);
        // Setting the angle directly obeys the same limits: -200 ends at -80.
        p.Look.SetLook(0, -200);
        Assert.Equal(-80f, p.Look.Pitch, 3);
    }

    [Fact]
    public void LookAt_AimsTheRigAtThePoint()
    {
        using var p = new PlayerRig();
        var target = new Vector3(300, 60, -400);
        p.Look.LookAt(target);
        var want = Vector3.Normalize(target - p.Look.Transform.Position);
        // A dot product above 0.99999 means the two directions are within about a quarter of a
        // degree.
        Assert.True(Vector3.Dot(p.Look.AimDirection, want) > 0.99999f);
    }

    [Fact]
    public void Shake_JittersTheRigWhileOn_AndStopsWhenOff()
    {
        using var p = new PlayerRig();
        p.Look.ShakeSpeed = 8f;
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 10; i++)
        {
            p.Step();
            seen.Add(p.Look.AimDirection);
            // However it jitters, the view must stay within 2.2 degrees of straight ahead, or the
            // shake would throw off the player's aim too far.
            Assert.True(Vector3.Dot(p.Look.AimDirection, -Vector3.UnitZ) > MathF.Cos(2.2f * MathF.PI / 180f));
        }

        Assert.True(seen.Count > 5);

        // The player's screen-shake setting at 0 % holds the view still while the shake is on.
        Tarnwick.Engine.Settings.PlayerSettings.For(p.Host.Context).Shake = 0;
        p.Step();
        Assert.True(Vector3.Dot(p.Look.AimDirection, -Vector3.UnitZ) > 0.99999f);
        // The setting goes back to full so that the last check depends on ShakeSpeed alone.
        Tarnwick.Engine.Settings.PlayerSettings.For(p.Host.Context).Shake = 100;
        p.Look.ShakeSpeed = 0f;
        p.Step();
        Assert.True(Vector3.Dot(p.Look.AimDirection, -Vector3.UnitZ) > 0.99999f);
    }

    [Fact]
    public void TheCrosshair_TakesThePlayersColour_KeepingItsOpacity()
    {
        using var p = new PlayerRig();
        // The opacity of 0.5 is the crosshair's own and has to survive; the setting replaces red,
        // green and blue.
        p.Crosshair.Color = new Color(1, 1, 1, 0.5f);
        Tarnwick.Engine.Settings.PlayerSettings.For(p.Host.Context).CrosshairColour = new Color(1f, 0.5f, 0f);
        p.Step();
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), p.Crosshair.Color);
    }

    /// <summary>
    /// The last case is the hard one: with nothing slowing it, a fall of 900 units takes about 4.3
    /// s and ends near 420 units a second, or 42 units in a 0.1 s step, and the player must still
    /// not pass through the ground.
    /// </summary>
    [Theory]
    [InlineData(0.02, 30f)]
    [InlineData(0.1, 30f)]
    [InlineData(0.1, 900f)]
    public void Player_FallsToTheGroundAndStandsThere(double step, float height)
    {
        using var p = new PlayerRig(start: new Vector3(0, height, 0), step: step);
        p.Host.Advance(6);

        Assert.True(p.Controller.IsGrounded);
        Assert.Equal(0f, p.Root.Transform.Position.Y, 3);
        // A further second shows that the player rests there and does not sink or bounce.
        p.Host.Advance(1);
        Assert.Equal(0f, p.Root.Transform.Position.Y, 3);
    }

    [Fact]
    public void StandingStill_OnStillGround_AsksThePhysicsNothing_UntilTheGroundMovesOrGoes()
    {
        using var p = new PlayerRig();
        p.Step(3);
        Assert.True(p.Controller.IsGrounded);
        var world = PhysicsWorld.Current;
        // The count is taken once the player has settled, since landing itself may query the
        // world.
        long queries = world.QueryCount;

        p.Step(10);
        Assert.Equal(queries, world.QueryCount);
        Assert.True(p.Controller.IsGrounded);
        Assert.Equal(0f, p.Root.Transform.Position.Y, 3);

        // The ground sinks a little: the player follows it down.
        var ground = p.Scene.Roots.First(r => r.Name == "Ground");
        // The ground's top lies 5 above its centre, so a centre at -7 puts the surface at -2.
        ground.Transform.LocalPosition = new Vector3(0, -7, 0);
        p.Step(2);
        Assert.Equal(-2f, p.Root.Transform.Position.Y, 3);
        Assert.True(p.Controller.IsGrounded);

        // Moved by code off its resting place, it stands again where it lands.
        p.Root.Transform.Position = new Vector3(10, 20, 0);
        // Falling from 20 to -2 takes about 0.67 s, so one second is enough to land.
        p.Host.Advance(1);
        Assert.Equal(-2f, p.Root.Transform.Position.Y, 3);

        // The ground switched off: it falls.
        ground.SetActive(false);
        // Five steps are 0.1 s, in which a fall covers only about half a unit; that is why the
        // limit below is so close to -2.
        p.Step(5);
        Assert.False(p.Controller.IsGrounded);
        Assert.True(p.Root.Transform.Position.Y < -2.5f, $"y = {p.Root.Transform.Position.Y}");
    }

    [Fact]
    public void Jump_FromTheGround_RisesAndLands_AndCannotStartInTheAir()
    {
        using var p = new PlayerRig();
        p.Step(2);
        Assert.True(p.Controller.IsGrounded);

        p.Input.StartJump();
        Assert.True(p.Input.Jump.Active);
        float top = 0;
        // Ten steps are 0.2 s, while the whole jump lasts about 2 × 40 / 98.1 ≈ 0.82 s, so the
        // player is still rising when the loop ends.
        for (int i = 0; i < 10; i++)
        {
            p.Step();
            top = MathF.Max(top, p.Root.Transform.Position.Y);
        }

        Assert.False(p.Controller.IsGrounded);
        // Starting again is refused in the air, which rules out a double jump.
        Assert.False(p.Input.Jump.TryStart());
        Assert.True(p.Host.Until(
            () =>
            {
                // The peak comes after the first loop, so the wait for landing has to go on
                // recording the height.
                top = MathF.Max(top, p.Root.Transform.Position.Y);
                return p.Controller.IsGrounded;
            },
            100));
        // The jump activity is checked one step after the landing; by then it has ended and a new
        // jump may start.
        p.Step();
        // Peak of v²/2g = 40² / (2 × 98.1) ≈ 8.2 units.
        Assert.InRange(top, 7f, 8.3f);
        Assert.False(p.Input.Jump.Active);
        Assert.Equal(0f, p.Root.Transform.Position.Y, 3);
        Assert.True(p.Input.Jump.TryStart());
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(-0.7f, 0.7f)]
    public void ConfinedPlayer_HoldingAKey_StopsAtTheAreaEdge(float right, float forward)
    {
        using var p = new PlayerRig(start: new Vector3(10, 0, 10));
        p.Step(2);
        p.Controller.ConfineTo(p.Root.Transform.Position, 6f);
        // At 0.6 units a step, 60 steps would carry the player about 36 units, far beyond the
        // radius of 6.
        for (int i = 0; i < 60; i++)
        {
            p.Host.Context.Input.SetAxis("Horizontal", right);
            p.Host.Context.Input.SetAxis("Vertical", forward);
            p.Step();
        }

        var at = p.Root.Transform.Position;
        // The area is a circle on the ground around (10, 10), so the distance is taken over X and
        // Z together. The diagonal case would expose a square limit.
        float off = new Vector2(at.X - 10f, at.Z - 10f).Length();
        Assert.InRange(off, 5.9f, 6.001f);
        Assert.Equal(0f, at.Y, 3);
    }

    [Theory]
    [InlineData(22f)] // lower than the body plus a jump: the jump stops short of it
    [InlineData(18.5f)] // the head nearly touches it already: no rise at all
    public void Jump_UnderACeiling_KeepsTheHeadRoomBelowIt(float ceiling)
    {
        using var p = new PlayerRig(build: scene =>
        {
            var slab = new GameObject("Ceiling");
            // The slab is 2 thick, so placing its centre 1 above the given height puts its
            // underside exactly there.
            slab.Transform.LocalPosition = new Vector3(0, ceiling + 1f, 0);
            slab.AddComponent<Tarnwick.Engine.Physics.BoxCollider>().Size = new Vector3(40, 2, 40);
            scene.Add(slab);
        });
        p.Step(2);
        p.Input.StartJump();
        float top = 0f;
        // 60 steps are 1.2 s, longer than a free jump of about 0.82 s, so the player must be back
        // on the ground afterwards.
        for (int i = 0; i < 60; i++)
        {
            p.Step();
            top = MathF.Max(top, p.Root.Transform.Position.Y);
        }

        // What is left between the head and the ceiling once HeadRoom is kept free. It is floored
        // at zero, because a low ceiling allows no rise but must not push the feet down.
        float room = MathF.Max(0f, ceiling - p.Controller.Height - p.Controller.HeadRoom);
        Assert.True(top <= room + 0.01f, $"the feet rose {top:0.00} under a ceiling at {ceiling}, {room:0.00} was free");
        Assert.True(p.Controller.IsGrounded);
    }

    [Fact]
    public void Player_WalkingIntoAWall_StopsShortOfIt()
    {
        using var p = new PlayerRig(build: scene =>
        {
            var wall = new GameObject("Wall");
            wall.Transform.LocalPosition = new Vector3(0, 10, -20);
            wall.AddComponent<Tarnwick.Engine.Physics.BoxCollider>().Size = new Vector3(100, 20, 2);
            scene.Add(wall);
        });
        p.Host.Context.Input.SetAxis("Vertical", 1f);

        p.Host.Advance(3);

        // The wall's near face is at -20 + 1 = -19, and the player's centre stops one radius in
        // front of it. Unhindered, 3 s of walking would cover 90 units.
        Assert.InRange(p.Root.Transform.Position.Z, -19f + p.Controller.Radius - 0.01f, -19f + p.Controller.Radius + 0.01f);
    }

    [Fact]
    public void DisabledInput_LeavesNothingHeld()
    {
        using var p = new PlayerRig();
        p.Host.Context.Input.SetAxis("Vertical", 1f);
        p.Input.StartRun();
        p.Input.StartAttack();
        p.Step();
        // The axis is still held at 1 when the input goes off, so standing still afterwards shows
        // that the held key no longer counts.
        p.Input.Enabled = false;
        var at = p.Root.Transform.Position;
        p.Step(5);

        Assert.Equal(at, p.Root.Transform.Position);
        Assert.False(p.Input.Run.Active);
        Assert.False(p.Input.Attack.Active);
    }
}
