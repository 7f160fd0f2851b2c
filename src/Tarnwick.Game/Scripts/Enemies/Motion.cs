using System.Numerics;

namespace Tarnwick.Game;

internal static class Motion
{
    /// <summary>A step from <paramref name="current"/> straight toward <paramref name="target"/> of at most <paramref name="maxStep"/>; never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var d = target - current;
        float length = d.Length();
        if (length <= maxStep || length == 0)
        {
            return target;
        }

        return current + (d * (maxStep / length));
    }
}
