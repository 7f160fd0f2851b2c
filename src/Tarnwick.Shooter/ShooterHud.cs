using Tarnwick.Engine;

namespace Tarnwick.Shooter;

/// <summary>
/// The ammunition readout: on every GUI pass while it is shown it hands the current weapon's rounds and
/// spare clips to <see cref="ShooterHooks.AmmoText"/>. On the bonus level only thrown weapons are counted.
/// </summary>
public class ShooterHud : Component
{
    public const string BonusLevelScene = "BONUS LEVEL 1";

    private WeaponHandler? _handler;

    /// <summary>Whose weapon is shown; the handler on this object or a parent when not set.</summary>
    public WeaponHandler? Handler
    {
        get => _handler.Exists() ? _handler : _handler = GetComponentInParent<WeaponHandler>();
        set => _handler = value;
    }

    protected override void OnGui()
    {
        var weapon = Handler?.CurrentWeapon;
        if (weapon == null)
        {
            return;
        }

        if (weapon.Type != Weapon.Thrown && string.Equals(Scenes.ActiveName, BonusLevelScene, StringComparison.Ordinal))
        {
            return;
        }

        ShooterHooks.AmmoText?.Invoke(weapon.AmmoCount, weapon.ClipCount);
    }
}
