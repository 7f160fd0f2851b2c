/*
 * Adds commands that may span many frames, and checks that look back over the run. PlayOn and
 * WalkOn each do one frame's work, then return a one-frame wait whose continuation calls them
 * again, so the engine keeps running in between. What a later step needs is stored ahead of it:
 * parsed bot options in the command's State, the bot's result in AutoplayResults, and the pulse
 * count at script start in the runner's Marks. An autoplay line must therefore have finished
 * before expect autoplay can judge it in the same run.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tarnwick.Engine;
using Tarnwick.Engine.Automation;
using Tarnwick.Engine.Input;
using Tarnwick.Services.Device;

namespace Tarnwick.Game;

/// <summary>
/// Scenario commands of the bot and the player's body: <c>autoplay [aim-error-px=PX] [reaction=S]
/// [turn-speed=DEG] [tracking-lag=S] [aim-error=DEG] [seed=N] [badly]</c> (the bot plays the open mission to
/// its end, as the person model unless aim-error asks for the angle model), <c>expect autoplay won|lost [REASON]</c>,
/// <c>move X Z</c> (the player walks toward a point through its controller) and <c>expect vibrated MS</c>
/// (a buzz of that length since the script began).
/// </summary>
public static partial class GameScenarioCommands
{
    /// <summary>Frames <c>move</c> may take before it gives up, and frames without getting nearer that count as stuck.</summary>
    public const int MoveFrameLimit = 3600;
    public const int MoveStuckFrames = 60;

    /// <summary>How near the player must come to the point of a <c>move</c> (world units).</summary>
    public const float MoveReach = 1.5f;

    private const string VibrationMark = "vibration-pulses";

    /// <summary>
    /// Keyed by runner so that scripts cannot read each other's results; the weak keys let a
    /// finished runner be collected together with its entry.
    /// </summary>
    private static readonly ConditionalWeakTable<ScenarioRunner, AutoplayResult> AutoplayResults = new();

    static partial void RegisterAutoplayCommands(ScenarioCommandTable commands)
    {
        // The check does the parsing as well and leaves the options in State, which Autoplay casts
        // back without a test. Seven arguments leave room for the six named options and badly.
        commands.Register("autoplay", 0, 7, Autoplay, c => c.State = ReadAutoplayOptions(c));
        commands.Register("expect autoplay", 1, 2, ExpectAutoplay, c =>
        {
            if (c.Arg(0) is not ("won" or "lost"))
            {
                throw new ScenarioScriptException($"expect autoplay takes won or lost, not '{c.Arg(0)}'");
            }
        });
        commands.Register("move", 2, 2, Move, c =>
        {
            c.FloatArg(0);
            c.FloatArg(1);
        });
        commands.Register("expect vibrated", 1, 1, ExpectVibrated, c =>
        {
            if (c.IntArg(0) < 0)
            {
                throw new ScenarioScriptException($"bad number '{c.Arg(0)}' for {c.Command}: it cannot be negative");
            }
        });
        // Pulses made before the script are left out by remembering the count at its start;
        // without a vibration record the mark is 0.
        commands.RegisterStartHook(r => r.Marks[VibrationMark] = r.Context.GetService<IVibrationRecord>()?.PulseCount ?? 0);
    }

    /// <summary>
    /// Starts from the person model and applies the words from left to right, so a repeated option
    /// takes its last value. Ranges are left to Problem(), which sees the finished combination.
    /// </summary>
    private static AutoplayOptions ReadAutoplayOptions(ScenarioCommandContext c)
    {
        var o = AutoplayOptions.Person;
        bool angle = false, person = false;
        for (int i = 0; i < c.Args.Count; i++)
        {
            string word = c.Arg(i);
            if (word == "badly")
            {
                o = o with { PlaysBadly = true };
                continue;
            }

            // An equals sign at the very start does not split the word, so "=5" is refused as
            // unknown. A bare "seed" keeps its name with an empty value and is refused as a bad
            // number.
            int eq = word.IndexOf('=', StringComparison.Ordinal);
            string name = eq > 0 ? word[..eq] : word;
            string value = eq > 0 ? word[(eq + 1)..] : string.Empty;
            bool number = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v);
            // These flags record which model's options were named, whatever the order of the
            // words. reaction, seed and badly set neither, so they go with both models.
            angle |= name == "aim-error";
            person |= name is "aim-error-px" or "turn-speed" or "tracking-lag";
            o = name switch
            {
                "aim-error" when number => o with { Aim = AutoplayAim.Angle, AimErrorDegrees = v },
                "aim-error-px" when number => o with { AimErrorPixels = v },
                "reaction" when number => o with { ReactionSeconds = v },
                "turn-speed" when number => o with { TurnSpeedDegrees = v },
                "tracking-lag" when number => o with { TrackingLagSeconds = v },
                "seed" when number && v == Math.Floor(v) && Math.Abs(v) <= int.MaxValue => o with { Seed = (int)v },
                "aim-error" or "aim-error-px" or "reaction" or "turn-speed" or "tracking-lag" or "seed" => throw new ScenarioScriptException($"bad number '{value}' for autoplay {name}"),
                _ => throw new ScenarioScriptException($"autoplay takes aim-error-px=PX, reaction=S, turn-speed=DEG, tracking-lag=S, aim-error=DEG, seed=N and badly, not '{word}'"),
            };
        }

        if (angle && person)
        {
            throw new ScenarioScriptException("autoplay: aim-error selects the angle model, which has no aim-error-px, turn-speed or tracking-lag");
        }

        if (o.Problem() is { } problem)
        {
            throw new ScenarioScriptException($"autoplay: {problem}");
        }

        return o;
    }

    private static ScenarioStep Autoplay(ScenarioCommandContext c)
    {
        var bot = new Autoplayer(c.Engine, (AutoplayOptions)c.State!);
        // Clears the result of an earlier autoplay line, so expect autoplay cannot pass on it if
        // this bot never finishes.
        AutoplayResults.Remove(c.Runner);
        return PlayOn(bot, c);
    }

    // The bot looks and acts before every frame until the mission has ended.
    private static ScenarioStep PlayOn(Autoplayer bot, ScenarioCommandContext c)
    {
        bot.Step();
        if (bot.Result is { } result)
        {
            AutoplayResults.AddOrUpdate(c.Runner, result);
            return ScenarioStep.Next;
        }

        return ScenarioStep.WaitFrames(1, next => PlayOn(bot, next));
    }

    private static ScenarioStep ExpectAutoplay(ScenarioCommandContext c)
    {
        if (!AutoplayResults.TryGetValue(c.Runner, out var result))
        {
            // With no result stored there is nothing to compare, so this is an error in the
            // script's order, not a failed expectation.
            return ScenarioStep.Error("expect autoplay needs an autoplay line before it");
        }

        bool wantWon = c.Arg(0) == "won";
        // The reason is optional: "expect autoplay lost" accepts any loss, while a second word
        // must match the bot's reason exactly, including case.
        bool reasonFits = c.Args.Count < 2 || string.Equals(result.Reason, c.Arg(1), StringComparison.Ordinal);
        return result.Won == wantWon && reasonFits
            ? ScenarioStep.Next
            : ScenarioStep.Fail($"expected the bot's mission {c.Arg(0)}{(c.Args.Count > 1 ? " (" + c.Arg(1) + ")" : string.Empty)}, found {result.Line}");
    }

    private static ScenarioStep Move(ScenarioCommandContext c)
    {
        var goal = new Vector2(c.FloatArg(0), c.FloatArg(1));
        var player = SetPlayerPosition.instance?.currentPlayer;
        // The player must belong to the active scene, so one left over from another scene is not
        // steered.
        if (player == null || player.IsDestroyed || player.Scene != c.Engine.Scenes.Active)
        {
            return ScenarioStep.Fail("expected a placed player to move, found none");
        }

        return WalkOn(c, player, goal, 0, float.MaxValue, 0);
    }

    // Holds the move keys toward the point each frame, as WASD would, until the player is there.
    private static ScenarioStep WalkOn(ScenarioCommandContext c, GameObject player, Vector2 goal, int frames, float nearest, int sinceNearer)
    {
        var input = c.Engine.Input;
        var t = player.Transform;
        var at = new Vector2(t.Position.X, t.Position.Z);
        var to = goal - at;
        float distance = to.Length();
        // Reaching the point is judged first, so a player that vanishes within reach still passes.
        // Both axes are zeroed on leaving, here and when stuck, so the walk's input does not carry
        // over into later steps.
        if (distance <= MoveReach || player.IsDestroyed || !player.ActiveInHierarchy)
        {
            input.SetAxis(InputState.Horizontal, 0);
            input.SetAxis(InputState.Vertical, 0);
            return distance <= MoveReach
                ? ScenarioStep.Next
                : ScenarioStep.Fail("expected the player to walk on, found it gone");
        }

        // Progress is measured from the last recorded nearest distance, not from the previous
        // frame, so slow steps add up: with nearest at 10, 9.97 does not count but 9.94 does. The
        // first frame counts because nearest starts at float.MaxValue. After that, the 61st frame
        // in a row without progress fails the walk, and the frame limit too is tested only on such
        // a frame.
        if (distance < nearest - 0.05f)
        {
            nearest = distance;
            sinceNearer = 0;
        }
        else if (++sinceNearer > MoveStuckFrames || frames > MoveFrameLimit)
        {
            input.SetAxis(InputState.Horizontal, 0);
            input.SetAxis(InputState.Vertical, 0);
            return ScenarioStep.Fail(string.Create(CultureInfo.InvariantCulture,
                $"expected the player to reach ({goal.X}, {goal.Y}), found it stopped {distance:0.0} units away at ({at.X:0.0}, {at.Y:0.0})"));
        }

        // Distance is above MoveReach here, so the division cannot be by zero. Projecting the
        // direction on the player's own right and forward turns a world point into key input: a
        // point straight to the right gives horizontal 1 and vertical 0, times the slowdown.
        var dir = to / distance;
        var right = new Vector2(t.Right.X, t.Right.Z);
        var forward = new Vector2(t.Forward.X, t.Forward.Z);
        // Full speed from 4 units out, then in proportion: 2 units away gives 0.5, which helps the
        // player not to overshoot.
        float slow = Math.Clamp(distance / 4f, 0.2f, 1f);
        input.SetAxis(InputState.Horizontal, Vector2.Dot(dir, SafeNormal(right)) * slow);
        input.SetAxis(InputState.Vertical, Vector2.Dot(dir, SafeNormal(forward)) * slow);
        return ScenarioStep.WaitFrames(1, next => WalkOn(next, player, goal, frames + 1, nearest, sinceNearer));
    }

    /// <summary>
    /// Flattened to the ground, an axis that points straight up or down has almost no length; zero
    /// then gives no input, where Normalize would yield NaN.
    /// </summary>
    private static Vector2 SafeNormal(Vector2 v) => v.LengthSquared() > 1e-8f ? Vector2.Normalize(v) : Vector2.Zero;

    private static ScenarioStep ExpectVibrated(ScenarioCommandContext c)
    {
        var vibrator = c.Engine.GetService<IVibrationRecord>() ?? Vibration.Record
            ?? throw new ScenarioCheckException("expected a vibrator that keeps its pulses (the desktop's), found another kind installed");
        long want = c.IntArg(0);
        int start = c.Runner.Marks.TryGetValue(VibrationMark, out int s) ? s : 0;
        int since = vibrator.PulseCount - start;
        var kept = vibrator.Pulses;
        var lengths = new List<long>();
        // Takes only the newest pulses, as many as were made since the start. With 5 kept, a count
        // of 12 and a mark of 9, the last 3 are read (indexes 2 to 4); if more were made than are
        // kept, the loop starts at 0 and sees those that remain.
        for (int i = Math.Max(0, kept.Count - since); i < kept.Count; i++)
        {
            lengths.Add(kept[i].Milliseconds);
        }

        // One pulse of exactly this length is enough; its place among the others does not matter.
        if (lengths.Contains(want))
        {
            return ScenarioStep.Next;
        }

        string found = lengths.Count == 0 ? "no buzz" : string.Join(", ", lengths.Select(l => l.ToString(CultureInfo.InvariantCulture) + " ms"));
        return ScenarioStep.Fail(string.Create(CultureInfo.InvariantCulture, $"expected a buzz of {want} ms since the script began, found {found}"));
    }
}
