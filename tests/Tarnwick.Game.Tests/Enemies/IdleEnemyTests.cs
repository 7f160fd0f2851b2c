/*
 * Covers enemies that walk a route until the player enters the area around them, and the
 * PlayerHandler and EnemysController that go with them. IdleEnemy builds such an enemy by hand,
 * and Walker adds the PlayerHandler to the rig's player; both come before Load. Tests then move
 * the player by setting its position and step the host, so that the physics reports entering or
 * leaving the trigger area. While an enemy is engaged, its route speed is 0 and the walker holds
 * both the enemy, in callObje, and the speed to give back. Other tests cover health, stars, walked
 * distance and the numbering of enemies.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Enemies;

public sealed class IdleEnemyTests
{
    /// <summary>
    /// Bundles the handler with the parts a test observes: the route whose speed is stopped and
    /// restored, the states entered, and the canvas shown on a hit.
    /// </summary>
    private sealed record Idle(IdleEnemyHandler Handler, WayPointHolder Route, StateWatch States, GameObject Canvas);

    /// <summary>An idle enemy at <paramref name="at"/> with an area of 40 units around it and a route standing at <paramref name="speed"/>.</summary>
    private static Idle IdleEnemy(MissionRig rig, string name, Vector3 at, float speed = 30)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(rig.Level.Transform, false);
        go.Transform.LocalPosition = at;
        go.AddComponent<Animator>().Graph = MissionRig.Graph;
        var states = go.AddComponent<StateWatch>();
        var handler = go.AddComponent<IdleEnemyHandler>();
        // The area is a child with its own tag and collider, so it moves with the enemy.
        var area = new GameObject("Area") { Tag = "IdleEnemyArea" };
        area.Transform.SetParent(go.Transform, false);
        var volume = area.AddComponent<BoxCollider>();
        // The size is the full edge length, so the area reaches 20 units from its centre on each
        // axis: a player at (10, 0, 10) is inside, one at z = 300 is outside.
        volume.Size = new Vector3(40);
        // A trigger reports overlaps without pushing the player out.
        volume.IsTrigger = true;
        var canvas = new GameObject("HealthCanvas");
        canvas.Transform.SetParent(go.Transform, false);
        // Hidden at the start, so a test can see a hit bring it up.
        canvas.SetActive(false);
        handler.healthCanvas = canvas;
        handler.healthBar = canvas.AddComponent<Image>();
        // The route is an object of its own beside the enemy; the handler reaches it through
        // wayPoint, and only its speed matters here.
        var routeGo = new GameObject("Route " + name);
        routeGo.Transform.SetParent(rig.Level.Transform, false);
        var route = routeGo.AddComponent<WayPointHolder>();
        route.moveSpeed = speed;
        handler.wayPoint = routeGo;
        return new Idle(handler, route, states, canvas);
    }

    private static PlayerHandler Walker(MissionRig rig) => rig.PlayerObject.AddComponent<PlayerHandler>();

    [Fact]
    public void PlayerInTheArea_HoldsTheEnemyAttacking_AndLeavingGivesItsSpeedBack()
    {
        using var rig = new MissionRig();
        var walker = Walker(rig);
        var idle = IdleEnemy(rig, "Guard", new Vector3(0, 0, 0));
        rig.Load();

        rig.PlayerObject.Transform.Position = new Vector3(10, 0, 10);
        // The position is set directly, so the overlap is noticed only when the host steps.
        rig.Host.Step(3);
        Assert.Equal(1, walker.enterFg);
        Assert.Same(idle.Handler.GameObject, walker.callObje);
        Assert.Equal(0f, idle.Route.moveSpeed);
        // The walker keeps the speed the route had before it was stopped, and leaving the area
        // writes it back.
        Assert.Equal(30f, walker.moveSpeed);
        Assert.Equal("AttackAnim", idle.States.Current);
        var toPlayer = Vector3.Normalize(rig.PlayerObject.Transform.Position - idle.Handler.Transform.Position);
        // A dot product above 0.999 means the enemy faces the player to within about 2.6 degrees.
        Assert.True(Vector3.Dot(idle.Handler.Transform.Forward, toPlayer) > 0.999f);

        // The speed must stay 0 and the attack must keep being requested while the player stands
        // still inside.
        rig.Host.Step(20);
        Assert.Equal(0f, idle.Route.moveSpeed);
        Assert.True(idle.States.Count("AttackAnim") > 5, "the attack is asked for again while the player stays");

        rig.PlayerObject.Transform.Position = new Vector3(0, 0, 300);
        rig.Host.Step(3);
        Assert.Equal(0, walker.enterFg);
        Assert.Null(walker.callObje);
        Assert.Equal(30f, idle.Route.moveSpeed);
        Assert.Equal("IdleAnim", idle.States.Current);
    }

    [Fact]
    public void PlayerHitInsideAnArea_TheEnemyStaysEngaged_OnlyLeavingTheAreaReleasesIt()
    {
        using var rig = new MissionRig();
        var walker = Walker(rig);
        var idle = IdleEnemy(rig, "Guard", new Vector3(0, 0, 0));
        var shooter = rig.Character("Shooter", at: new Vector3(0, 7, 150), target: false);
        // The projectile is itself a trigger, so its contact with the player begins and ends while
        // the player is inside the area; neither event may be taken for leaving the area.
        var template = new GameObject("EnemyBullet") { Tag = "Bullet" };
        var volume = template.AddComponent<SphereCollider>();
        volume.Radius = 0.5f;
        volume.IsTrigger = true;
        shooter.bullet = template;
        shooter.bulletSpwanPos = shooter.GameObject;
        shooter.bulletSpeed = 500;
        rig.Load();
        // Projectiles stay where they are until the mission has started.
        rig.Play();
        rig.PlayerObject.Transform.Position = new Vector3(10, 0, 10);
        rig.Host.Step(3);
        Assert.Same(idle.Handler.GameObject, walker.callObje);

        for (int shot = 1; shot <= 2; shot++)
        {
            shooter.Shoot();
            var projectile = shooter.inst_bullet!;
            // A spent projectile may be destroyed or merely switched off, so either ends the wait.
            Assert.True(rig.Host.Until(() => projectile.IsDestroyed || !projectile.ActiveSelf, 60), $"shot {shot} never arrived");
            rig.Host.Step(3);
            // Each shot costs a tenth of the player's health: 0.9 after the first and 0.8 after
            // the second. This proves that the shot really hit, so the checks on the engaged enemy
            // mean something.
            Assert.Equal(1f - (0.1f * shot), rig.Manager.health, 5);
            Assert.Equal(1, walker.enterFg);
            Assert.Same(idle.Handler.GameObject, walker.callObje);
            Assert.Equal(0f, idle.Route.moveSpeed);
            Assert.Equal("AttackAnim", idle.States.Current);
        }

        rig.PlayerObject.Transform.Position = new Vector3(0, 0, 300);
        rig.Host.Step(3);
        Assert.Null(walker.callObje);
        Assert.Equal(30f, idle.Route.moveSpeed);
        Assert.Equal("IdleAnim", idle.States.Current);
    }

    [Fact]
    public void PlayerGoingStraightIntoAnotherArea_TheFirstEnemyWalksOn()
    {
        using var rig = new MissionRig();
        var walker = Walker(rig);
        // The first area spans x from -20 to 20 and the second from 10 to 50, so they overlap
        // between 10 and 20. Different speeds show that each enemy gets back its own.
        var first = IdleEnemy(rig, "First", new Vector3(0, 0, 0), speed: 30);
        var second = IdleEnemy(rig, "Second", new Vector3(30, 0, 0), speed: 45);
        rig.Load();

        rig.PlayerObject.Transform.Position = new Vector3(-10, 0, 0);
        rig.Host.Step(3);
        rig.PlayerObject.Transform.Position = new Vector3(15, 0, 0); // inside both areas
        rig.Host.Step(1);
        // Now only the second area holds the player; the walker has room for one enemy and one
        // speed, so the first must already have its 30 back, or it would stay stopped.
        rig.PlayerObject.Transform.Position = new Vector3(40, 0, 0);
        rig.Host.Step(3);
        rig.PlayerObject.Transform.Position = new Vector3(0, 0, 300);
        rig.Host.Step(3);

        Assert.Equal(30f, first.Route.moveSpeed);
        Assert.Equal(45f, second.Route.moveSpeed);
        Assert.Null(walker.callObje);
    }

    [Fact]
    public void ReduceHealth_FullBar_DiesOnTheSixthHit_PayingTheKillStarOnce()
    {
        using var rig = new MissionRig();
        var walker = Walker(rig);
        var controller = new GameObject("EnemysController").AddComponent<EnemysController>();
        controller.GameObject.Transform.SetParent(rig.Level.Transform, false);
        var idle = IdleEnemy(rig, "Guard", new Vector3(0, 0, -200));
        var other = IdleEnemy(rig, "Other", new Vector3(0, 0, -400));
        rig.Load();

        // Five hits leave the enemy alive with its canvas showing; the sixth, after the loop,
        // kills.
        for (int i = 0; i < 5; i++)
        {
            idle.Handler.ReduceHealth();
            rig.Host.Step(2);
        }

        Assert.DoesNotContain("Death", idle.States.Entered);
        Assert.True(idle.Canvas.ActiveSelf);
        idle.Handler.ReduceHealth();
        rig.Host.Step(2);
        Assert.Equal("Death", idle.States.Current);
        Assert.Equal(0f, idle.Route.moveSpeed);
        Assert.Equal(1, walker.stars);

        idle.Handler.ReduceHealth(); // an empty bar takes no more hits
        // The body outlasts its health canvas: at 3.1 s only the canvas is gone, and a second
        // later the whole enemy is switched off.
        rig.Advance(3.1);
        Assert.False(idle.Canvas.ActiveSelf);
        Assert.True(idle.Handler.GameObject.ActiveSelf);
        rig.Advance(1);
        Assert.False(idle.Handler.GameObject.ActiveSelf);

        for (int i = 0; i < 6; i++)
        {
            other.Handler.ReduceHealth();
        }

        // The second enemy's death adds nothing, so the star is paid once per player and not once
        // per enemy.
        Assert.Equal(1, walker.stars);
    }

    [Fact]
    public void WalkedDistance_IsShown_AndPaysOneStarPast500Metres()
    {
        using var rig = new MissionRig();
        var walker = Walker(rig);
        var metres = new GameObject("Meter").AddComponent<Text>();
        var kilometres = new GameObject("KiloMeter").AddComponent<Text>();
        walker.mMeter = metres;
        walker.kiloMeter = kilometres;
        rig.Load();
        Assert.Equal("Meter : 0", metres.Text);

        var p = rig.PlayerObject.Transform;
        p.Position += new Vector3(300, 0, 0);
        rig.Host.Step(1);
        Assert.Equal(0, walker.stars);
        // Distance adds up along the path: 300 along x and then 200 along z make 500, although the
        // straight line from the start is only about 361.
        p.Position += new Vector3(0, 0, 200);
        rig.Host.Step(1);
        Assert.Equal(0, walker.stars); // exactly 500 is not past it
        // The total is now 600.4 m, the first value past 500.
        p.Position += new Vector3(0, 0, 100.4f);
        rig.Host.Step(1);
        Assert.Equal(1, walker.stars);
        Assert.Equal("Meter : 600", metres.Text);
        // 0.6004 km shows as 1, so the kilometre label is rounded to a whole number.
        Assert.Equal("KiloMeter : 1", kilometres.Text);

        p.Position += new Vector3(2000, 0, 0);
        rig.Host.Step(1);
        // Going further past the limit does not pay again.
        Assert.Equal(1, walker.stars);
        Assert.Equal("Meter : 2600", metres.Text);
        // The cost is the distance in kilometres times 3.5, using the unrounded 2.6004 and not the
        // value shown.
        Assert.Equal(2.6004f * 3.5f, walker.GetTotalCost(), 3);
    }

    [Fact]
    public void EnemysController_NamesEachEnemyWithADistinctNumberFromItsList()
    {
        using var rig = new MissionRig();
        var controller = new GameObject("EnemysController").AddComponent<EnemysController>();
        controller.GameObject.Transform.SetParent(rig.Level.Transform, false);
        var enemies = new[] { new GameObject("a"), new GameObject("b"), new GameObject("c") };
        controller.enemies = [.. enemies];
        // Four numbers for three enemies: a used number leaves the list, which keeps names
        // distinct and leaves exactly one over.
        controller.array = [4, 8, 15, 16];
        rig.Load();

        var names = enemies.Select(e => int.Parse(e.Name, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(3, names.Distinct().Count());
        Assert.All(names, n => Assert.Contains(n, new[] { 4, 8, 15, 16 }));
        Assert.Single(controller.array);
        // The number left over must not also be in use as a name.
        Assert.DoesNotContain(controller.array[0], names);
        Assert.Same(controller, EnemysController.instance);
    }

    [Fact]
    public void EnemysController_TooFewNumbers_NamesWhatItCan_WithOneMessage()
    {
        using var rig = new MissionRig();
        var controller = new GameObject("EnemysController").AddComponent<EnemysController>();
        controller.GameObject.Transform.SetParent(rig.Level.Transform, false);
        controller.enemies = [new GameObject("a"), new GameObject("b")];
        // One number for two enemies: the first becomes "9", the second keeps its name, and the
        // shortage is reported once instead of throwing.
        controller.array = [9];
        rig.Load();

        Assert.Equal(["9", "b"], controller.enemies.Select(e => e!.Name));
        Assert.Single(rig.Problems, p => p.Text.Contains("too few numbers", StringComparison.Ordinal));
    }
}
