/*
 * Feeds FocusPause one focus value at a time and reads from a PauseProbe in a loaded scene what
 * the game was told. Only changes are passed on: true when focus is lost, false when it returns.
 */
using Tarnwick.Desktop.Hosting;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests.Behavior;

public sealed class FocusPauseTests
{
    [Fact]
    public void Update_FocusLostForManyFramesThenBack_TellsTheGameOnceEachWay()
    {
        using var host = new HeadlessHost();
        var scene = new Scene("s");
        var go = new GameObject("Probe");
        var probe = go.AddComponent<PauseProbe>();
        scene.Add(go);
        host.Load(scene);
        var focus = new FocusPause(host.Context.Loop);

        // Nine values hold four changes: lost at the third, back at the sixth, lost at the eighth,
        // back at the ninth.
        foreach (bool focused in new[] { true, true, false, false, false, true, true, false, true })
        {
            focus.Update(focused);
            host.Step();
        }

        Assert.Equal(new[] { true, false, true, false }, probe.Calls);
        Assert.False(focus.Paused);
    }

    [Fact]
    public void Update_StartsFocused_NothingIsSaidUntilFocusIsLost()
    {
        using var host = new HeadlessHost();
        var scene = new Scene("s");
        var go = new GameObject("Probe");
        var probe = go.AddComponent<PauseProbe>();
        scene.Add(go);
        host.Load(scene);
        var focus = new FocusPause(host.Context.Loop);

        focus.Update(true);
        Assert.Empty(probe.Calls);

        // No frame is stepped here, so the probe must be told within Update itself.
        focus.Update(false);
        Assert.True(focus.Paused);
        Assert.Equal(new[] { true }, probe.Calls);
    }
}
