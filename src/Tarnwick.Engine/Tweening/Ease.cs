/*
 * Turns tween progress into eased progress and reads curve and loop names from text. The name
 * tables are built once from the enum members, so a new member parses at once, but a new curve
 * also needs its own case in the switch or evaluating it throws. Evaluation depends only on its
 * two arguments, with small helpers for whole-number powers and for the bounce shape that three
 * curves share. Loop kinds are only parsed here; repeating a tween is left to the caller.
 */
namespace Tarnwick.Engine.Tweening;

/// <summary>The curve a tween follows from its start (0) to its end (1). Names are matched without regard to case.</summary>
public enum EaseType
{
    Linear,
    EaseInQuad,
    EaseOutQuad,
    EaseInOutQuad,
    EaseInCubic,
    EaseOutCubic,
    EaseInOutCubic,
    EaseInQuart,
    EaseOutQuart,
    EaseInOutQuart,
    EaseInQuint,
    EaseOutQuint,
    EaseInOutQuint,
    EaseInSine,
    EaseOutSine,
    EaseInOutSine,
    EaseInExpo,
    EaseOutExpo,
    EaseInOutExpo,
    EaseInCirc,
    EaseOutCirc,
    EaseInOutCirc,
    EaseInBack,
    EaseOutBack,
    EaseInOutBack,
    EaseInBounce,
    EaseOutBounce,
    EaseInOutBounce,
    EaseInElastic,
    EaseOutElastic,
    EaseInOutElastic,
    Spring,
}

/// <summary>What a tween does when it reaches its end.</summary>
public enum LoopType
{
    /// <summary>Stop at the end value and send the completion message.</summary>
    None,

    /// <summary>Jump back to the start value and run again, for ever.</summary>
    Loop,

    /// <summary>Run back and forth between start and end, for ever.</summary>
    PingPong,
}

/// <summary>The ease curves: progress t from 0 to 1 in, eased progress out (0 at t = 0, 1 at t = 1).</summary>
public static class Easing
{
    /// <summary>
    /// Any value still gives 0 at t = 0 and 1 at t = 1, since (s + 1) - s = 1; a larger one deepens
    /// the swing outside that range. EaseInBack at t = 0.5 gives about -0.088.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// Only declared names are keys, so digits such as "3", which Enum.Parse would take, are
    /// rejected.
    /// </summary>
    private static readonly Dictionary<string, EaseType> EaseNames = NamesOf<EaseType>();
    private static readonly Dictionary<string, LoopType> LoopNames = NamesOf<LoopType>();

    /// <summary>Reads an ease name such as "easeOutBack" (any case); throws naming it when unknown.</summary>
    public static EaseType ParseEase(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return EaseNames.TryGetValue(name, out var e)
            ? e
            : throw new ArgumentException($"Unknown ease type '{name}' (known: {string.Join(", ", EaseNames.Values.Distinct())})", nameof(name));
    }

    /// <summary>Reads a loop name: "none", "loop" or "pingPong" (any case); throws naming it when unknown.</summary>
    public static LoopType ParseLoop(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The known names in this message are typed by hand, unlike those for eases, so a new loop
        // type must be added here too.
        return LoopNames.TryGetValue(name, out var l)
            ? l
            : throw new ArgumentException($"Unknown loop type '{name}' (known: none, loop, pingPong)", nameof(name));
    }

