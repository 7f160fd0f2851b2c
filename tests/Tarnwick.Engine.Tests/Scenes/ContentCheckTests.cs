/*
 * Checks that content faults are found when a scene is built, reported with file, line and object
 * path, and gathered by CheckAll without a throw. The probe components at the top supply the
 * faults, warnings and links: the library fills their fields from JSON and then calls
 * CheckContent, or WarmUp while preparing a scene. Each test writes its files into a ContentFolder
 * and reads them through a ContentLibrary. Later tests cover templates taken from another scene,
 * preparing ahead, and object arguments in button bindings. Line numbers in the expected messages
 * count from the first line of the JSON text, so reformatting that text breaks them.
 */
using Tarnwick.Engine.Content;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.Content;

/// <summary>A component that asks for at least <see cref="Needed"/> prices, none below 0.</summary>
public sealed class ProbeShop : Component, IContentChecked
{
    /// <summary>
    /// The default applies when the file does not set the field: an empty ProbeShop asks for 2
    /// prices and has none.
    /// </summary>
    public int Needed = 2;
    public List<int> Prices = new();

    public void CheckContent(ContentCheck check)
    {
        if (Prices.Count < Needed)
        {
            check.Problem(nameof(Prices), $"{Needed} prices needed, found {Prices.Count}");
        }

        // Runs even when the list is too short, so one component can report both kinds of problem
        // in a single check.
        for (int i = 0; i < Prices.Count; i++)
        {
            if (Prices[i] < 0)
            {
                // The index is part of the name given to the check, and the report still finds the
                // line of the Prices field from it.
                check.Problem($"Prices[{i}]", "a price cannot be negative");
            }
        }
    }
}

/// <summary>Shows a root object of another scene, read ahead when its own scene is prepared.</summary>
public sealed class ProbeBackdrop : Component, IContentWarmUp
{
    public string Scene = "World";
    public string Root = "Scenery";

    /// <summary>
    /// The result is dropped on purpose: the library keeps the object it built, so the later
    /// request needs no file.
    /// </summary>
    public void WarmUp(ContentLibrary library) => library.GetSceneObject(Scene, Root);
}

/// <summary>Checks its own list once the scene is built: three items and a partner.</summary>
public sealed class ProbeChecked : Component, IContentChecked
{
    /// <summary>
    /// An absent list stays empty rather than null, so the check reports a count of 0 and does not
    /// fail itself.
    /// </summary>
    public List<int> Items = new();
    public GameObject? Partner;

    public void CheckContent(ContentCheck check)
    {
        if (Items.Count != 3)
        {
            check.Problem(nameof(Items), $"expected 3 items, found {Items.Count}");
        }

        if (Partner == null)
        {
            check.Problem(nameof(Partner), "it must be set");
        }
    }
}

/// <summary>Loads whatever its speed, but warns of a speed of 0 (legal, yet it never moves).</summary>
public sealed class ProbeWarned : Component, IContentChecked
{
    public float Speed = 1;

    public void CheckContent(ContentCheck check)
    {
        if (Speed == 0)
        {
            check.Warning(nameof(Speed), "it never moves");
            // With no field named, the warning is placed at the component's own line.
            check.Warning(null, "and says so twice");
        }
    }
}

/// <summary>An operation that takes an object, for bindings that pass one.</summary>
public sealed class ProbeReceiver : Component
{
    public GameObject? Got;

    /// <summary>
    /// Bindings reach this method by its name, given as "Operation" in the JSON, so a rename here
    /// must be made there too.
    /// </summary>
    public void Take(GameObject go) => Got = go;
}

