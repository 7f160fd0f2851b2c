using System.Globalization;
using System.Reflection;

namespace Tarnwick.Engine.Automation;

/// <summary>A public field or property that a script reads or writes.</summary>
internal sealed class MemberRef
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    private readonly int _index = -1;

    private MemberRef(Type elementType, int index, string name)
    {
        _index = index;
        ValueType = elementType;
        CanWrite = true;
        _indexName = name;
    }

    private readonly string? _indexName;

    private MemberRef(FieldInfo field)
    {
        _field = field;
        IsStatic = field.IsStatic;
        ValueType = field.FieldType;
        CanWrite = !field.IsInitOnly && !field.IsLiteral;
    }

    private MemberRef(PropertyInfo property)
    {
        _property = property;
        var getter = property.GetGetMethod();
        var setter = property.GetSetMethod();
        IsStatic = (getter ?? setter)!.IsStatic;
        ValueType = property.PropertyType;
        CanWrite = setter != null && !IsInitOnly(setter);
    }

    public string Name => _indexName ?? _field?.Name ?? _property!.Name;

    /// <summary>Entry <paramref name="index"/> of a list or array held by the previous member ("enemies[2]").</summary>
    public static MemberRef? Entry(Type listType, int index)
    {
        Type? element = listType.IsArray ? listType.GetElementType()
            : listType.IsGenericType && typeof(System.Collections.IList).IsAssignableFrom(listType) ? listType.GetGenericArguments()[0]
            : null;
        return element == null ? null : new MemberRef(element, index, "[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]");
    }

    public bool IsStatic { get; }

    public Type ValueType { get; }

    public bool CanWrite { get; }

    public static MemberRef? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var field = type.GetField(name, flags);
        if (field != null)
        {
            return new MemberRef(field);
        }

        foreach (var p in type.GetProperties(flags))
        {
            if (p.Name == name && p.GetIndexParameters().Length == 0 && p.GetGetMethod() != null)
            {
                return new MemberRef(p);
            }
        }

        return null;
    }

    public object? Get(object? target)
    {
        if (_index >= 0)
        {
            var list = (System.Collections.IList)target!;
            if (_index >= list.Count)
            {
                throw new ScenarioCheckException($"expected an entry {_index} in a list of {list.Count}, found none");
            }

            return list[_index];
        }

        return _field != null ? _field.GetValue(target) : _property!.GetValue(target);
    }

    public void Set(object? target, object? value)
    {
        if (_index >= 0)
        {
            var list = (System.Collections.IList)target!;
            if (_index >= list.Count)
            {
                throw new ScenarioCheckException($"expected an entry {_index} in a list of {list.Count}, found none");
            }

            list[_index] = value;
            return;
        }

        if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    private static bool IsInitOnly(MethodInfo setter) =>
        Array.Exists(setter.ReturnParameter.GetRequiredCustomModifiers(), m => m.FullName == "System.Runtime.CompilerServices.IsExternalInit");
}

/// <summary>
/// What scenario commands look up in the running game: objects by path, the live component of a type,
/// members by name, and script words turned into values of a member's or parameter's type.
/// </summary>
internal static class LiveLookup
{
    /// <summary>The object at a path, in the active scene first, then among the objects that survive scene loads.</summary>
    public static GameObject? FindObject(EngineContext ctx, string path)
    {
        if (path.Length == 0)
        {
            return null;
        }

        return ctx.Scenes.Active.Find(path) ?? ctx.Scenes.Persistent.Find(path);
    }

    /// <summary>
    /// The live component of <paramref name="type"/>: the one the run keeps as its <c>instance</c> (on the
    /// context's <see cref="RunInstances"/>) when that is alive, else the first alive one in the active
    /// scene, then among the persistent objects (inactive ones included).
    /// </summary>
    public static Component? FindLive(EngineContext ctx, Type type)
    {
        if (ctx.Instances.Find(type) is Component c && c.IsAlive && type.IsInstanceOfType(c))
        {
            return c;
        }

        return FindIn(ctx.Scenes.Active, type) ?? FindIn(ctx.Scenes.Persistent, type);
    }

    private static Component? FindIn(Scene scene, Type type)
    {
        foreach (var root in scene.Roots)
        {
            if (FindIn(root, type) is { } c)
            {
                return c;
            }
        }

        return null;
    }

    private static Component? FindIn(GameObject go, Type type)
    {
        if (go.IsDestroyed)
        {
            return null;
        }

        foreach (var c in go.Components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive)
            {
                return c;
            }
        }

        foreach (var child in go.Transform.Children)
        {
            if (FindIn(child.GameObject, type) is { } c)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>A script word as a value of <paramref name="target"/>; false when it does not fit.</summary>
    public static bool TryConvert(string text, bool quoted, Type target, out object? value)
    {
        value = null;
        bool isNull = !quoted && text == "null";
        var underlying = Nullable.GetUnderlyingType(target);
        if (underlying != null)
        {
            if (isNull)
            {
                return true;
            }

            target = underlying;
        }

        if (target == typeof(string))
        {
            value = isNull ? null : text;
            return true;
        }

        if (quoted)
        {
            return false; // a quoted word is a text, never a number or a flag
        }

        if (target == typeof(int))
        {
            bool ok = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i);
            value = i;
            return ok;
        }

        if (target == typeof(long))
        {
            bool ok = long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l);
            value = l;
            return ok;
        }

        if (target == typeof(float))
        {
            bool ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f);
            value = f;
            return ok;
        }

        if (target == typeof(double))
        {
            bool ok = TryParseNumber(text, out double d);
            value = d;
            return ok;
        }

        if (target == typeof(bool))
        {
            bool ok = TryParseBool(text, out bool b);
            value = b;
            return ok;
        }

        if (target.IsEnum)
        {
            if (Enum.TryParse(target, text, ignoreCase: false, out var e) && Enum.IsDefined(target, e!))
            {
                value = e;
                return true;
            }

            return false;
        }

        // Any other reference: only null can be written by a script.
        return isNull && !target.IsValueType;
    }

    public static bool TryParseNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    public static bool TryParseBool(string text, out bool value)
    {
        switch (text)
        {
            case "true":
                value = true;
                return true;
            case "false":
                value = false;
                return true;
            default:
                value = false;
                return false;
        }
    }

    /// <summary>A short name for a type as scripts see it ("int", "float", "text", …).</summary>
    public static string Describe(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(int) || type == typeof(long))
        {
            return "a whole number";
        }

        if (type == typeof(float) || type == typeof(double))
        {
            return "a number";
        }

        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (type == typeof(string))
        {
            return "a text";
        }

        return type.IsEnum ? $"one of {string.Join(", ", Enum.GetNames(type))}" : $"a {type.Name}";
    }

    /// <summary>A value as a check's "found" text: numbers in invariant form, texts in quotes.</summary>
    public static string Show(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "null",
    };

    /// <summary>Float equality for checks: within 1e-5 of the expected value's size, or 1e-6 near zero.</summary>
    public static bool Close(double found, double expected) =>
        Math.Abs(found - expected) <= Math.Max(1e-6, 1e-5 * Math.Abs(expected));

    public static bool IsIntegral(object value) =>
        value is int or long or short or byte or sbyte or uint or ulong or ushort;

    public static bool IsReal(object value) => value is float or double or decimal;
}
