/*
 * Poses child objects from elapsed time, with no state per piece beyond a direction fixed in
 * Awake. Play activates the object and stamps the shared start time; Update then places the pieces
 * until the time is up and deactivates the object.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Samples.Platformer;

/// <summary>A small burst of sparks: its children fly out from the centre and shrink away, then it hides again.</summary>
public sealed class CoinBurst : Component
{
    private Vector3[] _directions = [];
    private Vector3 _pieceScale = Vector3.One;
    /// <summary>
    /// Negative means idle; otherwise the game time at which the burst began.
    /// </summary>
    private double _startedAt = -1;

    public float Seconds { get; set; } = 0.45f;

    /// <summary>How far the pieces fly, in units.</summary>
    public float Spread { get; set; } = 8f;

    public bool IsPlaying => _startedAt >= 0;

    protected override void Awake()
    {
        var t = Transform;
        int n = t.ChildCount;
        _directions = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * (MathF.Tau / Math.Max(n, 1));
            // The rise alternates between 0.8 and 1.2 before normalising, so directions have
            // length 1 and Spread alone sets the distance.
            _directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), 0.8f + (0.4f * (i & 1)), MathF.Sin(a)));
        }

        if (n > 0)
        {
            _pieceScale = t.GetChild(0).LocalScale;
        }

        GameObject.SetActive(false);
    }

    /// <summary>Starts the burst from the beginning.</summary>
    public void Play()
    {
        GameObject.SetActive(true);
        _startedAt = Time.TimeAsDouble;
        // Clears the shrunken, spread-out pose an earlier burst left behind.
        Place(0f);
    }

    protected override void Update()
    {
        if (_startedAt < 0)
        {
            return;
        }

        float f = (float)((Time.TimeAsDouble - _startedAt) / Math.Max(Seconds, 0.01f));
        if (f >= 1f)
        {
            _startedAt = -1;
            GameObject.SetActive(false);
            return;
        }

        Place(f);
    }

    private void Place(float f)
    {
        var t = Transform;
        // Fast first, then slowing: f = 0.5 gives 0.75, so 6 of 8 units at half scale.
        float out01 = 1f - ((1f - f) * (1f - f));
        for (int i = 0; i < _directions.Length && i < t.ChildCount; i++)
        {
            var piece = t.GetChild(i);
            piece.LocalPosition = _directions[i] * (Spread * out01);
            piece.LocalScale = _pieceScale * (1f - f);
        }
    }
}
