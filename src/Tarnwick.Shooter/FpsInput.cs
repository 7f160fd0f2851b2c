using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Settings;

namespace Tarnwick.Shooter;

/// <summary>
/// The player's input, on the player root. It owns the activities (attack, run, jump, set weapon, reload)
/// that the game starts from its on-screen buttons, and each frame it turns the move and look axes into
/// the controller's move vector and the camera's look.
/// <para>
/// The mouse has a look path of its own: its counts turn the view by <see cref="MouseDegreesPerCount"/>
/// each, times the player's mouse sensitivity, and while zoomed times the scope sensitivity and the
/// camera's <see cref="FpsCamera.ZoomRatio"/>, so one count moves a target the same distance on the screen
/// at every zoom. The touch look axes ("Mouse X"/"Mouse Y": a finger or a stick) keep the aim-sensitivity
/// path with smoothing.
/// </para>
/// </summary>
public class FpsInput : Component
{
    private float _lookSmoothing = 0.5f;

    private FpsController? _controller;

    private FpsCamera? _camera;

    private Vector2 _smoothedLook;

    /// <summary>Held while the fire button is down; every start is a tap of the trigger.</summary>
    public FpsActivity Attack { get; } = new("Attack") { Restartable = true };

    public FpsActivity Run { get; } = new("Run");

    public FpsActivity Jump { get; } = new("Jump");

    /// <summary>Started with a weapon number (1 and up); it stops as soon as the weapon is switched.</summary>
    public FpsActivity SetWeapon { get; } = new("SetWeapon") { Restartable = true };

    public FpsActivity Reload { get; } = new("Reload");

    /// <summary>How much of last frame's look carries over, 0 (none, raw) to 0.95 (very smooth).</summary>
    public float LookSmoothing
    {
        get => _lookSmoothing;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the look smoothing must be a number from 0 to 1");
            }

            // At 1 the look would never move: keep a little of each frame's input.
            _lookSmoothing = Math.Clamp(value, 0f, 0.95f);
        }
    }

    /// <summary>Degrees one mouse count turns the unzoomed view at mouse sensitivity 1.</summary>
    public float MouseDegreesPerCount { get; set; } = 0.04f;

    /// <summary>Degrees the mouse turned the view this frame (x right, y up).</summary>
    public Vector2 MouseTurn { get; private set; }

    /// <summary>This frame's move vector (axes × move sensitivity × frame time), as handed to the controller.</summary>
    public Vector2 MoveVector { get; private set; }

    /// <summary>This frame's smoothed look from the touch axes (axes × time scale × 0.3 × aim sensitivity, smoothed), as handed to the camera.</summary>
    public Vector2 LookInput { get; private set; }

    /// <summary>This frame's raw look (axes × frame time × aim sensitivity).</summary>
    public Vector2 RawLookInput { get; private set; }

    public FpsController? Controller => _controller ??= GetComponent<FpsController>();

    public FpsCamera? Camera => _camera ??= GetComponentInChildren<FpsCamera>(true);

    /// <summary>The game's fire button: writes "Try Attack", then taps the trigger.</summary>
    public void StartAttack()
    {
        Log.Info("Try Attack");
        Attack.TryStart();
    }

    public void StopAttack() => Attack.TryStop();

    public void StartRun() => Run.TryStart();

    public void StopRun() => Run.TryStop();

    public void StartJump() => Jump.TryStart();

    /// <summary>Switches to weapon <paramref name="number"/> (1 for the first).</summary>
    public void SetWeaponNumber(int number) => SetWeapon.TryStart(number);

    public void StartReload() => Reload.TryStart();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float move = ShooterHooks.ReadMoveSensitivity();
        MoveVector = new Vector2(Controls.GetAxis(InputState.Horizontal), Controls.GetAxis(InputState.Vertical)) * move * dt;
        var controller = Controller;
        if (controller != null)
        {
            controller.MoveInput = MoveVector;
        }

        float aim = ShooterHooks.ReadAimSensitivity();
        var axes = new Vector2(Controls.GetAxis(InputState.MouseX), Controls.GetAxis(InputState.MouseY));
        var look = axes * (Time.TimeScale * 0.3f * aim);
        _smoothedLook = (_smoothedLook * _lookSmoothing) + (look * (1f - _lookSmoothing));
        if (Time.TimeScale <= 0f)
        {
            _smoothedLook = Vector2.Zero; // a paused game does not drift on old input
        }

        LookInput = _smoothedLook;
        RawLookInput = axes * (dt * aim);
        Camera?.Look(LookInput, RawLookInput);
        TurnByMouse();
    }

    /// <summary>Degrees one mouse count turns the view now, with the player's settings and the zoom.</summary>
    public float DegreesPerCount(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        float k = MouseDegreesPerCount * settings.MouseSensitivity;
        if (Camera is { IsZoomed: true } cam)
        {
            k *= settings.ScopeSensitivity * cam.ZoomRatio;
        }

        return k;
    }

    private void TurnByMouse()
    {
        var counts = new Vector2(Controls.GetAxis(InputState.MouseCountsX), Controls.GetAxis(InputState.MouseCountsY));
        var cam = Camera;
        if (counts == Vector2.Zero || cam == null || Time.TimeScale <= 0f)
        {
            MouseTurn = Vector2.Zero;
            return;
        }

        var settings = PlayerSettings.Current;
        float k = DegreesPerCount(settings);
        float up = -counts.Y * k;
        MouseTurn = new Vector2(counts.X * k, settings.InvertY ? -up : up);
        cam.Turn(MouseTurn.X, MouseTurn.Y);
    }

    protected override void OnDisable()
    {
        // A switched-off input leaves nothing held: the player stops, the trigger is let go.
        _smoothedLook = Vector2.Zero;
        MoveVector = Vector2.Zero;
        LookInput = Vector2.Zero;
        RawLookInput = Vector2.Zero;
        MouseTurn = Vector2.Zero;
        if (_controller != null)
        {
            _controller.MoveInput = Vector2.Zero;
        }

        Attack.ForceStop();
        Run.ForceStop();
    }
}
