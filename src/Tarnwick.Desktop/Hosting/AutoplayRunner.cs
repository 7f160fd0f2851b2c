using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Hosting;

/// <summary>The command line's bot: --autoplay plays the opened mission, --autoplay-all plays the campaign headless.</summary>
internal static class AutoplayRunner
{
    public static AutoplayOptions OptionsOf(Options options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // An aim error in degrees asks for the older angle model; everything else plays as the person.
        var o = options.AimError is { } degrees ? AutoplayOptions.AngleAim(degrees) : AutoplayOptions.Person;
        return o with
        {
            AimErrorPixels = options.AimErrorPixels ?? o.AimErrorPixels,
            ReactionSeconds = options.Reaction ?? o.ReactionSeconds,
            TurnSpeedDegrees = options.TurnSpeed ?? o.TurnSpeedDegrees,
            TrackingLagSeconds = options.TrackingLag ?? o.TrackingLagSeconds,
            Seed = options.Seed ?? App.DefaultSeed,
            PlaysBadly = options.PlayBadly,
        };
    }

    /// <summary>TARNWICK_AUTOPLAY_TRACE=1 writes what the bot does to stderr.</summary>
    private static Action<string>? Tracer(TextWriter error) =>
        Environment.GetEnvironmentVariable("TARNWICK_AUTOPLAY_TRACE") is { Length: > 0 } v && v != "0" ? line => error.WriteLine("bot: " + line) : null;

    /// <summary>Plays the mission the game opened on, a frame at a time through <paramref name="frames"/>; prints its line.</summary>
    public static int PlayOpenMission(EngineContext ctx, Options options, IFrameDriver frames, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var bot = new Autoplayer(ctx, OptionsOf(options)) { Trace = Tracer(error) };
        while (bot.Result == null)
        {
            bot.Step();
            if (!frames.RunFrame())
            {
                error.WriteLine("the game was closed before the bot's mission ended");
                return ExitCodes.Failure;
            }
        }

        output.WriteLine(bot.Result.Line);
        return ExitCodes.Ok;
    }

    /// <summary>Plays missions 0–42 (or the listed ones), each on a game of its own from a fresh store; a line each, then the summary and the bot's model.</summary>
    public static int PlayAll(Options options, TextWriter output, TextWriter error, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var bot = OptionsOf(options);
        var missions = options.AutoplayMissions ?? Enumerable.Range(0, MissionRouting.LastMission + 1).ToList();
        var results = new List<AutoplayResult>();
        foreach (int mission in missions)
        {
            if (stop.IsCancellationRequested)
            {
                break;
            }

            var (result, problems) = AutoplayCampaign.PlayMission(mission, bot, options.Seed ?? App.DefaultSeed, trace: Tracer(error));
            foreach (var p in problems)
            {
                error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mission {mission}: problem: {p}"));
            }

            output.WriteLine(result.Line);
            output.Flush();
            results.Add(result);
        }

        output.WriteLine(AutoplayCampaign.Summary(results));
        output.WriteLine("bot: " + bot.Describe());
        return ExitCodes.Ok;
    }
}
