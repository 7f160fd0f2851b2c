namespace Tarnwick.Engine.Tweening;

public sealed partial class TweenRunner
{
    /// <summary>Advances every tween by this frame's scaled time (the frame loop calls it after delayed calls).</summary>
    internal void Update() => Pass();

    /// <summary>Drops the object's tweens (it is being destroyed).</summary>
    internal void CancelFor(GameObject go) => Drop(go);
}
