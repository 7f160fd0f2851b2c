using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Content;

namespace Tarnwick.Game.Tests.Content;

/// <summary>The start page's view keeps the place the scene gave it when the mission has no level or no marker.</summary>
public sealed class FiringPositionCameraTests
{
    private const string Scene = "Gameplay_Theam_3";

    [Theory]
    [InlineData(40)] // a mission of another scene: no level here
    [InlineData(60)] // past the end of the level list
    [InlineData(-1)]
    public void Start_NoLevelForStoredMission_StaysWhereTheScenePutIt(int stored)
    {
        // The level set-up itself stops with an error for a mission the scene has no level for.
        using var game = new GameFixture { ProblemsExpected = true };
        var built = game.Context.GetService<ContentLibrary>()!.Build(Scene);
        var authored = built.Find("OverviewCamera")!.Transform.LocalPosition;
        GameData.SetLevel(stored);

        game.Host.Load(built);
        game.Host.Step(2);

        Assert.Equal(authored, game.Find("OverviewCamera").Transform.Position);

        // The level set-up complains about the missing level; the view itself does not fail.
        Assert.DoesNotContain(game.Problems, p => p.Text.Contains("OverviewCamera", StringComparison.Ordinal));
    }

    [Fact]
    public void Start_LevelWithoutMarker_StaysWhereTheScenePutIt()
    {
        using var game = new GameFixture();
        var built = game.Context.GetService<ContentLibrary>()!.Build(Scene);
        var authored = built.Find("OverviewCamera")!.Transform.LocalPosition;
        built.Find("Levels/Level_3/FiringPosition")!.Name = "Lookout";
        GameData.SetLevel(3);

        game.Host.Load(built);
        game.Host.Step(2);

        Assert.Equal(authored, game.Find("OverviewCamera").Transform.Position);
        Assert.Empty(game.Problems);
    }

    [Fact]
    public void Start_RaisedMarker_EyeHeightAboveIt()
    {
        using var game = new GameFixture();
        var built = game.Context.GetService<ContentLibrary>()!.Build(Scene);
        built.Find("OverviewCamera")!.GetComponent<FiringPositionCamera>()!.eyeHeight = 30;
        var marker = built.Find("Levels/Level_3/FiringPosition")!.Transform;
        marker.LocalPosition = new Vector3(10, 200, -5);
        marker.LocalEulerAngles = new Vector3(0, 90, 0);
        GameData.SetLevel(3);

        game.Host.Load(built);
        game.Host.Step(1);

        var view = game.Find("OverviewCamera").Transform;
        Assert.True(Vector3.Distance(new Vector3(10, 230, -5), view.Position) < 1e-3f, view.Position.ToString());
        Assert.True(Vector3.Distance(-Vector3.UnitX, view.Forward) < 1e-3f, view.Forward.ToString());
    }
}
