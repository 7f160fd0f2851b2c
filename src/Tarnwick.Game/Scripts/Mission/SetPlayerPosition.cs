using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>
/// Creates the player at the mission's firing position and sets up the gun in hand from the player's
/// choices: the fire sound of the selected gun, and the reload time and tap interval of its upgrade steps.
/// Also carries the tables that turn an upgrade step into a number.
/// </summary>
public sealed partial class SetPlayerPosition : Component
{
    public static SetPlayerPosition? instance
    {
        get => RunInstances.OfCurrent<SetPlayerPosition>();
        set => RunInstances.SetCurrent(value);
    }

    public GameObject? m_player;
    public List<GameObject?> playerPositions = new();
    public GameObject? currentPlayer;
    public GameObject? playerParent;
    public List<AudioClip?> mfireSound = new();
    public List<int> reloadFrames = new();
    public List<float> reloadSpeed = new();
    public List<float> reload_IMG_FILL_Speed = new();
    public List<float> reloadTime = new();
    public List<float> taprate = new();
    public List<int> Zoom = new();

    protected override void Awake()
    {
        int n = MissionRun.Current.Number;
        Log.Info("LevelNum " + n);
        instance = this;
        var position = n >= 0 && n < playerPositions.Count ? playerPositions[n] : null;
        if (position == null)
        {
            // A scene without the mission's level has said so already; a level without a firing position is told here.
            if (LevelManager.SceneHostsMission(n))
            {
                Diagnostics.Report($"Scene '{GameObject.Scene?.Name}' has no firing position for mission {n}: the player is not placed");
            }

            return;
        }

        var marker = position.Transform;
        var rotation = EulerMath.FromEuler(marker.EulerAngles);
        currentPlayer = Objects.Instantiate(m_player!, marker.Position + new Vector3(0, 1, 0), rotation);
        if (playerParent != null)
        {
            Log.Info("playerParent");
            currentPlayer.Transform.SetParent(playerParent.Transform, true);
        }
    }

    protected override void Start()
    {
        int g = GameData.GetSelectedGun();
        var shooter = PlayerRig.GunShooter(currentPlayer);
        if (shooter != null)
        {
            shooter.FireSound = mfireSound[g];
            shooter.DryFireSound = mfireSound[g];
        }

        if (Scenes.ActiveName != "BonusLevel")
        {
            var reloader = PlayerRig.GunReloader(currentPlayer);
            int r = GameData.GetReloadSpeed(g);
            if (reloader != null)
            {
                reloader.ReloadDuration = reloadTime[r];
            }

            Invoke(nameof(TapRate), 1.1f);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Sets the gun in hand's tap firing interval from the selected gun's fire-rate step.</summary>
    public void TapRate()
    {
        int f = GameData.GetFireRate(GameData.GetSelectedGun());
        var shooter = PlayerRig.GunShooter(currentPlayer);
        if (shooter != null)
        {
            shooter.ProjectileTapFiringRate = taprate[f];
        }
    }
}

/// <summary>Where the parts of the player rig sit: the camera rig is child 0, the aim point the rig's child 1, the gun in hand gun-list entry 0.</summary>
public static class PlayerRig
{
    public static WeaponHandler? Handler(GameObject? player) => player?.GetComponent<WeaponHandler>();

    /// <summary>Gun-list entry <paramref name="index"/> of the player's weapon handling.</summary>
    public static GameObject? Gun(GameObject? player, int index = 0)
    {
        var h = Handler(player);
        return h != null && index >= 0 && index < h.Weapons.Count ? h.Weapons[index] : null;
    }

    public static WeaponShooter? GunShooter(GameObject? player) => Gun(player)?.GetComponent<WeaponShooter>();

    public static WeaponReloader? GunReloader(GameObject? player) => Gun(player)?.GetComponent<WeaponReloader>();

    public static Weapon? GunWeapon(GameObject? player) => Gun(player)?.GetComponent<Weapon>();

    /// <summary>The weapon the player holds now (the gun button may have chosen another entry); gun-list entry 0 before any is chosen.</summary>
    public static Weapon? GunInHand(GameObject? player) => Handler(player)?.CurrentWeapon ?? GunWeapon(player);

    public static GameObject? CameraRig(GameObject? player) =>
        player != null && player.Transform.ChildCount > 0 ? player.Transform.GetChild(0).GameObject : null;

    public static FpsCamera? Camera(GameObject? player) => CameraRig(player)?.GetComponent<FpsCamera>();

    public static Engine.Rendering.Camera? EngineCamera(GameObject? player) => CameraRig(player)?.GetComponent<Engine.Rendering.Camera>();
}
