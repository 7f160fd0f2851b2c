using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Mission;

[Collection("engine")]
public sealed class MissionStartTests
{
    [Fact]
    public void Banner_IsRequestedByTheFirstGameplaySceneOfTheRunOnly()
    {
        using var game = new GameFixture();
        Assert.Equal(0, GameData.bannerAD);
        game.Play(3);
        Assert.Equal(1, GameData.bannerAD);
        game.Play(14);
        Assert.Equal(1, GameData.bannerAD);
    }

    [Fact]
    public void Mission42_ShowsMission40_AndGetsTheFarFog()
    {
        using var game = new GameFixture();
        var scene = game.Play(42);
        Assert.Equal("Mission 40", LevelManager.instance!.messionNumber_text!.Text);
        Assert.Equal(500, scene.RenderSettings.FogStartDistance);
        Assert.Equal(2200, scene.RenderSettings.FogEndDistance);

        var other = game.Play(41);
        Assert.NotEqual(500, other.RenderSettings.FogStartDistance);
    }

    [Fact]
    public void PlayThisLevel_StoresTheOverrideBeforeAnythingReadsIt_AtEveryLoad()
    {
        using var game = new GameFixture();
        game.Play(3);
        var scene = game.Context.Scenes.Source!.Build("Gameplay_Theam_3");
        var lm = scene.Find("LevelManager")!.GetComponent<LevelManager>()!;
        lm.playThisLevel = true;
        lm.levelNum = 12;
        GameData.SetLevel(3);
        game.Host.Load(scene);
        Assert.Equal(12, GameData.GetLevel());
        Assert.True(scene.Find("Levels/Level_12")!.ActiveSelf);
        Assert.False(scene.Find("Levels/Level_3")!.ActiveSelf);
        Assert.Equal("Mission 10", lm.messionNumber_text!.Text);
    }

    [Fact]
    public void LevelSetUp_CountsTheActiveTargetsOfTheLevel()
    {
        using var game = new GameFixture();
        game.Play(3);
        var lm = LevelManager.instance!;
        Assert.Equal(lm.mTarget.Count, lm.numOfTargetyObj);
        Assert.True(lm.numOfTargetyObj > 0);
        Assert.All(lm.mTarget, t => Assert.True(t.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void ConsoleLog_IsSilentOnceTheFirstMissionControllerWakes()
    {
        using var game = new GameFixture();
        Log.Info("before");
        game.Play(3);
        Log.Info("after");
        Assert.False(Log.Enabled);
        var lines = game.Context.Log.Lines.Select(l => l.Text).ToList();
        Assert.Contains("before", lines);
        Assert.DoesNotContain("after", lines);
    }

    [Fact]
    public void MissingLevelEntry_StopsTheSetUpWithAnError_AndTheGameRunsOn()
    {
        using var game = new GameFixture { ProblemsExpected = true };
        game.Play(3);
        var scene = game.Context.Scenes.Source!.Build("Gameplay_Theam_3");
        var lm = scene.Find("LevelManager")!.GetComponent<LevelManager>()!;
        lm.task.RemoveRange(5, lm.task.Count - 5);
        GameData.SetLevel(8);
        game.Host.Load(scene);
        game.Host.Step(3);
        Assert.Contains(game.Problems, p => p.Text.Contains("LevelManager.Awake", StringComparison.Ordinal));
        Assert.Equal("Mission 6", lm.messionNumber_text!.Text); // the steps before the missing entry ran
    }

    [Theory]
    [InlineData(false, 3, "Gameplay_Theam_3", 3)]
    [InlineData(true, 22, "Gameplay_Theam_2", 22)]
    [InlineData(true, 43, "Gameplay_Theam_3", 3)]
    [InlineData(false, -4, "Gameplay_Theam_3", 3)]
    public void FirstScene_WithAMission_RoutesItStraightAway(bool launchedBefore, int missionArgument, string scene, int missionAfter)
    {
        using var game = new GameFixture { ProblemsExpected = missionArgument < 0 }; // a number that is no mission is reported
        if (launchedBefore)
        {
            Prefs.SetInt("firstTime", 1);
        }

        GameData.SetLevel(14);
        Assert.Equal(scene, GameBootstrap.FirstScene(missionArgument));
        Assert.Equal(missionAfter, GameData.GetLevel());
        Assert.Equal(missionArgument > 42 ? 0 : 1, Prefs.GetInt("firstTime")); // the wrap wipes the store
    }

    [Fact]
    public void FirstScene_WithoutAMission_IsTheLaunchScreen_AndLeavesTheStoreToIt()
    {
        using var game = new GameFixture();
        GameData.SetLevel(14);

        Assert.Equal("Launch", GameBootstrap.FirstScene(null));
        Assert.Equal(14, GameData.GetLevel());
        Assert.Equal(0, Prefs.GetInt("firstTime"));
    }
}
