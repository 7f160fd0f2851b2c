using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Rendering;

/// <summary>What a video clip shows, drawn frame by frame by <see cref="VideoClip.DrawFrame"/>.</summary>
public enum VideoPattern
{
    /// <summary>Diagonal bands of the second colour sliding over the first.</summary>
    MovingStripes,

    /// <summary>A figure in the second colour bouncing across a field of the first.</summary>
    BouncingFigure,

    /// <summary>A scope's circle sweeping over a skyline, crosshair in the second colour.</summary>
    ScopeSweep,

    /// <summary>The picture breathing between the two colours, a ring spreading out.</summary>
    Pulse,
}

/// <summary>The look of a clip: a pattern, its two colours and an optional caption painted at the bottom.</summary>
public sealed record VideoLook(VideoPattern Pattern, Color Primary, Color Secondary, string? Caption = null);

/// <summary>
/// A video made by the program: a length and a procedural look. <see cref="DrawFrame"/> paints the frame at
/// any time into a sprite of any size; the host shows that sprite where a <see cref="VideoPlayer"/> plays it.
/// </summary>
public sealed class VideoClip : IPicture
{
    /// <summary>Frames a second a clip is painted at unless it says otherwise.</summary>
    public const float DefaultFrameRate = 30f;

    public VideoClip(string name, float length, VideoLook look, int width = 640, int height = 360, float frameRate = DefaultFrameRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(look);
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "a clip lasts a finite number of seconds above 0");
        }

        if (width < 1 || width > Sprite.MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, $"a clip is from 1 to {Sprite.MaxSize} pixels wide");
        }

        if (height < 1 || height > Sprite.MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"a clip is from 1 to {Sprite.MaxSize} pixels high");
        }

        if (!(frameRate > 0f) || !float.IsFinite(frameRate))
        {
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "a clip shows a finite number of frames a second above 0");
        }

        Name = name;
        FrameRate = frameRate;
        Length = length;
        Look = look;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public VideoLook Look { get; }

    public string Key => Name;

    public int Width { get; }

    public int Height { get; }

    /// <summary>Frames a second: a player shows a new picture only this often, whatever the window's frame rate.</summary>
    public float FrameRate { get; }

    /// <summary>The number of the frame that shows at <paramref name="time"/> seconds (0 at the start).</summary>
    public long FrameAt(double time) => (long)Math.Floor(time * FrameRate);

    /// <summary>Paints the frame at <paramref name="time"/> seconds (wrapped into the clip) over the whole of <paramref name="target"/>.</summary>
    public void DrawFrame(Sprite target, double time) => DrawFrame(new Painter(target), time);

    /// <summary>Paints the frame at <paramref name="time"/> with <paramref name="p"/> over the whole of its picture (a player keeps one painter).</summary>
    public void DrawFrame(Painter p, double time)
    {
        ArgumentNullException.ThrowIfNull(p);
        var target = p.Target;
        if (!double.IsFinite(time))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "the time must be a finite number of seconds");
        }

        float t = (float)(((time % Length) + Length) % Length);
        int w = target.Width;
        int h = target.Height;
        var a = Look.Primary;
        var b = Look.Secondary;
        switch (Look.Pattern)
        {
            case VideoPattern.MovingStripes:
                Stripes(target, a, b, t);
                break;
            case VideoPattern.BouncingFigure:
            {
                p.VerticalGradient(a, Shade(a, 0.6f));
                p.FillRect(0, h * 3 / 4, w, h - (h * 3 / 4), Shade(a, 0.4f));
                float phase = t / Length;
                float x = w * (0.15f + (0.7f * (1f - MathF.Abs((2f * phase) - 1f))));
                float size = h / 6f;
                float ground = h * 0.75f;
                float y = ground - size - (MathF.Abs(MathF.Sin(t * MathF.PI * 2f)) * h * 0.3f);
                p.FillCircle(x, y - (size * 1.4f), size * 0.45f, b);
                p.FillRoundedRect(x - (size * 0.45f), y - size, size * 0.9f, size * 1.6f, size * 0.3f, b);
                break;
            }

            case VideoPattern.ScopeSweep:
                Scope(p, a, b, t, w, h);
                break;
            default:
            {
                float k = 0.5f + (0.5f * MathF.Sin(t * MathF.PI * 2f / Math.Min(Length, 2f)));
                p.Fill(Color.Lerp(a, b, k));
                float grow = (t % 1.5f) / 1.5f;
                p.Ring(w / 2f, h / 2f, grow * MathF.Max(w, h) * 0.6f, MathF.Max(2f, h / 40f), new Color(b.R, b.G, b.B, 1f - grow));
                break;
            }
        }

        if (!string.IsNullOrEmpty(Look.Caption))
        {
            int scale = Math.Max(1, h / 60);
            int textHeight = PixelFont.GlyphHeight * scale;
            p.FillRect(0, h - (textHeight * 2), w, textHeight * 2, new Color(0f, 0f, 0f, 0.5f));
            p.TextCentered(Look.Caption, w / 2, h - textHeight, scale, Color.White);
        }
    }

    public override string ToString() => $"{Name} ({Length:0.##} s, {Look.Pattern})";

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private void Stripes(Sprite target, Color a, Color b, float t)
    {
        int w = target.Width;
        int h = target.Height;
        int band = Math.Max(2, h / 6);
        int offset = (int)(t * band * 2f);
        uint pa = Sprite.Pack(a);
        uint pb = Sprite.Pack(b);
        var pixels = target.Pixels;
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                pixels[row + x] = (((x + y + (band * 1000) - offset) / band) & 1) == 0 ? pa : pb;
            }
        }

        target.MarkChanged();
    }

    private void Scope(Painter p, Color a, Color b, float t, int w, int h)
    {
        var target = p.Target;
        p.VerticalGradient(a, Shade(a, 0.75f));
        var skyline = Shade(a, 0.35f);
        for (int i = 0; i < 9; i++)
        {
            float bw = w / 9f;
            float bh = h * (0.2f + (0.35f * Painter.Hash(i, 3, 11)));
            p.FillRect((int)(i * bw), (int)(h - bh), (int)MathF.Ceiling(bw * 0.85f), (int)bh, skyline);
        }

        float r = h * 0.38f;
        float cx = w * (0.5f + (0.35f * MathF.Sin(t * MathF.PI * 2f / Length)));
        float cy = h * 0.5f;
        uint black = Sprite.Pack(Color.Black);
        var pixels = target.Pixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dx = x + 0.5f - cx;
                float dy = y + 0.5f - cy;
                if ((dx * dx) + (dy * dy) > r * r)
                {
                    pixels[(y * w) + x] = black;
                }
            }
        }

        float line = MathF.Max(1f, h / 180f);
        p.Ring(cx, cy, r, line * 3f, Color.Black);
        p.Line(cx - r, cy, cx + r, cy, line, b);
        p.Line(cx, cy - r, cx, cy + r, line, b);
        p.Ring(cx, cy, r * 0.08f, line, b);
    }
}
