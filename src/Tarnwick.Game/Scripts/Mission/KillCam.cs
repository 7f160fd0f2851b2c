using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Settings;

namespace Tarnwick.Game;

/// <summary>
/// The kill cam: the shot that brings the last target down is shown once more from a camera that rides
/// behind the bullet, slowed down, along the very line the shot took (from the muzzle to the point it hit),
/// then holds on the target for a moment. It lasts <see cref="Length"/> seconds of the player's own time; a
/// click or Space skips it, and the "kill_cam" setting switches it off.
/// <para>
/// The game's bullets strike the moment they are fired, so the kill cam starts after the hit and what is
/// slowed is the bullet's flight: shown again over 0.6 s instead of the instant it took, with
/// the camera arriving while the target still falls. The world and its clock run on as ever: nothing here
/// touches the time scale, the mission's end or its pages, so the level-complete page still comes two
/// seconds after the hit (game time and the player's alike), half a second after the kill cam has ended.
/// While the game stands still (paused, in the background) the kill cam stands still with it.
/// </para>
/// </summary>
public sealed class KillCam : Component
{
    /// <summary>How long the kill cam shows, in seconds of the player's time.</summary>
    public const float Length = 1.5f;

    /// <summary>The share of <see cref="Length"/> the bullet's flight takes; the rest holds on the target.</summary>
    public const float FlightShare = 0.4f;

    /// <summary>A shot older than this (seconds of game time) when the mission is won did not win it (a blast takes a few steps).</summary>
    public const float MaxShotAge = 0.5f;

    /// <summary>How far short of the hit the camera stops, in world units (less for a short shot).</summary>
    public const float StandOff = 32f;

    /// <summary>The camera's field of view while it follows the bullet.</summary>
    public const float FieldOfView = 40f;

    /// <summary>Drawn over every other camera while the kill cam shows.</summary>
    public const int CameraDepth = 100;

    public static KillCam? instance
    {
        get => RunInstances.OfCurrent<KillCam>();
        set => RunInstances.SetCurrent(value);
    }

    /// <summary>The caption over the view while the kill cam shows ("KILL CAM", how to skip it).</summary>
    public GameObject? caption;

    private GameObject? _rig;

    private GameObject? _bullet;

    private Camera? _camera;

    private Vector3 _from;

    private Vector3 _to;

    private double _shotAt = double.NegativeInfinity;

    private bool _hasShot;

    private bool _decided;

    private bool _playing;

    private float _shown;

    private int _startFrame;

    /// <summary>True while the kill cam shows.</summary>
    public bool Playing => _playing;

    /// <summary>Seconds of the player's time the kill cam has shown so far.</summary>
    public float Shown => _shown;

    private bool _played;

    /// <summary>True once this mission's kill cam has started (it shows once).</summary>
    public bool Played => _played;

    /// <summary>The camera the kill cam looks through (made with the scene, switched on only while it shows).</summary>
    public Camera? View => _camera;

    /// <summary>The bullet's model as the kill cam shows it.</summary>
    public GameObject? BulletModel => _bullet;

    /// <summary>Where the bullet the kill cam follows left the gun and where it struck.</summary>
    public (Vector3 From, Vector3 To) Shot => (_from, _to);

