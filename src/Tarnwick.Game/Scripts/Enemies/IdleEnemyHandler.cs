using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// An idle enemy: stands on its route, attacks while the player is in its area (see <see cref="PlayerHandler"/>),
/// and dies after enough hits on its bar.
/// </summary>
public sealed class IdleEnemyHandler : Component
{
    public GameObject? healthCanvas;
    public Image? healthBar;
    public int health;
    public GameObject? wayPoint;

    /// <summary>The route that holds this enemy.</summary>
    public WayPointHolder? Route => wayPoint != null && !wayPoint.IsDestroyed ? wayPoint.GetComponent<WayPointHolder>() : null;

    /// <summary>One hit: the bar shows for three seconds and drops by a fifth; at empty the enemy dies.</summary>
    public void ReduceHealth()
    {
        if (healthBar == null || healthBar.FillAmount == 0)
        {
            return;
        }

        healthCanvas?.SetActive(true);
        Invoke(nameof(DisableHealth), 3f);
        healthBar.FillAmount -= 0.2f;
        var anim = GetComponent<Animator>();
        anim?.SetTrigger("GetHitAnim");
        if (healthBar.FillAmount > 0)
        {
            return;
        }

        anim?.SetTrigger("Death");
        if (Route is { } route)
        {
            route.moveSpeed = 0;
        }

        var controller = EnemysController.instance;
        if (controller != null && controller.fg == 0)
        {
            controller.fg = 1;
            if (PlayerHandler.instance != null)
            {
                PlayerHandler.instance.stars += 1;
            }
        }

        Invoke(nameof(MakeDisable), 4f);
    }

    public void MakeDisable() => GameObject.SetActive(false);

    public void DisableHealth() => healthCanvas?.SetActive(false);
}
