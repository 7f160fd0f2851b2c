using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>
/// The mission-wide enemy logic: one living enemy is alerted when another is shot or a barrel goes off,
/// the enemies' projectiles cost the player health and shake the view, and an enemy at its goal point
/// shows the enemy camera before the mission fails.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Most random draws one alert may take. With sound scene data a living enemy comes up in a few draws;
    /// data where none can (one enemy only, or targets that do not line up with the enemies) stops here.
    /// </summary>
    public const int MaxAlertDraws = 64;

    /// <summary>The level's active characters in scene order; each knows its index as <c>myIndexNum</c>.</summary>
    public List<EnemyShootHandler> enemies = new();
    public int aLifeEnemyCount;
    public int enemiesCount;

    /// <summary>The player's health: 1 is a full bar.</summary>
    public float health = 1;
    public GameObject? health_Bar;

    /// <summary>Set by the hit that emptied the player's health; from then on hits cost nothing.</summary>
    public bool levelfailBool;

    /// <summary>The damage per hit on the bonus missions 15, 23 and 31.</summary>
    public float reduceVal;

    /// <summary>0 lets a surviving hit on an enemy alert another one.</summary>
    public int alertMsg;
    public GameObject? mBlastAnim;
    public GameObject? mBlastAnim1;

    /// <summary>Alerts one other living enemy: draws until the draw is not <paramref name="myIndex"/> and, while two or more live, until it lives.</summary>
    public void AttackOtherEnemies(int myIndex)
    {
        int count = enemies.Count;
        if (count == 0)
        {
            return;
        }

        for (int draws = 0; draws < MaxAlertDraws; draws++)
        {
            if (Log.Enabled)
            {
                Log.Info("myIndex " + myIndex.ToString(CultureInfo.InvariantCulture));
            }

            int r = RandomNumbers.Range(0, count);
            if (Log.Enabled)
            {
                Log.Info("myIndex " + myIndex.ToString(CultureInfo.InvariantCulture) + "  random Number " + r.ToString(CultureInfo.InvariantCulture));
            }

            if (r == myIndex)
            {
                continue;
            }

            aLifeEnemyCount = CountLiving();
            var picked = enemies[r];
            if (aLifeEnemyCount >= 2 && !Lives(picked))
            {
                // The next draw leaves out this dead one, not the enemy first passed in.
                myIndex = r;
                continue;
            }

            if (Log.Enabled)
            {
                Log.Info("enemyName " + (picked.Exists() ? picked.GameObject.Name : "Null"));
            }

            if (Lives(picked))
            {
                picked.AlertAndHit();
            }

            return;
        }

        Diagnostics.Report($"GameManager.AttackOtherEnemies on '{GameObject.Path}': no other enemy came up in {MaxAlertDraws} draws among {count} enemies; nobody is alerted");
    }

    /// <summary>Alerts <c>enemies[myIndex]</c> if it lives.</summary>
    public void AlertOtherEnemy(int myIndex)
    {
        if (myIndex >= 0 && myIndex < enemies.Count && Lives(enemies[myIndex]))
        {
            enemies[myIndex].AlertAndHit();
        }
    }

    /// <summary>A barrel went off: a random living enemy is alerted a moment later.</summary>
    public void OnBlast() => Invoke(nameof(OtherEnemiesAttack), 0.1f);

    /// <summary>Alerts the character of a random target, drawing again while it is dead and two or more enemies live.</summary>
    public void OtherEnemiesAttack()
    {
        var targets = LevelManager.instance?.mTarget;
        if (targets == null || targets.Count == 0)
        {
            return;
        }

        for (int draws = 0; draws < MaxAlertDraws; draws++)
        {
            enemiesCount = CountLiving();
            int r = RandomNumbers.Range(0, targets.Count);
            var target = targets[r];
            var character = target.Exists() ? target.GetComponent<EnemyShootHandler>() : null;
            if (character == null)
            {
                return;
            }

            if (Lives(character))
            {
                instance?.AlertOtherEnemy(r);
                return;
            }

            if (enemiesCount <= 1)
            {
                return;
            }
        }

        Diagnostics.Report($"GameManager.OtherEnemiesAttack on '{GameObject.Path}': {enemiesCount} enemies live but no target of the level led to one in {MaxAlertDraws} draws; nobody is alerted");
    }

    /// <summary>An enemy projectile reached the player.</summary>
    public void OnPlayerGetHit()
    {
        if (levelfailBool)
        {
            return;
        }

        if (Scenes.ActiveName != "BonusLevel")
        {
            health -= 0.1f;
        }
        else
        {
            string hit = Run.Rules.bonusSceneHit;
            if (hit == MissionRules.FifthsBonusSceneHit)
            {
                // Four hits of 0.2 leave a hair above 0.2: the fifth empties the bar.
                health = health > 0.2f && health < 0.3f ? 0 : health - 0.2f;
            }
            else if (hit == MissionRules.ReduceValBonusSceneHit)
            {
                health -= reduceVal;
            }
        }

        var bar = health_Bar?.GetComponent<Image>();
        if (bar != null)
        {
            bar.FillAmount = float.IsNaN(health) ? 0 : health;
        }

        if (health <= 0)
        {
            if (!levelfailBool)
            {
                NoteFailCause(MissionFailCause.ShotDown);
                LevelFail();
            }

            levelfailBool = true;
        }

        SetCameraShake(10);
        Invoke(nameof(StopShake), 0.2f);
    }

    public void StopShake() => SetCameraShake(0);

    /// <summary>An enemy reached its goal point: the level's enemy camera takes over and the mission fails.</summary>
    public void CamViewAtEnemy()
    {
        if (mCam.Count > 0 && mCam[0].Exists())
        {
            mCam[0].GameObject.SetActive(true);
        }

        SetPlayerPosition.instance?.currentPlayer?.SetActive(false);
        NoteFailCause(MissionFailCause.RunnerReachedGoal);
        Invoke(nameof(LevelFail), 1.4f);
    }

    partial void CollectEnemies(GameObject level)
    {
        enemies.Clear();
        level.GetComponentsInChildren(false, enemies);
        for (int i = 0; i < enemies.Count; i++)
        {
            enemies[i].myIndexNum = i;
        }
    }

    partial void SetLivingEnemiesIdle()
    {
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.Exists() && !e.mfinished)
            {
                e.SetIdleAnim();
            }
        }
    }

    private static bool Lives(EnemyShootHandler? e) => e.Exists() && !e!.mfinished;

    private int CountLiving()
    {
        int n = 0;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (Lives(enemies[i]))
            {
                n++;
            }
        }

        return n;
    }

    private static void SetCameraShake(float speed)
    {
        var player = SetPlayerPosition.instance?.currentPlayer;
        if (player == null || player.IsDestroyed || player.Transform.ChildCount == 0)
        {
            return;
        }

        var cam = player.Transform.GetChild(0).GameObject.GetComponent<FpsCamera>();
        if (cam != null)
        {
            cam.ShakeSpeed = speed;
        }
    }
}
