/*
 * Checks analytics events and pending reminders and delivers push messages, each through a service
 * looked up on the engine when the command runs. The analytics check has two phases:
 * ReadAnalyticsCheck parses the expected parameters into the command's State and records a
 * baseline event count for the runner, and ExpectAnalytics later needs both. A service that is not
 * installed throws ScenarioCheckException, malformed script words throw ScenarioScriptException,
 * and an unmet expectation returns a failing step.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Tarnwick.Engine.Automation;
using Tarnwick.Services.Analytics;
using Tarnwick.Services.Notifications;
using Tarnwick.Services.Push;

namespace Tarnwick.Game;

/// <summary>
/// Scenario commands for the phone's services: <c>expect analytics EVENT [PARAM=VALUE ...]</c> (the latest
/// event of that name since the script began has at least those parameters with those values),
/// <c>push SENDER TEXT</c> (a push message arrives; the command waits the frame it takes to be handed
/// over) and <c>expect notifications N</c> (reminders pending and not yet due).
/// </summary>
public static partial class GameScenarioCommands
{
    // The event count when each script was read: "since the script began" looks only after it.
    private static readonly ConditionalWeakTable<ScenarioRunner, StrongBox<long>> AnalyticsBaseline = new();

    static partial void RegisterServiceCommands(ScenarioCommandTable commands)
    {
        commands.Register("expect analytics", 1, int.MaxValue, ExpectAnalytics, ReadAnalyticsCheck);
        commands.Register("push", 2, 2, Push);
        commands.Register("expect notifications", 1, 1, ExpectNotifications, c =>
        {
            if (c.IntArg(0) < 0)
            {
                throw new ScenarioScriptException($"bad number '{c.Arg(0)}' for {c.Command}: it cannot be negative");
            }
        });
    }

    private static void ReadAnalyticsCheck(ScenarioCommandContext c)
    {
        var wanted = new List<(string Name, string Value)>();
        // Starts at 1 because argument 0 is the event name.
        for (int i = 1; i < c.Args.Count; i++)
        {
            string word = c.Arg(i);
            // Splits at the first equals sign, so "a=b=c" gives the name "a" and the value "b=c",
            // and "a=" expects an empty value. A word with no equals sign (-1) or with nothing
            // before it (0) is rejected.
            int eq = word.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                throw new ScenarioScriptException($"'{word}' is not PARAM=VALUE (write \"PARAM=VALUE WITH BLANKS\" in quotes)");
            }

            wanted.Add((word[..eq], word[(eq + 1)..]));
        }

        c.State = wanted;
        // Only the first analytics check read for a runner sets the baseline. Later ones must
        // leave it alone: Add throws on a key already present, and a newer count could hide events
        // the script caused.
        if (!AnalyticsBaseline.TryGetValue(c.Runner, out _))
        {
            long count = c.Engine.GetService<IAnalyticsHistory>()?.EventCount ?? 0;
            AnalyticsBaseline.Add(c.Runner, new StrongBox<long>(count));
        }
    }

    private static ScenarioStep ExpectAnalytics(ScenarioCommandContext c)
    {
        var history = c.Engine.GetService<IAnalyticsHistory>()
            ?? throw new ScenarioCheckException("expected an analytics client, found none installed");
        long after = AnalyticsBaseline.TryGetValue(c.Runner, out var box) ? box.Value : 0;
        string name = c.Arg(0);
        // Only the latest event of this name past the baseline is examined; an earlier one with
        // the right parameters does not satisfy the check.
        var e = history.Latest(name, after);
        if (e == null)
        {
            return ScenarioStep.Fail($"expected an analytics event \"{name}\" since the script began, found none");
        }

        // The cast relies on ReadAnalyticsCheck having filled State. With no parameters given the
        // list is empty, and the event's presence alone passes.
        foreach (var (param, value) in (List<(string Name, string Value)>)c.State!)
        {
            if (e.Find(param) is not { } p)
            {
                return ScenarioStep.Fail($"expected analytics \"{name}\" to have {param}={value}, found no {param} ({Describe(e)})");
            }

            // Values are compared as exact text, so "1.0" does not match "1".
            if (!string.Equals(p.ValueText, value, StringComparison.Ordinal))
            {
                return ScenarioStep.Fail($"expected analytics \"{name}\" to have {param}={value}, found {param}={p.ValueText} ({Describe(e)})");
            }
        }

        return ScenarioStep.Next;
    }

    private static string Describe(AnalyticsEvent e)
    {
        var parts = new List<string>();
        foreach (var p in e.Parameters)
        {
            // Integers are written bare and other kinds in quotes, so a failure message tells the
            // number 5 from the text "5".
            parts.Add(p.Kind == AnalyticsValueKind.Integer ? $"{p.Name}={p.ValueText}" : $"{p.Name}=\"{p.ValueText}\"");
        }

        return parts.Count == 0 ? "no parameters" : string.Join(" ", parts);
    }

    private static ScenarioStep Push(ScenarioCommandContext c)
    {
        var delivery = c.Engine.GetService<IPushDelivery>()
            ?? throw new ScenarioCheckException("expected a push messaging client, found none installed");
        delivery.Deliver(new PushMessage(c.Arg(0), string.Empty, c.Arg(1)));
        return ScenarioStep.WaitFrames(1);
    }

    private static ScenarioStep ExpectNotifications(ScenarioCommandContext c)
    {
        var reminders = c.Engine.GetService<IPendingReminders>()
            ?? throw new ScenarioCheckException("expected a reminder scheduler, found none installed");
        int want = c.IntArg(0);
        int found = reminders.PendingNotDue;
        return found == want
            ? ScenarioStep.Next
            : ScenarioStep.Fail(string.Create(CultureInfo.InvariantCulture, $"expected {want} reminders pending and not yet due, found {found}"));
    }
}
