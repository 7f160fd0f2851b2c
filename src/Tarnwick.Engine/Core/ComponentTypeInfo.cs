using System.Collections.Concurrent;
using System.Reflection;

namespace Tarnwick.Engine;

/// <summary>A public operation of a component type, resolved once by name.</summary>
public sealed class Operation
{
    internal Operation(MethodInfo method)
    {
        Method = method;
        var ps = method.GetParameters();
        ParameterType = ps.Length == 1 ? ps[0].ParameterType : null;
        _returnsVoid = method.ReturnType == typeof(void);
        _declaring = method.DeclaringType!;
        _reflected = method.ReflectedType!;
        _callsDirect = ps.Length == 0 && _returnsVoid && !method.IsStatic && !method.IsAbstract
            && _declaring is { IsValueType: false, IsGenericType: false, ContainsGenericParameters: false };
        _dispatched = method.IsVirtual && !method.IsFinal;
    }

    public string Name => Method.Name;

    public MethodInfo Method { get; }

    /// <summary>The single argument's type, or null for an operation without arguments.</summary>
    public Type? ParameterType { get; }

    private Action<Component>? _call0;
    private Action<Component, object?>? _call1;

    /// <summary>A void operation without arguments of an ordinary class: called at its code's address, so no call ever makes garbage, not even the first.</summary>
    private readonly bool _callsDirect;

    /// <summary>An overridable operation: called straight only on an object of the very type it was looked up on.</summary>
    private readonly bool _dispatched;

    private readonly bool _returnsVoid;
    private readonly Type _declaring;
    private readonly Type _reflected;
    private nint _entry;

    public object? Call(Component target, object? argument)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (ParameterType == null)
        {
            if (_returnsVoid)
            {
                if (_callsDirect && (_dispatched ? target.GetType() == _reflected : _declaring.IsInstanceOfType(target)))
                {
                    CallDirect(target);
                    return null;
                }

                (_call0 ??= Compile())(target);
                return null;
            }

            return Method.Invoke(target, null);
        }

        if (_returnsVoid && (argument != null || !ParameterType.IsValueType))
        {
            // Compiled once: a reflective call would allocate its argument array on every message.
            (_call1 ??= Compile1())(target, argument);
            return null;
        }

        return Method.Invoke(target, new[] { argument });
    }

    /// <summary>
    /// Calls the operation through its code's address, as the compiled call would (the object goes where an
    /// instance method takes it). The address is the method's lasting entry point, which follows the JIT's
    /// later, faster versions of it; asking for it makes nothing on the managed heap.
    /// </summary>
    private unsafe void CallDirect(Component target)
    {
        if (_entry == 0)
        {
            _entry = Method.MethodHandle.GetFunctionPointer();
        }

        ((delegate* managed<Component, void>)_entry)(target);
    }

    /// <summary>
    /// Builds a delegate that casts the target and the argument, then calls the method. The cast
    /// unboxes without converting, so a boxed int handed to a float parameter throws
    /// InvalidCastException.
    /// </summary>
    private Action<Component, object?> Compile1()
    {
        var c = System.Linq.Expressions.Expression.Parameter(typeof(Component), "c");
        var a = System.Linq.Expressions.Expression.Parameter(typeof(object), "a");
        var arg = System.Linq.Expressions.Expression.Convert(a, ParameterType!);
        var body = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Convert(c, Method.DeclaringType!), Method, arg);
        return System.Linq.Expressions.Expression.Lambda<Action<Component, object?>>(body, c, a).Compile();
    }

    private Action<Component> Compile()
    {
        var p = System.Linq.Expressions.Expression.Parameter(typeof(Component), "c");
        var body = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Convert(p, Method.DeclaringType!), Method);
        return System.Linq.Expressions.Expression.Lambda<Action<Component>>(body, p).Compile();
    }
}

