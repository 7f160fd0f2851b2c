/*
 * Moves, resizes, disables and destroys objects around trigger zones and checks the enter, stay
 * and exit events each side hears. Zone and Walker set up the two sides, each with a TriggerLog
 * that records lines as own name, event, other name. Events are raised during steps, so a change
 * made between steps shows up in the next one: the first step of an overlap gives an enter, later
 * ones a stay, and the first step without it an exit.
 */
using System.Numerics;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// A trigger box reaching 5 units each way from its centre, with a log on the same object.
    /// </summary>
    private static (BoxCollider Zone, TriggerLog Log) Zone(PhysicsScene s, Vector3 at)
    {
        var zone = s.Box("Zone", at, new Vector3(10));
        zone.IsTrigger = true;
        return (zone, zone.GameObject.AddComponent<TriggerLog>());
    }

    /// <summary>A walker moved by code: a capsule, with a kinematic body, a dynamic one, or none at all.</summary>
    private static (GameObject Go, TriggerLog Log) Walker(PhysicsScene s, Vector3 at, string body)
    {
        var go = s.Add("Walker", at);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 1;
        capsule.Height = 6;
        // With "none" the capsule has no Rigidbody at all; of the other values, all but
        // "kinematic" give a dynamic body. Gravity is off so that the walker stays where the test
        // puts it.
        if (body != "none")
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = body == "kinematic";
            rb.UseGravity = false;
        }

        return (go, go.AddComponent<TriggerLog>());
    }

    [Theory]
    [InlineData("none")]
    [InlineData("kinematic")]
    [InlineData("dynamic")]
    public void WalkingThrough_RaisesEnterOnceStayEachStepExitOnce_OnBothObjects(string body)
    {
        using var s = new PhysicsScene();
        var (_, zoneLog) = Zone(s, Vector3.Zero);
        var (walker, walkerLog) = Walker(s, new Vector3(-20, 0, 0), body);
        s.Steps(2);
        Assert.Empty(zoneLog.Lines);

        walker.Transform.Position = Vector3.Zero;
        // Four steps inside give one enter and three stays.
        s.Steps(4);
        walker.Transform.Position = new Vector3(20, 0, 0);
        // The first of these raises the exit; the other two must add nothing.
        s.Steps(3);

        Assert.Equal(
            new[] { "Zone:Enter:Walker", "Zone:Stay:Walker", "Zone:Stay:Walker", "Zone:Stay:Walker", "Zone:Exit:Walker" },
            zoneLog.Lines);
        Assert.Equal(
            new[] { "Walker:Enter:Zone", "Walker:Stay:Zone", "Walker:Stay:Zone", "Walker:Stay:Zone", "Walker:Exit:Zone" },
            walkerLog.Lines);
    }

    [Fact]
    public void StillTrigger_KeepsAResidentThatNeverMoves_WhileAnotherWalksThroughAndTheResidentLeaves()
    {
        using var s = new PhysicsScene();
        var (_, zoneLog) = Zone(s, Vector3.Zero);
        // Nothing comes near this second zone, so any line in its log would be an event sent to
        // the wrong trigger.
        var (_, farLog) = Zone(s, new Vector3(0, 0, 100));
        var resident = s.Box("Resident", new Vector3(2, 0, 0));
        var (walker, _) = Walker(s, new Vector3(-20, 0, 0), "none");
        s.Steps(2);
        // Drops the resident's own enter and first stay, so the counts below start from zero.
        zoneLog.Lines.Clear();

        for (int i = 0; i < 8; i++)
        {
            // x runs from -20 to 15 in fives. The zone's half size of 5 and the walker's radius of
            // 1 meet at -5, 0 and 5, so the walker enters in the fourth round and leaves in the
            // seventh.
            walker.Transform.Position = new Vector3(-20 + (5 * i), 0, 0);
            s.Steps(1);
        }

        Objects.Destroy(resident.GameObject);
        s.Steps(2);

        // The walker comes in and goes out once; the resident stays every step until it is gone (it is
        // destroyed at the end of the frame after the loop, whose step still sees it).
        Assert.Equal(1, zoneLog.Count("Zone:Enter:Walker"));
        Assert.Equal(1, zoneLog.Count("Zone:Exit:Walker"));
        Assert.Equal(0, zoneLog.Count("Zone:Enter:Resident"));
        // Eight stays from the loop and one from the step before the destroy takes effect.
        Assert.Equal(9, zoneLog.Count("Zone:Stay:Resident"));
        Assert.Equal("Zone:Exit:Resident", zoneLog.Lines.Last(l => l.Contains("Resident", StringComparison.Ordinal)));
        Assert.Empty(farLog.Lines);
    }

    [Fact]
    public void TriggerThatGrowsOrShrinks_FindsWhatNowLiesInsideIt_WithNothingMoving()
    {
        using var s = new PhysicsScene();
        var (zone, zoneLog) = Zone(s, Vector3.Zero);
        s.Box("Near", new Vector3(12, 0, 0));
        s.Steps(3);
        Assert.Empty(zoneLog.Lines);

        // Half the new size is 15, which takes in the box at x = 12 although neither object moved.
        zone.Size = new Vector3(30);
        s.Steps(1);
        Assert.Equal(["Zone:Enter:Near"], zoneLog.Lines);

        zone.Size = new Vector3(10);
        s.Steps(1);
        Assert.Equal("Zone:Exit:Near", zoneLog.Lines[^1]);
    }

    [Fact]
    public void Overlap_IsExact_NotJustTheBoxAround()
    {
        using var s = new PhysicsScene();
        var zone = s.Add("Zone", Vector3.Zero).AddComponent<SphereCollider>();
        zone.Radius = 5;
        zone.IsTrigger = true;
        var log = zone.GameObject.AddComponent<TriggerLog>();
        // The centre is about 6.5 from the middle, while ball and capsule touch only within 5 + 1
        // = 6.
        var (walker, _) = Walker(s, new Vector3(4.6f, 0, 4.6f), "none"); // inside the ball's box, outside the ball

        s.Steps(2);
        Assert.Empty(log.Lines);

        // Now about 4.2 away, within reach.
        walker.Transform.Position = new Vector3(3, 0, 3);
        s.Steps(1);
        Assert.Equal(new[] { "Zone:Enter:Walker" }, log.Lines);
    }

    [Theory]
    [InlineData("destroy other")]
    [InlineData("switch other off")]
    [InlineData("disable other collider")]
    public void OtherLeavingTheWorld_WhileInside_RaisesExitOnTheTrigger(string how)
    {
        using var s = new PhysicsScene();
        var (_, zoneLog) = Zone(s, Vector3.Zero);
        var (walker, walkerLog) = Walker(s, Vector3.Zero, "kinematic");
        // One enter and one stay, which begin the expected list below.
        s.Steps(2);

        switch (how)
        {
            case "destroy other":
                Objects.Destroy(walker);
                break;
            case "switch other off":
                walker.SetActive(false);
                break;
            default:
                walker.GetComponent<CapsuleCollider>()!.Enabled = false;
                break;
        }

        // More steps than needed for the exit, so a repeated one would show.
        s.Steps(3);

        // A destroy lands at the end of the frame, after that frame's step: one more stay first.
        var expected = new List<string> { "Zone:Enter:Walker", "Zone:Stay:Walker" };
        if (how == "destroy other")
        {
            expected.Add("Zone:Stay:Walker");
        }

        expected.Add("Zone:Exit:Walker");
        Assert.Equal(expected, zoneLog.Lines);

        // The walker hears nothing once switched off; with only its collider off, it hears its exit.
        int walkerLines = how == "switch other off" ? 2 : 3;
        // Destroyed: enter, stay, stay, and no exit. Switched off: enter and stay only. Collider
        // disabled: enter, stay, exit, because the object itself is still active to hear it.
        Assert.Equal(walkerLines, walkerLog.Lines.Count);
        Assert.Equal(how == "disable other collider" ? "Walker:Exit:Zone" : "Walker:Stay:Zone", walkerLog.Lines[^1]);
    }

    [Fact]
    public void TriggerSwitchedOff_RaisesExitOnTheOther_AndEnterAgainWhenBack()
    {
        using var s = new PhysicsScene();
        var (zone, zoneLog) = Zone(s, Vector3.Zero);
        var (_, walkerLog) = Walker(s, Vector3.Zero, "none");
        s.Steps(1);

        zone.GameObject.SetActive(false);
        s.Steps(2);
        // Two steps with the zone off give a single exit.
        Assert.Equal(new[] { "Walker:Enter:Zone", "Walker:Exit:Zone" }, walkerLog.Lines);
        // The zone gets no exit of its own, as its object is switched off when the pair ends.
        Assert.Equal(new[] { "Zone:Enter:Walker" }, zoneLog.Lines);

        zone.GameObject.SetActive(true);
        s.Steps(1);
        // Coming back starts a new overlap, so the walker hears an enter and not a stay, though it
        // never moved.
        Assert.Equal("Walker:Enter:Zone", walkerLog.Lines[^1]);
        // The zone is counted once, not a second time for being switched on again.
        Assert.Equal(1, s.World.TriggerCount);
    }

    [Fact]
    public void FallingCrate_ThatSleepsInside_KeepsStaying()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (_, zoneLog) = Zone(s, new Vector3(0, 6, 0)); // from y = 1 up: clear of the ground
        var (_, rb) = s.Crate("Crate", new Vector3(0, 20, 0));
        // Enough steps for the crate to fall in, come to rest and fall asleep.
        s.Steps(300);

        Assert.True(rb.IsSleeping);
        Assert.Equal(1, zoneLog.Count("Zone:Enter:Crate"));
        Assert.Equal(0, zoneLog.Count("Zone:Exit:Crate"));
        // The last line is still a stay, so a sleeping body does not drop out of the trigger.
        Assert.Equal("Zone:Stay:Crate", zoneLog.Lines[^1]);
        // The ground must not appear in the log, as it ends below the zone.
        Assert.All(zoneLog.Lines, l => Assert.EndsWith(":Crate", l, StringComparison.Ordinal));
    }

    [Fact]
    public void ThrowingCallback_IsReported_AndTheOtherSideStillHearsIt()
    {
        using var s = new PhysicsScene();
        var (zone, _) = Zone(s, Vector3.Zero);
        // Sits on the same object as the zone's log, so the exception comes from one of several
        // listeners.
        zone.GameObject.AddComponent<Thrower>();
        var (_, walkerLog) = Walker(s, Vector3.Zero, "none");

        // One step raises only the enter, so there is just one throw to report.
        s.Steps(1);

        Assert.Equal(new[] { "Walker:Enter:Zone" }, walkerLog.Lines);
        var line = Assert.Single(s.Host.Context.Diagnostics.Lines);
        // The message has to name the component, the callback and the object, which is what leads
        // a reader to the failing script.
        Assert.Contains("Thrower.OnTriggerEnter", line.Text, StringComparison.Ordinal);
        Assert.Contains("'Zone'", line.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Fails in its enter callback, to show that the exception does not escape the step or stop the
    /// other side's event.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
