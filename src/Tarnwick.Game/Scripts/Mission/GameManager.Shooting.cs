using System.Collections;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Tweening;
using Tarnwick.Engine.UI;
using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>Shooting, the HUD's six-shot reload and the scope, around the shooter framework.</summary>
public sealed partial class GameManager
{
    /// <summary>The run's multiplier of the move input.</summary>
    public static float sensitivityMove
    {
        get => LookSensitivity.Here.Move;
        set => LookSensitivity.Here.Move = value;
    }

    /// <summary>The run's multiplier of the look input.</summary>
    public static float sensitivityAim
    {
        get => LookSensitivity.Here.Aim;
        set => LookSensitivity.Here.Aim = value;
    }

    public FpsController? player;
    public FpsInput? player_Inputs;
    public int shootedBullet;
    public GameObject? reloadImg;
    public GameObject? scope;
    public GameObject? shootBtn;
    public List<GameObject?> gunsAmmoPickups = new();
    public Crosshair? mCrossHair;

    /// <summary>Finds the shooter framework's controller and input of the placed player.</summary>
    public void LoadPlayer()
    {
        var placed = SetPlayerPosition.instance?.currentPlayer;
        player = placed?.GetComponent<FpsController>() ?? Objects.FindObjectOfType<FpsController>();
        player_Inputs = placed?.GetComponent<FpsInput>() ?? Objects.FindObjectOfType<FpsInput>();
    }

    /// <summary>Puts weapon 1 in the player's hands and slides the fire button into place.</summary>
    public void LoadWeapon()
    {
        player_Inputs ??= Objects.FindObjectOfType<FpsInput>();
        player_Inputs?.SetWeaponNumber(1);
        if (shootBtn != null)
        {
            Tween.MoveTo(shootBtn, Tween.Hash("position", Vector3.Zero, "islocal", true, "time", 1f));
        }
    }

    /// <summary>The fire button went down: a dead player cannot fire.</summary>
    public void Shoot()
    {
        if (!levelfailBool)
        {
            PlayerInput()?.StartAttack();
        }
    }

    public void ShootUp() => PlayerInput()?.StopAttack();

    /// <summary>After every shot: one icon goes out, and every sixth shot starts the HUD reload.</summary>
    public void GunFired()
    {
        int g = GameData.GetSelectedGun();
        var set = bulletsSet[g]!.Transform;
        set.GetChild(shootedBullet).GetChild(0).GameObject.SetActive(false);
        shootedBullet++;
        if (shootedBullet == 6)
        {
            shootedBullet = 0;
            reloadImg?.SetActive(true);
            ReloadGun();
        }
    }

    public void ReloadGun()
    {
        ReloadGunACtion();
        SoundCaptions.instance?.Say(CaptionKind.Reload);
        int r = GameData.GetReloadSpeed(GameData.GetSelectedGun());
        StartCoroutine(ReloadTime(SetPlayerPosition.instance!.reloadSpeed[r]));
    }

    /// <summary>Switches the gun's "Reload" preset on, and the camera's third preset.</summary>
    public void ReloadGunACtion()
    {
        var p = SetPlayerPosition.instance?.currentPlayer;
        PlayerRig.GunWeapon(p)?.SetState("Reload", true);
        var cam = PlayerRig.Camera(p);
        if (cam != null)
        {
            cam.SetState(cam.States[2].Name, true);
        }
    }

    /// <summary>The HUD reload: fills the indicator step by step, then brings every icon back.</summary>
    public IEnumerator ReloadTime(float waitTime)
    {
        var table = SetPlayerPosition.instance!;
        int i = 0;
        var fill = reloadImg?.Transform.GetChild(0).GameObject.GetComponent<Image>();
        var wait = new WaitForSeconds(waitTime); // one wait, yielded at every step
        while (i < table.reloadFrames[GameData.GetReloadSpeed(GameData.GetSelectedGun())])
        {
            yield return wait;
            int r = GameData.GetReloadSpeed(GameData.GetSelectedGun());
            if (fill != null)
            {
                fill.FillAmount += table.reload_IMG_FILL_Speed[r];
            }

            i++;
        }

        reloadImg?.SetActive(false);
        ReloadFalse();
        if (fill != null)
        {
            fill.FillAmount = 0;
        }

        int g = GameData.GetSelectedGun();
        var set = bulletsSet[g]!.Transform;
        for (int k = 0; k < set.ChildCount; k++)
        {
            set.GetChild(k).GetChild(0).GameObject.SetActive(true);
        }

        // The gun's own clip is full again with the icons, so the next pull fires.
        PlayerRig.GunInHand(SetPlayerPosition.instance?.currentPlayer)?.Reloader?.ReloadNow();

        int f = GameData.GetFireRate(g);
        var shooter = PlayerRig.GunShooter(SetPlayerPosition.instance?.currentPlayer);
        if (shooter != null)
        {
            shooter.ProjectileTapFiringRate = table.taprate[f];
        }
    }

    public void ReloadFalse() => PlayerRig.GunWeapon(SetPlayerPosition.instance?.currentPlayer)?.SetState("Reload", false);

    /// <summary>The zoom slider moved: its value is the field of view, 60 is no zoom.</summary>
    public void ZoomScope(Slider mslider)
    {
        ArgumentNullException.ThrowIfNull(mslider);
        if (Run.Rules.zoomClosesTutorial)
        {
            Tutorial_Okay();
        }

        int z = GameData.GetZoomIn(GameData.GetSelectedGun());
        int narrowest = SetPlayerPosition.instance!.Zoom[z];
        mslider.MinValue = narrowest;
        var p = SetPlayerPosition.instance.currentPlayer;
        var model = PlayerRig.Gun(p)?.Transform is { ChildCount: > 0 } gun ? gun.GetChild(0).GameObject : null;
        var camera = PlayerRig.EngineCamera(p);
        if (mslider.Value > narrowest)
        {
            scope?.SetActive(true);
            model?.SetActive(false);
            if (camera != null)
            {
                camera.FieldOfView = mslider.Value;
            }
        }

        if (mslider.Value == 60)
        {
            scope?.SetActive(false);
            model?.SetActive(true);
            if (camera != null)
            {
                camera.FieldOfView = mslider.Value;
            }
        }
    }

    /// <summary>1, 2 or 3 switches on gun-list entry 0, 1 or 2; nothing is switched off.</summary>
    public void SwitchGun(int GunNum)
    {
        if (GunNum is >= 1 and <= 3)
        {
            PlayerRig.Gun(SetPlayerPosition.instance?.currentPlayer, GunNum - 1)?.SetActive(true);
        }
    }

    /// <summary>Hands the gun's ammunition to the player through a pickup that lives one second.</summary>
    public void LoadAmmo(int gunNo)
    {
        var pickup = Objects.Instantiate(gunsAmmoPickups[gunNo]!);
        Objects.Destroy(pickup, 1f);
    }

    /// <summary>Hides the framework's crosshair picture.</summary>
    public void CrossHairDisable()
    {
        mCrossHair = Objects.FindObjectOfType<Crosshair>();
        mCrossHair?.ClearTexture();
    }

    private FpsInput? PlayerInput() => player?.GameObject.GetComponent<FpsInput>() ?? player_Inputs;

    partial void StartPlayer() => LoadPlayer();

    partial void StartWeapon() => LoadWeapon();

    partial void SetCrosshairEnabled(bool on)
    {
        var crosshair = SetPlayerPosition.instance?.currentPlayer?.GetComponent<Crosshair>();
        if (crosshair != null)
        {
            crosshair.Enabled = on;
        }
    }
}
