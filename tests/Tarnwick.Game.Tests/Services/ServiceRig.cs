using Tarnwick.Engine;
using Tarnwick.Engine.Content;
using Tarnwick.Engine.Rendering;
using Tarnwick.Services.Analytics;
using Tarnwick.Services.Push;

namespace Tarnwick.Game.Tests.Services;

/// <summary>A game whose scene holds the launch services only (no mission controller, so the console log stays on).</summary>
internal sealed class ServiceRig : IDisposable
{
    public ServiceRig() => Game = new GameFixture();

    public GameFixture Game { get; }

    public EngineContext Context => Game.Context;

    public AnalyticsClient Analytics => Context.GetService<AnalyticsClient>()!;

    public PushClient Push => Context.GetService<PushClient>()!;

    public ToastBoard Notices => ToastBoard.Of(Context);

    /// <summary>Loads a scene holding one copy of the launch services, and runs its first frame.</summary>
    public Scene Start()
    {
        var scene = Game.Host.Load(new Scene("Launch"));
        var library = Context.GetService<ContentLibrary>()!;
        Context.Objects.Instantiate(library.GetPrefab(GameBootstrap.LaunchServicesPrefab));
        Game.Host.Step();
        return scene;
    }

    public IEnumerable<string> LogTexts => Context.Log.Lines.Select(l => l.Text);

    public void Dispose() => Game.Dispose();
}
