/*
 * Pins down the error reports for faulty content: which problems are found, how they are worded,
 * and the file, line, object path and field they name. Most tests write JSON into a temporary
 * folder, build it, and compare the ContentException message, whose first line is a summary
 * followed by one line per problem. Others call GetPrefab or CheckAll, which reach prefabs without
 * building a scene, and the last parses a plain configuration class. Expected line numbers depend
 * on the line breaks in the JSON literals, so reformatting a literal can break its test.
 */
using Tarnwick.Engine.Content;

namespace Tarnwick.Engine.Tests.Content;

public sealed class ContentProblemTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Builds the objects as scene Test and returns the full message, summary included. It fails
    /// the test if the build succeeds, so it suits only content with a fault.
    /// </summary>
    private string Problems(string objects)
    {
        var ex = Assert.Throws<ContentException>(() => _content.Build(objects));
        return ex.Message;
    }

    /// <summary>
    /// The scene mixes unreadable values, an unknown component, unresolved references and a missing
    /// prefab, to show that one fault does not hide the others.
    /// </summary>
    [Fact]
    public void Build_SeveralProblems_AreAllReportedWithFileLinePathAndField()
    {
        _content.Scene("Level", """
            {
              "objects": [
                { "name": "Canvas", "children": [
                  { "name": "Play", "components": {
                    "ProbeValues": { "Count": "three",
                                     "Mode": "Sprint",
                                     "Nope": 1 },
                    "Missing": {}
                  } }
                ] },
                { "name": "Links", "components": { "ProbeLinks": { "Target": { "ref": "Canvas/Quit" }, "Values": { "ref": "Links" } } } },
                { "prefab": "Ghost" }
              ]
            }
            """);
        var message = Assert.Throws<ContentException>(() => _content.Library().Build("Level")).Message;
        // The whole message is compared, so count, order and wording all matter: four problems on
        // Play, two on Links and one for Ghost make 7, in file order. The failed prefab entry is
        // named after the prefab, as it has no name of its own.
        Assert.Equal(
            [
                "Scene \"Level\" cannot be loaded: 7 problems",
                "Level.scene.json:5: Canvas/Play: ProbeValues.Count: expected a number for Int32, found a string",
                "Level.scene.json:6: Canvas/Play: ProbeValues.Mode: \"Sprint\" is not a ProbeMode (one of Idle, Patrol, Attack)",
                "Level.scene.json:7: Canvas/Play: ProbeValues.Nope: ProbeValues has no field or property \"Nope\"",
                "Level.scene.json:8: Canvas/Play: Missing: unknown component type \"Missing\"",
                "Level.scene.json:11: Links: ProbeLinks.Target: no object at \"Canvas/Quit\"",
                "Level.scene.json:11: Links: ProbeLinks.Values: Links has no ProbeValues",
                "Level.scene.json:12: Ghost: prefab: unknown prefab \"Ghost\"",
            ],
            message.Split('\n'));
    }

    /// <summary>
    /// Each row has one fault and checks a fragment of the message. Nested values extend the field
    /// path, with list positions counted from zero: in [1, "x"] the bad item is Numbers[1], and a
    /// struct inside a class gives Settings.Range.Mid.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "colour": 1 }""", "A: unknown key \"colour\"")]
    [InlineData("""{ "name": "A", "position": [1, 2] }""", "A: position: expected an array of 3 numbers for Vector3, found an array")]
    [InlineData("""{ "name": "A", "components": { "ProbeValues": { "Count": 1.5 } } }""", "ProbeValues.Count: 1.5 is not a whole number for Int32")]
    [InlineData("""{ "name": "A", "components": { "ProbeValues": { "Speed": null } } }""", "ProbeValues.Speed: null is not a value for Single")]
    [InlineData("""{ "name": "A", "components": { "ProbeValues": { "Hex": "#12345" } } }""", "ProbeValues.Hex: \"#12345\" is not a colour")]
    [InlineData("""{ "name": "A", "components": { "ProbeValues": { "Numbers": [1, "x"] } } }""", "ProbeValues.Numbers[1]: expected a number for Int32, found a string")]
    [InlineData("""{ "name": "A", "components": { "ProbeValues": { "Settings": { "Range": { "Mid": 1 } } } } }""", "ProbeValues.Settings.Range.Mid: ProbeRange has no field or property \"Mid\"")]
    [InlineData("""{ "name": "A", "components": { "ProbeLinks": { "Target": "A" } } }""", "ProbeLinks.Target: expected {\"ref\": \"path\"} or {\"prefab\": \"name\"} for GameObject, found a string")]
    [InlineData("""{ "name": "A", "components": { "ProbeLinks": { "Target": { "ref": "./B" } } } }""", "paths starting with \"./\" belong in prefabs")]
    [InlineData("""{ "name": "A", "components": { "ProbeLinks": { "Template": { "prefab": "Nope" } } } }""", "ProbeLinks.Template: unknown prefab \"Nope\"")]
    [InlineData("""{ "name": "A", "components": { "ProbeValues": { "OnClick": [ { "Target": { "ref": "A" }, "Component": "ProbeWaker", "Operation": "Fire" } ] } } }""", "A: ProbeValues.OnClick[0].Component: A has no ProbeWaker")]
    public void Build_BadValue_NamesTheObjectFieldAndFault(string objects, string expected) =>
        Assert.Contains(expected, Problems(objects), StringComparison.Ordinal);

    /// <summary>
    /// A binding holds its operation as text, so a wrong name must be caught while building rather
    /// than when the button is used.
    /// </summary>
    [Fact]
    public void Build_BindingToAMissingOperation_IsReportedAtItsLine()
    {
        var message = Problems("""
            { "name": "Manager", "components": { "ProbeWaker": {} } },
            { "name": "Play", "components": { "ProbeValues": { "OnClick": [
                { "Target": { "ref": "Manager" }, "Component": "ProbeWaker", "Operation": "Fire" },
                { "Target": { "ref": "Manager" }, "Component": "ProbeWaker",
                  "Operation": "TapToPlay" } ] } } }
            """);
        Assert.EndsWith("\nTest.scene.json:5: Play: ProbeValues.OnClick[1].Operation: ProbeWaker has no operation \"TapToPlay\"", message, StringComparison.Ordinal);
        // The count of one shows that the first binding, which names the existing Fire, raised
        // nothing.
        Assert.Contains(": 1 problem", message, StringComparison.Ordinal);
    }

    [Fact]
    public void Build_UnknownAsset_NamesTheKeyAndType()
    {
        // No clip is registered with this host, so the lookup of "boom" finds nothing. The host is
        // not passed to the build, but has to exist before it.
        using var host = new HeadlessHost();
        var message = Problems("""{ "name": "A", "components": { "ProbeLinks": { "Clip": { "asset": "boom" } } } }""");
        Assert.Contains("Test.scene.json:1: A: ProbeLinks.Clip: unknown asset \"boom\" of type ProbeClip", message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "A" } }""", "Test.scene.json:1: malformed JSON at column 32: '}' is invalid without a matching open")]
    [InlineData("{\n  \"objects\": [\n    { \"name\": \"A\", \"tag\" \"x\" }\n  ]\n}", "Test.scene.json:3: malformed JSON at column 26")]
    [InlineData("", "Test.scene.json:1: malformed JSON")]
    public void Build_MalformedJson_GivesTheParserLineAndColumn(string json, string expected)
    {
        _content.Scene("Test", json);
        var ex = Assert.Throws<ContentException>(() => _content.Library().Build("Test"));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A contains B and B contains A, so expanding them would not end. The template case differs
    /// because a field only points at a prefab and does not place a copy of it.
    /// </summary>
    [Fact]
    public void Build_PrefabCycle_IsReportedNotFollowed()
    {
        _content
            .Prefab("A", """{ "root": { "name": "A", "children": [ { "prefab": "B" } ] } }""")
            .Prefab("B", """
                { "root": { "name": "B",
                "children": [ { "prefab": "A" } ] } }
                """)
            .Prefab("Self", """{ "root": { "name": "S", "components": { "ProbeLinks": { "Template": { "prefab": "Self" } } } } }""");
        var library = _content.Library();

        var message = Assert.Throws<ContentException>(() => library.GetPrefab("A")).Message;
        Assert.Contains("B.prefab.json:2: B/A: prefab: prefab cycle: A -> B -> A", message, StringComparison.Ordinal);

        // A template that holds itself (a spawner of its own kind) is not a cycle.
        var self = library.GetPrefab("Self");
        // The field holds the very template that GetPrefab returns, so the reference is resolved
        // to the instance under construction and not to a second copy.
        Assert.Same(self, self.GetComponent<ProbeLinks>()!.Template);
    }

    /// <summary>
    /// One build has to report faults from two files: a duplicate key in the prefab and two bad
    /// overrides in the scene that places it.
    /// </summary>
    [Fact]
    public void Overrides_BadPathOrComponent_AreReported()
    {
        _content.Prefab("Enemy", """
            { "root": { "name": "Enemy", "components": { "ProbeValues": {} }, "children": [ { "name": "Body" } ],
            "components": { "ProbeValues": { "Count": 1 } } } }
            """);
        var message = Problems("""{ "prefab": "Enemy", "overrides": { "Head": { "ProbeValues": {} }, "Body": { "ProbeValues": { "Count": 2 } } } }""");
        Assert.Contains("Enemy.prefab.json:2: the key \"components\" appears twice in one object", message, StringComparison.Ordinal);
        Assert.Contains("Test.scene.json:1: Enemy: overrides: prefab Enemy has no object at \"Head\"", message, StringComparison.Ordinal);
        // Body exists but carries no components. An override changes a component that is there and
        // does not add one, so this is an error.
        Assert.Contains("Test.scene.json:1: Enemy/Body: ProbeValues: Body has no ProbeValues to override", message, StringComparison.Ordinal);
    }

    /// <summary>
    /// No scene places this prefab, yet CheckAll examines it. "Canvas" lacks the "./" start and is
    /// refused as pointing outside, while "./Nope" has the right form but matches no object.
    /// </summary>
    [Fact]
    public void Prefab_ReferenceOutsideItself_IsAnError()
    {
        _content.Prefab("P", """{ "root": { "name": "P", "components": { "ProbeLinks": { "Target": { "ref": "Canvas" }, "Point": { "ref": "./Nope" } } } } }""");
        var problems = _content.Library().CheckAll();
        Assert.Equal(2, problems.Count);
        Assert.Contains("P.prefab.json:1: P: ProbeLinks.Target: \"Canvas\": a prefab refers to its own objects only", problems[0], StringComparison.Ordinal);
        Assert.Equal("P.prefab.json:1: P: ProbeLinks.Point: no object at \"./Nope\"", problems[1]);
    }

    /// <summary>
    /// Both scenes place Bad, but its fault belongs to the prefab's file and is listed once there.
    /// Scene One therefore adds no line of its own, and Two adds only its name mismatch.
    /// </summary>
    [Fact]
    public void CheckAll_ReportsEveryFileOnce_AndASoundFolderIsClean()
    {
        _content
            .Prefab("Bad", """{ "root": { "name": "Bad", "components": { "Nope": {} } } }""")
            .Scene("One", """{ "objects": [ { "prefab": "Bad" } ] }""")
            .Scene("Two", """{ "name": "Three", "objects": [ { "prefab": "Bad" } ] }""");
        var problems = _content.Library().CheckAll();
        Assert.Equal(
            ["Bad.prefab.json:1: Bad: Nope: unknown component type \"Nope\"",
             "Two.scene.json:1: name: the scene is called \"Three\" but its file says \"Two\""],
            problems);

        // A second folder is needed because the first still holds the faulty files.
        using var clean = new ContentFolder();
        clean.Prefab("Ok", """{ "root": { "name": "Ok" } }""").Scene("S", """{ "objects": [ { "prefab": "Ok" } ] }""");
        Assert.Empty(clean.Library().CheckAll());
    }

    /// <summary>
    /// Parse reads the text it is given; "game.json" only labels the messages. Faults on both lines
    /// must be listed together, not just the first.
    /// </summary>
    [Fact]
    public void ContentJson_BadConfiguration_ListsEveryProblem()
    {
        var ex = Assert.Throws<ContentException>(() => ContentJson.Parse<ProbeSettings>("""
            { "Count": "x",
              "Mode": "Nope", "Clip": { "ref": "A" } }
            """, "game.json"));
        Assert.Contains("game.json:1: Count: expected a number for Int32, found a string", ex.Message, StringComparison.Ordinal);
        Assert.Contains("game.json:2: Mode: \"Nope\" is not a ProbeMode", ex.Message, StringComparison.Ordinal);
        // ProbeClip is a plain class here, so its object is read field by field and "ref" counts
        // as an unknown field instead of a reference.
        Assert.Contains("game.json:2: Clip.ref: ProbeClip has no field or property \"ref\"", ex.Message, StringComparison.Ordinal);
    }
}
