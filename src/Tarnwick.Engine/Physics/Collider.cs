namespace Tarnwick.Engine.Physics;

/// <summary>Base of the shapes an object collides or triggers with (filled in by the physics module).</summary>
public abstract partial class Collider : Component
{
    public bool IsTrigger { get; set; }
}
