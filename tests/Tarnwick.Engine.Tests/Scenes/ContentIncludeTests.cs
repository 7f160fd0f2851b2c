/*
 * Checks that a scene can pull in shared root objects from an include file, override their values
 * by object path, and get problems reported at the right file and line. The constructor writes one
 * prefab and one include into a temporary folder, and each test adds its scenes before asking for
 * a library. One test builds two scenes from the same include to show that overrides stay with the
 * scene that made them. The other runs a table of broken includes and overrides through both Build
 * and CheckAll.
 */
using Tarnwick.Engine.Content;

namespace Tarnwick.Engine.Tests.Content;

/// <summary>Scene roots shared through Includes/*.include.json: placed where the scene lists them, with the scene's overrides.</summary>
public sealed class ContentIncludeTests : IDisposable
{
    private const string Shared = """
        {
          "objects": [
            { "name": "Managers",
              "components": { "ProbeValues": { "Count": 1, "Title": "shared", "Numbers": [1, 2] }, "ProbeLinks": { "Target": { "ref": "Canvas" } } },
              "children": [{ "name": "Music", "components": { "ProbeValues": { "Title": "none" } } }] },
            { "prefab": "Panel", "name": "Hud" }
          ]
        }
        """;

    /// <summary>
    /// xUnit creates a new test class instance for each case, so a row that overwrites the include
    /// does not affect the next one.
    /// </summary>
    private readonly ContentFolder _content = new();

    public ContentIncludeTests() =>
        _content
            .Prefab("Panel", """{ "root": { "name": "Panel", "children": [{ "name": "Button", "components": { "ProbeValues": { "Count": 3 } } }] } }""")
            .Include("Shared", Shared);

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Scene A overrides three objects: an include root, its child, and an object that comes from a
    /// prefab inside the include. Scene B places the same include untouched and acts as the
    /// control.
    /// </summary>
    [Fact]
    public void Include_PlacesItsRootsWhereTheSceneListsThem_WithTheScenesValuesOverTheShared()
    {
        _content
            .Scene("A", """
                { "objects": [
                  { "name": "First" },
                  { "include": "Shared",
                    "overrides": {
                      "Managers": { "ProbeValues": { "Count": 5, "Speed": 2.5 } },
                      "Managers/Music": { "ProbeValues": { "Title": "theme" } },
                      "Hud/Button": { "ProbeValues": { "Count": 9 } } } },
                  { "name": "Canvas" }
                ] }
                """)
            .Scene("B", """{ "objects": [ { "include": "Shared" }, { "name": "Canvas" } ] }""");
        // Both scenes come from one library, so an override written into shared data while
        // building A would show up in B.
        var library = _content.Library();

        var a = library.Build("A");
        var b = library.Build("B");

        // The single include entry expands to its two roots in place, between First and Canvas,
        // rather than at the end.
        Assert.Equal(["First", "Managers", "Hud", "Canvas"], a.Roots.Select(r => r.Name));
        var values = a.Find("Managers")!.GetComponent<ProbeValues>()!;
        // Overrides merge by field: Count goes from 1 to 5, Speed is added, and Title keeps the
        // include's "shared".
        Assert.Equal((5, "shared", 2.5f), (values.Count, values.Title, values.Speed));
        Assert.Equal([1, 2], values.Numbers!);
        // Canvas is listed after the include, so the reference has to be resolved against the
        // finished scene and not at the moment Managers is read.
        Assert.Same(a.Find("Canvas"), a.Find("Managers")!.GetComponent<ProbeLinks>()!.Target);
        Assert.Equal("theme", a.Find("Managers/Music")!.GetComponent<ProbeValues>()!.Title);
        // The path crosses from the include into the Panel prefab: Hud is the instance's new name
        // and Button is the prefab's child, whose Count was 3.
        Assert.Equal(9, a.Find("Hud/Button")!.GetComponent<ProbeValues>()!.Count);

        // Another scene placing the include, and the prefab itself, keep the shared values.
        Assert.Equal((1, "none", 3), (b.Find("Managers")!.GetComponent<ProbeValues>()!.Count, b.Find("Managers/Music")!.GetComponent<ProbeValues>()!.Title,
            b.Find("Hud/Button")!.GetComponent<ProbeValues>()!.Count));
        // The template is read after both builds, so this also shows that A's 9 was not written
        // back to the prefab.
        Assert.Equal(3, library.GetPrefab("Panel").Transform.Find("Button")!.GameObject.GetComponent<ProbeValues>()!.Count);
        Assert.Empty(library.CheckAll());
    }

