namespace Tarnwick.Game;

/// <summary>What a character does on arriving at a route point.</summary>
public enum AnimType
{
    Crouch = 0,
    CrouchAndHit = 1,
    idle = 2,
    idle2 = 3,
    walk = 4,
    Shoot = 5,
    AlertGunPose = 6,
    GunPose = 7,
    Run = 8,
}

/// <summary>The animation trigger each arrival action sets.</summary>
public static class AnimTypes
{
    private static readonly string[] Triggers =
        ["Crouch", "CrouchAndHit", "Idle", "Idle2", "Walk", "Shoot1", "AlertGunPose", "GunPose", "Run"];

    /// <summary>The trigger of <paramref name="type"/>, or null for a value outside the list.</summary>
    public static string? TriggerOf(AnimType type)
    {
        int i = (int)type;
        return i >= 0 && i < Triggers.Length ? Triggers[i] : null;
    }
}