    protected override void Awake()
    {
        instance = this;
        BuildRig();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>A shot of the player's gun struck <paramref name="to"/>, fired from <paramref name="from"/>.</summary>
    public void NoteShot(Vector3 from, Vector3 to)
    {
        _from = from;
        _to = to;
        _shotAt = Time.TimeAsDouble;
        _hasShot = true;
    }

    /// <summary>Ends the kill cam now (a click or Space does it too); the mission's end goes on as it was.</summary>
    public void Skip()
    {
        if (_playing)
        {
            Stop();
        }
    }

    protected override void LateUpdate()
    {
        if (!_playing)
        {
            WatchForTheWin();
            return;
        }

        // The press that skips it is one made after it began.
        if (Time.FrameCount > _startFrame && SkipPressed())
        {
            Stop();
            return;
        }

        // The player's time, but only while the game runs: a paused game holds the kill cam where it is.
        if (Time.DeltaTime > 0f)
        {
            _shown += Time.UnscaledDeltaTime;
        }

        // (A hair short counts: ninety sixtieths of a second add up to a little under 1.5 in floats.)
        if (_shown >= Length - 1e-4f)
        {
            Stop();
            return;
        }

        Place(_shown / Length);
    }

    private void WatchForTheWin()
    {
        var gm = GameManager.instance;
        if (_decided || gm == null || !gm.lvlComplete)
        {
            return;
        }

        _decided = true;
        bool recent = _hasShot && Time.TimeAsDouble - _shotAt <= MaxShotAge;
        if (recent && PlayerSettings.Current.KillCam && _rig != null)
        {
            Begin();
        }
    }

    private void Begin()
    {
        _played = true;
        _playing = true;
        _shown = 0f;
        _startFrame = Time.FrameCount;
        Place(0f);
        _rig!.SetActive(true);
        _bullet?.SetActive(true);
        caption?.SetActive(true);
    }

    private void Stop()
    {
        _playing = false;
        _rig?.SetActive(false);
        _bullet?.SetActive(false);
        caption?.SetActive(false);
    }

    private static bool SkipPressed() =>
        Controls.PointerPressedThisFrame || Controls.GetButtonDown(MouseRouter.FireButton)
        || Controls.GetButtonDown(MouseRouter.ZoomButton) || Controls.GetButtonDown("Jump");

    /// <summary>Puts the camera and the bullet where they are at <paramref name="progress"/> (0 to 1) of the kill cam.</summary>
    private void Place(float progress)
    {
        var pose = PoseAt(_from, _to, progress);
        if (_rig != null)
        {
            _rig.Transform.Position = pose.Camera;
            _rig.Transform.Rotation = EulerMath.LookRotation(pose.LookAt - pose.Camera, Vector3.UnitY);
        }

        if (_bullet != null)
        {
            _bullet.SetActive(progress < FlightShare);
            _bullet.Transform.Position = pose.Bullet;
            var line = _to - _from;
            if (line.LengthSquared() > 1e-6f)
            {
                // The model is a capsule along its Y axis: stand it along the line.
                _bullet.Transform.Rotation = FromUp(Vector3.Normalize(line));
            }
        }
    }

    /// <summary>
    /// Where the kill cam's camera stands, what it looks at and where the bullet is, at <paramref name="progress"/>
    /// (0 to 1) of a shot from <paramref name="from"/> to <paramref name="to"/>: for the first
    /// <see cref="FlightShare"/> the camera rides behind and a little above the bullet, which reaches the hit
    /// point as the flight ends; then the camera, stopped short of the hit, swings slowly round it and looks
    /// down toward where the target falls.
    /// </summary>
    public static (Vector3 Camera, Vector3 LookAt, Vector3 Bullet) PoseAt(Vector3 from, Vector3 to, float progress)
    {
        var line = to - from;
        float length = line.Length();
        var dir = length > 1e-4f ? line / length : -Vector3.UnitZ;
        float standOff = MathF.Min(StandOff, length * 0.4f);
        var side = Vector3.Cross(dir, Vector3.UnitY);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        var lift = (Vector3.UnitY * (standOff * 0.06f)) + (side * (standOff * 0.03f));
        float p = Math.Clamp(progress, 0f, 1f);

        if (p < FlightShare)
        {
            float u = p / FlightShare;
            float eased = 1f - ((1f - u) * (1f - u));
            float along = eased * length;
            float back = float.Lerp(6f, standOff, u * u);
            var bullet = from + (dir * along);
            var camera = from + (dir * MathF.Max(0f, along - back)) + (lift * MathF.Min(1f, u * 4f));
            return (camera, bullet + (dir * (standOff * 2f)), bullet);
        }

        // The hold: stopped short of the hit, swinging round it by up to 25° and rising a little, the look
        // sinking toward the ground the target falls to.
        float h = (p - FlightShare) / (1f - FlightShare);
        float angle = 25f * (MathF.PI / 180f) * h;
        var offset = (-dir * standOff) + lift + (Vector3.UnitY * (standOff * 0.25f * h));
        offset = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
        var focus = to - (Vector3.UnitY * (MathF.Min(6f, standOff * 0.2f) * h));
        return (to + offset, focus, to);
    }

    private static Quaternion FromUp(Vector3 direction)
    {
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, direction), -1f, 1f);
        if (axis.LengthSquared() < 1e-8f)
        {
            return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>The camera and the bullet's model, made with the scene and kept switched off until a win.</summary>
    private void BuildRig()
    {
        var scene = GameObject.Scene;
        if (scene == null)
        {
            return;
        }

        _rig = new GameObject("KillCamera");
        _rig.SetActive(false);
        _camera = new Camera { FieldOfView = FieldOfView, NearClip = 0.3f, FarClip = 5000f, Depth = CameraDepth };
        _rig.AddComponent(_camera);
        scene.Add(_rig);

        _bullet = new GameObject("KillCamBullet");
        _bullet.SetActive(false);
        _bullet.Transform.LocalScale = new Vector3(0.35f, 1.1f, 0.35f);
        _bullet.AddComponent(new MeshRenderer
        {
            Mesh = PrimitiveMesh.Capsule,
            SharedMaterial = new Material("kill_cam_bullet", new Color(0.93f, 0.72f, 0.3f)) { Emission = 0.35f },
        });
        scene.Add(_bullet);
    }
}
