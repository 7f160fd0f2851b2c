using Tarnwick.Engine;
using Tarnwick.Services.Time;
using Tarnwick.Services.Device;

namespace Tarnwick.Services.Ads;

/// <summary>
/// Puts the desktop's stand-in ad networks on a running game: the shared ad stage (ticked by the loop),
/// the three networks behind their interfaces, and the services' wall clock when none is there yet.
/// </summary>
public static class AdStandIns
{
    /// <summary>Installs the stand-ins; <paramref name="fill"/> decides which units fill from the start.</summary>
    /// <exception cref="ArgumentException">A setting is out of range; the message lists every one.</exception>
    public static AdStage Install(EngineContext ctx, AdSettings settings, int seed, IReadOnlyCollection<AdUnit> fill, DateTime clockStart)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(fill);
        var problems = settings.Problems();
        if (problems.Count > 0)
        {
            throw new ArgumentException("the ad settings are not sound:\n  " + string.Join("\n  ", problems), nameof(settings));
        }

        if (ctx.GetService<IWallClock>() == null)
        {
            var clock = ctx.Clock;
            var wall = new ServiceClock(clockStart, () => clock.PlatformTime);
            ctx.SetService<IWallClock>(wall);
            ctx.SetService(wall);
        }

        if (ctx.GetService<AdStage>() is { } old)
        {
            ctx.Loop.RemoveTicker(old);
        }

        var stage = new AdStage(settings, ctx.Clock, AppFocus.For(ctx), seed);
        foreach (var unit in fill)
        {
            stage.SetFill(unit, true);
        }

        ctx.SetService(stage);
        ctx.SetService<IAdCover>(stage);
        ctx.SetService<IPrimaryAdNetwork>(new StandInPrimaryNetwork(stage));
        ctx.SetService<IMediationAdNetwork>(new StandInMediationNetwork(stage));
        ctx.SetService<IVideoAdNetwork>(new StandInVideoNetwork(stage));
        ctx.Loop.AddTicker(stage);
        return stage;
    }

    /// <summary>Every unit: the fill of "all".</summary>
    public static IReadOnlyCollection<AdUnit> AllUnits { get; } = Enum.GetValues<AdUnit>();

    /// <summary>
    /// Reads a fill list: "all", "none", or unit names separated by commas. Null and a message when a
    /// word is not a unit.
    /// </summary>
    public static IReadOnlyCollection<AdUnit>? ParseFill(string text, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        problem = null;
        if (text == "all")
        {
            return AllUnits;
        }

        if (text == "none")
        {
            return Array.Empty<AdUnit>();
        }

        var units = new List<AdUnit>();
        foreach (var word in text.Split(','))
        {
            if (!AdNames.TryParseUnit(word.Trim(), out var unit))
            {
                problem = $"'{word.Trim()}' is not an ad unit (all, none, or a list of: {AdNames.AllUnits})";
                return null;
            }

            if (!units.Contains(unit))
            {
                units.Add(unit);
            }
        }

        return units;
    }
}
