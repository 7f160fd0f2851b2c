using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// Paints into a <see cref="Sprite"/>: fills, gradients, soft-edged circles, rings, thick lines and rounded
/// rectangles, filled triangles, polygons and stars, seeded speckle and pixel-font text. Coordinates are in
/// pixels from the top-left corner (pixel centres at +0.5); anything outside the picture is clipped. Colours
/// with alpha below 1 blend over what is there. Each call bumps the sprite's version once. Every call is a
/// pure function of its arguments and the pixels, so pictures come out the same on every run.
/// </summary>
public sealed class Painter
{
    /// <summary>
    /// Inclusive limit. FillPolygon tests every edge for each pixel in the polygon's box, so the
    /// work grows with box area times point count.
    /// </summary>
    public const int MaxPolygonPoints = 256;

    /// <summary>
    /// Held by reference: painting changes the caller's sprite in place.
    /// </summary>
    private readonly Sprite _s;

    public Painter(Sprite target) => _s = target ?? throw new ArgumentNullException(nameof(target));

    public Sprite Target => _s;

    /// <summary>Sets every pixel to <paramref name="color"/> (no blending).</summary>
    public void Fill(Color color)
    {
        // Stores the colour's alpha as given, so it can make the picture transparent again, which
        // Blend cannot do because it only keeps or raises a pixel's alpha.
        Array.Fill(_s.Pixels, Sprite.Pack(color));
        _s.MarkChanged();
    }

    public void FillRect(int x, int y, int width, int height, Color color)
    {
        ClipBox(x, y, width, height, out int x0, out int y0, out int x1, out int y1);
        for (int py = y0; py < y1; py++)
        {
            BlendRow(py, x0, x1, color);
        }

        _s.MarkChanged();
    }

    /// <summary>Top-to-bottom gradient over the whole picture.</summary>
    public void VerticalGradient(Color top, Color bottom) => VerticalGradient(0, 0, _s.Width, _s.Height, top, bottom);

    public void VerticalGradient(int x, int y, int width, int height, Color top, Color bottom)
    {
        ClipBox(x, y, width, height, out int x0, out int y0, out int x1, out int y1);
        for (int py = y0; py < y1; py++)
        {
            float t = height <= 1 ? 0f : (py - y) / (float)(height - 1);
            BlendRow(py, x0, x1, Color.Lerp(top, bottom, t));
        }

        _s.MarkChanged();
    }

    public void FillCircle(float cx, float cy, float radius, Color color)
    {
        Finite(cx, nameof(cx));
        Finite(cy, nameof(cy));
        Size(radius, nameof(radius));
        Bounds(cx - radius, cy - radius, cx + radius, cy + radius, out int x0, out int y0, out int x1, out int y1);
        for (int py = y0; py < y1; py++)
        {
            for (int px = x0; px < x1; px++)
            {
                // Distance runs from the pixel's centre, hence the +0.5. With radius 3, a pixel 3
                // away lies on the edge and gets half coverage; one 3.5 or more away gets none.
                float d = Vector2.Distance(new Vector2(px + 0.5f, py + 0.5f), new Vector2(cx, cy));
                Blend(px, py, color, Coverage(radius - d));
            }
        }

        _s.MarkChanged();
    }

    /// <summary>A circle outline <paramref name="thickness"/> pixels wide, centred on <paramref name="radius"/>.</summary>
    public void Ring(float cx, float cy, float radius, float thickness, Color color)
    {
        Finite(cx, nameof(cx));
        Finite(cy, nameof(cy));
        Size(radius, nameof(radius));
        Size(thickness, nameof(thickness));
        float outer = radius + (thickness / 2f);
        Bounds(cx - outer, cy - outer, cx + outer, cy + outer, out int x0, out int y0, out int x1, out int y1);
        for (int py = y0; py < y1; py++)
        {
            for (int px = x0; px < x1; px++)
            {
                float d = Vector2.Distance(new Vector2(px + 0.5f, py + 0.5f), new Vector2(cx, cy));
                // Positive inside the band, falling to both sides of the radius. For radius 10 and
                // thickness 2, d = 10 gives full coverage, d = 9 or 11 gives 0.5, and d = 11.5
                // gives 0.
                Blend(px, py, color, Coverage((thickness / 2f) - MathF.Abs(d - radius)));
            }
        }

        _s.MarkChanged();
    }

