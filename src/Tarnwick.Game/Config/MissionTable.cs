using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.Content;

namespace Tarnwick.Game;

/// <summary>
/// One row of the mission table (Content/missions.json): the rules a mission plays by that other missions
/// do not. A field left out of a row keeps the common rule written beside it.
/// </summary>
public sealed class MissionRules
{
    /// <summary>The hit rules of the bonus scene a row may name.</summary>
    public const string NoBonusSceneHit = "none";
    public const string FifthsBonusSceneHit = "fifths";
    public const string ReduceValBonusSceneHit = "reduceVal";

    /// <summary>The common run speed of an enemy running on to its next point.</summary>
    public const float CommonRunSpeed = 50;

    public int mission;

    /// <summary>A dead object named "Target" clears its glass and counts as a target down.</summary>
    public bool practiceTargets;

    /// <summary>Moving the zoom slider closes the tutorial as its OK button does.</summary>
    public bool zoomClosesTutorial;

    /// <summary>The reward OK button in a themed scene plays the bonus scene first, with the mission number unchanged.</summary>
    public bool bonusDetour;

    /// <summary>What a hit on the player takes in the bonus scene: none, fifths (the fifth hit empties the bar) or the scene's reduceVal.</summary>
    public string bonusSceneHit = NoBonusSceneHit;

    /// <summary>The size of the barrel blast in each axis; 0 keeps the template's.</summary>
    public float blastScale;

    /// <summary>How fast an enemy runs on to its next point.</summary>
    public float runSpeed = CommonRunSpeed;

    /// <summary>The rating popup follows the level-complete page.</summary>
    public bool ratePopup;

    /// <summary>Reached by a reward's advance, the mission shows the upcoming-levels notice and the whole store is wiped.</summary>
    public bool upcomingLevels;

    /// <summary>The scene's fog distances for this mission; both 0 leave the scene's own.</summary>
    public float fogStart;
    public float fogEnd;

    public bool HasFog => fogStart != 0 || fogEnd != 0;
}

/// <summary>
/// The mission table: the rows of the missions with rules of their own, looked up by mission number. Each
/// engine context has its own, read when the game is set up on it; a context that was never set up reads
/// the shipped table on first use.
/// </summary>
public sealed class MissionTable
{
    public const string FileName = "missions.json";

    public List<MissionRules> missions = new();

    private MissionRules[]? _byNumber;
    private readonly MissionRules _common = new();

    /// <summary>The table of <paramref name="context"/>.</summary>
    public static MissionTable Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetOrAddService(static _ => Shipped());
    }

    /// <summary>The table shipped beside the program; an empty one (every mission on the common rules) when it cannot be read.</summary>
    private static MissionTable Shipped()
    {
        var path = Path.Combine(GameBootstrap.DefaultContentRoot, FileName);
        try
        {
            return ContentFile.IsThere(path) ? ContentJson.Read<MissionTable>(path) : new MissionTable();
        }
        catch (ContentException ex)
        {
            Diagnostics.Report(ex.Message);
            return new MissionTable();
        }
    }

    /// <summary>The rules of <paramref name="mission"/>: its row, or the common rules when the table has none.</summary>
    public MissionRules For(int mission)
    {
        var rows = _byNumber ??= Index();
        return mission >= 0 && mission < rows.Length ? rows[mission] : _common;
    }

    private MissionRules[] Index()
    {
        var rows = new MissionRules[MissionRouting.LastMission + 1];
        Array.Fill(rows, _common);
        foreach (var row in missions)
        {
            // The first row of a number counts; a second is a problem of the content check.
            if (row != null && row.mission >= 0 && row.mission < rows.Length && ReferenceEquals(rows[row.mission], _common))
            {
                rows[row.mission] = row;
            }
        }

        return rows;
    }

    /// <summary>Every value that does not fit, as (member, problem): <c>missions[3].runSpeed</c> and what is wrong with it.</summary>
    public List<(string Member, string Problem)> Problems()
    {
        var problems = new List<(string, string)>();
        var seen = new Dictionary<int, int>();
        for (int i = 0; i < missions.Count; i++)
        {
            var row = missions[i];
            string at = string.Create(CultureInfo.InvariantCulture, $"missions[{i}]");
            if (row == null)
            {
                problems.Add((at, "a row is an object with a mission number"));
                continue;
            }

            if (row.mission is < 0 or > MissionRouting.LastMission)
            {
                problems.Add((at + ".mission", string.Create(CultureInfo.InvariantCulture, $"a mission number is 0 to {MissionRouting.LastMission}, found {row.mission}")));
            }
            else if (seen.TryGetValue(row.mission, out int first))
            {
                problems.Add((at + ".mission", string.Create(CultureInfo.InvariantCulture, $"mission {row.mission} has a row already (missions[{first}])")));
            }
            else
            {
                seen.Add(row.mission, i);
            }

            if (row.bonusSceneHit is not (MissionRules.NoBonusSceneHit or MissionRules.FifthsBonusSceneHit or MissionRules.ReduceValBonusSceneHit))
            {
                problems.Add((at + ".bonusSceneHit", $"the bonus scene's hit rule is \"none\", \"fifths\" or \"reduceVal\", found \"{row.bonusSceneHit}\""));
            }

            if (!(row.blastScale >= 0) || float.IsInfinity(row.blastScale))
            {
                problems.Add((at + ".blastScale", string.Create(CultureInfo.InvariantCulture, $"a blast's size is 0 (the template's) or more, found {row.blastScale}")));
            }

            if (!(row.runSpeed > 0) || float.IsInfinity(row.runSpeed))
            {
                problems.Add((at + ".runSpeed", string.Create(CultureInfo.InvariantCulture, $"a run speed is more than 0, found {row.runSpeed}")));
            }

            if (row.HasFog && !(row.fogStart >= 0 && row.fogEnd > row.fogStart && !float.IsInfinity(row.fogEnd)))
            {
                problems.Add((at + ".fogEnd", string.Create(CultureInfo.InvariantCulture, $"the fog ends farther than it starts (from 0 on), found {row.fogStart} to {row.fogEnd}")));
            }
        }

        return problems;
    }
}