/// <summary>
/// What a component type does, inspected once: which engine steps it overrides and its public
/// operations by name (for delayed calls, messages, button bindings and animation events).
/// </summary>
public sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    private readonly Dictionary<string, List<Operation>> _operations = new(StringComparer.Ordinal);

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        HasAwake = Overrides(type, nameof(Component.Awake));
        HasOnEnable = Overrides(type, nameof(Component.OnEnable));
        HasStart = Overrides(type, nameof(Component.Start));
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasOnDisable = Overrides(type, nameof(Component.OnDisable));
        HasOnDestroy = Overrides(type, nameof(Component.OnDestroy));
        HasTriggerEnter = Overrides(type, nameof(Component.OnTriggerEnter));
        HasTriggerStay = Overrides(type, nameof(Component.OnTriggerStay));
        HasTriggerExit = Overrides(type, nameof(Component.OnTriggerExit));
        HasPause = Overrides(type, nameof(Component.OnApplicationPause));
        HasGui = Overrides(type, nameof(Component.OnGui));

        // Inherited public methods are included, Component's own too: both CancelInvoke overloads
        // are listed, while Invoke has two parameters and is left out. Steps such as Update are
        // not public in Component, so its declarations of them do not appear.
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.IsSpecialName || m.IsGenericMethodDefinition || m.DeclaringType == typeof(object) || m.GetParameters().Length > 1)
            {
                continue;
            }

            if (!_operations.TryGetValue(m.Name, out var list))
            {
                list = new List<Operation>(1);
                _operations[m.Name] = list;
            }

            // Most derived first: an override hides its base declaration.
            if (!list.Exists(o => o.Method.GetBaseDefinition() == m.GetBaseDefinition() && o.ParameterType == (m.GetParameters().Length == 1 ? m.GetParameters()[0].ParameterType : null)))
            {
                list.Add(new Operation(m));
            }
        }
    }

    public Type Type { get; }

    public bool HasAwake { get; }

    public bool HasOnEnable { get; }

    public bool HasStart { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool HasOnDisable { get; }

    public bool HasOnDestroy { get; }

    public bool HasTriggerEnter { get; }

    public bool HasTriggerStay { get; }

    public bool HasTriggerExit { get; }

    public bool HasTriggers => HasTriggerEnter || HasTriggerStay || HasTriggerExit;

    public bool HasPause { get; }

    public bool HasGui { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    /// <summary>The operation called <paramref name="name"/>; with several overloads, the one without arguments first.</summary>
    public Operation? FindOperation(string name)
    {
        if (!_operations.TryGetValue(name, out var list))
        {
            return null;
        }

        foreach (var o in list)
        {
            if (o.ParameterType == null)
            {
                return o;
            }
        }

        // The list is not empty, as it is made only when an operation is about to go in. Here all
        // overloads take an argument, and the order reflection gave them decides.
        return list[0];
    }

    /// <summary>The overload of <paramref name="name"/> that takes an argument of <paramref name="argumentType"/> (null: none).</summary>
    public Operation? FindOperation(string name, Type? argumentType)
    {
        if (!_operations.TryGetValue(name, out var list))
        {
            return null;
        }

        foreach (var o in list)
        {
            // Takes the first overload that accepts the type, not the closest one: a string may
            // land on an object parameter.
            if (argumentType == null ? o.ParameterType == null : o.ParameterType != null && o.ParameterType.IsAssignableFrom(argumentType))
            {
                return o;
            }
        }

        return null;
    }

    public IEnumerable<Operation> Operations => _operations.Values.SelectMany(l => l);

    /// <summary>
    /// Component.Invoke and InvokeRepeating come through here, so a misspelt name throws when the
    /// call is scheduled and not when its delay is over.
    /// </summary>
    internal Operation RequireOperation(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return FindOperation(name) ?? throw new ArgumentException($"{Type.Name} has no public operation '{name}'", nameof(name));
    }

    private static bool Overrides(Type type, string name)
    {
        // The lookup gives the most derived version, so an override in a class between Component
        // and this type counts too, even an empty one.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
