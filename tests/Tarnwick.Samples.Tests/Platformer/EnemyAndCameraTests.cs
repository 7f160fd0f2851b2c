/*
 * Tests the enemies' sight, chase and defeat, and the camera that follows the character, in the
 * loaded sample level. Scenes are set up by placing the character relative to an enemy, a crate or
 * a wall, after which the host runs until a state changes or a set time has passed. ThrowCrateAt
 * plays a whole grab and throw through the controls, and the caller then waits for the hit. The
 * camera matters to the other tests too, because a throw is aimed by turning the view.
 */
using System.Numerics;
using Tarnwick.Samples.Platformer;

namespace Tarnwick.Samples.Tests.Platformer;

/// <summary>The patrolling enemy and the guard: sight, chase, giving up, hits and being beaten; the follow camera at a wall.</summary>
public sealed class EnemyAndCameraTests
{
    [Fact]
    public void Patroller_SeesTheCharacterAhead_Chases_ThenGivesUpAndGoesBackToItsRoute()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var enemy = f.Get<PatrolEnemy>("Enemies/Patroller");
        Assert.Equal(EnemyState.Patrol, enemy.State);

        // It walks its first leg toward +X: stand ahead of it in the open.
        var at = enemy.Transform.Position;
        f.Place(at + new Vector3(45, 0.5f, 0), frames: 10);
        Assert.True(f.Host.Until(() => enemy.State == EnemyState.Chase, 60), $"never chased; it is {enemy.State}");
        Assert.True(enemy.SeesTarget);
        // The distance is taken once the chase is on, so getting closer over the next 20 frames is
        // the enemy's doing: the character has no input.
        var before = Vector3.Distance(enemy.Transform.Position, f.Character.Position);
        f.Host.Step(20);
        Assert.True(Vector3.Distance(enemy.Transform.Position, f.Character.Position) < before, "it did not come closer");

