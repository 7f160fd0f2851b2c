using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Samples.Platformer;

/// <summary>
/// Picks up a liftable prop in front of the character (the grab button), carries it above and ahead,
/// drops it (grab again) or throws it along the view: holding the throw button charges the throw from
/// <see cref="MinThrowSpeed"/> to <see cref="MaxThrowSpeed"/> over <see cref="ChargeSeconds"/>.
/// </summary>
public sealed class Grabber : Component
{
    private readonly List<Collider> _near = new(8);
    private PlatformerCharacter _character = null!;
    private bool _charging;

    /// <summary>How far in front a prop can be picked up, in units.</summary>
    public float Reach { get; set; } = 10f;

    /// <summary>Where a carried prop's centre is, above the feet (held at the chest, in front, out of the camera's way).</summary>
    public float HoldHeight { get; set; } = 11f;

    public float MinThrowSpeed { get; set; } = 35f;

    public float MaxThrowSpeed { get; set; } = 110f;

    public float ChargeSeconds { get; set; } = 1f;

    /// <summary>How much a throw goes up as well as forward (0 = flat).</summary>
    public float ThrowLift { get; set; } = 0.3f;

    public PhysicsProp? Held { get; private set; }

    /// <summary>How far the throw is charged, 0..1.</summary>
    public float Charge { get; private set; }

    public int Throws { get; private set; }

    /// <summary>The speed of the last throw.</summary>
    public float LastThrowSpeed { get; private set; }

    protected override void Awake() =>
        _character = GetComponent<PlatformerCharacter>() ?? throw new InvalidOperationException($"{GameObject.Path}: a grabber goes on a platformer character");

    protected override void Update()
    {
        if (Controls.GetButtonDown(PlatformerControls.Grab))
        {
            if (Held != null)
            {
                Drop();
            }
            else
            {
                TryGrab();
            }
        }

        if (Held == null)
        {
            _charging = false;
            Charge = 0;
            return;
        }

        if (Controls.GetButtonDown(PlatformerControls.Throw))
        {
            _charging = true;
            Charge = 0;
        }

        if (_charging && Controls.GetButton(PlatformerControls.Throw))
        {
            Charge = MathF.Min(1f, Charge + (Time.DeltaTime / MathF.Max(ChargeSeconds, 0.01f)));
        }

        if (_charging && Controls.GetButtonUp(PlatformerControls.Throw))
        {
            Throw(Charge);
        }
    }

    protected override void FixedUpdate()
    {
        if (Held != null)
        {
            Held.Transform.Position = HoldPoint();
        }
    }

    /// <summary>Picks up the nearest liftable prop in reach in front; false when there is none.</summary>
    public bool TryGrab()
    {
        if (Held != null)
        {
            return false;
        }

        var center = _character.Position + new Vector3(0, _character.Height * 0.35f, 0) + (_character.Facing * (_character.Radius + (Reach * 0.5f)));
        Physics.OverlapSphere(center, Reach * 0.6f + _character.Radius, PlatformerLayers.Props, _near);
        PhysicsProp? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _near.Count; i++)
        {
            var prop = _near[i].GetComponentInParent<PhysicsProp>();
            if (prop == null || !prop.Liftable || prop.IsHeld)
            {
                continue;
            }

            float d = Vector3.DistanceSquared(prop.Transform.Position, center);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = prop;
            }
        }

        _near.Clear();
        if (best == null)
        {
            return false;
        }

        Held = best;
        best.PickUp();
        best.Transform.Position = HoldPoint();
        return true;
    }

    /// <summary>Puts the carried prop down in front.</summary>
    public void Drop()
    {
        var prop = Held;
        if (prop == null)
        {
            return;
        }

        Held = null;
        prop.Transform.Position = _character.Position + new Vector3(0, prop.HalfSize.Y + 1f, 0) + (_character.Facing * (_character.Radius + prop.HalfSize.Z + 2f));
        prop.Release(Vector3.Zero, thrown: false);
    }

    /// <summary>Throws the carried prop along the view at a speed set by <paramref name="charge"/> (0..1).</summary>
    public void Throw(float charge)
    {
        var prop = Held;
        if (prop == null)
        {
            return;
        }

        Held = null;
        _charging = false;
        Charge = 0;
        var forward = _character.View != null ? _character.View.FlatForward : _character.Facing;
        var dir = Vector3.Normalize(forward + new Vector3(0, ThrowLift, 0));
        float speed = MinThrowSpeed + ((MaxThrowSpeed - MinThrowSpeed) * Math.Clamp(charge, 0f, 1f));
        LastThrowSpeed = speed;
        Throws++;
        prop.Release((dir * speed) + _character.Velocity, thrown: true);
    }

    /// <summary>Lets go of the carried prop where it is (a respawn).</summary>
    public void LetGo()
    {
        var prop = Held;
        if (prop != null)
        {
            Held = null;
            prop.Release(Vector3.Zero, thrown: false);
        }
    }

    private Vector3 HoldPoint()
    {
        var forward = _character.View != null ? _character.View.FlatForward : _character.Facing;
        float ahead = _character.Radius + (Held != null ? Held.HalfSize.Z : 4f) + 1f;
        return _character.Position + new Vector3(0, HoldHeight, 0) + (forward * ahead);
    }
}
