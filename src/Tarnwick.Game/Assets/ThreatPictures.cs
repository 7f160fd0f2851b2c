using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game;

/// <summary>
/// The combat HUD's pictures: the damage arc and red flash, the edge arrow, the aim warning and its ring,
/// the runner mark, the hit and kill ticks and the targets roundel. Each is white on a dark edge, so the
/// widget's colour tints the white and the edge stays dark: every mark reads on snow and at night, and
/// each kind has a shape of its own, not only a colour.
/// </summary>
internal static class ThreatPictures
{
    public const string DamageArc = "hud_damage_arc";
    public const string DamageFlash = "hud_damage_flash";
    public const string EdgeArrow = "hud_edge_arrow";
    public const string AimWarning = "hud_aim_warning";
    public const string AimRing = "hud_aim_ring";
    public const string Runner = "hud_runner";
    public const string HitTick = "hud_hit_tick";
    public const string KillTick = "hud_kill_tick";
    public const string Targets = "hud_targets";

    private static readonly Color Edge = new(0.04f, 0.04f, 0.06f, 0.9f);

    public static Func<Sprite>[] Makers() =>
        new Func<Sprite>[] { Arc, Flash, Arrow, Aim, Ring, RunnerMark, Hit, Kill, Roundel };

    /// <summary>A band of a wide ring bowed outward with a notch at its middle, pointing up (the widget turns it toward the shooter).</summary>
    private static Sprite Arc()
    {
        var s = new Sprite(DamageArc, 320, 80);
        var p = new Painter(s);
        var centre = new Vector2(160, 444);
        Band(p, centre, 396, 434, 21.5f, Edge);
        Band(p, centre, 401, 429, 20f, Color.White);
        p.FillTriangle(new Vector2(142, 16), new Vector2(178, 16), new Vector2(160, 0), Edge);
        p.FillTriangle(new Vector2(147, 18), new Vector2(173, 18), new Vector2(160, 4), Color.White);
        return s;
    }

    /// <summary>Clear in the middle, red toward the edges: the short flash of a hit.</summary>
    private static Sprite Flash()
    {
        var s = new Sprite(DamageFlash, 256, 144);
        for (int y = 0; y < s.Height; y++)
        {
            for (int x = 0; x < s.Width; x++)
            {
                float dx = ((x + 0.5f) / s.Width * 2f) - 1f;
                float dy = ((y + 0.5f) / s.Height * 2f) - 1f;
                float d = MathF.Sqrt((dx * dx) + (dy * dy)) / MathF.Sqrt(2f);
                float a = Math.Clamp((d - 0.35f) / 0.6f, 0f, 1f);
                s.SetPixel(x, y, new Color(0.85f, 0.04f, 0.03f, a * a));
            }
        }

        s.MarkChanged();
        return s;
    }

    /// <summary>An arrow head pointing up, with a notched tail.</summary>
    private static Sprite Arrow()
    {
        var s = new Sprite(EdgeArrow, 64, 64);
        var p = new Painter(s);
        Span<Vector2> outer = stackalloc Vector2[] { new(32, 1), new(62, 56), new(32, 43), new(2, 56) };
        Span<Vector2> inner = stackalloc Vector2[] { new(32, 8), new(55, 50), new(32, 38), new(9, 50) };
        p.FillPolygon(outer, Edge);
        p.FillPolygon(inner, Color.White);
        return s;
    }

    /// <summary>A warning triangle with an exclamation mark and a glint at its top: about to fire.</summary>
    private static Sprite Aim()
    {
        var s = new Sprite(AimWarning, 64, 64);
        var p = new Painter(s);
        Span<Vector2> outer = stackalloc Vector2[] { new(32, 2), new(63, 60), new(1, 60) };
        Span<Vector2> inner = stackalloc Vector2[] { new(32, 10), new(56, 55), new(8, 55) };
        p.FillPolygon(outer, Edge);
        p.FillPolygon(inner, Color.White);
        p.Line(32, 24, 32, 40, 6, Edge);
        p.FillCircle(32, 48, 3.5f, Edge);
        return s;
    }

    /// <summary>A ring that fills round as the aim runs out.</summary>
    private static Sprite Ring()
    {
        var s = new Sprite(AimRing, 96, 96);
        var p = new Painter(s);
        p.Ring(48, 48, 42, 10, Edge);
        p.Ring(48, 48, 42, 5, Color.White);
        return s;
    }

    /// <summary>A rounded square with a double chevron: running for the goal.</summary>
    private static Sprite RunnerMark()
    {
        var s = new Sprite(Runner, 64, 64);
        var p = new Painter(s);
        p.FillRoundedRect(2, 2, 60, 60, 12, Edge);
        p.FillRoundedRect(6, 6, 52, 52, 9, Color.White);
        foreach (float x in new[] { 18f, 34f })
        {
            p.Line(x, 18, x + 12, 32, 6, Edge);
            p.Line(x + 12, 32, x, 46, 6, Edge);
        }

        return s;
    }

    /// <summary>Four short strokes round an open centre: a hit.</summary>
    private static Sprite Hit()
    {
        var s = new Sprite(HitTick, 64, 64);
        var p = new Painter(s);
        Strokes(p, 32, 10, 27, 7, Edge);
        Strokes(p, 32, 10, 27, 3.5f, Color.White);
        return s;
    }

    /// <summary>Longer, heavier strokes through a ring, the centre left open: a kill.</summary>
    private static Sprite Kill()
    {
        var s = new Sprite(KillTick, 96, 96);
        var p = new Painter(s);
        Strokes(p, 48, 20, 45, 10, Edge);
        p.Ring(48, 48, 32, 8, Edge);
        Strokes(p, 48, 20, 45, 6, Color.White);
        p.Ring(48, 48, 32, 4, Color.White);
        return s;
    }

    /// <summary>A small target roundel for the count of targets still standing.</summary>
    private static Sprite Roundel()
    {
        var s = new Sprite(Targets, 48, 48);
        var p = new Painter(s);
        p.FillCircle(24, 24, 23, Edge);
        p.Ring(24, 24, 17, 5, Color.White);
        p.FillCircle(24, 24, 6, Color.White);
        return s;
    }

    private static void Strokes(Painter p, float c, float from, float to, float width, Color color)
    {
        float a = from / MathF.Sqrt(2f);
        float b = to / MathF.Sqrt(2f);
        p.Line(c - a, c - a, c - b, c - b, width, color);
        p.Line(c + a, c - a, c + b, c - b, width, color);
        p.Line(c - a, c + a, c - b, c + b, width, color);
        p.Line(c + a, c + a, c + b, c + b, width, color);
    }

    /// <summary>The part of a ring about <paramref name="centre"/> between two radii, <paramref name="halfDegrees"/> either side of straight up.</summary>
    private static void Band(Painter p, Vector2 centre, float inner, float outer, float halfDegrees, Color color)
    {
        const int steps = 40;
        Span<Vector2> points = stackalloc Vector2[(steps + 1) * 2];
        float half = halfDegrees * (MathF.PI / 180f);
        for (int i = 0; i <= steps; i++)
        {
            float a = -half + (2f * half * i / steps);
            points[i] = centre + (new Vector2(MathF.Sin(a), -MathF.Cos(a)) * outer);
            points[points.Length - 1 - i] = centre + (new Vector2(MathF.Sin(a), -MathF.Cos(a)) * inner);
        }

        p.FillPolygon(points, color);
    }
}
