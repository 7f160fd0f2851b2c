/*
 * Writes small patrol scenes into a temporary content folder, runs the content check over them and
 * compares the problems it reports, file name and line number included. Scene builds the JSON with
 * the spacing, volume or link under test, Check saves it and returns what the library finds, and
 * LineOf reads the saved file back to work out the line to expect, so it only works after Check.
 * The last two tests run the bootstrap's own check instead, over the shipped content and over a
 * copy of it that is edited line by line through SetPosition and PositionAt.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Content;

namespace Tarnwick.Game.Tests.Content;

/// <summary>The content check of patrol routes: a character that cannot leave one point's volume before it touches the next one's never arrives there.</summary>
public sealed class RouteCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own folder and Dispose
    /// removes it with whatever was written there.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tarnwick-routes-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// A guard (a capsule 2 units across) on a route of three points along +X with trigger balls of radius 3:
    /// Point_0 at 0, Point_1 at <paramref name="second"/>, Point_2 at 100, each heading on to the next.
    /// </summary>
    private string Scene(float second, string secondVolume = "\"Radius\": 3, \"Center\": [0, 9, 0]", string lastPoint = "\"nextToMove\": 0") => $$"""
        {
          "objects": [
            { "name": "Guard", "position": [-50, 0, 0], "components": {
                "CapsuleCollider": { "Radius": 1, "Height": 18, "Center": [0, 9, 0] } } },
            { "name": "Route", "components": {
                "WayPointHolder": {
                  "m_Target": [{ "ref": "Guard" }],
                  "wayPoints": [{ "ref": "Route/Point_0" }, { "ref": "Route/Point_1" }, { "ref": "Route/Point_2" }],
                  "moveSpeed": 10 } },
              "children": [
                { "name": "Point_0", "position": [0, 0, 0], "components": {
                    "WayPoint": { "nextToMove": 1 },
                    "SphereCollider": { "IsTrigger": true, "Radius": 3, "Center": [0, 9, 0] } } },
                { "name": "Point_1", "position": [{{second}}, 0, 0], "components": {
                    "WayPoint": { "nextToMove": 2 },
                    "SphereCollider": { "IsTrigger": true, {{secondVolume}} } } },
                { "name": "Point_2", "position": [100, 0, 0], "components": {
                    "WayPoint": { {{lastPoint}} },
                    "SphereCollider": { "IsTrigger": true, "Radius": 3, "Center": [0, 9, 0] } } }
              ] }
          ]
        }
        """;

    /// <summary>
    /// Saves the scene under the name Patrol, which the expected messages begin with and which
    /// Build takes later. The component types are registered before the library reads a scene that
    /// names them. The library is handed out so that a test can go on to build the scene it has
    /// just checked.
    /// </summary>
    private IReadOnlyList<string> Check(string scene, out ContentLibrary library)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        File.WriteAllText(Path.Combine(_root, "Scenes", "Patrol.scene.json"), scene);
        GameBootstrap.RegisterTypes();
        library = new ContentLibrary(_root);
        return library.CheckAll();
    }

    /// <summary>
    /// Gives the 1-based number of the first line that contains the text, as the messages count
    /// lines. Text that is not there gives 0, because FindIndex returns -1.
    /// </summary>
    private int LineOf(string text) =>
        Array.FindIndex(File.ReadAllLines(Path.Combine(_root, "Scenes", "Patrol.scene.json")), l => l.Contains(text, StringComparison.Ordinal)) + 1;

    /// <summary>
    /// The clear gap is the distance less both radii, so 8.5 - 3 - 3 = 2.5, just more than the
    /// guard's width of 2.
    /// </summary>
    [Theory]
    [InlineData(50f)] // 44 units clear between the volumes
    [InlineData(8.5f)] // 2.5 units clear: the guard's 2 fit between them
    public void SoundRoute_HasNoProblems(float second)
    {
        Assert.Empty(Check(Scene(second), out _));
    }

    [Fact]
    public void PointsTooClose_AreReportedAtTheFieldThatSendsTheGuardOn_AndTheRunOn_ButTheSceneStillLoads()
    {
        // 7.5 - 3 - 3 leaves 1.5 units clear, less than the guard's 2, so it touches Point_1's
        // ball while it is still inside Point_0's.
        var problems = Check(Scene(7.5f), out var library);

        // In the scene text nextToMove stands on the line after the point's name, hence the + 1 in
        // the expected message.
        int point0 = LineOf("\"name\": \"Point_0\"");
        Assert.Equal(
            [
                $"Patrol.scene.json:{point0 + 1}: Route/Point_0: WayPoint.nextToMove: Point_1 (wayPoints[1]) (it is also the point an alerted character runs on to) stands 7.5 units away: the character's collider (2.0 units across) cannot leave this point's trigger volume before it touches that one's, so it never enters Point_1 and stands here for ever; move the points apart or shrink their volumes",
            ],
            problems);
        Assert.NotNull(library.Build("Patrol").Find("Route/Point_1")); // a warning: the route still plays as written
    }

    /// <summary>
    /// The first volume spans heights 27 to 33, while the guard's capsule spans 0 to 18, so they
    /// miss each other even when it stands on the point. The second has a good shape but is
    /// switched off; its null message selects the other expected text.
    /// </summary>
    [Theory]
    [InlineData("\"Radius\": 3, \"Center\": [0, 30, 0]", "Point_1 (wayPoints[1]) (it is also the point an alerted character runs on to): the character standing on that point does not touch its trigger volume, so it never arrives there and stands on it for ever")]
    [InlineData("\"Radius\": 3, \"Center\": [0, 9, 0], \"Enabled\": false", null)]
    public void VolumeTheGuardCannotReach_IsReported(string volume, string? message)
    {
        var problems = Check(Scene(50f, volume), out _);

        // An unreachable volume is reported at the link that leads to it, on Point_0, while a
        // missing or disabled one is reported at the point that owns it, Point_1.
        if (message != null)
        {
            Assert.Equal([$"Patrol.scene.json:{LineOf("\"name\": \"Point_0\"") + 1}: Route/Point_0: WayPoint.nextToMove: {message}"], problems);
        }
        else
        {
            Assert.Equal([$"Patrol.scene.json:{LineOf("\"name\": \"Point_1\"") + 1}: Route/Point_1: WayPoint: the point has no switched-on trigger volume, so the route's character never arrives at it"], problems);
        }
    }

    [Fact]
    public void PointThatLeadsBackToItself_AndAFinalStopNextToTheRunOnPoint_AreTold()
    {
        // Point_2 sends the guard back to itself; Point_2 running on wraps to Point_0, far away, so that pair is sound.
        var problems = Check(Scene(50f, lastPoint: "\"nextToMove\": 2"), out _);

        Assert.Equal(
            [$"Patrol.scene.json:{LineOf("\"name\": \"Point_2\"") + 1}: Route/Point_2: WayPoint.nextToMove: leads back to this point Point_2 (wayPoints[2]): the character is already in its volume, never enters it again and stands here for ever"],
            problems);
    }

    [Fact]
    public void ShippedContent_PassesTheWholeCheck_RoutesAndSightLinesIncluded()
    {
        using var host = new HeadlessHost();

        Assert.Empty(GameBootstrap.CheckContent(host.Context, null, out _));
    }

    [Fact]
    public void ShippedContent_WithOnePointMovedNextToItsNeighbour_IsWarnedOfAfterTheProblems_AndTheSightLinesAreStillChecked()
    {
        // The shipped content is copied into the temporary folder first, so the edits below never
        // touch the real files.
        foreach (var file in Directory.GetFiles(GameBootstrap.DefaultContentRoot, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_root, Path.GetRelativePath(GameBootstrap.DefaultContentRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        // Mission 8's second guard: its Point_1 is put 5 units from its Point_0.
        var scene = Path.Combine(_root, "Scenes", "Gameplay_Theam_3.scene.json");
        var lines = File.ReadAllLines(scene);
        // Each search starts at the line the previous one found, because names such as Point_0 may
        // occur in other routes too. A name that is not found gives -1, and the search starting
        // there throws instead of editing the wrong object.
        int route = Array.FindIndex(lines, l => l.Contains("\"name\": \"Route_2\"", StringComparison.Ordinal));
        int point0 = Array.FindIndex(lines, route, l => l.Contains("\"name\": \"Point_0\"", StringComparison.Ordinal));
        int next = Array.FindIndex(lines, point0, l => l.Contains("\"nextToMove\"", StringComparison.Ordinal));
        int point1 = Array.FindIndex(lines, point0, l => l.Contains("\"name\": \"Point_1\"", StringComparison.Ordinal));
        // Cuts the brackets off the list and parses its three numbers with a decimal point
        // whatever the machine's culture.
        var p0 = PositionAt(lines, point0).Value[1..^1].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Only X changes, so the two points stand exactly 5.0 units apart, the figure the expected
        // message quotes.
        SetPosition(lines, point1, System.FormattableString.Invariant($"[{p0[0] + 5}, {p0[1]}, {p0[2]}]"));

        // And mission 3's firing position is put far off, which only the play test of the sight lines sees.
        int level3 = Array.FindIndex(lines, l => l.Contains("\"name\": \"Level_3\"", StringComparison.Ordinal));
        int firing = Array.FindIndex(lines, level3, l => l.Contains("\"name\": \"FiringPosition\"", StringComparison.Ordinal));
        SetPosition(lines, firing, "[5000, 52, -22]");
        File.WriteAllLines(scene, lines);
        using var host = new HeadlessHost();

        var problems = GameBootstrap.CheckContent(host.Context, _root, out _);

        Assert.Contains(problems, p => p.StartsWith("Gameplay_Theam_3: mission 3: ", StringComparison.Ordinal) && p.Contains("beyond the scope's reach", StringComparison.Ordinal));
        // The route warning has to be the last entry, after the sight line problem. Only its
        // beginning is compared, so the widths and advice that follow are left open.
        var line = problems[^1];
        Assert.StartsWith(
            $"Gameplay_Theam_3.scene.json:{next + 1}: Levels/Level_8/Routes/Route_2/Point_0: WayPoint.nextToMove: Point_1 (wayPoints[1]) (it is also the point an alerted character runs on to) stands 5.0 units away",
            line,
            StringComparison.Ordinal);
    }

    /// <summary>The first "position" list written from line <paramref name="from"/> on (an object's own, on its name's line or the next).</summary>
    private static System.Text.RegularExpressions.Match PositionAt(string[] lines, int from)
    {
        // The lookbehind keeps the key out of the match, so the match's index and length cover
        // just the bracketed list within its own line.
        for (int i = from; i < lines.Length; i++)
        {
            var m = System.Text.RegularExpressions.Regex.Match(lines[i], @"(?<=""position"": )\[[^\]]*\]");
            if (m.Success)
            {
                return m;
            }
        }

        throw new InvalidOperationException($"no position after line {from + 1}");
    }

    /// <summary>
    /// Replaces the first position list at or after the given line, in the array itself; the caller
    /// writes the file. The list has to open and close on one line, since the match's index is
    /// applied to the line found here. Text before and after the list is kept, so line numbers and
    /// the rest of the object do not change.
    /// </summary>
    private static void SetPosition(string[] lines, int from, string vector)
    {
        int at = Array.FindIndex(lines, from, l => l.Contains("\"position\": [", StringComparison.Ordinal));
        var found = PositionAt(lines, at);
        lines[at] = string.Concat(lines[at].AsSpan(0, found.Index), vector, lines[at].AsSpan(found.Index + found.Length));
    }
}
