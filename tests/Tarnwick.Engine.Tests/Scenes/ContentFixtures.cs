/*
 * Gives the content tests a set of target types and a disposable folder to load JSON from. The
 * probe components and plain classes hold fields of many kinds, so a test can build a scene and
 * read back what each JSON value became. ContentFolder writes scene, prefab and include files
 * under a unique temp root, and its writers return the folder so calls chain. A test writes its
 * files, takes a ContentLibrary over the root, builds, and disposes the folder, which deletes it.
 */
using System.Numerics;
using Tarnwick.Engine.Content;

namespace Tarnwick.Engine.Tests.Content;

public enum ProbeMode
{
    Idle,
    Patrol,
    Attack,
}

public struct ProbeRange
{
    public float Min;
    public float Max;
}

public sealed class ProbeClip
{
    public string Name = string.Empty;
}

/// <summary>A button-style binding: content names the operation to call on a component of Target.</summary>
public sealed class ProbeBinding
{
    public GameObject? Target;
    public string Component = string.Empty;
    public string Operation = string.Empty;
}

public sealed class ProbeSettings
{
    public int Count;
    public string Title = string.Empty;
    public List<float>? Steps;
    public ProbeRange Range;
    public ProbeMode Mode;
    public ProbeClip? Clip;
}

public sealed class ProbeValues : Component
{
    public bool Flag;
    public int Count;
    public long Big;
    public float Speed;
    public double Precise;
    public string? Title = "default";
    public ProbeMode Mode;
    public ProbeMode Other;
    /// <summary>
    /// Starts non-null so that an explicit null in the JSON shows: a skipped null would leave 5
    /// here.
    /// </summary>
    public int? Maybe = 5;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Turn;
    public Color Tint;
    public Color Hex;
    public List<int>? Numbers;
    public string[]? Names;
    public ProbeRange Range;
    public ProbeSettings? Settings;
    public List<ProbeBinding> OnClick = new();

    public float Radius { get; set; }
}

public sealed class ProbeLinks : Component
{
    public GameObject? Target;
    public Transform? Point;
    public ProbeValues? Values;
    public List<GameObject?>? Many;
    public GameObject? Template;
    public ProbeClip? Clip;
}

public sealed class ProbeWaker : Component
{
    /// <summary>
    /// Awake adds 1 and Fire adds 100, so the total tells the two apart: one wake and one call give
    /// 101.
    /// </summary>
    public int Woke;

    public void Fire() => Woke += 100;

    protected internal override void Awake() => Woke++;
}

/// <summary>A throw-away content folder (Scenes/, Prefabs/) written from JSON strings.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        // Content names components by type name, so this assembly's probes have to be registered
        // before a build can resolve "ProbeValues" and the others.
        ComponentTypes.Register(typeof(ContentFolder).Assembly);
        // The GUID gives each instance its own root, so tests running in parallel do not see one
        // another's files.
        Root = Path.Combine(Path.GetTempPath(), "tarnwick-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "Prefabs"));
    }

    public string Root { get; }

    public ContentFolder Scene(string name, string json)
    {
        // WriteAllText replaces an existing file, so writing the same name twice keeps the later
        // text.
        File.WriteAllText(Path.Combine(Root, "Scenes", name + ContentLibrary.SceneSuffix), json);
        return this;
    }

    public ContentFolder Prefab(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "Prefabs", name + ContentLibrary.PrefabSuffix), json);
        return this;
    }

    public ContentFolder Include(string name, string json)
    {
        // Made on demand, unlike the other two folders, so a test without includes runs with no
        // Includes directory.
        Directory.CreateDirectory(Path.Combine(Root, "Includes"));
        File.WriteAllText(Path.Combine(Root, "Includes", name + ContentLibrary.IncludeSuffix), json);
        return this;
    }

    public ContentLibrary Library() => new(Root);

    /// <summary>Writes a scene holding <paramref name="objects"/> (the inside of its "objects" array) and builds it.</summary>
    public Scene Build(string objects, string name = "Test")
    {
        // The objects text starts on the file's first line, so line n of the argument is line n of
        // the scene file, which the expected problem lines rely on.
        Scene(name, $$"""{ "objects": [ {{objects}} ] }""");
        return Library().Build(name);
    }

    public void Dispose()
    {
        try
        {
            // A missing directory also raises an IOException, so disposing twice does not throw.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
