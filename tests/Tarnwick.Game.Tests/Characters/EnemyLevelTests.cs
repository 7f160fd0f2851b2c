/*
 * Loads levels that hold enemies and checks both their make-up and their behaviour: characters,
 * colliders, tags, routes and target order first, then walking, shooting, ragdoll deaths, barrel
 * blasts and the idle enemy. A test sets the "tutorial" preference, calls game.Play and steps two
 * frames before it looks at anything. Tests that need the mission running then call Start, and
 * move time on with Host.Advance, which takes seconds. State is read through the static instances
 * such as GameManager.instance, so they must be fetched after Play. Several tests pick characters
 * by index and so depend on the order in the level.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Game.Tests.Characters;

/// <summary>The levels with enemies, as shipped: who stands where, and that they play.</summary>
public sealed class EnemyLevelTests
{
    /// <summary>
    /// Path from a character's root to its head, for Transform.Find. Armed enemies and innocents
    /// share this rig, so renaming a bone breaks the checks on both.
    /// </summary>
    private const string HeadPath = "Hips/Spine/Chest/mixamorig:Head";

    /// <summary>One enemy level in each gameplay scene.</summary>
    public static TheoryData<int> EnemyMissions() => new(14, 22, 8, 5, 11, 33, 23);

    private static GameObject Level(GameFixture game, int n) => game.Find("Levels/Level_" + n);

    private static List<T> All<T>(GameObject root)
        where T : Component
    {
        var list = new List<T>();
        root.GetComponentsInChildren(true, list);
        return list;
    }

    /// <summary>
    /// Walks the active scene from its roots with a stack and no test for whether an object is
    /// active. The last child pushed comes out first, so the list is not in hierarchy order. It is
    /// a snapshot: objects made later need a new call.
    /// </summary>
    private static List<GameObject> Everything(GameFixture game)
    {
        var all = new List<GameObject>();
        var open = new Stack<Transform>(game.Host.Context.Scenes.Active.Roots.Select(r => r.Transform));
        while (open.Count > 0)
        {
            var t = open.Pop();
            all.Add(t.GameObject);
            foreach (var c in t.Children)
            {
                open.Push(c);
            }
        }

        return all;
    }

    /// <summary>Taps to play, closes the briefcase popup when the level has one, and plays on.</summary>
    private static void Start(GameFixture game)
    {
        // Needs a level that has been played and stepped. The popup is closed without asking
        // whether the level has one, and 0.6 + 0.5 = 1.1 seconds of game time have passed on
        // return.
        var gm = GameManager.instance!;
        gm.TapToPlay();
        game.Host.Advance(0.6);
        gm.CloseBriefcasePop();
        game.Host.Advance(0.5);
    }

    [Theory]
    [MemberData(nameof(EnemyMissions))]
    public void EnemyLevel_HoldsEveryKindOfCharacter_InTheMissionsOrder(int n)
    {
        using var game = new GameFixture();
        game.Prefs.SetInt("tutorial", 1);
        game.Play(n);
        game.Host.Step(2);
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems.Select(p => p.Text)));
        var level = Level(game, n);
        var characters = All<EnemyShootHandler>(level);
        var armed = characters.Where(c => c.GameObject.CompareTag("Enemy")).ToList();
        // The tag is spelled "Inocent", with one n; the usual spelling would match nobody here.
        var innocents = characters.Where(c => c.GameObject.CompareTag("Inocent")).ToList();

        Assert.True(armed.Count >= 3, $"{armed.Count} armed enemies");
        Assert.NotEmpty(innocents);
        foreach (var e in armed)
        {
            Assert.Equal("Enemy", e.GameObject.Name);
            Assert.NotNull(e.GetComponent<TargetHandler>());
            Assert.NotNull(e.GetComponent<Animator>()?.Graph);
            Assert.True(e.GetComponent<CapsuleCollider>() is { IsTrigger: false }, e.GameObject.Path);
            // The head has a collider of its own and carries its owner's tag: "Enemy" here,
            // "Inocent" for the innocents below.
            var head = e.Transform.Find(HeadPath)!.GameObject;
            Assert.Equal("mixamorig:Head", head.Name);
            Assert.Equal("Enemy", head.Tag);
            Assert.NotNull(head.GetComponent<SphereCollider>());
            Assert.NotNull(e.bullet);
            Assert.NotNull(e.bulletSpwanPos);
            Assert.NotNull(e.enemyHealth);

            // Alive, the rig is two hit shapes and no limb bodies.
            Assert.Empty(All<Rigidbody>(e.Transform.Find("Hips")!.GameObject));
            // The search starts at the hips and finds only the head sphere; the added 1 stands for
            // the capsule on the root, giving 1 + 1 = 2. A further collider on a limb would make
            // it 3 and fail.
            Assert.Equal(2, All<Collider>(e.Transform.Find("Hips")!.GameObject).Count + 1);
        }

        foreach (var i in innocents)
        {
            // Innocents carry no TargetHandler, which armed enemies must have.
            Assert.Null(i.GetComponent<TargetHandler>());
            Assert.Equal("Inocent", i.Transform.Find(HeadPath)!.GameObject.Tag);
        }

        Assert.Contains(armed, e => e.ragdollAnim && e.GetComponent<Ragdoll>() != null);
        Assert.Contains(armed, e => e.canNotShoot);
        Assert.True(armed.Select(e => e.health).Distinct().Count() >= 3, "the enemies' healths hardly differ");

        var routes = All<WayPointHolder>(level);
        // A route counts as a runner's when its last point is named "ReachedPoint" and its
        // character is an armed enemy.
        Assert.Contains(routes, r => r.wayPoints[^1]!.Name == "ReachedPoint" && r.Character!.CompareTag("Enemy"));
        Assert.All(characters, c => Assert.NotNull(c.mWaypointHolder));

        // Assert.Single demands exactly one idle enemy and returns it for the checks below.
        var idle = Assert.Single(All<IdleEnemyHandler>(level));
        Assert.Contains(All<Collider>(idle.GameObject), c => c.IsTrigger && c.GameObject.CompareTag("IdleEnemyArea") && c.Transform.Parent == idle.Transform);
        Assert.NotNull(idle.Route);
        Assert.Contains(idle.GameObject, EnemysController.instance!.enemies);

        Assert.Contains(All<Collider>(level), c => c.GameObject.CompareTag("Barrel"));

        // The targets list the armed enemies first, in the same order as the mission's characters.
        var targets = LevelManager.instance!.mTarget;
        var enemies = GameManager.instance!.enemies;
        // Runs over the armed enemies only: entry k must be the same character in both lists and
        // hold k as its own index. Later entries are not looked at.
        for (int k = 0; k < armed.Count; k++)
        {
            Assert.Same(enemies[k], targets[k].GetComponent<EnemyShootHandler>());
            Assert.Equal(k, enemies[k].myIndexNum);
        }
    }

    [Theory]
    [MemberData(nameof(EnemyMissions))]
    public void EnemyLevel_AfterTapToPlay_TheRoutesWalk_WithoutAProblem(int n)
    {
        using var game = new GameFixture();
        game.Prefs.SetInt("tutorial", 1);
        game.Play(n);
        game.Host.Step(2);
        var characters = All<EnemyShootHandler>(Level(game, n));
        // ToList reads the positions now. A lazy query would read them after the walk, and the
        // distances would all come out as zero.
        var before = characters.Select(c => c.Transform.Position).ToList();

        Start(game);
        game.Host.Advance(10);

        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems.Select(p => p.Text)));
        int moved = 0;
        for (int i = 0; i < characters.Count; i++)
        {
            var p = characters[i].Transform.Position;
            Assert.InRange(p.Y, -0.01f, 0.01f);
            // Measures the straight line from the start, not the path walked, so a patrol that
            // happens to be back near its start does not count as moved.
            if (Vector3.Distance(p, before[i]) > 5)
            {
                moved++;
            }
        }

        // One character may stay put: of 6, at least 5 must have moved.
        Assert.True(moved >= characters.Count - 1, $"only {moved} of {characters.Count} characters walked");
        Assert.False(GameManager.instance!.lvlComplete);
    }

    /// <summary>
    /// Alerts one enemy directly, so no shot from the player is needed. Index 3 picks by the order
    /// of mission 8's characters; reordering them changes who is tested.
    /// </summary>
    [Fact]
    public void AlertedEnemy_FiresAtThePlayer_AndTheShotsCostHealth()
    {
        using var game = new GameFixture();
        game.Prefs.SetInt("tutorial", 1);
        game.Play(8);
        game.Host.Step(2);
        Start(game);
        var gm = GameManager.instance!;

        gm.enemies[3].AlertAndHit();
        game.Host.Advance(5);

        Assert.True(gm.health < 0.95f, $"health {gm.health}");
        Assert.Equal("Shoot1", gm.enemies[3].GetComponent<Animator>()!.CurrentState);
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems.Select(p => p.Text)));
    }

    [Fact]
    public void RagdollEnemy_Killed_FallsAsJointedLimbs_DropsItsPack_AndRestsOnTheGround()
    {
        using var game = new GameFixture();
        game.Prefs.SetInt("tutorial", 1);
        game.Play(14);
        game.Host.Step(2);
        Start(game);
        var enemy = GameManager.instance!.enemies.Single(e => e.ragdollAnim);
        // Taken before the kill, while the enemy still holds it; afterwards the pack must have no
        // parent.
        var pack = enemy.catchObsticle[0]!;

        // EnemyKilled is repeated until the enemy counts as finished, since one call need not be
        // enough. No frame runs in between, so the ragdoll must be built within these calls.
        while (!enemy.mfinished)
        {
            enemy.EnemyKilled();
        }

        var ragdoll = enemy.GetComponent<Ragdoll>()!;
        Assert.True(ragdoll.IsBuilt);
        Assert.False(enemy.GetComponent<Animator>()!.Enabled);
        Assert.All(ragdoll.Bodies, b => Assert.False(b.IsKinematic));
        Assert.Null(pack.Transform.Parent);
        // Body 2 is the chest. Its height is kept before time moves on, because it must drop by
        // more than 5 units: from 9, say, to below 4.
        float chestBefore = ragdoll.Bodies[2].Transform.Position.Y;

        game.Host.Advance(5);

        foreach (var body in ragdoll.Bodies)
        {
            var p = body.Transform.Position;
            // One test covers three coordinates, as a NaN or an infinity in any of them leaves the
            // sum not finite.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{body.GameObject.Name} at {p}");
            Assert.InRange(p.Y, -0.5f, 6f);
        }

        Assert.True(ragdoll.Bodies[2].Transform.Position.Y < chestBefore - 5, "the chest did not come down");
        Assert.InRange(pack.Transform.Position.Y, -0.5f, 4f);
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems.Select(p => p.Text)));
    }

    /// <summary>
    /// Creates the blast object itself, 10 units to the side of the guard, so no barrel or bullet
    /// takes part. Half a second must be enough to kill; two more seconds pass before the death
    /// animation is checked.
    /// </summary>
    [Fact]
    public void BarrelBlast_KillsTheEnemiesNearIt_ByTheBlastDeath()
    {
        using var game = new GameFixture();
        game.Prefs.SetInt("tutorial", 1);
        game.Play(5);
        game.Host.Step(2);
        Start(game);
        var gm = GameManager.instance!;
        var guard = gm.enemies[3];

        Objects.Instantiate(gm.mBlastAnim!, guard.Transform.Position + new Vector3(10, 0, 0), Quaternion.Identity);
        game.Host.Advance(0.5);

        Assert.True(guard.mfinished);
        Assert.True(guard.deathByBlast);
        game.Host.Advance(2);
        Assert.Equal("Death1", guard.GetComponent<Animator>()!.CurrentState);
    }

    /// <summary>
    /// "first" stands for mBlastAnim1 and "second" for mBlastAnim. With (true, false) mBlastAnim is
    /// cleared, and only the copy of mBlastAnim1 may appear.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void BarrelBlast_MakesEachCopyFromItsOwnTemplate_WhenTheOtherIsMissing(bool first, bool second)
    {
        using var game = new GameFixture();
        game.Prefs.SetInt("tutorial", 1);
        game.Play(5);
        game.Host.Step(2);
        var gm = GameManager.instance!;
        var barrel = Everything(game).First(o => o.CompareTag("Barrel"));
        // Both names are read before a template is cleared. The "(Clone)" ending tells a copy from
        // the template it was made from.
        string firstName = gm.mBlastAnim1!.Name + "(Clone)";
        string secondName = gm.mBlastAnim!.Name + "(Clone)";
        if (!first)
        {
            gm.mBlastAnim1 = null;
        }

        if (!second)
        {
            gm.mBlastAnim = null;
        }

        Bullet.BlowUpBarrel(barrel);

        // Walks the scene afresh, because the list used to find the barrel was made before the
        // copies existed.
        var names = Everything(game).Select(o => o.Name).ToList();
        Assert.Equal(first, names.Contains(firstName));
        Assert.Equal(second, names.Contains(secondName));
    }

    [Fact]
    public void PlayerInTheIdleEnemysArea_EngagesIt_AndItAttacks()
    {
        using var game = new GameFixture();
        game.Prefs.SetInt("tutorial", 1);
        game.Play(33);
        game.Host.Step(2);
        Start(game);
        var idle = All<IdleEnemyHandler>(Level(game, 33)).Single();
        var player = SetPlayerPosition.instance!.currentPlayer!;

        // Puts the player 12 units from the idle enemy and 1 unit up. Half a second of play then
        // lets the game notice it, after which the enemy must be attacking with its route speed at
        // 0.
        player.Transform.Position = idle.Transform.Position + new Vector3(0, 1, 12);
        game.Host.Advance(0.5);

        Assert.Same(idle.GameObject, PlayerHandler.instance!.callObje);
        Assert.Equal("AttackAnim", idle.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(0f, idle.Route!.moveSpeed);
    }
}
