/*
 * Checks what `Instantiate` carries from a source `GameObject` into its copy, and where the
 * references in that copy lead. Each test loads an empty scene "s" into a `HeadlessHost`, gets a
 * source from the content library or builds it in code, copies it and compares the two. The
 * sources in content are small JSON prefabs and scenes written through `_content`, which has to
 * happen before the library is asked for them. `ProbeTally` keeps settings and run-time state side
 * by side, so a copier that takes too much or too little shows up in its numbers.
 */
using Tarnwick.Engine.Content;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.Content;

/// <summary>A component with a setting and run-time state of its own, as a newly written component has.</summary>
public sealed class ProbeTally : Component
{
    public int Limit;
    /// <summary>
    /// Private like `_hits`, yet its value has to reach a copy, because `Boost` can be set from
    /// outside. A copier that went by private fields alone could not tell the two apart.
    /// </summary>
    private int _boost;
    private int _hits;
    /// <summary>
    /// The list is made with the component and cannot be replaced, so a copy that shared it would
    /// show its hits in the source as well.
    /// </summary>
    private readonly List<int> _seen = new();

    /// <summary>A setting kept in a field of its own, as most properties are.</summary>
    public int Boost
    {
        get => _boost;
        // Negative values become 0: setting -2 stores 0, setting 4 stores 4.
        set => _boost = Math.Max(0, value);
    }

    public int Hits => _hits;

    public IReadOnlyList<int> Seen => _seen;

    public void Hit()
    {
        // The count goes up before it is recorded, so two hits leave `_hits` at 2 and `Seen` at
        // [1, 2].
        _hits++;
        _seen.Add(_hits);
    }
}

