/*
 * Paints a 320 by 180 picture for a mission from its number, the scene that hosts it and its row
 * of contents. Draw picks the scene's Look, seeds one generator from the number and paints back to
 * front: sky, distance, ground, scenery, the level's contents, sandbags and caption. The generator
 * goes by ref from helper to helper, so each takes up the sequence where the last one left it, and
 * adding, removing or reordering a random draw changes what is painted after it. Ground returns
 * the first row where things may stand, and the later helpers place their things from that row.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game;

/// <summary>
/// The picture of each mission, shown on the mission card: a small painted view of the scene that hosts
/// it, in that scene's colours, with houses, trees and rocks laid out by a seeded hash of the mission number,
/// and in front of them what that mission's level holds (<see cref="MissionContents"/>): its armed enemies,
/// bystanders, bottles, barrels, practice boards and the runners' goal; the mission caption across the top.
/// </summary>
internal static class MissionPictures
{
    /// <summary>
    /// Helpers below also use fixed pixel positions, such as the 30-pixel caption bar and the
    /// sandbag spacing, so a change of size means going through those too.
    /// </summary>
    public const int Width = 320;
    public const int Height = 180;
    /// <summary>
    /// Draw refuses numbers above this. MissionContents has 43 rows, 0 to 42, so raising it needs a
    /// new row there, or the lookup runs past the table.
    /// </summary>
    public const int LastMission = 42;

    /// <summary>
    /// The order matters beyond naming: Ground uses the numeric value plus one as the seed of the
    /// ground's grain.
    /// </summary>
    private enum Place
    {
        DesertTown,
        Harbour,
        Forest,
        Snow,
        City,
        IndustrialNight,
        Bonus,
    }

    /// <summary>
    /// Shape and Shape2 depend on the place: house wall and cactus in the desert, leaves and trunk
    /// in forest and snow, two wall colours in the city. Light colours the sun by day and the lit
    /// windows of towers and factories. Night swaps sun and clouds for stars and a moon.
    /// </summary>
    private sealed record Look(Place Place, Color SkyTop, Color SkyBottom, Color Far, Color Ground, Color GroundFar, Color Shape, Color Shape2, Color Light, bool Night);

    private static readonly Look Desert = new(Place.DesertTown, C(0.35f, 0.6f, 0.9f), C(0.98f, 0.86f, 0.62f), C(0.82f, 0.62f, 0.42f), C(0.76f, 0.58f, 0.36f), C(0.88f, 0.74f, 0.5f), C(0.78f, 0.55f, 0.36f), C(0.3f, 0.5f, 0.25f), C(1f, 0.96f, 0.72f), false);
    private static readonly Look HarbourLook = new(Place.Harbour, C(0.38f, 0.62f, 0.9f), C(0.86f, 0.91f, 0.96f), C(0.5f, 0.6f, 0.68f), C(0.4f, 0.38f, 0.37f), C(0.5f, 0.48f, 0.46f), C(0.2f, 0.42f, 0.7f), C(0.92f, 0.7f, 0.12f), C(1f, 0.97f, 0.8f), false);
    private static readonly Look ForestLook = new(Place.Forest, C(0.45f, 0.7f, 0.9f), C(0.86f, 0.93f, 0.86f), C(0.32f, 0.5f, 0.42f), C(0.24f, 0.4f, 0.17f), C(0.36f, 0.56f, 0.26f), C(0.12f, 0.35f, 0.15f), C(0.36f, 0.25f, 0.15f), C(1f, 0.97f, 0.8f), false);
    private static readonly Look SnowLook = new(Place.Snow, C(0.55f, 0.7f, 0.9f), C(0.9f, 0.93f, 0.97f), C(0.72f, 0.78f, 0.88f), C(0.82f, 0.86f, 0.92f), C(0.96f, 0.97f, 0.99f), C(0.15f, 0.3f, 0.26f), C(0.45f, 0.3f, 0.2f), C(1f, 1f, 0.92f), false);
    private static readonly Look CityLook = new(Place.City, C(0.3f, 0.45f, 0.72f), C(0.96f, 0.72f, 0.52f), C(0.42f, 0.44f, 0.56f), C(0.22f, 0.22f, 0.24f), C(0.32f, 0.32f, 0.34f), C(0.24f, 0.26f, 0.34f), C(0.55f, 0.5f, 0.48f), C(1f, 0.86f, 0.5f), false);
    private static readonly Look IndustrialLook = new(Place.IndustrialNight, C(0.03f, 0.04f, 0.1f), C(0.17f, 0.13f, 0.27f), C(0.1f, 0.1f, 0.16f), C(0.08f, 0.08f, 0.09f), C(0.14f, 0.14f, 0.15f), C(0.06f, 0.06f, 0.08f), C(0.25f, 0.2f, 0.18f), C(1f, 0.72f, 0.3f), true);
    private static readonly Look BonusLook = new(Place.Bonus, C(0.55f, 0.3f, 0.75f), C(1f, 0.76f, 0.42f), C(0.72f, 0.42f, 0.62f), C(0.3f, 0.55f, 0.25f), C(0.42f, 0.7f, 0.35f), C(0.62f, 0.46f, 0.3f), C(0.85f, 0.7f, 0.2f), C(1f, 0.95f, 0.6f), false);

    private static readonly Color BottleGreen = C(0.15f, 0.55f, 0.25f, 0.95f);
    private static readonly Color BottleBrown = C(0.5f, 0.28f, 0.1f, 0.95f);
    private static readonly Color EnemyCloth = C(0.45f, 0.12f, 0.1f);
    private static readonly Color CivilianCloth = C(0.2f, 0.45f, 0.85f);
    private static readonly Color Skin = C(0.8f, 0.6f, 0.45f);

    /// <summary>The scene hosting a mission (the routing table).</summary>
    public static string? SceneOf(int mission) => MissionRouting.SceneFor(mission);

    /// <summary>The caption on a mission's picture: "PRACTICE" for 0 to 2, "BONUS" in the bonus scene, otherwise "MISSION " and the number the player sees.</summary>
    public static string Caption(int mission)
    {
        // Tested before the scene, so these three read "PRACTICE" wherever they are hosted.
        if (mission is >= 0 and <= 2)
        {
            return "PRACTICE";
        }

        // Numbering restarts after the three practice missions: mission 3 reads "MISSION 1" and
        // mission 42 "MISSION 40", unless the bonus scene hosts them.
        return SceneOf(mission) == "BonusLevel" ? "BONUS" : "MISSION " + (mission - 2);
    }

    /// <summary>
    /// Returns a new sprite on each call, keyed "mission_N". The same number repeats the same
    /// layout, because the randomness comes from the seed below alone.
    /// </summary>
    public static Sprite Draw(int mission)
    {
        if (mission < 0 || mission > LastMission)
        {
            throw new ArgumentOutOfRangeException(nameof(mission), mission, $"missions run from 0 to {LastMission}");
        }

        // A scene name that LookOf does not list, null included, falls to its last arm and gets
        // the bonus look.
        var look = LookOf(SceneOf(mission)!);
        var sprite = new Sprite("mission_" + mission, Width, Height);
        var p = new Painter(sprite);
        // Mission 0 seeds with 13, mission 1 with 7932, so neighbouring missions start from seeds
        // far apart.
        var rng = new ArtRandom((mission * 7919) + 13);
        // The upper bound of Int is exclusive, so the horizon lies from 92 to 117.
        int horizon = 92 + rng.Int(0, 26);

        // The sky runs one row past the horizon, under the ground's first row, so no unpainted
        // line can show between them.
        p.VerticalGradient(0, 0, Width, horizon + 1, look.SkyTop, look.SkyBottom);
        Sky(p, look, ref rng, horizon);
        Distance(p, look, ref rng, horizon);
        int groundTop = Ground(p, look, horizon);

        // Things in the view, drawn far to near so the nearer ones overlap.
        int count = rng.Int(3, 7);
        // Three parallel spans describe one thing per index; SortByDepth has to move them
        // together. At most six entries, so the stack is enough.
        Span<float> xs = stackalloc float[count];
        Span<int> ys = stackalloc int[count];
        Span<int> kinds = stackalloc int[count];
        for (int i = 0; i < count; i++)
        {
            // Positions reach 10 pixels past both sides, so scenery can be cut by the picture's
            // edge.
            xs[i] = rng.Range(-10f, Width + 10f);
            // The foot lies in the far half of the ground: with groundTop 92 the offset is 2 to
            // 28, and with the harbour's lowest, 140, it is 2 to 4. Math.Max keeps the range from
            // becoming empty if the ground gets shorter.
            ys[i] = groundTop + rng.Int(2, Math.Max(3, (Height - 30 - groundTop) / 2));
            kinds[i] = rng.Int(0, 3);
        }

        SortByDepth(xs, ys, kinds);
        for (int i = 0; i < count; i++)
        {
            // Size grows with distance below the horizon, not below groundTop. A foot 2 rows down
            // gives about 0.73 and 28 rows down about 1.17; behind the harbour's 23 rows of water
            // and quay, scale starts near 1.12.
            float scale = 0.7f + ((ys[i] - horizon) / 60f);
            Thing(p, look, ref rng, kinds[i], xs[i], ys[i], scale);
        }

        // What the mission holds, from its own level: the goal the runners head for, barrels, bottles,
        // practice boards, the armed enemies and the bystanders among them.
        var contents = MissionContents.Of(mission);
        // One flag is painted however many runners there are.
        if (contents.Runners > 0)
        {
            GoalFlag(p, ref rng, groundTop);
        }

        if (contents.PracticeBoards > 0)
        {
            // The caps here limit crowding, not the data: mission 23 holds five boards and shows
            // three.
            Boards(p, ref rng, groundTop, Math.Min(contents.PracticeBoards, 3));
        }

        if (contents.Barrels > 0)
        {
            Barrels(p, ref rng, groundTop, Math.Min(contents.Barrels, 4));
        }

        // This test is needed, since Bottles paints its plank and posts even for a count of zero.
        if (contents.Bottles > 0)
        {
            Bottles(p, ref rng, groundTop, Math.Min(contents.Bottles, 7));
        }

        // No test for zero is needed: Figures then paints nothing and takes no random numbers.
        // Bystanders come second, so they lie on top where the two groups overlap.
        Figures(p, ref rng, groundTop, Math.Min(contents.Enemies, 7), EnemyCloth, armed: true);
        Figures(p, ref rng, groundTop, Math.Min(contents.Innocents, 3), CivilianCloth, armed: false);

        // The sandbags go over the scene, and the caption with its frame goes over the sandbags,
        // so both must stay last.
        Foreground(p, look);
        Caption(p, Caption(mission));
        return sprite;
    }

    private static Look LookOf(string scene) => scene switch
    {
        "Gameplay_Theam_1" => Desert,
        "Gameplay_Theam_2" => HarbourLook,
        "Gameplay_Theam_3" => ForestLook,
        "Gameplay_Theam_4" => SnowLook,
        "Gameplay_Theam_5" => CityLook,
        "Gameplay_Theam_6" => IndustrialLook,
        _ => BonusLook,
    };

    private static void Sky(Painter p, Look look, ref ArtRandom rng, int horizon)
    {
        // The height starts at 42 to clear the caption bar, and ends 30 rows above the horizon,
        // which is at least 62, so the range is never empty.
        float x = rng.Range(30f, Width - 30f);
        float y = rng.Range(42f, horizon - 30f);
        float r = rng.Range(9f, 15f);
        if (look.Night)
        {
            for (int i = 0; i < 40; i++)
            {
                int sx = rng.Int(0, Width);
                int sy = rng.Int(30, horizon - 10);
                p.FillRect(sx, sy, 1, 1, C(1f, 1f, 1f, rng.Range(0.3f, 0.9f)));
            }

            p.FillCircle(x, y, r, C(0.95f, 0.93f, 0.8f));
            // Bites a crescent out of the moon with a smaller disc in the sky's own colour. The
            // blend y / horizon matches the gradient at that height: halfway down gives the
            // halfway colour.
            p.FillCircle(x + (r * 0.45f), y - (r * 0.25f), r * 0.85f, Color.Lerp(look.SkyTop, look.SkyBottom, y / horizon));
            return;
        }

        // A halo 6 pixels wider at a quarter opacity, painted first so the solid sun covers its
        // middle.
        p.FillCircle(x, y, r + 6f, C(look.Light.R, look.Light.G, look.Light.B, 0.25f));
        p.FillCircle(x, y, r, look.Light);
        for (int i = 0; i < 2; i++)
        {
            // A soft cloud or two.
            float cx = rng.Range(0f, Width);
            float cy = rng.Range(40f, horizon - 20f);
            var cloud = C(1f, 1f, 1f, 0.55f);
            p.FillCircle(cx, cy, 8f, cloud);
            p.FillCircle(cx + 9f, cy - 3f, 10f, cloud);
            p.FillCircle(cx + 20f, cy, 7f, cloud);
        }
    }

    /// <summary>
    /// Paints the far outline in one flat colour. Shapes reach just below the horizon, and Ground,
    /// which must run afterwards, covers their feet.
    /// </summary>
    private static void Distance(Painter p, Look look, ref ArtRandom rng, int horizon)
    {
        switch (look.Place)
        {
            case Place.City:
            case Place.IndustrialNight:
                // Starts left of the picture so the skyline has no gap at the edge. Steps of 12 to
                // 25 against widths of 10 to 21 leave some blocks overlapping and others apart.
                for (int x = -5; x < Width; x += rng.Int(12, 26))
                {
                    int h = rng.Int(10, look.Place == Place.City ? 45 : 25);
                    p.FillRect(x, horizon - h, rng.Int(10, 22), h + 1, look.Far);
                }

                break;
            case Place.Snow:
                for (int i = 0; i < 4; i++)
                {
                    float cx = rng.Range(0f, Width);
                    float h = rng.Range(25f, 50f);
                    float w = rng.Range(50f, 90f);
                    var top = new Vector2(cx, horizon - h);
                    p.FillTriangle(new Vector2(cx - w, horizon + 1), top, new Vector2(cx + w, horizon + 1), look.Far);
                    // The snow cap follows the slopes because 0.7 of the way up, 0.3 of the
                    // half-width is left. With h 40 and w 60 its lower corners sit 28 above the
                    // horizon and 18 to each side.
                    p.FillTriangle(top, new Vector2(cx - (w * 0.3f), horizon - (h * 0.7f)), new Vector2(cx + (w * 0.3f), horizon - (h * 0.7f)), Color.White);
                }

                break;
            default:
            {
                // Two corners at the foot close the polygon; the ten ridge points between them
                // stand about 35.6 pixels apart, from x -1 to 319.
                Span<Vector2> hill = stackalloc Vector2[12];
                hill[0] = new Vector2(-1f, horizon + 1);
                for (int i = 1; i < 11; i++)
                {
                    hill[i] = new Vector2(((i - 1) * Width / 9f) - 1f, horizon - rng.Range(4f, look.Place == Place.Harbour ? 14f : 28f));
                }

                hill[11] = new Vector2(Width + 1f, horizon + 1);
                p.FillPolygon(hill, look.Far);
                break;
            }
        }
    }

    /// <summary>Paints the ground (and the harbour's water) and returns the line where things can stand.</summary>
    private static int Ground(Painter p, Look look, int horizon)
    {
        p.VerticalGradient(0, horizon, Width, Height - horizon, look.GroundFar, look.Ground);
        p.Noise(0, horizon, Width, Height - horizon, Color.Black, 0.12f, (int)look.Place + 1); // the same grain in every picture of a scene
        if (look.Place != Place.Harbour)
        {
            return horizon;
        }

        // Water takes the 20 rows below the horizon, painted over the ground already there.
        int quay = horizon + 20;
        p.VerticalGradient(0, horizon, Width, quay - horizon, C(0.2f, 0.45f, 0.65f), C(0.1f, 0.3f, 0.5f));
        for (int y = horizon + 3; y < quay; y += 5)
        {
            // Shifts the wave dashes from row to row without using the generator: row 100 starts
            // at 10 and row 105 at 22.
            for (int x = (y * 7) % 23; x < Width; x += 23)
            {
                p.FillRect(x, y, 8, 1, C(1f, 1f, 1f, 0.35f));
            }
        }

        p.FillRect(0, quay, Width, 3, C(0.25f, 0.23f, 0.22f));
        // Returns horizon + 23, past the water and the 3-row quay edge, so nothing is stood on the
        // water.
        return quay + 3;
    }

    /// <summary>
    /// Paints one piece of scenery whose foot is centred on x at row y. What kind 0, 1 or 2 means
    /// is decided by the place; where two kinds share a branch, that thing turns up about twice as
    /// often.
    /// </summary>
    private static void Thing(Painter p, Look look, ref ArtRandom rng, int kind, float x, int y, float s)
    {
        switch (look.Place)
        {
            case Place.DesertTown:
                if (kind == 0)
                {
                    House(p, ref rng, x, y, s, look.Shape, flatRoof: true);
                }
                else if (kind == 1)
                {
                    Cactus(p, x, y, s, look.Shape2);
                }
                else
                {
                    Rock(p, x, y, s, C(0.62f, 0.5f, 0.38f));
                }

                break;
            case Place.Harbour:
                if (kind == 0)
                {
                    Crane(p, x, y, s, look.Shape2);
                }
                else
                {
                    Containers(p, ref rng, x, y, s);
                }

                break;
            case Place.Forest:
                if (kind == 2)
                {
                    Rock(p, x, y, s, C(0.45f, 0.45f, 0.42f));
                }
                else
                {
                    // Kind 0 gives a layered conifer and kind 1 a round crown. Trees are painted a
                    // fifth larger than the scale passed in.
                    Tree(p, x, y, s * 1.2f, look.Shape, look.Shape2, round: kind == 1, snowy: false);
                }

                break;
            case Place.Snow:
                if (kind == 2)
                {
                    House(p, ref rng, x, y, s, C(0.5f, 0.33f, 0.22f), flatRoof: false);
                }
                else
                {
                    Tree(p, x, y, s * 1.2f, look.Shape, look.Shape2, round: false, snowy: true);
                }

                break;
            case Place.City:
                // The city has towers only; kind changes nothing but the wall colour.
                Tower(p, ref rng, x, y, s, kind == 1 ? look.Shape2 : look.Shape, look.Light, lit: 0.35f);
                break;
            case Place.IndustrialNight:
                if (kind == 1)
                {
                    Tank(p, x, y, s, C(0.1f, 0.1f, 0.12f), look.Light);
                }
                else
                {
                    Factory(p, ref rng, x, y, s, look.Shape, look.Light);
                }

                break;
            default:
                if (kind == 0)
                {
                    Tree(p, x, y, s, C(0.2f, 0.5f, 0.2f), C(0.4f, 0.28f, 0.16f), round: true, snowy: false);
                }
                else
                {
                    Crate(p, x, y, s * 14f);
                }

                break;
        }
    }

    /// <summary>
    /// Sizes are multiples of s, measured up from the foot at y. Parts are painted wall first, then
    /// roof, windows and door, so the later ones lie on top.
    /// </summary>
    private static void House(Painter p, ref ArtRandom rng, float x, int y, float s, Color wall, bool flatRoof)
    {
        float w = rng.Range(30f, 50f) * s;
        float h = rng.Range(18f, 30f) * s;
        float left = x - (w / 2f);
        p.FillRect((int)left, (int)(y - h), (int)w, (int)h, wall);
        if (flatRoof)
        {
            // The slab overhangs the wall by 2 * s on each side. The Math.Max floors, here and in
            // the other helpers, keep thin parts visible when truncation to whole pixels would
            // shrink them.
            p.FillRect((int)(left - (2 * s)), (int)(y - h - (3 * s)), (int)(w + (4 * s)), (int)MathF.Max(2f, 3 * s), Shade(wall, 0.75f));
        }
        else
        {
            p.FillTriangle(new Vector2(left - (4 * s), y - h), new Vector2(x, y - h - (14 * s)), new Vector2(left + w + (4 * s), y - h), Shade(wall, 0.6f));
            // White strokes along both slopes read as snow; only the snow scene asks for a pitched
            // roof.
            p.Line(left - (3 * s), y - h - (1 * s), x, y - h - (13 * s), 3 * s, Color.White);
            p.Line(x, y - h - (13 * s), left + w + (3 * s), y - h - (1 * s), 3 * s, Color.White);
        }

        var window = C(0.15f, 0.12f, 0.1f);
        // The scale cancels out, so width alone decides: 40 * s gives three windows. The last one
        // ends at 33 * s, inside the wall.
        int windows = Math.Max(1, (int)(w / (12 * s)));
        for (int i = 0; i < windows; i++)
        {
            p.FillRect((int)(left + (4 * s) + (i * 12 * s)), (int)(y - h + (5 * s)), (int)MathF.Max(2f, 5 * s), (int)MathF.Max(2f, 6 * s), window);
        }

        p.FillRect((int)(x - (3 * s)), (int)(y - (10 * s)), (int)MathF.Max(2f, 6 * s), (int)MathF.Max(3f, 10 * s), Shade(wall, 0.45f));
    }

    private static void Cactus(Painter p, float x, int y, float s, Color green)
    {
        float h = 24f * s;
        float w = 5f * s;
        p.FillRoundedRect(x - (w / 2f), y - h, w, h, w / 2f, green);
        p.FillRoundedRect(x - (w * 2.2f), y - (h * 0.75f), w * 0.9f, h * 0.4f, w * 0.45f, green);
        // Joins the left arm to the stem. It ends 0.4 * w from the centre, inside the stem's
        // half-width of 0.5 * w, so no gap shows; the right arm is joined the same way.
        p.FillRect((int)(x - (w * 2.2f)), (int)(y - (h * 0.4f)), (int)(w * 1.8f), (int)MathF.Max(2f, w * 0.8f), green);
        p.FillRoundedRect(x + (w * 1.3f), y - (h * 0.85f), w * 0.9f, h * 0.35f, w * 0.45f, green);
        p.FillRect((int)(x + (w * 0.4f)), (int)(y - (h * 0.55f)), (int)(w * 1.8f), (int)MathF.Max(2f, w * 0.8f), green);
    }

    private static void Rock(Painter p, float x, int y, float s, Color stone)
    {
        p.FillCircle(x, y - (4 * s), 8 * s, stone);
        p.FillCircle(x + (8 * s), y - (2 * s), 6 * s, Shade(stone, 0.85f));
        p.FillCircle(x - (3 * s), y - (7 * s), 4 * s, Shade(stone, 1.15f));
        // A dark strip from the foot downwards grounds the rock as its shadow.
        p.FillRect((int)(x - (9 * s)), y, (int)(19 * s), (int)MathF.Max(1f, 2 * s), Shade(stone, 0.6f));
    }

    private static void Tree(Painter p, float x, int y, float s, Color leaves, Color trunk, bool round, bool snowy)
    {
        p.FillRect((int)(x - (2 * s)), (int)(y - (10 * s)), (int)MathF.Max(2f, 4 * s), (int)(10 * s) + 1, trunk);
        if (round)
        {
            p.FillCircle(x, y - (20 * s), 10 * s, leaves);
            p.FillCircle(x - (7 * s), y - (14 * s), 7 * s, Shade(leaves, 0.85f));
            p.FillCircle(x + (7 * s), y - (15 * s), 7 * s, Shade(leaves, 1.1f));
            return;
        }

        // Stacks three triangles upwards, 9 * s apart and 16 * s tall, so each overlaps the one
        // below by 7 * s. Half-widths shrink from 11 to 8.5 to 6 times s, and the top tip is 42 *
        // s above the foot.
        for (int layer = 0; layer < 3; layer++)
        {
            float bottom = y - (8 * s) - (layer * 9 * s);
            float half = (11 - (layer * 2.5f)) * s;
            var tip = new Vector2(x, bottom - (16 * s));
            p.FillTriangle(new Vector2(x - half, bottom), tip, new Vector2(x + half, bottom), leaves);
            if (snowy)
            {
                // At 9 of 16 up, a triangle keeps about 0.44 of its half-width, so 0.45 makes the
                // snow just cover the edges.
                p.FillTriangle(tip, new Vector2(x - (half * 0.45f), bottom - (9 * s)), new Vector2(x + (half * 0.45f), bottom - (9 * s)), C(0.95f, 0.97f, 1f));
            }
        }
    }

    private static void Crane(Painter p, float x, int y, float s, Color yellow)
    {
        float h = 60f * s;
        p.Line(x - (3 * s), y, x - (3 * s), y - h, MathF.Max(1f, 1.5f * s), yellow);
        p.Line(x + (3 * s), y, x + (3 * s), y - h, MathF.Max(1f, 1.5f * s), yellow);
        // Cross braces climb the mast in steps of 8 * s, eight in all; the last ends 4 * s above
        // the mast, just over the jib. The step must be above zero or the loop would not end, and
        // Draw's scale is at least 0.73.
        for (float k = 0; k < h; k += 8 * s)
        {
            p.Line(x - (3 * s), y - k, x + (3 * s), y - k - (8 * s), 1f, yellow);
        }

        p.FillRect((int)(x - (14 * s)), (int)(y - h - (3 * s)), (int)(50 * s), (int)MathF.Max(2f, 3 * s), yellow);
        p.Line(x + (30 * s), y - h, x + (30 * s), y - (h * 0.55f), 1f, C(0.15f, 0.15f, 0.15f));
        p.FillRect((int)(x + (27 * s)), (int)(y - (h * 0.55f)), (int)(6 * s), (int)MathF.Max(2f, 3 * s), C(0.15f, 0.15f, 0.15f));
    }

    private static void Containers(Painter p, ref ArtRandom rng, float x, int y, float s)
    {
        Color[] colours = { C(0.15f, 0.35f, 0.7f), C(0.9f, 0.45f, 0.1f), C(0.7f, 0.15f, 0.12f), C(0.2f, 0.55f, 0.3f) };
        int stack = rng.Int(1, 4);
        float w = 34f * s;
        float h = 10f * s;
        for (int i = 0; i < stack; i++)
        {
            var c = colours[rng.Int(0, colours.Length)];
            // Odd levels sit 4 * s to the right, so a stack of two or three looks roughly piled.
            float left = x - (w / 2f) + (i % 2 == 1 ? 4 * s : 0f);
            float top = y - ((i + 1) * h);
            p.FillRect((int)left, (int)top, (int)w, (int)h, c);
            for (float rib = left + (3 * s); rib < left + w; rib += 4 * s)
            {
                p.FillRect((int)rib, (int)top + 1, 1, (int)h - 2, Shade(c, 0.75f));
            }
        }
    }

    /// <summary>
    /// The foot is at y and lit is the share of windows shown in the light colour. One random
    /// number goes to each window, so a change to the window grid also shifts what is drawn after
    /// this tower.
    /// </summary>
    private static void Tower(Painter p, ref ArtRandom rng, float x, int y, float s, Color wall, Color light, float lit)
    {
        float w = rng.Range(22f, 38f) * s;
        float h = rng.Range(40f, 85f) * s;
        float left = x - (w / 2f);
        p.FillRect((int)left, (int)(y - h), (int)w, (int)h, wall);
        var dark = Shade(wall, 0.7f);
        for (float wy = y - h + (4 * s); wy < y - (8 * s); wy += 7 * s)
        {
            for (float wx = left + (3 * s); wx < left + w - (4 * s); wx += 6 * s)
            {
                p.FillRect((int)wx, (int)wy, (int)MathF.Max(1f, 3 * s), (int)MathF.Max(2f, 4 * s), rng.Next() < lit ? light : dark);
            }
        }
    }

    private static void Factory(Painter p, ref ArtRandom rng, float x, int y, float s, Color wall, Color light)
    {
        float w = rng.Range(40f, 64f) * s;
        float h = rng.Range(18f, 28f) * s;
        float left = x - (w / 2f);
        p.FillRect((int)left, (int)(y - h), (int)w, (int)h + 1, wall);
        // Widths of 40 to 64 times s give three to five roof teeth. Dividing the width by that
        // count makes them fill the roof exactly: 50 * s gives four teeth of 12.5 * s.
        int teeth = Math.Max(2, (int)(w / (12 * s)));
        float tooth = w / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float tx = left + (i * tooth);
            p.FillTriangle(new Vector2(tx, y - h), new Vector2(tx + tooth, y - h - (8 * s)), new Vector2(tx + tooth, y - h), wall);
        }

        float cx = left + (w * rng.Range(0.6f, 0.85f));
        p.FillRect((int)cx, (int)(y - h - (30 * s)), (int)MathF.Max(2f, 5 * s), (int)(30 * s), wall);
        // Smoke drifts up and to the right: the second puff is larger and fainter.
        p.FillCircle(cx + (4 * s), y - h - (34 * s), 5 * s, C(0.4f, 0.38f, 0.45f, 0.5f));
        p.FillCircle(cx + (10 * s), y - h - (40 * s), 7 * s, C(0.4f, 0.38f, 0.45f, 0.35f));
        p.FillCircle(cx + 1f, y - h - (30 * s), MathF.Max(1f, 1.2f * s), C(1f, 0.2f, 0.15f));
        for (float wx = left + (4 * s); wx < left + w - (5 * s); wx += 8 * s)
        {
            // The random number is taken for dark windows too, which are left as bare wall.
            if (rng.Next() < 0.6f)
            {
                p.FillRect((int)wx, (int)(y - (h * 0.6f)), (int)MathF.Max(2f, 4 * s), (int)MathF.Max(2f, 4 * s), light);
            }
        }
    }

    private static void Tank(Painter p, float x, int y, float s, Color wall, Color light)
    {
        p.FillRect((int)(x - (10 * s)), (int)(y - (6 * s)), (int)MathF.Max(1f, 2 * s), (int)(6 * s) + 1, wall);
        p.FillRect((int)(x + (8 * s)), (int)(y - (6 * s)), (int)MathF.Max(1f, 2 * s), (int)(6 * s) + 1, wall);
        // The body's underside is at 5 * s and the legs reach up to 6 * s, so painting it after
        // them hides the joint.
        p.FillRoundedRect(x - (14 * s), y - (26 * s), 28 * s, 21 * s, 8 * s, wall);
        p.FillCircle(x, y - (28 * s), MathF.Max(1f, 1.3f * s), light);
    }

    private static void Crate(Painter p, float x, int y, float size)
    {
        var wood = C(0.6f, 0.42f, 0.22f);
        p.FillRect((int)(x - (size / 2f)), (int)(y - size), (int)size, (int)size, wood);
        p.StrokeRoundedRect(x - (size / 2f), y - size, size, size, 0f, MathF.Max(1f, size / 8f), Shade(wood, 0.6f));
        // One diagonal brace from the top left to the bottom right corner; size is in pixels,
        // already scaled by the caller.
        p.Line(x - (size / 2f), y - size, x + (size / 2f), y, MathF.Max(1f, size / 10f), Shade(wood, 0.7f));
    }

    /// <summary>Bottles standing on a plank on two posts (or a fence rail), somewhere in the middle ground.</summary>
    private static void Bottles(Painter p, ref ArtRandom rng, int groundTop, int count)
    {
        // Capped at row 150 so the plank and its posts stay in the picture: with groundTop 140 the
        // unclamped row would be 154 to 168.
        float y = MathF.Min(groundTop + rng.Range(14f, 28f), Height - 30f);
        // The bound shrinks by 12 pixels per bottle, so the plank ends by x 290 whatever the
        // count.
        float x0 = rng.Range(30f, Width - 40f - (count * 12f));
        var wood = C(0.5f, 0.34f, 0.18f);
        float plankLength = (count * 12f) + 10f;
        p.FillRect((int)x0, (int)y, (int)plankLength, 3, wood);
        p.FillRect((int)x0 + 3, (int)y + 3, 3, 14, Shade(wood, 0.7f));
        p.FillRect((int)(x0 + plankLength - 6), (int)y + 3, 3, 14, Shade(wood, 0.7f));
        for (int i = 0; i < count; i++)
        {
            // Bottles are 6 wide at 12-pixel spacing, the first centred 8 pixels in, so they do
            // not touch and stay on the plank.
            float bx = x0 + 8f + (i * 12f);
            var glass = rng.Next() < 0.5f ? BottleGreen : BottleBrown;
            float tall = rng.Range(11f, 15f);
            p.FillRoundedRect(bx - 3f, y - tall, 6f, tall, 2f, glass);
            p.FillRect((int)bx - 1, (int)(y - tall - 5f), 2, 6, glass);
            p.FillRect((int)bx - 2, (int)(y - tall + 2f), 1, (int)(tall * 0.6f), C(1f, 1f, 1f, 0.5f));
        }
    }

    /// <summary>Figures standing about the middle ground: armed enemies, or bystanders without a gun.</summary>
    private static void Figures(Painter p, ref ArtRandom rng, int groundTop, int count, Color cloth, bool armed)
    {
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(20f, Width - 20f);
            // Feet stay within 80 percent of the ground above row 152, which keeps them above the
            // sandbags' top at 156: groundTop 92 allows offsets of 6 to 48, giving scales from
            // about 0.71 to 1.47. Math.Max guards the range on short ground.
            float y = groundTop + rng.Range(6f, Math.Max(8f, (Height - 28 - groundTop) * 0.8f));
            float s = 0.6f + ((y - groundTop) / 55f);
            bool facingRight = rng.Next() < 0.5f;
            float dir = facingRight ? 1f : -1f;
            var dark = Shade(cloth, 0.6f);
            p.Line(x - (2 * s), y - (9 * s), x - (3 * s), y, 2.5f * s, dark);
            p.Line(x + (2 * s), y - (9 * s), x + (3 * s), y, 2.5f * s, dark);
            p.FillRoundedRect(x - (4 * s), y - (19 * s), 8 * s, 11 * s, 2.5f * s, cloth);
            p.FillCircle(x, y - (22.5f * s), 3.2f * s, Skin);
            p.FillRect((int)(x - (3.5f * s)), (int)(y - (26 * s)), (int)(7 * s), (int)MathF.Max(1f, 2 * s), dark);
            if (armed)
            {
                p.Line(x, y - (16 * s), x + (dir * 9 * s), y - (16.5f * s), 1.6f * s, C(0.1f, 0.1f, 0.1f));
            }
        }
    }

    /// <summary>Red barrels by the enemies.</summary>
    private static void Barrels(Painter p, ref ArtRandom rng, int groundTop, int count)
    {
        var red = C(0.75f, 0.12f, 0.08f);
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(20f, Width - 20f);
            // Works as in Figures but with 70 percent of the depth, so barrels reach less far
            // forward than people do.
            float y = groundTop + rng.Range(6f, Math.Max(8f, (Height - 28 - groundTop) * 0.7f));
            float s = 0.6f + ((y - groundTop) / 55f);
            p.FillRoundedRect(x - (4 * s), y - (10 * s), 8 * s, 10 * s, 1.5f * s, red);
            p.FillRect((int)(x - (4 * s)), (int)(y - (7 * s)), (int)(8 * s), (int)MathF.Max(1f, s), Shade(red, 0.6f));
        }
    }

    /// <summary>The goal a runner heads for: a flag on a pole far off.</summary>
    private static void GoalFlag(Painter p, ref ArtRandom rng, int groundTop)
    {
        float x = rng.Range(30f, Width - 30f);
        float y = groundTop + 3f;
        // The flag is not scaled; its foot stays 3 rows below groundTop, at the far edge of the
        // ground.
        p.FillRect((int)x, (int)(y - 24f), 2, 24, C(0.2f, 0.2f, 0.2f));
        p.FillTriangle(new Vector2(x + 2f, y - 24f), new Vector2(x + 14f, y - 20f), new Vector2(x + 2f, y - 16f), C(0.95f, 0.8f, 0.1f));
    }

    /// <summary>Round practice boards on posts.</summary>
    private static void Boards(Painter p, ref ArtRandom rng, int groundTop, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(25f, Width - 25f);
            float y = groundTop + rng.Range(8f, 22f);
            p.FillRect((int)x - 1, (int)(y - 10f), 2, 10, C(0.4f, 0.3f, 0.2f));
            // Rings are painted from the largest to the smallest, each covering the middle of the
            // one before.
            p.FillCircle(x, y - 16f, 7f, Color.White);
            p.FillCircle(x, y - 16f, 4.5f, C(0.85f, 0.1f, 0.1f));
            p.FillCircle(x, y - 16f, 2f, Color.White);
        }
    }

    /// <summary>A row of sandbags along the bottom: the player's own firing position.</summary>
    private static void Foreground(Painter p, Look look)
    {
        var bag = Color.Lerp(C(0.6f, 0.54f, 0.4f), look.Ground, 0.25f);
        // Bags are 38 wide at 36-pixel spacing, so neighbours overlap by 2 and no gap opens. The
        // two shades alternate to keep them apart.
        for (int i = 0; i < 9; i++)
        {
            float cx = 20f + (i * 36f);
            p.FillRoundedRect(cx - 19f, Height - 14f, 38f, 16f, 7f, Shade(bag, i % 2 == 0 ? 1f : 0.9f));
        }

        // The upper row is shifted by half a bag and painted later, overlapping the lower row by 4
        // pixels.
        for (int i = 0; i < 8; i++)
        {
            float cx = 38f + (i * 36f);
            p.FillRoundedRect(cx - 19f, Height - 24f, 38f, 14f, 7f, Shade(bag, i % 2 == 0 ? 0.95f : 0.85f));
        }
    }

    private static void Caption(Painter p, string text)
    {
        p.FillRect(0, 0, Width, 30, C(0f, 0f, 0f, 0.45f));
        p.TextCentered(text, (Width / 2) + 1, 16, 3, C(0f, 0f, 0f, 0.8f));
        p.TextCentered(text, Width / 2, 15, 3, Color.White);
        var frame = C(0f, 0f, 0f, 0.6f);
        // The side strips start and stop 2 pixels short of the top and bottom ones, because a
        // translucent corner painted twice would come out darker.
        p.FillRect(0, 0, Width, 2, frame);
        p.FillRect(0, Height - 2, Width, 2, frame);
        p.FillRect(0, 2, 2, Height - 4, frame);
        p.FillRect(Width - 2, 2, 2, Height - 4, frame);
    }

    /// <summary>
    /// Insertion sort by foot row, smallest (farthest) first, swapping the three spans in step. The
    /// strict comparison leaves equal rows in their drawn order; the spans must be of equal length.
    /// </summary>
    private static void SortByDepth(Span<float> xs, Span<int> ys, Span<int> kinds)
    {
        for (int i = 1; i < ys.Length; i++)
        {
            for (int j = i; j > 0 && ys[j] < ys[j - 1]; j--)
            {
                (xs[j], xs[j - 1]) = (xs[j - 1], xs[j]);
                (ys[j], ys[j - 1]) = (ys[j - 1], ys[j]);
                (kinds[j], kinds[j - 1]) = (kinds[j - 1], kinds[j]);
            }
        }
    }

    /// <summary>
    /// Scales brightness and keeps the alpha. The clamp matters for factors above 1, where 0.95 *
    /// 1.15 would pass 1.
    /// </summary>
    internal static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    private static Color C(float r, float g, float b, float a = 1f) => new(r, g, b, a);
}
