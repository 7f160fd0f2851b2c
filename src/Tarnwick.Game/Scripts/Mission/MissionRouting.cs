using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The fixed table that sends a mission number to the scene hosting it. There is no rule behind the
/// assignment; past mission 42 the game starts over at mission 3 with a wiped store.
/// </summary>
public static class MissionRouting
{
    public const int FirstPlayableMission = 3;
    public const int LastMission = 42;

    /// <summary>The bonus scene, which hosts missions of its own and the detour after mission 6.</summary>
    public const string BonusScene = "BonusLevel";

    /// <summary>The scene of a mission number, or null for a number that no row of the table holds (43 and above, or negative).</summary>
    public static string? SceneFor(int mission) => mission switch
    {
        0 or 2 or 14 => "Gameplay_Theam_1",
        1 or 22 => "Gameplay_Theam_2",
        3 or 8 or 12 or 21 or 26 => "Gameplay_Theam_3",
        4 or 5 => "Gameplay_Theam_4",
        6 or 7 or 9 or 10 or 11 or 13 or 16 or 17 or 18 or 19 or 20 or 24 or 25 or 27 or 28 or 29 or 30 => "Gameplay_Theam_5",
        15 or 23 or 31 => "BonusLevel",
        >= 32 and <= 42 => "Gameplay_Theam_6",
        _ => null,
    };

    /// <summary>Every gameplay scene, in table order.</summary>
    public static readonly string[] GameplayScenes =
    {
        "Gameplay_Theam_1", "Gameplay_Theam_2", "Gameplay_Theam_3", "Gameplay_Theam_4", "Gameplay_Theam_5", "BonusLevel", "Gameplay_Theam_6",
    };

    /// <summary>
    /// Routes the stored mission number: writes "levelnum" and the number, asks for its scene, and at 43 or
    /// more wipes the whole store, stores 3 and asks for "Gameplay_Theam_3". The load happens after the frame.
    /// </summary>
    public static void RouteStoredMission()
    {
        var scene = ResolveStoredMission();
        if (scene != null)
        {
            Scenes.Load(scene);
        }
    }

    /// <summary>
    /// The routing without the load: writes "levelnum" and the stored number, wipes the store and stores 3
    /// past the last mission, and answers the scene to load (null for a number no row holds).
    /// </summary>
    public static string? ResolveStoredMission()
    {
        int n = GameData.GetLevel();
        Log.Info("levelnum" + n);
        if (n >= LastMission + 1)
        {
            Prefs.DeleteAll();
            GameData.SetLevel(FirstPlayableMission);
            return "Gameplay_Theam_3";
        }

        return SceneFor(n);
    }

    /// <summary>
    /// The route after a mission advance (the reward OK button, a skip-level reward): the level router loads
    /// the stored mission's scene, and when that mission is now one the mission table marks (31) the upcoming-levels notice shows (when a
    /// mission controller holds one) and the whole store is wiped, with or without that controller. The scene
    /// change happens after the frame, so mission 31 opens on the wiped store.
    /// </summary>
    public static void RouteAdvancedMission(GameObject? upcomingNotice)
    {
        if (AudioManager.instance.Exists())
        {
            AudioManager.instance!.LevelLoader();
        }

        if (!MissionTable.Of(EngineContext.Current).For(GameData.GetLevel()).upcomingLevels)
        {
            return;
        }

        upcomingNotice?.SetActive(true);
        Prefs.DeleteAll();
    }

    /// <summary>All mission numbers that the table sends to <paramref name="scene"/>.</summary>
    public static IEnumerable<int> MissionsOf(string scene)
    {
        for (int n = 0; n <= LastMission; n++)
        {
            if (SceneFor(n) == scene)
            {
                yield return n;
            }
        }
    }
}
