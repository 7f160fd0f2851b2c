using System.Globalization;

namespace Tarnwick.Game;

/// <summary>Mission results reported to analytics: the screen name (which has no effect), then the event.</summary>
public sealed partial class GameManager
{
    /// <summary>The level name the mission events carry: this prefix and the mission number.</summary>
    public const string LevelNamePrefix = "Tarnwick ";

    public static string LevelName(int mission) => LevelNamePrefix + mission.ToString(CultureInfo.InvariantCulture);

    partial void ReportLevelComplete(int mission)
    {
        Authentication.instance?.SetScreen("LevelComplete " + mission.ToString(CultureInfo.InvariantCulture));
        Authentication.LogLevelSuccessset(LevelName(mission), 1, 1, true);
    }

    partial void ReportLevelFail(int mission)
    {
        Authentication.instance?.SetScreen("LevelFailed " + mission.ToString(CultureInfo.InvariantCulture));
        Authentication.LogLevelFail(LevelName(mission), 1, 1, true);
    }
}
