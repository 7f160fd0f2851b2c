using System.Numerics;

namespace Tarnwick.Engine.Tweening;

/// <summary>
/// The named arguments of a tween, read and checked as they are added. Names are matched without regard to
/// case: "position", "scale", "amount" (Vector3), "x", "y", "z", "time", "speed", "delay" (numbers: int,
/// float or double, taken as float seconds or units per second), "islocal", "ignoreTimeScale" (bool),
/// "easeType" (a name or <see cref="EaseType"/>), "loopType" (a name or <see cref="LoopType"/>),
/// "onComplete" (an operation name), "onCompleteTarget" (a GameObject or a component of one) and
/// "onCompleteParams" (the argument sent with the completion message).
/// <para>"x", "y", "z" replace one axis of the end value; "amount" is added to the start value instead of
/// giving an end value. A set of arguments can be reused for many tweens.</para>
/// </summary>
public sealed class TweenArgs
{
    internal Vector3? Position { get; private set; }

    internal Vector3? Scale { get; private set; }

    internal Vector3? Amount { get; private set; }

    internal float? X { get; private set; }

    internal float? Y { get; private set; }

    internal float? Z { get; private set; }

    internal float? Time { get; private set; }

    internal float? Speed { get; private set; }

    internal float Delay { get; private set; }

    internal bool IsLocal { get; private set; }

    internal bool IgnoreTimeScale { get; private set; }

    internal EaseType Ease { get; private set; } = EaseType.EaseOutExpo;

    internal LoopType Loop { get; private set; } = LoopType.None;

    internal string? OnComplete { get; private set; }

    internal GameObject? OnCompleteTarget { get; private set; }

    internal object? OnCompleteParams { get; private set; }

    /// <summary>Adds (or replaces) one argument; throws naming it when the name is unknown or the value does not fit.</summary>
    public TweenArgs Set(string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        switch (name.ToLowerInvariant())
        {
            case "position":
                Position = Vector(name, value);
                break;
            case "scale":
                Scale = Vector(name, value);
                break;
            case "amount":
                Amount = Vector(name, value);
                break;
            case "x":
                X = Number(name, value);
                break;
            case "y":
                Y = Number(name, value);
                break;
            case "z":
                Z = Number(name, value);
                break;
            case "time":
                Time = NonNegative(name, value);
                break;
            case "speed":
                float speed = Number(name, value);
                Speed = speed > 0 ? speed : throw new ArgumentOutOfRangeException(name, value, $"tween argument \"{name}\" must be more than 0");
                break;
            case "delay":
                Delay = NonNegative(name, value);
                break;
            case "islocal":
                IsLocal = Flag(name, value);
                break;
            case "ignoretimescale":
                IgnoreTimeScale = Flag(name, value);
                break;
            case "easetype":
                Ease = value switch
                {
                    EaseType e when Enum.IsDefined(e) => e,
                    string s => Easing.ParseEase(s),
                    _ => throw new ArgumentException($"tween argument \"{name}\" must be an ease name or an EaseType, not {Describe(value)}", name),
                };
                break;
            case "looptype":
                Loop = value switch
                {
                    LoopType l when Enum.IsDefined(l) => l,
                    string s => Easing.ParseLoop(s),
                    _ => throw new ArgumentException($"tween argument \"{name}\" must be a loop name or a LoopType, not {Describe(value)}", name),
                };
                break;
            case "oncomplete":
                OnComplete = value switch
                {
                    null => null,
                    string s when s.Length > 0 => s,
                    _ => throw new ArgumentException($"tween argument \"{name}\" must be the name of an operation, not {Describe(value)}", name),
                };
                break;
            case "oncompletetarget":
                OnCompleteTarget = value switch
                {
                    null => null,
                    GameObject go => go,
                    Component c => c.GameObject,
                    _ => throw new ArgumentException($"tween argument \"{name}\" must be a GameObject, not {Describe(value)}", name),
                };
                break;
            case "oncompleteparams":
                OnCompleteParams = value;
                break;
            default:
                throw new ArgumentException(
                    $"Unknown tween argument \"{name}\" (known: position, scale, amount, x, y, z, time, speed, delay, islocal, ignoreTimeScale, easeType, loopType, onComplete, onCompleteTarget, onCompleteParams)",
                    name);
        }

        return this;
    }

    private static string Describe(object? value) => value == null ? "nothing" : $"a {value.GetType().Name} ({value})";

    private static float Number(string name, object? value)
    {
        float f = value switch
        {
            float x => x,
            double x => (float)x,
            int x => x,
            long x => x,
            _ => throw new ArgumentException($"tween argument \"{name}\" must be a number, not {Describe(value)}", name),
        };

        return float.IsFinite(f) ? f : throw new ArgumentOutOfRangeException(name, value, $"tween argument \"{name}\" must be a finite number");
    }

    private static float NonNegative(string name, object? value)
    {
        float f = Number(name, value);
        return f >= 0 ? f : throw new ArgumentOutOfRangeException(name, value, $"tween argument \"{name}\" cannot be negative");
    }

    private static bool Flag(string name, object? value) =>
        value is bool b ? b : throw new ArgumentException($"tween argument \"{name}\" must be true or false, not {Describe(value)}", name);

    private static Vector3 Vector(string name, object? value)
    {
        var v = value switch
        {
            Vector3 x => x,
            _ => throw new ArgumentException($"tween argument \"{name}\" must be a Vector3, not {Describe(value)}", name),
        };

        return float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
            ? v
            : throw new ArgumentOutOfRangeException(name, value, $"tween argument \"{name}\" must be finite");
    }
}
