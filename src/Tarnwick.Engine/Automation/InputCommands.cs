/*
 * Registers scenario commands that feed mouse input, check the cursor, test a live number against
 * a range, and change or check player settings. Each command pairs a validator, which throws
 * ScenarioScriptException for words it cannot accept, with a handler that acts on the running
 * engine and returns a ScenarioStep. Handlers return Fail when the game differs from what the
 * script expects, and Error when the command itself cannot be carried out. Validator and handler
 * share the command's context, and the range check relies on that: its handler reads the path its
 * validator left in State.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Settings;

namespace Tarnwick.Engine.Automation;

/// <summary>
/// Commands that play the mouse as a player does, through the same router the window feeds (look, click,
/// the cursor rule), number ranges, and the player's settings.
/// </summary>
internal static class InputCommands
{
    public static void RegisterAll(CommandSink add)
    {
        // The parsed values are thrown away: FloatArg is called because it throws on a word that
        // is quoted, not a number or not finite.
        add("look", 2, 2, Look, c => { c.FloatArg(0); c.FloatArg(1); });
        add("click", 2, 2, Click, c => { c.FloatArg(0); c.FloatArg(1); });
        add("expect cursor", 1, 1, ExpectCursor, ValidateCursor);
        add("expect between", 3, 3, ExpectBetween, ValidateBetween);
        add("setting", 2, 2, Setting, ValidateSetting);
        // Only the name is checked up front; a value the setting cannot read comes back as an
        // Error from ExpectSetting.
        add("expect setting", 2, 2, ExpectSetting, ValidateSettingName);
    }

    // look DX DY: mouse counts (x right, y down), seen by the next frame.
    private static ScenarioStep Look(ScenarioCommandContext c)
    {
        MouseRouter.For(c.Engine).AddCounts(new Vector2(c.FloatArg(0), c.FloatArg(1)));
        return ScenarioStep.WaitFrames(1);
    }

    // click X Y: a press and release of the left button at a window position, both before the next frame.
    private static ScenarioStep Click(ScenarioCommandContext c)
    {
        var input = c.Engine.Input;
        float x = c.FloatArg(0);
        float y = c.FloatArg(1);
        // Positions run from 0 up to, but not including, the size: in a window 1280 wide, x =
        // 1279.5 is accepted and 1280 is refused.
        if (x < 0 || y < 0 || x >= input.ScreenWidth || y >= input.ScreenHeight)
        {
            return ScenarioStep.Error(string.Create(CultureInfo.InvariantCulture, $"click {c.Arg(0)} {c.Arg(1)} is outside the window ({input.ScreenWidth}x{input.ScreenHeight})"));
        }

        MouseRouter.For(c.Engine).Click(new Vector2(x, y));
        return ScenarioStep.WaitFrames(1);
    }

    private static void ValidateCursor(ScenarioCommandContext c)
    {
        // The match is exact and case-sensitive. These two words must stay the same as the ones
        // ExpectCursor builds, since it compares them as strings.
        if (c.Arg(0) is not ("free" or "captured"))
        {
            throw new ScenarioScriptException($"expect cursor takes free or captured, not '{c.Arg(0)}'");
        }
    }

    private static ScenarioStep ExpectCursor(ScenarioCommandContext c)
    {
        bool captured = MouseRouter.For(c.Engine).Captured;
        string found = captured ? "captured" : "free";
        return found == c.Arg(0) ? ScenarioStep.Next : ScenarioStep.Fail($"expected the cursor {c.Arg(0)}, found it {found}");
    }

    /// <summary>
    /// Resolves the path once and keeps it in State for ExpectBetween, so an unknown type or member
    /// is reported before any game value is read.
    /// </summary>
    private static void ValidateBetween(ScenarioCommandContext c)
    {
        var path = MemberPath.Resolve(c.Arg(0), c.Runner.Commands);
        double low = c.DoubleArg(1);
        double high = c.DoubleArg(2);
        // Equal bounds are allowed, so 5 5 tests for exactly 5.
        if (low > high)
        {
            throw new ScenarioScriptException($"expect between needs LOW <= HIGH, found {c.Arg(1)} > {c.Arg(2)}");
        }

        c.State = path;
    }

    private static ScenarioStep ExpectBetween(ScenarioCommandContext c)
    {
        // Needs ValidateBetween to have run on this same context; otherwise State is null and the
        // read below throws.
        var path = (MemberPath)c.State!;
        object? found = path.Read(c);
        // Null, texts, flags and enum values stop here, before the conversion to double.
        if (found == null || !(LiveLookup.IsIntegral(found) || LiveLookup.IsReal(found)))
        {
            return ScenarioStep.Fail($"expected {path.Text} to hold a number, found {LiveLookup.Show(found)}");
        }

        double v = Convert.ToDouble(found, CultureInfo.InvariantCulture);
        // Both bounds are inclusive, and NaN fails because it compares false with either one.
        return v >= c.DoubleArg(1) && v <= c.DoubleArg(2)
            ? ScenarioStep.Next
            : ScenarioStep.Fail(string.Create(CultureInfo.InvariantCulture, $"expected {path.Text} between {c.Arg(1)} and {c.Arg(2)}, found {LiveLookup.Show(found)}"));
    }

    private static void ValidateSettingName(ScenarioCommandContext c)
    {
        if (!PlayerSettings.Names.Contains(c.Arg(0)) && !PlayerSettings.IsBindingName(c.Arg(0)))
        {
            throw new ScenarioScriptException($"there is no setting '{c.Arg(0)}' (the settings are {string.Join(", ", PlayerSettings.Names)})");
        }
    }

    private static void ValidateSetting(ScenarioCommandContext c)
    {
        ValidateSettingName(c);
        // The value is tried on a new instance rather than on the engine's settings, and TrySet's
        // own message becomes the script error.
        if (!new PlayerSettings().TrySet(c.Arg(0), c.Arg(1), out string? problem))
        {
            throw new ScenarioScriptException(problem!);
        }
    }

    private static ScenarioStep Setting(ScenarioCommandContext c)
    {
        var settings = PlayerSettings.For(c.Engine);
        if (!settings.TrySet(c.Arg(0), c.Arg(1), out string? problem))
        {
            return ScenarioStep.Error(problem!);
        }

        // Without a SettingsStore service the save is skipped, and the command still succeeds.
        c.Engine.GetService<SettingsStore>()?.Save();
        return ScenarioStep.Next;
    }

    private static ScenarioStep ExpectSetting(ScenarioCommandContext c)
    {
        string name = c.Arg(0);
        string found = PlayerSettings.For(c.Engine).Get(name);

        // Compare as the setting reads the word: "1.50" is 1.5, "#ff8800" is #FF8800.
        var probe = new PlayerSettings();
        if (!probe.TrySet(name, c.Arg(1), out string? problem))
        {
            return ScenarioStep.Error(problem!);
        }

        // Reading the probe back through Get puts the expected word in the same form as the found
        // one, so plain string equality is enough.
        string want = probe.Get(name);
        return want == found ? ScenarioStep.Next : ScenarioStep.Fail($"expected setting {name} = {c.Arg(1)}, found {found}");
    }
}
