using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game;

/// <summary>
/// The targets of a mission (its bottles and armed enemies, everything that carries a
/// <see cref="TargetHandler"/>) are drawn with an outline, so a brown bottle on a brown wall or a guard on
/// dark ground still stands out. The outline goes on every solid, lit shape of the target when the level is
/// set up and comes off when the target is down. Glass takes one too; a guard's health bar and hit marker,
/// shadows and other unlit, faint or flat shapes get none.
/// </summary>
public static class TargetOutlines
{
    /// <summary>Outlines every target of the list.</summary>
    public static void MarkAll(List<TargetHandler> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        for (int i = 0; i < targets.Count; i++)
        {
            Mark(targets[i].GameObject, true);
        }
    }

    /// <summary>Puts the outline on (or takes it off) the solid, lit shapes of <paramref name="target"/> and its children.</summary>
    public static void Mark(GameObject target, bool on)
    {
        ArgumentNullException.ThrowIfNull(target);
        var marker = target.GetComponent<EnemyShootHandler>()?.HitMarker()?.Transform;
        // On: what shows of the target now (a hit marker that shows later gets none). Off: all of it.
        var renderers = target.GetComponentsInChildren<MeshRenderer>(!on);
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            bool overlay = r.GameObject.GetComponentInParent<WorldHealthBar>() != null || (marker != null && r.Transform.IsChildOf(marker));
            r.Outlined = on && !overlay && Outlines(r);
        }
    }

    /// <summary>A shape fainter than this (a shadow) gets no outline.</summary>
    public const float FaintestOutlined = 0.5f;

    /// <summary>True for a shape an outline suits: lit, not faint and not flat.</summary>
    public static bool Outlines(MeshRenderer r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var m = r.SharedMaterial;
        return r.DrawColor.A >= FaintestOutlined && m?.Unlit != true && r.Mesh is not (PrimitiveMesh.Plane or PrimitiveMesh.Quad);
    }
}
