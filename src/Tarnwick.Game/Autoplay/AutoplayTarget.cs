using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Game;

/// <summary>What the bot can shoot at.</summary>
public enum AutoplayTargetKind
{
    Barrel,
    Enemy,
    Bottle,
    Other,
    Innocent,
}

/// <summary>
/// One thing in the level the bot may shoot: an armed enemy, an innocent, a bottle, a barrel or another
/// counted target, with the object whose collider it aims at.
/// </summary>
public sealed class AutoplayTarget
{
    internal AutoplayTarget(AutoplayTargetKind kind, GameObject root, EnemyShootHandler? character)
    {
        Kind = kind;
        Root = root;
        Character = character;
    }

    public AutoplayTargetKind Kind { get; }

    /// <summary>The target's own object: the character, the bottle, the barrel.</summary>
    public GameObject Root { get; }

    public EnemyShootHandler? Character { get; }

    /// <summary>True for an enemy whose route ends at a goal point ("ReachedPoint").</summary>
    public bool RunsForGoal { get; internal set; }

    /// <summary>Where it was last seen and how fast it moved, for leading it.</summary>
    internal Vector3 LastSeen { get; set; }

    internal double LastSeenAt { get; set; } = double.NaN;

    internal Vector3 Velocity { get; set; }

    /// <summary>Person model: when the bot first saw it (or its mark on the HUD showed it); NaN while it is unknown.</summary>
    internal double KnownAt { get; set; } = double.NaN;

    /// <summary>Person model: it stands on the screen now, large enough to be noticed and not hidden.</summary>
    internal bool OnScreen { get; set; }

    /// <summary>Person model: where its aim point was when last seen.</summary>
    internal Vector3 SeenPoint { get; set; }

    /// <summary>Person model: since when its last seen place has been in view without it there; NaN otherwise.</summary>
    internal double MissingSince { get; set; } = double.NaN;

    /// <summary>Person model: when it began to aim at the player or to run for its goal; NaN while it does neither.</summary>
    internal double ThreatAt { get; set; } = double.NaN;

    /// <summary>The collider to aim at: the head or the body of a character, the target's own collider otherwise.</summary>
    public Collider? AimCollider(bool head)
    {
        if (Character != null)
        {
            var part = head ? FindNamed(Root.Transform, "mixamorig:Head") : FindBody(Root.Transform);
            return part?.GetComponent<Collider>();
        }

        var own = Root.GetComponent<Collider>();
        if (own != null && own.Enabled && !own.IsTrigger)
        {
            return own;
        }

        var list = Root.GetComponentsInChildren<Collider>();
        foreach (var c in list)
        {
            if (c.Enabled && !c.IsTrigger)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>True when the collider belongs to this target (its object or one below it; for a character, anything of the character).</summary>
    public bool Owns(Collider? hit)
    {
        if (hit == null)
        {
            return false;
        }
        if (Character != null)
        {
            return hit.GameObject.GetComponentInParent<EnemyShootHandler>() == Character;
        }

        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            if (t == Root.Transform)
            {
                return true;
            }
        }

        return false;
    }

    internal static GameObject? FindNamed(Transform t, string name)
    {
        if (t.GameObject.Name == name)
        {
            return t.GameObject;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindNamed(t.GetChild(i), name);
            if (f != null)
            {
                return f;
            }
        }

        return null;
    }

    /// <summary>The body: the first hit collider of the character that is not its head.</summary>
    internal static GameObject? FindBody(Transform t)
    {
        var c = t.GameObject.GetComponent<Collider>();
        if (c != null && c.Enabled && !c.IsTrigger && t.GameObject.Name != "mixamorig:Head" && t.GameObject.Layer != Tarnwick.Shooter.ShooterLayers.IgnoreRaycast
            && (t.GameObject.CompareTag("Enemy") || t.GameObject.CompareTag("Inocent")))
        {
            return t.GameObject;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindBody(t.GetChild(i));
            if (f != null)
            {
                return f;
            }
        }

        return null;
    }
}
