using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>Game set-ups the benchmarks share.</summary>
internal static class BenchGame
{
    /// <summary>A headless game on mission 3 (its tutorial already seen), its scene loaded and not yet started.</summary>
    public static HeadlessHost OnMission3()
    {
        var host = new HeadlessHost(new MemoryPreferenceStore());
        GameBootstrap.Configure(host.Context, host.Context.Prefs);
        Prefs.SetInt("tutorial", 1);
        GameData.SetLevel(3);
        host.Load("Gameplay_Theam_3");
        return host;
    }
}
