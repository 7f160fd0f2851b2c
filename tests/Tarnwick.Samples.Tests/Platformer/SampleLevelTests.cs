/*
 * Checks the platformer's shipped content twice: once through the library's content check, and
 * once by loading the level and comparing its counts and start state with fixed numbers.
 */
using Tarnwick.Samples.Platformer;

namespace Tarnwick.Samples.Tests.Platformer;

public sealed class SampleLevelTests
{
    [Fact]
    public void SampleContent_PassesTheContentCheck()
    {
        using var f = new PlatformerFixture();
        var warnings = new List<string>();
        var problems = f.Library.CheckAll([PlatformerSample.SceneName], warnings);
        Assert.Empty(problems);
        Assert.Empty(warnings);
    }

    [Fact]
    public void SampleLevel_OnLoad_HasEveryPartAndTheCharacterStandsAtTheStart()
    {
        using var f = new PlatformerFixture();
        f.LoadLevel();
        var level = f.Level;
        // These totals are pinned to the level, so adding or removing a coin, checkpoint or enemy
        // there means changing them here too.
        Assert.Equal(30, level.CoinCount);
        Assert.Equal(3, level.CheckpointCount);
        Assert.Equal("0 / 30", level.CoinText);
        Assert.True(f.Character.IsGrounded);
        var enemies = new List<PatrolEnemy>();
        f.Host.Scene.GetComponents(false, enemies);
        Assert.Equal(2, enemies.Count);
        Assert.Equal(3, f.Get<CharacterHealth>("Player").Hearts);
    }
}
