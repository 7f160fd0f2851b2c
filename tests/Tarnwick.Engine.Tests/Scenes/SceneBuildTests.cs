/*
 * Checks that valid JSON content becomes the right live scene: hierarchy, transforms, flags,
 * render settings, component values, references, assets and prefab copies. Each test writes its
 * files into a temporary folder, builds through a ContentLibrary, and reads the objects back by
 * root index or path. Prefab tests compare instances by identity, because a template is shared by
 * the library while each placed copy must have its own objects and references. Tests that need
 * waking, stepping or assets also create a HeadlessHost. The last test reads a plain settings
 * class from a file.
 */
using System.Numerics;
using Tarnwick.Engine.Content;

namespace Tarnwick.Engine.Tests.Content;

public sealed class SceneBuildTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Compares by distance, since angles that pass through a quaternion do not come back exact.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Build_ObjectsWithHierarchyTransformsAndFlags_MatchTheFile()
    {
        // The comment and the trailing commas are deliberate: the reader has to accept both.
        _content.Scene("Menu", """
            // the main menu
            {
              "name": "Menu",
              "render": { "fog": false, "fogStart": 500, "fogEnd": 2200, "fogColor": [0.5, 0.6, 0.7], "ambient": "#336699", "sunDirection": [0, -2, 0], },
              "objects": [
                { "name": "Canvas", "tag": "UI", "layer": 5, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                  "children": [
                    { "name": "StartPage", "active": false, "scale": [1, 2, 3], "children": [ { "name": "Play" } ] },
                  ] },
                { "name": "World" },
              ],
            }
            """);
        var scene = _content.Library().Build("Menu");

        Assert.Equal("Menu", scene.Name);
        Assert.Equal(["Canvas", "World"], scene.Roots.Select(r => r.Name));
        var canvas = scene.Roots[0];
        Assert.Equal(("UI", 5, true), (canvas.Tag, canvas.Layer, canvas.ActiveSelf));
        Near(new Vector3(1, 2, 3), canvas.Transform.LocalPosition);
        Near(new Vector3(0, 90, 0), canvas.Transform.LocalEulerAngles);
        // A single number for scale applies to all three axes, so 2 becomes (2, 2, 2).
        Near(new Vector3(2), canvas.Transform.LocalScale);
        var play = scene.Find("Canvas/StartPage/Play")!;
        Assert.Equal(GameObject.Untagged, play.Tag);
        // Play is active itself, but its parent StartPage is not, so only the hierarchy flag turns
        // false.
        Assert.True(play.ActiveSelf);
        Assert.False(play.ActiveInHierarchy);
        Assert.Same(scene, play.Scene);
        Near(new Vector3(1, 2, 3), scene.Find("Canvas/StartPage")!.Transform.LocalScale);

        var r = scene.RenderSettings;
        Assert.False(r.Fog);
        Assert.Equal((500f, 2200f), (r.FogStartDistance, r.FogEndDistance));
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f), r.FogColor);
        // Each pair of hex digits is one channel divided by 255, so "#336699" gives 0x33/255,
        // 0x66/255 and 0x99/255.
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f), r.Ambient);
        // The file gives [0, -2, 0], and the result has length 1, so the direction is normalised.
        Near(-Vector3.UnitY, r.SunDirection);
        // The file does not mention the sky, so its colour must keep the default of a new
        // RenderSettings.
        Assert.Equal(new RenderSettings().SkyTop, r.SkyTop);
    }

    /// <summary>
    /// One component takes a value of each supported form. The keys "title" and "radius" differ in
    /// case from their members, which shows that names match without regard to case.
    /// </summary>
    [Fact]
    public void Build_EveryValueKind_IsSetOnTheComponent()
    {
        var scene = _content.Build("""
            { "name": "A", "components": { "ProbeValues": {
                "Flag": true, "Count": 7, "Big": 9000000000, "Speed": 2.5, "Precise": 0.125, "Title": "hi",
                "Mode": "attack", "Other": 1, "Maybe": null, "V2": [1, 2], "V3": [1, 2, 3], "V4": [1, 2, 3, 4],
                "Turn": [0, 90, 0], "Tint": [1, 0.5, 0.25], "Hex": "#ff000080",
                "Numbers": [3, 1, 2], "Names": ["a", null, "c"], "Range": { "Min": 1, "Max": 4 },
                "Settings": { "Count": 2, "title": "nested", "Steps": [0.5, 1], "Range": { "Max": 9 }, "Mode": "Patrol" },
                "radius": 6, "Enabled": false
            } } }
            """);
        var v = scene.Roots[0].GetComponent<ProbeValues>()!;

        Assert.True(v.Flag);
        Assert.Equal((7, 9000000000L, 2.5f, 0.125), (v.Count, v.Big, v.Speed, v.Precise));
        Assert.Equal("hi", v.Title);
        // An enum accepts a name in any case or a number: "attack" gives Attack, and 1 gives
        // Patrol, the second member counting from zero.
        Assert.Equal((ProbeMode.Attack, ProbeMode.Patrol), (v.Mode, v.Other));
        // The field starts at 5, so null here proves that the JSON null was applied.
        Assert.Null(v.Maybe);
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (v.V2, v.V3, v.V4));
        // Three numbers for a Quaternion are read as Euler angles in degrees.
        Near(new Vector3(0, 90, 0), EulerMath.ToEuler(v.Turn));
        // Three numbers leave the alpha out, and it becomes 1.
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), v.Tint);
        // The fourth hex pair is alpha: 0x80 is 128, giving 128/255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), v.Hex);
        Assert.Equal([3, 1, 2], v.Numbers!);
        Assert.Equal(new[] { "a", null, "c" }, v.Names!);
        Assert.Equal((1f, 4f), (v.Range.Min, v.Range.Max));
        // Settings starts as null, so the reader has to create it before filling its fields and
        // the nested Range.
        Assert.Equal((2, "nested", ProbeMode.Patrol, 9f), (v.Settings!.Count, v.Settings.Title, v.Settings.Mode, v.Settings.Range.Max));
        Assert.Equal([0.5f, 1f], v.Settings.Steps!);
        Assert.Equal(6f, v.Radius);
        // Enabled is inherited from Component, so the reader sets base members as well as those
        // the probe declares.
        Assert.False(v.Enabled);
    }

    [Fact]
    public void Build_AssetsByKey_ComeFromTheRegistryByFieldType()
    {
        // The host is not handed to the folder or library, yet the build finds the clip in its
        // registry. Create the host and register the asset before building.
        using var host = new HeadlessHost();
        var clip = new ProbeClip { Name = "bang" };
        host.Context.Assets.Register("gunshot", clip);
        var scene = _content.Build("""{ "name": "A", "components": { "ProbeLinks": { "Clip": { "asset": "gunshot" } } } }""");
        Assert.Same(clip, scene.Roots[0].GetComponent<ProbeLinks>()!.Clip);
    }

    /// <summary>
    /// The array form of "components" allows two of the same type on one object, which the keyed
    /// form cannot express. Links also refers to Canvas, listed after it, so references have to be
    /// resolved once the objects exist.
    /// </summary>
    [Fact]
    public void Build_References_PointAtObjectsTransformsAndFirstComponents()
    {
        var scene = _content.Build("""
            { "name": "Links", "components": [
                { "type": "ProbeLinks", "Target": { "ref": "Canvas/Play" }, "Point": { "ref": "Canvas" }, "Values": { "ref": "Canvas/Play" },
                  "Many": [ { "ref": "Canvas" }, null, { "ref": "Links" } ] },
                { "type": "ProbeLinks", "Target": null }
            ] },
            { "name": "Canvas", "children": [
                { "name": "Play", "components": { "ProbeValues": { "Count": 1 } } },
                { "name": "Play", "components": { "ProbeValues": { "Count": 2 } } }
            ] }
            """);
        var links = scene.Roots[0].Components.OfType<ProbeLinks>().ToArray();
        var canvas = scene.Roots[1];
        // Two children are called Play. The path "Canvas/Play" must pick the first, the one with
        // Count 1.
        var play = canvas.Transform.GetChild(0).GameObject;

        Assert.Equal(2, links.Length);
        Assert.Same(play, links[0].Target);
        Assert.Same(canvas.Transform, links[0].Point);
        // The same kind of path gives a GameObject, a Transform or a component, depending on the
        // type of the field it fills.
        Assert.Same(play.GetComponent<ProbeValues>(), links[0].Values);
        // The null entry keeps its place in the list, and Links may refer to itself.
        Assert.Equal([canvas, null, scene.Roots[0]], links[0].Many!);
        Assert.Null(links[1].Target);
    }

    /// <summary>
    /// Enemy holds a nested Gun, and the scene places Enemy twice: once with overrides and a new
    /// name, once inactive with an extra child. Values, overrides and references have to come out
    /// separately for each copy.
    /// </summary>
    [Fact]
    public void Build_PrefabInstances_CopyTheTemplateWithOverridesAndRepointedReferences()
    {
        // In a prefab file "." is that prefab's root and "./" starts a path below it. The override
        // on the nested Gun is written in Enemy's file, so its "./Body/Head" starts from Enemy and
        // not from Gun.
        _content
            .Prefab("Gun", """
                { "root": { "name": "Gun", "children": [ { "name": "Muzzle", "position": [0, 0, -2] } ],
                "components": { "ProbeLinks": { "Point": { "ref": "./Muzzle" }, "Target": { "ref": "." } } } } }
                """)
            .Prefab("Enemy", """
                { "root": { "name": "Enemy", "tag": "Enemy", "components": { "ProbeValues": { "Count": 1, "Speed": 3 }, "ProbeLinks": { "Target": { "ref": "./Body/Head" } } },
                  "children": [
                    { "name": "Body", "children": [ { "name": "Head", "components": { "ProbeValues": { "Radius": 1 } } } ] },
                    { "prefab": "Gun", "position": [1, 0, 0], "overrides": { "": { "ProbeLinks": { "Values": { "ref": "./Body/Head" } } } } }
                  ] } }
                """);
        // The "" key addresses the instance's root. "./Body" in the Gun override starts from the
        // placed Enemy, so it leads to Enemy 1's own Body.
        var scene = _content.Build("""
            { "prefab": "Enemy", "name": "Enemy 1", "position": [10, 0, 0],
              "overrides": { "": { "ProbeValues": { "Count": 3 } }, "Body/Head": { "ProbeValues": { "Radius": 2 } }, "Gun": { "ProbeLinks": { "Target": { "ref": "./Body" } } } } },
            { "prefab": "Enemy", "active": false, "children": [ { "name": "Extra" } ] }
            """);

        var e1 = scene.Roots[0];
        var e2 = scene.Roots[1];
        // An instance without a name takes the one on the prefab's root, and the tag comes from
        // there too.
        Assert.Equal(("Enemy 1", "Enemy", "Enemy", "Enemy"), (e1.Name, e1.Tag, e2.Name, e2.Tag));
        Assert.Equal((true, false), (e1.ActiveSelf, e2.ActiveSelf));
        Near(new Vector3(10, 0, 0), e1.Transform.LocalPosition);
        // Only Count was overridden, from 1 to 3. Speed is the prefab's own 3.
        Assert.Equal((3, 3f), (e1.GetComponent<ProbeValues>()!.Count, e1.GetComponent<ProbeValues>()!.Speed));
        Assert.Equal(1, e2.GetComponent<ProbeValues>()!.Count);
        Assert.Equal(2f, scene.Find("Enemy 1/Body/Head")!.GetComponent<ProbeValues>()!.Radius);
        Assert.Equal(1f, scene.Find("Enemy/Body/Head")!.GetComponent<ProbeValues>()!.Radius);
        // Children listed on an instance are added to those of the prefab and do not replace them.
        Assert.NotNull(scene.Find("Enemy/Extra"));

        // References written inside a prefab point into each copy, at every depth.
        foreach (var (enemy, gunTarget) in new[] { (e1, "Enemy 1/Body"), (e2, "Enemy/Gun") })
        {
            var gun = enemy.Transform.Find("Gun")!.GameObject;
            var gunLinks = gun.GetComponent<ProbeLinks>()!;
            Assert.Same(enemy.Transform.Find("Body/Head")!.GameObject, enemy.GetComponent<ProbeLinks>()!.Target);
            Assert.Same(gun.Transform.Find("Muzzle"), gunLinks.Point);
            // For the first copy the scene's override wins and the target is Body. The second
            // keeps the prefab's ".", which is its own Gun.
            Assert.Same(scene.Find(gunTarget), gunLinks.Target);
            Assert.Same(enemy.Transform.Find("Body/Head")!.GameObject.GetComponent<ProbeValues>(), gunLinks.Values);
        }
    }

    /// <summary>
    /// The first result is changed before the second build, so any value or list kept between
    /// builds would show up as a Count of 99 or an extra 2.
    /// </summary>
    [Fact]
    public void Build_Reloaded_GivesFreshObjectsUntouchedByTheLastRun()
    {
        _content.Scene("Level", """{ "objects": [ { "name": "A", "components": { "ProbeValues": { "Numbers": [1] } } } ] }""");
        var library = _content.Library();
        var first = library.Build("Level").Roots[0].GetComponent<ProbeValues>()!;
        first.Count = 99;
        first.Numbers!.Add(2);
        var second = library.Build("Level").Roots[0].GetComponent<ProbeValues>()!;

        Assert.NotSame(first, second);
        Assert.Equal(0, second.Count);
        // The list must be new as well: a shared one would now hold 1 and 2.
        Assert.Equal([1], second.Numbers!);
    }

    /// <summary>
    /// A template is a pattern for copies and belongs to no scene. ProbeWaker counts its wakes, so
    /// the template must stay at 0 while a copy reaches 1.
    /// </summary>
    [Fact]
    public void GetPrefab_Template_NeverWakesAndItsCopiesDo()
    {
        _content
            .Prefab("Bullet", """{ "root": { "name": "Bullet", "components": { "ProbeWaker": {} } } }""")
            .Scene("Range", """
                { "objects": [ { "name": "Gun", "components": { "ProbeLinks": { "Template": { "prefab": "Bullet" } } } },
                { "prefab": "Bullet" } ] }
                """);
        var library = _content.Library();
        using var host = new HeadlessHost(scenes: library);
        var scene = host.Load("Range");
        var template = library.GetPrefab("Bullet");
        // Stepping three frames gives the template a chance to be woken by mistake, and shows that
        // the placed copy wakes once and not on each step.
        host.Step(3);

        Assert.Same(template, library.GetPrefab("Bullet"));
        // The Template field holds the library's shared object, whereas the scene entry for the
        // same prefab, checked below, is a separate copy.
        Assert.Same(template, scene.Roots[0].GetComponent<ProbeLinks>()!.Template);
        Assert.Null(template.Scene);
        Assert.Equal(0, template.GetComponent<ProbeWaker>()!.Woke);
        Assert.Equal(1, scene.Roots[1].GetComponent<ProbeWaker>()!.Woke);
        Assert.NotSame(template, scene.Roots[1]);

        var copy = host.Context.Objects.Instantiate(template);
        // No step runs after Instantiate, so the copy has to be awake by the time the call
        // returns.
        Assert.Equal(1, copy.GetComponent<ProbeWaker>()!.Woke);
        Assert.Equal(0, template.GetComponent<ProbeWaker>()!.Woke);
    }

    [Fact]
    public void SceneNames_ListTheFolder_AndTheHostLoadsByName()
    {
        // B is written before A, so the expected order shows that names come back sorted and not
        // in order of creation.
        _content.Scene("B", """{ "objects": [] }""").Scene("A", """{ "objects": [ { "name": "X", "components": { "ProbeWaker": {} } } ] }""");
        var library = _content.Library();
        Assert.Equal(["A", "B"], library.SceneNames);
        Assert.True(library.HasScene("A"));
        Assert.False(library.HasScene("C"));

        using var host = new HeadlessHost(scenes: library);
        host.Load("A");
        Assert.Equal(1, host.Scene.Roots[0].GetComponent<ProbeWaker>()!.Woke);
        // An unknown name raises the same exception type through the host and through the library
        // directly.
        Assert.Throws<UnknownSceneException>(() => host.Load("C"));
        Assert.Throws<UnknownSceneException>(() => library.Build("C"));
    }

    /// <summary>
    /// Read takes a path to any JSON file, outside the Scenes and Prefabs folders, and fills a
    /// class that is not a component. Comments, trailing commas and enum names in any case are
    /// accepted as in scenes.
    /// </summary>
    [Fact]
    public void ContentJson_Read_FillsAPlainClass()
    {
        var path = Path.Combine(_content.Root, "settings.json");
        File.WriteAllText(path, """{ "Count": 4, /* how many */ "Title": "x", "Steps": [1, 2,], "Mode": "attack", }""");
        var s = ContentJson.Read<ProbeSettings>(path);
        Assert.Equal((4, "x", ProbeMode.Attack), (s.Count, s.Title, s.Mode));
        Assert.Equal([1f, 2f], s.Steps!);
    }
}