    /// <summary>A line <paramref name="thickness"/> pixels wide with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        Finite(x0, nameof(x0));
        Finite(y0, nameof(y0));
        Finite(x1, nameof(x1));
        Finite(y1, nameof(y1));
        Size(thickness, nameof(thickness));
        float h = thickness / 2f;
        Bounds(MathF.Min(x0, x1) - h, MathF.Min(y0, y1) - h, MathF.Max(x0, x1) + h, MathF.Max(y0, y1) + h, out int bx0, out int by0, out int bx1, out int by1);
        var a = new Vector2(x0, y0);
        var ab = new Vector2(x1, y1) - a;
        float len2 = ab.LengthSquared();
        for (int py = by0; py < by1; py++)
        {
            for (int px = bx0; px < bx1; px++)
            {
                var p = new Vector2(px + 0.5f, py + 0.5f);
                // Position of the nearest point on the segment, clamped so that pixels past an end
                // measure to the end point, which makes the ends round. When both ends coincide, t
                // = 0 avoids a division by zero and the line becomes a dot.
                float t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + (ab * t));
                Blend(px, py, color, Coverage(h - d));
            }
        }

        _s.MarkChanged();
    }

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) =>
        RoundedRect(x, y, width, height, radius, -1f, color);

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> pixels wide, drawn inside its edge.</summary>
    public void StrokeRoundedRect(float x, float y, float width, float height, float radius, float thickness, Color color)
    {
        // Checked here because RoundedRect reads a negative stroke as "fill"; without this, a
        // negative thickness would paint a solid shape.
        Size(thickness, nameof(thickness));
        RoundedRect(x, y, width, height, radius, thickness, color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[3] { a, b, c };
        FillPolygon(points, color);
    }

    /// <summary>Fills a polygon (even-odd rule, so it may cross itself), sampling each pixel at its centre.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // Checked before anything is painted, so a rejected polygon leaves the pixels and the
        // version untouched.
        if (points.Length < 3 || points.Length > MaxPolygonPoints)
        {
            throw new ArgumentOutOfRangeException(nameof(points), points.Length, $"a polygon has from 3 to {MaxPolygonPoints} points");
        }

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            Finite(p.X, nameof(points));
            Finite(p.Y, nameof(points));
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        Bounds(minX, minY, maxX, maxY, out int x0, out int y0, out int x1, out int y1);
        for (int py = y0; py < y1; py++)
        {
            float sy = py + 0.5f;
            for (int px = x0; px < x1; px++)
            {
                float sx = px + 0.5f;
                bool inside = false;
                // j trails i by one and starts at the last point, so the closing edge is included
                // without repeating the first point.
                for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
                {
                    var pi = points[i];
                    var pj = points[j];
                    // Counts edges crossed by a ray going right from the pixel centre; an odd
                    // count means inside. The strict > on both ends counts a corner shared by two
                    // edges consistently and skips horizontal edges, so the division never sees
                    // pj.Y equal to pi.Y. For a square from 0 to 2, sx = 0.5 crosses only the
                    // right edge and is inside; sx = 2.5 crosses none.
                    if ((pi.Y > sy) != (pj.Y > sy) && sx < ((pj.X - pi.X) * (sy - pi.Y) / (pj.Y - pi.Y)) + pi.X)
                    {
                        inside = !inside;
                    }
                }

                if (inside)
                {
                    // Full coverage or nothing: unlike circles and lines, polygon edges are not
                    // softened.
                    Blend(px, py, color, 1f);
                }
            }
        }

        _s.MarkChanged();
    }

    /// <summary>A star of <paramref name="points"/> tips (3 to 32), the first pointing up.</summary>
    public void FillStar(float cx, float cy, float outerRadius, float innerRadius, int points, Color color)
    {
        if (points < 3 || points > 32)
        {
            throw new ArgumentOutOfRangeException(nameof(points), points, "a star has from 3 to 32 tips");
        }

        Finite(cx, nameof(cx));
        Finite(cy, nameof(cy));
        Size(outerRadius, nameof(outerRadius));
        Size(innerRadius, nameof(innerRadius));
        // At most 64 corners, which stays below MaxPolygonPoints.
        Span<Vector2> corners = stackalloc Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            // Corners are half a tip apart, so 5 tips give 10 corners at 36 degree steps.
            // Subtracting a quarter turn puts corner 0 at cy - outerRadius, which is up because y
            // grows downward.
            float angle = (MathF.PI * i / points) - (MathF.PI / 2f);
            float r = (i & 1) == 0 ? outerRadius : innerRadius;
            corners[i] = new Vector2(cx + (r * MathF.Cos(angle)), cy + (r * MathF.Sin(angle)));
        }

        FillPolygon(corners, color);
    }

    /// <summary>Seeded speckle: blends <paramref name="color"/> over each pixel by a random share of up to <paramref name="amount"/> (0 to 1).</summary>
    public void Noise(int x, int y, int width, int height, Color color, float amount, int seed)
    {
        // Written as a negated range test so that NaN, which fails every comparison, is rejected
        // too.
        if (!(amount >= 0f && amount <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(amount), amount, "the amount must be from 0 to 1");
        }

        ClipBox(x, y, width, height, out int x0, out int y0, out int x1, out int y1);
        for (int py = y0; py < y1; py++)
        {
            for (int px = x0; px < x1; px++)
            {
                // Hashes picture coordinates, not box coordinates, so moving or resizing the box
                // does not shift the pattern for a given seed. The colour's own alpha scales the
                // share further.
                Blend(px, py, color, amount * Hash(px, py, seed));
            }
        }

        _s.MarkChanged();
    }

    /// <summary>Text in the 5×7 pixel font, each font pixel drawn as a <paramref name="scale"/>-sized square; (x, y) is the top left.</summary>
    public void Text(string text, int x, int y, int scale, Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        PixelFont.CheckScale(scale);
        int penX = x;
        foreach (char ch in text)
        {
            var rows = PixelFont.Rows(ch);
            for (int row = 0; row < PixelFont.GlyphHeight; row++)
            {
                for (int col = 0; col < PixelFont.GlyphWidth; col++)
                {
                    // The highest of the glyph's bits is the leftmost column: in the 5-wide font,
                    // column 0 tests bit 4 and column 4 tests bit 0.
                    if ((rows[row] & (1 << (PixelFont.GlyphWidth - 1 - col))) != 0)
                    {
                        // Squares of one glyph touch without overlapping, so a translucent colour
                        // is not blended twice within it. BlendBox leaves the version alone, which
                        // keeps the whole text to one bump.
                        BlendBox(penX + (col * scale), y + (row * scale), scale, scale, color);
                    }
                }
            }

            penX += PixelFont.Advance * scale;
        }

        _s.MarkChanged();
    }

    /// <summary>Text centred on (cx, cy).</summary>
    public void TextCentered(string text, int cx, int cy, int scale, Color color) =>
        Text(text, cx - (PixelFont.Measure(text, scale) / 2), cy - (PixelFont.GlyphHeight * scale / 2), scale, color);

    /// <summary>A number from 0 to 1 for a pixel and a seed (the same on every run).</summary>
    public static float Hash(int x, int y, int seed)
    {
        // Relies on unsigned wrap-around, also for negative inputs. Changing a constant or shift
        // changes all speckle painted with existing seeds.
        uint h = (uint)x * 374761393u + ((uint)y * 668265263u) + ((uint)seed * 2246822519u);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, so the result reaches 1 but never passes it.
        // Pixel (0, 0) with seed 0 hashes to 0.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>
    /// Shared by fill and outline: a negative stroke fills, while zero or more draws a band of that
    /// width.
    /// </summary>
    private void RoundedRect(float x, float y, float width, float height, float radius, float stroke, Color color)
    {
        Finite(x, nameof(x));
        Finite(y, nameof(y));
        Size(width, nameof(width));
        Size(height, nameof(height));
        Size(radius, nameof(radius));
        var half = new Vector2(width / 2f, height / 2f);
        var centre = new Vector2(x, y) + half;
        // Limits the corner radius to half the shorter side, so an oversized radius gives a pill
        // or circle rather than a broken shape.
        float r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        Bounds(x, y, x + width, y + height, out int x0, out int y0, out int x1, out int y1);
        for (int py = y0; py < y1; py++)
        {
            for (int px = x0; px < x1; px++)
            {
                // Folds the four quadrants into one and measures from the centre of the corner's
                // arc.
                var q = Vector2.Abs(new Vector2(px + 0.5f, py + 0.5f) - centre) - half + new Vector2(r);
                // Signed distance to the edge, negative inside. For a 20 by 10 rectangle with
                // radius 3, the middle has q = (-7, -2), so d = 0 - 2 - 3 = -5, the distance to
                // the nearest side.
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
                // The outline's band runs from d = -stroke to d = 0, so its middle lies half a
                // stroke inside the edge. With stroke 4, d = -2 is fully covered and d = 0 or -4
                // is half covered.
                float cover = stroke < 0 ? Coverage(-d) : Coverage((stroke / 2f) - MathF.Abs(d + (stroke / 2f)));
                Blend(px, py, color, cover);
            }
        }

        _s.MarkChanged();
    }

    private void BlendBox(int x, int y, int width, int height, Color color)
    {
        ClipBox(x, y, width, height, out int x0, out int y0, out int x1, out int y1);
        for (int py = y0; py < y1; py++)
        {
            BlendRow(py, x0, x1, color);
        }
    }

    /// <summary>
    /// <see cref="Blend"/> at full coverage along row <paramref name="py"/> from <paramref name="x0"/> up to
    /// <paramref name="x1"/>, pixel for pixel the same, but fast: an opaque colour is written straight along
    /// the row, a see-through one worked out once for each run of equal pixels beneath it (a clip's frame is
    /// painted while it plays, so this is in the frame's path).
    /// </summary>
    private void BlendRow(int py, int x0, int x1, Color color)
    {
        if (x1 <= x0)
        {
            return;
        }

        float a = Math.Clamp(color.A, 0f, 1f);
        if (a <= 0f)
        {
            return;
        }

        var row = _s.Pixels.AsSpan((py * _s.Width) + x0, x1 - x0);
        if (a >= 0.999f)
        {
            row.Fill(Sprite.Pack(new Color(color.R, color.G, color.B, 1f)));
            return;
        }

        uint under = row[0];
        uint over = Over(under, color, a);
        for (int i = 0; i < row.Length; i++)
        {
            uint d = row[i];
            if (d != under)
            {
                under = d;
                over = Over(d, color, a);
            }

            row[i] = over;
        }
    }

    /// <summary>Source-over blend of <paramref name="color"/> at <paramref name="coverage"/> (0 to 1) on straight alpha.</summary>
    private void Blend(int px, int py, Color color, float coverage)
    {
        float a = Math.Clamp(color.A, 0f, 1f) * coverage;
        if (a <= 0f)
        {
            return;
        }

        ref uint dst = ref _s.Pixels[(py * _s.Width) + px];
        if (a >= 0.999f)
        {
            dst = Sprite.Pack(new Color(color.R, color.G, color.B, 1f));
            return;
        }

        dst = Over(dst, color, a);
    }

    /// <summary>The pixel <paramref name="dst"/> with <paramref name="color"/> laid over it at opacity <paramref name="a"/> (below 1).</summary>
    private static uint Over(uint dst, Color color, float a)
    {
        var d = Sprite.Unpack(dst);
        float outA = a + (d.A * (1f - a));
        if (outA <= 0f)
        {
            return dst;
        }

        float k = d.A * (1f - a);
        return Sprite.Pack(new Color(
            ((color.R * a) + (d.R * k)) / outA,
            ((color.G * a) + (d.G * k)) / outA,
            ((color.B * a) + (d.B * k)) / outA,
            outA));
    }

    /// <summary>
    /// Turns a distance in pixels, positive inside the shape, into a one-pixel-wide soft edge: -0.5
    /// gives 0, 0 gives 0.5, and 0.5 gives 1.
    /// </summary>
    private static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    private void ClipBox(int x, int y, int width, int height, out int x0, out int y0, out int x1, out int y1)
    {
        if (width < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, "a width cannot be negative");
        }

        if (height < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "a height cannot be negative");
        }

        // The start is included and the end excluded. A box wholly outside collapses to equal
        // start and end, so the callers' loops do not run.
        x0 = Math.Clamp(x, 0, _s.Width);
        y0 = Math.Clamp(y, 0, _s.Height);
        // Added as long because x + width can exceed the int range; the clamp brings it back
        // before the cast.
        x1 = (int)Math.Clamp((long)x + width, 0, _s.Width);
        y1 = (int)Math.Clamp((long)y + height, 0, _s.Height);
    }

    /// <summary>
    /// Widens the box by a pixel on each side, since soft edges reach half a pixel beyond the
    /// shape. Clamping happens in float, before the cast, so coordinates far beyond the int range
    /// still give a valid box.
    /// </summary>
    private void Bounds(float minX, float minY, float maxX, float maxY, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = (int)Math.Clamp(MathF.Floor(minX - 1f), 0f, _s.Width);
        y0 = (int)Math.Clamp(MathF.Floor(minY - 1f), 0f, _s.Height);
        x1 = (int)Math.Clamp(MathF.Ceiling(maxX + 1f), 0f, _s.Width);
        y1 = (int)Math.Clamp(MathF.Ceiling(maxY + 1f), 0f, _s.Height);
    }

    /// <summary>
    /// Keeps NaN and infinity out of the distance and box arithmetic, where they would spread into
    /// the pixel ranges.
    /// </summary>
    private static void Finite(float v, string name)
    {
        if (!float.IsFinite(v))
        {
            throw new ArgumentOutOfRangeException(name, v, "must be a finite number of pixels");
        }
    }

    /// <summary>
    /// Zero is accepted, and soft-edged shapes may still leave a faint mark at that size, because
    /// Coverage gives 0.5 at distance 0.
    /// </summary>
    private static void Size(float v, string name)
    {
        if (!(v >= 0f) || !float.IsFinite(v))
        {
            throw new ArgumentOutOfRangeException(name, v, "must be a finite size of 0 or more pixels");
        }
    }
}
