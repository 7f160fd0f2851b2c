using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Samples.Platformer;

/// <summary>
/// A loose physics object: pushed by walking into it, picked up and thrown when <see cref="Liftable"/>.
/// While flying from a throw it hurts enemies and presses switches. It goes back to where it was at the
/// last checkpoint when the character respawns.
/// </summary>
public sealed class PhysicsProp : Component, ICheckpointState
{
    private Rigidbody? _body;
    private Collider? _collider;
    private Vector3 _savedPosition;
    private Quaternion _savedRotation = Quaternion.Identity;
    private bool _savedActive = true;
    private double _thrownAt = -1;

    /// <summary>Light enough to pick up and throw.</summary>
    public bool Liftable { get; set; } = true;

    /// <summary>Speed above which a thrown prop hits what it meets, units per second.</summary>
    public float HitSpeed { get; set; } = 25f;

    public Rigidbody? Body => _body;

    /// <summary>True while carried.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>True from a throw until the prop slows down (it hits enemies and switches meanwhile).</summary>
    public bool IsThrown => _thrownAt >= 0 && _body != null && _body.Velocity.Length() >= HitSpeed;

    /// <summary>Half its size along each axis (its collider's box).</summary>
    public Vector3 HalfSize => _collider != null ? _collider.Bounds.Size * 0.5f : new Vector3(4);

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _collider = GetComponent<Collider>();
    }

    protected override void FixedUpdate()
    {
        if (_thrownAt >= 0 && _body != null && Time.TimeAsDouble - _thrownAt > 0.2 && _body.Velocity.Length() < HitSpeed)
        {
            _thrownAt = -1;
        }
    }

    internal void PickUp()
    {
        IsHeld = true;
        _thrownAt = -1;
        if (_body != null)
        {
            _body.IsKinematic = true;
        }

        if (_collider != null)
        {
            _collider.Enabled = false;
        }
    }

    internal void Release(Vector3 velocity, bool thrown)
    {
        IsHeld = false;
        if (_collider != null)
        {
            _collider.Enabled = true;
        }

        if (_body != null)
        {
            _body.IsKinematic = false;
            _body.Velocity = velocity;
            _body.AngularVelocity = thrown ? new Vector3(2f, 0, 1f) : Vector3.Zero;
        }

        _thrownAt = thrown ? Time.TimeAsDouble : -1;
    }

    /// <summary>Called by what it hit: it stops counting as a hit.</summary>
    public void Spend() => _thrownAt = -1;

    public void SaveCheckpointState()
    {
        _savedPosition = Transform.Position;
        _savedRotation = Transform.Rotation;
        _savedActive = GameObject.ActiveSelf;
    }

    public void RestoreCheckpointState()
    {
        if (IsHeld)
        {
            return; // the grabber drops it first
        }

        GameObject.SetActive(_savedActive);
        Transform.SetPositionAndRotation(_savedPosition, _savedRotation);
        _thrownAt = -1;
        if (_body != null && !_body.IsKinematic)
        {
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }
    }
}
