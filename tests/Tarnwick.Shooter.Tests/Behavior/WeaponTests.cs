/*
 * Checks firing, reloading and weapon switching through the same input activities the player uses.
 * StartAttack leads to the shooter, which spends ammo, spawns bullets, plays a sound and calls the
 * ShotFired hook; an empty clip clicks and may start a reload instead. Firing, starting a reload
 * and switching take effect inside the call, while intervals and reload times run on game time
 * moved by Host.Advance. The rig's gun starts with 6 rounds in the clip and 99 spare clips.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Shooter.Tests.Behavior;

public sealed class WeaponTests
{
    [Fact]
    public void Tap_WithAmmo_FiresOnceAlongTheAimAndTellsTheGameAfterTheProjectileExists()
    {
        using var p = new PlayerRig();
        p.Look.SetLook(30, 10);
        var seen = new List<string>();
        ShooterHooks.ShotFired = () =>
        {
            var bullets = p.Bullets();
            // Records the state at the moment of the hook: the bullet exists with its source set
            // and the attack line is already logged. A hook raised earlier would record zeros.
            seen.Add($"shot:{bullets.Count}:{bullets.FirstOrDefault()?.Source?.GameObject.Name}:{p.Count("Attackinggggggggggg")}");
        };

        p.Input.StartAttack();

        // No frame has been stepped since the tap, so the shot was fired within StartAttack
        // itself.
        Assert.Equal(["shot:1:Player:1"], seen);
        Assert.Equal(["Try Attack", "Attackinggggggggggg"], p.Lines.Select(l => l.Text));
        Assert.Equal(1, p.Shooter.ShotsFired);
        Assert.Equal(5, p.Weapon.AmmoCount);
        Assert.Equal(["fire"], p.Audio.Played.Select(x => x.Clip));
        var bullet = p.Bullets().Single().Transform;
        Assert.Equal(p.Gun.Transform.Position, bullet.Position);
        Assert.True(Vector3.Dot(bullet.Forward, p.Look.AimDirection) > 0.9999f);
        Assert.True(p.Look.AimDirection.Y > 0.1f); // pitched up: the aim is the rig's forward, not the gun's pivot
    }

    /// <summary>
    /// The waits bracket the tap interval: 0.27 s is still too soon and 0.32 s is enough.
    /// </summary>
    [Theory]
    [InlineData(0.1, 1)]
    [InlineData(0.27, 1)]
    [InlineData(0.32, 2)]
    public void SecondTap_BeforeTheTapIntervalHasPassed_DoesNotFire(double wait, int shots)
    {
        using var p = new PlayerRig();
        p.Input.StartAttack();
        p.Input.StopAttack();
        p.Host.Advance(wait);
        p.Input.StartAttack();

        Assert.Equal(shots, p.Shooter.ShotsFired);
        // The refused tap is logged as a try too, so this count does not follow the shots.
        Assert.Equal(2, p.Count("Try Attack"));
    }

    /// <summary>
    /// At a rate of 0.1 the shots fall at 0, 0.1, 0.2, 0.3 and 0.4 s, five within 0.41 s. A rate of
    /// zero means one shot per tap.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 5)]
    public void HeldAttack_FiresAgainOnlyWithAFiringRate(float rate, int shots)
    {
        using var p = new PlayerRig();
        // One round more than the five shots need, so that the rate and not an empty clip sets the
        // count.
        p.Weapon.AmmoCount = 6;
        p.Shooter.ProjectileFiringRate = rate;
        p.Input.StartAttack();
        p.Host.Advance(0.41);

        Assert.Equal(shots, p.Shooter.ShotsFired);
        p.Input.StopAttack();
        // Long enough for several more shots, had the release not ended the firing.
        p.Host.Advance(0.5);
        Assert.Equal(shots, p.Shooter.ShotsFired);
    }

    [Fact]
    public void Tap_WithTheAttackNeverReleased_StillCountsAsANewTap()
    {
        using var p = new PlayerRig();
        p.Input.StartAttack();
        p.Host.Advance(0.4);
        // No StopAttack comes before this, so the attack is still active and has to restart for
        // the tap to fire.
        p.Input.StartAttack();

        Assert.Equal(2, p.Shooter.ShotsFired);
    }

    /// <summary>
    /// In these cases the dry click is heard whatever the weapon; a reload follows only with
    /// AutoReload on and a weapon that is not melee.
    /// </summary>
    [Theory]
    [InlineData(Weapon.Firearm, true, true)]
    [InlineData(Weapon.Thrown, true, true)]
    [InlineData(Weapon.Melee, true, false)]
    [InlineData(Weapon.Firearm, false, false)]
    public void EmptyTap_ClicksAndAutoReloadsOnlyForAnOnNonMeleeWeapon(int type, bool autoReload, bool reloads)
    {
        using var p = new PlayerRig();
        p.Weapon.Type = type;
        p.Weapon.AmmoCount = 0;
        p.Handler.AutoReload = autoReload;

        p.Input.StartAttack();

        Assert.Equal(0, p.Shooter.ShotsFired);
        Assert.Equal(0, p.Count("Attackinggggggggggg"));
        Assert.Empty(p.Bullets());
        Assert.Equal(["dry"], p.Audio.Played.Select(x => x.Clip));
        Assert.Equal(reloads, p.Input.Reload.Active);
        Assert.Equal(reloads, p.Reloader.IsReloading);
    }

    [Fact]
    public void TryAutoReload_WithNoWeaponInHand_Fails()
    {
        using var p = new PlayerRig();
        p.Weapon.AmmoCount = 0;
        // An index of -1 stands for no weapon in hand, which leaves nothing to reload even though
        // the clip is empty.
        p.Handler.CurrentWeaponIndex = -1;

        Assert.Null(p.Handler.CurrentWeapon);
        Assert.False(p.Handler.TryAutoReload());
        Assert.False(p.Input.Reload.Active);
    }

    [Fact]
    public void Reload_LastsItsDurationOfGameTime_BlocksFiring_ThenFillsTheClipFromOneSpare()
    {
        using var p = new PlayerRig();
        p.Weapon.AmmoCount = 2;
        p.Reloader.ReloadDuration = 1f;
        p.Input.StartReload();
        Assert.True(p.Reloader.IsReloading);
        Assert.True(p.Weapon.IsStateEnabled("Reload"));
        Assert.True(p.Look.IsStateEnabled("Reload"));

        p.Host.Advance(0.9);
        p.Input.StartAttack();
        Assert.Equal(0, p.Shooter.ShotsFired);
        // The clip and the spares change only when the reload finishes, so an interrupted one
        // costs nothing.
        Assert.Equal((2, 99), (p.Weapon.AmmoCount, p.Weapon.ClipCount));
        Assert.True(p.Input.Reload.Active);

        // Brings the total to 1.02 s, just past the duration of 1 s.
        p.Host.Advance(0.12);
        Assert.False(p.Reloader.IsReloading);
        Assert.False(p.Input.Reload.Active);
        Assert.False(p.Weapon.IsStateEnabled("Reload"));
        // One spare clip is spent to fill up to 6, and the 2 rounds still in the gun are not
        // credited back.
        Assert.Equal((6, 98), (p.Weapon.AmmoCount, p.Weapon.ClipCount));
    }

    [Fact]
    public void Reload_AtHalfTimeScale_TakesTwiceTheRealTime()
    {
        using var p = new PlayerRig();
        p.Weapon.AmmoCount = 0;
        Time.TimeScale = 0.5f;
        p.Input.StartReload();
        // At half scale 1.5 s of real time is 0.75 s of game time, too little; the further 0.6 s
        // makes 1.05 s, which completes the rig's reload.
        p.Host.Advance(1.5);
        Assert.True(p.Reloader.IsReloading);
        p.Host.Advance(0.6);
        Assert.False(p.Reloader.IsReloading);
    }

    [Theory]
    [InlineData(6, 5)] // clip full
    [InlineData(3, 0)] // no spare clip
    public void Reload_WhenNothingToDo_DoesNotStart(int ammo, int clips)
    {
        using var p = new PlayerRig();
        p.Weapon.AmmoCount = ammo;
        p.Weapon.ClipCount = clips;

        p.Input.StartReload();

        Assert.False(p.Input.Reload.Active);
        Assert.False(p.Reloader.IsReloading);
        // Waits past a normal reload to show that nothing was scheduled despite the refusal.
        p.Host.Advance(1.5);
        Assert.Equal((ammo, clips), (p.Weapon.AmmoCount, p.Weapon.ClipCount));
    }

    /// <summary>
    /// Returns true only if the clip was filled. The cost is one spare clip, whether or not a timed
    /// reload was already running.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false, true, 6, 4)]
    [InlineData(2, 5, true, true, 6, 4)] // a reload under way ends at once, filled
    [InlineData(6, 5, false, false, 6, 5)] // clip full
    [InlineData(1, 0, false, false, 1, 0)] // no spare clip
    public void ReloadNow_FillsTheClipAtOnceFromOneSpare_EndingAReloadUnderWay(int ammo, int clips, bool reloading, bool fills, int ammoAfter, int clipsAfter)
    {
        using var p = new PlayerRig();
        p.Weapon.AmmoCount = ammo;
        p.Weapon.ClipCount = clips;
        p.Reloader.ReloadDuration = 1f;
        if (reloading)
        {
            p.Input.StartReload();
            Assert.True(p.Reloader.IsReloading);
        }

        Assert.Equal(fills, p.Reloader.ReloadNow());

        Assert.Equal((ammoAfter, clipsAfter), (p.Weapon.AmmoCount, p.Weapon.ClipCount));
        Assert.False(p.Reloader.IsReloading);
        Assert.False(p.Input.Reload.Active);
        Assert.False(p.Weapon.IsStateEnabled("Reload"));
        // Runs past the 1 s the timed reload would have lasted; if its end still took effect, a
        // second spare clip would be gone.
        p.Host.Advance(1.5);
        Assert.Equal((ammoAfter, clipsAfter), (p.Weapon.AmmoCount, p.Weapon.ClipCount));
    }

    [Fact]
    public void SwitchingWeapon_DuringAReload_CancelsItWithoutAmmo()
    {
        using var p = new PlayerRig();
        var second = new GameObject("Knife");
        second.AddComponent<Weapon>().Type = Weapon.Melee;
        // Starts switched off, as a weapon not in hand, so that the switch itself must activate
        // it.
        second.SetActive(false);
        second.Transform.SetParent(p.Root.Transform, false);
        p.Handler.Weapons.Add(second);
        p.Weapon.AmmoCount = 1;
        p.Input.StartReload();

        // Weapon numbers count from 1 and indexes from 0, so number 2 selects index 1.
        p.Input.SetWeaponNumber(2);

        Assert.Equal(1, p.Handler.CurrentWeaponIndex);
        Assert.True(second.ActiveSelf);
        Assert.False(p.Input.SetWeapon.Active);
        Assert.False(p.Input.Reload.Active);
        Assert.False(p.Reloader.IsReloading);
        // Runs past the cancelled reload's end: the first weapon must still hold its single round.
        p.Host.Advance(1.5);
        Assert.Equal(1, p.Weapon.AmmoCount);
    }

    /// <summary>
    /// The rig carries one weapon, so 1 is the only valid number; 0, 2 and -1 lie on either side of
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void SetWeapon_OutOfRange_FailsAndKeepsTheCurrentWeapon(int number)
    {
        using var p = new PlayerRig();
        Assert.False(p.Handler.SetWeapon(number));
        p.Input.SetWeaponNumber(number);
        Assert.Equal(0, p.Handler.CurrentWeaponIndex);
        // Selecting the weapon already in hand counts as success.
        Assert.True(p.Handler.SetWeapon(1));
    }

    [Fact]
    public void Shotgun_FiresItsProjectileCount_AllTurnedWithinTheSpread()
    {
        using var p = new PlayerRig();
        p.Shooter.ProjectileCount = 5;
        p.Shooter.ProjectileSpread = 4f;
        p.Input.StartAttack();

        var bullets = p.Bullets();
        Assert.Equal(5, bullets.Count);
        // Five projectiles are still one shot: ShotsFired counts firings, not bullets.
        Assert.Equal(1, p.Shooter.ShotsFired);
        // The limit of 6 degrees leaves room for a spread of 4 on two axes at once, √(4² + 4²) ≈
        // 5.7.
        Assert.All(bullets, b => Assert.True(Vector3.Dot(b.Transform.Forward, p.Look.AimDirection) > MathF.Cos(6f * MathF.PI / 180f)));
        // Without this check, five bullets flying along the same line would pass as a spread.
        Assert.True(bullets.Select(b => b.Transform.Forward).Distinct().Count() > 1);
    }
}
