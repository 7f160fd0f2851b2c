/*
 * Checks the shipped gameplay scenes in two ways. Most tests only build a scene through
 * ContentLibrary and inspect the objects as authored: the wiring of the managers, the level slots
 * and the level cameras. The last one plays a mission through GameFixture and checks views,
 * distances and sight lines in the running scene. Missions are turned into scenes by
 * MissionRouting, so the routing and the contents of the scenes are tested against each other.
 */
using System.Numerics;
using System.Reflection;
using Tarnwick.Engine;
using Tarnwick.Engine.Content;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Content;

/// <summary>The gameplay scenes as shipped: they build, every mission has its level, and each level can be played from its firing position.</summary>
public sealed class GameplaySceneTests
{
    public static TheoryData<string> SceneNames() => new(MissionRouting.GameplayScenes);

    public static TheoryData<int> Missions()
    {
        var data = new TheoryData<int>();
        // No number is skipped, so one that the router has no scene for fails in the tests that
        // use this list.
        for (int n = 0; n <= MissionRouting.LastMission; n++)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Scene_Builds_WithoutProblems(string name)
    {
        using var game = new GameFixture();
        var library = game.Context.GetService<ContentLibrary>()!;

        // Catching the exception makes its message, which tells what is wrong with the content,
        // the text of the test failure.
        var failure = Record.Exception(() => library.Build(name));

        Assert.True(failure == null, failure?.Message);
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Scene_ManagersAndCanvas_AreFullyWired(string name)
    {
        using var game = new GameFixture();
        var scene = game.Context.GetService<ContentLibrary>()!.Build(name);

        var gm = scene.Find("GameManager")!.GetComponent<GameManager>()!;
        AssertReferencesSet(gm, "startPage", "mSlider", "currentCoins_text", "tutorial", "briefcasePop", "timmer_Text", "timeSound",
            "musicBtn", "musicOn", "musicOff", "mVideoPlayer", "mGameName", "levelcompletePage", "levelFailPage", "earnedCoins",
            "perfectShoot", "upComingLevels", "loading");
        Assert.Equal(2, gm.VideoClips.Count);
        Assert.All(gm.VideoClips, Assert.NotNull);
        // The list has 13 entries, but they all have to be the same object, as checked below.
        Assert.Equal(13, gm.bulletsSet.Count);
        // Every gun counts its shots on the one row of icons the start switches on.
        var set = gm.bulletsSet[0]!;
        Assert.All(gm.bulletsSet, s => Assert.Same(set, s));
        Assert.False(set.ActiveSelf);
        Assert.Equal(6, set.Transform.Children.Count);
        // Each round keeps its picture on its first child. The ?. turns a missing Image into a
        // null that the assertion reports.
        Assert.All(set.Transform.Children, round => Assert.NotNull(round.GetChild(0).GameObject.GetComponent<Image>()?.Sprite));

        // The pop-up starts at scale 0, so it takes up no room on the screen until something
        // enlarges it.
        Assert.Equal(0f, scene.Find("Canvas/BriefcasePop")!.Transform.LocalScale.X);
        Assert.NotNull(gm.currentCoins_text!.Transform.GetChild(0).GameObject.GetComponent<Text>());

        AssertReferencesSet(scene.Find("LevelManager")!.GetComponent<LevelManager>()!, "Icon", "messionNumber_text", "levelTask");
        var audio = scene.Find("AudioManager")!.GetComponent<AudioManager>()!;
        AssertReferencesSet(audio, "bgMusic", "buttonCliockSound", "headShotSound");
        Assert.NotNull(audio.bgMusic!.Clip);
        Assert.True(audio.bgMusic.Loop && audio.bgMusic.PlayOnAwake);

        var overview = scene.Find("OverviewCamera")!.GetComponent<Camera>()!;
        Assert.NotNull(overview.GameObject.GetComponent<FiringPositionCamera>());
        // The test of the level cameras holds those to depths above 0, so this view ranks below
        // them.
        Assert.Equal(-10, overview.Depth);
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void Mission_HasItsLevel_InItsScene(int n)
    {
        using var game = new GameFixture();
        var sceneName = MissionRouting.SceneFor(n)!;
        var scene = game.Context.GetService<ContentLibrary>()!.Build(sceneName);
        var lm = scene.Find("LevelManager")!.GetComponent<LevelManager>()!;
        // The three lists are indexed directly by mission number, 0 to 42, so they have full
        // length even in a scene that holds only a few levels.
        Assert.Equal(43, lm.levels.Count);
        Assert.Equal(43, lm.levelIcon.Count);
        Assert.Equal(43, lm.task.Count);

        var level = lm.levels[n];
        Assert.NotNull(level);
        Assert.Equal("Level_" + n, level.Name);
        // The slot and the path must lead to the same object; a slot wired to another level would
        // start the wrong mission without any error.
        Assert.Same(scene.Find("Levels/Level_" + n), level);
        // Levels are shipped switched off, and playing a mission switches its own one on, as the
        // test of the played mission sees.
        Assert.False(level.ActiveSelf);
        Assert.NotNull(level.Transform.Find("FiringPosition"));
        var targets = new List<TargetHandler>();
        // The level is inactive, so inactive objects have to be included or no target would be
        // found.
        level.GetComponentsInChildren(true, targets);
        Assert.InRange(targets.Count, 2, 10);
        // Bottles everywhere; the practice missions 0 and 2 also hold red targets named "Target", the enemy levels armed enemies.
        Assert.All(targets, t => Assert.True(
            t.GameObject.Tag == "Bottle"
            || (n is 0 or 2 && t.GameObject.Name == PracticeTargets.TargetName)
            || (t.GameObject.Tag == "Enemy" && t.GameObject.GetComponent<EnemyShootHandler>() != null),
            t.GameObject.Path));
        Assert.NotNull(lm.levelIcon[n]);
        Assert.False(string.IsNullOrWhiteSpace(lm.task[n]));

        // The other missions' slots stay empty, so no scene claims a level it does not route — except the
        // bonus scene's two detours: the reward OK button after mission 6 plays the bonus scene with the
        // number still 6, and the wipe at 31 leaves it to load with mission number 0; and the numbers the
        // video network's trial-gun table sends to a scene the router does not use for them.
        for (int m = 0; m < 43; m++)
        {
            // Detours are tested first because the router names another scene for them: slot 6 of
            // BonusLevel must be filled although mission 6 is routed elsewhere. A slot that is
            // routed to this scene but is not n matches neither branch; it is checked in that
            // mission's own run.
            bool detour = (sceneName == "BonusLevel" && m is 0 or 6) || VideoAds.TrialGunScene(m) == sceneName;
            if (detour)
            {
                Assert.NotNull(lm.levels[m]);
                Assert.NotNull(lm.levelIcon[m]);
            }
            else if (MissionRouting.SceneFor(m) != sceneName)
            {
                Assert.Null(lm.levels[m]);
                Assert.Null(lm.levelIcon[m]);
                // A slot without a mission holds an empty text, not null.
                Assert.Equal(string.Empty, lm.task[m]);
            }
        }
    }

    [Fact]
    public void Levels_SomeHoldACamera_OthersNone_AndTheFirstMissionNone()
    {
        using var game = new GameFixture();
        var library = game.Context.GetService<ContentLibrary>()!;
        var withCamera = new List<int>();
        var cameras = new List<Camera>();
        for (int n = 0; n <= MissionRouting.LastMission; n++)
        {
            var scene = library.Build(MissionRouting.SceneFor(n)!);
            var level = scene.Find("Levels/Level_" + n)!;
            // The list is reused, so it is emptied for each level to make the count below that
            // level's own.
            cameras.Clear();
            level.GetComponentsInChildren(true, cameras);
            if (cameras.Count > 0)
            {
                withCamera.Add(n);
                // A level camera has to start switched off, or it would compete with the start
                // view as soon as the level becomes active.
                Assert.All(cameras, c => Assert.False(c.GameObject.ActiveSelf));
                Assert.All(cameras, c => Assert.True(c.Depth > 0));
            }
        }

        // Together with the next line this needs both kinds of level to exist, which only a loop
        // over all missions in one test can show.
        Assert.NotEmpty(withCamera);
        Assert.True(withCamera.Count < 43, "every level holds a camera");
        Assert.DoesNotContain(MissionRouting.FirstPlayableMission, withCamera);
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void Mission_Played_StartViewAtFiringPosition_EveryTargetInSightAndRange(int n)
    {
        using var game = new GameFixture();
        game.Play(n);
        game.Host.Step(2);
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems.Select(p => p.Text)));

        var level = game.Find("Levels/Level_" + n);
        Assert.True(level.ActiveInHierarchy);
        var marker = level.Transform.Find("FiringPosition")!;
        var view = game.Find("OverviewCamera").Transform;
        // The expected eye is 16 units above the marker.
        var eye = marker.Position + new Vector3(0, 16, 0);
        Assert.True(Vector3.Distance(eye, view.Position) < 0.01f, $"the start view is at {view.Position}, the eye at {eye}");
        // A dot product above 0.9999 allows less than one degree between the two directions.
        Assert.True(Vector3.Dot(view.Forward, marker.Forward) > 0.9999f);

        // Once the player stands there, its own camera draws: placed one unit above the marker, the player settles
        // onto the floor below it, facing the same way.
        var drawing = Camera.Main!;
        Assert.Same(PlayerRig.EngineCamera(SetPlayerPosition.instance!.currentPlayer), drawing);
        var at = drawing.Transform.Position;
        // The height has a range because the player starts one unit up and may still be dropping
        // after two steps: from 0.5 below the eye to just over 1 above it. Sideways it must match
        // to 0.01.
        Assert.True(new Vector2(at.X - eye.X, at.Z - eye.Z).Length() < 0.01f && at.Y >= eye.Y - 0.5f && at.Y <= eye.Y + 1.01f, $"the player's view is at {at}, the eye at {eye}");
        Assert.True(Vector3.Dot(drawing.Transform.Forward, marker.Forward) > 0.999f);

        var targets = LevelManager.instance!.mTarget;
        Assert.InRange(targets.Count, 2, 10);
        // The height is taken out of both directions, so a target far below the firing position is
        // not counted as off to the side.
        var facing = Vector3.Normalize(new Vector3(marker.Forward.X, 0, marker.Forward.Z));
        foreach (var target in targets)
        {
            // Aims 1.5 units above the target's origin, so the line does not end at its foot.
            var centre = target.Transform.Position + new Vector3(0, 1.5f, 0);
            var flat = new Vector3(centre.X - eye.X, 0, centre.Z - eye.Z);
            // The upper limit equals the scope's reach of 1500 that the content check reports
            // against.
            Assert.InRange(flat.Length(), 300f, 1500f);
            // Targets must lie within 25 degrees either side of straight ahead; at 300 units that
            // is about 140 units sideways.
            Assert.True(Vector3.Dot(Vector3.Normalize(flat), facing) > MathF.Cos(25f * MathF.PI / 180f), $"{target.GameObject.Path} is off to the side");

            // Nothing stands between the eye and the bottle: the first thing the line meets is the bottle.
            Assert.True(Physics.Linecast(eye, centre, out var hit), $"{target.GameObject.Path} has no collider on the line");
            // The hit must be the target's own object, so a collider on one of its children would
            // count as being in the way.
            Assert.True(hit.GameObject == target.GameObject, $"{hit.GameObject.Path} blocks the shot at {target.GameObject.Path}");
        }
    }

    /// <summary>
    /// Looks the fields up by name and fails on the first that is null, naming the component type
    /// and the field.
    /// </summary>
    private static void AssertReferencesSet(Component c, params string[] fields)
    {
        foreach (var name in fields)
        {
            // Finds public instance fields only. The names are plain strings, so renaming a field
            // in a manager compiles, and then GetField returns null and the next line throws.
            var f = c.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance)!;
            Assert.True(f.GetValue(c) != null, $"{c.GetType().Name}.{name} is not wired");
        }
    }
}
