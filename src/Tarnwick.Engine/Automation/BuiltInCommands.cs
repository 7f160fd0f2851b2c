/*
 * Registers the script commands that load scenes, pass time, press buttons, call operations, set
 * fields and check the game's state, each as a handler with an optional validator. A validator
 * parses or resolves the arguments and throws ScenarioScriptException for a bad one; some also
 * leave the result in the context's State. The handler then does the work against the running
 * engine and returns a step: go on, wait some frames, Fail when a check or the game's own code
 * went wrong, Error when the command could not be carried out. Handlers that cast State depend on
 * their validator having run first on the same context.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Automation;

/// <summary>
/// Takes one command from RegisterAll. The argument limits are inclusive, and a null validator
/// means the command has nothing to check before its handler runs.
/// </summary>
internal delegate void CommandSink(string name, int minArgs, int maxArgs, Func<ScenarioCommandContext, ScenarioStep> handler, Action<ScenarioCommandContext>? validate);

/// <summary>The commands every scenario has: scenes, time, buttons, operations, fields, the store, checks, screenshots.</summary>
internal static class BuiltInCommands
{
    /// <summary>
    /// Several validators, such as the one for pref, call IntArg, FloatArg or BoolArg and drop the
    /// result: the call is there to have the word parsed before the handler runs, and the handler
    /// parses it again.
    /// </summary>
    public static void RegisterAll(CommandSink add)
    {
        add("scene", 1, 1, LoadScene, null);
        add("frames", 1, 1, c => ScenarioStep.WaitFrames(c.IntArg(0)), c => NonNegative(c, c.IntArg(0)));
        add("seconds", 1, 1, WaitSeconds, c => NonNegative(c, c.DoubleArg(0)));
        add("press", 1, 1, Press, null);
        // No upper limit here, because the right count depends on the operation's overloads;
        // ResolveCall compares it with their parameters.
        add("call", 1, int.MaxValue, Call, ResolveCall);
        add("set", 2, 2, Set, ResolveSet);
        add("pref", 2, 2, c => Do(() => c.Engine.Prefs.SetInt(c.Arg(0), c.IntArg(1))), c => c.IntArg(1));
        add("pref-float", 2, 2, c => Do(() => c.Engine.Prefs.SetFloat(c.Arg(0), c.FloatArg(1))), c => c.FloatArg(1));
        add("wipe-prefs", 0, 0, c => Do(c.Engine.Prefs.DeleteAll), null);
        add("expect pref", 2, 2, ExpectPref, c => c.IntArg(1));
        add("expect pref-float", 2, 2, ExpectPrefFloat, c => c.FloatArg(1));
        add("expect scene", 1, 1, ExpectScene, null);
        add("expect saved", 0, 0, ExpectSaved, null);
        add("expect timescale", 1, 1, ExpectTimeScale, c => c.FloatArg(0));
        // BoolArg is evaluated as an argument of ValidateTarget, which ignores it, so one
        // expression checks both the true/false word and the target.
        add("expect active", 2, 2, ExpectActive, c => ValidateTarget(c, c.BoolArg(1)));
        add("expect text", 2, 2, ExpectText, c => ValidateTarget(c, true));
        // The resolved path stays in State, and ExpectField casts it back. The remember and expect
        // changed/unchanged commands share this arrangement, so their validators cannot be
        // dropped.
        add("expect field", 2, 2, ExpectField, c => c.State = MemberPath.Resolve(c.Arg(0), c.Runner.Commands));
        add("remember", 1, 1, Remember, c => c.State = MemberPath.Resolve(c.Arg(0), c.Runner.Commands));
        add("expect unchanged", 1, 1, c => ExpectSinceRemembered(c, changed: false), c => c.State = MemberPath.Resolve(c.Arg(0), c.Runner.Commands));
        add("expect changed", 1, 1, c => ExpectSinceRemembered(c, changed: true), c => c.State = MemberPath.Resolve(c.Arg(0), c.Runner.Commands));
        add("expect log", 1, 1, c => ExpectLog(c, present: true), null);
        add("expect no-log", 1, 1, c => ExpectLog(c, present: false), null);
        add("screenshot", 1, 1, Screenshot, null);
        InputCommands.RegisterAll(add);
    }

    /// <summary>
    /// Runs the action at once, inside the handler, and turns it into a step. An exception from the
    /// action passes through to the caller.
    /// </summary>
    private static ScenarioStep Do(Action action)
    {
        action();
        return ScenarioStep.Next;
    }

    /// <summary>
    /// Zero is accepted. The message quotes argument 0, so this suits commands whose number comes
    /// first.
    /// </summary>
    private static void NonNegative(ScenarioCommandContext c, double value)
    {
        if (value < 0)
        {
            throw new ScenarioScriptException($"bad number '{c.Arg(0)}' for {c.Command}: it cannot be negative");
        }
    }

    /// <summary>
    /// Checks a field target by resolving it and discarding the path. A target that is an object
    /// path is let through, since it is looked up among the live objects when the handler runs.
    /// </summary>
    private static void ValidateTarget(ScenarioCommandContext c, bool _)
    {
        if (c.IsFieldTarget(c.Arg(0)))
        {
            MemberPath.Resolve(c.Arg(0), c.Runner.Commands);
        }
    }

    private static ScenarioStep LoadScene(ScenarioCommandContext c)
    {
        string name = c.Arg(0);
        try
        {
            c.Engine.Scenes.LoadNow(name);
        }
        catch (UnknownSceneException)
        {
            // An unknown name is an Error, a mistake in the script, while content that will not
            // load is a Fail, a fault in what is being tested.
            return ScenarioStep.Error($"unknown scene '{name}'");
        }
        catch (ContentException ex)
        {
            return ScenarioStep.Fail($"scene '{name}' could not be loaded: {ex.Message}");
        }

        return ScenarioStep.WaitFrames(1); // its first frame
    }

    private static ScenarioStep WaitSeconds(ScenarioCommandContext c)
    {
        double step = c.Runner.FrameStep;
        // Written as a negation so that a NaN step is refused along with zero and negative ones;
        // the division below needs a positive step.
        if (!(step > 0))
        {
            return ScenarioStep.Error("seconds needs a frame step above 0");
        }

        // Rounds up so that at least the asked time passes: 1.1 seconds at a step of 0.25 is 4.4,
        // so 5 frames. The small subtraction absorbs division error, so a quotient of 3.0000000001
        // gives 3 frames and not 4.
        int frames = (int)Math.Ceiling((c.DoubleArg(0) / step) - 1e-9);
        return ScenarioStep.WaitFrames(Math.Max(0, frames));
    }

    /// <summary>
    /// Goes through the same conditions a player would meet: the object must be active along with
    /// its parents, and its button must accept a press. Each refusal is an Error with its own
    /// reason, and Press is not called.
    /// </summary>
    private static ScenarioStep Press(ScenarioCommandContext c)
    {
        string path = c.Arg(0);
        var go = c.FindObject(path);
        if (!go.ActiveInHierarchy)
        {
            return ScenarioStep.Error(go.ActiveSelf ? $"cannot press '{path}': a parent of it is inactive" : $"cannot press '{path}': it is inactive");
        }

        IPressable? button = null;
        // The first live pressable component decides. If it cannot be pressed now, later ones on
        // the same object are not tried.
        foreach (var comp in go.Components)
        {
            if (comp is IPressable p && comp.IsAlive)
            {
                button = p;
                break;
            }
        }

        if (button == null)
        {
            return ScenarioStep.Error($"cannot press '{path}': it has no button");
        }

        if (!button.CanPress)
        {
            return ScenarioStep.Error($"cannot press '{path}': its button cannot be pressed now (not interactable or disabled)");
        }

        button.Press();
        return ScenarioStep.Next;
    }

    /// <summary>
    /// What ResolveCall hands to Call through State: the chosen overload and its converted
    /// arguments, one per parameter. Text is the operation as written, kept for messages.
    /// </summary>
    private sealed record CallPlan(string Text, Type Type, MethodInfo Method, object?[] Args);

    /// <summary>
    /// Finds the type and the overload before the call runs, so a misspelt name or a wrong argument
    /// is reported as a script mistake. The overload with the lowest total Cost wins among those
    /// whose parameters all convert.
    /// </summary>
    private static void ResolveCall(ScenarioCommandContext c)
    {
        string text = c.Arg(0);
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        // Exactly one dot, with text on both sides: "Door.Open" passes, while ".Open", "Door." and
        // "Game.Door.Open" are refused.
        if (dot <= 0 || dot == text.Length - 1 || text.IndexOf('.', dot + 1) >= 0)
        {
            throw new ScenarioScriptException($"'{text}' is not TYPE.OPERATION");
        }

        var type = c.FindType(text[..dot]);
        string op = text[(dot + 1)..];
        var named = new List<MethodInfo>();
        // FlattenHierarchy brings in public static methods inherited from base classes, which
        // reflection leaves out by default. The filter below drops generic definitions and special
        // names such as property accessors.
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy))
        {
            if (m.Name == op && !m.IsGenericMethodDefinition && !m.IsSpecialName)
            {
                named.Add(m);
            }
        }

        if (named.Count == 0)
        {
            throw new ScenarioScriptException($"unknown operation: {type.Name} has no public operation '{op}'");
        }

        // Reflection promises no order for methods. Sorting by token makes the choice repeatable,
        // as the first of several equally cheap overloads is kept.
        named.Sort((a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        // Argument 0 is the TYPE.OPERATION word, so it is not counted.
        int given = c.Args.Count - 1;
        MethodInfo? best = null;
        object?[]? bestArgs = null;
        int bestCost = int.MaxValue;
        bool countFits = false;
        foreach (var m in named)
        {
            var ps = m.GetParameters();
            // Optional parameters count too: a script has to write out their values.
            if (ps.Length != given)
            {
                continue;
            }

            countFits = true;
            var args = new object?[given];
            int cost = 0;
            bool fits = true;
            for (int i = 0; i < given && fits; i++)
            {
                fits = LiveLookup.TryConvert(c.Arg(i + 1), c.IsQuoted(i + 1), ps[i].ParameterType, out args[i]);
                // Costs add up over the parameters. For the words 3 4, an overload (int, string)
                // costs 0 + 2 and (float, int) costs 1 + 0, so the second is chosen.
                cost += Cost(c.Arg(i + 1), c.IsQuoted(i + 1), ps[i].ParameterType);
            }

            if (fits && cost < bestCost)
            {
                best = m;
                bestArgs = args;
                bestCost = cost;
            }
        }

        if (best == null)
        {
            var forms = string.Join(" or ", named.Select(m => $"({string.Join(", ", m.GetParameters().Select(p => LiveLookup.Describe(p.ParameterType)))})"));
            throw new ScenarioScriptException(countFits
                ? $"bad argument for {type.Name}.{op}: it takes {forms}"
                : $"bad argument count for {type.Name}.{op}: given {given}, it takes {forms}");
        }

        c.State = new CallPlan(text, type, best, bestArgs!);
    }

    // Prefer the overload whose parameter fits the word most closely: 3 feeds an int before a float, a float before a text.
    private static int Cost(string word, bool quoted, Type parameter)
    {
        // Quoting marks a word as text on purpose, so it carries no penalty; whether it fits the
        // parameter is for TryConvert to say.
        if (quoted || parameter == typeof(bool) || parameter.IsEnum)
        {
            return 0;
        }

        bool isInt = int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
        if (parameter == typeof(string))
        {
            // A word that also reads as a number or a truth value is a poor fit for text: true
            // goes to a bool overload (0) before a string one (2).
            return isInt || LiveLookup.TryParseNumber(word, out _) || word is "true" or "false" ? 2 : 0;
        }

        return parameter == typeof(float) || parameter == typeof(double) ? (isInt ? 1 : 0) : 0;
    }

    private static ScenarioStep Call(ScenarioCommandContext c)
    {
        var plan = (CallPlan)c.State!;
        // The instance is looked up now and not while resolving, so the call reaches the component
        // that is live at this point. The lookup stands outside the try, so its own failure is not
        // reported as the operation having thrown.
        object? target = plan.Method.IsStatic ? null : c.FindLiveComponent(plan.Type);
        object? result;
        try
        {
            result = plan.Method.Invoke(target, plan.Args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            return ScenarioStep.Fail($"call {plan.Text} threw {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
        }

        // An operation written as a routine runs as one, as a button bound to it would.
        if (result is IEnumerator routine && target is Component owner)
        {
            // Starting it on the component ties the routine to its owner. The step returned below
            // does not wait for the routine to finish.
            owner.StartCoroutine(routine);
        }

        return ScenarioStep.Next;
    }

    /// <summary>
    /// The path and the already converted value, passed from ResolveSet to Set through State.
    /// </summary>
    private sealed record SetPlan(MemberPath Path, object? Value);

    private static void ResolveSet(ScenarioCommandContext c)
    {
        var path = MemberPath.Resolve(c.Arg(0), c.Runner.Commands);
        for (int i = 0; i < path.Members.Length - 1; i++)
        {
            // Reading a struct through reflection gives a copy, so writing to a member inside it
            // would leave the real object unchanged. The last member is left out of the loop
            // because it is replaced whole.
            if (path.Members[i].ValueType.IsValueType)
            {
                throw new ScenarioScriptException($"cannot set {c.Arg(0)}: {path.Members[i].Name} is a value, not an object");
            }
        }

        if (!path.Last.CanWrite)
        {
            throw new ScenarioScriptException($"cannot set {c.Arg(0)}: it is read-only");
        }

        if (!LiveLookup.TryConvert(c.Arg(1), c.IsQuoted(1), path.Last.ValueType, out var value))
        {
            var t = path.Last.ValueType;
            bool numeric = t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double);
            throw new ScenarioScriptException($"{(numeric ? "bad number" : "bad value")} '{c.Arg(1)}' for {c.Arg(0)}: {LiveLookup.Describe(t)} is needed");
        }

        c.State = new SetPlan(path, value);
    }

    private static ScenarioStep Set(ScenarioCommandContext c)
    {
        var plan = (SetPlan)c.State!;
        // The plan holds only the path; the object that owns the last member is found when the
        // command runs.
        plan.Path.Last.Set(plan.Path.Owner(c), plan.Value);
        return ScenarioStep.Next;
    }

    private static ScenarioStep ExpectPref(ScenarioCommandContext c) =>
        ExpectStored(c, "pref", v => !v.IsFloat && v.Int == c.IntArg(1), absentMatches: c.IntArg(1) == 0);

    private static ScenarioStep ExpectPrefFloat(ScenarioCommandContext c) =>
        ExpectStored(c, "pref-float", v => v.IsFloat && LiveLookup.Close(v.Float, c.FloatArg(1)), absentMatches: LiveLookup.Close(0, c.FloatArg(1)));

    // An absent key reads 0, as the game would read it; a key of the other kind never matches.
    private static ScenarioStep ExpectStored(ScenarioCommandContext c, string what, Func<PrefValue, bool> matches, bool absentMatches)
    {
        string key = c.Arg(0);
        // The snapshot tells a missing key from a stored 0 and shows the kind of value, and the
        // result depends on both.
        bool has = c.Engine.Prefs.Snapshot().TryGetValue(key, out var v);
        if (has ? matches(v) : absentMatches)
        {
            return ScenarioStep.Next;
        }

        string found = !has ? "nothing (not set)" : v.IsFloat ? $"a float {v}" : $"an int {v}";
        return ScenarioStep.Fail($"expected {what} {key} = {c.Arg(1)}, found {found}");
    }

    /// <summary>The progress on disk is what the game holds: the latest change reached the file.</summary>
    private static ScenarioStep ExpectSaved(ScenarioCommandContext c)
    {
        // A store without ISavedStore has nothing on disk to compare, so the check fails instead
        // of passing unproved.
        if (c.Engine.Prefs is not ISavedStore saved)
        {
            return ScenarioStep.Fail("expected the progress saved, found a store that keeps nothing on disk");
        }

        // CheckSaved returns null when all is well, otherwise a reason worded to follow "found
        // that".
        return saved.CheckSaved() is { } why ? ScenarioStep.Fail($"expected the progress saved, found that {why}") : ScenarioStep.Next;
    }

    private static ScenarioStep ExpectScene(ScenarioCommandContext c)
    {
        string found = c.Engine.Scenes.Active.Name;
        return found == c.Arg(0) ? ScenarioStep.Next : ScenarioStep.Fail($"expected scene \"{c.Arg(0)}\", found \"{found}\"");
    }

    private static ScenarioStep ExpectTimeScale(ScenarioCommandContext c)
    {
        float found = c.Engine.Clock.TimeScale;
        return LiveLookup.Close(found, c.FloatArg(0))
            ? ScenarioStep.Next
            : ScenarioStep.Fail($"expected timescale {c.Arg(0)}, found {LiveLookup.Show(found)}");
    }

    private static ScenarioStep ExpectActive(ScenarioCommandContext c)
    {
        string target = c.Arg(0);
        bool expected = c.BoolArg(1);
        var go = c.FindTargetObject(target);
        // A field can still refer to a destroyed object. That fails the check whichever value was
        // expected, so a destroyed object does not pass as inactive.
        if (go.IsDestroyed)
        {
            return ScenarioStep.Fail($"expected {target} active = {c.Arg(1)}, found it destroyed");
        }

        bool found = go.ActiveInHierarchy;
        if (found == expected)
        {
            return ScenarioStep.Next;
        }

        string detail = !found && go.ActiveSelf ? " (it is switched on, but a parent is off)" : string.Empty;
        return ScenarioStep.Fail($"expected {target} active = {c.Arg(1)}, found {(found ? "true" : "false")}{detail}");
    }

    /// <summary>
    /// Accepts an object path or a field. A field that holds a text widget is used directly, before
    /// the Component case, so that widget is read and not the first one on its object. A null field
    /// is a failed check; a value of another kind, or an object with no widget, is a script
    /// mistake.
    /// </summary>
    private static ScenarioStep ExpectText(ScenarioCommandContext c)
    {
        string target = c.Arg(0);
        object? named = c.IsFieldTarget(target) ? c.ReadField(target) : c.FindObject(target);
        var widget = named switch
        {
            ITextWidget w => w,
            GameObject go => TextOn(go),
            Component comp => TextOn(comp.GameObject),
            null => throw new ScenarioCheckException($"expected {target} to hold a text widget, found null"),
            _ => throw new ScenarioScriptException($"{target} holds a {named.GetType().Name}, not a text widget"),
        } ?? throw new ScenarioScriptException($"'{target}' has no text widget");

        string? found = widget.Text;
        return string.Equals(found, c.Arg(1), StringComparison.Ordinal)
            ? ScenarioStep.Next
            : ScenarioStep.Fail($"expected text of {target} \"{c.Arg(1)}\", found {LiveLookup.Show(found)}");
    }

    /// <summary>
    /// Gives the first live text widget in component order, or null when there is none.
    /// </summary>
    private static ITextWidget? TextOn(GameObject go)
    {
        foreach (var comp in go.Components)
        {
            if (comp is ITextWidget w && comp.IsAlive)
            {
                return w;
            }
        }

        return null;
    }

    private static ScenarioStep ExpectField(ScenarioCommandContext c)
    {
        var path = (MemberPath)c.State!;
        object? found = path.Read(c);
        string expected = c.Arg(1);
        return Matches(found, expected, c.IsQuoted(1), c)
            ? ScenarioStep.Next
            : ScenarioStep.Fail($"expected {path.Text} = {(c.IsQuoted(1) ? "\"" + expected + "\"" : expected)}, found {LiveLookup.Show(found)}");
    }

    /// <summary>Notes the value of a field now, for a later <c>expect unchanged</c> or <c>expect changed</c>.</summary>
    private static ScenarioStep Remember(ScenarioCommandContext c)
    {
        var path = (MemberPath)c.State!;
        // Keyed by the path's text. Remembering the same path again replaces the earlier value.
        c.Runner.Remembered[path.Text] = path.Read(c);
        return ScenarioStep.Next;
    }

    /// <summary>The field holds exactly the value it held when remembered (or, with <paramref name="changed"/>, another one).</summary>
    private static ScenarioStep ExpectSinceRemembered(ScenarioCommandContext c, bool changed)
    {
        var path = (MemberPath)c.State!;
        if (!c.Runner.Remembered.TryGetValue(path.Text, out object? then))
        {
            return ScenarioStep.Error($"{c.Command} {path.Text}: it was not remembered before (a line 'remember {path.Text}' comes first)");
        }

        object? now = path.Read(c);
        // Exact equality with no tolerance, even for floats, unlike expect field. An object whose
        // class keeps the default Equals is compared by identity, so a change inside it does not
        // count as one.
        bool same = Equals(then, now);
        // One test serves both commands: unchanged passes when same is true, changed when it is
        // false.
        if (same != changed)
        {
            return ScenarioStep.Next;
        }

        return ScenarioStep.Fail(changed
            ? $"expected {path.Text} changed since it was remembered, found it still {LiveLookup.Show(now)}"
            : $"expected {path.Text} unchanged since it was remembered ({LiveLookup.Show(then)}), found {LiveLookup.Show(now)}");
    }

    /// <summary>
    /// The kind of the value found decides how the word is read. A word that could not fit that
    /// kind, such as abc for a number, throws as a script mistake, while one that merely differs
    /// returns false.
    /// </summary>
    private static bool Matches(object? found, string expected, bool quoted, ScenarioCommandContext c)
    {
        // Only the bare word means null; quoted, it is the four-letter text.
        if (!quoted && expected == "null")
        {
            return found == null;
        }

        switch (found)
        {
            case null:
                return false;
            case string s:
                return string.Equals(s, expected, StringComparison.Ordinal);
            case bool b:
                if (quoted || !LiveLookup.TryParseBool(expected, out bool e))
                {
                    throw new ScenarioScriptException($"bad value '{expected}' for {c.Arg(0)}: it is true or false");
                }

                return b == e;
            case Enum en:
                // Compares names with case. Combined flags read as .NET prints them, for example
                // "A, B".
                return en.ToString() == expected;
        }

        if (LiveLookup.IsIntegral(found) || LiveLookup.IsReal(found))
        {
            if (quoted || !LiveLookup.TryParseNumber(expected, out double want))
            {
                throw new ScenarioScriptException($"bad number '{expected}' for {c.Arg(0)}: it holds a number");
            }

            double have = Convert.ToDouble(found, CultureInfo.InvariantCulture);
            // Integers must match exactly, so 2 does not match 2.5. Reals get a margin of 0.00001
            // up to a size of 1, growing with the expected value beyond that: 2000 allows 0.02.
            return LiveLookup.IsIntegral(found) ? have == want : Math.Abs(have - want) <= 1e-5 * Math.Max(1, Math.Abs(want));
        }

        return string.Equals(found.ToString(), expected, StringComparison.Ordinal);
    }

    /// <summary>
    /// Compares whole lines, case included; part of a line does not match. The first match settles
    /// both forms of the command.
    /// </summary>
    private static ScenarioStep ExpectLog(ScenarioCommandContext c, bool present)
    {
        var lines = c.Engine.Log.Lines;
        string want = c.Arg(0);

        // Old lines are dropped once the log is full; then every kept line counts.
        int start = c.Runner.LogStart <= lines.Count ? c.Runner.LogStart : 0;
        for (int i = start; i < lines.Count; i++)
        {
            if (string.Equals(lines[i].Text, want, StringComparison.Ordinal))
            {
                return present
                    ? ScenarioStep.Next
                    : ScenarioStep.Fail(string.Create(CultureInfo.InvariantCulture, $"expected no log line \"{want}\", found it (frame {lines[i].Frame})"));
            }
        }

        return present
            ? ScenarioStep.Fail(string.Create(CultureInfo.InvariantCulture, $"expected log line \"{want}\", found no such line among the {lines.Count - start} written since the script began"))
            : ScenarioStep.Next;
    }

    private static ScenarioStep Screenshot(ScenarioCommandContext c)
    {
        // The runner supplies the hook that takes the picture; without one the command is an
        // Error. The hook returns false when the picture was not saved.
        var hook = c.Runner.ScreenshotHook;
        if (hook == null)
        {
            return ScenarioStep.Error("screenshot needs a window");
        }

        return hook(c.Arg(0)) ? ScenarioStep.Next : ScenarioStep.Error($"screenshot '{c.Arg(0)}' could not be saved");
    }
}
