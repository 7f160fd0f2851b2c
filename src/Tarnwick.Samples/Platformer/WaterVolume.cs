using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Samples.Platformer;

/// <summary>
/// A body of water: a trigger box whose top is the surface. Every loose body in it is pushed up by the
/// water it displaces (its box's volume below the surface, at <see cref="Density"/>) and slowed by drag,
/// so a body lighter than water for its size floats and a denser one sinks. The character swims in it.
/// Masses are kilograms and 1 unit is 10 cm, so a 8-unit box (0.512 m³) floats below 512 kg.
/// </summary>
public sealed class WaterVolume : Component
{
    private const float CubicUnitsPerCubicMetre = PhysicsWorld.UnitsPerMetre * PhysicsWorld.UnitsPerMetre * PhysicsWorld.UnitsPerMetre;
    private readonly List<Collider> _inside = new(8);
    private Collider? _volume;

    /// <summary>Kilograms per cubic metre (fresh water 1000).</summary>
    public float Density { get; set; } = 1000f;

    /// <summary>Loss of speed per second of a body fully under water.</summary>
    public float Drag { get; set; } = 6f;

    /// <summary>The most the water lifts a body, in multiples of its weight.</summary>
    public float MaxLiftPerWeight { get; set; } = 3f;

    /// <summary>The height of the surface (the top of the trigger box).</summary>
    public float SurfaceY => _volume != null ? _volume.Bounds.Max.Y : Transform.Position.Y;

    /// <summary>Loose bodies in the water now.</summary>
    public int BodiesInside => _inside.Count;

    protected override void Awake() => _volume = GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody is not { } rb)
        {
            return;
        }

        if (rb.GetComponent<PlatformerCharacter>() is { } character)
        {
            character.EnterWater(this);
            return;
        }

        if (!_inside.Contains(other))
        {
            _inside.Add(other);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.AttachedRigidbody?.GetComponent<PlatformerCharacter>() is { } character)
        {
            character.LeaveWater(this);
            return;
        }

        _inside.Remove(other);
    }

    protected override void FixedUpdate()
    {
        float surface = SurfaceY;
        float g = -Physics.Gravity.Y;
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            var c = _inside[i];
            var rb = c.IsActiveAndEnabled ? c.AttachedRigidbody : null;
            if (rb == null)
            {
                _inside.RemoveAt(i);
                continue;
            }

            if (rb.IsKinematic)
            {
                continue;
            }

            var b = c.Bounds;
            var size = b.Size;
            float submerged = size.Y > 0 ? Math.Clamp((surface - b.Min.Y) / size.Y, 0f, 1f) : 0f;
            if (submerged <= 0f)
            {
                continue;
            }

            // The water a body pushes aside lifts it; real water also drags along a great deal of itself, so
            // the lift is held to a few times the body's weight, and lift and drag change the speed at once
            // (a force lands a step late, which would let a light box bounce ever higher out of the pool).
            float dt = Time.FixedDeltaTime;
            float volume = size.X * size.Y * size.Z / CubicUnitsPerCubicMetre;
            float lift = MathF.Min(Density * volume * submerged * g, rb.Mass * g * MaxLiftPerWeight);
            float keep = 1f - Math.Clamp(Drag * MathF.Max(submerged, 0.5f) * dt, 0f, 1f); // a floating body settles, however little of it is under
            rb.Velocity = (rb.Velocity + new Vector3(0, lift / rb.Mass * dt, 0)) * keep;
            rb.AngularVelocity *= keep;
        }
    }
}
