/*
 * Plays missions and checks their target count, coins, events and result, then the table of
 * per-mission rules. The tests work at three depths: a bare run on a headless host, a small rig
 * with a level put together by hand, and full scenes loaded through the game fixture. In the full
 * scenes the run is reached through MissionRun.Current and its effects are read back through
 * GameManager, so both sides of that link are covered. Results show only after game time passes,
 * which is why those tests advance the host before they look at pages or coins.
 */
using Tarnwick.Engine;
using Tarnwick.Game.Tests.Enemies;

namespace Tarnwick.Game.Tests.Mission;

/// <summary>One play of a mission: its number read once, its targets, its coins and its result, and the mission table it plays by.</summary>
public sealed class MissionRunTests
{
    [Fact]
    public void TargetDown_CompletesAtTheLastTargetOnly_NotAgainBelowZero()
    {
        using var host = new HeadlessHost();
        var run = MissionRun.Of(host.Context);
        // From 2, the first call leaves 1 and raises nothing, the second reaches 0 and raises
        // Completed, and the third goes on to -1 in silence. Completion hangs on arriving at zero,
        // not on being at or below it, and the count is not held at zero.
        run.TargetsLeft = 2;
        int completions = 0;
        run.Completed += () => completions++;

        run.TargetDown();
        Assert.Equal(0, completions);
        run.TargetDown();
        Assert.Equal(1, completions);
        run.TargetDown();

        Assert.Equal(1, completions);
        Assert.Equal(-1, run.TargetsLeft);
    }

    /// <summary>A bottle, an armed enemy and a practice target all count down through the one rule: a count used up already completes nothing more.</summary>
    [Theory]
    [InlineData("bottle")]
    [InlineData("enemy")]
    public void EveryKindOfTarget_AtACountAlreadyUsedUp_CompletesNothingMore(string kind)
    {
        using var rig = new MissionRig();
        var enemy = rig.Character("A");
        var bottle = new GameObject("Bottle") { Tag = "Bottle" };
        bottle.Transform.SetParent(rig.Level.Transform, false);
        var marker = bottle.AddComponent<TargetHandler>();
        rig.Load();
        // Set after the load, so the test starts from 0 whatever the level's own set-up counted.
        rig.Levels.numOfTargetyObj = 0;

        if (kind == "bottle")
        {
            marker.TargetGetHit(bottle);
        }
        else
        {
            // Killed twice on purpose: the count below must still be -1, not -2, so one enemy
            // counts down once however often it is reported dead.
            enemy.EnemyKilled();
            enemy.EnemyKilled();
            Assert.True(enemy.mfinished);
        }

        Assert.Equal(-1, rig.Levels.numOfTargetyObj);
        Assert.False(rig.Manager.lvlComplete);
        // The complete page comes up with a delay, so it is looked for only after more time than
        // the 2.5 that is enough elsewhere in this class.
        rig.Advance(3);
        Assert.False(rig.Manager.levelcompletePage!.ActiveSelf);
    }

    [Fact]
    public void TheRun_ReadsTheMissionNumberWhenTheSceneLoads_AndANewLoadBeginsAFreshRun()
    {
        using var game = new GameFixture();
        game.Play(12);
        var run = MissionRun.Current;
        // Written on the run and read below through the controller, which shows that the
        // controller keeps no separate figure. The 150 also makes the 0 after the reload mean
        // something.
        run.PerfectShoot = 150;
        GameData.SetLevel(8); // a write the mission's own rules do not follow until the next load

        Assert.Same(run, MissionRun.Current);
        Assert.Equal(12, run.Number);
        Assert.Equal(150, GameManager.instance!.m_PerfectShoot);

        game.Host.Load("Gameplay_Theam_3"); // the replay of a scene begins a new run from the store
        Assert.NotSame(run, MissionRun.Current);
        Assert.Equal(8, MissionRun.Current.Number);
        Assert.Equal(0, GameManager.instance!.m_PerfectShoot);
    }

    /// <summary>Head shots add 50 to the perfect-shot coins outside the bonus scene; the page adds the completion award; the payout pays both.</summary>
    [Theory]
    [InlineData(12, 2, 100, 100)]
    [InlineData(15, 2, 500, 0)]
    public void HeadShotsAndTheCompletion_ArePaidTogether(int mission, int headShots, int earned, int perfect)
    {
        // Mission 12 with two head shots: 2 x 50 = 100 perfect-shot coins plus 100 for completion,
        // so the store grows by 200. In mission 15 the same head shots add nothing, and the whole
        // 500 is the completion award.
        using var game = new GameFixture();
        var gm = game.PlayPastBriefing(mission);
        for (int i = 0; i < headShots; i++)
        {
            MissionRun.Current.HeadShot();
        }

        gm.LevelComplete();
        game.Host.Advance(2.5);
        // Read after the wait and just before the payout, so the difference measured is what
        // CoinsUpDate alone pays.
        int before = GameData.GetCurrentCoins();
        gm.CoinsUpDate();

        Assert.Equal(earned, gm.m_EarnedCoins);
        Assert.Equal(perfect, gm.m_PerfectShoot);
        Assert.Equal(before + earned + perfect, GameData.GetCurrentCoins());
    }

