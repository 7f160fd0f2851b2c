using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Automation;

namespace Tarnwick.Samples.Platformer;

/// <summary>
/// Scenario commands that play the platformer kit through the same named buttons and axes the keyboard,
/// mouse and pad feed:
/// <c>move X Z</c> holds the move stick (x right, z forward from the view, −1..1; <c>move 0 0</c> lets go),
/// <c>walk X Z [run]</c> steers the character to a world point and waits until it is there,
/// <c>jump [SECONDS]</c> holds the jump button (0.3 s unless given),
/// <c>grab</c> presses the grab button, <c>throw [SECONDS]</c> holds the throw button that long and lets go,
/// <c>face X Z</c> or <c>face PATH</c> turns the view toward a world point or an object and
/// <c>wait-near PATH DIST [SECONDS]</c> waits until an object comes within DIST of the character.
/// Keys by name (<c>press-key E</c>, <c>hold-key SHIFT</c>) are the samples' own commands.
/// </summary>
public static class PlatformerScenarioCommands
{
    /// <summary>How close <c>walk</c> takes the character, in units.</summary>
    public const float ArriveDistance = 1.5f;

    /// <summary>Seconds a <c>walk</c> or <c>wait-near</c> may take before it fails.</summary>
    public const double DefaultTimeout = 30;

    public static void Register(ScenarioCommandTable commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Register("move", 2, 2, Move, c => { Unit(c, 0); Unit(c, 1); });
        commands.Register("walk", 2, 3, Walk, ValidateWalk);
        commands.Register("jump", 0, 1, c => Hold(c, PlatformerControls.Jump, c.Args.Count > 0 ? c.DoubleArg(0) : 0.3), c => Seconds(c, 0));
        commands.Register("grab", 0, 0, c => Hold(c, PlatformerControls.Grab, 0));
        commands.Register("throw", 0, 1, c => Hold(c, PlatformerControls.Throw, c.Args.Count > 0 ? c.DoubleArg(0) : 0.5), c => Seconds(c, 0));
        commands.Register("face", 1, 2, Face, c =>
        {
            if (c.Args.Count == 2)
            {
                c.FloatArg(0);
                c.FloatArg(1);
            }
        });
        commands.Register("wait-near", 2, 3, WaitNear, c => { NonNegative(c, 1); Seconds(c, 2); });
    }

    private static PlatformerCharacter Character(ScenarioCommandContext c) =>
        c.Engine.Scenes.Active.FindComponent<PlatformerCharacter>()
        ?? throw new ScenarioCheckException("expected a platformer character in the scene, found none");

    private static ScenarioStep Move(ScenarioCommandContext c)
    {
        c.Engine.Input.SetAxis(PlatformerControls.MoveX, c.FloatArg(0));
        c.Engine.Input.SetAxis(PlatformerControls.MoveZ, c.FloatArg(1));
        return ScenarioStep.WaitFrames(1);
    }

    private static void ValidateWalk(ScenarioCommandContext c)
    {
        c.FloatArg(0);
        c.FloatArg(1);
        if (c.Args.Count > 2 && c.Arg(2) != "run")
        {
            throw new ScenarioScriptException($"walk X Z takes run as its third word, not '{c.Arg(2)}'");
        }
    }

    private static ScenarioStep Walk(ScenarioCommandContext c)
    {
        var character = Character(c);
        var goal = new Vector2(c.FloatArg(0), c.FloatArg(1));
        bool run = c.Args.Count > 2;
        int frames = (int)Math.Ceiling(DefaultTimeout / Math.Max(FrameSeconds(c), 1e-6));
        if (run)
        {
            c.Engine.Input.SetButton(PlatformerControls.Run, true);
        }

        return Steer(c, character, goal, run, frames);
    }

