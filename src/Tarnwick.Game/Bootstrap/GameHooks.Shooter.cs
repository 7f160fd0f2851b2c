/*
 * Fills the static ShooterHooks delegates for the game; the lambdas look up GameManager or
 * UIManagerInGame when called, so they follow whichever instance is live, and a null instance
 * turns the call into nothing.
 */
using Tarnwick.Shooter;

namespace Tarnwick.Game;

public static partial class GameHooks
{
    static partial void InstallShooterHooks()
    {
        ShooterHooks.ShotFired = static () => GameManager.instance?.GunFired();
        ShooterHooks.AmmoText = static (ammo, clips) => UIManagerInGame.instance?.UpdateAmmoText(ammo, clips);
        ShooterHooks.MoveSensitivity = static () => GameManager.sensitivityMove;
        ShooterHooks.AimSensitivity = static () => GameManager.sensitivityAim;
        ShooterHooks.Died = PracticeTargets.OnDied;
        ShooterHooks.DeathSpawned = PracticeTargets.OnDeathSpawned;
        ShooterHooks.KeepDeadObject = PracticeTargets.KeepDeadObject;
    }
}