    // Each row: the include's text (null: the shared one), the scene's, and the problem, at the file and line that hold it.
    public static TheoryData<string?, string, string> Broken => new()
    {
        {
            Shared.Replace("\"Count\": 1", "\"Count\": \"one\"", StringComparison.Ordinal),
            """{ "objects": [ { "include": "Shared" }, { "name": "Canvas" } ] }""",
            "Shared.include.json:4: Managers: ProbeValues.Count: expected a number for Int32, found a string"
        },
        {
            null,
            """{ "objects": [ { "include": "Shared" } ] }""",
            "Shared.include.json:4: Managers: ProbeLinks.Target: no object at \"Canvas\""
        },
        {
            null,
            """
            { "objects": [ { "name": "Canvas" },
              { "include": "Shared", "overrides": {
                "Manager": { "ProbeValues": { "Count": 2 } } } } ] }
            """,
            "Test.scene.json:3: overrides: include Shared has no object at \"Manager\""
        },
        {
            null,
            """
            { "objects": [ { "name": "Canvas" },
              { "include": "Shared", "overrides": {
                "Hud/Knob": { "ProbeValues": { "Count": 2 } } } } ] }
            """,
            "Test.scene.json:3: overrides: include Shared has no object at \"Hud/Knob\""
        },
        {
            null,
            """
            { "objects": [ { "name": "Canvas" },
              { "include": "Shared", "overrides": { "Managers": { "ProbeValues": {
                "Cuont": 2 } } } } ] }
            """,
            "Test.scene.json:3: Managers: ProbeValues.Cuont: ProbeValues has no field or property \"Cuont\""
        },
        {
            null,
            """
            { "objects": [ { "name": "Canvas" },
              { "include": "Shared", "overrides": {
                "Managers/Music": { "ProbeLinks": { "Target": null } } } } ] }
            """,
            "Test.scene.json:3: Managers/Music: ProbeLinks: Music has no ProbeLinks to override"
        },
        {
            null,
            """
            { "objects": [ { "name": "Canvas" },
              { "include": "Ghost" } ] }
            """,
            "Test.scene.json:2: include: unknown include \"Ghost\" (no Includes/Ghost.include.json)"
        },
        {
            "{\n  \"objects\": [\n    { \"name\": \"A\" \"tag\": \"x\" }\n  ]\n}",
            """{ "objects": [ { "include": "Shared" } ] }""",
            "Shared.include.json:3: malformed JSON at column"
        },
        {
            "{ \"objects\": [\n  { \"include\": \"Shared\" } ] }",
            """{ "objects": [ { "include": "Shared" } ] }""",
            "Shared.include.json:2: include: an include cannot include another"
        },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenIncludeOrOverride_IsReported_AtItsFileAndLine(string? include, string scene, string expected)
    {
        // A null include keeps the shared text from the constructor. Other text replaces that file
        // under the same name.
        if (include != null)
        {
            _content.Include("Shared", include);
        }

        // The scene must be called Test, since the expected texts begin with Test.scene.json where
        // the scene is at fault.
        _content.Scene("Test", scene);

        var message = Assert.Throws<ContentException>(() => _content.Library().Build("Test")).Message;
        // The first line of the message is the summary, so it is dropped and only the problem
        // lines are compared.
        var problems = message.Split('\n')[1..];

        // A prefix match lets a row stop early, as the malformed JSON row does before the column
        // number.
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
        // A new library checks the same folder without building the scene, and has to find the
        // same problem. Joining the lines lets the prefix be found as a substring.
        Assert.Contains(expected, string.Join('\n', _content.Library().CheckAll()), StringComparison.Ordinal);
    }
}
