/*
 * Checks how a camera is chosen for a context, how world points map to the viewport and back, and
 * which lens values are refused. The choice and mapping tests build cameras through AddCamera,
 * load their scene into a HeadlessHost and then query; the bad-value test needs no host. Mapped
 * vectors are compared through Vector3Comparer, because they pass through float matrices.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera AddCamera(Scene scene, string name, int depth, bool active = true)
    {
        var go = new GameObject(name);
        // The flag is set before the component is added and the scene loaded, so an inactive
        // camera has never been switched on when the test starts.
        go.SetActiveRaw(active);
        var cam = go.AddComponent<Camera>();
        cam.Depth = depth;
        scene.Add(go);
        return cam;
    }

    [Fact]
    public void Current_IsTheHighestDepthOfTheActiveCameras_TiesToTheLastSwitchedOn()
    {
        using var host = new HeadlessHost();
        var scene = new Scene("s");
        var main = AddCamera(scene, "Main", 0);
        var scope = AddCamera(scene, "Scope", 5, active: false);
        var other = AddCamera(scene, "Other", 0);
        Assert.Null(Camera.Current(host.Context)); // nothing loaded yet
        host.Load(scene);

        // Scope has depth 5 but is inactive, so the tie at depth 0 goes to Other, which was added
        // after Main.
        Assert.Same(other, Camera.Current(host.Context));
        scope.GameObject.SetActive(true);
        Assert.Same(scope, Camera.Current(host.Context));
        scope.Enabled = false;
        Assert.Same(other, Camera.Current(host.Context));
        main.GameObject.SetActive(false);
        main.GameObject.SetActive(true);
        Assert.Same(main, Camera.Current(host.Context)); // same depth, switched on last

        Objects.Destroy(main.GameObject);
        Objects.Destroy(other.GameObject);
        // The registry is checked after a step has followed Destroy. Scope still exists but is
        // disabled, so it must not be listed either.
        host.Step();
        Assert.Null(Camera.Current(host.Context));
        Assert.Empty(RenderRegistry.Of(host.Context).Cameras);
    }

    [Fact]
    public void Viewport_MapsWorldPointsAndBackAlongTheView()
    {
        using var host = new HeadlessHost();
        var scene = new Scene("s");
        var cam = AddCamera(scene, "Main", 0);
        cam.Transform.Position = new Vector3(10, 20, 30);
        cam.Transform.EulerAngles = new Vector3(10, 35, 0);
        host.Load(scene);
        float aspect = 16f / 9f;

        var ahead = cam.Transform.Position + (cam.Transform.Forward * 400);
        Assert.Equal(new Vector3(0.5f, 0.5f, 400), cam.WorldToViewport(ahead, aspect), new Vector3Comparer(1e-3f));

        var target = new Vector3(-200, 60, -300);
        var vp = cam.WorldToViewport(target, aspect);
        // X and Y alone go back in, so the distance is lost and the result can only match the
        // normalised direction.
        var dir = cam.ViewportDirection(new Vector2(vp.X, vp.Y), aspect);
        Assert.Equal(Vector3.Normalize(target - cam.Transform.Position), dir, new Vector3Comparer(1e-4f));

        var behind = cam.WorldToViewport(cam.Transform.Position - cam.Transform.Forward, aspect);
        Assert.True(behind.Z < 0);
        Assert.Throws<ArgumentOutOfRangeException>("aspect", () => cam.ProjectionMatrix(0));
    }

    [Theory]
    [InlineData(nameof(Camera.FieldOfView), 0f)]
    [InlineData(nameof(Camera.FieldOfView), 180f)]
    [InlineData(nameof(Camera.NearClip), 0f)]
    [InlineData(nameof(Camera.FarClip), float.PositiveInfinity)]
    public void Setting_ABadValue_Throws(string property, float value)
    {
        var cam = new GameObject("c").AddComponent<Camera>();
        var p = typeof(Camera).GetProperty(property)!;
        // Reflection wraps what a setter throws, so the real exception is the inner one.
        var ex = Assert.Throws<System.Reflection.TargetInvocationException>(() => p.SetValue(cam, value));
        Assert.IsType<ArgumentOutOfRangeException>(ex.InnerException);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The tolerance grows with length: 1e-3 allows about 0.4 at a depth of 400, while unit
        /// directions get the plain tolerance.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance * Math.Max(1f, b.Length());

        public int GetHashCode(Vector3 v) => 0;
    }
}
