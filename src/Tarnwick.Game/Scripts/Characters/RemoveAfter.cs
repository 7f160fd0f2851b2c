using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>Removes its object <see cref="Seconds"/> after it starts (a projectile that went astray).</summary>
public sealed class RemoveAfter : Component
{
    public float Seconds = 3f;

    protected override void Start() => Objects.Destroy(GameObject, Seconds > 0 ? Seconds : 0f);
}
