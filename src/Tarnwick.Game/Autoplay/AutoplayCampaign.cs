using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.Storage;
using Tarnwick.Services;
using Tarnwick.Services.Time;

namespace Tarnwick.Game;

/// <summary>
/// Plays missions with the autoplay bot headless, each on a game of its own with a fresh store in memory
/// (the player's own progress is never touched), at the fixed step of 1/60 s.
/// </summary>
public static class AutoplayCampaign
{
    /// <summary>Plays one mission from a fresh store and answers how it ended, with any problem the game logged.</summary>
    public static (AutoplayResult Result, IReadOnlyList<string> Problems) PlayMission(int mission, AutoplayOptions options, int gameSeed, string? contentRoot = null, Action<string>? trace = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var prefs = new MemoryPreferenceStore();
        using var host = new HeadlessHost(prefs, seed: gameSeed);
        try
        {
            GameBootstrap.Configure(host.Context, prefs, contentRoot);
            var engineClock = host.Context.Clock;
            StandInServices.InstallInMemory(host.Context, new ServiceClock(ServiceClock.FixedStart, () => engineClock.PlatformTime));
            Time.TimeScale = 1;
            host.Load(GameBootstrap.FirstScene(mission));
            var bot = new Autoplayer(host.Context, options) { Trace = trace };
            int limit = (int)Math.Ceiling((options.TimeLimitSeconds + 60) / host.StepSeconds);
            for (int frame = 0; frame < limit && bot.Result == null; frame++)
            {
                bot.Step();
                host.Step();
            }

            var result = bot.Result ?? new AutoplayResult(mission, false, 0, bot.Shots, bot.HeadShots, "time ran out", bot.HitsNeeded);
            var problems = host.Context.Diagnostics.Lines.Select(l => l.Text).ToList();
            return (result with { Mission = mission }, problems);
        }
        finally
        {
            Time.TimeScale = 1;
        }
    }

    /// <summary>The closing line of a run: missions won, and the total time, shots and head shots.</summary>
    public static string Summary(IReadOnlyList<AutoplayResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int won = results.Count(r => r.Won);
        var lost = results.Where(r => !r.Won).Select(r => r.Mission.ToString(CultureInfo.InvariantCulture)).ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"{won} of {results.Count} missions won, {results.Sum(r => r.Seconds):0.0} s of play, {results.Sum(r => r.Shots)} shots, {results.Sum(r => r.HeadShots)} head shots{(lost.Count > 0 ? "; lost: " + string.Join(", ", lost) : string.Empty)}");
    }
}
