using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Content;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Game;

/// <summary>
/// A point of a route (a child of the route's root, with a trigger volume): what the character does on
/// arriving — head straight on, or stop, act, face the player and walk on after a delay. A point named
/// "ReachedPoint" is the route's goal: getting there fails the mission.
/// </summary>
public sealed class WayPoint : Component, IContentChecked
{
    public int nextToMove;
    public float delay;
    public float moveSpeed;
    public bool stopAtThisPoint;
    public AnimType anityp;

    private WayPointHolder? Route => Transform.Parent?.GameObject.GetComponent<WayPointHolder>();

    protected override void OnTriggerEnter(Collider other)
    {
        var route = Route;
        var character = route?.Character;
        if (route == null || character == null || IsDead(character) || other.GameObject != character)
        {
            return;
        }

        var gm = GameManager.instance;
        if (GameObject.Name == "ReachedPoint")
        {
            gm?.CamViewAtEnemy();
        }

        var anim = character.GetComponent<Animator>();
        if (gm != null && gm.levelfailBool)
        {
            anim?.SetTrigger("Idle");
            return;
        }

        if (delay == 0)
        {
            route.currentWayPoint = nextToMove;
            return;
        }

        route.moveSpeed = 0;
        if (AnimTypes.TriggerOf(anityp) is { } action)
        {
            anim?.SetTrigger(action);
        }

        var player = SetPlayerPosition.instance?.currentPlayer;
        if (player != null && route.m_Target.Count > 0 && route.m_Target[0] is { IsDestroyed: false } first)
        {
            first.Transform.LookAt(player.Transform.Position);
        }

        if (stopAtThisPoint)
        {
            return;
        }

        Invoke(nameof(DelayMove), delay);
    }

    /// <summary>The wait is over: walk on toward <see cref="nextToMove"/> at this point's speed.</summary>
    public void DelayMove()
    {
        var route = Route;
        var character = route?.Character;
        if (route == null || character == null || IsDead(character))
        {
            return;
        }

        character.GetComponent<Animator>()?.SetTrigger("Walk");
        route.moveSpeed = moveSpeed;
        route.currentWayPoint = nextToMove;
    }

    /// <summary>
    /// The content check: the character must be able to walk from this point to the one it heads for next
    /// (by <see cref="nextToMove"/> when this point sends it on, and by the next index, with wrap-around,
    /// as an alerted character runs on) and enter that point's volume. The route still plays as written
    /// when it cannot; these are warnings.
    /// </summary>
    public void CheckContent(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        MissionValueRanges.Require(check, nameof(moveSpeed), moveSpeed, 0, MissionValueRanges.MaxMoveSpeed, "units a second");
        MissionValueRanges.Require(check, nameof(delay), delay, 0, MissionValueRanges.MaxDelay, "seconds");
        MissionValueRanges.RequireInWorld(check, Transform.Position, "the route point");
        if (!check.WarningsWanted)
        {
            // What follows can only warn: a scene loading for play does not walk its routes.
            return;
        }

        var route = Route;
        var character = route?.Character;
        int index = route == null ? -1 : route.wayPoints.IndexOf(GameObject);
        if (route == null || character == null || index < 0)
        {
            return;
        }

        var here = new List<Collider>();
        RouteReach.VolumesOf(GameObject, here);
        if (here.Count == 0)
        {
            check.Warning(null, "the point has no switched-on trigger volume, so the route's character never arrives at it");
            return;
        }

        var body = RouteReach.BodyOf(character);
        if (body == null || GameObject.Name == "ReachedPoint")
        {
            // Without a solid collider on the character nothing arrives anywhere; a goal ends the mission.
            return;
        }

        int count = route.wayPoints.Count;
        int runOn = (index + 1) % count;
        bool sendsOn = delay == 0 || !stopAtThisPoint;
        bool nextInRoute = nextToMove >= 0 && nextToMove < count;
        if (sendsOn && nextInRoute)
        {
            string also = runOn == nextToMove && count > 1 ? " (it is also the point an alerted character runs on to)" : string.Empty;
            CheckWalk(check, route, body, here, nextToMove, "nextToMove", also);
        }

        if (count > 1 && !(sendsOn && nextInRoute && runOn == nextToMove))
        {
            CheckWalk(check, route, body, here, runOn, null, " (the point an alerted character runs on to, the next by index)");
        }
    }

    private void CheckWalk(ContentCheck check, WayPointHolder route, Collider body, List<Collider> here, int next, string? field, string which)
    {
        if (route.wayPoints[next] is not { } to)
        {
            return;
        }

        var there = new List<Collider>();
        RouteReach.VolumesOf(to, there);
        if (there.Count == 0)
        {
            return; // that point reports it has no volume
        }

        var walk = RouteReach.Check(body, GameObject, to, here, there);
        string target = string.Create(CultureInfo.InvariantCulture, $"{to.Name} (wayPoints[{next}]){which}");
        float apart = System.Numerics.Vector3.Distance(Transform.Position, to.Transform.Position);
        switch (walk)
        {
            case RouteReach.Walk.NoGap when next == route.wayPoints.IndexOf(GameObject):
                check.Warning(field, string.Create(CultureInfo.InvariantCulture, $"leads back to this point {target}: the character is already in its volume, never enters it again and stands here for ever"));
                break;
            case RouteReach.Walk.NoGap:
                check.Warning(field, string.Create(CultureInfo.InvariantCulture,
                    $"{target} stands {apart:F1} units away: the character's collider ({RouteReach.Width(body):F1} units across) cannot leave this point's trigger volume before it touches that one's, so it never enters {to.Name} and stands here for ever; move the points apart or shrink their volumes"));
                break;
            case RouteReach.Walk.NeverTouches:
                check.Warning(field, string.Create(CultureInfo.InvariantCulture,
                    $"{target}: the character standing on that point does not touch its trigger volume, so it never arrives there and stands on it for ever"));
                break;
        }
    }

    private static bool IsDead(GameObject character) => character.GetComponent<EnemyShootHandler>()?.mfinished == true;
}
