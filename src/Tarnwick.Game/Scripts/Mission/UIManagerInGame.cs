using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>The in-mission HUD: the ammunition text, the gun, jump and run buttons, and the HUD's retry.</summary>
public sealed class UIManagerInGame : Component
{
    public static UIManagerInGame? instance
    {
        get => RunInstances.OfCurrent<UIManagerInGame>();
        set => RunInstances.SetCurrent(value);
    }

    public Text? currentbullet_Txt;
    public List<GameObject?> guns = new();
    public int gunIndex;
    public bool isRuning;
    public float lastClickTime;
    public float clickDelay = 0.35f;

    // The text is rebuilt only when the numbers change: the HUD feeds it on every GUI pass.
    private int _shownAmmo = int.MinValue;
    private int _shownClips = int.MinValue;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Shows "ammo/clips" (4 cartridges and 2 clips show 4/2) when the scene gives an ammunition text.</summary>
    public void UpdateAmmoText(int currentAmmo, int noOfClip)
    {
        if (currentbullet_Txt == null)
        {
            return;
        }

        if (currentAmmo == _shownAmmo && noOfClip == _shownClips && currentbullet_Txt.Text.Length > 0)
        {
            return;
        }

        _shownAmmo = currentAmmo;
        _shownClips = noOfClip;
        currentbullet_Txt.Text = currentAmmo.ToString(CultureInfo.InvariantCulture) + "/" + noOfClip.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>True at most once per <see cref="clickDelay"/> seconds of game time.</summary>
    public bool isClickable()
    {
        if (Time.GameTime >= lastClickTime + clickDelay)
        {
            lastClickTime = Time.GameTime;
            return true;
        }

        return false;
    }

    /// <summary>The gun button: cycles the weapon numbers 1 … length − 1 of <see cref="guns"/>.</summary>
    public void SwitchGun()
    {
        if (!isClickable())
        {
            return;
        }

        gunIndex++;
        if (gunIndex > guns.Count - 1)
        {
            gunIndex = 1;
        }

        GameManager.instance?.player_Inputs?.SetWeaponNumber(gunIndex);
    }

    public void OnJump() => PlayerInput()?.StartJump();

    /// <summary>The run button is a toggle.</summary>
    public void OnRun()
    {
        if (isRuning)
        {
            isRuning = false;
            PlayerInput()?.StopRun();
        }
        else
        {
            Log.Info("IsRunning");
            isRuning = true;
            PlayerInput()?.StartRun();
        }
    }

    /// <summary>Stops running; the toggle keeps its value.</summary>
    public void OnStopRun() => PlayerInput()?.StopRun();

    /// <summary>The HUD's retry: reloads the current scene at once.</summary>
    public void Retry() => Scenes.Load(Scenes.ActiveName);

    private static Tarnwick.Shooter.FpsInput? PlayerInput() =>
        GameManager.instance?.player?.GameObject.GetComponent<Tarnwick.Shooter.FpsInput>();
}
