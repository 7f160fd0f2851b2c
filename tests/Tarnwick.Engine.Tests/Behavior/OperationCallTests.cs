using Tarnwick.Engine;

namespace Tarnwick.Engine.Tests.Behavior;

/// <summary>Operations called by name (delayed calls, messages) run the object's own version of the operation, and only on an object that has it.</summary>
public sealed class OperationCallTests
{
    [Theory]
    [InlineData(false, "base")]
    [InlineData(true, "override")]
    public void Operation_OverriddenInASubtype_RunsTheObjectsOwnVersion(bool subtype, string expected)
    {
        using var host = new HeadlessHost(step: 0.01);
        BaseProbe probe = subtype ? Add<DerivedProbe>(host) : Add<BaseProbe>(host);

        probe.SendMessage(nameof(BaseProbe.Ping));
        probe.Invoke(nameof(BaseProbe.Ping), 0f);
        host.Step();

        // Looked up on the base type and called on whichever object it is: still the object's own version.
        ComponentTypeInfo.Of(typeof(BaseProbe)).FindOperation(nameof(BaseProbe.Ping))!.Call(probe, null);

        Assert.Equal(new[] { expected, expected, expected }, probe.Heard);
    }

    [Fact]
    public void Operation_CalledOnAnObjectOfAnotherType_Throws()
    {
        using var host = new HeadlessHost(step: 0.01);
        var other = Add<BaseProbe>(host);
        var op = ComponentTypeInfo.Of(typeof(FirstCallProbe)).FindOperation(nameof(FirstCallProbe.WalkOn))!;

        Assert.ThrowsAny<InvalidCastException>(() => op.Call(other, null));
    }

    private static T Add<T>(HeadlessHost host)
        where T : Component, new()
    {
        var scene = new Scene("ops");
        var go = new GameObject("Probe");
        var c = new T();
        go.AddComponentRaw(c);
        scene.Add(go);
        host.Load(scene);
        return c;
    }

    private sealed class FirstCallProbe : Component
    {
        public void WalkOn()
        {
        }
    }

    private class BaseProbe : Component
    {
        public List<string> Heard { get; } = new();

        public virtual void Ping() => Heard.Add("base");
    }

    private sealed class DerivedProbe : BaseProbe
    {
        public override void Ping() => Heard.Add("override");
    }
}
