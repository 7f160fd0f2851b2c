using System.Numerics;
using Tarnwick.Engine.Content;

namespace Tarnwick.Samples.Motion;

/// <summary>
/// Moves its object along a path of points at a steady speed, as offsets from where it starts; at the end it
/// goes round again from the first point (a loop) or back along the path.
/// </summary>
public sealed class PathFollower : MotionStep, IContentChecked
{
    private Vector3 _start;
    private float[] _lengths = [];
    private float _total;

    /// <summary>The points, as offsets from the start position (in the parent's space).</summary>
    public List<Vector3> Points { get; set; } = new();

    /// <summary>Units per second.</summary>
    public float Speed { get; set; } = 10f;

    /// <summary>True: from the last point straight on to the first; false: back along the path.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>How far along the path (units) the object is now.</summary>
    public float Distance { get; private set; }

    public void CheckContent(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (Points.Count < 2)
        {
            check.Problem(nameof(Points), $"a path needs two points or more, found {Points.Count}");
        }

        if (!(Speed > 0))
        {
            check.Problem(nameof(Speed), $"the speed is above 0 units a second, found {Speed}");
        }
    }

    protected override void Begin()
    {
        _start = Transform.LocalPosition;
        int n = Points.Count;
        int legs = Loop ? n : n - 1;
        _lengths = new float[Math.Max(0, legs)];
        _total = 0;
        for (int i = 0; i < legs; i++)
        {
            _lengths[i] = Vector3.Distance(Points[i], Points[(i + 1) % n]);
            _total += _lengths[i];
        }
    }

    protected override void Apply(double t)
    {
        if (Points.Count == 0)
        {
            return;
        }

        if (!(_total > 0) || !(Speed > 0))
        {
            Transform.LocalPosition = _start + Points[0];
            return;
        }

        double run = t * Speed;
        float d = Loop ? (float)(run % _total) : (float)(run % (2 * _total));
        if (!Loop && d > _total)
        {
            d = (2 * _total) - d;
        }

        Distance = d;
        int n = Points.Count;
        for (int i = 0; i < _lengths.Length; i++)
        {
            if (d <= _lengths[i] || i == _lengths.Length - 1)
            {
                float f = _lengths[i] > 0 ? Math.Clamp(d / _lengths[i], 0f, 1f) : 0f;
                Transform.LocalPosition = _start + Vector3.Lerp(Points[i], Points[(i + 1) % n], f);
                return;
            }

            d -= _lengths[i];
        }
    }
}
