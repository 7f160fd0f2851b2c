using Tarnwick.Engine;
using Tarnwick.Services.Ads;
using Tarnwick.Services.Time;
using Tarnwick.Services.Device;

namespace Tarnwick.Game.Tests.Ads;

/// <summary>
/// A run with the ad components and the stand-in networks, on a scene without a mission controller (so the
/// console stays on and the ads' lines can be read), optionally with a fallback component in the scene.
/// </summary>
internal sealed class AdRig : IDisposable
{
    public AdRig(bool withFallback = false, params AdUnit[] fill)
        : this(null, withFallback, fill)
    {
    }

    /// <param name="primary">The primary network the run reaches (a test's scripted one); the stand-in's when null.</param>
    public AdRig(IPrimaryAdNetwork? primary, bool withFallback, params AdUnit[] fill)
    {
        Game = new GameFixture();
        if (primary != null)
        {
            Game.Context.SetService(primary);
        }

        foreach (var unit in fill)
        {
            Game.Ads.SetFill(unit, true);
        }

        var scene = new Scene("Launch");
        if (withFallback)
        {
            var go = new GameObject("Fallback");
            go.AddComponent<FallbackAds>();
            scene.Add(go);
        }

        Game.Host.Load(scene);
    }

    public GameFixture Game { get; }

    public AdStage Stage => Game.Ads;

    public PrimaryAds Primary => PrimaryAds.instance!;

    public ADs_Handler Facade => ADs_Handler.instance!;

    public IMovableWallClock Clock => Game.Clock;

    public void Step(int frames = 1) => Game.Host.Step(frames);

    public void Advance(double seconds) => Game.Host.Advance(seconds);

    /// <summary>The window loses the focus and gets it back (one frame between).</summary>
    public void LeaveAndComeBack()
    {
        var focus = AppFocus.For(Game.Context);
        focus.SetWindowFocused(false);
        Step();
        focus.SetWindowFocused(true);
        Step();
    }

    public int Count(string line) => Game.Context.Log.Lines.Count(l => l.Text == line);

    public bool Logged(string line) => Count(line) > 0;

    public void Dispose() => Game.Dispose();
}
