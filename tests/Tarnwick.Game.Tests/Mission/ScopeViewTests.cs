/*
 * Moves the zoom slider and steps one frame to check when the scope overlay is drawn and what it
 * hides. The scope object's own active state and whether its view is shown are separate: the enemy
 * camera turns off only the second.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Mission;

/// <summary>The scope overlay draws over the player's own view only, not over the enemy camera's fail view.</summary>
public sealed class ScopeViewTests
{
    [Fact]
    public void EnemyCameraTakesOver_WhileZoomed_TheScopeStaysOnButDrawsNothing()
    {
        using var game = new GameFixture();
        var gm = game.PlayPastBriefing(14);
        gm.mSlider!.GetComponent<Slider>()!.SlideTo(30);
        game.Host.Step();
        var view = gm.scope!.GetComponent<ScopeView>()!;
        var reticle = gm.scope.Transform.Find("Reticle")!.GameObject;
        Assert.True(view.Shown);
        Assert.True(reticle.ActiveInHierarchy);

        gm.CamViewAtEnemy();
        game.Host.Step();
        Assert.True(gm.scope.ActiveSelf);
        Assert.False(view.Shown);
        Assert.False(reticle.ActiveInHierarchy);
    }

    [Fact]
    public void WhileTheScopeShows_TheCrosshairIsNotDrawnOverItsReticle()
    {
        using var game = new GameFixture();
        var gm = game.PlayPastBriefing(4);
        var registry = RenderRegistry.Of(game.Host.Context);
        Assert.False(registry.OverlaysCovered);

        var slider = gm.mSlider!.GetComponent<Slider>()!;
        slider.SlideTo(30);
        game.Host.Step();
        Assert.True(gm.scope!.ActiveInHierarchy);
        Assert.True(registry.OverlaysCovered);

        // Slider value 30 shows the scope and 60 hides it, so the covered flag has to follow in
        // both directions and not merely be set once.
        slider.SlideTo(60);
        game.Host.Step();
        Assert.False(gm.scope.ActiveInHierarchy);
        Assert.False(registry.OverlaysCovered);
    }
}
