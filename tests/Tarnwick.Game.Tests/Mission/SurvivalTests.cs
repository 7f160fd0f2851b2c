using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Game.Tests.Mission;

/// <summary>
/// Every mission with armed enemies gives a person time to answer: from full health, with every armed
/// enemy of the mission alerted at once, the player lives at least 10 s, and no shot lands before an
/// enemy's aiming phase (the 1.8 s in its shooting clip before it fires) has run.
/// </summary>
public sealed class SurvivalTests(ITestOutputHelper output)
{
    /// <summary>Seconds a player at full health lives at the least with every enemy shooting at it.</summary>
    private const double LeastLife = 10;

    /// <summary>The enemies' aiming phase: the time in their shooting clip at which they fire.</summary>
    private const double AimPhase = 1.8;

    public static TheoryData<int> EnemyMissions()
    {
        var data = new TheoryData<int>();
        for (int n = 0; n <= MissionRouting.LastMission; n++)
        {
            var c = MissionContents.Of(n);
            if (c.Enemies > 0)
            {
                data.Add(n);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EnemyMissions))]
    public void EveryEnemyAlerted_ThePlayerLivesTenSeconds_AndTheAimComesBeforeTheFirstHit(int mission)
    {
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        game.Play(mission);
        var gm = GameManager.instance!;
        gm.TapToPlay();
        game.Host.Step(30);
        if (Time.TimeScale <= 0f)
        {
            gm.CloseBriefcasePop(); // the level's camera opened the briefing, which pauses play
        }

        game.Host.Step(5);
        Assert.Equal(1f, gm.health);
        var armed = gm.enemies.Where(e => e.Exists() && !e.mfinished && !e.GameObject.GetComponentsInChildren<Collider>().Any(c => c.GameObject.CompareTag("Inocent"))).ToList();
        Assert.NotEmpty(armed);
        foreach (var e in armed)
        {
            e.AlertAndHit();
        }

        double start = game.Context.Clock.Time, firstHit = double.NaN, down = double.NaN;
        for (int frame = 0; frame < (int)((LeastLife + 20) * 60) && double.IsNaN(down); frame++)
        {
            game.Host.Step();
            double t = game.Context.Clock.Time - start;
            if (double.IsNaN(firstHit) && gm.health < 1f)
            {
                firstHit = t;
            }

            if (gm.levelfailBool)
            {
                down = t;
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mission {mission}: {armed.Count} armed, first hit at {firstHit:0.00} s, down at {down:0.00} s, health {gm.health:0.00}"));
        Assert.True(double.IsNaN(down) || down >= LeastLife, string.Create(CultureInfo.InvariantCulture, $"mission {mission}: shot down {down:0.0} s after every enemy was alerted"));
        Assert.True(double.IsNaN(firstHit) || firstHit >= AimPhase, string.Create(CultureInfo.InvariantCulture, $"mission {mission}: first hit {firstHit:0.00} s after the alert, inside the aim"));
    }
}