    /// <summary>
    /// Most curves use t as given, without clamping. Back, elastic and spring results leave 0 to 1
    /// on the way, so callers must accept values outside it.
    /// </summary>
    public static float Evaluate(EaseType ease, float t)
    {
        const float s = BackOvershoot;
        switch (ease)
        {
            case EaseType.Linear: return t;
            case EaseType.EaseInQuad: return t * t;
            case EaseType.EaseOutQuad: return 1 - ((1 - t) * (1 - t));
            // The in-out power curves join two half-size curves at 0.5: here 2 * 0.25 and 1 - 1/2
            // both give 0.5. The leading factor must be 2^(n-1) for power n, or the halves no
            // longer meet.
            case EaseType.EaseInOutQuad: return t < 0.5f ? 2 * t * t : 1 - (Pow(-2 * t + 2, 2) / 2);
            case EaseType.EaseInCubic: return t * t * t;
            case EaseType.EaseOutCubic: return 1 - Pow(1 - t, 3);
            case EaseType.EaseInOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - (Pow(-2 * t + 2, 3) / 2);
            case EaseType.EaseInQuart: return Pow(t, 4);
            case EaseType.EaseOutQuart: return 1 - Pow(1 - t, 4);
            case EaseType.EaseInOutQuart: return t < 0.5f ? 8 * Pow(t, 4) : 1 - (Pow(-2 * t + 2, 4) / 2);
            case EaseType.EaseInQuint: return Pow(t, 5);
            case EaseType.EaseOutQuint: return 1 - Pow(1 - t, 5);
            case EaseType.EaseInOutQuint: return t < 0.5f ? 16 * Pow(t, 5) : 1 - (Pow(-2 * t + 2, 5) / 2);
            case EaseType.EaseInSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case EaseType.EaseOutSine: return MathF.Sin(t * MathF.PI / 2);
            case EaseType.EaseInOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            // The power alone gives 2^-10, about 0.001, at t = 0, so the start is pinned to 0;
            // EaseOutExpo pins its end for the same reason.
            case EaseType.EaseInExpo: return t <= 0 ? 0 : MathF.Pow(2, (10 * t) - 10);
            case EaseType.EaseOutExpo: return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case EaseType.EaseInOutExpo:
                if (t <= 0 || t >= 1)
                {
                    return t <= 0 ? 0 : 1;
                }

                return t < 0.5f ? MathF.Pow(2, (20 * t) - 10) / 2 : (2 - MathF.Pow(2, (-20 * t) + 10)) / 2;
            // Max keeps a t slightly past 1 from giving the square root a negative number, and so
            // NaN.
            case EaseType.EaseInCirc: return 1 - MathF.Sqrt(MathF.Max(0, 1 - (t * t)));
            case EaseType.EaseOutCirc: return MathF.Sqrt(MathF.Max(0, 1 - ((t - 1) * (t - 1))));
            case EaseType.EaseInOutCirc:
                return t < 0.5f
                    ? (1 - MathF.Sqrt(MathF.Max(0, 1 - Pow(2 * t, 2)))) / 2
                    : (MathF.Sqrt(MathF.Max(0, 1 - Pow(-2 * t + 2, 2))) + 1) / 2;
            case EaseType.EaseInBack: return ((s + 1) * t * t * t) - (s * t * t);
            case EaseType.EaseOutBack: return 1 + ((s + 1) * Pow(t - 1, 3)) + (s * Pow(t - 1, 2));
            case EaseType.EaseInOutBack:
            {
                // Halving the curve would halve its dip too, so the overshoot is enlarged: t =
                // 0.25 gives about -0.100, against -0.044 with plain s.
                const float s2 = s * 1.525f;
                return t < 0.5f
                    ? Pow(2 * t, 2) * (((s2 + 1) * 2 * t) - s2) / 2
                    : ((Pow((2 * t) - 2, 2) * (((s2 + 1) * ((t * 2) - 2)) + s2)) + 2) / 2;
            }

            case EaseType.EaseInBounce: return 1 - OutBounce(1 - t);
            case EaseType.EaseOutBounce: return OutBounce(t);
            case EaseType.EaseInOutBounce: return t < 0.5f ? (1 - OutBounce(1 - (2 * t))) / 2 : (1 + OutBounce((2 * t) - 1)) / 2;
            case EaseType.EaseInElastic:
                if (t <= 0 || t >= 1)
                {
                    return t <= 0 ? 0 : 1;
                }

                // The 10.75 shift puts the sine at -1 when t = 1, so the curve runs into the
                // pinned 1.
                return -MathF.Pow(2, (10 * t) - 10) * MathF.Sin(((t * 10) - 10.75f) * (2 * MathF.PI / 3));
            case EaseType.EaseOutElastic:
                if (t <= 0 || t >= 1)
                {
                    return t <= 0 ? 0 : 1;
                }

                return (MathF.Pow(2, -10 * t) * MathF.Sin(((t * 10) - 0.75f) * (2 * MathF.PI / 3))) + 1;
            case EaseType.EaseInOutElastic:
            {
                if (t <= 0 || t >= 1)
                {
                    return t <= 0 ? 0 : 1;
                }

                const float c5 = 2 * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2, (20 * t) - 10) * MathF.Sin(((20 * t) - 11.125f) * c5)) / 2
                    : (MathF.Pow(2, (-20 * t) + 10) * MathF.Sin(((20 * t) - 11.125f) * c5) / 2) + 1;
            }

            case EaseType.Spring:
            {
                // A damped spring: rushes past the end, swings back and settles exactly on it at t = 1.
                float c = Math.Clamp(t, 0f, 1f);
                // The clamp matters here: a negative base with the power 2.2 is NaN. At c = 0.5
                // the result is already about 1.05.
                return ((MathF.Sin(c * MathF.PI * (0.2f + (2.5f * c * c * c))) * MathF.Pow(1f - c, 2.2f)) + c) * (1f + (1.2f * (1f - c)));
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "not an ease type");
        }
    }

    /// <summary>
    /// Multiplying keeps the sign of a negative base for odd n, which EaseOutBack needs: (-0.5)^3 =
    /// -0.125.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = 1;
        for (int i = 0; i < n; i++)
        {
            r *= x;
        }

        return r;
    }

    /// <summary>
    /// Four parabolas of equal curvature, each shifted to its own low point. As 7.5625 is 2.75
    /// squared, every arc ends at 1: the second at t = 2/2.75 gives 0.25 + 0.75. Changing one
    /// constant alone breaks the joins.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1 / d1)
        {
            return n1 * t * t;
        }

        if (t < 2 / d1)
        {
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }

        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }

    private static Dictionary<string, T> NamesOf<T>()
        where T : struct, Enum
    {
        var d = new Dictionary<string, T>(StringComparer.OrdinalIgnoreCase);
        foreach (var v in Enum.GetValues<T>())
        {
            d[v.ToString()] = v;
        }

        return d;
    }
}
