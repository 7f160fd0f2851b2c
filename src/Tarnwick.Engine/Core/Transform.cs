using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the hierarchy itself.
/// Forward is -Z, right is +X, up is +Y (the System.Numerics convention).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
        ChangeStamp = owner.Changes.NewStamp();
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public IReadOnlyList<Transform> Children => _children;

    // A write of the value already there changes nothing, so it leaves the change stamp alone: what
    // hangs below (cached world poses, colliders, triggers) is not worked out again for it.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => SetLocalPosition(value);
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => SetLocalRotation(Quaternion.Normalize(value));
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                _localScale = value;
                Touch();
            }
        }
    }

    private void SetLocalPosition(Vector3 value)
    {
        if (_localPosition != value)
        {
            _localPosition = value;
            Touch();
        }
    }

    private void SetLocalRotation(Quaternion normalized)
    {
        if (_localRotation != normalized)
        {
            _localRotation = normalized;
            Touch();
        }
    }

    /// <summary>When this transform's own pose or parent last changed, on its object's <see cref="ChangeClock"/>.</summary>
    internal long ChangeStamp { get; private set; }

    /// <summary>The counters this transform's stamps come from (its context's).</summary>
    internal ChangeClock Changes => GameObject.Changes;

    /// <summary>The stamp counter's value now: every later change gets a higher stamp.</summary>
    internal long CurrentStamp => GameObject.Changes.Now;

    /// <summary>The latest change of this transform or any of its parents (so a world pose can be known unchanged without working it out).</summary>
    internal long LatestStampUpChain
    {
        get
        {
            long latest = ChangeStamp;
            for (var p = Parent; p != null; p = p.Parent)
            {
                if (p.ChangeStamp > latest)
                {
                    latest = p.ChangeStamp;
                }
            }

            return latest;
        }
    }

    private long _chainPass = -1;
    private long _chainLatest;


    /// <summary>
    /// <see cref="LatestStampUpChain"/>, with each transform's answer kept for the pass (a number that whoever
    /// walks, the physics world, never hands out twice; no transform may change while it is in use): many objects under
    /// the same parents share one walk up the chain.
    /// </summary>
    internal long LatestStampUpChainIn(long pass)
    {
        if (_chainPass == pass)
        {
            return _chainLatest;
        }

        long latest = ChangeStamp;
        if (Parent != null)
        {
            long above = Parent.LatestStampUpChainIn(pass);
            if (above > latest)
            {
                latest = above;
            }
        }

        _chainPass = pass;
        _chainLatest = latest;
        return latest;
    }

    /// <summary>A fresh stamp, later than every change so far (for things that change without a transform moving).</summary>
    internal long NewStamp() => GameObject.Changes.NewStamp();

    private void Touch() => ChangeStamp = GameObject.Changes.NewStamp();

    /// <summary>This transform and everything under it move to <paramref name="clock"/> (a parent's), stamped anew on it.</summary>
    private void Adopt(ChangeClock clock)
    {
        GameObject.Changes = clock;
        GameObject.ForgetActiveInHierarchy();
        ChangeStamp = clock.NewStamp();
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].Adopt(clock);
        }
    }

    /// <summary>Euler angles in degrees (X pitch, Y yaw, Z roll), applied roll, then pitch, then yaw.</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => SetLocalRotation(EulerMath.FromEuler(value));
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix => World(out _);

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.World(out _));
        set
        {
            SetLocalPosition(Parent == null ? value : Vector3.Transform(value, Parent.WorldInverse()));
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : WorldRotation(out _);
        set
        {
            SetLocalRotation(Parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(Parent.WorldRotation(out _)) * value));
        }
    }

    // World poses are worked out once per change of the chain above: each is kept with the latest stamp
    // of the chain it was worked out for, and stamps only grow, so an equal stamp means nothing moved.
    private Matrix4x4 _world;
    private long _worldAt = -1;
    private Matrix4x4 _worldInverse;
    private long _worldInverseAt = -1;
    private Quaternion _worldRotation;
    private long _worldRotationAt = -1;

    /// <summary>The local-to-world matrix, and the latest stamp of the chain it stands for.</summary>
    private ref readonly Matrix4x4 World(out long latest)
    {
        if (Parent == null)
        {
            latest = ChangeStamp;
            if (_worldAt != latest)
            {
                _world = LocalMatrix;
                _worldAt = latest;
            }

            return ref _world;
        }

        ref readonly var parentWorld = ref Parent.World(out long parentLatest);
        latest = parentLatest > ChangeStamp ? parentLatest : ChangeStamp;
        if (_worldAt != latest)
        {
            _world = LocalMatrix * parentWorld;
            _worldAt = latest;
        }

        return ref _world;
    }

    private ref readonly Matrix4x4 WorldInverse()
    {
        ref readonly var world = ref World(out long latest);
        if (_worldInverseAt != latest)
        {
            Matrix4x4.Invert(world, out _worldInverse);
            _worldInverseAt = latest;
        }

        return ref _worldInverse;
    }

    private Quaternion WorldRotation(out long latest)
    {
        if (Parent == null)
        {
            latest = ChangeStamp;
            return _localRotation;
        }

        var parentRotation = Parent.WorldRotation(out long parentLatest);
        latest = parentLatest > ChangeStamp ? parentLatest : ChangeStamp;
        if (_worldRotationAt != latest)
        {
            _worldRotation = Quaternion.Normalize(parentRotation * _localRotation);
            _worldRotationAt = latest;
        }

        return _worldRotation;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring rotation skew (product of the local scales up the chain).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{GameObject.Name}' has {_children.Count} children");
        }

        return _children[index];
    }

    /// <summary>Finds a descendant by a path of names joined by "/", inactive objects included.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var name = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (name.SequenceEqual(child.GameObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                return current;
            }

            start = slash + 1;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (or to the scene root when null).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent != null && parent.IsChildOf(this))
        {
            throw new ArgumentException($"'{parent.GameObject.Name}' lies under '{GameObject.Name}'", nameof(parent));
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }

        Parent = parent;
        if (parent != null && !ReferenceEquals(parent.Changes, Changes))
        {
            Adopt(parent.Changes);
        }

        GameObject.HierarchyChanged();
        Touch();
        if (parent != null)
        {
            parent._children.Add(this);
            GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else
        {
            GameObject.Scene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            Touch();
            _localScale = new Vector3(
                KeptScale(worldScale.X, ps, Vector3.Transform(Vector3.UnitX, _localRotation)),
                KeptScale(worldScale.Y, ps, Vector3.Transform(Vector3.UnitY, _localRotation)),
                KeptScale(worldScale.Z, ps, Vector3.Transform(Vector3.UnitZ, _localRotation)));
        }

        GameObject.OnHierarchyActiveChanged(wasActive);
    }

    /// <summary>
    /// The local scale along one of this transform's axes (<paramref name="axis"/>, in the new parent's
    /// frame) that keeps its world length <paramref name="world"/> under a parent scaled by
    /// <paramref name="parentScale"/>: the parent stretches that axis by the length of the scaled axis, so a
    /// mark turned to lie on a long, flat ground keeps its size instead of taking the ground's length.
    /// </summary>
    private static float KeptScale(float world, Vector3 parentScale, Vector3 axis)
    {
        float stretch = (parentScale * axis).Length();
        if (stretch < 1e-12f)
        {
            return 0f;
        }

        // A mirroring parent stays mirrored: the sign is that of the parent axis this one lies most along.
        float ax = MathF.Abs(axis.X), ay = MathF.Abs(axis.Y), az = MathF.Abs(axis.Z);
        float along = ax >= ay && ax >= az ? parentScale.X : ay >= az ? parentScale.Y : parentScale.Z;
        return along < 0f ? -world / stretch : world / stretch;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the forward axis toward a world point, keeping world up as up where it can.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = EulerMath.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    public void LookAt(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        LookAt(target.Position);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, World(out _));

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldInverse());

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
        GameObject.HierarchyChanged();
        Touch();
    }

    internal void AddChildRaw(Transform child)
    {
        child.Parent = this;
        if (!ReferenceEquals(child.Changes, Changes))
        {
            child.Adopt(Changes);
        }

        GameObject.HierarchyChanged();
        child.Touch();
        _children.Add(child);
    }
}
