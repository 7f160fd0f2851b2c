/*
 * Compares building a large scene from an already checked content library with doing so from a new
 * library that has to read the files. Setup registers this assembly's component types, writes a
 * prefab and a scene as JSON into its own temporary folder, and checks them. Group and Components
 * produce that JSON, whose keys are the component classes and fields declared here.
 * ParseCheckAndBuild opens the folder again on every call, so it has to exist until Cleanup
 * deletes it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Engine.Content;

namespace Tarnwick.Bench;

public enum BenchStance
{
    Idle,
    Patrol,
    Alert,
}

/// <summary>
/// Field names here are the keys Components writes, so a rename must be made in both places.
/// </summary>
public sealed class BenchMover : Component
{
    public float Speed;
    public Vector3 Goal;
    public BenchStance Stance;
    public string Label = string.Empty;
}

public sealed class BenchHealth : Component
{
    public int Health;
    public float Armour;
    public List<int>? Drops;
    public Color Tint;
}

/// <summary>
/// The JSON gives each of these an object's path, although the fields are typed as an object, a
/// transform and a component.
/// </summary>
public sealed class BenchLinks : Component
{
    public GameObject? Group;
    public Transform? Anchor;
    public BenchHealth? Health;
}

/// <summary>
/// Building a gameplay-sized scene from content: 100 groups of 15 objects (1,500 objects), three
/// components each, with references across the scene; half the groups are prefab instances with overrides.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private string _root = string.Empty;
    private ContentLibrary _warm = null!;

    [GlobalSetup]
    public void Setup()
    {
        ComponentTypes.Register(typeof(SceneLoadBenchmarks).Assembly);
        _root = Path.Combine(Path.GetTempPath(), "tarnwick-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "Prefabs"));
        File.WriteAllText(Path.Combine(_root, "Prefabs", "Squad" + ContentLibrary.PrefabSuffix), "{ \"root\": " + Group("Squad", "./") + " }");

        var sb = new StringBuilder("{ \"name\": \"Synthetic\", \"render\": { \"fogStart\": 500, \"fogEnd\": 2200 }, \"objects\": [\n");
        for (int g = 0; g < 100; g++)
        {
            var name = "Group" + g.ToString(CultureInfo.InvariantCulture);
            sb.Append(g == 0 ? string.Empty : ",\n");
            // Even groups are written out in full and odd ones are instances of Squad. Group7, for
            // example, stands at x = 70, and its Unit3 has Health 7 in place of the prefab's 3.
            sb.Append(g % 2 == 0
                ? Group(name, name + "/")
                : $"{{ \"prefab\": \"Squad\", \"name\": \"{name}\", \"position\": [{g * 10}, 0, 0], \"overrides\": {{ \"Unit3\": {{ \"BenchHealth\": {{ \"Health\": 7 }} }} }} }}");
        }

        sb.Append("\n] }");
        File.WriteAllText(Path.Combine(_root, "Scenes", "Synthetic" + ContentLibrary.SceneSuffix), sb.ToString());
        _warm = new ContentLibrary(_root);
        // Any problem found stops the run here, before a broken scene could be timed.
        var check = _warm.CheckAll();
        if (check.Count > 0)
        {
            throw new InvalidOperationException(string.Join("\n", check));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    /// <summary>A load as the game does it after the first: the checked plan is kept, the objects are new.</summary>
    [Benchmark(Baseline = true)]
    public Scene BuildKeptScene() => _warm.Build("Synthetic");

    /// <summary>The first load: read, parse and check the files, then build.</summary>
    [Benchmark]
    public Scene ParseCheckAndBuild() => new ContentLibrary(_root).Build("Synthetic");

    /// <summary>
    /// Writes a leader with 14 child units, 15 objects in all. The prefix sets how references are
    /// spelled: "Group4/" gives "Group4/Unit3" from the scene, while "./" gives "./Unit3" inside
    /// the prefab, which cannot know its instance's name.
    /// </summary>
    private static string Group(string name, string refPrefix)
    {
        var sb = new StringBuilder();
        sb.Append($"{{ \"name\": \"{name}\", \"components\": {Components("Leader", refPrefix == "./" ? "." : name, refPrefix)}, \"children\": [");
        for (int i = 0; i < 14; i++)
        {
            var unit = "Unit" + i.ToString(CultureInfo.InvariantCulture);
            sb.Append(i == 0 ? string.Empty : ", ");
            sb.Append($"{{ \"name\": \"{unit}\", \"position\": [{i}, 0, {i * 2}], \"rotation\": [0, {i * 15}, 0], \"components\": {Components(unit, refPrefix + unit, refPrefix)} }}");
        }

        return sb.Append("] }").ToString();
    }

    /// <summary>
    /// The group's own path is the prefix without its slash, so "Group4/" becomes "Group4"; "./" is
    /// handled apart and becomes ".". Doubled braces in these interpolated strings come out as
    /// single JSON braces.
    /// </summary>
    private static string Components(string label, string self, string refPrefix)
    {
        var group = refPrefix == "./" ? "." : refPrefix.TrimEnd('/');
        return $"{{ \"BenchMover\": {{ \"Speed\": 50, \"Goal\": [1, 2, 3], \"Stance\": \"patrol\", \"Label\": \"{label}\" }}, " +
               $"\"BenchHealth\": {{ \"Health\": 3, \"Armour\": 0.5, \"Drops\": [1, 2, 3], \"Tint\": \"#ff8800\" }}, " +
               $"\"BenchLinks\": {{ \"Group\": {{ \"ref\": \"{group}\" }}, \"Anchor\": {{ \"ref\": \"{self}\" }}, \"Health\": {{ \"ref\": \"{self}\" }} }} }}";
    }
}
