using Tarnwick.Engine;

namespace Tarnwick.Samples.Tests;

/// <summary>A headless sample on the shipped samples' content, with the store a test gives (one in memory when none).</summary>
internal sealed class SampleFixture : IDisposable
{
    public SampleFixture(IPreferenceStore? prefs = null, int seed = 12345)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Host = new HeadlessHost(Prefs, seed: seed);
        SampleContent.Install(Host.Context);
    }

    public HeadlessHost Host { get; }

    public IPreferenceStore Prefs { get; }

    public EngineContext Context => Host.Context;

    /// <summary>Loads the scene of the sample called <paramref name="name"/>.</summary>
    public Scene Open(string name) => Host.Load(SampleCatalog.Find(name)!.Scene);

    public GameObject Find(string path) => Host.Scene.Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    /// <summary>Set by a test that provokes problems on purpose (a damaged store).</summary>
    public bool ProblemsExpected { get; set; }

    public void Dispose()
    {
        var problems = Host.Context.Diagnostics.Lines;
        Host.Dispose();
        if (!ProblemsExpected && problems.Count > 0)
        {
            throw new InvalidOperationException("the sample logged problems the test did not expect:\n" + string.Join("\n", problems.Select(p => p.Text)));
        }
    }
}
