using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The desktop's named buttons (fed by the host from the mouse, keyboard and gamepad) mapped onto the same
/// operations the on-screen buttons call: fire, zoom, jump, run and the gun switches; Esc ("Pause") opens
/// the pause panel.
/// <para>
/// It also tells the engine's cursor rule about the mission: the mission's pages and popups are marked as
/// clickable pages (the cursor is free while one shows), the on-screen touch controls are marked as such
/// (the window hides them while the cursor is captured), and every frame of running play is reported.
/// </para>
/// </summary>
public sealed class DesktopControls : Component
{
    /// <summary>Operations whose buttons are on-screen touch controls.</summary>
    private static readonly string[] TouchOperations = ["Shoot", "ShootUp", "OnJump", "OnRun", "OnStopRun", "SwitchGun", "StartReload", "ReloadGun"];

    /// <summary>Field-of-view degrees the scope moves per wheel notch, and per second while the zoom button is held.</summary>
    public float wheelStep = 5f;
    public float zoomSpeed = 40f;

    private Slider? _slider;
    private bool _running;

    protected override void Start()
    {
        var gm = GameManager.instance;
        if (gm != null)
        {
            ClickablePage.Mark(gm.startPage);
            ClickablePage.Mark(gm.tutorial);
            ClickablePage.Mark(gm.briefcasePop);
            ClickablePage.Mark(gm.levelcompletePage);
            ClickablePage.Mark(gm.levelFailPage);
            ClickablePage.Mark(gm.upComingLevels);
            ClickablePage.Mark(gm.loading);
            TouchControl.Mark(gm.shootBtn);
            LetClicksThrough(gm.scope);
            OverlayCover.Mark(gm.scope);
        }

        MarkTouchControls();
    }

    /// <summary>True while the mission is being played: started, not over, time running, no pause panel.</summary>
    public static bool PlayRunning(GameManager gm)
    {
        ArgumentNullException.ThrowIfNull(gm);
        return gm.gameStarted && !gm.lvlComplete && !gm.levelfailBool && Time.TimeScale > 0f && !PausePanel.IsOpen;
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (Controls.GetButtonDown(MouseRouter.PauseButton) && !PausePanel.IsOpen && !SettingsScreen.IsOpen
            && !SettingsScreen.ClosedThisFrame)
        {
            PausePanel.Open();
        }

        if (gm == null || !gm.gameStarted)
        {
            return;
        }

        if (PlayRunning(gm))
        {
            MouseRouter.For(EngineContext.Current).MarkPlayRunning();
        }

        if (Controls.GetButtonDown("Fire"))
        {
            gm.Shoot();
        }

        if (Controls.GetButtonUp("Fire"))
        {
            gm.ShootUp();
        }

        Zoom(gm);

        var hud = UIManagerInGame.instance;
        if (hud != null)
        {
            if (Controls.GetButtonDown("Jump"))
            {
                hud.OnJump();
            }

            bool run = Controls.GetButton("Run");
            if (run != _running)
            {
                _running = run;
                if (run != hud.isRuning)
                {
                    hud.OnRun();
                }
            }

            if (Controls.GetButtonDown("SwitchGun"))
            {
                hud.SwitchGun();
            }
        }

        for (int n = 1; n <= 3; n++)
        {
            if (Controls.GetButtonDown(GunButton(n)))
            {
                gm.player_Inputs?.SetWeaponNumber(n);
            }
        }
    }

    /// <summary>
    /// The scope overlay is a picture over the view: a click on it goes to the view (to take the mouse back
    /// after a popup freed it while zoomed), never to the overlay.
    /// </summary>
    private static void LetClicksThrough(GameObject? overlay)
    {
        if (overlay == null)
        {
            return;
        }

        foreach (var image in overlay.GetComponentsInChildren<Image>(includeInactive: true))
        {
            image.RaycastTarget = false;
        }

        foreach (var raw in overlay.GetComponentsInChildren<RawImage>(includeInactive: true))
        {
            raw.RaycastTarget = false;
        }
    }

    /// <summary>The buttons bound to the shooting, running, jumping, gun and reload operations, and every joystick.</summary>
    private static void MarkTouchControls()
    {
        var buttons = Objects.FindObjectsOfType<Button>(includeInactive: true);
        foreach (var b in buttons)
        {
            if (BindsTouchOperation(b.OnClick) || BindsTouchOperation(b.OnPointerDown) || BindsTouchOperation(b.OnPointerUp))
            {
                TouchControl.Mark(b.GameObject);
            }
        }

        foreach (var j in Objects.FindObjectsOfType<Joystick>(includeInactive: true))
        {
            TouchControl.Mark(j.GameObject);
        }
    }

    private static bool BindsTouchOperation(List<UiBinding> bindings)
    {
        foreach (var binding in bindings)
        {
            if (binding != null && Array.IndexOf(TouchOperations, binding.Operation) >= 0)
            {
                return true;
            }
        }

        return false;
    }

    private static string GunButton(int n) => n switch { 1 => "Gun1", 2 => "Gun2", _ => "Gun3" };

    private void Zoom(GameManager gm)
    {
        if (gm.mSlider == null || !gm.mSlider.ActiveInHierarchy)
        {
            return;
        }

        _slider ??= gm.mSlider.GetComponent<Slider>();
        if (_slider == null)
        {
            return;
        }

        float wheel = Controls.GetAxis("ZoomWheel");
        float change = -wheel * wheelStep;
        if (Controls.GetButton("Zoom"))
        {
            change -= zoomSpeed * Time.UnscaledDeltaTime;
        }
        else if (Controls.GetButtonUp("Zoom"))
        {
            change = _slider.MaxValue - _slider.Value;
        }

        if (change != 0)
        {
            _slider.SlideTo(_slider.Value + change);
        }
    }
}
