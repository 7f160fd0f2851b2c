namespace Tarnwick.Engine.Tweening;

public sealed partial class TweenRunner
{
    internal void Update()
    {
    }

    internal void CancelFor(GameObject go)
    {
    }
}
