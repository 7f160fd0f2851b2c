using System.Numerics;

namespace Tarnwick.Engine.Physics;

/// <summary>The world pose of a transform as last seen: tells cheaply, without allocating, whether code moved it.</summary>
internal struct PoseWatch
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
    public bool Valid;
    public long SeenStamp;

    /// <summary>Reads the pose; true when it differs from the one seen last (or none was seen yet).</summary>
    public bool Refresh(Transform t) => Refresh(t, t.LatestStampUpChain);

    /// <summary>As <see cref="Refresh(Transform)"/>, given the latest stamp of the transform's chain.</summary>
    public bool Refresh(Transform t, long latest)
    {
        // Nothing in the chain was touched since the last look: the pose is the same, without working it out.
        if (Valid && latest <= SeenStamp)
        {
            return false;
        }

        SeenStamp = t.CurrentStamp;
        Vector3 p;
        Quaternion r;
        Vector3 s;
        if (t.Parent == null)
        {
            p = t.LocalPosition;
            r = t.LocalRotation;
            s = t.LocalScale;
        }
        else
        {
            p = t.Position;
            r = t.Rotation;
            s = t.LossyScale;
        }

        if (Valid && p == Position && r == Rotation && s == Scale)
        {
            return false;
        }

        Position = p;
        Rotation = r;
        Scale = s;
        Valid = true;
        return true;
    }
}
