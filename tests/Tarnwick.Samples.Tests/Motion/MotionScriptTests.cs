/*
 * Checks the transform scripts by comparing where an object ends up with figures worked out by
 * hand from the script's settings. A test makes a Rig, whose Add builds and configures the object,
 * then has RunTo bring the script to an exact moment before reading the transform. The kinematic
 * mover and the billboard go through the host's own stepping instead, since physics and the camera
 * take part there. The last test needs no Rig: it writes a faulty scene to disk and reads the
 * problems that the content check reports.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Samples.Motion;

namespace Tarnwick.Samples.Tests.Motion;

/// <summary>Each small transform script on its own object, in a scene of its own, at a fixed step.</summary>
public sealed class MotionScriptTests
{
    private const float Tol = 1e-3f;

    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Host = new HeadlessHost(step: 0.02);
            Host.Load(new Scene("motion"));
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// The position is set before the script joins the object, and the settings before a frame
        /// has run. A script that takes its starting place or scale in its first frame therefore
        /// finds both ready.
        /// </summary>
        public T Add<T>(Vector3 position, Action<T>? set = null)
            where T : Component, new()
        {
            var go = new GameObject(typeof(T).Name);
            go.Transform.LocalPosition = position;
            Host.Scene.Add(go);
            var c = go.AddComponent<T>();
            set?.Invoke(c);
            return c;
        }

        /// <summary>Starts the script with a frame, then holds it <paramref name="seconds"/> after its start exactly.</summary>
        public void RunTo(MotionStep script, double seconds)
        {
            Host.Step(); // its start, and its first step
            // Disabled so that the explicit Advance alone moves the script from here. The amount
            // is a difference, so it can be negative: for a target of 0 s the script is wound back
            // by what the first frame added.
            script.Enabled = false;
            script.Advance(seconds - script.Elapsed);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(0.5, 45f)]
    [InlineData(2.0, 180f)]
    [InlineData(4.0, 0f)]
    public void Rotator_TurnsAtItsRate(double seconds, float expectedYaw)
    {
        using var rig = new Rig();
        // At 90° a second, 0.5 s gives 45° and 2 s gives 180°, while 4 s is a full 360° and so is
        // expected to look like 0°.
        var r = rig.Add<Rotator>(Vector3.Zero, c => c.DegreesPerSecond = new Vector3(0, 90, 0));
        rig.RunTo(r, seconds);
        var expected = EulerMath.FromEuler(new Vector3(0, expectedYaw, 0));
        // A quaternion and its negative are the same turn, and a full turn can end on the negative
        // one, so the sign of the dot product is dropped. The limit of 0.9999 allows about 1.6° of
        // error.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, r.Transform.LocalRotation)) > 0.9999f, $"at {seconds} s: {EulerMath.ToEuler(r.Transform.LocalRotation)}");
    }

    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.5, 2f)]
    [InlineData(1.0, 0f)]
    [InlineData(1.5, -2f)]
    public void Bobber_GoesUpAndDownAboutItsStart(double seconds, float dy)
    {
        using var rig = new Rig();
        // With a period of 2 s the top comes at a quarter of it, 0.5 s, the start height again at
        // 1 s and the bottom at 1.5 s.
        var b = rig.Add<Bobber>(new Vector3(5, 10, 0), c => { c.Amplitude = 2; c.Period = 2; });
        rig.RunTo(b, seconds);
        Assert.Equal(10f + dy, b.Transform.LocalPosition.Y, 0.01f);
        Assert.Equal(5f, b.Transform.LocalPosition.X, Tol);
    }

    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(1.0, 20f)]
    [InlineData(2.0, 40f)]
    [InlineData(3.0, 20f)]
    [InlineData(4.0, 0f)]
    public void PingPongMover_WithoutEasing_GoesThereAndBackAtASteadySpeed(double seconds, float z)
    {
        using var rig = new Rig();
        // PointB is an offset from the start, so the far end is at Z 140. The period covers the
        // trip there and back: 2 s each way, which is 20 units a second.
        var m = rig.Add<PingPongMover>(new Vector3(0, 0, 100), c => { c.PointB = new Vector3(0, 0, 40); c.Period = 4; c.Smooth = false; });
        rig.RunTo(m, seconds);
        Assert.Equal(100f + z, m.Transform.LocalPosition.Z, 0.01f);
    }

    [Fact]
    public void PingPongMover_OnAKinematicBody_MovesInThePhysicsStep_AndGivesItsSpeed()
    {
        using var rig = new Rig();
        var m = rig.Add<PingPongMover>(Vector3.Zero, c => { c.PointB = new Vector3(40, 0, 0); c.Period = 4; });
        m.GameObject.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        // The body is added before the first frame, so the mover already has it when it starts.
        var rb = m.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rig.Host.Advance(1.0);
        Assert.Equal(1.0, m.Elapsed, 1e-6); // 50 physics steps of 0.02 s
        Assert.Equal(20f, m.Transform.Position.X, 0.01f); // the middle of an eased trip, at its fastest
        // A steady trip would be 40 units in 2 s, or 20 a second. Asking for more than 25 shows
        // that the body reports the eased speed at mid-trip and not the average.
        Assert.True(rb.Velocity.X > 25f, $"speed {rb.Velocity}");
    }

    [Theory]
    [InlineData(true, 1.0, 10f, 0f)]
    [InlineData(true, 2.5, 10f, 15f)]
    [InlineData(true, 4.0, 0f, 0f)] // round the loop: 10 + 20 + 10 back to the first point along the closing leg
    [InlineData(false, 4.0, 10f, 10f)] // back along the path: at 40 units it is 10 short of the end, on the way back
    public void PathFollower_WalksThePointsAtItsSpeed_LoopingOrComingBack(bool loop, double seconds, float x, float z)
    {
        using var rig = new Rig();
        var p = rig.Add<PathFollower>(Vector3.Zero, c =>
        {
            // The legs are 10 and 20 units long. At 10 units a second, 2.5 s is 25 units: the
            // whole first leg and 15 of the second, giving (10, 0, 15).
            c.Points = [Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 20)];
            c.Speed = 10;
            c.Loop = loop;
        });
        rig.RunTo(p, seconds);
        var at = p.Transform.LocalPosition;
        // The closing leg runs diagonally, so its point is computed here and the row's x and z are
        // not used. It comes to about (5.53, 0, 11.06).
        if (loop && seconds == 4.0)
        {
            // 40 units of a 10 + 20 + 22.36 loop: on the closing leg, 10 units from (10, 0, 20) toward the start.
            var expected = new Vector3(10, 0, 20) + (Vector3.Normalize(-new Vector3(10, 0, 20)) * 10f);
            Assert.True(Vector3.Distance(expected, at) < 0.05f, $"at {at}");
            return;
        }

        Assert.True(Vector3.Distance(new Vector3(x, 0, z), at) < 0.05f, $"at {at}");
    }

    [Theory]
    [InlineData(0.25, 1.2f)]
    [InlineData(0.75, 0.8f)]
    [InlineData(1.0, 1f)]
    public void ScalePulse_GrowsAndShrinksAboutItsStartScale(double seconds, float factor)
    {
        using var rig = new Rig();
        var s = rig.Add<ScalePulse>(Vector3.Zero, c => { c.Amount = 0.2f; c.Period = 1; });
        // Set after Add but before the first frame, so this is the scale the pulse works about: a
        // factor of 1.2 gives (2.4, 4.8, 2.4).
        s.Transform.LocalScale = new Vector3(2, 4, 2);
        rig.RunTo(s, seconds);
        Assert.True(Vector3.Distance(new Vector3(2, 4, 2) * factor, s.Transform.LocalScale) < 0.01f, $"scale {s.Transform.LocalScale}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Billboard_TurnsItsFrontToTheCamera_UprightOrFully(bool upright)
    {
        using var rig = new Rig();
        var cam = rig.Add<Camera>(new Vector3(30, 40, 30));
        var b = rig.Add<Billboard>(Vector3.Zero, c => c.Upright = upright);
        rig.Host.Step();
        var front = Vector3.Transform(Vector3.UnitZ, b.Transform.Rotation);
        var to = cam.Transform.Position - b.Transform.Position;
        if (upright)
        {
            // An upright billboard turns about the vertical axis alone, so the height of the
            // camera is taken out of the direction before comparing. What is left is (30, 0, 30).
            to.Y = 0;
            Assert.True(MathF.Abs(front.Y) < 1e-3f, $"tilted: {front}");
        }

        Assert.True(Vector3.Dot(Vector3.Normalize(to), front) > 0.999f, $"front {front}, camera toward {to}");
    }

    [Fact]
    public void PathFollower_WithTooFewPointsOrNoSpeed_IsAContentProblem()
    {
        using var host = new HeadlessHost();
        var library = SampleContent.Install(host.Context);
        var dir = Directory.CreateTempSubdirectory("tarnwick-motion-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Scenes"));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Prefabs"));
            // One component carries both faults, so the check has to go on after the first problem
            // to report the second.
            File.WriteAllText(Path.Combine(dir.FullName, "Scenes", "Bad.scene.json"), """
                { "objects": [ { "name": "Mover", "components": { "PathFollower": { "Points": [[0, 0, 0]], "Speed": 0 } } } ] }
                """);
            var problems = new Tarnwick.Engine.Content.ContentLibrary(dir.FullName).CheckAll();
            Assert.Contains(problems, p => p.Contains("Mover: PathFollower.Points: a path needs two points or more, found 1", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.Contains("PathFollower.Speed: the speed is above 0 units a second, found 0", StringComparison.Ordinal));
        }
        finally
        {
            // In a finally block, so the temporary folder goes even when an assertion fails.
            dir.Delete(true);
        }

        _ = library;
    }
}
