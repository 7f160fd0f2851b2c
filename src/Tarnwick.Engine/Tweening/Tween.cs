namespace Tarnwick.Engine.Tweening;

/// <summary>
/// Animates an object's position or scale on scaled time. Start a tween with <see cref="MoveTo"/> or
/// <see cref="ScaleTo"/> and a set of named arguments from <see cref="Hash"/>, e.g.
/// <c>Tween.ScaleTo(popup, Tween.Hash("scale", Vector3.One, "time", 0.3f, "easeType", "easeOutBack"))</c>.
/// <para>
/// The tween lasts "time" seconds (1 by default), or distance / "speed" when a speed is given (the distance
/// from the start value to the end value; a speed tween over no distance ends on its first step). It waits
/// "delay" seconds first and reads its start value when the wait ends. Without an "easeType" it follows
/// easeOutExpo. When it ends it sets the exact end value and then sends "onComplete" by name to
/// "onCompleteTarget" (the tweened object by default); a receiver that lacks the operation is reported to
/// the diagnostics log. Looping tweens ("loop", "pingPong") never end. A new move (or scale) tween on an
/// object replaces the one running. Tweens on an object that is not active in the hierarchy stand still;
/// a destroyed object's tweens are dropped.
/// </para>
/// </summary>
public static class Tween
{
    /// <summary>Builds tween arguments from name, value pairs; throws naming the offending argument.</summary>
    public static TweenArgs Hash(params object?[] keysAndValues)
    {
        ArgumentNullException.ThrowIfNull(keysAndValues);
        if (keysAndValues.Length % 2 != 0)
        {
            throw new ArgumentException(
                $"Tween.Hash takes name, value pairs; {keysAndValues.Length} items were given, so \"{keysAndValues[^1]}\" has no value",
                nameof(keysAndValues));
        }

        var args = new TweenArgs();
        for (int i = 0; i < keysAndValues.Length; i += 2)
        {
            if (keysAndValues[i] is not string name)
            {
                throw new ArgumentException(
                    $"Tween.Hash item {i} must be an argument name (a string), not {(keysAndValues[i] == null ? "null" : keysAndValues[i]!.GetType().Name)}",
                    nameof(keysAndValues));
            }

            args.Set(name, keysAndValues[i + 1]);
        }

        return args;
    }

    /// <summary>Moves to "position" (world space, or local with "islocal"; a UI widget's local position is its anchored position).</summary>
    public static void MoveTo(GameObject target, TweenArgs args) => EngineContext.Current.Tweens.Start(target, TweenKind.Move, args);

    /// <summary>Scales (local scale) to "scale".</summary>
    public static void ScaleTo(GameObject target, TweenArgs args) => EngineContext.Current.Tweens.Start(target, TweenKind.Scale, args);

    /// <summary>Stops every tween of the object where it is, without completion.</summary>
    public static void Stop(GameObject target) => EngineContext.Current.Tweens.Stop(target);
}

public enum TweenKind
{
    Move,
    Scale,
}
