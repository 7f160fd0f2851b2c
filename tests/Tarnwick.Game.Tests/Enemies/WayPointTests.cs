/*
 * Walks characters along routes of way points and checks where they go, how fast, and which pose
 * they take. Walker builds the rig, one enemy and its route; a test changes the points, then calls
 * Load, where characters stand idle, and Play, which starts them moving. Entering a point's
 * trigger volume is what makes that point act: it sets the route's next index and may stop the
 * character for a delay. The tests read this from the route's currentWayPoint and moveSpeed and
 * from the states that StateWatch recorded.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Enemies;

public sealed class WayPointTests
{
    private static readonly Vector3 Home = new(0, 0, -200);

    /// <summary>One enemy at <see cref="Home"/> on a route of points along +X, 40 units apart.</summary>
    private static (MissionRig Rig, EnemyShootHandler Enemy, WayPointHolder Route) Walker(float speed = 100, int points = 3, bool console = false)
    {
        // The rig is returned undisposed, so the caller must take it into a using variable of its
        // own.
        var rig = new MissionRig(console: console);
        var enemy = rig.Character(at: Home);
        var pts = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            // Point 0 lies 40 units from Home, not on it, so the character has to walk into the
            // first volume. Three points stand at X 40, 80 and 120.
            pts[i] = Home + new Vector3(40 * (i + 1), 0, 0);
        }

        return (rig, enemy, rig.Route(enemy, speed, pts));
    }

    [Fact]
    public void BeforeTheStart_EveryCharacterIdlesInPlace_AndTheConsoleShowsOneLinePerRoute()
    {
        var (rig, enemy, _) = Walker(console: true);
        using var _rig = rig;
        var other = rig.Character("Other", at: new Vector3(0, 0, -400));
        rig.Route(other, 100, new Vector3(50, 0, -400));
        rig.Load();
        rig.Host.Step(30);

        // Two routes give two lines after more than thirty frames, so the line is written once per
        // route and not once per frame.
        Assert.Equal(2, rig.Console.Count(l => l == "aaaaaaaaaaaaaaaaaaaaaaaaaaa"));
        Assert.Equal(Home, enemy.Transform.Position);
        Assert.Equal("Idle", MissionRig.States(enemy).Current);
        Assert.Equal("Idle", MissionRig.States(other).Current);
    }

    [Theory]
    [InlineData(22)]
    [InlineData(14)]
    [InlineData(33)]
    public void BeforeTheStart_TheCharactersOfARealLevelStandInIdle_NotInTheirWakeUpPose(int mission)
    {
        using var game = new GameFixture();
        game.Play(mission);
        game.Host.Step(30);

        // OfType drops the nulls left by routes without a character or an animator.
        var standing = Objects.FindObjectsOfType<WayPointHolder>()
            .Select(r => r.Character?.GetComponent<Tarnwick.Engine.Animation.Animator>())
            .OfType<Tarnwick.Engine.Animation.Animator>()
            .ToList();
        // Assert.All passes on an empty list, so this makes sure the mission really has characters
        // to check.
        Assert.NotEmpty(standing);
        Assert.All(standing, a => Assert.True(a.CurrentState == "Idle", $"{a.GameObject.Path} stands in {a.CurrentState}"));
    }

    [Theory]
    [InlineData(100f, "Walk")]
    [InlineData(0f, "Idle2")] // woken only now, it stands in its wake-up pose
    public void OnTheFirstFrameOfPlay_TheCharacterIsSwitchedOnAndWalksIfItsRouteMoves(float speed, string state)
    {
        using var rig = new MissionRig();
        var enemy = rig.Character(at: Home, active: false);
        // The point is 400 units off, far beyond the few frames played, so the character is still
        // on its way when its state is read.
        var route = rig.Route(enemy, speed, Home + new Vector3(400, 0, 0));
        rig.Load();
        Assert.False(enemy.GameObject.ActiveSelf);

        rig.Play();
        rig.Host.Step(2);

        Assert.True(enemy.GameObject.ActiveSelf);
        Assert.Same(rig.PlayerObject, route.LookAt);
        Assert.Equal(state, MissionRig.States(enemy).Current);
        // Home has X 0, so a positive X means that it has moved.
        Assert.Equal(speed > 0, enemy.Transform.Position.X > 0);
    }

    [Fact]
    public void NextPointWhoseVolumeTheCharacterIsAlreadyIn_IsNeverEntered_TheCharacterStandsOnIt_AndTheCheckSaysSo()
    {
        // P1's wide volume reaches over P0: walking in, the character enters P1 first (sent on to P2), then P0,
        // which sends it back to P1, whose volume it never left.
        var (rig, enemy, route) = Walker(points: 3);
        using var _rig = rig;
        var p0 = route.wayPoints[0]!;
        var p1 = route.wayPoints[1]!;
        // P0 is at X 40 with a volume from 39 to 41; P1 now sits at 45 and reaches from 35 to 55.
        // The body is 4 wide, so walking from X 0 it touches P1 first.
        p1.Transform.Position = p0.Transform.Position + new Vector3(5, 0, 0);
        p1.GetComponent<Tarnwick.Engine.Physics.BoxCollider>()!.Size = new Vector3(20, 2, 20);
        var here = new List<Tarnwick.Engine.Physics.Collider>();
        var there = new List<Tarnwick.Engine.Physics.Collider>();
        RouteReach.VolumesOf(p0, here);
        RouteReach.VolumesOf(p1, there);
        var body = RouteReach.BodyOf(enemy.GameObject)!;
        rig.Load();
        rig.Play();

        rig.Advance(10); // P2 is 80 units past P0: well within reach at 100 a second

        Assert.Equal(1, route.currentWayPoint);
        // The speed is still 100: the character stands because it has arrived at P1's centre and
        // no new entry sends it on, not because a point stopped it.
        Assert.Equal(100f, route.moveSpeed);
        Assert.True(Vector3.Distance(p1.Transform.Position, enemy.Transform.Position) < 0.01f, $"the character is at {enemy.Transform.Position}");
        // The static check must agree with the walk just played: no gap from P0 to P1, while P2's
        // volume lies clear of P1's and can be entered.
        Assert.Equal(RouteReach.Walk.NoGap, RouteReach.Check(body, p0, p1, here, there));
        var last = new List<Tarnwick.Engine.Physics.Collider>();
        RouteReach.VolumesOf(route.wayPoints[2]!, last);
        Assert.Equal(RouteReach.Walk.Arrives, RouteReach.Check(body, p1, route.wayPoints[2]!, there, last));
    }

    [Fact]
    public void PointWithoutDelay_OnlyRedirects_AtFullSpeed()
    {
        var (rig, enemy, route) = Walker(points: 4);
        using var _rig = rig;
        // Differs from the default next point, 1, so reading 3 proves that the point's own setting
        // was followed.
        MissionRig.Point(route, 0).nextToMove = 3;
        rig.Load();
        rig.Play();

        Assert.True(rig.Host.Until(() => route.currentWayPoint != 0, 60));
        Assert.Equal(3, route.currentWayPoint);
        Assert.Equal(100f, route.moveSpeed);
    }

    [Fact]
    public void PointWithDelay_StopsActsFacesThePlayer_ThenWalksOnAtItsOwnSpeed()
    {
        var (rig, enemy, route) = Walker();
        using var _rig = rig;
        var p0 = MissionRig.Point(route, 0);
        // Next point and speed differ from the route's defaults of 1 and 100, so the values read
        // after the stop can only be this point's.
        p0.delay = 1;
        p0.anityp = AnimType.Crouch;
        p0.moveSpeed = 30;
        p0.nextToMove = 2;
        rig.Load();
        rig.Play();

        // A speed of 0 marks the moment the point was entered, and the delay is timed from here.
        Assert.True(rig.Host.Until(() => route.moveSpeed == 0, 60));
        rig.Host.Step(2);
        Assert.Equal("Crouch", MissionRig.States(enemy).Current);
        var toPlayer = Vector3.Normalize(rig.PlayerObject.Transform.Position - enemy.Transform.Position);
        // A dot product above 0.999 allows a deviation of about 2.5 degrees.
        Assert.True(Vector3.Dot(enemy.Transform.Forward, toPlayer) > 0.999f);

        // Two frames of 0.02 have already passed, so this reads at 0.94 of the 1 second delay, and
        // the next reading falls at 1.14.
        rig.Advance(0.9);
        Assert.Equal(0f, route.moveSpeed);
        rig.Advance(0.2);
        Assert.Equal(30f, route.moveSpeed);
        Assert.Equal(2, route.currentWayPoint);
        rig.Host.Step(2);
        Assert.Equal("Walk", MissionRig.States(enemy).Current);
    }

    [Fact]
    public void FinalStop_LeavesTheCharacterStandingAndFacingThePlayer()
    {
        var (rig, enemy, route) = Walker();
        using var _rig = rig;
        var p0 = MissionRig.Point(route, 0);
        p0.delay = 1;
        // The delay and the speed of 30 would normally send the character on after a second; this
        // flag must override them.
        p0.stopAtThisPoint = true;
        p0.anityp = AnimType.GunPose;
        p0.moveSpeed = 30;
        rig.Load();
        rig.Play();

        // The walk of nearly 40 units takes about 0.4 seconds and the delay 1, so a restart would
        // have happened long before this ends.
        rig.Advance(5);

        Assert.Equal(0f, route.moveSpeed);
        Assert.Equal(0, route.currentWayPoint);
        Assert.Equal("GunPose", MissionRig.States(enemy).Current);
        // Moving the player after the stop shows that the facing is renewed while standing, not
        // set once on arrival.
        rig.PlayerObject.Transform.Position = new Vector3(300, 0, 300);
        rig.Host.Step(1);
        var toPlayer = Vector3.Normalize(rig.PlayerObject.Transform.Position - enemy.Transform.Position);
        Assert.True(Vector3.Dot(enemy.Transform.Forward, toPlayer) > 0.999f, "the standing character keeps facing the player");
    }

    [Fact]
    public void ReachedPoint_ShowsTheEnemyCameraHidesThePlayer_AndFails1point4SecondsLater()
    {
        var (rig, enemy, route) = Walker();
        using var _rig = rig;
        var enemyCam = new GameObject("EnemyCamera");
        enemyCam.Transform.SetParent(rig.Level.Transform, false);
        enemyCam.AddComponent<Tarnwick.Engine.Rendering.Camera>();
        enemyCam.SetActive(false);
        var goal = MissionRig.Point(route, 0);
        // The object's name is what turns an ordinary point into the goal that loses the mission.
        goal.GameObject.Name = "ReachedPoint";
        // Longer than the time the test plays after arrival, so the end of the delay cannot be
        // what causes the failure.
        goal.delay = 5;
        goal.anityp = AnimType.AlertGunPose;
        rig.Load();
        rig.Play();

        Assert.True(rig.Host.Until(() => !rig.PlayerObject.ActiveSelf, 60));
        Assert.True(enemyCam.ActiveSelf);
        rig.Host.Step(2);
        Assert.Equal("AlertGunPose", MissionRig.States(enemy).Current);
        Assert.False(rig.Manager.levelFailPage!.ActiveSelf);

        // Together with the two frames above this is 1.34 seconds after arrival, and the next step
        // makes it 1.54, on either side of 1.4.
        rig.Advance(1.3);
        Assert.False(rig.Manager.IsInvoking(nameof(GameManager.DelayLevelFail_Page)));
        rig.Advance(0.2);
        Assert.True(rig.Manager.IsInvoking(nameof(GameManager.DelayLevelFail_Page)));
        // What is queued is the page's own delayed call; the flag for health running out stays
        // unset on this path.
        Assert.False(rig.Manager.levelfailBool);
    }

    [Fact]
    public void AfterTheHealthRanOut_ACharacterReachingAPointIdlesThere()
    {
        var (rig, enemy, route) = Walker();
        using var _rig = rig;
        MissionRig.Point(route, 0).delay = 1;
        rig.Load();
        rig.Play();
        // Set by hand while the character is still walking, so it is in force before the point is
        // reached.
        rig.Manager.levelfailBool = true;

        rig.Advance(3);

        Assert.Equal("Idle", MissionRig.States(enemy).Current);
        // Three seconds cover the walk and the delay of 1, yet the index has not moved on: the
        // point no longer sends the character further.
        Assert.Equal(0, route.currentWayPoint);
        Assert.Equal(route.wayPoints[0]!.Transform.Position, enemy.Transform.Position);
    }

    [Fact]
    public void DeadCharacter_NeitherMovesNorTurns()
    {
        var (rig, enemy, route) = Walker();
        using var _rig = rig;
        rig.Load();
        rig.Play();
        rig.Host.Step(3);
        enemy.EnemyKilled();
        // A second kill on the same character must change nothing.
        enemy.EnemyKilled();
        var at = enemy.Transform.Position;
        var facing = enemy.Transform.Rotation;

        // A living, standing character would turn to the player's new place; speed 0 puts the
        // route in that standing state, so the unchanged rotation is a real check.
        rig.PlayerObject.Transform.Position = new Vector3(-500, 0, 0);
        route.moveSpeed = 0;
        rig.Advance(2);
        // Called directly to resume the route, which must leave the speed at 0 because the
        // character is dead.
        MissionRig.Point(route, 1).DelayMove();
        rig.Advance(1);

        Assert.Equal(at, enemy.Transform.Position);
        Assert.Equal(facing, enemy.Transform.Rotation);
        Assert.Equal(0f, route.moveSpeed);
    }

    [Fact]
    public void RouteWithAPointIndexOutOfRange_StandsTheCharacter_WithOneMessage()
    {
        var (rig, enemy, route) = Walker(points: 2);
        using var _rig = rig;
        // The route has only points 0 and 1, so reaching point 0 sends it to an index that does
        // not exist.
        MissionRig.Point(route, 0).nextToMove = 7;
        rig.Load();
        rig.Play();

        rig.Advance(3);

        // About 150 frames run in three seconds, so a single match shows that the message is not
        // repeated each frame.
        Assert.Single(rig.Problems, p => p.Text.Contains("point 7", StringComparison.Ordinal));
        // The bad index is kept as it is, not clamped or reset.
        Assert.Equal(7, route.currentWayPoint);
    }
}