public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so no test sees
    /// another's files; Dispose then cleans up the folder.
    /// </summary>
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Build_ComponentFindsFaultsInItsValues_EachIsReportedAtTheLineThatSetsIt()
    {
        _content.Scene("Shop", """
            {
              "objects": [
                { "name": "Counter", "children": [
                  { "name": "Till", "components": {
                    "ProbeShop": { "Needed": 3,
                                   "Prices": [5, -1] }
                  } },
                  { "name": "Empty", "components": { "ProbeShop": {} } }
                ] }
              ]
            }
            """);

        // Faults are collected over the whole scene and thrown together, in the order of the
        // objects and of the checks within each.
        var message = Assert.Throws<ContentException>(() => _content.Library().Build("Shop")).Message;

        Assert.Equal(
            [
                "Scene \"Shop\" cannot be loaded: 3 problems",
                "Shop.scene.json:6: Counter/Till: ProbeShop.Prices: 3 prices needed, found 2",
                "Shop.scene.json:6: Counter/Till: ProbeShop.Prices[1]: a price cannot be negative",
                "Shop.scene.json:8: Counter/Empty: ProbeShop.Prices: 2 prices needed, found 0 (not set in the file)",
            ],
            message.Split('\n'));
    }

    [Fact]
    public void Build_PrefabInstanceOverride_IsCheckedWithTheOverrideApplied()
    {
        _content.Prefab("Stall", """{ "root": { "name": "Stall", "components": { "ProbeShop": { "Prices": [1, 2] } } } }""");
        _content.Scene("Market", """
            { "objects": [
              { "prefab": "Stall", "name": "Good" },
              { "prefab": "Stall", "name": "Bad",
                "overrides": { "": { "ProbeShop": { "Prices": [-3, 2] } } } }
            ] }
            """);

        // The prefab's own prices pass, so a check before the override was applied would find
        // nothing. The line reported is that of the override in the scene file, not one in the
        // prefab.
        var message = Assert.Throws<ContentException>(() => _content.Library().Build("Market")).Message;

        Assert.Equal(["Scene \"Market\" cannot be loaded: 1 problem", "Market.scene.json:4: Bad: ProbeShop.Prices[0]: a price cannot be negative"], message.Split('\n'));
    }

    [Fact]
    public void CheckAll_ListsTheFaultsOfASoundlyTypedFile()
    {
        _content.Scene("Fine", """{ "objects": [ { "name": "Till", "components": { "ProbeShop": { "Prices": [1, 2] } } } ] }""");
        _content.Scene("Short", """{ "objects": [ { "name": "Till", "components": { "ProbeShop": { "Prices": [1] } } } ] }""");

        // CheckAll returns its findings instead of throwing, and a sound file such as Fine adds no
        // entry.
        var problems = _content.Library().CheckAll();

        Assert.Equal(["Short.scene.json:1: Till: ProbeShop.Prices: 2 prices needed, found 1"], problems);
    }

    [Fact]
    public void SelfCheck_ProblemsAreListedAtTheFieldsLine_OrTheComponentsLine()
    {
        _content.Scene("Level", """
            {
              "objects": [
                { "name": "Holder", "components": {
                  "ProbeChecked": {
                    "Items": [1, 2]
                  } } }
              ]
            }
            """);
        var library = _content.Library();

        var message = Assert.Throws<ContentException>(() => library.Build("Level")).Message;

        Assert.Equal(
            [
                "Scene \"Level\" cannot be loaded: 2 problems",
                "Level.scene.json:5: Holder: ProbeChecked.Items: expected 3 items, found 2",
                "Level.scene.json:4: Holder: ProbeChecked.Partner: it must be set (not set in the file)",
            ],
            message.Split('\n'));
        // The same two problems, without the heading that the exception's message puts in front.
        Assert.Equal(2, library.CheckAll().Count);
    }

    [Fact]
    public void Warning_DoesNotStopTheLoad_ButTheCheckListsIt_ApartWhenAsked()
    {
        _content.Scene("Yard", """
            { "objects": [
              { "name": "Cart", "components": { "ProbeWarned": {
                  "Speed": 0 } } }
            ] }
            """);
        _content.Scene("Short", """{ "objects": [ { "name": "Till", "components": { "ProbeShop": { "Prices": [1] } } } ] }""");
        var library = _content.Library();

        Assert.NotNull(library.Build("Yard").Find("Cart")); // the warnings are no problem of the load
        var warnings = new List<string>();
        // Passing a list moves the warnings into it and leaves the problems alone in the result.
        // Without one, as in the last assertion, the warnings follow the problems in a single
        // list.
        var problems = library.CheckAll([], warnings);

        Assert.Equal(["Short.scene.json:1: Till: ProbeShop.Prices: 2 prices needed, found 1"], problems);
        Assert.Equal(["Yard.scene.json:3: Cart: ProbeWarned.Speed: it never moves", "Yard.scene.json:2: Cart: ProbeWarned: and says so twice"], warnings);
        Assert.Equal([.. problems, .. warnings], _content.Library().CheckAll());
    }

    [Fact]
    public void SelfCheck_SoundContent_Loads()
    {
        // The partner is the holder itself: a reference may point to the object that contains it.
        var scene = _content.Build("""
            { "name": "Holder", "components": { "ProbeChecked": { "Items": [1, 2, 3], "Partner": { "ref": "Holder" } } } }
            """);
        Assert.Equal(3, scene.Find("Holder")!.GetComponent<ProbeChecked>()!.Items.Count);
    }

    [Fact]
    public void SceneObject_IsOneRootOfAnotherScene_BuiltOnceAsATemplate()
    {
        // Hill refers to an object inside its own root, so Scenery can be built alone. Tangled
        // refers to Manager, another root, which is not there when Tangled is built by itself.
        _content.Scene("World", """
            { "objects": [
                { "name": "Manager", "components": { "ProbeValues": { "Count": 9 } } },
                { "name": "Scenery", "children": [ { "name": "Hill", "components": { "ProbeLinks": { "Target": { "ref": "Scenery/Hill" } } } } ] },
                { "name": "Tangled", "components": { "ProbeLinks": { "Target": { "ref": "Manager" } } } }
            ] }
            """);
        var library = _content.Library();
        using var host = new HeadlessHost(scenes: library);

        var template = library.GetSceneObject("World", "Scenery");

        Assert.Same(template, library.GetSceneObject("World", "Scenery"));
        Assert.Equal("Hill", template.Transform.GetChild(0).GameObject.Name);
        // The template belongs to no scene, though it was read from one.
        Assert.Null(template.Scene);
        // A missing root has no place in the file, so the message names the file without a line
        // number.
        Assert.Equal(
            "Object \"Nowhere\" of scene \"World\" cannot be built: 1 problem\nWorld.scene.json: the scene has no root object \"Nowhere\"",
            Assert.Throws<ContentException>(() => library.GetSceneObject("World", "Nowhere")).Message);
        Assert.Contains("no object at \"Manager\"", Assert.Throws<ContentException>(() => library.GetSceneObject("World", "Tangled")).Message, StringComparison.Ordinal);
        // An unknown scene is a different exception type from a fault within a known one.
        Assert.Throws<UnknownSceneException>(() => library.GetSceneObject("Elsewhere", "Scenery"));
    }

    [Fact]
    public void Prepare_ReadsTheSceneAndWhatItsComponentsUse_WakesNothing_AndLeavesProblemsToTheLoad()
    {
        // Broken asks for a root that World does not have. Preparing Menu must not throw for it,
        // and the load still succeeds because ProbeBackdrop reports nothing through a content
        // check.
        _content.Scene("World", """{ "objects": [ { "name": "Scenery", "children": [ { "name": "Hill" } ] } ] }""")
            .Scene("Menu", """
                { "objects": [
                    { "name": "Backdrop", "components": { "ProbeBackdrop": {}, "ProbeWaker": {} } },
                    { "name": "Broken", "components": { "ProbeBackdrop": { "Root": "Nowhere" } } }
                ] }
                """);
        var library = _content.Library();
        using var host = new HeadlessHost(scenes: library);

        // Reads Menu, then lets its components warm up, which in turn reads World and builds
        // Scenery.
        library.Prepare("Menu");

        // Both files were read then: with them gone, the scene loads and the other scene's object is kept.
        File.Delete(Path.Combine(_content.Root, "Scenes", "World" + ContentLibrary.SceneSuffix));
        File.Delete(Path.Combine(_content.Root, "Scenes", "Menu" + ContentLibrary.SceneSuffix));
        Assert.Equal("Hill", library.GetSceneObject("World", "Scenery").Transform.GetChild(0).GameObject.Name);
        var menu = host.Load("Menu");
        // The component has been woken once, by the load.
        Assert.Equal(1, menu.Find("Backdrop")!.GetComponent<ProbeWaker>()!.Woke);
        // Problems inside a scene are left to the load, but a scene that does not exist is refused
        // at once.
        Assert.Throws<UnknownSceneException>(() => library.Prepare("Elsewhere"));
    }

    [Fact]
    public void ObjectArgument_PassesTheObject_AndACopyPassesItsCopy()
    {
        // The button passes its own object as the argument, while the target of the call is a
        // separate root.
        _content.Scene("Menu", """
            { "objects": [
                { "name": "Receiver", "components": { "ProbeReceiver": {} } },
                { "name": "Sound", "components": { "Button": { "OnClick": [
                    { "Target": { "ref": "Receiver" }, "Component": "ProbeReceiver", "Operation": "Take",
                      "Argument": { "Kind": "Object", "Object": { "ref": "Sound" } } } ] } } }
            ] }
            """);
        using var host = new HeadlessHost(scenes: _content.Library());
        var scene = host.Load("Menu");
        var receiver = scene.Find("Receiver")!.GetComponent<ProbeReceiver>()!;
        var sound = scene.Find("Sound")!;

        sound.GetComponent<Button>()!.Press();
        Assert.Same(sound, receiver.Got);

        var copy = Objects.Instantiate(sound);
        copy.GetComponent<Button>()!.Press();
        // References inside the copied object follow the copy, so the argument is now the copy.
        // The receiver lies outside it, so both buttons still call the same one.
        Assert.Same(copy, receiver.Got);
    }
}
