/*
 * Checks which analytics events the game sends, with which names, parameters and types, by asking
 * the AnalyticsClient for the latest event of a name. Some tests call the static Authentication
 * methods directly, one ends a mission through GameManager, and the others start the service rig
 * and watch its log, flags and event count. Describe turns an event's parameters into one line of
 * text, so names, order, types and values are compared together.
 */
using Tarnwick.Engine;
using Tarnwick.Services.Analytics;

namespace Tarnwick.Game.Tests.Services;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Call key, event name and parameters as Describe writes them: "i:" for an integer, "s:" for
    /// any other kind. The unhinted case has three different numbers, so swapped arguments would
    /// show, and false must become 0.
    /// </summary>
    public static TheoryData<string, string, string> Events() => new()
    {
        { "success", "level_success", "level_name=s:Tarnwick 5 number_of_attempts=i:1 elapsed_time_sec=i:1 hint_used=i:1" },
        { "fail", "level_fail", "level_name=s:Tarnwick 5 number_of_attempts=i:1 elapsed_time_sec=i:1 hint_used=i:1" },
        { "fail-unhinted", "level_fail", "level_name=s:Tarnwick 5 number_of_attempts=i:3 elapsed_time_sec=i:40 hint_used=i:0" },
        { "impression", "ad_reward_impression", "ad_unit_id=s:rewarded_main" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EventOperations_SendTheirExactNames_ParametersInOrder_WithTheirTypes(string call, string eventName, string parameters)
    {
        using var game = new GameFixture();
        // The key "impression" has no case of its own and is handled by the default branch.
        switch (call)
        {
            case "success":
                Authentication.LogLevelSuccessset("Tarnwick 5", 1, 1, true);
                break;
            case "fail":
                Authentication.LogLevelFail("Tarnwick 5", 1, 1, true);
                break;
            case "fail-unhinted":
                Authentication.LogLevelFail("Tarnwick 5", 3, 40, false);
                break;
            default:
                Authentication.LogAdRewardImpression("rewarded_main");
                break;
        }

        var e = game.Context.GetService<AnalyticsClient>()!.Latest(eventName);
        Assert.NotNull(e);
        Assert.Equal(parameters, Describe(e));
        // Holds only as long as the game's clock does not move between the call and this check.
        Assert.Equal(game.Clock.UtcNow, e.Utc);
    }

    /// <summary>
    /// Ends the same mission both ways, and each ending must send its own event with the level name
    /// of mission 5, the one that was played.
    /// </summary>
    [Fact]
    public void MissionEnd_WonAndFailed_SendTheStoredMissionsLevelName()
    {
        using var game = new GameFixture();
        game.Play(5);
        var gm = game.Context.Scenes.Active.FindComponent<GameManager>()!;
        var client = game.Context.GetService<AnalyticsClient>()!;

        gm.LevelComplete();
        gm.LevelFail();

        Assert.Equal("level_name=s:Tarnwick 5 number_of_attempts=i:1 elapsed_time_sec=i:1 hint_used=i:1", Describe(client.Latest("level_success")!));
        Assert.Equal("level_name=s:Tarnwick 5 number_of_attempts=i:1 elapsed_time_sec=i:1 hint_used=i:1", Describe(client.Latest("level_fail")!));
        Assert.Equal(2, client.EventCount); // the screen names send nothing
    }

    [Fact]
    public void Start_DependenciesAvailable_EnablesCollection_ThenSetsTheSignUpMethod_WithItsLines()
    {
        using var rig = new ServiceRig();
        // Switched off first, so finding it on later proves that the start switched it on.
        rig.Analytics.SetAnalyticsCollectionEnabled(false);

        rig.Start();
        rig.Game.Host.Step();

        // The filter keeps lines with a full stop and drops those that begin with "Received"; the
        // two left must come in this order.
        Assert.Equal(["Enabling data collection.", "Set user properties."], rig.LogTexts.Where(t => t.Contains('.', StringComparison.Ordinal) && !t.StartsWith("Received", StringComparison.Ordinal)));
        Assert.True(rig.Analytics.CollectionEnabled);
        Assert.Equal("TarnwickDesktop", rig.Analytics.UserProperties[AnalyticsNames.UserPropertySignUpMethod]);
        Assert.True(Authentication.instance!.ready);
    }

    /// <summary>
    /// The status has to be set before Start, which is when the dependencies are checked. A failed
    /// check leaves ready false, but events logged through the static methods still reach the
    /// client.
    /// </summary>
    [Fact]
    public void Start_DependenciesMissing_OneErrorLine_AndEventsStillGoToTheClient()
    {
        using var rig = new ServiceRig();
        rig.Analytics.Status = DependencyStatus.UnavailableMissing;

        rig.Start();
        rig.Game.Host.Step();
        Authentication.LogLevelFail("Tarnwick 4", 1, 1, true);

        var errors = rig.Context.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(["Could not resolve all analytics dependencies: UnavailableMissing"], errors);
        Assert.DoesNotContain("Enabling data collection.", rig.LogTexts);
        Assert.False(Authentication.instance!.ready);
        Assert.NotNull(rig.Analytics.Latest("level_fail"));
    }

    [Fact]
    public void SetScreen_AnyText_SendsNothing_AndWithoutTheComponentTheStaticEventsStillWork()
    {
        using var rig = new ServiceRig();
        rig.Start();
        // Taken after the start, so events sent by the start itself do not count.
        long before = rig.Analytics.EventCount;

        Authentication.instance!.SetScreen("LevelComplete 5");
        Authentication.instance.SetScreenName("GunSelection ");
        Assert.Equal(before, rig.Analytics.EventCount);

        // Loading a scene without the component clears the static instance at once, with no frame
        // in between.
        rig.Game.Host.Load(new Scene("Empty"));
        Assert.Null(Authentication.instance);
        Authentication.LogAdRewardImpression("rewarded_main");
        Assert.Equal(before + 1, rig.Analytics.EventCount);
    }

    /// <summary>
    /// An integer 5 named hint_used gives "hint_used=i:5". Parameters keep their order, so a
    /// changed order fails the comparison.
    /// </summary>
    private static string Describe(AnalyticsEvent e) =>
        string.Join(" ", e.Parameters.Select(p => $"{p.Name}={(p.Kind == AnalyticsValueKind.Integer ? "i" : "s")}:{p.ValueText}"));
}