public sealed class TemplateCopyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a content
    /// folder of its own and `Dispose` clears it afterwards.
    /// </summary>
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Both cases must end in the same numbers: a source from content and one made in code take
    /// different branches below but carry the same settings, 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Instantiate_RunTimeStateOfTheSource_IsNotCopied(bool fromContent)
    {
        _content.Prefab("Counter", """{ "root": { "name": "Counter", "components": { "ProbeTally": { "Limit": 3, "Boost": 4 } } } }""");
        var library = _content.Library();
        using var host = new HeadlessHost(scenes: library);
        host.Load(new Scene("s"));
        GameObject source;
        if (fromContent)
        {
            // This is the library's template itself and it is not added to the scene; the hits
            // below land on it directly.
            source = library.GetPrefab("Counter");
        }
        else
        {
            // Made in code and live in the scene: its settings are copied, its state is not.
            source = new GameObject("Counter");
            var own = source.AddComponent<ProbeTally>();
            own.Limit = 3;
            own.Boost = 4;
            host.Scene.Add(source);
        }

        var tally = source.GetComponent<ProbeTally>()!;
        // State is put on the source before the copy is made; otherwise the zero and the empty
        // list checked below would prove nothing.
        tally.Hit();
        tally.Hit();

        var copy = host.Context.Objects.Instantiate(source).GetComponent<ProbeTally>()!;

        // The settings 3 and 4 arrive, while the source's two hits do not: the copy starts at 0.
        Assert.Equal((3, 4, 0), (copy.Limit, copy.Boost, copy.Hits));
        Assert.Empty(copy.Seen);
        // A hit on the copy records 1 in the copy's own list. With a shared list the source would
        // now read [1, 2, 1].
        copy.Hit();
        Assert.Equal([1, 2], tally.Seen);
    }

    [Fact]
    public void Instantiate_PrefabTemplate_IsBuiltAgainFromItsContent()
    {
        // `Limit` is named here and `Count` is not, so the test covers both a value from content
        // and one left at its default.
        _content.Prefab("Counter", """{ "root": { "name": "Counter", "components": { "ProbeTally": { "Limit": 3 }, "ProbeValues": {} } } }""");
        var library = _content.Library();
        using var host = new HeadlessHost(scenes: library);
        host.Load(new Scene("s"));
        var template = library.GetPrefab("Counter");

        // A value put on the template at run time is no part of the content; the template's own pose and flags are.
        template.GetComponent<ProbeTally>()!.Limit = 8;
        template.GetComponent<ProbeValues>()!.Count = 5;
        template.Transform.LocalScale = new System.Numerics.Vector3(2);
        template.SetActive(false);
        var copy = host.Context.Objects.Instantiate(template);

        // `Limit` is the 3 of the content and not the 8 set above, and `Count` is back at 0 and
        // not 5.
        Assert.Equal((3, 0), (copy.GetComponent<ProbeTally>()!.Limit, copy.GetComponent<ProbeValues>()!.Count));
        // The name gains "(Clone)", while the inactive flag and the scale of 2 come from the live
        // template, as the JSON names neither.
        Assert.Equal(("Counter(Clone)", false, 2f), (copy.Name, copy.ActiveSelf, copy.Transform.LocalScale.X));
    }

    [Fact]
    public void Instantiate_PrefabTemplate_ReferencesInsideLeadToTheCopy()
    {
        // Paths that begin with "." start at the root of the prefab whose content they stand in,
        // not at the object that holds the component: Scout's "." means Squad. The nested Other
        // resolves its own "./Part" from its own root, but the override written in Squad needs
        // "./Extra/Part".
        _content
            .Prefab("Other", """
                { "root": { "name": "Other", "components": { "ProbeLinks": { "Target": { "ref": "./Part" } } }, "children": [ { "name": "Part" } ] } }
                """)
            .Prefab("Squad", """
                { "root": { "name": "Squad",
                  "components": { "ProbeLinks": {
                    "Target": { "ref": "./Scout" }, "Point": { "ref": "./Scout/Eye" }, "Values": { "ref": "./Scout" },
                    "Many": [ { "ref": "." }, { "ref": "./Scout" }, { "prefab": "Other" } ], "Template": { "prefab": "Squad" } } },
                  "children": [
                    { "name": "Scout", "components": { "ProbeValues": { "Numbers": [1, 2] }, "ProbeLinks": { "Target": { "ref": "." } } },
                      "children": [ { "name": "Eye" } ] },
                    { "prefab": "Other", "name": "Extra", "overrides": { "": { "ProbeLinks": { "Point": { "ref": "./Extra/Part" } } } } } ] } }
                """);
        var library = _content.Library();
        using var host = new HeadlessHost(scenes: library);
        host.Load(new Scene("s"));
        var template = library.GetPrefab("Squad");

        // Two copies are made from one template, so that anything shared between copies, and not
        // just with the template, is noticed.
        var first = host.Context.Objects.Instantiate(template);
        var second = host.Context.Objects.Instantiate(template);

        var links = first.GetComponent<ProbeLinks>()!;
        var scout = first.Transform.Find("Scout")!.GameObject;
        Assert.Same(scout, links.Target);
        Assert.Same(first.Transform.Find("Scout/Eye"), links.Point);
        Assert.Same(scout.GetComponent<ProbeValues>(), links.Values);
        // The first two entries lie inside the prefab and move to the copy. Other's template lies
        // outside it, so that entry still leads to the library's object.
        Assert.Equal([first, scout, library.GetPrefab("Other")], links.Many!);
        // The content names the prefab Squad here and not a path, yet a prefab's reference to
        // itself also ends at the copy.
        Assert.Same(first, links.Template);
        Assert.Same(first, scout.GetComponent<ProbeLinks>()!.Target);

        var extra = first.Transform.Find("Extra")!;
        // `Target` comes from Other's own content and `Point` from the override in Squad, so the
        // override adds to the component's values without dropping the rest.
        Assert.Same(extra.Find("Part")!.GameObject, extra.GameObject.GetComponent<ProbeLinks>()!.Target);
        Assert.Same(extra.Find("Part"), extra.GameObject.GetComponent<ProbeLinks>()!.Point);

        var secondNumbers = second.Transform.Find("Scout")!.GameObject.GetComponent<ProbeValues>()!.Numbers!;
        // The lists hold the same numbers but must be separate objects, or changing one copy's
        // list would change another's.
        Assert.NotSame(scout.GetComponent<ProbeValues>()!.Numbers, secondNumbers);
        Assert.NotSame(template.Transform.Find("Scout")!.GameObject.GetComponent<ProbeValues>()!.Numbers, secondNumbers);
        Assert.Same(second, second.GetComponent<ProbeLinks>()!.Template);
        // The template still refers to itself after two copies, so copying has not redirected its
        // references.
        Assert.Same(template, template.GetComponent<ProbeLinks>()!.Template);
    }

    [Fact]
    public void Instantiate_SceneObjectTemplate_ScenePathsLeadToTheCopy()
    {
        // Paths in a scene have no leading "." and start with the name of a top object:
        // "Scenery/Hill" is the child, "Scenery" the object itself.
        _content.Scene("World", """
            { "objects": [ { "name": "Scenery", "components": { "ProbeLinks": { "Target": { "ref": "Scenery/Hill" }, "Point": { "ref": "Scenery" } } },
              "children": [ { "name": "Hill" } ] } ] }
            """);
        var library = _content.Library();
        using var host = new HeadlessHost(scenes: library);
        host.Load(new Scene("s"));
        var template = library.GetSceneObject("World", "Scenery");

        var copy = host.Context.Objects.Instantiate(template);

        var links = copy.GetComponent<ProbeLinks>()!;
        Assert.Same(copy.Transform.Find("Hill")!.GameObject, links.Target);
        Assert.Same(copy.Transform, links.Point);
        // The copy joins the loaded scene "s", while the template it came from belongs to no
        // scene, before or after.
        Assert.Same(host.Scene, copy.Scene);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void Instantiate_PartOfATemplate_CopiesItsContentValuesAndKeepsOutsideReferences()
    {
        // Gun's paths start at Rig, above the part that is copied. "./Gun/Barrel" lies inside that
        // part and "./Stock" beside it.
        _content.Prefab("Rig", """
            { "root": { "name": "Rig", "children": [
              { "name": "Gun", "components": { "ProbeLinks": { "Target": { "ref": "./Gun/Barrel" }, "Point": { "ref": "./Stock" } } }, "children": [ { "name": "Barrel" } ] },
              { "name": "Stock" } ] } }
            """);
        var library = _content.Library();
        using var host = new HeadlessHost(scenes: library);
        host.Load(new Scene("s"));
        var template = library.GetPrefab("Rig");
        var gun = template.Transform.Find("Gun")!.GameObject;

        var copy = host.Context.Objects.Instantiate(gun);

        var links = copy.GetComponent<ProbeLinks>()!;
        // The copy has no Gun below it, so Barrel is found directly under its root although the
        // content's path runs through Gun.
        Assert.Same(copy.Transform.Find("Barrel")!.GameObject, links.Target);
        // Stock was not copied, so the reference stays on the template's Stock and is not lost.
        Assert.Same(template.Transform.Find("Stock"), links.Point);
    }

    [Fact]
    public void Instantiate_ObjectMadeInCode_SharesMaterialsAndKeepsASliderValue()
    {
        using var host = new HeadlessHost();
        host.Load(new Scene("s"));
        var paint = new Material("Paint", Color.Red);
        var source = new GameObject("Panel");
        source.AddComponent<MeshRenderer>().SharedMaterials.Add(paint);
        var slider = source.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.Value = 7;
        host.Scene.Add(source);

        var copy = host.Context.Objects.Instantiate(source);

        // The renderer's Material (a copy of its own, made when asked for) is worked out, not copied: nobody asked.
        var renderer = copy.GetComponent<MeshRenderer>()!;
        // The material is the same object in both renderers, but the lists holding it are
        // separate, so a material added to one does not appear in the other.
        Assert.Same(paint, renderer.SharedMaterials[0]);
        Assert.NotSame(source.GetComponent<MeshRenderer>()!.SharedMaterials, renderer.SharedMaterials);
        // The source must still hold the shared paint too: copying may not swap in a material of
        // the renderer's own.
        Assert.Same(paint, source.GetComponent<MeshRenderer>()!.SharedMaterials[0]);
        Assert.Equal((10f, 7f), (copy.GetComponent<Slider>()!.MaxValue, copy.GetComponent<Slider>()!.Value));
    }
}
