using Tarnwick.Engine;

namespace Tarnwick.Shooter;

/// <summary>
/// Where the game hears from the framework or feeds it a value. They belong to the installed engine
/// context (a <see cref="ShooterHookSet"/> on it): the game sets them once per context (they outlive
/// scenes), two contexts never share them, and invoking them allocates nothing. <see cref="Reset"/> clears
/// the installed context's (tests, a new run); a context that never had any set has none.
/// </summary>
public static class ShooterHooks
{
    /// <summary>Raised by <see cref="WeaponShooter"/> after every shot, once its projectiles exist.</summary>
    public static Action? ShotFired { get => Hooks.ShotFired; set => Hooks.ShotFired = value; }

    /// <summary>Raised by <see cref="ShooterHud"/> on every GUI pass: (ammo in the clip, spare clips).</summary>
    public static Action<int, int>? AmmoText { get => Hooks.AmmoText; set => Hooks.AmmoText = value; }

    /// <summary>Multiplier of the move input, read every frame (1 when unset).</summary>
    public static Func<float>? MoveSensitivity { get => Hooks.MoveSensitivity; set => Hooks.MoveSensitivity = value; }

    /// <summary>Multiplier of the look input, read every frame (1 when unset).</summary>
    public static Func<float>? AimSensitivity { get => Hooks.AimSensitivity; set => Hooks.AimSensitivity = value; }

    /// <summary>A damage handler's object died.</summary>
    public static Action<DamageHandler>? Died { get => Hooks.Died; set => Hooks.Died = value; }

    /// <summary>Raised for each entry of a death spawn list after it was spawned: the handler, the template (as the list names it) and its copy.</summary>
    public static Action<DamageHandler, GameObject, GameObject>? DeathSpawned { get => Hooks.DeathSpawned; set => Hooks.DeathSpawned = value; }

    /// <summary>True: a dead object without a respawn point stays in the scene.</summary>
    public static Func<GameObject, bool>? KeepDeadObject { get => Hooks.KeepDeadObject; set => Hooks.KeepDeadObject = value; }

    private static ShooterHookSet Hooks => ShooterHookSet.Of(EngineContext.Current);

    public static void Reset()
    {
        if (EngineContext.HasCurrent)
        {
            EngineContext.Current.Services.Remove(typeof(ShooterHookSet));
        }
    }

    internal static float ReadMoveSensitivity() => Hooks.MoveSensitivity?.Invoke() ?? 1f;

    internal static float ReadAimSensitivity() => Hooks.AimSensitivity?.Invoke() ?? 1f;
}

/// <summary>One engine context's <see cref="ShooterHooks"/>.</summary>
public sealed class ShooterHookSet
{
    public Action? ShotFired { get; set; }

    public Action<int, int>? AmmoText { get; set; }

    public Func<float>? MoveSensitivity { get; set; }

    public Func<float>? AimSensitivity { get; set; }

    public Action<DamageHandler>? Died { get; set; }

    public Action<DamageHandler, GameObject, GameObject>? DeathSpawned { get; set; }

    public Func<GameObject, bool>? KeepDeadObject { get; set; }

    /// <summary>The hooks of <paramref name="context"/>, made (all unset) on first use.</summary>
    public static ShooterHookSet Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetOrAddService(static _ => new ShooterHookSet());
    }
}