    private static ScenarioStep Steer(ScenarioCommandContext c, PlatformerCharacter character, Vector2 goal, bool run, int framesLeft)
    {
        var input = c.Engine.Input;
        var p = character.Position;
        var to = goal - new Vector2(p.X, p.Z);
        if (to.Length() <= ArriveDistance)
        {
            input.SetAxis(PlatformerControls.MoveX, 0);
            input.SetAxis(PlatformerControls.MoveZ, 0);
            if (run)
            {
                input.SetButton(PlatformerControls.Run, false);
            }

            return ScenarioStep.Next;
        }

        if (framesLeft <= 0)
        {
            input.SetAxis(PlatformerControls.MoveX, 0);
            input.SetAxis(PlatformerControls.MoveZ, 0);
            return ScenarioStep.Fail(string.Create(CultureInfo.InvariantCulture, $"expected the character to reach {goal.X:0.#} {goal.Y:0.#}, found it at {p.X:0.#} {p.Y:0.#} {p.Z:0.#}"));
        }

        // The stick that points the character at the goal, seen from the view.
        var dir = Vector2.Normalize(to);
        float yaw = character.View != null ? character.View.Yaw * (MathF.PI / 180f) : 0f;
        var forward = new Vector2(-MathF.Sin(yaw), -MathF.Cos(yaw));
        var right = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        float slow = Math.Clamp(to.Length() / 12f, 0.35f, 1f);
        input.SetAxis(PlatformerControls.MoveX, Vector2.Dot(dir, right) * slow);
        input.SetAxis(PlatformerControls.MoveZ, Vector2.Dot(dir, forward) * slow);
        return ScenarioStep.WaitFrames(1, next => Steer(next, character, goal, run, framesLeft - 1));
    }

    /// <summary>Holds a named button for <paramref name="seconds"/> (at least one frame), then lets go.</summary>
    private static ScenarioStep Hold(ScenarioCommandContext c, string button, double seconds)
    {
        c.Engine.Input.SetButton(button, true);
        int frames = Math.Max(1, (int)Math.Ceiling((seconds / Math.Max(FrameSeconds(c), 1e-6)) - 1e-9));
        return ScenarioStep.WaitFrames(frames, after =>
        {
            after.Engine.Input.SetButton(button, false);
            return ScenarioStep.WaitFrames(1);
        });
    }

    private static ScenarioStep Face(ScenarioCommandContext c)
    {
        var character = Character(c);
        if (character.View == null)
        {
            return ScenarioStep.Fail("expected the character to have a follow camera, found none");
        }

        var point = c.Args.Count == 2 ? new Vector3(c.FloatArg(0), 0, c.FloatArg(1)) : c.FindObject(c.Arg(0)).Transform.Position;
        character.View.FaceToward(point);
        return ScenarioStep.WaitFrames(1);
    }

    private static ScenarioStep WaitNear(ScenarioCommandContext c)
    {
        var target = c.FindObject(c.Arg(0));
        float distance = c.FloatArg(1);
        double seconds = c.Args.Count > 2 ? c.DoubleArg(2) : DefaultTimeout;
        int frames = (int)Math.Ceiling(seconds / Math.Max(FrameSeconds(c), 1e-6));
        return Near(c, Character(c), target, distance, frames);
    }

    private static ScenarioStep Near(ScenarioCommandContext c, PlatformerCharacter character, GameObject target, float distance, int framesLeft)
    {
        var a = character.Position;
        var b = target.Transform.Position;
        float flat = new Vector2(a.X - b.X, a.Z - b.Z).Length();
        if (flat <= distance)
        {
            return ScenarioStep.Next;
        }

        if (framesLeft <= 0)
        {
            return ScenarioStep.Fail(string.Create(CultureInfo.InvariantCulture, $"expected {target.Path} within {distance:0.#} of the character, found it {flat:0.#} away"));
        }

        return ScenarioStep.WaitFrames(1, next => Near(next, character, target, distance, framesLeft - 1));
    }

    private static double FrameSeconds(ScenarioCommandContext c) => c.Engine.Clock.UnscaledDeltaTime > 0 ? c.Engine.Clock.UnscaledDeltaTime : 1.0 / 60.0;

    private static void Unit(ScenarioCommandContext c, int index)
    {
        float v = c.FloatArg(index);
        if (!(v >= -1f && v <= 1f))
        {
            throw new ScenarioScriptException($"{c.Command} takes numbers from -1 to 1, not '{c.Arg(index)}'");
        }
    }

    private static void Seconds(ScenarioCommandContext c, int index)
    {
        if (c.Args.Count > index)
        {
            NonNegative(c, index);
        }
    }

    private static void NonNegative(ScenarioCommandContext c, int index)
    {
        double v = c.DoubleArg(index);
        if (!(v >= 0) || double.IsInfinity(v))
        {
            throw new ScenarioScriptException($"{c.Command} takes a number of 0 or more, not '{c.Arg(index)}'");
        }
    }
}
