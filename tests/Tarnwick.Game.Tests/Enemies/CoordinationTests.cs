/*
 * Checks how a hit, a kill, a blast or a failed mission on one enemy reaches the others through
 * the rig's GameManager. Mission builds a seeded rig with one character per letter, so a letter's
 * place in the string is also that enemy's index. A test then triggers the event, steps or
 * advances the host so that state changes can show, and reads the outcome with Alerted or from the
 * console line that LastDraw parses. Alert targets are drawn at random, so tests whose outcome
 * hangs on the draw repeat over Seeds and look at the set of outcomes.
 */
using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Enemies;

public sealed class CoordinationTests
{
    private static readonly int[] Seeds = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16];

    /// <summary>A mission with one character per name; those marked dead are dead from the start.</summary>
    private static (MissionRig Rig, EnemyShootHandler[] Enemies) Mission(int seed, string names, string dead = "")
    {
        // LastDraw and several assertions read the manager's console lines, so the rig must be
        // built with its console on.
        var rig = new MissionRig(seed: seed, console: true);
        var list = new EnemyShootHandler[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            list[i] = rig.Character(names[i].ToString(), health: 1);
        }

        rig.Load();
        foreach (var e in list)
        {
            // Death is set after loading, so the dead are still members of the loaded mission and
            // keep their index; for "ABCD" with "BC" dead, D stays at 3.
            if (dead.Contains(e.GameObject.Name, StringComparison.Ordinal))
            {
                e.mfinished = true;
            }

            // Since then holds only what a test itself causes, not the poses entered while
            // loading.
            MissionRig.States(e).Mark();
        }

        return (rig, list);
    }

    /// <summary>
    /// Being alerted means having entered Shoot1 after the Mark in Mission; a rig built without
    /// that call has to look at Entered instead.
    /// </summary>
    private static bool Alerted(EnemyShootHandler e) => MissionRig.States(e).Since.Contains("Shoot1");

    /// <summary>The index the last draw of an alert picked, read from its console line.</summary>
    private static int LastDraw(MissionRig rig)
    {
        // The text after the last space is the index: "myIndex 0  random Number 0" gives 0. Last
        // throws when no draw was logged, so a test that expects a draw can't pass without one.
        string line = rig.Console.Last(l => l.Contains("  random Number ", StringComparison.Ordinal));
        return int.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// With alertMsg 0 both a wound and a kill alert B; with alertMsg 1 only the kill does. One hit
    /// costs 0.5 health, so starting at 0.5 makes the single call deadly and starting at 1 leaves A
    /// alive.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(true, 0, true)]
    [InlineData(false, 1, false)]
    [InlineData(true, 1, true)]
    public void ShotEnemy_TwoAlive_AlertsTheOther(bool kill, int alertMsg, bool alerted)
    {
        var (rig, e) = Mission(12345, "AB");
        // A deconstructed tuple can't be declared with using, so a second variable takes over
        // disposing the rig.
        using var _rig = rig;
        rig.Manager.alertMsg = alertMsg;
        e[0].health = kill ? 0.5f : 1f;

        e[0].EnemyKilled();
        rig.Host.Step(3);

        Assert.Equal(alerted, Alerted(e[1]));
        Assert.Equal(alerted, rig.Console.Contains("enemyName B"));
        Assert.Equal([0, 1], new[] { e[0].myIndexNum, e[1].myIndexNum });
    }

    [Fact]
    public void ShotEnemy_OtherOneDead_AlertsNobody()
    {
        var (rig, e) = Mission(12345, "AB", dead: "B");
        using var _rig = rig;

        e[0].EnemyKilled();
        rig.Host.Step(3);

        // Stricter than Alerted: the dead enemy may not enter any state at all.
        Assert.Empty(MissionRig.States(e[1]).Since);
    }

    [Fact]
    public void KilledEnemy_LeavingOneAliveAmongTheDead_AlertsItOnlyWhenTheDrawHitsIt()
    {
        var outcomes = new HashSet<bool>();
        foreach (int seed in Seeds)
        {
            var (rig, e) = Mission(seed, "ABCD", dead: "BC");
            using var _rig = rig;
            e[0].health = 0.5f;

            e[0].EnemyKilled();
            rig.Host.Step(3);

            // Only D, at index 3, is still alive after A's death, so a draw of another index must
            // leave it unalerted.
            bool hit = LastDraw(rig) == 3;
            Assert.Equal(hit, Alerted(e[3]));
            outcomes.Add(hit);
        }

        // Both a hit and a miss must turn up among the seeds, or one half of the rule would go
        // untested.
        Assert.Equal(2, outcomes.Count);
    }

    [Fact]
    public void KilledEnemy_TwoOrMoreAlive_AlwaysAlertsOneOfThem()
    {
        foreach (int seed in Seeds)
        {
            var (rig, e) = Mission(seed, "ABCD", dead: "B");
            using var _rig = rig;
            e[0].health = 0.5f;

            e[0].EnemyKilled();
            rig.Host.Step(3);

            Assert.False(Alerted(e[1]));
            // C and D are the living candidates; the exclusive or rejects both being alerted as
            // well as neither.
            Assert.True(Alerted(e[2]) ^ Alerted(e[3]), $"seed {seed}: exactly one living enemy is alerted");
        }
    }

    /// <summary>
    /// With nobody dead the blast finds someone for every seed; with only C alive it sometimes
    /// misses; with all three dead it alerts nobody, and the flag of that row is not read.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("AB", false)]
    [InlineData("ABC", false)]
    public void OnBlast_AlertsOneLivingEnemyATenthOfASecondLater(string dead, bool always)
    {
        var outcomes = new HashSet<bool>();
        foreach (int seed in Seeds)
        {
            var (rig, e) = Mission(seed, "ABC", dead);
            using var _rig = rig;

            rig.Manager.OnBlast();
            // At 0.06 s the alert must still be pending; the next 0.2 s carry the clock to 0.26 s,
            // past the delay.
            rig.Advance(0.06);
            Assert.DoesNotContain(e, Alerted);
            rig.Advance(0.2);

            int alerted = e.Count(Alerted);
            Assert.True(alerted <= 1);
            Assert.DoesNotContain(e, x => x.mfinished && Alerted(x));
            outcomes.Add(alerted == 1);
        }

        if (dead.Length == 3)
        {
            Assert.Equal([false], outcomes);
        }
        else
        {
            // Order sorts false before true, which makes the set comparable with the expected
            // array.
            Assert.Equal(always ? [true] : [false, true], outcomes.Order().ToArray());
        }
    }

    [Fact]
    public void AttackOtherEnemies_OnlyOneEnemy_StopsAfterItsDrawsWithOneMessage()
    {
        var (rig, e) = Mission(12345, "A");
        using var _rig = rig;

        rig.Manager.AttackOtherEnemies(0);

        // The only index to draw is the caller's own, so each draw fails and the cap on draws is
        // what ends the search.
        Assert.Equal(GameManager.MaxAlertDraws, rig.Console.Count(l => l == "myIndex 0  random Number 0"));
        Assert.Single(rig.Problems, p => p.Text.Contains("AttackOtherEnemies", StringComparison.Ordinal));
        Assert.False(Alerted(e[0]));
    }

    [Fact]
    public void OtherEnemiesAttack_LivingEnemiesNoTargetLeadsTo_StopsAfterItsDrawsWithOneMessage()
    {
        var rig = new MissionRig(console: true);
        using var _rig = rig;
        var dead = rig.Character("Dead");
        var a = rig.Character("A", target: false);
        var b = rig.Character("B", target: false);
        rig.Load();
        // Set after loading, this leaves two living characters, both non-targets, which is the
        // count of 2 expected below.
        dead.mfinished = true;

        rig.Manager.OtherEnemiesAttack();

        Assert.Single(rig.Problems, p => p.Text.Contains("OtherEnemiesAttack", StringComparison.Ordinal));
        Assert.Equal(2, rig.Manager.enemiesCount);
        Assert.False(MissionRig.States(a).Entered.Contains("Shoot1") || MissionRig.States(b).Entered.Contains("Shoot1"));
    }

    [Fact]
    public void AlertOtherEnemy_IndexOutsideTheEnemies_DoesNothing()
    {
        var (rig, e) = Mission(12345, "AB");
        using var _rig = rig;

        // Valid indices are 0 and 1, so 2 is just past the end and -1 just before the start.
        rig.Manager.AlertOtherEnemy(2);
        rig.Manager.AlertOtherEnemy(-1);
        rig.Host.Step(3);

        Assert.DoesNotContain(e, Alerted);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void SetLivingEnemiesIdle_OnFailure_IdlesOnlyTheLiving()
    {
        var (rig, e) = Mission(12345, "AB", dead: "B");
        using var _rig = rig;

        rig.Manager.LevelFail();
        rig.Host.Step(3);

        // The exact list also rules out a second Idle or another state in between.
        Assert.Equal(["Idle"], MissionRig.States(e[0]).Since);
        Assert.Empty(MissionRig.States(e[1]).Since);
    }
}
