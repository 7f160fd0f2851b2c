namespace Tarnwick.Shooter;

/// <summary>The shooter framework's layer numbers.</summary>
public static class ShooterLayers
{
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int IgnoreBullets = 24;
    public const int Pickup = 26;
    public const int Trigger = 27;
    public const int Debris = 29;
    public const int LocalPlayer = 30;
}
