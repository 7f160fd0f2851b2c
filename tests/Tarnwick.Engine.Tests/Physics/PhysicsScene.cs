/*
 * Gives the physics tests a running host with a loaded scene and an installed PhysicsWorld, plus
 * builders for common objects. The constructor loads the scene first, because Add places root
 * objects into Host.Scene. Box, Crate and Ground all go through Add, and Steps moves the host
 * forward. TriggerLog is a separate component that records trigger calls in the order they arrive.
 */
using System.Numerics;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Engine.Tests.Physics;

/// <summary>A live, empty scene with one physics step per frame, and quick builders for objects in it.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new HeadlessHost(step: 0.02);
        Host.Load(new Scene("physics"));
        World = PhysicsWorld.Install(Host.Context);
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld World { get; }

    /// <summary>
    /// A child is not added to the scene itself but reaches it through its parent. The position is
    /// written last and is local, so for a child it is an offset from the parent.
    /// </summary>
    public GameObject Add(string name, Vector3 position, int layer = 0, Transform? parent = null)
    {
        var go = new GameObject(name) { Layer = layer };
        if (parent != null)
        {
            go.Transform.SetParent(parent, false);
        }
        else
        {
            Host.Scene.Add(go);
        }

        go.Transform.LocalPosition = position;
        return go;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3? size = null, int layer = 0)
    {
        var box = Add(name, position, layer).AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        return box;
    }

    /// <summary>
    /// The cube is 4 units wide, so a crate resting on ground at y = 0 has its centre at y = 2.
    /// </summary>
    public (GameObject Go, Rigidbody Body) Crate(string name, Vector3 position, float mass = 20f)
    {
        var go = Add(name, position);
        go.AddComponent<BoxCollider>().Size = new Vector3(4);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return (go, rb);
    }

    /// <summary>A static ground: a thick box whose top is at y = 0.</summary>
    public BoxCollider Ground() => Box("Ground", new Vector3(0, -5, 0), new Vector3(400, 10, 400));

    /// <summary>
    /// Fifty steps make one simulated second.
    /// </summary>
    public void Steps(int n) => Host.Step(n);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every trigger call it gets as "Object:Enter:Other".</summary>
internal sealed class TriggerLog : Component
{
    public List<string> Lines { get; } = new();

    public int Count(string line) => Lines.Count(l => l == line);

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{Name}:Enter:{other.Name}");

    protected internal override void OnTriggerStay(Collider other) => Lines.Add($"{Name}:Stay:{other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"{Name}:Exit:{other.Name}");
}
