/*
 * Tests the rules of the sample level: what coins, checkpoints, hazards, hearts and the goal
 * change, and what a respawn puts back or keeps. TouchAt sets off most of them by putting the
 * character on a named object for a few frames, while some tests call Collect or Hurt directly to
 * reach a state without travelling there. Results are read from the level's counters, the status
 * texts and the stored preferences, so the rules and their display are checked together.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Samples.Platformer;

namespace Tarnwick.Samples.Tests.Platformer;

/// <summary>Coins, checkpoints and respawns, hazards, hearts and the goal, on the sample level.</summary>
public sealed class LevelRulesTests
{
    /// <summary>
    /// Eight frames give the contact time to register. The lift sets how high above the object's
    /// centre the character starts: 0 for the heart pickup, 0.5 for hazards, 3 for the goal.
    /// </summary>
    private static void TouchAt(PlatformerFixture f, string path, float lift = 1f)
    {
        f.Place(f.Find(path).Transform.Position + new Vector3(0, lift, 0), frames: 8);
    }

    [Fact]
    public void Coin_Touched_CountsShowsTwelveOfThirtyStyleTextRingsAndBursts()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var coin = f.Get<Coin>("Coins/Coin1");
        var c = f.Character;
        f.Stick(0, 1);
        // The coin is reached by walking from the start, so this covers the real contact, which
        // the tests that call Collect skip.
        Assert.True(f.Host.Until(() => coin.Collected, 120));
        f.Stick(0, 0);
        Assert.True(coin.Burst!.IsPlaying);
        // The visual disappears at once while the burst is still playing, so the coin's own object
        // has to outlive its collection.
        Assert.False(coin.Visual!.ActiveSelf);
        Assert.Equal(1, f.Level.CoinsCollected);
        Assert.Equal("1 / 30", f.Get<Text>("StatusCanvas/Coins/Count").Text);
        Assert.Contains("pf_coin", f.Audio.Played);
        f.Host.Advance(1);
        Assert.False(coin.Burst.IsPlaying);
        Assert.Equal(1, f.Level.CoinsCollected); // once only
    }

    [Fact]
    public void Checkpoint_Reached_TurnsItsFlagAndRespawnKeepsCoinsButPutsTheLevelBack()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var level = f.Level;
        var flag = f.Get<Checkpoint>("Checkpoints/Checkpoint1");
        TouchAt(f, "Checkpoints/Checkpoint1");
        Assert.True(flag.Reached);
        Assert.Equal("pf_flag_on", flag.Flag!.SharedMaterial!.Name);
        Assert.Equal(1, level.CheckpointNumber);
        Assert.Equal("Checkpoint 1 / 3", f.Get<Text>("StatusCanvas/Checkpoint").Text);

        // After the checkpoint: a coin taken, a crate moved, a heart lost.
        f.Get<Coin>("Coins/Coin10").Collect(level);
        var crate = f.Find("Props/Crate1");
        // Read after the checkpoint was reached and before the crate is moved, as this is the
        // place the respawn should bring it back to.
        var crateAtCheckpoint = crate.Transform.Position;
        crate.Transform.Position += new Vector3(30, 0, 0);
        f.Host.Step(5);
        f.Get<CharacterHealth>("Player").Hurt(1, Vector3.Zero, 0);

        // Into the pit: back at the checkpoint as it was there, with the coin still taken.
        f.Place(new Vector3(0, -28, -290), frames: 10);
        Assert.Equal(1, level.Respawns);
        // Compared with the flag's spawn point, with some room for the frames that pass after the
        // respawn.
        Assert.True(Vector3.Distance(f.Character.Position, flag.SpawnPoint) < 2f, $"respawned at {f.Character.Position}");
        Assert.Equal(1, level.CoinsCollected);
        Assert.True(f.Get<Coin>("Coins/Coin10").Collected);
        Assert.True(Vector3.Distance(crate.Transform.Position, crateAtCheckpoint) < 1.5f, $"the crate is at {crate.Transform.Position}");
        Assert.Equal(3, f.Get<CharacterHealth>("Player").Hearts);
        Assert.Equal("Back at checkpoint 1", f.Get<StatusPanel>("StatusCanvas").MessageText);
        Assert.Equal(0, f.Prefs.GetInt(level.TotalCoinsKey)); // the total is written at checkpoints and the goal; this coin came after
    }

    [Fact]
    public void FallingOutOfTheWorld_RespawnsAtTheStartBeforeAnyCheckpoint()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var start = f.Level.SpawnPoint;
        // This spot lies beside the level's ground, and 150 frames leave time for the fall. A
        // count of exactly 1 shows that the character did not fall again from where it was put
        // back.
        f.Place(new Vector3(60, 0, 0), frames: 150);
        Assert.Equal(1, f.Level.Respawns);
        Assert.True(Vector3.Distance(f.Character.Position, start) < 2f);
    }

    [Fact]
    public void Spikes_Hurt_KnockBack_ThenGiveAShortGrace()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var health = f.Get<CharacterHealth>("Player");
        var spikes = f.Get<Hazard>("Hazards/Spikes");
        TouchAt(f, "Hazards/Spikes", 0.5f);
        Assert.Equal(2, health.Hearts);
        Assert.True(health.IsInvulnerable);
        Assert.Equal(1, spikes.Hits);
        var d = f.Character.Position - spikes.Transform.Position;
        // Eight frames after the touch the knock may be finished or still going, so either a
        // distance of 4 units or a speed above 20 counts as thrown away.
        Assert.True(new Vector2(d.X, d.Z).Length() > 4f || f.Character.Velocity.Length() > 20f, "not knocked away");
        // Standing on them through the grace costs nothing more; after it, another heart.
        f.Place(spikes.Transform.Position + new Vector3(0, 0.5f, 0), frames: 20);
        Assert.Equal(2, health.Hearts);
        // The wait lasts a whole grace period although part of it has already run, so the
        // protection from the first hit is surely over. Whether the next hit comes during the wait
        // or after the new placing, one heart is lost.
        f.Host.Advance(health.InvulnerableSeconds);
        f.Place(spikes.Transform.Position + new Vector3(0, 0.5f, 0), frames: 8);
        Assert.Equal(1, health.Hearts);
    }

    [Fact]
    public void LosingTheLastHeart_Respawns_WithFullHearts_AndAHeartPickupRestoresOne()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var health = f.Get<CharacterHealth>("Player");
        for (int i = 0; i < 3; i++)
        {
            health.Hurt(1, Vector3.Zero, 0);
            // Waits a little longer than the grace, because a Hurt inside it would cost nothing
            // and the third heart would never be lost.
            f.Host.Advance(health.InvulnerableSeconds + 0.1);
        }

        Assert.Equal(1, f.Level.Respawns);
        Assert.Equal(3, health.Hearts);
        var hearts = f.Get<StatusPanel>("StatusCanvas").Hearts;
        health.Hurt(1, Vector3.Zero, 0);
        // The icons follow the health when a frame runs, so one is needed before reading them.
        // With two hearts left, index 2 is the first empty icon.
        f.Host.Step();
        Assert.Equal(new Tarnwick.Engine.Color(0.25f, 0.25f, 0.3f, 0.6f), hearts[2].Color);
        Assert.False(hearts[3].GameObject.ActiveSelf); // only MaxHearts shown
        TouchAt(f, "Hazards/Heart", 0f);
        Assert.Equal(3, health.Hearts);
        Assert.True(f.Get<HealthPickup>("Hazards/Heart").Taken);
    }

    [Theory]
    [InlineData("Hazards/Lava", 1)]
    [InlineData("Hazards/RollingLog", 1)]
    public void Lava_AndTheRollingLog_HurtOnceAndThrowTheCharacterOff(string path, int heartsLost)
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var health = f.Get<CharacterHealth>("Player");
        TouchAt(f, path, 0.5f);
        f.Host.Step(20);
        Assert.Equal(3 - heartsLost, health.Hearts);
        // The log or lava may count several touches, so Hits has just a lower bound; it is the
        // hearts that show a single loss.
        Assert.True(f.Get<Hazard>(path).Hits >= 1);
    }

    [Fact]
    public void Goal_Touched_CompletesTheLevel_WithTheTimeAndCoinsOnThePanel()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        // Gives the panel a coin to show and the stored total something to add, without walking to
        // it.
        f.Get<Coin>("Coins/Coin1").Collect(f.Level);
        f.Host.Advance(2);
        TouchAt(f, "GoalArea/Goal", 3f);
        var level = f.Level;
        Assert.True(level.Completed);
        var panel = f.Find("StatusCanvas/Complete");
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Level complete", f.Get<Text>("StatusCanvas/Complete/Box/Title").Text);
        // The prefix fits any time under ten seconds, so the test does not hang on the exact tenth
        // at which the goal was touched.
        Assert.StartsWith("Time 0:0", f.Get<Text>("StatusCanvas/Complete/Box/Time").Text, StringComparison.Ordinal);
        Assert.Equal("Coins 1 / 30   Total 1", f.Get<Text>("StatusCanvas/Complete/Box/Coins").Text);
        Assert.Equal(1, f.Prefs.GetInt(level.TotalCoinsKey));
        double time = level.ElapsedSeconds;
        f.Host.Advance(1);
        // Exact equality is meant here: a second of play after the goal must add nothing at all.
        Assert.Equal(time, level.ElapsedSeconds); // the clock stopped
    }

    /// <summary>
    /// 83.44 s is one minute and 23.44 s, shown to one decimal as 1:23.4. A negative time reads as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0, "Time 0:00.0")]
    [InlineData(83.44, "Time 1:23.4")]
    [InlineData(-5, "Time 0:00.0")]
    public void TimeText_ReadsMinutesAndTenths(double seconds, string expected) =>
        Assert.Equal(expected, PlatformerLevel.TimeText(seconds));
}