        // Gone from sight (far off, out of its range): it gives up after a while and goes back.
        f.Place(new Vector3(0, 15.5f, -340), frames: 10);
        // Ten frames out of sight do not end the chase; the enemy keeps at it until GiveUpSeconds
        // have gone by.
        Assert.Equal(EnemyState.Chase, enemy.State);
        f.Host.Advance(enemy.GiveUpSeconds + 0.5);
        Assert.Equal(1, enemy.GiveUps);
        // Giving up does not put it straight back on patrol. It has to walk back to its route
        // first, hence the separate wait of up to 600 frames.
        Assert.True(f.Host.Until(() => enemy.State == EnemyState.Patrol, 600), $"never went back; it is {enemy.State} at {enemy.Transform.Position}");
    }

    [Fact]
    public void Enemy_DoesNotSeeThroughAWall_NorBehindItself()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var enemy = f.Get<PatrolEnemy>("Enemies/Patroller");
        var c = f.Character;
        // CanSee is asked directly, so the answers depend on the two positions and the facing set
        // here, not on where a patrol would have led.
        enemy.Enabled = false; // held still, looking along -Z at the wall
        enemy.Transform.SetPositionAndRotation(new Vector3(-12, 15, -580), Tarnwick.Engine.EulerMath.FromEuler(Vector3.Zero));
        f.Place(new Vector3(-12, 15.5f, -610), frames: 2);
        Assert.False(enemy.CanSee(c)); // CoverA stands between
        f.Place(new Vector3(-12, 15.5f, -550), frames: 2);
        Assert.False(enemy.CanSee(c)); // behind it
        // This spot is 22 units to the side and 30 ahead, about 36° off the line of sight and 37
        // units away, so both the angle and the range of its sight must take that in.
        f.Place(new Vector3(10, 15.5f, -610), frames: 2);
        Assert.True(enemy.CanSee(c)); // ahead, past the wall's end
    }

    [Fact]
    public void Enemy_Touching_HurtsTheCharacter()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var enemy = f.Get<PatrolEnemy>("Enemies/Patroller");
        var health = f.Get<CharacterHealth>("Player");
        f.Place(enemy.Transform.Position + new Vector3(6, 0.5f, 0), frames: 10);
        Assert.Equal(2, health.Hearts);
        // Ten frames close together give one hit and cost one of three hearts, so contact does not
        // hurt once a frame.
        Assert.Equal(1, enemy.HitsDealt);
        Assert.False(enemy.IsDefeated);
    }

    [Fact]
    public void JumpingOnItsHead_BeatsTheEnemy_AndBouncesTheCharacter()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var enemy = f.Get<PatrolEnemy>("Enemies/Patroller");
        var health = f.Get<CharacterHealth>("Player");
        // Dropped from 24 units up, so that the character comes down on the enemy from above,
        // which is what separates a stomp from a touch.
        f.Place(enemy.Transform.Position + new Vector3(0, 24, 0), frames: 1);
        Assert.True(f.Host.Until(() => enemy.IsDefeated, 120));
        Assert.Equal(3, health.Hearts);
        // Read in the frame the defeat is noticed, before gravity has worn the bounce down.
        Assert.True(f.Character.Velocity.Y > 20f);
        f.Host.Advance(1);
        // The object may stay active for a moment after the defeat, so its removal is checked a
        // second later.
        Assert.False(enemy.GameObject.ActiveSelf);
        Assert.Equal(1, f.Level.EnemiesDefeated);
    }

    [Fact]
    public void ThrownCrate_BeatsTheGuard_AndAnotherSwitchesTheGateOpen()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var guard = f.Get<PatrolEnemy>("Enemies/Guard");
        var grabber = f.Get<Grabber>("Player");
        var view = f.Character.View!;

        ThrowCrateAt(f, "Props/GateCrate3", new Vector3(8, 15.5f, -650), guard.Transform.Position, 0.15);
        Assert.True(f.Host.Until(() => guard.IsDefeated, 90), $"the guard is {guard.State}");
        Assert.Equal(1, grabber.Throws);

        var gate = f.Get<GateSwitch>("Gatehouse/Switch");
        ThrowCrateAt(f, "Props/GateCrate1", new Vector3(12, 15.5f, -668), gate.Transform.Position, 0.5);
        Assert.True(f.Host.Until(() => gate.IsOn, 90), "the switch was not hit");
        // The gate takes time to rise after the switch turns on. Two seconds are enough for Open
        // to reach its end value of exactly 1.
        f.Host.Advance(2);
        Assert.Equal(1f, gate.Open);
        Assert.True(f.Find("Gatehouse/Gate").Transform.Position.Y > 55f);
        _ = view;
    }

    /// <summary>
    /// Picks the crate up, carries it to the throwing place and throws it at the target; charge is
    /// how many seconds the button is held. The order matters: the view must face the crate for the
    /// grab and the target for the throw.
    /// </summary>
    private static void ThrowCrateAt(PlatformerFixture f, string crate, Vector3 from, Vector3 target, double charge)
    {
        var c = f.Character;
        var box = f.Find(crate).Transform.Position;
        f.Place(new Vector3(box.X, from.Y, box.Z + 10));
        c.View!.FaceToward(box);
        // A light push for four frames walks the character toward the crate, since the stick works
        // along the view that was just turned.
        f.Stick(0, 0.3f);
        f.Host.Step(4);
        f.Stick(0, 0);
        f.Tap(PlatformerControls.Grab);
        // Stops here if the grab failed, which would otherwise show up later as a throw that
        // missed.
        Assert.NotNull(f.Get<Grabber>("Player").Held);
        f.Place(from, frames: 5);
        c.View.FaceToward(target);
        f.Host.Step(2);
        f.Button(PlatformerControls.Throw, true);
        f.Host.Advance(charge);
        // The throw happens on release, so the step after it is needed for the release to be
        // noticed.
        f.Button(PlatformerControls.Throw, false);
        f.Host.Step();
    }

    [Fact]
    public void FollowCamera_WithAWallBehindTheCharacter_PullsInFrontOfIt_AndEasesBackOutInTheOpen()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var cam = f.Character.View!;
        f.Host.Step(30);
        Assert.False(cam.PulledIn);
        Assert.InRange(cam.CurrentDistance, cam.Distance - 0.5f, cam.Distance + 0.1f);

        // North of the gate wall, looking on along -Z: the wall is between the character and the camera.
        cam.Yaw = 0;
        f.Place(new Vector3(-20, 15.5f, -712), frames: 30);
        Assert.True(cam.PulledIn);
        Assert.True(cam.CurrentDistance < 12f, $"at {cam.CurrentDistance}");
        // The wall is on the +Z side of the character, so the camera has to stay below Z -703 to
        // be on the character's side of it.
        Assert.True(cam.Transform.Position.Z < -703f, $"the camera is in or behind the wall at {cam.Transform.Position}");

        f.Place(new Vector3(0, 15.5f, -200), frames: 5);
        float justAfter = cam.CurrentDistance;
        // Five frames after the wall is gone the camera must still be over 5 units short of its
        // full distance, which tells easing out from snapping back.
        Assert.True(justAfter < cam.Distance - 5f, "it jumped straight back out");
        f.Host.Advance(3);
        Assert.False(cam.PulledIn);
        Assert.InRange(cam.CurrentDistance, cam.Distance - 1f, cam.Distance + 0.1f);
    }

    [Fact]
    public void FollowCamera_Orbits_WithLookCounts_AndMovesTheCharacterAlongTheView()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var cam = f.Character.View!;
        f.Context.Input.AddAxis(PlatformerControls.LookX, -600f); // 90° to the left at 0.15° a count
        f.Host.Step();
        Assert.InRange(cam.Yaw, 89.9f, 90.1f);
        // At a yaw of 0 forward is -Z; turned 90° to the left it becomes -X, so the stick follows
        // the view and not the world's axes.
        var wish = f.Character.WishFromInput(0, 1);
        Assert.True(Vector3.Distance(wish, new Vector3(-1, 0, 0)) < 1e-3f, $"forward is {wish}");
        // At 0.15° a count this asks for 1500°, far past the limit, so the pitch must stop exactly
        // at MaxPitch.
        f.Context.Input.AddAxis(PlatformerControls.LookY, 10000f);
        f.Host.Step();
        Assert.Equal(cam.MaxPitch, cam.Pitch);
    }
}
