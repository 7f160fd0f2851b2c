using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Game;
using Tarnwick.Shooter;

namespace Tarnwick.Bench;

/// <summary>Loading each gameplay scene of the real content (after its files were read once).</summary>
[MemoryDiagnoser]
public class SceneLoadGameBenchmarks
{
    private HeadlessHost _host = null!;

    [ParamsSource(nameof(SceneNames))]
    public string Scene { get; set; } = "Gameplay_Theam_3";

    public static IEnumerable<string> SceneNames => MissionRouting.GameplayScenes;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new MemoryPreferenceStore());
        GameBootstrap.Configure(_host.Context, _host.Context.Prefs);
        GameData.SetLevel(MissionRouting.MissionsOf(Scene).First());
        _host.Load(Scene); // reads and checks the files once
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public Scene LoadGameplayScene() => _host.Context.Scenes.LoadNow(Scene);

    /// <summary>The first load of the scene in a run: its files (and the includes and prefabs it uses) read, checked and built.</summary>
    [Benchmark]
    public Scene ReadCheckAndBuildGameplayScene() => new Tarnwick.Engine.Content.ContentLibrary(GameBootstrap.DefaultContentRoot).Build(Scene);
}

/// <summary>Frames of play on the real content: mission 12 after tap-to-play, idle and with one shot fired.</summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private WeaponShooter _shooter = null!;
    private Weapon _weapon = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new MemoryPreferenceStore(), step: 0.02);
        GameBootstrap.Configure(_host.Context, _host.Context.Prefs);
        Prefs.SetInt("tutorial", 1);
        GameData.SetLevel(12);
        _host.Load("Gameplay_Theam_3");
        GameManager.instance!.TapToPlay();
        _host.Step(200);
        var player = SetPlayerPosition.instance!.currentPlayer;
        _shooter = PlayerRig.GunShooter(player)!;
        _weapon = PlayerRig.GunWeapon(player)!;
        _shooter.ProjectileTapFiringRate = 0;
        // Aim at the sky so shots resolve with no hit chain to set the mission's state, then warm the pool.
        PlayerRig.Camera(player)!.SetLook(0, 60);
        for (int i = 0; i < 20; i++)
        {
            Shot();
        }

        // Enough shots into the ground to fill the impact marks' pool for as long as a mark stays.
        for (int i = 0; i < 400; i++)
        {
            FrameWithShotIntoTheGround();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void IdleFrame() => _host.Step();

    [Benchmark]
    public void FrameWithShot() => Shot();

    /// <summary>A shot into the ground: the hit chain runs and an impact mark comes from its pool.</summary>
    [Benchmark]
    public void FrameWithShotIntoTheGround()
    {
        var cam = PlayerRig.Camera(SetPlayerPosition.instance!.currentPlayer)!;
        cam.SetLook(0, -40);
        Shot();
        cam.SetLook(0, 60);
    }

    private void Shot()
    {
        _weapon.AmmoCount = _weapon.MaxAmmo;
        GameManager.instance!.shootedBullet = 0;
        GameManager.instance.Shoot();
        _host.Step();
        GameManager.instance.ShootUp();
        _host.Step();
    }
}

/// <summary>A frame of mission 3 in play with nothing moving (nobody alerted, the player still): the idle logic the window's own figure is held against.</summary>
[MemoryDiagnoser]
public class IdleMissionBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchGame.OnMission3();
        GameManager.instance!.TapToPlay();
        _host.Step(30);
        GameManager.instance!.CloseBriefcasePop();
        _host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void IdleMission3Frame() => _host.Step();

    /// <summary>Nothing at all, beside the frame: what the harness itself reports for a call that allocates nothing.</summary>
    [Benchmark]
    public void Nothing()
    {
    }
}
