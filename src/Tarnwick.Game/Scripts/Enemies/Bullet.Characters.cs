using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>The bullet's hits on characters and barrels.</summary>
public partial class Bullet
{
    partial void ClassifyCharacterHit(GameObject hitObject)
    {
        if (hitObject.CompareTag("Inocent"))
        {
            var innocent = GameObject.GetComponentInParent<EnemyShootHandler>();
            innocent?.InocentGetHitted();
            return;
        }

        if (hitObject.CompareTag("Enemy"))
        {
            var character = GameObject.GetComponentInParent<EnemyShootHandler>();
            if (character == null || character.mfinished)
            {
                return;
            }

            bool head = hitObject.Name == "mixamorig:Head";
            if (head)
            {
                if (PerfectShoot != null)
                {
                    Tarnwick.Shooter.ObjectPool.Spawn(PerfectShoot, hitObject.Transform.Position, Quaternion.Identity);
                }

                MissionRun.Current.HeadShot();
            }

            character.EnemyKilled();
            if (character.health <= 0 && head)
            {
                AudioManager.instance?.HeadShotSound();
            }

            return;
        }

        if (hitObject.CompareTag("Barrel"))
        {
            BlowUpBarrel(hitObject);
        }
    }

    /// <summary>
    /// A barrel shot: the two blast copies at its place (each made when its own template is set, so scene
    /// data missing one still shows the other), the barrel gone, and the other enemies alerted.
    /// </summary>
    internal static void BlowUpBarrel(GameObject barrel)
    {
        var gm = GameManager.instance;
        var at = barrel.Transform.Position;
        if (gm?.mBlastAnim1 != null)
        {
            var first = Objects.Instantiate(gm.mBlastAnim1, at, Quaternion.Identity);
            Objects.Destroy(first, 0.1f);
        }

        if (gm?.mBlastAnim != null)
        {
            var second = Objects.Instantiate(gm.mBlastAnim, at, Quaternion.Identity);
            float scale = MissionRun.Current.Rules.blastScale;
            if (scale > 0)
            {
                second.Transform.LocalScale = new Vector3(scale, scale, scale);
            }
        }

        Objects.Destroy(barrel);
        SoundCaptions.instance?.Say(CaptionKind.Explosion);
        gm?.OnBlast();
    }
}
