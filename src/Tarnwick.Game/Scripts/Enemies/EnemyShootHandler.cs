using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Content;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// A character of a mission that a bullet can hurt: an armed enemy or, with its hit colliders tagged
/// "Inocent", a bystander. Keeps its health and bar, shoots back when hit or alerted, runs on along its
/// route, and reports its death to the mission.
/// </summary>
public sealed class EnemyShootHandler : Component, IContentChecked
{
    public bool canNotShoot;
    public List<GameObject?> catchObsticle = new();
    public GameObject? target;
    public GameObject? bullet;
    public GameObject? bulletSpwanPos;
    public float bulletSpeed;
    public float health;
    public GameObject? mWaypointHolder;
    public GameObject? enemyHealth;
    public bool isEnemyAttacked;
    public bool deathByBlast;
    public bool IsApplehold;
    public bool ragdollAnim;
    public float reduceVal;
    public int myIndexNum;
    public GameObject? inst_bullet;
    public List<Rigidbody> rigid = new();
    public bool mfinished;

    private Animator? _animator;

    /// <summary>A character's health and its projectiles' speed must be ones a mission can be played with.</summary>
    public void CheckContent(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        MissionValueRanges.Require(check, nameof(health), health, 0, MissionValueRanges.MaxHealth, "hit points", lowExcluded: true);
        MissionValueRanges.Require(check, nameof(bulletSpeed), bulletSpeed, 0, MissionValueRanges.MaxBulletSpeed, "units a second");
    }

    private Animator? Anim => _animator.Exists() ? _animator : _animator = GetComponent<Animator>();

    /// <summary>The route that moves this character, if any.</summary>
    private WayPointHolder? Route => mWaypointHolder != null && !mWaypointHolder.IsDestroyed ? mWaypointHolder.GetComponent<WayPointHolder>() : null;

    private Image? Bar => enemyHealth != null && !enemyHealth.IsDestroyed ? enemyHealth.GetComponent<Image>() : null;

    protected override void Awake()
    {
        if (Bar is { } bar)
        {
            bar.Color = Color.White;
        }

        Trigger(IsApplehold ? "T-Pose" : "Idle2");
    }

    protected override void Start()
    {
        // The bar empties on the killing hit for the usual starting healths.
        if (health == 1f)
        {
            reduceVal = 0.5f;
        }
        else if (health == 1.5f)
        {
            reduceVal = 1f / 3f;
        }
        else if (health == 2f)
        {
            reduceVal = 0.25f;
        }
        else if (health == 2.5f)
        {
            reduceVal = 0.2f;
        }
        else if (health == 3f)
        {
            reduceVal = 1f / 6f;
        }
        else if (health > 3f)
        {
            reduceVal = 0.1f;
        }

        // The player's aim point: child 1 of the camera rig.
        var player = SetPlayerPosition.instance?.currentPlayer;
        if (player != null && player.Transform.ChildCount > 0)
        {
            var rig = player.Transform.GetChild(0);
            if (rig.ChildCount > 1)
            {
                target = rig.GetChild(1).GameObject;
            }
        }
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.gameStarted || inst_bullet == null || inst_bullet.IsDestroyed || target == null || target.IsDestroyed)
        {
            return;
        }

        // A pooled projectile that went back to the pool (it reached the player) is no longer this one's.
        if (!inst_bullet.ActiveSelf || (_shot != null && _shot.owner != this))
        {
            inst_bullet = null;
            return;
        }

