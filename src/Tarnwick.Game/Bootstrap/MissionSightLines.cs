using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Game;

/// <summary>
/// The content check's play test of every mission: loads the mission's scene as the game does and looks
/// from the firing position at each of its targets. A target counts as seen when the line from the eye to it
/// meets the target's own collider first and the target lies within the scope's reach.
/// </summary>
internal static class MissionSightLines
{
    /// <summary>How far the scope's narrowest zoom still shows a character clearly, in world units.</summary>
    public const float ScopeReach = 1500f;

    /// <summary>The eye stands this high above a firing position marker (the start view's eye height).</summary>
    public const float EyeHeight = 16f;

    /// <summary>The point of a target aimed at: a little above its foot.</summary>
    public const float AimHeight = 1.5f;

    public static void Check(EngineContext ctx, List<string> problems)
    {
        var targets = new List<TargetHandler>();
        for (int n = 0; n <= MissionRouting.LastMission; n++)
        {
            var sceneName = MissionRouting.SceneFor(n)!;
            GameData.SetLevel(n);
            var scene = ctx.Scenes.LoadNow(sceneName);
            var level = scene.Find("Levels/Level_" + n);
            var marker = level?.Transform.Find("FiringPosition");
            if (level == null || marker == null)
            {
                problems.Add($"{sceneName}: mission {n}: the level or its FiringPosition is missing");
                continue;
            }

            var eye = marker.Position + new Vector3(0, EyeHeight, 0);
            targets.Clear();
            level.GetComponentsInChildren(false, targets);
            foreach (var target in targets)
            {
                var centre = target.Transform.Position + new Vector3(0, AimHeight, 0);
                float flat = new Vector2(centre.X - eye.X, centre.Z - eye.Z).Length();
                string what = $"{sceneName}: mission {n}: {target.GameObject.Path}";
                if (flat > ScopeReach)
                {
                    problems.Add($"{what} stands {flat:F0} units from the firing position, beyond the scope's reach of {ScopeReach:F0}");
                }
                else if (!Physics.Linecast(eye, centre, out var hit))
                {
                    problems.Add($"{what} cannot be seen from the firing position: no collider on the line to it");
                }
                else if (hit.GameObject != target.GameObject)
                {
                    problems.Add($"{what} cannot be seen from the firing position: {hit.GameObject.Path} is in the way");
                }
            }
        }
    }
}
