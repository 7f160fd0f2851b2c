using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Content;

namespace Tarnwick.Game;

/// <summary>
/// A route: slides its character toward the current point at the route's speed and turns it to face
/// where it goes, or, standing, to face the player. Waits with the character idle until the mission starts.
/// </summary>
public sealed class WayPointHolder : Component, IContentChecked
{
    public List<GameObject?> m_Target = new();
    public List<GameObject?> wayPoints = new();
    public int currentWayPoint;
    public float moveSpeed;
    public int currentEnemy;
    public GameObject? head;
    public GameObject? LookAt;
    public int fg;
    private int start;

    private bool _reportedBadPoint;

    /// <summary>The route's speed must be one a character can walk at.</summary>
    public void CheckContent(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        MissionValueRanges.Require(check, nameof(moveSpeed), moveSpeed, 0, MissionValueRanges.MaxMoveSpeed, "units a second");
    }

    /// <summary>The character this route moves, if the scene lists one at <see cref="currentEnemy"/>.</summary>
    public GameObject? Character => currentEnemy >= 0 && currentEnemy < m_Target.Count && m_Target[currentEnemy] is { IsDestroyed: false } c ? c : null;

    /// <summary>Runs when the scene starts, and once more on the first frame of the mission.</summary>
    protected override void Start()
    {
        var gm = GameManager.instance;
        if (gm == null)
        {
            return;
        }

        var character = Character;
        if (gm.gameStarted)
        {
            if (SetPlayerPosition.instance != null)
            {
                LookAt = SetPlayerPosition.instance.currentPlayer;
            }

            if (character != null)
            {
                character.SetActive(true);
                if (moveSpeed != 0)
                {
                    character.GetComponent<Animator>()?.SetTrigger("Walk");
                }
            }

            return;
        }

        Log.Info("aaaaaaaaaaaaaaaaaaaaaaaaaaa");
        character?.GetComponent<Animator>()?.SetTrigger("Idle");
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.gameStarted)
        {
            return;
        }

        if (start == 0)
        {
            start = 1;
            Start();
        }

        var character = Character;
        if (character == null)
        {
            return;
        }

        var body = character.Transform;
        float step = moveSpeed * Time.DeltaTime;
        var point = CurrentPoint();
        if (point != null && step > 0)
        {
            body.Position = Motion.MoveTowards(body.Position, point.Transform.Position, step);
        }

        if (fg != 0)
        {
            return;
        }

        if (moveSpeed != 0)
        {
            if (point != null)
            {
                body.LookAt(point.Transform.Position);
            }
        }
        else if (LookAt != null && !LookAt.IsDestroyed)
        {
            var at = LookAt.Transform.Position;
            body.LookAt(at);
            if (head != null && !head.IsDestroyed)
            {
                head.Transform.LookAt(at);
            }
        }
    }

    /// <summary>The point the character heads for; a bad index stops the movement with one message.</summary>
    private GameObject? CurrentPoint()
    {
        if (wayPoints.Count == 0)
        {
            return null;
        }

        if (currentWayPoint >= 0 && currentWayPoint < wayPoints.Count && wayPoints[currentWayPoint] is { IsDestroyed: false } p)
        {
            return p;
        }

        if (!_reportedBadPoint)
        {
            _reportedBadPoint = true;
            Diagnostics.Report($"WayPointHolder on '{GameObject.Path}': point {currentWayPoint} is not one of its {wayPoints.Count} points; the character stands");
        }

        return null;
    }
}