        var t = inst_bullet.Transform;
        t.Position = Motion.MoveTowards(t.Position, target.Transform.Position, bulletSpeed * Time.DeltaTime);
    }

    /// <summary>Fires one projectile; the firing animation calls it at each shot.</summary>
    public void Shoot()
    {
        var gm = GameManager.instance;
        if (gm != null && gm.lvlComplete)
        {
            Trigger(mfinished ? "Death1" : "Idle");
            return;
        }

        if (bullet == null || bullet.IsDestroyed || bulletSpwanPos == null || bulletSpwanPos.IsDestroyed)
        {
            return;
        }

        // Projectiles come from the pool: a long fight fires hundreds.
        inst_bullet = Tarnwick.Shooter.ObjectPool.Spawn(bullet, bulletSpwanPos.Transform.Position, Quaternion.Identity);
        _shot = inst_bullet.GetComponent<EnemyProjectile>();
        if (_shot != null)
        {
            _shot.owner = this;
        }
    }

    private EnemyProjectile? _shot;

    /// <summary>One hit by the player's bullet, or a kill by an explosion.</summary>
    public void EnemyKilled()
    {
        if (mfinished)
        {
            Trigger("Death1");
            return;
        }

        health -= 0.5f;
        HitMarker()?.SetActive(true);

        if (Bar is { } bar)
        {
            bar.FillAmount -= reduceVal;
        }

        var gm = GameManager.instance;
        var route = Route;
        if (health > 0)
        {
            isEnemyAttacked = true;
            if (gm != null && gm.alertMsg == 0 && gm.enemies.Count >= 2)
            {
                gm.AttackOtherEnemies(myIndexNum);
            }

            if (route != null)
            {
                route.moveSpeed = 0;
            }

            if (canNotShoot)
            {
                MoveToNextPoint();
                if (route != null)
                {
                    route.moveSpeed = 10;
                }
            }
            else
            {
                Trigger("Shoot1");
                RunOnLater(route);
            }

            return;
        }

        mfinished = true;
        if (gm != null && gm.enemies.Count >= 2)
        {
            gm.AttackOtherEnemies(myIndexNum);
        }

        StopRouteForGood(route);
        Fall(deathByBlast ? "Death1" : "Death2");
        ReleaseCarried();
        LeaveNothingFloating();

        MissionRun.Current.TargetDown();
    }

    /// <summary>One hit on an innocent: it crouches, and its death fails the mission.</summary>
    public void InocentGetHitted()
    {
        health -= 0.5f;
        if (Bar is { } bar)
        {
            bar.FillAmount = health;
        }

        var route = Route;
        if (health > 0)
        {
            if (route != null)
            {
                route.moveSpeed = 0;
            }

            Trigger("CrouchAndHit");
            return;
        }

        StopRouteForGood(route);
        Fall("Death2");
        ReleaseCarried();
        GameManager.instance?.NoteFailCause(MissionFailCause.InnocentKilled);
        GameManager.instance?.LevelFail();
    }

    /// <summary>Another enemy was shot or a barrel went off: stand and shoot.</summary>
    public void AlertAndHit()
    {
        var route = Route;
        if (route != null)
        {
            route.moveSpeed = 0;
        }

        Trigger("Shoot1");
        RunOnLater(route);
    }

    /// <summary>Runs on to the route's next point (the index after the current one, round to the first).</summary>
    public void MoveToNextPoint()
    {
        if (mfinished)
        {
            return;
        }

        Trigger("Run");
        var route = Route;
        if (route == null)
        {
            return;
        }

        route.currentWayPoint += 1;
        if (route.currentWayPoint > route.wayPoints.Count - 1)
        {
            route.currentWayPoint = 0;
        }

        route.moveSpeed = MissionRun.Current.Rules.runSpeed;
    }

    /// <summary>
    /// The hit marker a first hit switches on: the character's last child, passing over what it carries (a
    /// pack added to a level's enemy comes after the marker among its children, and it drops at death).
    /// </summary>
    public GameObject? HitMarker()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!catchObsticle.Contains(child))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>The mission failed: stand idle.</summary>
    public void SetIdleAnim() => Trigger("Idle");

    private void RunOnLater(WayPointHolder? route)
    {
        if (route != null && route.wayPoints.Count >= 3)
        {
            Invoke(nameof(MoveToNextPoint), 2f);
        }
    }

    private static void StopRouteForGood(WayPointHolder? route)
    {
        if (route != null)
        {
            route.moveSpeed = 0;
            route.fg = 1;
        }
    }

    /// <summary>Dies as a ragdoll (the animation lets go of the rig) or by the death animation.</summary>
    private void Fall(string deathTrigger)
    {
        if (!ragdollAnim)
        {
            Trigger(deathTrigger);
            return;
        }

        if (Anim is { } anim)
        {
            anim.Enabled = false;
        }

        GetComponent<Ragdoll>()?.Build();
        rigid.Clear();
        GameObject.GetComponentsInChildren(false, rigid);
        for (int i = 0; i < rigid.Count; i++)
        {
            rigid[i].IsKinematic = false;
            rigid[i].UseGravity = true;
        }
    }

    /// <summary>What the character carries drops under physics.</summary>
    private void ReleaseCarried()
    {
        for (int i = 0; i < catchObsticle.Count; i++)
        {
            var item = catchObsticle[i];
            if (item == null || item.IsDestroyed)
            {
                continue;
            }

            var body = item.GetComponent<Rigidbody>();
            if (body == null)
            {
                continue;
            }

            body.IsKinematic = false;
            body.UseGravity = true;
            item.Transform.SetParent(null, true);
        }
    }

    /// <summary>
    /// A dead character leaves nothing in the air: its hit marker (the spark where a wound was, which
    /// stays where the chest stood) goes out, so do the bullet holes on it, its outline as a target comes
    /// off, and the gun it fired
    /// with (the parent of <see cref="bulletSpwanPos"/>, held stiff by the arms otherwise: pointing at the
    /// sky from a fallen body, or sunk into the ground) leaves its hands and falls to rest beside it.
    /// </summary>
    private void LeaveNothingFloating()
    {
        if (HitMarker() is { } marker)
        {
            marker.SetActive(false);
        }

        TargetOutlines.Mark(GameObject, false);
        RemoveImpactMarks();
        DropGun();
    }

    /// <summary>The bullet holes on the character go (the one on its body shape would stay where the body stood).</summary>
    private void RemoveImpactMarks()
    {
        var marks = GameObject.GetComponentsInChildren<RemoveAfter>();
        for (int i = 0; i < marks.Length; i++)
        {
            if (marks[i].GameObject != GameObject)
            {
                marks[i].Remove();
            }
        }
    }

    /// <summary>The gun falls from the dead character's hands under physics (a body of its own, on the debris layer bullets pass through).</summary>
    private void DropGun()
    {
        var muzzle = bulletSpwanPos;
        var gun = muzzle != null && !muzzle.IsDestroyed ? muzzle.Transform.Parent : null;
        if (gun == null || gun == Transform || gun.GameObject.GetComponent<Rigidbody>() != null)
        {
            return;
        }

        var (centre, size) = ShapeBox(gun);
        gun.SetParent(null, true);
        SetLayer(gun, Tarnwick.Shooter.ShooterLayers.Debris);
        var box = gun.GameObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        var body = gun.GameObject.AddComponent<Rigidbody>();
        body.Mass = 3f;
        body.IsKinematic = false;
        body.UseGravity = true;

        // It falls past a ragdoll's limbs to the ground: lying on a limb, it would ride the body as it settles.
        GetComponent<Ragdoll>()?.KeepOff(body);
    }

    /// <summary>The box round the shapes directly under <paramref name="t"/>, in its own space (their turns left aside).</summary>
    private static (Vector3 Centre, Vector3 Size) ShapeBox(Transform t)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            var r = c.GameObject.GetComponent<Tarnwick.Engine.Rendering.MeshRenderer>();
            if (r == null)
            {
                continue;
            }

            var half = c.LocalScale * (r.Mesh == Tarnwick.Engine.Rendering.PrimitiveMesh.Cylinder || r.Mesh == Tarnwick.Engine.Rendering.PrimitiveMesh.Capsule
                ? new Vector3(0.5f, 1f, 0.5f)
                : new Vector3(0.5f));
            half = Vector3.Abs(half);
            min = Vector3.Min(min, c.LocalPosition - half);
            max = Vector3.Max(max, c.LocalPosition + half);
        }

        if (min.X > max.X)
        {
            return (Vector3.Zero, Vector3.One);
        }

        return ((min + max) * 0.5f, Vector3.Max(max - min, new Vector3(0.2f)));
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SetLayer(t.GetChild(i), layer);
        }
    }

    private void Trigger(string name) => Anim?.SetTrigger(name);
}
