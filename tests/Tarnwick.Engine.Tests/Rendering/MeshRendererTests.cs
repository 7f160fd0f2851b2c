/*
 * Checks who owns a renderer's materials, which renderers the registry lists, and when a Light
 * takes over from the scene's sun. Reading Material or Materials swaps the shared entry for a
 * private copy, so the order of reads and writes matters in these tests: a read changes what
 * SharedMaterials holds afterwards. The registry and light tests load a scene into a HeadlessHost
 * and then switch components on and off.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public sealed class MeshRendererTests
{
    private static readonly Color Green = new(0, 1, 0);

    [Fact]
    public void Material_IsAPerObjectCopyMadeOnce_SharedOneUnchanged()
    {
        var shared = new Material("Brick", Color.Red) { Emission = 0.3f };
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterials.Add(shared);
        b.SharedMaterials.Add(shared);

        // This first read makes the copy and puts it into SharedMaterials[0]; later reads return
        // the same object.
        var own = a.Material;
        own.Color = Green;

        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterials[0]); // drawn from now on
        Assert.Equal("Brick (Instance)", own.Name);
        Assert.Equal(0.3f, own.Emission);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterials[0]);
        Assert.Equal(Green, a.DrawColor);
        Assert.Equal(Color.Red, b.DrawColor);

        // Assigning puts the shared material back in the list and ends the use of the earlier
        // copy. The read on the next line then makes a new copy, which takes the black.
        a.Material = shared; // a set material is never changed through the renderer
        a.Material.Color = Color.Black;
        Assert.Equal(Color.Red, shared.Color);
    }

    [Fact]
    public void Materials_CopiesEveryEntryOnce_NullAndMissingAreDefaultGrey()
    {
        var first = new Material("Skin", Color.White);
        var r = new GameObject("R").AddComponent<MeshRenderer>();
        // With no entries there is nothing to draw with, so the default colour is used.
        Assert.Equal(Material.DefaultColor, r.DrawColor);
        r.SharedMaterials.Add(first);
        r.SharedMaterials.Add(null!);

        // Each read returns a new array, but both arrays hold the same material objects. The null
        // entry also gets a material of its own, in the default colour.
        var copies = r.Materials;
        var again = r.Materials;

        Assert.Equal(2, copies.Length);
        Assert.NotSame(copies, again);
        Assert.Same(copies[0], again[0]);
        Assert.Same(copies[1], again[1]);
        Assert.NotSame(first, copies[0]);
        Assert.Equal(Material.DefaultColor, copies[1].Color);

        r.Materials = new[] { first };
        // This must come before the read of r.Material, which replaces the entry with a copy.
        Assert.Equal(new[] { first }, r.SharedMaterials);
        Assert.NotSame(first, r.Material);
    }

    [Fact]
    public void CopiedObject_SharesUntilItAsks_ThenGetsItsOwnCopy()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Target");
        var r = template.AddComponent<MeshRenderer>();
        r.SharedMaterials.Add(new Material("Cloth", Color.Red));
        var sourceOwn = r.Material;
        host.Load(new Scene("s"));

        var copy = Objects.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Instantiating carries over the entry but not its ownership: the copy starts on the
        // source's private material and makes its own at the first read of Material.
        Assert.Same(sourceOwn, copy.SharedMaterials[0]);
        copy.Material.Color = Green;

        Assert.NotSame(sourceOwn, copy.Material);
        Assert.Equal(Color.Red, sourceOwn.Color);
        Assert.Same(sourceOwn, r.Material);
    }

    [Fact]
    public void Registry_HoldsTheRenderersThatAreOn_InOrder()
    {
        using var host = new HeadlessHost();
        var scene = new Scene("s");
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        var hidden = new GameObject("Hidden");
        hidden.SetActiveRaw(false);
        hidden.AddComponent<MeshRenderer>();
        scene.Add(a.GameObject);
        scene.Add(b.GameObject);
        scene.Add(hidden);
        host.Load(scene);
        // The list is fetched once and checked after each switch, so it must be a live view and
        // not a snapshot.
        var list = RenderRegistry.Of(host.Context).Renderers;

        Assert.Equal(new[] { a, b }, list);
        a.Enabled = false;
        Assert.Equal(new[] { b }, list);
        a.Enabled = true;
        // Switching on again appends, so A now comes after B.
        Assert.Equal(new[] { b, a }, list);
    }

    [Fact]
    public void Light_ReplacesTheScenesSunWhileOn()
    {
        using var host = new HeadlessHost();
        var scene = new Scene("s");
        var go = new GameObject("Sun");
        var light = go.AddComponent<Light>();
        light.Color = new Color(1, 0.5f, 0.25f);
        light.Intensity = 2;
        // A turn of -90° about X carries -Z onto -Y. The result is compared within 1e-5 because
        // the float angle is not exact.
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2); // pointing down
        go.SetActiveRaw(false);
        scene.Add(go);
        host.Load(scene);
        var settings = scene.RenderSettings;

        Assert.Equal(new SunLight(settings.SunDirection, settings.SunColor), Light.Sun(host.Context, settings));
        go.SetActive(true);
        var sun = Light.Sun(host.Context, settings);
        // The colour is multiplied by the intensity and not capped at 1: (1, 0.5, 0.25) × 2 = (2,
        // 1, 0.5).
        Assert.Equal(new Color(2, 1, 0.5f), sun.Color);
        Assert.True(Vector3.Distance(-Vector3.UnitY, sun.Direction) < 1e-5f);
        light.Enabled = false;
        Assert.Equal(settings.SunColor, Light.Sun(host.Context, settings).Color);
    }
}
