using Tarnwick.Engine.Automation;

namespace Tarnwick.Samples;

/// <summary>Keys as a player presses them: <c>press-key KEY</c>, <c>hold-key KEY</c>, <c>release-key KEY</c>.</summary>
public static partial class SampleScenarioCommands
{
    /// <summary>
    /// The keys a scenario can press, by the name it writes, and the named input button the window feeds
    /// for that key (the desktop's input map holds the same pairs; a test keeps them together).
    /// </summary>
    public static IReadOnlyList<(string Key, string Button)> Keys { get; } =
    [
        ("SPACE", "Jump"),
        ("SHIFT", "Run"),
        ("E", "Grab"),
    ];

    private static void RegisterKeyCommands(ScenarioCommandTable commands)
    {
        // press-key KEY: down and up again before the next frame, a quick tap: that frame sees the press and
        // the one after it the release, so the key is up again when the next command runs.
        commands.Register("press-key", 1, 1, PressKey, c => ButtonFor(c));
        commands.Register("hold-key", 1, 1, c => SetKey(c, down: true), c => ButtonFor(c));
        commands.Register("release-key", 1, 1, c => SetKey(c, down: false), c => ButtonFor(c));
    }

    private static ScenarioStep PressKey(ScenarioCommandContext c)
    {
        string button = ButtonFor(c);
        var input = c.Engine.Input;
        input.SetButton(button, true);
        input.SetButton(button, false);
        return ScenarioStep.WaitFrames(2);
    }

    private static ScenarioStep SetKey(ScenarioCommandContext c, bool down)
    {
        c.Engine.Input.SetButton(ButtonFor(c), down);
        return ScenarioStep.WaitFrames(1);
    }

    private static string ButtonFor(ScenarioCommandContext c)
    {
        string key = c.Arg(0);
        foreach (var (name, button) in Keys)
        {
            if (string.Equals(name, key, StringComparison.OrdinalIgnoreCase))
            {
                return button;
            }
        }

        var names = new string[Keys.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = Keys[i].Key;
        }

        throw new ScenarioScriptException($"{c.Command} knows the keys {string.Join(", ", names)}, not '{key}'");
    }
}
