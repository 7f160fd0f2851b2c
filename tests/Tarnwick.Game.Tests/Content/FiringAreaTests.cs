/*
 * Plays each routed mission in a running game and steers the player through the input axes, to
 * show that the firing area keeps the player in and the view clear. Placed starts the mission and
 * lets the player land; the test then jumps in the middle, walks eight ways from there and jumps
 * again at the edge of every second one. During the walks and jumps AssertEyeClear compares the
 * camera with the renderers that DrawnOutsidePlayer gathered once at the start, and Contains does
 * the geometry. The player comes from the static SetPlayerPosition.instance, so it is read only
 * after the mission has started.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Rendering;
using Tarnwick.Shooter;

namespace Tarnwick.Game.Tests.Content;

/// <summary>
/// Every mission's firing position, as the player meets it: walking any way stops at the edge of a small
/// area on the same floor, and a jump has room above it and never puts the eye inside anything drawn.
/// </summary>
public sealed class FiringAreaTests
{
    /// <summary>How close the eye may come to a drawn surface: the near plane's corners reach about this far.</summary>
    private const float EyeClearance = 0.6f;

    public static TheoryData<int> Missions()
    {
        var rows = new TheoryData<int>();
        for (int n = 0; n <= MissionRouting.LastMission; n++)
        {
            // A number the router has no scene for cannot be played, so it gets no row.
            if (MissionRouting.SceneFor(n) != null)
            {
                rows.Add(n);
            }
        }

        return rows;
    }

    /// <summary>
    /// The caller owns the returned game and has to dispose it; the player and its controller
    /// belong to that game.
    /// </summary>
    private static (GameFixture Game, GameObject Player, FpsController Body) Placed(int mission)
    {
        var game = new GameFixture();
        Prefs.SetInt("tutorial", 1);
        game.Play(mission);
        game.Host.Step(40); // the player drops the unit it was put above its marker
        var player = SetPlayerPosition.instance!.currentPlayer!;
        return (game, player, player.GetComponent<FpsController>()!);
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void FiringPosition_WalkingAnyWayStopsAtTheEdge_AndAJumpThereHasRoomAndKeepsTheEyeClear(int mission)
    {
        var (game, player, body) = Placed(mission);
        using var _ = game;
        // Taken after the landing, so distances and floor heights below are measured from where
        // the player really stands.
        var start = player.Transform.Position;
        Assert.True(body.IsGrounded, $"mission {mission}: the player does not stand on anything at {start}");
        // The walks are measured against this radius, so it has to be small first: with a huge one
        // the edge check would pass wherever the player went.
        Assert.True(body.AreaRadius > 0f && body.AreaRadius <= 10f, $"mission {mission}: area radius {body.AreaRadius}");
        var drawn = DrawnOutsidePlayer(game, player);
        var input = game.Context.Input;

        // Straight up from the middle, then from the edge reached by walking each way (W, S and the rest).
        Jump(game, player, body, drawn, start, $"mission {mission}, from the middle");
        for (int d = 0; d < 8; d++)
        {
            // The angle counts from straight ahead: d = 0 gives the axes (0, 1), d = 2 gives (1,
            // 0) and d = 4 gives (0, -1). Sine and cosine keep the push at length 1 on the
            // diagonals too.
            float a = d * MathF.PI / 4f;
            // Each walk begins at rest in the middle, so speed left from the last walk or jump
            // does not count towards this one.
            player.Transform.Position = start;
            body.Velocity = Vector3.Zero;
            game.Host.Step();
            for (int f = 0; f < 30; f++)
            {
                input.SetAxis(InputState.Horizontal, MathF.Sin(a));
                input.SetAxis(InputState.Vertical, MathF.Cos(a));
                game.Host.Step();
                var p = player.Transform.Position;
                // Only X and Z count towards the edge; the height is checked on its own below.
                float off = new Vector2(p.X - start.X, p.Z - start.Z).Length();
                Assert.True(off <= body.AreaRadius + 0.01f, $"mission {mission}, walking {d * 45}°: {off:0.00} from the start");
                Assert.True(MathF.Abs(p.Y - start.Y) < 0.6f, $"mission {mission}, walking {d * 45}°: feet at {p.Y:0.00}, the floor is at {start.Y:0.00}");
                AssertEyeClear(player, drawn, $"mission {mission}, walking {d * 45}°");
            }

            input.SetAxis(InputState.Horizontal, 0f);
            input.SetAxis(InputState.Vertical, 0f);
            // Even numbers are the four straight ways (0°, 90°, 180°, 270°); the diagonals are
            // walked without a jump.
            if (d % 2 == 0)
            {
                Jump(game, player, body, drawn, start, $"mission {mission}, at the edge {d * 45}°");
            }
        }
    }

    private static void Jump(GameFixture game, GameObject player, FpsController body, List<MeshRenderer> drawn, Vector3 floor, string where)
    {
        game.Host.Step(2);
        Assert.True(body.IsGrounded, $"{where}: not standing before the jump");
        float from = player.Transform.Position.Y;
        body.Input!.StartJump();
        float top = from;
        for (int f = 0; f < 60; f++)
        {
            game.Host.Step();
            top = MathF.Max(top, player.Transform.Position.Y);
            AssertEyeClear(player, drawn, where + ", jumping");
        }

        // A low ceiling would cut the rise short. The landing check after it needs the player back
        // on the same floor within the 60 steps, not on top of something.
        Assert.True(top - from > 3f, $"{where}: the jump rises only {top - from:0.00}");
        Assert.True(body.IsGrounded && MathF.Abs(player.Transform.Position.Y - floor.Y) < 0.6f, $"{where}: landed at {player.Transform.Position.Y:0.00}");
    }

    private static List<MeshRenderer> DrawnOutsidePlayer(GameFixture game, GameObject player)
    {
        var all = new List<MeshRenderer>();
        game.Host.Scene.GetComponents(false, all);
        // The player's own parts surround the eye and would fail the check at once.
        all.RemoveAll(r => r.Transform.IsChildOf(player.Transform) || !r.IsActiveAndEnabled);
        return all;
    }

    private static void AssertEyeClear(GameObject player, List<MeshRenderer> drawn, string where)
    {
        var eye = PlayerRig.CameraRig(player)!.Transform.Position;
        foreach (var r in drawn)
        {
            // The list is gathered once while the mission runs on, so a renderer switched off
            // since then is passed over here.
            if (r.IsActiveAndEnabled && Contains(r, eye, EyeClearance))
            {
                Assert.Fail($"{where}: the eye at {eye} is inside {r.GameObject.Path}");
            }
        }
    }

    /// <summary>True when <paramref name="point"/> lies within <paramref name="margin"/> of the renderer's shape (taken as its box).</summary>
    private static bool Contains(MeshRenderer r, Vector3 point, float margin)
    {
        var m = r.Transform.LocalToWorldMatrix;
        // A matrix without an inverse belongs to a shape squashed to nothing along some axis; it
        // counts as not holding the point.
        if (!Matrix4x4.Invert(m, out var inverse))
        {
            return false;
        }

        var local = Vector3.Transform(point, inverse);
        // Half sizes of the unscaled meshes: cylinders and capsules are 2 high and 1 wide, a plane
        // has no height, a quad no depth, and anything else is taken as a unit cube.
        var half = r.Mesh switch
        {
            PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
            PrimitiveMesh.Plane => new Vector3(0.5f, 0f, 0.5f),
            PrimitiveMesh.Quad => new Vector3(0.5f, 0.5f, 0f),
            _ => new Vector3(0.5f),
        };
        // Vectors are rows in System.Numerics, so the length of each of the first three rows is
        // the scale along that local axis.
        var scale = new Vector3(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            new Vector3(m.M21, m.M22, m.M23).Length(),
            new Vector3(m.M31, m.M32, m.M33).Length());
        // The margin is in world units and the point in local ones, so it is divided by the scale.
        // For a cube scaled to 4 along X, 0.6 becomes 0.15 and the limit 0.65, which is 2.6 in the
        // world.
        return MathF.Abs(local.X) <= half.X + (margin / scale.X)
            && MathF.Abs(local.Y) <= half.Y + (margin / scale.Y)
            && MathF.Abs(local.Z) <= half.Z + (margin / scale.Z);
    }
}
