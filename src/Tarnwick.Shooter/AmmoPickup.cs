using Tarnwick.Engine;

namespace Tarnwick.Shooter;

/// <summary>
/// Ammunition for the player: hands its clips to the player's weapon as soon as it wakes, without waiting
/// for a touch.
/// </summary>
public class AmmoPickup : Component
{
    /// <summary>Spare clips handed over.</summary>
    public int Clips { get; set; } = 2;

    /// <summary>The weapon that gets them (1-based; 0 = the current weapon).</summary>
    public int WeaponNumber { get; set; }

    public bool Collected { get; private set; }

    protected override void Awake()
    {
        var handler = Objects.FindObjectOfType<WeaponHandler>();
        if (handler == null)
        {
            return;
        }

        Weapon? weapon = WeaponNumber > 0 && WeaponNumber <= handler.Weapons.Count
            ? handler.Weapons[WeaponNumber - 1]?.GetComponent<Weapon>()
            : handler.CurrentWeapon;
        if (weapon == null)
        {
            return;
        }

        weapon.ClipCount += Clips;
        Collected = true;
    }
}
