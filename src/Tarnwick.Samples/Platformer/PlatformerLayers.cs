using Tarnwick.Engine.Physics;

namespace Tarnwick.Samples.Platformer;

/// <summary>The layers the kit puts its objects on, and the masks its queries use.</summary>
public static class PlatformerLayers
{
    /// <summary>Level geometry: ground, walls, platforms.</summary>
    public const int World = 0;

    /// <summary>The character's own capsule (its ground probe and the camera look past it).</summary>
    public const int Player = 8;

    public const int Enemy = 9;

    /// <summary>Boxes and other loose objects.</summary>
    public const int Prop = 10;

    /// <summary>Boxes only (what a grab or a thrown hit looks for). A constant: building a mask from a list makes garbage.</summary>
    public const int Props = 1 << Prop;

    /// <summary>What the character can stand on.</summary>
    public static readonly int Ground = Physics.LayerMask(World, Prop, Enemy);

    /// <summary>What the camera keeps out of (boxes and enemies do not push it around).</summary>
    public static readonly int CameraBlockers = Physics.LayerMask(World);

    /// <summary>What blocks an enemy's sight.</summary>
    public static readonly int SightBlockers = Physics.LayerMask(World, Prop);
}
