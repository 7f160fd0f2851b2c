using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Game;

/// <summary>
/// A point of a route (a child of the route's root, with a trigger volume): what the character does on
/// arriving — head straight on, or stop, act, face the player and walk on after a delay. A point named
/// "ReachedPoint" is the route's goal: getting there fails the mission.
/// </summary>
public sealed class WayPoint : Component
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

    private static bool IsDead(GameObject character) => character.GetComponent<EnemyShootHandler>()?.mfinished == true;
}
