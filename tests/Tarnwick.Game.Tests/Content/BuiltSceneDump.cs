/*
 * Turns a built scene or prefab into text that can be compared line by line. The two Of methods
 * start a dump and Object walks the hierarchy depth first, handing each transform and component to
 * Members, which reads fields by reflection and passes them to Value. Value either writes one line
 * or goes back into Members or itself for nested data. One instance serves one dump, because the
 * map of objects already met must start empty; only the field lists are shared between dumps.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;

namespace Tarnwick.Game.Tests.Content;

/// <summary>
/// Writes a built (not yet woken) scene as text, one line per value: every object with its name, tag, layer,
/// activity and transform, and every component with each of its fields, public or not, down through lists and
/// plain objects. References are written as the path of what they point at, assets as their key, so two builds
/// of the same content give the same text and any field that differs shows as a line that differs.
/// </summary>
internal sealed class BuiltSceneDump
{
    /// <summary>
    /// Counted from a component's own fields, which are at depth 1. A nested object at depth 8
    /// still has its fields read, at depth 9, but an object among those is written as "deeper" and
    /// its type name. Plain values are written at whatever depth they are met.
    /// </summary>
    private const int MaxDepth = 8;
    /// <summary>
    /// Shared by all dumps in the process, so Fields takes a lock on it.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldsOf = new();

    private readonly AssetRegistry _assets;
    private readonly StringBuilder _text = new();
    /// <summary>
    /// Maps each object met to the path where it was first written. It compares by reference, so
    /// two equal but separate objects are both written out.
    /// </summary>
    private readonly Dictionary<object, string> _seen = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The keyed assets of each runtime type, filled by AssetKey the first time a value of that
    /// type turns up.
    /// </summary>
    private readonly Dictionary<Type, List<(string Key, object Asset)>> _assetsOf = new();

    private BuiltSceneDump(AssetRegistry assets) => _assets = assets;

    public static string Of(Scene scene, AssetRegistry assets)
    {
        var dump = new BuiltSceneDump(assets);
        dump.Line("scene", scene.Name);
        dump.Value("render", scene.RenderSettings, 0);
        foreach (var root in scene.Roots)
        {
            dump.Object(root);
        }

        return dump._text.ToString();
    }

    /// <summary>
    /// Gives no scene or render lines; the text starts at the template's own path.
    /// </summary>
    public static string Of(GameObject template, AssetRegistry assets)
    {
        var dump = new BuiltSceneDump(assets);
        dump.Object(template);
        return dump._text.ToString();
    }

    private void Object(GameObject go)
    {
        var at = go.Path;
        Line(at, $"name={go.Name} tag={go.Tag} layer={go.Layer.ToString(CultureInfo.InvariantCulture)} active={go.ActiveSelf}");
        // Goes straight to Members, since Value would write a Transform only as a reference to its
        // owner.
        Members(at + " | Transform", go.Transform, 0);
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // The number is the place among all the object's components, not among those of its
            // type, so reordering components changes the dump.
            var head = $"{at} | {c.GetType().Name}[{i.ToString(CultureInfo.InvariantCulture)}]";
            Line(head, "enabled=" + c.Enabled.ToString());
            Members(head, c, 0);
        }

        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            Object(go.Transform.GetChild(i).GameObject);
        }
    }

    private void Members(string at, object target, int depth)
    {
        foreach (var f in Fields(target.GetType()))
        {
            Value(at + "." + f.Name, f.GetValue(target), depth + 1);
        }
    }

    /// <summary>
    /// The order of the tests matters: simple values and engine references end in the switch, then
    /// assets, then objects already met, and only what is left is opened up.
    /// </summary>
    private void Value(string at, object? v, int depth)
    {
        switch (v)
        {
            case null:
                Line(at, "null");
                return;
            case string s:
                Line(at, "\"" + s + "\"");
                return;
            // The round-trip format gives different floats different text, so even the smallest
            // change shows.
            case float f:
                Line(at, f.ToString("R", CultureInfo.InvariantCulture));
                return;
            case double d:
                Line(at, d.ToString("R", CultureInfo.InvariantCulture));
                return;
            case IFormattable p when v.GetType().IsPrimitive || v.GetType().IsEnum || v is decimal:
                Line(at, p.ToString(null, CultureInfo.InvariantCulture));
                return;
            case bool bo:
                Line(at, bo ? "true" : "false");
                return;
            // Scene objects and components are written by path and not entered here; Object
            // reaches them in its own walk.
            case GameObject go:
                Line(at, "object " + Where(go));
                return;
            case Transform tr:
                Line(at, "transform of " + Where(tr.GameObject));
                return;
            case Component c:
                Line(at, c.GetType().Name + " of " + Where(c.GameObject));
                return;
            case Delegate del:
                Line(at, "delegate x" + del.GetInvocationList().Length.ToString(CultureInfo.InvariantCulture));
                return;
            case Type t:
                Line(at, "type " + t.FullName);
                return;
        }

        var type = v.GetType();
        // Value types are skipped here because each one arrives in a fresh box, so its reference
        // says nothing about identity.
        if (!type.IsValueType)
        {
            // Asked before the map of seen objects, so each use of an asset shows its key instead
            // of "same as" some earlier path.
            if (AssetKey(v) is { } key)
            {
                Line(at, $"asset {type.Name} \"{key}\"");
                return;
            }

            if (_seen.TryGetValue(v, out var first))
            {
                Line(at, "same as " + first);
                return;
            }

            // Recorded before its contents are read, so an object that leads back to itself ends
            // in a "same as" line.
            _seen[v] = at;
        }

        if (depth > MaxDepth)
        {
            Line(at, "deeper " + type.Name);
            return;
        }

        if (v is IDictionary dict)
        {
            Line(at, $"{type.Name} count={dict.Count.ToString(CultureInfo.InvariantCulture)}");
            foreach (DictionaryEntry e in dict)
            {
                Value($"{at}[{e.Key}]", e.Value, depth + 1);
            }

            return;
        }

        if (v is IEnumerable items && type.Namespace is { } ns && (type.IsArray || ns.StartsWith("System.Collections", StringComparison.Ordinal)))
        {
            int i = 0;
            foreach (var item in items)
            {
                Value($"{at}[{i.ToString(CultureInfo.InvariantCulture)}]", item, depth + 1);
                i++;
            }

            // The count follows the items because it is only known once they have been enumerated.
            Line(at, $"{type.Name} count={i.ToString(CultureInfo.InvariantCulture)}");
            return;
        }

        if (type.Namespace is { } sys && sys.StartsWith("System", StringComparison.Ordinal) && !type.IsGenericType)
        {
            // Random, locks, clocks: their insides are the runtime's, not the content's.
            Line(at, type.Name);
            return;
        }

        Line(at, type.Name);
        Members(at, v, depth);
    }

    /// <summary>
    /// The prefix tells an object outside any scene from a scene object with the same path.
    /// </summary>
    private static string Where(GameObject go) => (go.Scene == null ? "template " : string.Empty) + go.Path;

    /// <summary>
    /// Finds the key under which the registry holds this very instance, or null if there is none.
    /// An equal copy of an asset has no key and is written out field by field.
    /// </summary>
    private string? AssetKey(object v)
    {
        var type = v.GetType();
        if (!_assetsOf.TryGetValue(type, out var known))
        {
            known = new List<(string, object)>();
            foreach (var key in _assets.KeysOf(type))
            {
                if (_assets.Find(type, key) is { } asset)
                {
                    known.Add((key, asset));
                }
            }

            _assetsOf[type] = known;
        }

        foreach (var (key, asset) in known)
        {
            if (ReferenceEquals(asset, v))
            {
                return key;
            }
        }

        return null;
    }

    private static FieldInfo[] Fields(Type type)
    {
        lock (FieldsOf)
        {
            if (FieldsOf.TryGetValue(type, out var kept))
            {
                return kept;
            }

            var all = new List<FieldInfo>();
            // Climbs the base types one at a time, because reflection on a derived type leaves out
            // the private fields of its bases. It stops at Component, whose own fields are not
            // listed; Object writes the enabled state itself.
            for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A transform's place among its parent's children is written by the object walk.
                    if (t == typeof(Transform) && (f.FieldType == typeof(Transform) || typeof(IEnumerable).IsAssignableFrom(f.FieldType)))
                    {
                        continue;
                    }

                    all.Add(f);
                }
            }

            kept = all.ToArray();
            FieldsOf[type] = kept;
            return kept;
        }
    }

    private void Line(string at, string value) => _text.Append(at).Append(" = ").Append(value).Append('\n');
}
