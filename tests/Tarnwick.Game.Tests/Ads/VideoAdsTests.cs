using Tarnwick.Engine;
using Tarnwick.Engine.Content;
using Tarnwick.Services.Ads;

namespace Tarnwick.Game.Tests.Ads;

public sealed class VideoAdsTests
{
    /// <summary>
    /// The gun column is the selection afterwards, 0 meaning unchanged. Finishing "gun1" at level 3
    /// selects gun 10 and requests Gameplay_Theam_2, while "gun2" at level 12 selects gun 11
    /// without a scene. Finished and Failed keep the reward name; Skipped sets it to "none".
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Finished, "skipLevel", 12, null, 0, null, "skipLevel")]
    [InlineData(ShowResult.Finished, "gun2", 12, null, 11, null, "gun2")]
    [InlineData(ShowResult.Finished, "gun1", 3, null, 10, "Gameplay_Theam_2", "gun1")]
    [InlineData(ShowResult.Finished, "gun3", 8, null, 12, "Gameplay_Theam_3", "gun3")]
    [InlineData(ShowResult.Finished, "bonuslevel", 12, null, 0, "BonusLevel", "bonuslevel")]
    [InlineData(ShowResult.Finished, "coins", 12, "BonusLevel", 0, null, "coins")]
    [InlineData(ShowResult.Finished, "none", 3, null, 0, null, "none")]
    [InlineData(ShowResult.Skipped, "gun1", 3, null, 0, null, "none")]
    [InlineData(ShowResult.Failed, "gun1", 3, null, 0, null, "gun1")]
    public void HandleShowResult_ByResultAndName_ActsByItsOwnTable(ShowResult result, string name, int level, string? comingFrom, int gun, string? scene, string nameAfter)
    {
        using var ads = new AdRig();
        GameData.SetLevel(level);
        GameData.comingFrom = comingFrom;
        GameData.RewardType = name;
        // Stopped on purpose, so that a handler setting the scale back to 1 would be noticed
        // below.
        Time.TimeScale = 0;

        VideoAds.instance!.HandleShowResult(result);

        Assert.Equal(gun, GameData.GetSelectedGun());
        Assert.Equal(scene, ads.Game.Context.Scenes.Pending);
        Assert.Equal(nameAfter, GameData.RewardType);
        Assert.Equal(0f, Time.TimeScale); // no time-scale reset on this network
        // Comparing with the condition checks both directions: the line must be logged for this
        // result and be absent for the others.
        Assert.Equal(result == ShowResult.Failed, ads.Game.Context.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Text == "The ad failed to be shown."));
        Assert.Equal(result == ShowResult.Skipped, ads.Logged("The ad was skipped before reaching the end."));
    }

    [Fact]
    public void RewardedVideo_SkippedThenAFinishedOneWithoutANewName_GrantsNothing()
    {
        using var ads = new AdRig(false, AdUnit.VideoRewarded);
        GameData.SetLevel(3);
        GameData.RewardType = "gun1";
        ads.Advance(1);

        VideoAds.instance!.ShowRewardedAd();
        ads.Step();
        Assert.Equal(AdKind.VideoRewarded, ads.Stage.ScreenKind);
        ads.Stage.Screen!.Skip();
        ads.Step();
        Assert.Equal("none", GameData.RewardType);

        // Gives the next video time to load. This one is watched to its end, but the name is still
        // "none" from the skip, so nothing is granted.
        ads.Advance(1);
        VideoAds.instance.ShowRewardedAd();
        ads.Step();
        ads.Stage.Screen!.RunToEnd();
        ads.Stage.Screen!.Close();
        ads.Step();

        Assert.Equal(0, GameData.GetSelectedGun());
        Assert.Null(ads.Game.Context.Scenes.Pending);
    }

    [Fact]
    public void RewardedVideo_NotReady_SaysSoAndShowsNothing()
    {
        using var ads = new AdRig();
        // Time for a load to complete; with no unit filled it leaves the placement unready.
        ads.Advance(1);

        VideoAds.instance!.ShowRewardedAd();
        ads.Step();

        Assert.True(ads.Logged("Ads not ready for placement 'rewardedVideo'"));
        Assert.Equal(AdKind.None, ads.Stage.ScreenKind);
    }

    public static TheoryData<int> TrialGunMissions()
    {
        var data = new TheoryData<int>();
        // Runs one past each end of the mission range, so a table entry outside it becomes a
        // failing row instead of going unseen. Missions without a trial scene return null and are
        // left out.
        for (int n = -1; n <= MissionRouting.LastMission + 1; n++)
        {
            if (VideoAds.TrialGunScene(n) != null)
            {
                data.Add(n);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TrialGunMissions))]
    public void TrialGunTable_EveryMissionItSends_HasItsLevelInThatScene(int mission)
    {
        using var game = new GameFixture();
        string scene = VideoAds.TrialGunScene(mission)!;
        // Must come before the load, as the scene activates the level of the mission set at that
        // moment.
        GameData.SetLevel(mission);
        game.Host.Load(scene);

        var level = LevelManager.instance!;
        Assert.True(mission < level.levels.Count && level.levels[mission] != null, $"{scene} has no level for mission {mission}");
        Assert.True(level.levels[mission]!.ActiveSelf);
        Assert.NotNull(SetPlayerPosition.instance!.currentPlayer);
        Assert.True(level.numOfTargetyObj > 0);
    }
}
