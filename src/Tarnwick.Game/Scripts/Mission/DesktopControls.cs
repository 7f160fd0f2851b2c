using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The desktop's named buttons (fed by the host from the mouse, keyboard and gamepad) mapped onto the same
/// operations the on-screen buttons call: fire, zoom, jump, run and the gun switches.
/// </summary>
public sealed class DesktopControls : Component
{
    /// <summary>Field-of-view degrees the scope moves per wheel notch, and per second while the zoom button is held.</summary>
    public float wheelStep = 5f;
    public float zoomSpeed = 40f;

    private Slider? _slider;
    private bool _running;

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.gameStarted)
        {
            return;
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
