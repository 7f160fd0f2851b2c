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
        _typed = MakeTypedSetter(property);
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>Calls a class's property setter directly when the value has the property's type; false: it did not.</summary>
    private readonly Func<object, object?, bool>? _typed;

    public void Set(object target, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else if (_typed == null || !_typed(target, value))
        {
            _property!.SetValue(target, value);
        }
    }

    private static readonly MethodInfo MakeTyped = typeof(MemberSetter).GetMethod(nameof(Typed), BindingFlags.NonPublic | BindingFlags.Static)!;

    // A property set through reflection compiles a calling stub on its second and third use (the first
    // scene loads of a run paid for them); a delegate to the setter does not. Structs and odd types keep reflection.
    private static Func<object, object?, bool>? MakeTypedSetter(PropertyInfo property)
    {
        var owner = property.DeclaringType;
        var set = property.SetMethod;
        var type = property.PropertyType;
        if (owner == null || set == null || set.IsStatic || owner.IsValueType || owner.ContainsGenericParameters
            || type.IsByRef || type.IsPointer || type.IsByRefLike || type.ContainsGenericParameters)
        {
            return null;
        }

        return MakeTyped.MakeGenericMethod(owner, type).CreateDelegate<Func<MethodInfo, Func<object, object?, bool>>>()(set);
    }

    private static Func<object, object?, bool> Typed<TOwner, TValue>(MethodInfo set)
        where TOwner : class => new TypedSetter<TOwner, TValue>(set).TrySet;

    private sealed class TypedSetter<TOwner, TValue>(MethodInfo set)
        where TOwner : class
    {
        private readonly Action<TOwner, TValue> _call = set.CreateDelegate<Action<TOwner, TValue>>();

        public bool TrySet(object target, object? value)
        {
            if (target is not TOwner owner || value is not TValue typed)
            {
                return false; // null, or a value reflection converts: reflection sets it as it always did
            }

            _call(owner, typed);
            return true;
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
                if (p.CanWrite && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                {
                    Add(new MemberSetter(p));
                }
            }
        }

        var ctor = type.IsValueType ? null : type.GetConstructor(Type.EmptyTypes);
        CanCreate = type.IsValueType || (ctor != null && !type.IsAbstract);

        // A button-style binding: call Operation of the Component named on Target.
        IsBinding = Find("Component")?.Type == typeof(string) && Find("Operation")?.Type == typeof(string) && Find("Target")?.Type == typeof(GameObject);
    }

    public Type Type { get; }

    public bool CanCreate { get; }

    public bool IsBinding { get; }

    public static ContentMembers Of(Type type) => Cache.GetOrAdd(type, static t => new ContentMembers(t));

    /// <summary>The member with this exact name, else one whose name differs only in case.</summary>
    public MemberSetter? Find(string name) =>
        _exact.TryGetValue(name, out var m) ? m : _loose.TryGetValue(name, out m) ? m : null;

    /// <summary>
    /// A new instance made with the public parameterless constructor. The activator calls it directly;
    /// a constructor invoked through reflection would compile a calling stub for each type on its second use.
    /// </summary>
    public object Create() => Activator.CreateInstance(Type)!;

    private void Add(MemberSetter m)
    {
        // Walking from the most derived type down: a member hiding a base one wins.
        if (_exact.TryAdd(m.Name, m))
        {
            _loose.TryAdd(m.Name, m);
        }
    }
}
