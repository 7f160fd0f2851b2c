using System.Globalization;

namespace Tarnwick.Game;

/// <summary>
/// Mission results reported to analytics: the screen name (which has no effect), then the event. The texts
/// the reports carry are made when the mission starts, so its end makes no garbage.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>The level name the mission events carry: this prefix and the mission number.</summary>
    public const string LevelNamePrefix = "Tarnwick ";

    private MissionReportNames _reportNames = MissionReportNames.For(0);

    public static string LevelName(int mission) => LevelNamePrefix + mission.ToString(CultureInfo.InvariantCulture);

    /// <summary>Makes the report texts of <paramref name="mission"/> ahead (kept while the mission stays the same).</summary>
    private MissionReportNames ReportNames(int mission)
    {
        if (_reportNames.Mission != mission)
        {
            _reportNames = MissionReportNames.For(mission);
        }

        return _reportNames;
    }

    partial void ReportLevelComplete(int mission)
    {
        var names = ReportNames(mission);
        Authentication.instance?.SetScreen(names.CompleteScreen);
        Authentication.LogLevelSuccessset(names.Level, 1, 1, true);
    }

    partial void ReportLevelFail(int mission)
    {
        var names = ReportNames(mission);
        Authentication.instance?.SetScreen(names.FailScreen);
        Authentication.LogLevelFail(names.Level, 1, 1, true);
    }

    /// <summary>A mission's level name and its two screen names.</summary>
    private sealed record MissionReportNames(int Mission, string Level, string CompleteScreen, string FailScreen)
    {
        public static MissionReportNames For(int mission)
        {
            string number = mission.ToString(CultureInfo.InvariantCulture);
            return new MissionReportNames(mission, LevelName(mission), "LevelComplete " + number, "LevelFailed " + number);
        }
    }
}
