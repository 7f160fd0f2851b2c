using Tarnwick.Engine;
using Tarnwick.Engine.Audio;

namespace Tarnwick.Shooter;

/// <summary>
/// A pistol-style reload: when the player's Reload activity starts it takes <see cref="ReloadDuration"/>
/// seconds of game time (no firing meanwhile), then fills the clip and takes one spare clip, and the
/// Reload activity stops. A reload cut short (gun switched off, activity stopped) gives nothing.
/// </summary>
public class WeaponReloader : Component
{
    public const string ReloadState = "Reload";

    private Weapon? _weapon;

    private double _endTime;

    public float ReloadDuration { get; set; } = 1f;

    public AudioClip? ReloadSound { get; set; }

    /// <summary>Where the reload sound plays; the first source on the object when not set.</summary>
    public AudioSource? Audio { get; set; }

    public bool IsReloading { get; private set; }

    /// <summary>Game time the running reload ends.</summary>
    public double ReloadEndTime => IsReloading ? _endTime : double.NaN;

    public Weapon? Weapon => _weapon.Exists() ? _weapon : _weapon = GetComponent<Weapon>();

    /// <summary>True when a reload would start now: not reloading, clip not full, a spare clip left.</summary>
    public bool CanReload
    {
        get
        {
            var w = Weapon;
            return w != null && !IsReloading && IsActiveAndEnabled && w.AmmoCount < w.MaxAmmo && w.ClipCount > 0;
        }
    }

    /// <summary>Starts reloading (the handler calls this when the Reload activity starts).</summary>
    public bool BeginReload()
    {
        if (!CanReload)
        {
            return false;
        }

        IsReloading = true;
        _endTime = Time.TimeAsDouble + Math.Max(0f, ReloadDuration);
        var audio = Audio.Exists() ? Audio : GetComponent<AudioSource>();
        if (ReloadSound != null && audio != null && audio.IsActiveAndEnabled)
        {
            audio.PlayOneShot(ReloadSound);
        }

        ShowReloadPose(true);
        return true;
    }

    /// <summary>Stops a running reload without filling the clip.</summary>
    public void CancelReload()
    {
        if (!IsReloading)
        {
            return;
        }

        IsReloading = false;
        ShowReloadPose(false);
        StopActivity();
    }

    /// <summary>
    /// Fills the clip at once from a spare clip, as a reload that ran its course does, and ends a reload
    /// under way. True when the clip was filled; a full clip or no spare clip changes nothing.
    /// </summary>
    public bool ReloadNow()
    {
        var w = Weapon;
        if (w == null)
        {
            return false;
        }

        bool fills = w.AmmoCount < w.MaxAmmo && w.ClipCount > 0;
        if (IsReloading)
        {
            Finish();
            return fills;
        }

        if (fills)
        {
            w.AmmoCount = w.MaxAmmo;
            w.ClipCount--;
        }

        return fills;
    }

    protected override void Update()
    {
        if (IsReloading && Time.TimeAsDouble >= _endTime - 1e-9)
        {
            Finish();
        }
    }

    protected override void OnDisable() => CancelReload();

    private void Finish()
    {
        var w = Weapon;
        IsReloading = false;
        if (w != null && w.ClipCount > 0)
        {
            w.AmmoCount = w.MaxAmmo;
            w.ClipCount--;
        }

        ShowReloadPose(false);
        StopActivity();
    }

    private void StopActivity()
    {
        var handler = Weapon?.FindHandler();
        if (handler?.Input is { } input && input.Reload.Active && handler.CurrentWeapon == Weapon)
        {
            input.Reload.TryStop();
        }
    }

    private void ShowReloadPose(bool on)
    {
        var w = Weapon;
        if (w != null && w.HasState(ReloadState))
        {
            w.SetState(ReloadState, on);
        }

        var cam = w?.FindHandler()?.Camera;
        if (cam != null && cam.HasState(ReloadState))
        {
            cam.SetState(ReloadState, on);
        }
    }
}
