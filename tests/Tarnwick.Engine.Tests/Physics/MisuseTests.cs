/*
 * Checks how the physics code answers bad input and how a PhysicsWorld gets into a context. Bad
 * arguments must throw at the call or the setter, whereas a broken mesh is accepted when set and
 * then reported as a diagnostics line. The last two tests use a plain HeadlessHost to follow a
 * world being installed, either by a collider or by an explicit Install. Once a context has a
 * world, a later Install returns that same one.
 */
using System.Numerics;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Engine.Tests.Physics;

using Physics = Tarnwick.Engine.Physics.Physics;

public sealed class MisuseTests
{
    [Fact]
    public void Queries_WithBadArguments_ThrowNamingTheArgument()
    {
        using var s = new PhysicsScene();
        var list = new List<Collider>();
        // Assert.Throws accepts only the exact type, so a zero direction must give a plain
        // ArgumentException and not one of its subclasses, unlike the range errors below.
        Assert.Equal("direction", Assert.Throws<ArgumentException>(() => Physics.Raycast(Vector3.Zero, Vector3.Zero, 10, -1, out _)).ParamName);
        Assert.Equal("maxDistance", Assert.Throws<ArgumentOutOfRangeException>(() => Physics.Raycast(Vector3.Zero, Vector3.UnitX, -1, -1, out _)).ParamName);
        // NaN makes every ordered comparison false, so a test for negative values alone would let
        // it through; it needs a case of its own.
        Assert.Equal("maxDistance", Assert.Throws<ArgumentOutOfRangeException>(() => Physics.Raycast(Vector3.Zero, Vector3.UnitX, float.NaN, -1, out _)).ParamName);
        Assert.Equal("origin", Assert.Throws<ArgumentOutOfRangeException>(() => Physics.Raycast(new Vector3(float.NaN), Vector3.UnitX, 1, -1, out _)).ParamName);
        Assert.Equal("radius", Assert.Throws<ArgumentOutOfRangeException>(() => Physics.OverlapSphere(Vector3.Zero, -1, -1, list)).ParamName);
        Assert.Equal("results", Assert.Throws<ArgumentNullException>(() => Physics.OverlapSphere(Vector3.Zero, 1, -1, null!)).ParamName);
        // A line with no length is a plain miss and not an error, though it has no direction. An
        // infinite distance is also allowed, and finds nothing because the scene is empty.
        Assert.False(Physics.Linecast(Vector3.One, Vector3.One, -1, out _));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, float.PositiveInfinity, -1, out _));
    }

    [Fact]
    public void ComponentSettings_OutOfRange_ThrowNamingTheValue()
    {
        using var s = new PhysicsScene();
        var go = s.Add("X", Vector3.Zero);
        var rb = go.AddComponent<Rigidbody>();
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Drag = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.AddForce(new Vector3(float.NaN)));
        Assert.Throws<ArgumentOutOfRangeException>(() => go.AddComponent<SphereCollider>().Radius = -1);
        // One negative axis is enough for the whole size to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.AddComponent<BoxCollider>().Size = new Vector3(1, -1, 1));
        Assert.Throws<ArgumentNullException>(() => go.AddComponent<MeshCollider>().Vertices = null!);
    }

    [Fact]
    public void BrokenMesh_IsReportedOnce_AndLeavesTheRestWorking()
    {
        using var s = new PhysicsScene();
        var mesh = s.Add("Rock", Vector3.Zero).AddComponent<MeshCollider>();
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
        // Three vertices allow the indices 0 to 2, so 7 points past the end. The setters take it
        // without throwing.
        mesh.Triangles = [0, 2, 7];
        s.Box("Wall", new Vector3(0, 0, -50), new Vector3(10));

        // The ray starts at the rock's own position and must go on to the wall, so the broken mesh
        // neither blocks it nor stops the query. Assert.Single below fails on no report as well as
        // on a second one.
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 1500, -1, out var hit));
        Assert.Equal("Wall", hit.GameObject.Name);
        var line = Assert.Single(s.Host.Context.Diagnostics.Lines);
        Assert.Contains("'Rock'", line.Text, StringComparison.Ordinal);
        Assert.Contains("index 7", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Install_WithoutScene_ThenObjectsJoin_AndASceneLoadEmptiesTheWorld()
    {
        using var host = new HeadlessHost(step: 0.02);
        var scene = new Scene("one");
        var go = new GameObject("Box");
        go.AddComponent<BoxCollider>();
        scene.Add(go);
        host.Load(scene);

        // A collider installs the world on its own.
        var world = Assert.IsType<PhysicsWorld>(host.Context.Physics);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 10), -Vector3.UnitZ, 100, -1, out _));

        host.Load(new Scene("two"));
        // The same ray hit the box before the load. The count below is read from the first scene's
        // world, so that world must have been emptied and not merely replaced.
        Assert.False(Physics.Raycast(new Vector3(0, 0, 10), -Vector3.UnitZ, 100, -1, out _));
        Assert.Equal(0, world.BodyCount);
    }

    [Fact]
    public void Install_OfAWorldMadeAhead_IsTheWorldCollidersJoin_AndAnotherContextsWorldIsRefused()
    {
        using var host = new HeadlessHost(step: 0.02);
        var scene = new Scene("one");
        // Added without a collider, because a collider would install a world by itself and the
        // context has to start with none.
        scene.Add(new GameObject("Box"));
        host.Load(scene);
        var other = new PhysicsWorld(new EngineContext());
        Assert.Equal("world", Assert.Throws<ArgumentException>(() => PhysicsWorld.Install(host.Context, other)).ParamName);
        // The refused Install must leave the context as it was, without a world.
        Assert.Null(host.Context.Physics);

        var ahead = new PhysicsWorld(host.Context);
        // Install returns the world in force, which callers should use in place of the one they
        // passed in: the last check here passes a second world and gets the first back.
        Assert.Same(ahead, PhysicsWorld.Install(host.Context, ahead));
        // The first collider would bring its own world if there were none. Here it must join the
        // one made ahead, which the ray below confirms by hitting the box.
        scene.Roots[0].AddComponent<BoxCollider>();
        Assert.Same(ahead, host.Context.Physics);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 10), -Vector3.UnitZ, 100, -1, out var hit));
        Assert.Equal("Box", hit.GameObject.Name);

        // A second world made ahead is dropped: the installed one stays.
        Assert.Same(ahead, PhysicsWorld.Install(host.Context, new PhysicsWorld(host.Context)));
    }
}
