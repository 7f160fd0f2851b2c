/*
 * Runs the game's content check on a temporary copy of the shipped content, damaged differently by
 * each test, and compares the problem texts that come back. xUnit makes a new instance for each
 * test, so the constructor's copy and the deletion in Dispose enclose one test and no damage
 * carries over. A test usually edits a file through Replace, which can also work out the line a
 * problem should name, and then calls Check, which reads the folder through a fresh headless host.
 * Two tests configure a host on the damaged folder instead of, or as well as, calling Check, to
 * see a real start or scene load stop with a ContentException.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Content;

/// <summary>The content check on a copy of the game's own content, broken one way at a time.</summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so parallel tests, or a folder left behind by
    /// an aborted run, cannot collide with it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tarnwick-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The tests overwrite and delete files, so they need a copy; edits under DefaultContentRoot
    /// would reach the content other tests read.
    /// </summary>
    public ContentCheckTests() => Copy(GameBootstrap.DefaultContentRoot, _root);

    public void Dispose()
    {
        // One test deletes the whole folder itself, and Directory.Delete throws when the path does
        // not exist.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// Holds the list to two rules before a test sees it: no text occurs twice, and none contains a
    /// line break, which would make one problem read as two. A test that calls this checks both
    /// rules along with its own.
    /// </summary>
    private IReadOnlyList<string> Check()
    {
        using var host = new HeadlessHost();
        var problems = GameBootstrap.CheckContent(host.Context, _root, out _);
        Assert.Equal(problems.Count, problems.Distinct(StringComparer.Ordinal).Count()); // each problem once
        Assert.All(problems, p => Assert.DoesNotContain('\n', p));
        return problems;
    }

    /// <summary>
    /// Inside this class the name File means this method, which is why the file calls are written
    /// out as System.IO.File.
    /// </summary>
    private string File(string relative) => Path.Combine(_root, relative);

    /// <summary>
    /// For tests that need no line number: without an anchor the search starts at the top of the
    /// file, and passing from as lineOf means the last search succeeds wherever the second one did.
    /// </summary>
    private void Replace(string relative, string from, string to) => Replace(relative, string.Empty, from, to, from);

    /// <summary>
    /// Replaces the first <paramref name="from"/> after <paramref name="anchor"/>, and gives the line of the
    /// first <paramref name="lineOf"/> from there on (the line a problem with the new value names).
    /// </summary>
    private int Replace(string relative, string anchor, string from, string to, string lineOf)
    {
        string text = System.IO.File.ReadAllText(File(relative));
        int start = text.IndexOf(anchor, StringComparison.Ordinal);
        // When the shipped content no longer holds the text, the test stops here and names the
        // file and the text, rather than failing later over a problem that never came.
        Assert.True(start >= 0, $"{relative} has no '{anchor}'");
        int at = text.IndexOf(from, start, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{relative} has no '{from}' after '{anchor}'");
        // This is a character offset, not yet a line number. The search runs from the changed
        // value on in the old text, so it can find the value itself or something further down.
        int line = text.IndexOf(lineOf, at, StringComparison.Ordinal);
        Assert.True(line >= 0, $"{relative} has no '{lineOf}' after '{from}'");
        // Splices by position so that only the one occurrence changes; string.Replace would change
        // them all.
        System.IO.File.WriteAllText(File(relative), string.Concat(text.AsSpan(0, at), to, text.AsSpan(at + from.Length)));
        // Lines count from 1: with 24 line breaks before the offset the result is 25. The count is
        // taken in the old text and fits the new one because no replacement used here adds or
        // removes a line break.
        return text.AsSpan(0, line).Count('\n') + 1;
    }

    /// <summary>
    /// The baseline for the other tests: undamaged content gives an empty list, so what they find
    /// comes from their own damage.
    /// </summary>
    [Fact]
    public void TheGamesContent_IsSound()
    {
        Assert.Empty(Check());
    }

    [Fact]
    public void Target_OutOfSightOrBeyondTheScope_IsAProblem_NamingMissionAndTarget()
    {
        // Mission 3's first bottle moved 2 km out; its third one behind the player's own house.
        Replace("Scenes/Gameplay_Theam_3.scene.json", "\"position\": [-20.0, 10.5, -322.0]", "\"position\": [-20.0, 10.5, -2322.0]");
        Replace("Scenes/Gameplay_Theam_3.scene.json", "\"position\": [10.0, 10.5, -322.0]", "\"position\": [0, 10.5, 60]");

        var problems = Check();

        Assert.Equal(2, problems.Count);
        // The edit takes 2000 off z, which leaves the bottle at 2300, past the reach of 1500.
        Assert.Equal("Gameplay_Theam_3: mission 3: Levels/Level_3/Bottle_1 stands 2300 units from the firing position, beyond the scope's reach of 1500", problems[0]);
        Assert.StartsWith("Gameplay_Theam_3: mission 3: Levels/Level_3/Bottle_3 cannot be seen from the firing position: Levels/Level_3/Vantage", problems[1]);
    }

    [Fact]
    public void DeletedSceneFile_TheGameRoutesTo_IsAProblem()
    {
        System.IO.File.Delete(File("Scenes/Gameplay_Theam_2.scene.json"));

        // Comparing the whole list also shows that one missing scene gives one problem and no
        // follow-on ones.
        Assert.Equal(["Scenes/Gameplay_Theam_2.scene.json: missing; the game loads the scene \"Gameplay_Theam_2\" by name"], Check());
    }

    [Fact]
    public void MissingContentFolder_IsAProblem_AndSoIsEveryScene()
    {
        Directory.Delete(_root, recursive: true);

        var problems = Check();

        Assert.StartsWith(_root + ": there is no content folder here", problems[0], StringComparison.Ordinal);
        // One problem for the folder plus one per required scene. The count leaves no room for
        // more, such as the missing mission table that is reported when only that file is gone.
        Assert.Equal(1 + GameBootstrap.RequiredScenes.Count, problems.Count);
    }

    [Fact]
    public void InvalidUtf8_NamesTheFileAndLine()
    {
        using (var f = System.IO.File.Open(File("Scenes/Gameplay_Theam_2.scene.json"), FileMode.Open))
        {
            // The byte 0xFF occurs nowhere in valid UTF-8, so it spoils the text whatever it
            // overwrites. FileMode.Open keeps the rest of the file as it was.
            f.Position = 40;
            f.WriteByte(0xFF);
        }

        var problem = Assert.Single(Check());
        Assert.Matches(@"^Gameplay_Theam_2\.scene\.json:\d+: the file is not valid UTF-8 text \(column \d+\)$", problem);
    }

    [Fact]
    public void InfiniteRadius_InAPrefabPlacedManyTimes_IsListedOnce()
    {
        // 1e999 is a well-formed JSON number but too large for a float, so the damage shows up
        // only when the value is read and set, not as a syntax error.
        int line = Replace("Prefabs/Bottle.prefab.json", string.Empty, "\"Radius\": 0.6", "\"Radius\": 1e999", "\"Radius\"");

        // Assert.Single is the point here: the bottle is placed many times, yet the problem is
        // listed once, at the prefab's own line.
        var problem = Assert.Single(Check());
        Assert.StartsWith($"Bottle.prefab.json:{line}: Bottle: CapsuleCollider.Radius: setting Radius failed", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void InfiniteRadius_WhenTheSceneLoads_IsOneProblem()
    {
        Replace("Prefabs/Bottle.prefab.json", "\"Radius\": 0.6", "\"Radius\": 1e999");
        using var host = new HeadlessHost();
        // Configure has to get through with the bad prefab in place; the exception is expected
        // from the scene load after it.
        GameBootstrap.Configure(host.Context, new MemoryPreferenceStore(), _root);

        var ex = Assert.Throws<ContentException>(() => host.Load("Gameplay_Theam_3"));

        Assert.Contains("cannot be loaded: 1 problem\n", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnimatorAndConfigurationErrors_JoinTheList_AndTheRestIsStillChecked()
    {
        // The three edits go to three different files, so none of them shifts a line number that
        // another one returned.
        int title = Replace("config.json", string.Empty, "\"title\": \"Tollbridge Hopper\"", "\"title\": 5", "\"title\"");
        int state = Replace("Animators/Enemy.anim.json", string.Empty, "\"defaultState\": \"Idle2\"", "\"defaultState\": \"Nowhere\"", "\"defaultState\"");
        int radius = Replace("Prefabs/Bottle.prefab.json", string.Empty, "\"Radius\": 0.6", "\"Radius\": -1", "\"Radius\"");

        var problems = Check();

        Assert.Contains($"config.json:{title}: crossPromotion[0].title: expected a string for String, found a number", problems);
        Assert.Contains($"Enemy.anim.json:{state}: defaultState: no state named \"Nowhere\"", problems);
        Assert.Contains(problems, p => p.StartsWith($"Bottle.prefab.json:{radius}:", StringComparison.Ordinal));
        // A follow-on problem: the graph with the bad default state is not available as an asset,
        // so a reference to it is reported too.
        Assert.Contains(problems, p => p.Contains("unknown asset \"Enemy\" of type AnimatorGraph", StringComparison.Ordinal));
        Assert.DoesNotContain(problems, p => p.Contains("unknown asset \"IdleEnemy\"", StringComparison.Ordinal)); // the sound graphs still load
        // An entry ending this way would be the heading of a list, taken in as if it were a
        // problem itself.
        Assert.DoesNotContain(problems, p => p.EndsWith("problem(s):", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("folder", "it is a folder, not a regular file")]
    [InlineData("mkfifo", "it is a named pipe (FIFO), not a regular file")]
    [InlineData("/dev/zero", "it is a character device, not a regular file")]
    public async Task ConfigurationThatIsNoRegularFile_IsNamed_NeverWaitedOnOrReadWithoutEnd(string what, string why)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the impostors are made with mkfifo and a link to /dev/zero, and what is checked is what the content check's Linux file checks (statx) say of them");

        string config = File("config.json");
        // The impostor takes the same path, so the real file has to go first.
        System.IO.File.Delete(config);
        if (what == "folder")
        {
            Directory.CreateDirectory(config);
        }
        else
        {
            // Opening a pipe that nobody writes to blocks, and /dev/zero never reaches an end, so
            // a check that simply opened and read the path would not come back.
            Services.DataFileImpostor.Make(what, config);
        }

        // A wait on the pipe would hang here; the time limit turns that into a failure.
        var problems = await Task.Run(Check).WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken);

        Assert.Contains($"config.json: the file cannot be read: {why}", problems);
    }

    [Fact]
    public void StoreAddressesTheOpenerRefuses_AreProblems_NamingLineAndField()
    {
        int store = Replace("config.json", string.Empty, "\"gameStorePage\": \"https://", "\"gameStorePage\": \"http://", "\"gameStorePage\"");
        // U+202E makes the characters after it display from right to left, so this address would
        // appear to end in "beacon.exe".
        int promotion = Replace("config.json", string.Empty, "https://store.example.com/apps/brindlemoor-beacon", "https://store.example.com/apps/\u202Eexe.nocaeb", "https://");

        var problems = Check();

        Assert.Contains($"config.json:{store}: gameStorePage: the opener refuses \"http://store.example.com/apps/tarnwick\": only https addresses are opened", problems);
        // The problem shows the character as an escape, so the message itself is not displayed in
        // reverse.
        Assert.Contains($"config.json:{promotion}: crossPromotion[1].storePage: the opener refuses \"https://store.example.com/apps/\\u202eexe.nocaeb\": it holds an invisible formatting character (U+202E)", problems);
    }

    // Each row: where to change a shipped scene (the first "from" after "anchor"), and the problem that names
    // the file at the line of the first "lineOf" from the changed value on.
    [Theory]
    [InlineData("Scenes/Gameplay_Theam_3.scene.json", "", "\"health\": 4,", "\"health\": 1e12,", "\"health\"", "EnemyShootHandler.health: must be more than 0 to 100 hit points, found 1E+12")]
    [InlineData("Scenes/Gameplay_Theam_1.scene.json", "[505.5, 0, -212.8]", "\"moveSpeed\": 8.2,", "\"moveSpeed\": -8.2,", "\"moveSpeed\"", "WayPoint.moveSpeed: must be from 0 to 100 units a second, found -8.2")]
    [InlineData("Scenes/Gameplay_Theam_1.scene.json", "", "\"position\": [505.5, 0, -212.8]", "\"position\": [505.5, 0, -99212.8]", "\"WayPoint\"", "the route point stands at (505.5, 0, -99212.8), outside the world (at most 5000 units from its origin each way)")]
    [InlineData("Scenes/Gameplay_Theam_1.scene.json", "Levels/Level_14/Routes/Route_1/Point_2", "\"moveSpeed\": 8.2,", "\"moveSpeed\": 1e9,", "\"moveSpeed\"", "WayPointHolder.moveSpeed: must be from 0 to 100 units a second, found 1E+09")]
    public void MissionValuesNoMissionCanUse_AreProblems_NamingFileLineAndField(string file, string anchor, string from, string to, string lineOf, string what)
    {
        // In the third row the changed value is a position but the line wanted is that of the next
        // "WayPoint", because the problem is reported at the component and not at its place.
        int line = Replace(file, anchor, from, to, lineOf);
        // These problems carry the bare file name, unlike the one for a missing scene, which
        // includes the folder.
        var where = $"{Path.GetFileName(file)}:{line}: ";

        var problems = Check();

        Assert.Contains(problems, p => p.StartsWith(where, StringComparison.Ordinal) && p.EndsWith(what, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("\"blastScale\": 5, \"runSpeed\": 10", "\"blastScale\": 5, \"runSpeed\": -10", "missions.json:18: missions[4].runSpeed: a run speed is more than 0, found -10")]
    [InlineData("{ \"mission\": 37,", "{ \"mission\": 99,", "missions.json:25: missions[11].mission: a mission number is 0 to 42, found 99")]
    [InlineData("{ \"mission\": 40,", "{ \"mission\": 37,", "missions.json:26: missions[12].mission: mission 37 has a row already (missions[11])")]
    [InlineData("\"bonusSceneHit\": \"fifths\"", "\"bonusSceneHit\": \"half\"", "missions.json:17: missions[3].bonusSceneHit: the bonus scene's hit rule is \"none\", \"fifths\" or \"reduceVal\", found \"half\"")]
    [InlineData("\"fogStart\": 500", "\"fogStart\": 2500", "missions.json:27: missions[13].fogEnd: the fog ends farther than it starts (from 0 on), found 2500 to 2200")]
    [InlineData("\"blastScale\": 5", "\"blastScale\": -5", "missions.json:18: missions[4].blastScale: a blast's size is 0 (the template's) or more, found -5")]
    public void ABadRowOfTheMissionTable_IsAProblem_NamingFileLineAndField(string from, string to, string problem)
    {
        Replace(MissionTable.FileName, from, to);

        // The whole list is compared, so a bad row must not bring a second problem: renumbering
        // mission 40 to 37 reports the duplicate and nothing about 40.
        Assert.Equal([problem], Check());
    }

    /// <summary>
    /// Three stages on the same copy, in this order: a misspelt field, no table at all, then a
    /// table written anew with a single bad row.
    /// </summary>
    [Fact]
    public void TheMissionTable_AFieldNoRowHasOrNoFile_IsAProblem_AndANormalStartStopsOnABadValue()
    {
        Replace(MissionTable.FileName, "\"ratePopup\": true }", "\"ratePopups\": true }");
        var misspelt = Assert.Single(Check());
        Assert.StartsWith("missions.json:19: ", misspelt, StringComparison.Ordinal);
        Assert.Contains("ratePopups", misspelt, StringComparison.Ordinal);

        System.IO.File.Delete(File(MissionTable.FileName));
        Assert.Equal(["missions.json: the mission table is missing, so every mission would play by the common rules"], Check());

        // The only row stands on the second line, hence missions.json:2 and missions[0] below. A
        // run speed of 0 is the limit itself, which is refused as well.
        System.IO.File.WriteAllText(File(MissionTable.FileName), "{ \"missions\": [\n  { \"mission\": 8, \"runSpeed\": 0 }\n] }");
        using var host = new HeadlessHost();
        // Check collects such a problem in a list; a normal start throws it from Configure, before
        // any scene is loaded.
        var refused = Assert.Throws<ContentException>(() => GameBootstrap.Configure(host.Context, new MemoryPreferenceStore(), _root));
        Assert.Contains("missions.json:2: missions[0].runSpeed: a run speed is more than 0, found 0", refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Copies the files of one folder and then calls itself for each subfolder. The target must not
    /// hold the files yet, because File.Copy without the overwrite argument throws on an existing
    /// one.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            System.IO.File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
