namespace Tarnwick.Samples;

/// <summary>Registers the samples' component types with the engine.</summary>
public static class SamplesAssembly
{
    /// <summary>Where the samples' scenes and prefabs are copied beside the program.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "SampleContent");

    public static void Register() => Tarnwick.Engine.ComponentTypes.Register(typeof(SamplesAssembly).Assembly);
}
