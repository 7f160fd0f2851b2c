using System.Linq.Expressions;
using System.Reflection;
using EngineComponent = Tarnwick.Engine.Component;
using EngineOperation = Tarnwick.Engine.Operation;

namespace Tarnwick.Engine.UI;

public enum ArgumentKind
{
    None,
    Int,
    Float,
    String,
    Bool,

    /// <summary>An object of the scene (a button passing itself, say), given by reference.</summary>
    Object,
}

/// <summary>The fixed argument a binding passes to its operation (none, a number, a string, a flag or an object).</summary>
public sealed class BindingArgument
{
    public ArgumentKind Kind { get; set; }

    public int Int { get; set; }

    public float Float { get; set; }

    public string? String { get; set; }

    public bool Bool { get; set; }

    /// <summary>The object passed with <see cref="ArgumentKind.Object"/> (null passes nothing).</summary>
    public GameObject? Object { get; set; }

    public static BindingArgument None => new();

    public static BindingArgument Of(int value) => new() { Kind = ArgumentKind.Int, Int = value };

    public static BindingArgument Of(float value) => new() { Kind = ArgumentKind.Float, Float = value };

    public static BindingArgument Of(string value) => new() { Kind = ArgumentKind.String, String = value };

    public static BindingArgument Of(bool value) => new() { Kind = ArgumentKind.Bool, Bool = value };

    public static BindingArgument Of(GameObject? value) => new() { Kind = ArgumentKind.Object, Object = value };

    internal Type? ValueType => Kind switch
    {
        ArgumentKind.Int => typeof(int),
        ArgumentKind.Float => typeof(float),
        ArgumentKind.String => typeof(string),
        ArgumentKind.Bool => typeof(bool),
        ArgumentKind.Object => typeof(GameObject),
        _ => null,
    };

    internal object? Boxed => Kind switch
    {
        ArgumentKind.Int => Int,
        ArgumentKind.Float => Float,
        ArgumentKind.String => String,
        ArgumentKind.Bool => Bool,
        ArgumentKind.Object => Object,
        _ => null,
    };

    internal BindingArgument Copy(Func<object?, object?> remap) =>
        new() { Kind = Kind, Int = Int, Float = Float, String = String, Bool = Bool, Object = (GameObject?)remap(Object) };
}

/// <summary>
/// One entry of a button's click list or a slider's change list, as content files write it: call the public
/// operation <see cref="Operation"/> of the component named <see cref="Component"/> (short type name) on
/// <see cref="Target"/>. The component and the operation are looked up on the first call and kept.
/// A binding that cannot be resolved reports one diagnostic naming the widget, the component and the
/// operation, and does nothing. Exceptions from the operation are logged as the engine logs any step.
/// </summary>
public sealed class UiBinding
{
    private EngineComponent? _component;
    private EngineOperation? _operation;
    private Shape _shape;
    private object? _boxed;
    private Action<EngineComponent, Slider>? _sliderCall;
    private Action<EngineComponent, float>? _floatCall;
    private bool _reported;

    public UiBinding()
    {
    }

    public UiBinding(GameObject? target, string component, string operation, BindingArgument? argument = null)
    {
        Target = target;
        Component = component;
        Operation = operation;
        Argument = argument ?? new BindingArgument();
    }

    private enum Shape
    {
        Unresolved,
        NoArgument,
        Fixed,
        SliderItself,
        SliderValue,
    }

    public GameObject? Target { get; set; }

    /// <summary>Short type name of the component on <see cref="Target"/>; empty means the first component with the operation.</summary>
    public string Component { get; set; } = string.Empty;

    public string Operation { get; set; } = string.Empty;

    public BindingArgument Argument { get; set; } = new();

    /// <summary>
    /// Checks a binding the way its first call will resolve it; null when it is sound, else what is wrong
    /// (for the content loader to report at load time). <paramref name="forSlider"/>: the binding belongs to a
    /// slider's change list, so operations taking the slider or its value are accepted too.
    /// </summary>
    public static string? Validate(UiBinding binding, string widgetPath, bool forSlider = false)
    {
        ArgumentNullException.ThrowIfNull(binding);
        ArgumentNullException.ThrowIfNull(widgetPath);
        var problem = binding.FindProblem(forSlider, out _, out _, out _, out _);
        return problem == null ? null : Describe(widgetPath, problem);
    }

    /// <summary>Checks every binding of a list; each problem is added to <paramref name="problems"/>.</summary>
    public static void Validate(IReadOnlyList<UiBinding> bindings, string widgetPath, bool forSlider, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(problems);
        for (int i = 0; i < bindings.Count; i++)
        {
            var p = Validate(bindings[i], widgetPath, forSlider);
            if (p != null)
            {
                problems.Add(p);
            }
        }
    }

    public override string ToString() => $"{Target?.Path ?? "(none)"}: {Component}.{Operation}";

    internal UiBinding CopyFor(Func<object?, object?> remap) =>
        new((GameObject?)remap(Target), Component, Operation, Argument.Copy(remap));

    /// <summary>Runs the binding on behalf of <paramref name="owner"/> (a callback list a component raises).</summary>
    public void Call(EngineComponent owner) => Invoke(owner, null);

