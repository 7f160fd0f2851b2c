/*
 * Checks the shipped missions in two ways. The static tests read a census, made once by building
 * each mission's level and counting what is in it, and compare it with minimum numbers, a rising
 * difficulty and the mission pictures. The other tests play a mission in a fresh game, stepping
 * frames and calling the game's own handlers. The census also chooses which missions those tests
 * run on, so a level that gains an enemy, runner or sentry is picked up without a list to edit.
 * Played tests must get past the start page and the briefcase before they measure anything.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Content;

namespace Tarnwick.Game.Tests.Content;

/// <summary>
/// The campaign as shipped: which missions hold armed enemies, goal runners, innocents, barrels, idle sentries
/// and ragdolls; that each enemy level is laid out on its own, gets harder along the campaign, walks, can be won,
/// and that each mission's picture describes what its level holds.
/// </summary>
public sealed class CampaignTests
{
    /// <summary>What one mission's level holds, counted from the built level.</summary>
    private sealed record Census(int Mission, List<EnemyShootHandler> Armed, int Innocents, int Runners, int Bottles, int Boards,
        int IdleEnemies, int BarrelsByEnemies, int Barrels, bool Ragdoll, float Range);

    /// <summary>
    /// Built on first use and then shared by the member data and the tests. The counted handlers
    /// are still read after CountAll has disposed its game, so treat them as read-only.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Census>> AllLevels = new(CountAll);

    public static TheoryData<int> EnemyMissions()
    {
        var data = new TheoryData<int>();
        foreach (var c in AllLevels.Value.Where(c => c.Armed.Count > 0))
        {
            data.Add(c.Mission);
        }

        return data;
    }

    public static TheoryData<int> IdleSentryMissions()
    {
        var data = new TheoryData<int>();
        foreach (var c in AllLevels.Value.Where(c => c.IdleEnemies > 0))
        {
            data.Add(c.Mission);
        }

        return data;
    }

    public static TheoryData<int> RunnerMissions()
    {
        var data = new TheoryData<int>();
        foreach (var c in AllLevels.Value.Where(c => c.Runners > 0))
        {
            data.Add(c.Mission);
        }

        return data;
    }

    /// <summary>
    /// Builds the scene afresh for each mission from 0 to LastMission inclusive, since missions can
    /// share a scene (15, 23 and 31 share BonusLevel), and counts only that mission's own Level_n
    /// branch.
    /// </summary>
    private static List<Census> CountAll()
    {
        using var game = new GameFixture();
        var library = game.Context.GetService<ContentLibrary>()!;
        var list = new List<Census>();
        for (int n = 0; n <= MissionRouting.LastMission; n++)
        {
            var level = library.Build(MissionRouting.SceneFor(n)!).Find("Levels/Level_" + n)!;
            list.Add(Count(n, level));
        }

        return list;
    }

    /// <summary>A fresh game on mission <paramref name="n"/>, past its start page and the briefcase: the mission runs.</summary>
    private static GameFixture StartMission(int n)
    {
        // Ownership passes to the caller, which disposes the game. The preference is set before
        // Play, and GameManager.instance is read only after the first steps.
        var game = new GameFixture();
        game.Prefs.SetInt("tutorial", 1);
        game.Play(n);
        game.Host.Step(2);
        GameManager.instance!.TapToPlay();
        game.Host.Advance(0.6);
        GameManager.instance!.CloseBriefcasePop();
        return game;
    }

    private static List<T> All<T>(GameObject root)
        where T : Component
    {
        var list = new List<T>();
        root.GetComponentsInChildren(true, list);
        return list;
    }

    /// <summary>
    /// Parents come before their children, and the starting transform itself is not returned.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform t)
    {
        foreach (var child in t.Children)
        {
            yield return child;
            foreach (var d in Descendants(child))
            {
                yield return d;
            }
        }
    }

    private static Census Count(int n, GameObject level)
    {
        // Every character with a shoot handler is either armed, when tagged Enemy, or counted as
        // innocent: 9 handlers with 6 tagged give 3 innocents.
        var characters = All<EnemyShootHandler>(level);
        var armed = characters.Where(c => c.GameObject.CompareTag("Enemy")).ToList();
        // A runner is a route whose last stop is named ReachedPoint and whose walker is tagged
        // Enemy. The count is tested first because the last stop of an empty route cannot be read.
        int runners = All<WayPointHolder>(level).Count(r => r.wayPoints.Count > 0 && r.wayPoints[^1]!.Name == "ReachedPoint" && r.Character!.CompareTag("Enemy"));
        var barrels = Descendants(level.Transform).Where(t => t.GameObject.CompareTag("Barrel")).ToList();
        // A barrel counts once however many enemies stand within 60 units of it.
        int byEnemies = barrels.Count(b => armed.Any(e => Vector3.Distance(e.Transform.Position, b.Position) < 60f));
        // A practice board is recognised by its two children, Board and Bull, not by a tag.
        int boards = Descendants(level.Transform).Count(t => t.Find("Board") != null && t.Find("Bull") != null);
        var eye = level.Transform.Find("FiringPosition")!.Position + new Vector3(0, 16, 0);
        // The mean distance over the ground from the firing position; height is left out. A level
        // without armed enemies gets 0, because Average throws on an empty list.
        float range = armed.Count == 0 ? 0 : armed.Average(e => new Vector2(e.Transform.Position.X - eye.X, e.Transform.Position.Z - eye.Z).Length());
        return new Census(n, armed, characters.Count - armed.Count, runners, All<TargetHandler>(level).Count(t => t.GameObject.CompareTag("Bottle")),
            boards, All<IdleEnemyHandler>(level).Count, byEnemies, barrels.Count, armed.Any(e => e.ragdollAnim), range);
    }

    [Fact]
    public void Campaign_HoldsEveryKindOfMission_InEnoughMissions()
    {
        var all = AllLevels.Value;
        var enemy = all.Where(c => c.Armed.Count > 0).ToList();
        Assert.True(enemy.Count >= 30, $"{enemy.Count} missions with armed enemies");
        Assert.All(enemy, c => Assert.All(c.Armed, e => Assert.NotNull(e.mWaypointHolder)));
        Assert.True(enemy.Count(c => c.Innocents > 0) >= 10, "innocents");
        Assert.True(enemy.Count(c => c.Runners > 0) >= 8, "goal runners");
        Assert.True(enemy.Count(c => c.BarrelsByEnemies > 0) >= 10, "barrels by enemies");
        Assert.True(enemy.Count(c => c.IdleEnemies > 0) >= 5, "idle-enemy areas");
        Assert.True(enemy.Count(c => c.Ragdoll) >= 5, "ragdoll enemies");
        Assert.True(enemy.Count(c => c.Bottles > 0) >= 10, "bottles mixed in");

        // The practice missions stay practice, the bonus scene's missions stay bonus missions.
        Assert.All(all.Where(c => c.Mission <= 2), c => Assert.Empty(c.Armed));
        Assert.All(new[] { 15, 23, 31 }, n => Assert.Equal("BonusLevel", MissionRouting.SceneFor(n)));
    }

    [Fact]
    public void Campaign_EveryEnemyLevel_HasALayoutOfItsOwn_AndItGetsHarder()
    {
        var enemy = AllLevels.Value.Where(c => c.Armed.Count > 0).ToList();
        // Each layout becomes a text of positions rounded to whole units, so an enemy at X 12.3, Z
        // 40.2 reads "12,40". Levels that differ only by less than the rounding count as the same,
        // while the same spots in another order count as different.
        var layouts = enemy.Select(c => string.Join(";", c.Armed.Select(e => $"{e.Transform.Position.X:F0},{e.Transform.Position.Z:F0}"))).ToList();
        Assert.Equal(layouts.Count, layouts.Distinct().Count());

        // Later missions: more enemies, farther away, more bystanders.
        var early = enemy.Where(c => c.Mission is >= 13 and <= 21 && c.Mission is not 14).ToList();
        var late = enemy.Where(c => c.Mission >= 34).ToList();
        // The late missions must lead by a margin, not merely be ahead: if the early ones average
        // 4 armed enemies, the late ones need more than 6. Both groups must hold at least one
        // mission, or Average throws.
        Assert.True(late.Average(c => c.Armed.Count) > early.Average(c => c.Armed.Count) + 2);
        Assert.True(late.Average(c => c.Range) > early.Average(c => c.Range) + 300);
        Assert.True(late.Average(c => c.Innocents) > early.Average(c => c.Innocents));
    }

    [Fact]
    public void MissionPictures_DescribeWhatEachLevelHolds()
    {
        // Missions are numbered from 0, hence one more entry than the last number.
        Assert.Equal(MissionRouting.LastMission + 1, MissionContents.Count);
        foreach (var c in AllLevels.Value)
        {
            var said = MissionContents.Of(c.Mission);
            // Compared as one tuple so that a failure shows the mission along with all its counts.
            // Barrels here means all of them, not only those near enemies.
            Assert.Equal((c.Mission, c.Armed.Count, c.Innocents, c.Runners, c.Bottles, c.Barrels, c.IdleEnemies, c.Boards),
                (c.Mission, said.Enemies, said.Innocents, said.Runners, said.Bottles, said.Barrels, said.IdleEnemies, said.PracticeBoards));
        }
    }

    [Theory]
    [MemberData(nameof(EnemyMissions))]
    public void EnemyMission_Plays_RoutesWalk_AndTakingEveryTargetWinsIt(int n)
    {
        using var game = new GameFixture();
        game.Prefs.SetInt("tutorial", 1);
        game.Play(n);
        game.Host.Step(2);
        var gm = GameManager.instance!;
        var characters = All<EnemyShootHandler>(game.Find("Levels/Level_" + n));
        // Taken before the mission starts and in the same order as the characters, so that index i
        // below pairs each one with its starting place.
        var before = characters.Select(c => c.Transform.Position).ToList();
        gm.TapToPlay();
        game.Host.Advance(0.6);
        gm.CloseBriefcasePop();
        game.Host.Advance(6);

        // One character may stand still. The distance is measured straight from the start, so a
        // guard who has come back within 5 units after these 6 seconds also counts as standing.
        int moved = characters.Where((c, i) => Vector3.Distance(c.Transform.Position, before[i]) > 5).Count();
        var still = characters.Where((c, i) => Vector3.Distance(c.Transform.Position, before[i]) <= 5).Select(c => c.GameObject.Path);
        Assert.True(moved >= characters.Count - 1, $"only {moved} of {characters.Count} characters walked; standing: {string.Join(", ", still)}");
        Assert.False(gm.lvlComplete);
        Assert.False(gm.levelfailBool);

        // Loops over a copy, so that changes to the target list as targets fall cannot break the
        // enumeration.
        foreach (var target in LevelManager.instance!.mTarget.ToList())
        {
            if (target.GetComponent<EnemyShootHandler>() is { } enemy)
            {
                // An enemy may need more than one call, so this repeats until it reports itself
                // finished. It relies on EnemyKilled getting there in the end.
                while (!enemy.mfinished)
                {
                    enemy.EnemyKilled();
                }
            }
            else
            {
                target.TargetGetHit(target.GameObject);
            }
        }

        Assert.True(gm.lvlComplete, $"mission {n} is not complete with every target down");
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems.Select(p => p.Text)));
    }

    /// <summary>A runner left alone gets to its goal: the view cuts to the enemy camera and the mission fails, in a time a player can beat.</summary>
    [Theory]
    [MemberData(nameof(RunnerMissions))]
    public void RunnerMission_LeftAlone_TheRunnerReachesItsGoal_AndTheMissionFails(int n)
    {
        using var game = StartMission(n);
        var gm = GameManager.instance!;
        // Read after StartMission, so the time on the start page and briefcase is not counted
        // against the runner.
        double start = Time.TimeAsDouble;

        // Used only for the failure message; the wait below watches the player object. The message
        // is built even when the test passes, so this runner must have a Character with a shoot
        // handler.
        var runner = All<WayPointHolder>(game.Find("Levels/Level_" + n)).First(r => r.wayPoints[^1]!.Name == "ReachedPoint");
        // Waits for the player object to be switched off, which marks the cut to the enemy camera,
        // for at most 5400 steps (90 seconds at 60 a second).
        Assert.True(game.Host.Until(() => !SetPlayerPosition.instance!.currentPlayer!.ActiveSelf, 60 * 90),
            $"mission {n}: no runner got to its goal in 90 s: {runner.Character!.Transform.Position} heading for {runner.currentWayPoint} at {runner.moveSpeed}, goal {runner.wayPoints[^1]!.Transform.Position} {runner.Character.GetComponent<EnemyShootHandler>()!.mfinished} {gm.levelfailBool} {gm.health}");
        double taken = Time.TimeAsDouble - start;
        // The lower bound is the player's chance: a runner who is home in under 15 seconds fails
        // the test.
        Assert.InRange(taken, 15, 90);
        Assert.True(gm.mCam[0].GameObject.ActiveSelf);
        game.Host.Advance(3.6);
        Assert.True(gm.levelFailPage!.ActiveSelf);
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems.Select(p => p.Text)));
    }

    /// <summary>Every guard on a beat (a route with no final stop) keeps walking it: in 30 s it moves on at least twice.</summary>
    [Theory]
    [MemberData(nameof(EnemyMissions))]
    public void EnemyMission_EveryGuardOnABeat_KeepsWalkingIt(int n)
    {
        using var game = StartMission(n);
        // A single stopping point takes a route out of this check. A route without any points
        // would pass the filter and then show up as stalled, and a mission with no beats passes.
        var beats = All<WayPointHolder>(game.Find("Levels/Level_" + n).Transform.Find("Routes")!.GameObject)
            .Where(r => r.wayPoints.All(p => !p!.GetComponent<WayPoint>()!.stopAtThisPoint)).ToList();
        var moves = new int[beats.Count];
        var last = beats.Select(r => r.currentWayPoint).ToArray();
        for (int f = 0; f < 60 * 30; f++)
        {
            game.Host.Step();
            for (int i = 0; i < beats.Count; i++)
            {
                // Compared after each step, so a guard needs two separate changes of waypoint
                // within the 1800 steps.
                if (beats[i].currentWayPoint != last[i])
                {
                    moves[i]++;
                    last[i] = beats[i].currentWayPoint;
                }
            }
        }

        var stalled = beats.Where((r, i) => moves[i] < 2).Select(r => r.GameObject.Path).ToList();
        Assert.True(stalled.Count == 0, "stalled: " + string.Join(", ", stalled));
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems.Select(p => p.Text)));
    }

    [Theory]
    [MemberData(nameof(IdleSentryMissions))]
    public void IdleSentry_LeavesThePlayerAlone_UntilTheyStepTowardIt_ThenHoldsItsBeatAndTurnsOnThem(int n)
    {
        using var game = StartMission(n);
        var player = SetPlayerPosition.instance!.currentPlayer!.Transform;
        // Single throws unless the level holds exactly one sentry.
        var sentry = All<IdleEnemyHandler>(game.Find("Levels/Level_" + n)).Single();
        var start = new Vector2(player.Position.X, player.Position.Z);
        // Eight seconds without input: the sentry's area must not reach the place where the player
        // starts.
        for (int f = 0; f < 60 * 8; f++)
        {
            game.Host.Step();
            Assert.True(PlayerHandler.instance!.enterFg == 0, $"in the sentry's area from the start: the player at {player.Position}, the sentry at {sentry.Transform.Position}, frame {f}");
        }

        // Walk toward the sentry, as the move keys would, to the edge of the firing area.
        var input = game.Context.Input;
        // Stops on the first step that puts the player in the area, or after 240 steps, in which
        // case the check on enterFg below fails.
        for (int f = 0; f < 60 * 4 && PlayerHandler.instance!.enterFg == 0; f++)
        {
            var at = new Vector2(player.Position.X, player.Position.Z);
            var to = Vector2.Normalize(new Vector2(sentry.Transform.Position.X, sentry.Transform.Position.Z) - at);
            // The direction to the sentry is split along the player's own right and forward,
            // flattened to the ground. A sentry due right gives 1 and 0; one halfway between right
            // and forward gives about 0.71 on each axis. It is worked out anew each step, as both
            // position and facing can change.
            input.SetAxis(Tarnwick.Engine.Input.InputState.Horizontal, Vector2.Dot(to, Vector2.Normalize(new Vector2(player.Right.X, player.Right.Z))));
            input.SetAxis(Tarnwick.Engine.Input.InputState.Vertical, Vector2.Dot(to, Vector2.Normalize(new Vector2(player.Forward.X, player.Forward.Z))));
            game.Host.Step();
        }

        // The axes are released before the last steps, so the player is no longer being driven
        // when the distance is measured.
        input.SetAxis(Tarnwick.Engine.Input.InputState.Horizontal, 0);
        input.SetAxis(Tarnwick.Engine.Input.InputState.Vertical, 0);
        game.Host.Step(3);
        float stepped = Vector2.Distance(start, new Vector2(player.Position.X, player.Position.Z));
        Assert.True(PlayerHandler.instance!.enterFg == 1, $"the player stepped {stepped:0.0} toward the sentry and is not in its area");
        // The player must have made a real step, yet reach the area within 6.1 units of the start.
        Assert.InRange(stepped, 1f, 6.1f);
        Assert.Same(sentry.GameObject, PlayerHandler.instance.callObje);
        // The sentry holds its beat when its route's speed is zero.
        Assert.Equal(0f, sentry.wayPoint!.GetComponent<WayPointHolder>()!.moveSpeed);
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems.Select(p => p.Text)));
    }
}
