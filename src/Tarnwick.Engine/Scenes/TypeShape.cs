/*
 * Sorts a type into the way content writes its values and keeps the answer in a process-wide
 * cache. Of is the way in: a type's first request runs the private constructor, which strips a
 * Nullable wrapper, looks for a list element type and then picks one ShapeKind. Later requests
 * share that get-only instance.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Tarnwick.Engine.Content;

internal enum ShapeKind : byte
{
    Bool,
    String,
    Enum,
    Number,
    Vector,
    Color,
    Reference,
    List,
    Plain,
    Other,
}

/// <summary>How content writes a value of a type, worked out once per type.</summary>
internal sealed class TypeShape
{
    private static readonly ConcurrentDictionary<Type, TypeShape> Cache = new();

    private TypeShape(Type declared)
    {
        var underlying = Nullable.GetUnderlyingType(declared);
        // For int? this is true while Type and Kind are those of int; a reference type gives true
        // whether or not it is annotated as nullable.
        AcceptsNull = !declared.IsValueType || underlying != null;
        var t = underlying ?? declared;
        Type = t;
        Element = ElementOf(t);
        // First match wins: string, enums, decimal, vectors and List<T> would otherwise pass the
        // Plain test below. An interface is a Reference unless ElementOf gave an element, so
        // IList<int> becomes List. char, object and delegates end as Other.
        Kind = t == typeof(bool) ? ShapeKind.Bool
            : t == typeof(string) ? ShapeKind.String
            : t.IsEnum ? ShapeKind.Enum
            : IsNumber(t) ? ShapeKind.Number
            : t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) ? ShapeKind.Vector
            : t == typeof(Color) ? ShapeKind.Color
            : t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || (t.IsInterface && Element == null) ? ShapeKind.Reference
            : Element != null ? ShapeKind.List
            : !t.IsPrimitive && !t.IsAbstract && !t.IsPointer && t != typeof(object) && !typeof(Delegate).IsAssignableFrom(t) ? ShapeKind.Plain
            : ShapeKind.Other;
    }

    /// <summary>The type itself, or T for a T?.</summary>
    public Type Type { get; }

    public bool AcceptsNull { get; }

    public ShapeKind Kind { get; }

    /// <summary>The element type of T[], List&lt;T&gt; and the list interfaces a List&lt;T&gt; fills.</summary>
    public Type? Element { get; }

    public static TypeShape Of(Type type) => Cache.GetOrAdd(type, static t => new TypeShape(t));

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    private static Type? ElementOf(Type t)
    {
        if (t.IsArray)
        {
            return t.GetArrayRank() == 1 ? t.GetElementType() : null;
        }

        if (!t.IsGenericType)
        {
            return null;
        }

        var def = t.GetGenericTypeDefinition();
        // Compares exact definitions, so a class derived from List<int> gets null here and ends as
        // Plain.
        return def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(IEnumerable<>)
            || def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>)
            ? t.GetGenericArguments()[0]
            : null;
    }
}
