using System.Reflection;

namespace Tarnwick.Engine;

/// <summary>Component types by their short name (as content files and scenario scripts write them).</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Registers every concrete component type of an assembly. A second type with the same short name is an error.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            foreach (var t in assembly.GetTypes())
            {
                if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t) && !t.IsNested && t.IsPublic)
                {
                    if (ByName.TryGetValue(t.Name, out var existing) && existing != t)
                    {
                        throw new InvalidOperationException($"Two component types are named {t.Name}: {existing.FullName} and {t.FullName}");
                    }

                    ByName[t.Name] = t;
                }
            }
        }
    }

    public static bool TryFind(string name, out Type type)
    {
        lock (Gate)
        {
            return ByName.TryGetValue(name, out type!);
        }
    }

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            lock (Gate)
            {
                return ByName.Keys.ToArray();
            }
        }
    }
}