    /// <summary>
    /// Both results are reported on one run with no time between them. Each raises its own event
    /// once and brings up its own page, so an earlier completion does not hold back a later fail.
    /// </summary>
    [Fact]
    public void LevelCompleteAndLevelFail_ForwardToTheRun_WhoseEventsTheControllerShows()
    {
        using var game = new GameFixture();
        var gm = game.PlayPastBriefing(12);
        int completed = 0, failed = 0;
        MissionRun.Current.Completed += () => completed++;
        MissionRun.Current.Failed += () => failed++;

        gm.LevelComplete();
        gm.LevelFail();
        game.Host.Advance(2.5);

        Assert.Equal((1, 1), (completed, failed));
        Assert.True(gm.lvlComplete);
        Assert.True(gm.levelcompletePage!.ActiveSelf);
        Assert.True(gm.levelFailPage!.ActiveSelf);
    }

    /// <summary>The shipped table holds exactly the missions that play by rules of their own, rule by rule.</summary>
    [Theory]
    [InlineData(nameof(MissionRules.practiceTargets), new[] { 0, 2 })]
    [InlineData(nameof(MissionRules.zoomClosesTutorial), new[] { 3 })]
    [InlineData(nameof(MissionRules.bonusDetour), new[] { 6 })]
    [InlineData(nameof(MissionRules.ratePopup), new[] { 10, 24 })]
    [InlineData(nameof(MissionRules.upcomingLevels), new[] { 31 })]
    [InlineData(nameof(MissionRules.blastScale), new[] { 8 })]
    [InlineData(nameof(MissionRules.runSpeed), new[] { 8, 22, 37, 40 })]
    [InlineData(nameof(MissionRules.HasFog), new[] { 42 })]
    [InlineData(MissionRules.FifthsBonusSceneHit, new[] { 6 })]
    [InlineData(MissionRules.ReduceValBonusSceneHit, new[] { 15, 23, 31 })]
    public void TheShippedTable_NamesTheMissionsOfEachRule(string rule, int[] missions)
    {
        using var game = new GameFixture();
        var table = MissionTable.Of(game.Context);
        var found = new List<int>();
        // Starts one below mission 0 and ends one past the last, so a rule that leaked to a number
        // outside the missions would show up as an extra entry. The numbers are found in ascending
        // order, and the expected arrays must be written that way too.
        for (int n = -1; n <= MissionRouting.LastMission + 1; n++)
        {
            var r = table.For(n);
            // Flags are read directly, while the numeric rules count as present when they differ
            // from the common value (0 for the blast scale, CommonRunSpeed for the speed). The
            // last arm takes the rule's text as a bonusSceneHit value, so a rule added by member
            // name needs an arm of its own or it will match no mission.
            bool has = rule switch
            {
                nameof(MissionRules.practiceTargets) => r.practiceTargets,
                nameof(MissionRules.zoomClosesTutorial) => r.zoomClosesTutorial,
                nameof(MissionRules.bonusDetour) => r.bonusDetour,
                nameof(MissionRules.ratePopup) => r.ratePopup,
                nameof(MissionRules.upcomingLevels) => r.upcomingLevels,
                nameof(MissionRules.blastScale) => r.blastScale != 0,
                nameof(MissionRules.runSpeed) => r.runSpeed != MissionRules.CommonRunSpeed,
                nameof(MissionRules.HasFog) => r.HasFog,
                _ => r.bonusSceneHit == rule,
            };
            if (has)
            {
                found.Add(n);
            }
        }

        Assert.Equal(missions, found);
    }

    [Fact]
    public void TheShippedTable_Values_AndTheCommonRulesOutsideIt()
    {
        using var game = new GameFixture();
        var table = MissionTable.Of(game.Context);

        Assert.Equal((5f, 10f), (table.For(8).blastScale, table.For(8).runSpeed));
        Assert.Equal((500f, 2200f), (table.For(42).fogStart, table.For(42).fogEnd));
        // One number inside the range without a row of its own, and one on each side of the range:
        // all get the common rules, not a null or an exception.
        foreach (int n in new[] { -1, 7, MissionRouting.LastMission + 1 })
        {
            var common = table.For(n);
            Assert.Equal((0f, MissionRules.CommonRunSpeed, MissionRules.NoBonusSceneHit, false), (common.blastScale, common.runSpeed, common.bonusSceneHit, common.HasFog));
        }
    }

    /// <summary>
    /// A doubled row does not stop the table from being read. The lookup answers 20 from the first
    /// row, and Problems reports the second by its index, 1, naming row 0 as the one that holds.
    /// </summary>
    [Fact]
    public void ASecondRowForAMission_IsNotUsed_TheFirstCounts()
    {
        var table = ContentJsonTable("""{ "missions": [ { "mission": 4, "runSpeed": 20 }, { "mission": 4, "runSpeed": 30 } ] }""");

        Assert.Equal(20, table.For(4).runSpeed);
        var (member, problem) = Assert.Single(table.Problems());
        Assert.Equal(("missions[1].mission", "mission 4 has a row already (missions[0])"), (member, problem));
    }

    private static MissionTable ContentJsonTable(string json) => Tarnwick.Engine.Content.ContentJson.Parse<MissionTable>(json, MissionTable.FileName);
}