    /// <summary>Calls the bound operation; <paramref name="slider"/> is the slider whose value changed (null for a button).</summary>
    internal void Invoke(EngineComponent owner, Slider? slider)
    {
        if (_shape == Shape.Unresolved || _component == null || !_component.IsAlive)
        {
            _shape = Shape.Unresolved;
            var problem = FindProblem(slider != null, out var c, out var op, out var shape, out var boxed);
            if (problem != null)
            {
                if (!_reported)
                {
                    _reported = true;
                    Diagnostics.Report(Describe(owner.IsAttached ? owner.GameObject.Path : "(detached)", problem));
                }

                return;
            }

            _component = c;
            _operation = op;
            _shape = shape;
            _boxed = boxed;
            _sliderCall = shape == Shape.SliderItself ? Compile<Slider>(op!.Method) : null;
            _floatCall = shape == Shape.SliderValue ? Compile<float>(op!.Method) : null;
        }

        var target = _component!;
        switch (_shape)
        {
            case Shape.NoArgument:
                Lifecycle.SafeInvoke(target, _operation!, null, _operation!.Name);
                break;
            case Shape.Fixed:
                Lifecycle.SafeInvoke(target, _operation!, _boxed, _operation!.Name);
                break;
            case Shape.SliderItself:
                try
                {
                    _sliderCall!(target, slider!);
                }
                catch (Exception ex)
                {
                    Diagnostics.Exception(target, _operation!.Name, ex is TargetInvocationException { InnerException: { } inner } ? inner : ex);
                }

                break;
            case Shape.SliderValue:
                try
                {
                    _floatCall!(target, slider?.Value ?? 0f);
                }
                catch (Exception ex)
                {
                    Diagnostics.Exception(target, _operation!.Name, ex is TargetInvocationException { InnerException: { } inner } ? inner : ex);
                }

                break;
        }
    }

    private static string Describe(string widgetPath, string problem) => $"UI binding on '{widgetPath}': {problem}; it does nothing";

    private string? FindProblem(bool forSlider, out EngineComponent? component, out EngineOperation? operation, out Shape shape, out object? boxed)
    {
        component = null;
        boxed = null;
        operation = null;
        shape = Shape.Unresolved;
        string what = $"operation '{Operation}' of component '{Component}'";
        if (string.IsNullOrEmpty(Operation))
        {
            return $"no operation named for component '{Component}'";
        }

        if (Target == null)
        {
            return $"no target object for {what}";
        }

        if (Target.IsDestroyed)
        {
            return $"target '{Target.Name}' of {what} was destroyed";
        }

        var comps = Target.Components;
        bool componentFound = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive || (Component.Length > 0 && !string.Equals(c.GetType().Name, Component, StringComparison.Ordinal)))
            {
                continue;
            }

            componentFound = true;
            if (Match(c.TypeInfo, forSlider, out operation, out shape, out boxed))
            {
                component = c;
                return null;
            }
        }

        if (!componentFound)
        {
            return Component.Length == 0
                ? $"no component on '{Target.Path}' has operation '{Operation}'"
                : $"'{Target.Path}' has no component '{Component}' (for operation '{Operation}')";
        }

        string takes = Argument.Kind != ArgumentKind.None
            ? $"taking {Argument.Kind.ToString().ToLowerInvariant()}"
            : forSlider ? "taking a Slider, a float or nothing" : "taking no argument";
        return $"component '{Component}' on '{Target.Path}' has no public operation '{Operation}' {takes}";
    }

    private bool Match(ComponentTypeInfo info, bool forSlider, out EngineOperation? op, out Shape shape, out object? boxed)
    {
        shape = Shape.Unresolved;
        boxed = null;
        var fixedType = Argument.ValueType;
        if (fixedType != null)
        {
            shape = Shape.Fixed;
            op = info.FindOperation(Operation, fixedType);
            boxed = Argument.Boxed;
            if (op == null && Argument.Kind == ArgumentKind.Int)
            {
                // A whole number written for an operation that takes a float.
                op = info.FindOperation(Operation, typeof(float));
                boxed = (float)Argument.Int;
            }

            return op != null;
        }

        if (forSlider)
        {
            op = info.FindOperation(Operation, typeof(Slider));
            if (op != null)
            {
                shape = Shape.SliderItself;
                return true;
            }

            op = info.FindOperation(Operation, typeof(float));
            if (op != null)
            {
                shape = Shape.SliderValue;
                return true;
            }
        }

        op = info.FindOperation(Operation, null);
        shape = Shape.NoArgument;
        return op != null;
    }

    private static Action<EngineComponent, T> Compile<T>(MethodInfo method)
    {
        var c = Expression.Parameter(typeof(EngineComponent), "c");
        var a = Expression.Parameter(typeof(T), "a");
        var paramType = method.GetParameters()[0].ParameterType;
        Expression arg = paramType == typeof(T) ? a : Expression.Convert(a, paramType);
        var call = Expression.Call(Expression.Convert(c, method.DeclaringType!), method, arg);
        return Expression.Lambda<Action<EngineComponent, T>>(call, c, a).Compile();
    }
}
