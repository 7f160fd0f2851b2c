using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tarnwick.Engine;

/// <summary>
/// The copies Objects.Instantiate makes. A template built from content (a prefab, a root object of a
/// scene) is built again from that content, as a scene load builds its objects. Any other object (one made
/// in code, a live object, a part of a template) is copied member by member: each component gets the
/// values of the members content can write (public fields and public settable properties), references
/// that point inside the copied tree re-pointed to the copies, lists and arrays in containers of their
/// own. Everything else a component holds (its run-time state) starts as in a new component.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Members = new();

    public static GameObject Clone(GameObject source, Transform? parent)
    {
        var copy = source.Blueprint is { } blueprint && source.Scene == null ? blueprint.Build(source) : CopyTree(source);
        copy.Name = source.Name + "(Clone)";
        parent?.AddChildRaw(copy.Transform);
        return copy;
    }

    private static GameObject CopyTree(GameObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(source, map);
        foreach (var pair in map)
        {
            if (pair.Key is Component src && pair.Value is Component dst)
            {
                CopyMembers(src, dst, map);
            }
        }

        return copy;
    }

    private static GameObject CloneTree(GameObject src, Dictionary<object, object> map)
    {
        var go = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        go.SetActiveRaw(src.ActiveSelf);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src.Components)
        {
            // A destroyed component gets no copy and no map entry, so a field that points at it
            // keeps pointing at the source's one.
            if (!c.IsAlive)
            {
                continue;
            }

            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            // Set before attaching: the Enabled setter returns early while there is no owner, so
            // no enable or disable step runs on a half-built copy.
            cc.Enabled = c.Enabled;
            go.AddComponentRaw(cc);
            map[c] = cc;
        }

        foreach (var child in src.Transform.Children)
        {
            var cg = CloneTree(child.GameObject, map);
            go.Transform.AddChildRaw(cg.Transform);
        }

        return go;
    }

    private static void CopyMembers(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in MembersOf(src.GetType()))
        {
            f.SetValue(dst, Remap(f.GetValue(src), map));
        }

        if (dst is ICopyAware aware)
        {
            aware.OnCopied(src, t => Remap(t, map));
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++)
                {
                    copy.SetValue(Remap(arr.GetValue(i), map), i);
                }

                return copy;
            }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The parameterless constructor: one with arguments goes through reflection's calling stubs.
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    copy.Add(Remap(item, map));
                }

                return copy;
            }

            default:
                return value;
        }
    }

    /// <summary>
    /// The storage of the members content can write, below Component, the most derived first (read-only
    /// fields and init accessors, set as the object is made, are left out). A property is copied by the field
    /// its getter returns, so no setter runs again; one worked out from others (a renderer's Material) comes
    /// with them, and a component whose property keeps more (a slider's value) copies it in ICopyAware.
    /// </summary>
    private static FieldInfo[] MembersOf(Type type) => Members.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(Declared))
            {
                if (!f.IsInitOnly && !f.IsLiteral && names.Add(f.Name))
                {
                    list.Add(f);
                }
            }

            foreach (var p in k.GetProperties(Declared))
            {
                if (p.SetMethod is not { IsPublic: true } set || IsInitOnly(set) || p.GetMethod == null || p.GetIndexParameters().Length > 0 || !names.Add(p.Name))
                {
                    continue;
                }

                if (StorageOf(p) is { } storage)
                {
                    list.Add(storage);
                }
            }
        }

        return list.ToArray();
    });

    // An init accessor is set once, as the object is made, as a read-only field is.
    private static bool IsInitOnly(MethodInfo set) =>
        Array.IndexOf(set.ReturnParameter.GetRequiredCustomModifiers(), typeof(System.Runtime.CompilerServices.IsExternalInit)) >= 0;

    /// <summary>The field a property's getter returns as it is (an auto-property's too); null for a getter that works something out.</summary>
    private static FieldInfo? StorageOf(PropertyInfo p)
    {
        var owner = p.DeclaringType!;
        var auto = owner.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        if (auto != null)
        {
            return auto;
        }

        // "ldarg.0; ldfld F; ret", or as a debug build writes it, "ldarg.0; ldfld F; stloc.0; br.s +0; ldloc.0; ret".
        var il = p.GetMethod!.GetMethodBody()?.GetILAsByteArray();
        if (il == null)
        {
            return null;
        }

        int at = SkipNops(il, 0);
        if (at + 6 > il.Length || il[at] != 0x02 || il[at + 1] != 0x7B)
        {
            return null;
        }

        int token = BitConverter.ToInt32(il, at + 2);
        int next = SkipNops(il, at + 6);
        bool plain = next < il.Length && il[next] == 0x2A && SkipNops(il, next + 1) == il.Length;
        int last = SkipNops(il, next + 3);
        bool viaLocal = next + 3 <= il.Length && il[next] == 0x0A && il[next + 1] == 0x2B && il[next + 2] == 0x00
            && last + 2 == il.Length && il[last] == 0x06 && il[last + 1] == 0x2A;
        if (!plain && !viaLocal)
        {
            return null;
        }

        FieldInfo? field;
        try
        {
            field = p.GetMethod.Module.ResolveField(token, owner.IsGenericType ? owner.GetGenericArguments() : null, null);
        }
        catch (ArgumentException)
        {
            return null;
        }

        return field is { IsStatic: false } && field.FieldType == p.PropertyType && field.DeclaringType!.IsAssignableFrom(owner) ? field : null;
    }

    private static int SkipNops(byte[] il, int at)
    {
        while (at < il.Length && il[at] == 0x00)
        {
            at++;
        }

        return at;
    }
}

/// <summary>A component that must fix up run-time state of its own after being copied.</summary>
public interface ICopyAware
{
    /// <summary>Called on the copy with the source and a function that maps references inside the copied tree.</summary>
    void OnCopied(Component source, Func<object?, object?> remap);
}
