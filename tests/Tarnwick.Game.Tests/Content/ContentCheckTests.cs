/*
 * Verifies what the content check reports when the game's files are damaged. The constructor
 * copies the real content to a temporary folder, a test breaks that copy through Replace or by
 * direct file calls, and Check runs the check on it and returns the problems. The test framework
 * makes a new instance for each test, so each starts from an intact copy and Dispose removes it
 * afterwards. The wording, order and number of problems are asserted, so changing a message means
 * changing it here as well.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Content;

/// <summary>The content check on a copy of the game's own content, broken one way at a time.</summary>
[Collection("engine")]
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// The random part gives each instance a folder of its own, so a copy left behind by an aborted
    /// run cannot get in the way.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tarnwick-content-" + Guid.NewGuid().ToString("N"));

    public ContentCheckTests() => Copy(GameBootstrap.DefaultContentRoot, _root);

    public void Dispose()
    {
        // The folder may already be gone, as one test deletes it itself, and deleting a missing
        // directory throws.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// Besides returning the problems, asserts what holds for any kind of damage: no problem is
    /// listed twice and each fits on one line.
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
    /// Hides System.IO.File inside this class, which is why the file calls here spell out the full
    /// name.
    /// </summary>
    private string File(string relative) => Path.Combine(_root, relative);

    /// <summary>
    /// Changes the first match and leaves later ones alone. The assertion matters: if the content
    /// is edited and the text is no longer there, the test stops here instead of checking undamaged
    /// files.
    /// </summary>
    private void Replace(string relative, string from, string to)
    {
        string text = System.IO.File.ReadAllText(File(relative));
        int at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{relative} has no '{from}'");
        System.IO.File.WriteAllText(File(relative), string.Concat(text.AsSpan(0, at), to, text.AsSpan(at + from.Length)));
    }

    [Fact]
    public void TheGamesContent_IsSound()
    {
        // The baseline for the other tests: with no problems in the intact copy, whatever they
        // find comes from their own damage.
        Assert.Empty(Check());
    }

    [Fact]
    public void Target_OutOfSightOrBeyondTheScope_IsAProblem_NamingMissionAndTarget()
    {
        // Mission 3's first bottle moved 2 km out; its third one behind the player's own house.
        Replace("Scenes/Gameplay_Theam_3.scene.json", "\"position\": [-20.0, 10.5, -322.0]", "\"position\": [-20.0, 10.5, -2322.0]");
        Replace("Scenes/Gameplay_Theam_3.scene.json", "\"position\": [10.0, 10.5, -322.0]", "\"position\": [0, 10.5, 60]");

        var problems = Check();

        // Exactly two problems, in the order of the bottles. The first lies 2300 units away
        // against a reach of 1500; the second is near enough but hidden.
        Assert.Equal(2, problems.Count);
        Assert.Equal("Gameplay_Theam_3: mission 3: Levels/Level_3/Bottle_1 stands 2300 units from the firing position, beyond the scope's reach of 1500", problems[0]);
        Assert.StartsWith("Gameplay_Theam_3: mission 3: Levels/Level_3/Bottle_3 cannot be seen from the firing position: Levels/Level_3/Vantage", problems[1]);
    }

    [Fact]
    public void DeletedSceneFile_TheGameRoutesTo_IsAProblem()
    {
        System.IO.File.Delete(File("Scenes/Gameplay_Theam_2.scene.json"));

        Assert.Equal(["Scenes/Gameplay_Theam_2.scene.json: missing; the game loads the scene \"Gameplay_Theam_2\" by name"], Check());
    }

    [Fact]
    public void MissingContentFolder_IsAProblem_AndSoIsEveryScene()
    {
        Directory.Delete(_root, recursive: true);

        var problems = Check();

        Assert.StartsWith(_root + ": there is no content folder here", problems[0], StringComparison.Ordinal);
        // One problem for the folder and one for each required scene.
        Assert.Equal(1 + GameBootstrap.RequiredScenes.Count, problems.Count);
    }

    [Fact]
    public void InvalidUtf8_NamesTheFileAndLine()
    {
        // Overwrites one byte without changing the file's length; 0xFF occurs nowhere in valid
        // UTF-8. The block closes the file before Check opens it.
        using (var f = System.IO.File.Open(File("Scenes/Gameplay_Theam_2.scene.json"), FileMode.Open))
        {
            f.Position = 40;
            f.WriteByte(0xFF);
        }

        var problem = Assert.Single(Check());
        Assert.Matches(@"^Gameplay_Theam_2\.scene\.json:\d+: the file is not valid UTF-8 text \(column \d+\)$", problem);
    }

    [Fact]
    public void InfiniteRadius_InAPrefabPlacedManyTimes_IsListedOnce()
    {
        // 1e999 is a well-formed JSON number but lies beyond the range of a double (about
        // 1.8e308), so the text parses and the failure comes when the radius is set.
        Replace("Prefabs/Bottle.prefab.json", "\"Radius\": 0.6", "\"Radius\": 1e999");

        var problem = Assert.Single(Check());
        Assert.StartsWith("Bottle.prefab.json:8: Bottle: CapsuleCollider.Radius: setting Radius failed", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void InfiniteRadius_WhenTheSceneLoads_IsOneProblem()
    {
        Replace("Prefabs/Bottle.prefab.json", "\"Radius\": 0.6", "\"Radius\": 1e999");
        // Goes through an ordinary scene load instead of Check: here the problem arrives as an
        // exception whose message counts it once, however many bottles the scene places.
        using var host = new HeadlessHost();
        GameBootstrap.Configure(host.Context, new MemoryPreferenceStore(), _root);

        var ex = Assert.Throws<ContentException>(() => host.Load("Gameplay_Theam_3"));

        Assert.Contains("cannot be loaded: 1 problem\n", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnimatorAndConfigurationErrors_JoinTheList_AndTheRestIsStillChecked()
    {
        Replace("config.json", "\"title\": \"Tollbridge Hopper\"", "\"title\": 5");
        Replace("Animators/Enemy.anim.json", "\"defaultState\": \"Idle2\"", "\"defaultState\": \"Nowhere\"");
        Replace("Prefabs/Bottle.prefab.json", "\"Radius\": 0.6", "\"Radius\": -1");

        var problems = Check();

        Assert.Contains("config.json:4: crossPromotion[0].title: expected a string for String, found a number", problems);
        Assert.Contains("Enemy.anim.json:3: defaultState: no state named \"Nowhere\"", problems);
        Assert.Contains(problems, p => p.StartsWith("Bottle.prefab.json:8:", StringComparison.Ordinal));
        // A follow-on problem: the Enemy graph did not load, so references to it are reported as
        // unknown as well.
        Assert.Contains(problems, p => p.Contains("unknown asset \"Enemy\" of type AnimatorGraph", StringComparison.Ordinal));
        Assert.DoesNotContain(problems, p => p.Contains("unknown asset \"IdleEnemy\"", StringComparison.Ordinal)); // the sound graphs still load
        // No entry may be the heading line of a combined error; the problems under it have to be
        // listed singly.
        Assert.DoesNotContain(problems, p => p.EndsWith("problem(s):", StringComparison.Ordinal));
    }

    /// <summary>
    /// Copies the files of one folder, then calls itself for each subfolder. The target has to be
    /// new, since File.Copy throws when the file already exists.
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
