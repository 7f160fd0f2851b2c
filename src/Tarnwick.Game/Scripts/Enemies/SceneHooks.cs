using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>A bomb's hook for the scene: says that it went off.</summary>
public sealed class BombBlast : Component
{
    public void BombBlasted() => Log.Info("BombBlast");
}

/// <summary>An explosion effect's hook: asks for <see cref="Explode"/> three seconds after it starts; the effect itself is its particles.</summary>
public sealed class ExplosionEffect : Component
{
    protected override void Start() => Invoke(nameof(Explode), 3f);

    public void Explode()
    {
    }
}

/// <summary>A marker the scene places on debris; switching it on again does nothing.</summary>
public sealed class Distructor : Component
{
}

/// <summary>A marker on shootable props, with the blast template the scene pairs with it.</summary>
public sealed class ShootDetector : Component
{
    public GameObject? mBlastAnim;
}
