using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Shooter;

namespace Tarnwick.Game;

/// <summary>
/// What the game does when the shooter framework's damage handling kills something: practice targets in
/// the missions the table marks (0 and 2), the perfect-shot bonus of "PerfectShoot 1" spawns, and dead "Target" objects that stay.
/// </summary>
public static class PracticeTargets
{
    public const string TargetName = "Target";
    public const string PerfectShootSpawn = "PerfectShoot 1";

    /// <summary>A dead object named "Target" stays in the scene.</summary>
    public static bool KeepDeadObject(GameObject go) => go.Name == TargetName;

    public static void OnDied(DamageHandler dead)
    {
        var go = dead.GameObject;
        if (go.Name != TargetName)
        {
            return;
        }

        var run = MissionRun.Current;
        if (!run.Rules.practiceTargets)
        {
            return;
        }

        var parent = go.Transform.Parent;
        if (parent != null)
        {
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var sibling = parent.GetChild(i).GameObject;
                var collider = sibling.GetComponent<MeshCollider>();
                if (collider == null)
                {
                    continue;
                }

                var renderer = sibling.GetComponent<MeshRenderer>();
                if (renderer != null)
                {
                    renderer.Material.Color = new Color(0, 0, 0, 0);
                    renderer.Enabled = true;
                }

                collider.Enabled = false;
            }
        }

        run.TargetDown();
    }

    /// <summary>Every "PerfectShoot 1" entry a death spawns is worth 50 coins.</summary>
    public static void OnDeathSpawned(DamageHandler dead, GameObject template, GameObject copy)
    {
        if (template.Name == PerfectShootSpawn)
        {
            MissionRun.Current.PerfectShootSpawned();
        }
    }
}
