using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// Compiles the game's own code on a second thread while the window, the fonts and the sound device are
/// being set up, so the first scene load does not wait for the JIT method by method (in a ReadyToRun build
/// this only binds the code compiled ahead), then runs one piece of set-up that needs no main thread.
/// Generic methods and methods of open generic types are left to the JIT (they need their type
/// arguments). <see cref="Wait"/> blocks until it is done; a failure to compile one method skips that
/// method only, and a failed set-up is left for the main thread to do when it needs it.
/// </summary>
internal sealed class JitWarmUp
{
    private readonly Thread _thread;

    private JitWarmUp(Assembly[] assemblies, Action? then)
    {
        _thread = new Thread(() =>
        {
            Compile(assemblies);
            Run(then);
        })
        {
            IsBackground = true,
            Name = "Tarnwick warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
    }

    /// <summary>Methods compiled so far.</summary>
    public int Compiled { get; private set; }

    /// <summary>Starts compiling the assemblies that hold <paramref name="types"/>.</summary>
    public static JitWarmUp Start(params Type[] types) => Start(null, types);

    /// <summary>Starts compiling the assemblies that hold <paramref name="types"/>, then runs <paramref name="then"/> on the same thread.</summary>
    public static JitWarmUp Start(Action? then, params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var w = new JitWarmUp(Array.ConvertAll(types, t => t.Assembly), then);
        w._thread.Start();
        return w;
    }

    private static void Run(Action? then)
    {
        try
        {
            then?.Invoke();
        }
#pragma warning disable CA1031 // set-up done ahead is an optimisation: the main thread does it when it is missing
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    public void Wait() => _thread.Join();

    private void Compile(Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = Array.FindAll(ex.Types, t => t != null)!;
            }

            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(all))
                {
                    Prepare(method);
                }

                foreach (var ctor in type.GetConstructors(all))
                {
                    Prepare(ctor);
                }
            }
        }
    }

    private void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0
            || method.GetMethodBody() == null)
        {
            return;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Compiled++;
        }
#pragma warning disable CA1031 // a method that cannot be compiled ahead is compiled when it is first called
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}
