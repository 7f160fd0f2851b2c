/*
 * Checks what a gameplay scene sets up while it loads, and which scene the game opens with. Most
 * tests put a mission number in the store, load a scene through the fixture and read what the load
 * left behind. Where the level manager itself must be altered, the scene is built first, changed,
 * and only then handed to the host, because the set-up runs during the load. Tests that provoke
 * errors create the fixture with ProblemsExpected and then inspect the problems it gathered. The
 * FirstScene tests load nothing and look only at the returned name and the store.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Mission;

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

    /// <summary>
    /// The label is two below the stored number here, as it is for 12 and 8 further down. Mission
    /// 41 is loaded afterwards in the same game to show that the far fog does not carry over to the
    /// next scene.
    /// </summary>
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
        // Built but not yet loaded, so the override can be set before the level manager wakes. The
        // store is given 3 on purpose: a 12 found there afterwards can only have come from the
        // override.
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
        // Without this an empty level would pass, since 0 equals 0 and the check over an empty
        // list holds.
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
        // Keeps entries 0 to 4, so the set-up for mission 8 reaches past the end of the list. The
        // error is logged as a problem against Awake and does not come out of the load.
        lm.task.RemoveRange(5, lm.task.Count - 5);
        GameData.SetLevel(8);
        game.Host.Load(scene);
        game.Host.Step(3);
        Assert.Contains(game.Problems, p => p.Text.Contains("LevelManager.Awake", StringComparison.Ordinal));
        Assert.Equal("Mission 6", lm.messionNumber_text!.Text); // the steps before the missing entry ran
    }

    [Fact]
    public void SceneWithoutTheMissionsLevel_SaysSoInOneLine_AndGoesOn()
    {
        using var game = new GameFixture { ProblemsExpected = true };
        Prefs.SetInt("tutorial", 1);
        GameData.SetCurrentCoins(70);
        // The scene is loaded by name, past the routing that would pick one holding mission 34.
        // The start, the shot and its release then run without the level, and the single problem
        // expected below covers that play too, not just the load.
        GameData.SetLevel(34);
        game.Host.Load("Gameplay_Theam_2");
        game.Host.Step(5);
        GameManager.instance!.TapToPlay();
        game.Host.Step(120);
        GameManager.instance.Shoot();
        game.Host.Step(5);
        GameManager.instance.ShootUp();
        game.Host.Step(5);

        var line = Assert.Single(game.Problems).Text;
        Assert.Contains("Gameplay_Theam_2", line, StringComparison.Ordinal);
        Assert.Contains("mission 34", line, StringComparison.Ordinal);
        Assert.Equal("70", GameManager.instance.currentCoins_text!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Text);
        Assert.Equal("Gameplay_Theam_2", game.Host.Scene.Name);
    }

    [Fact]
    public void RewardOkThenReload_InOneFrame_LoadOnce_AndTheSceneWithoutTheLevelSaysSoOnce()
    {
        using var game = new GameFixture { ProblemsExpected = true };
        game.Play(8); // mission 9 is played elsewhere, so this scene has no level for it
        int loads = 0;
        // Subscribed after mission 8 has loaded, so only loads asked for from here on are counted.
        game.Context.Scenes.Loaded += _ => loads++;

        GameManager.instance!.After_GetReward_OK_Button();
        // No frame is stepped between the two requests, so they fall together and give one load.
        // The stored number goes from 8 to 9, a single step.
        GameManager.instance.Loading();
        game.Host.Step(30);

        Assert.Equal(1, loads);
        Assert.Equal("Gameplay_Theam_3", game.Host.Scene.Name);
        Assert.Equal(9, GameData.GetLevel());
        Assert.Contains("mission 9", Assert.Single(game.Problems).Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The stored 14 differs from both arguments, so the result shows that the argument wins, on a
    /// first launch and on a later one alike. Either way firstTime ends at 1.
    /// </summary>
    [Theory]
    [InlineData(false, 3, "Gameplay_Theam_3", 3)]
    [InlineData(true, 22, "Gameplay_Theam_2", 22)]
    public void FirstScene_WithAMission_RoutesItStraightAway(bool launchedBefore, int missionArgument, string scene, int missionAfter)
    {
        using var game = new GameFixture();
        if (launchedBefore)
        {
            Prefs.SetInt("firstTime", 1);
        }

        GameData.SetLevel(14);
        Assert.Equal(scene, GameBootstrap.FirstScene(missionArgument));
        Assert.Equal(missionAfter, GameData.GetLevel());
        Assert.Equal(1, Prefs.GetInt("firstTime"));
    }

    [Theory]
    [InlineData(-4)]
    [InlineData(43)]
    [InlineData(int.MaxValue)]
    public void FirstScene_WithANumberThatIsNoMission_IsRefused_AndTheStoreIsKept(int missionArgument)
    {
        using var game = new GameFixture();
        Prefs.SetInt("firstTime", 1);
        Prefs.SetInt("currentscore", 700);
        GameData.SetLevel(14);

        // The refusal must come before any write: both the mission and the score seeded above have
        // to survive the exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameBootstrap.FirstScene(missionArgument));
        Assert.Equal(14, GameData.GetLevel());
        Assert.Equal(700, Prefs.GetInt("currentscore"));
    }

    /// <summary>
    /// With no mission given, firstTime stays unset and reads 0, unlike the routed start, which
    /// sets it.
    /// </summary>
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
