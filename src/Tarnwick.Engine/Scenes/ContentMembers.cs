/*
 * Finds by reflection which members of a type content can fill, and creates and fills its objects.
 * ContentMembers.Of builds the member tables on the first request for a type and keeps them in a
 * static cache; Find then gives a MemberSetter, whose Set writes the value.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tarnwick.Engine.Content;

/// <summary>A public field or settable property that content can fill.</summary>
internal sealed class MemberSetter
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public MemberSetter(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public MemberSetter(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>
    /// Converts nothing: value must already fit Type, or reflection throws. A struct target has to
    /// stay in the same box, since the write changes the boxed copy.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}

/// <summary>The content-settable members of a type, looked up once per type.</summary>
internal sealed class ContentMembers
{
    private static readonly ConcurrentDictionary<Type, ContentMembers> Cache = new();

    private readonly Dictionary<string, MemberSetter> _exact = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the first member added for each spelling. With a field speed and a property Speed in
    /// one class, both exact names work, and SPEED gives the field because fields are added first.
    /// </summary>
    private readonly Dictionary<string, MemberSetter> _loose = new(StringComparer.OrdinalIgnoreCase);

    private ContentMembers(Type type)
    {
        Type = type;
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly && !f.IsLiteral)
                {
                    Add(new MemberSetter(f));
                }
            }

            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                // Init-only properties pass this test. A property without a public setter is
                // skipped and so does not block a settable base member of the same name.
                if (p.CanWrite && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                {
                    Add(new MemberSetter(p));
                }
            }
        }

        // Only a public parameterless constructor counts. Structs need none, so they leave _create
        // null and go through Activator.
        var ctor = type.IsValueType ? null : type.GetConstructor(Type.EmptyTypes);
        CanCreate = type.IsValueType || (ctor != null && !type.IsAbstract);
        if (ctor != null && !type.IsAbstract)
        {
            _create = () => ctor.Invoke(null);
        }

        // A button-style binding: call Operation of the Component named on Target.
        IsBinding = Find("Component")?.Type == typeof(string) && Find("Operation")?.Type == typeof(string) && Find("Target")?.Type == typeof(GameObject);
    }

    private readonly Func<object>? _create;

    public Type Type { get; }

    public bool CanCreate { get; }

    public bool IsBinding { get; }

    public static ContentMembers Of(Type type) => Cache.GetOrAdd(type, static t => new ContentMembers(t));

    /// <summary>The member with this exact name, else one whose name differs only in case.</summary>
    public MemberSetter? Find(string name) =>
        _exact.TryGetValue(name, out var m) ? m : _loose.TryGetValue(name, out m) ? m : null;

    /// <summary>
    /// Check CanCreate first; for an abstract class or one without such a constructor, Activator
    /// throws.
    /// </summary>
    public object Create() => _create != null ? _create() : Activator.CreateInstance(Type)!;

    private void Add(MemberSetter m)
    {
        // Walking from the most derived type down: a member hiding a base one wins.
        if (_exact.TryAdd(m.Name, m))
        {
            _loose.TryAdd(m.Name, m);
        }
    }
}
