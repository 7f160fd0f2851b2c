using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game.Tests.Mission;

/// <summary>The targets of a mission, and only they, are drawn outlined (glass included, shadows and bars not), until they are down.</summary>
public sealed class TargetOutlineTests
{
    [Theory]
    [InlineData(7)] // brown and green bottles on a brown wall
    [InlineData(5)] // guards, a ragdoll with a pack, an innocent
    public void AtTheStart_EveryTargetsShapesAreOutlined_NothingElse(int mission)
    {
        using var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        game.Play(mission);
        game.Host.Step(5);
        var level = LevelManager.instance!;
        var targets = level.mTarget.Select(t => t.GameObject).ToList();
        Assert.NotEmpty(targets);

        var renderers = new List<MeshRenderer>();
        game.Host.Scene.GetComponents(true, renderers);
        Assert.All(renderers.Where(r => !targets.Any(t => r.Transform.IsChildOf(t.Transform))), r => Assert.False(r.Outlined, r.GameObject.Path));

        foreach (var target in targets)
        {
            foreach (var r in target.GetComponentsInChildren<MeshRenderer>(true))
            {
                var path = r.GameObject.Path;
                bool overlay = path.Contains("/Shadow", StringComparison.Ordinal) || path.Contains("/HealthCanvas/", StringComparison.Ordinal)
                    || path.Contains("/HitMarker/", StringComparison.Ordinal);
                Assert.True(r.Outlined != overlay, $"{path}: outlined {r.Outlined}");
            }
        }

        // Bottles are glass, and glass is outlined too.
        if (mission == 7)
        {
            var body = targets[0].Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
            Assert.True(body.Outlined);
            Assert.True(body.DrawColor.A < 1f);
        }
    }
}
