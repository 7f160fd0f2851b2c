using Tarnwick.Engine;

namespace Tarnwick.Shooter;

/// <summary>
/// Where the game hears from the framework or feeds it a value. The game sets these once (they outlive
/// scenes); invoking them allocates nothing. <see cref="Reset"/> clears them all (tests, a new run).
/// </summary>
public static class ShooterHooks
{
    /// <summary>Raised by <see cref="WeaponShooter"/> after every shot, once its projectiles exist.</summary>
    public static Action? ShotFired { get; set; }

    /// <summary>Raised by <see cref="ShooterHud"/> on every GUI pass: (ammo in the clip, spare clips).</summary>
    public static Action<int, int>? AmmoText { get; set; }

    /// <summary>Multiplier of the move input, read every frame (1 when unset).</summary>
    public static Func<float>? MoveSensitivity { get; set; }

    /// <summary>Multiplier of the look input, read every frame (1 when unset).</summary>
    public static Func<float>? AimSensitivity { get; set; }

    /// <summary>A damage handler's object died.</summary>
    public static Action<DamageHandler>? Died { get; set; }

    /// <summary>Raised for each entry of a death spawn list after it was spawned: the handler, the template (as the list names it) and its copy.</summary>
    public static Action<DamageHandler, GameObject, GameObject>? DeathSpawned { get; set; }

    /// <summary>True: a dead object without a respawn point stays in the scene.</summary>
    public static Func<GameObject, bool>? KeepDeadObject { get; set; }

    public static void Reset()
    {
        ShotFired = null;
        AmmoText = null;
        MoveSensitivity = null;
        AimSensitivity = null;
        Died = null;
        DeathSpawned = null;
        KeepDeadObject = null;
    }

    internal static float ReadMoveSensitivity() => MoveSensitivity?.Invoke() ?? 1f;

    internal static float ReadAimSensitivity() => AimSensitivity?.Invoke() ?? 1f;
}
