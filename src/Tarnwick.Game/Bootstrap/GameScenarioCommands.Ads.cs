using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.Automation;
using Tarnwick.Services.Ads;
using Tarnwick.Services.Time;
using Tarnwick.Services.Device;

namespace Tarnwick.Game;

public static partial class GameScenarioCommands
{
    static partial void RegisterAdCommands(ScenarioCommandTable commands)
    {
        // ad fill UNIT|all on|off — applies to every load that completes from now on
        commands.Register("ad fill", 2, 2, AdFill, c =>
        {
            if (c.Arg(0) != "all" && !AdNames.TryParseUnit(c.Arg(0), out _))
            {
                throw new ScenarioScriptException($"'{c.Arg(0)}' is not an ad unit: all, or one of {AdNames.AllUnits}");
            }

            // Called only for its exception on a word other than on or off; AdFill reads the value
            // again when the step runs.
            OnOff(c, 1);
        });
        commands.Register("ad watch", 0, 0, c => OnScreen(c, static s => s.RunToEnd()));
        commands.Register("ad skip", 0, 0, AdSkip);
        commands.Register("ad close", 0, 0, c => OnScreen(c, static s => s.CloseNow()));
        commands.Register("expect ad", 1, 1, ExpectAd, c =>
        {
            if (!AdNames.TryParseKind(c.Arg(0), out _))
            {
                throw new ScenarioScriptException($"'{c.Arg(0)}' is not an ad kind: one of {AdNames.AllKinds}");
            }
        });
        commands.Register("expect banner", 1, 1, ExpectBanner, c =>
        {
            if (c.Arg(0) is not ("shown" or "hidden"))
            {
                throw new ScenarioScriptException($"expect banner takes shown or hidden, not '{c.Arg(0)}'");
            }
        });
        commands.Register("focus lost", 0, 0, c => Focus(c, false));
        commands.Register("focus back", 0, 0, c => Focus(c, true));
        commands.Register("clock", 1, 1, MoveClock, c => ClockHours(c));
    }

    /// <summary>
    /// A missing stage is reported as a failed check, not as a script error, because the script's
    /// wording is sound and the run's set-up is what differs.
    /// </summary>
    private static AdStage Stage(ScenarioCommandContext c) =>
        c.Engine.GetService<AdStage>() ?? throw new ScenarioCheckException("expected the stand-in ad networks to be installed, found none");

    private static bool OnOff(ScenarioCommandContext c, int index) => c.Arg(index) switch
    {
        "on" => true,
        "off" => false,
        var other => throw new ScenarioScriptException($"'{other}' for {c.Command}: on or off is needed"),
    };

    private static ScenarioStep AdFill(ScenarioCommandContext c)
    {
        var stage = Stage(c);
        bool on = OnOff(c, 1);
        if (c.Arg(0) == "all")
        {
            stage.SetFillAll(on);
        }
        else
        {
            // The parse result can be ignored: the check registered with the command has already
            // refused a word that is neither all nor a unit name.
            AdNames.TryParseUnit(c.Arg(0), out var unit);
            stage.SetFill(unit, on);
        }

        return ScenarioStep.Next;
    }

    private static ScenarioStep OnScreen(ScenarioCommandContext c, Action<AdScreen> act)
    {
        var screen = Stage(c).Screen ?? throw new ScenarioCheckException("expected an ad up, found none");
        act(screen);
        return ScenarioStep.Next;
    }

    private static ScenarioStep AdSkip(ScenarioCommandContext c)
    {
        var screen = Stage(c).Screen ?? throw new ScenarioCheckException("expected an ad up, found none");
        // Skip reports by its return value whether it took effect, so a refusal fails the step,
        // and the message tells an ad that has ended from one that cannot be skipped.
        if (!screen.Skip())
        {
            return ScenarioStep.Fail($"expected the {AdNames.Of(screen.Kind)} ad up to offer Skip, found it does not ({(screen.Ended ? "it has ended" : "it cannot be skipped")})");
        }

        return ScenarioStep.Next;
    }

    private static ScenarioStep ExpectAd(ScenarioCommandContext c)
    {
        AdNames.TryParseKind(c.Arg(0), out var want);
        var found = Stage(c).ScreenKind;
        // The kind must match exactly, so an ad of another kind fails just as a missing one does.
        return found == want ? ScenarioStep.Next : ScenarioStep.Fail($"expected ad {AdNames.Of(want)}, found {AdNames.Of(found)}");
    }

    private static ScenarioStep ExpectBanner(ScenarioCommandContext c)
    {
        bool want = c.Arg(0) == "shown";
        bool found = Stage(c).BannerShown;
        return found == want ? ScenarioStep.Next : ScenarioStep.Fail($"expected banner {c.Arg(0)}, found {(found ? "shown" : "hidden")}");
    }

    private static ScenarioStep Focus(ScenarioCommandContext c, bool focused)
    {
        AppFocus.For(c.Engine).SetWindowFocused(focused);
        return ScenarioStep.Next;
    }

    /// <summary>
    /// Serves as both the check and the reader for MoveClock. The plus sign is required and
    /// stripped before parsing: "+4" gives 4 and "+1.5" gives 1.5 under any system culture, while
    /// "4", "+" and "+-4" are refused. Writing the test as !(hours &gt;= 0) also refuses NaN, which
    /// hours &lt; 0 would let through.
    /// </summary>
    private static double ClockHours(ScenarioCommandContext c)
    {
        string text = c.Arg(0);
        if (text.Length < 2 || text[0] != '+'
            || !double.TryParse(text.AsSpan(1), NumberStyles.Float, CultureInfo.InvariantCulture, out double hours)
            || !(hours >= 0) || double.IsInfinity(hours))
        {
            throw new ScenarioScriptException($"clock takes +HOURS (a number of hours to move forward, such as +4), not '{text}'");
        }

        return hours;
    }

    private static ScenarioStep MoveClock(ScenarioCommandContext c)
    {
        double hours = ClockHours(c);
        // Made on first use by the ad components when the run has none; a script may move it before they read it.
        var clock = AdNetworks.Clock as IMovableWallClock
            ?? throw new ScenarioCheckException("expected the services' clock, found one that cannot be moved");
        clock.Advance(TimeSpan.FromHours(hours));
        return ScenarioStep.Next;
    }
}
