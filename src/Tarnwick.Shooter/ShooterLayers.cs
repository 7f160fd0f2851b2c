namespace Tarnwick.Shooter;

/// <summary>The shooter framework's layer numbers, and the masks its rays use.</summary>
public static class ShooterLayers
{
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int IgnoreBullets = 24;
    public const int Pickup = 26;
    public const int Trigger = 27;
    public const int Debris = 29;
    public const int LocalPlayer = 30;

    /// <summary>Everything the player stands on and bumps into: every layer but the ones he walks through.</summary>
    public const int WalkThroughMask =
        ~((1 << IgnoreRaycast) | (1 << Water) | (1 << IgnoreBullets) | (1 << Pickup) | (1 << Trigger) | (1 << Debris));

    /// <summary>What stops a bullet: <see cref="WalkThroughMask"/> without the local player.</summary>
    public const int BulletBlockerMask = WalkThroughMask & ~(1 << LocalPlayer);
}
