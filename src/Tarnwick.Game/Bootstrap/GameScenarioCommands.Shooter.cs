/*
 * Turns the player's camera, fires the weapon and moves sliders on a script's behalf. Aim resolves
 * its words to a game object (a numbered target, a part of a numbered enemy, or a path),
 * AimPointOf turns that into a point, and AimPlayerAt points the camera at it. Enemy lookup passes
 * through FindEnemyPartImpl, which answers by ref with an object or a problem text, and
 * FindEnemyPart turns a missing object into an exception. Fire does not aim, so a script has to
 * aim first.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Automation;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

public static partial class GameScenarioCommands
{
    /// <summary>Frames a shot needs: the press frame, the end-of-frame hit test, the release.</summary>
    public const int FramesPerShot = 3;

    static partial void RegisterShooterCommands(ScenarioCommandTable commands)
    {
        // aim PATH | aim target I | aim enemy I head|body
        commands.Register("aim", 1, 3, Aim);
        commands.Register("fire", 0, 0, Fire);
        commands.Register("slide", 2, 2, Slide);
    }

    /// <summary>The point a shot at this object should hit: the centre of its collider, or its position.</summary>
    public static Vector3 AimPointOf(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var collider = go.GetComponent<Collider>();
        // A disabled collider is passed over like an absent one, and the transform's position is
        // used.
        return collider != null && collider.Enabled ? collider.Bounds.Center : go.Transform.Position;
    }

    /// <summary>Turns the player's view so that its aim passes through <paramref name="point"/>.</summary>
    public static bool AimPlayerAt(Vector3 point)
    {
        var cam = PlayerRig.Camera(SetPlayerPosition.instance?.currentPlayer);
        if (cam == null)
        {
            return false;
        }

        cam.LookAt(point);
        return true;
    }

    private static ScenarioStep Aim(ScenarioCommandContext c)
    {
        GameObject target;
        // Two words are needed for the keyword forms; a lone "target" or "enemy" falls through to
        // the path lookup below.
        if (c.Args.Count >= 2 && c.Arg(0) == "target")
        {
            var level = LevelManager.instance ?? throw new ScenarioCheckException("expected a live LevelManager, found none");
            int i = c.IntArg(1);
            if (i < 0 || i >= level.mTarget.Count)
            {
                return ScenarioStep.Fail($"expected a target number below {level.mTarget.Count}, found {i}");
            }

            target = level.mTarget[i].GameObject;
        }
        else if (c.Args.Count >= 2 && c.Arg(0) == "enemy")
        {
            target = EnemyAimObject(c);
        }
        else
        {
            target = c.FindObject(c.Arg(0));
        }

        if (!AimPlayerAt(AimPointOf(target)))
        {
            return ScenarioStep.Fail($"expected a player with a first-person camera, found none");
        }

        return ScenarioStep.Next;
    }

    private static ScenarioStep Fire(ScenarioCommandContext c)
    {
        var gm = GameManager.instance ?? throw new ScenarioCheckException("expected a live GameManager, found none");
        gm.Shoot();
        // The press is held for one frame, then the release waits FramesPerShot - 1 = 2 more,
        // which makes the three frames of a shot.
        return ScenarioStep.WaitFrames(1, static _ =>
        {
            // The manager is read again instead of captured, because a frame has passed since the
            // press; if it has gone by then, the release is skipped.
            GameManager.instance?.ShootUp();
            return ScenarioStep.WaitFrames(FramesPerShot - 1);
        });
    }

    private static ScenarioStep Slide(ScenarioCommandContext c)
    {
        var go = c.FindTargetObject(c.Arg(0));
        var slider = go.GetComponent<ISlidable>() ?? throw new ScenarioScriptException($"'{c.Arg(0)}' has no slider");
        slider.SlideTo(c.FloatArg(1));
        return ScenarioStep.Next;
    }

    /// <summary>
    /// Without a third word the body is aimed at.
    /// </summary>
    private static GameObject EnemyAimObject(ScenarioCommandContext c) => FindEnemyPart(c, c.IntArg(1), c.Args.Count > 2 ? c.Arg(2) : "body");

    static partial void FindEnemyPartImpl(int index, string part, ref GameObject? found, ref string? problem);

    private static GameObject FindEnemyPart(ScenarioCommandContext c, int index, string part)
    {
        GameObject? found = null;
        // Stands as the reported reason unless FindEnemyPartImpl overwrites it; calls to a partial
        // method without a body are dropped by the language.
        string? problem = "aiming at enemies needs the enemy part of the game";
        FindEnemyPartImpl(index, part, ref found, ref problem);
        return found ?? throw new ScenarioCheckException(problem ?? "no such part");
    }
}

/// <summary>Aiming at entry I of the mission's armed enemies: its head or the centre of its body collider.</summary>
public static partial class GameScenarioCommands
{
    /// <summary>
    /// Each path either sets found and clears problem, or leaves found null and sets problem to the
    /// reason. FindEnemyPart depends on this, since it looks at found first and reads problem only
    /// when found is null.
    /// </summary>
    static partial void FindEnemyPartImpl(int index, string part, ref GameObject? found, ref string? problem)
    {
        var gm = GameManager.instance;
        if (gm == null)
        {
            problem = "expected a live GameManager, found none";
            return;
        }

        // An entry of the list can be null, so an index within range is refused too when its slot
        // is empty.
        if (index < 0 || index >= gm.enemies.Count || gm.enemies[index] == null)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"expected an enemy number below {gm.enemies.Count}, found {index}");
            return;
        }

        var enemy = gm.enemies[index]!;
        if (part == "head")
        {
            found = AutoplayTarget.FindNamed(enemy.Transform, "mixamorig:Head");
            problem = found == null ? $"expected a \"mixamorig:Head\" under {enemy.GameObject.Path}, found none" : null;
            return;
        }

        if (part != "body")
        {
            problem = $"expected head or body, found {part}";
            return;
        }

        // The body: the first collider tagged like the character's hit colliders that is not the head.
        found = FindBody(enemy.Transform) ?? enemy.GameObject;
        // Found is set on this path: when FindBody has no match, the enemy's own object stands in,
        // and AimPointOf then uses its collider or position.
        problem = null;
    }

    /// <summary>
    /// Searches depth first, testing an object before its children and the children in order, so a
    /// match on the parent wins over anything below it. Returns null when the whole subtree has no
    /// match.
    /// </summary>
    private static GameObject? FindBody(Transform t)
    {
        var c = t.GameObject.GetComponent<Collider>();
        // Triggers and the head are skipped but their children are still searched. Either tag is
        // accepted, and the tag must be on the object that holds the collider.
        if (c != null && !c.IsTrigger && t.GameObject.Name != "mixamorig:Head" && (t.GameObject.CompareTag("Enemy") || t.GameObject.CompareTag("Inocent")))
        {
            return t.GameObject;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindBody(t.GetChild(i));
            if (f != null)
            {
                return f;
            }
        }

        return null;
    }
}
