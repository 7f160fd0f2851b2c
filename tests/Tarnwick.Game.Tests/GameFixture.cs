using Tarnwick.Engine;
using Tarnwick.Game;
using Tarnwick.Services;
using Tarnwick.Services.Ads;
using Tarnwick.Services.Time;

namespace Tarnwick.Game.Tests;

/// <summary>A headless game on the real content with a store in memory: what the game's own tests play.</summary>
internal sealed class GameFixture : IDisposable
{
    /// <param name="contentRoot">A content folder of the test's own (a copy with a broken file); the shipped content when null.</param>
    public GameFixture(int seed = 12345, string? contentRoot = null)
    {
        Prefs = new MemoryPreferenceStore();
        Host = new HeadlessHost(Prefs, seed: seed);
        GameBootstrap.Configure(Host.Context, Prefs, contentRoot);
        Clock = new ManualWallClock(new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));
        StandInServices.InstallInMemory(Host.Context, Clock);

        // The stand-in ad networks as a headless run has them: nothing fills unless a test asks.
        Ads = AdStandIns.Install(Host.Context, GameConfig.Current.ads, seed, Array.Empty<AdUnit>(), ServiceClock.FixedStart);
        Time.TimeScale = 1;
    }

    /// <summary>The services' wall clock, standing still unless a test moves it.</summary>
    public ManualWallClock Clock { get; }

    public HeadlessHost Host { get; }

    /// <summary>The stand-in ad networks' stage: fill switches, the ad up, the banner.</summary>
    public AdStage Ads { get; }

    public MemoryPreferenceStore Prefs { get; }

    public EngineContext Context => Host.Context;

    /// <summary>Stores the mission number and loads the scene that hosts it.</summary>
    public Scene Play(int mission)
    {
        GameData.SetLevel(mission);
        return Host.Load(MissionRouting.SceneFor(mission)!);
    }

    /// <summary>Plays <paramref name="mission"/> (tutorial already seen) past its start page and briefing, one second in each; answers its mission controller.</summary>
    public GameManager PlayPastBriefing(int mission)
    {
        Prefs.SetInt("tutorial", 1);
        Play(mission);
        var gm = GameManager.instance!;
        gm.TapToPlay();
        Host.Step(30);
        gm.CloseBriefcasePop();
        Host.Step(30);
        return gm;
    }

    /// <summary>As <see cref="PlayPastBriefing"/>, then every armed guard alerted: they run their routes and shoot at the player.</summary>
    public GameManager PlayInFight(int mission)
    {
        var gm = PlayPastBriefing(mission);
        foreach (var e in gm.enemies)
        {
            if (e.Transform.Find("Body") is { } body && body.GameObject.CompareTag("Enemy"))
            {
                e.AlertAndHit();
            }
        }

        return gm;
    }

    public GameObject Find(string path) => Host.Scene.Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    /// <summary>Problems the engine logged (exceptions in components, content errors) that a test did not expect.</summary>
    public IReadOnlyList<DiagnosticLine> Problems => Host.Context.Diagnostics.Lines;

    /// <summary>Set by a test that provokes problems on purpose (a broken level, a scene that does not exist).</summary>
    public bool ProblemsExpected { get; set; }

    /// <summary>Ends the run; a problem the game logged that the test did not declare it expects fails the test.</summary>
    public void Dispose()
    {
        Time.TimeScale = 1;
        var problems = Host.Context.Diagnostics.Lines;
        Host.Dispose();
        if (!ProblemsExpected && problems.Count > 0)
        {
            throw new InvalidOperationException("the game logged problems the test did not expect:\n" + string.Join("\n", problems.Select(p => p.Text)));
        }
    }
}
