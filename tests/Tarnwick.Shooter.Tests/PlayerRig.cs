/*
 * Builds a complete player-and-gun scene inside a headless host, so that a test can advance frames
 * and inspect what happened. The constructor assembles the whole object tree and loads the scene
 * last; a test then calls Step and reads the log, the components or the recorded sounds.
 * ShooterHooks is static and therefore shared between rigs, so it is reset on both construction
 * and disposal, and one rig should be disposed before the next is built. BulletProbe and
 * RecordingAudio take the places of a real projectile and sound device and only keep records.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Shooter.Tests;

/// <summary>
/// A player over a static ground (top at y = 0), stepped at 0.02 s: root (controller, input, handler,
/// crosshair, HUD) → rig (FpsCamera + Camera at eye height) → gun (Weapon, WeaponShooter, WeaponReloader,
/// audio; first child the model) and an aim point as the rig's child 1. The gun fires <see cref="Bullet"/>.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    public PlayerRig(string sceneName = "Mission 1", Vector3? start = null, double step = 0.02, Action<Scene>? build = null)
    {
        // Runs before any component exists, so the reset cannot discard something set up further
        // down.
        ShooterHooks.Reset();
        Host = new HeadlessHost(step: step);
        Audio = new RecordingAudio();
        AudioOutput.Install(Host.Context, Audio);
        Scene = new Scene(sceneName);

        var ground = new GameObject("Ground");
        // The box is 10 high and centred at -5, so its top lies at -5 + 10 / 2 = 0, level with the
        // default start.
        ground.Transform.LocalPosition = new Vector3(0, -5, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 10, 400);
        Scene.Add(ground);

        Root = new GameObject("Player") { Layer = ShooterLayers.LocalPlayer };
        Root.Transform.LocalPosition = start ?? Vector3.Zero;
        Controller = Root.AddComponent<FpsController>();
        Input = Root.AddComponent<FpsInput>();
        Handler = Root.AddComponent<WeaponHandler>();
        Crosshair = Root.AddComponent<Crosshair>();
        Hud = Root.AddComponent<ShooterHud>();
        Scene.Add(Root);

        var rig = new GameObject("Rig");
        rig.Transform.SetParent(Root.Transform, false);
        rig.Transform.LocalPosition = new Vector3(0, 16, 0);
        Look = rig.AddComponent<FpsCamera>();
        Camera = rig.AddComponent<Camera>();
        Look.States.Add(new StatePreset { Name = "Default", Enabled = true });
        Look.States.Add(new StatePreset { Name = "Zoom", FieldOfViewOffset = -40 });
        Look.States.Add(new StatePreset { Name = "Reload" });
        Look.StateBlendSpeed = 0;

        Gun = new GameObject("Gun");
        Gun.Transform.SetParent(rig.Transform, false);
        Gun.Transform.LocalPosition = new Vector3(2, -2, -3);
        Weapon = Gun.AddComponent<Weapon>();
        Weapon.States.Add(new StatePreset { Name = "Reload", PositionOffset = new Vector3(0, -4, 0), RotationOffset = new Vector3(-30, 0, 0) });
        Weapon.StateBlendSpeed = 0;
        Shooter = Gun.AddComponent<WeaponShooter>();
        Reloader = Gun.AddComponent<WeaponReloader>();
        GunAudio = Gun.AddComponent<AudioSource>();
        // The samples are all zero; the clip name is what matters, because RecordingAudio stores
        // it and tests can tell "fire" from "dry".
        Shooter.FireSound = new AudioClip("fire", new short[441]);
        Shooter.DryFireSound = new AudioClip("dry", new short[441]);
        Model = new GameObject("Model");
        Model.Transform.SetParent(Gun.Transform, false);
        Model.Transform.LocalPosition = new Vector3(0, 0, -1);

        // Parented after the gun, which makes it child 1 of the rig; swapping the two blocks would
        // change that index.
        Aim = new GameObject("AimPoint");
        Aim.Transform.SetParent(rig.Transform, false);
        Aim.Transform.LocalPosition = new Vector3(0, 0, -100);

        // Not added to the scene here: it serves as the template the shooter fires from.
        Bullet = new GameObject("Bullet");
        Bullet.AddComponent<BulletProbe>();
        Shooter.ProjectilePrefab = Bullet;
        Handler.Weapons.Add(Gun);

        // Extra objects go in after the player is assembled but before loading, so they are
        // present from the first frame. The callback gets only the scene, since the rig is still
        // under construction.
        build?.Invoke(Scene);
        Host.Load(Scene);
    }

    public HeadlessHost Host { get; }

    public RecordingAudio Audio { get; }

    public Scene Scene { get; }

    public GameObject Root { get; }

    public FpsController Controller { get; }

    public FpsInput Input { get; }

    public WeaponHandler Handler { get; }

    public Crosshair Crosshair { get; }

    public ShooterHud Hud { get; }

    public FpsCamera Look { get; }

    public Camera Camera { get; }

    public GameObject Gun { get; }

    public Weapon Weapon { get; }

    public WeaponShooter Shooter { get; }

    public WeaponReloader Reloader { get; }

    public AudioSource GunAudio { get; }

    public GameObject Model { get; }

    public GameObject Aim { get; }

    public GameObject Bullet { get; }

    public IReadOnlyList<LogLine> Lines => Host.Context.Log.Lines;

    public IEnumerable<string> Diagnostics => Host.Context.Diagnostics.Lines.Select(l => l.Text);

    /// <summary>
    /// Matches the whole line exactly, including case; a line that merely contains the text is not
    /// counted.
    /// </summary>
    public int Count(string line) => Lines.Count(l => l.Text == line);

    public List<BulletProbe> Bullets() => Objects.FindObjectsOfType<BulletProbe>();

    /// <summary>
    /// At the default step of 0.02 s, 50 frames make one simulated second.
    /// </summary>
    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        ShooterHooks.Reset();
        Host.Dispose();
    }
}

/// <summary>A projectile that records its source and its re-enables.</summary>
public sealed class BulletProbe : Component
{
    public Transform? Source { get; private set; }

    /// <summary>
    /// Never reset, so an instance that is disabled and enabled again keeps adding to its total.
    /// </summary>
    public int Enables { get; private set; }

    public void SetSource(Transform source) => Source = source;

    protected override void OnEnable() => Enables++;
}

/// <summary>A sound device that lists what it was asked to play.</summary>
internal sealed class RecordingAudio : IAudioOutput
{
    public List<(string Clip, float Pitch)> Played { get; } = new();

    /// <summary>
    /// The voice number is the list's length after adding: 1 for the first sound, 2 for the second.
    /// Volume and loop are not recorded.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Played.Add((clip.Name, pitch));
        return Played.Count;
    }

    /// <summary>
    /// Does nothing, so Played remains a full history, stopped sounds included.
    /// </summary>
    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float v)
    {
    }

    public void SetPaused(bool paused)
    {
    }
}
