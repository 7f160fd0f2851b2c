using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Tarnwick.Engine.Color;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The game's icon, painted like its other pictures: a snowy peak under a dusk sky seen through a scope's
/// red ring and cross hairs, on a rounded dark square. The window shows it, and a desktop install writes it
/// as a PNG (<c>--write-icon FILE</c>) for its launcher entry.
/// </summary>
internal static unsafe class GameIcon
{
    /// <summary>Side of the icon in pixels (the window and the launcher scale it down as they need).</summary>
    public const int Size = 256;

    public static Sprite Paint(int size = Size)
    {
        var sprite = new Sprite("icon", size, size);
        var p = new Painter(sprite);
        float s = size / 256f;
        var dark = new EngineColor(0.09f, 0.11f, 0.16f, 1f);
        p.Fill(new EngineColor(0f, 0f, 0f, 0f));
        p.FillRoundedRect(8 * s, 8 * s, 240 * s, 240 * s, 44 * s, dark);

        // The view through the scope: sky, two peaks with snow, a dark valley floor.
        var view = new Sprite("icon-view", size, size);
        var v = new Painter(view);
        var c = new Vector2(128 * s, 128 * s);
        float r = 96 * s;
        v.VerticalGradient(new EngineColor(0.30f, 0.45f, 0.70f, 1f), new EngineColor(0.72f, 0.80f, 0.90f, 1f));
        v.FillTriangle(new Vector2(30 * s, 190 * s), new Vector2(110 * s, 78 * s), new Vector2(190 * s, 190 * s), new EngineColor(0.30f, 0.34f, 0.42f, 1f));
        v.FillTriangle(new Vector2(100 * s, 196 * s), new Vector2(168 * s, 96 * s), new Vector2(240 * s, 196 * s), new EngineColor(0.24f, 0.28f, 0.35f, 1f));
        v.FillTriangle(new Vector2(91 * s, 105 * s), new Vector2(110 * s, 78 * s), new Vector2(129 * s, 105 * s), new EngineColor(0.96f, 0.97f, 1f, 1f));
        v.FillTriangle(new Vector2(151 * s, 121 * s), new Vector2(168 * s, 96 * s), new Vector2(185 * s, 121 * s), new EngineColor(0.96f, 0.97f, 1f, 1f));
        v.FillRect(0, (int)(178 * s), size, size, new EngineColor(0.16f, 0.22f, 0.18f, 1f));

        // Only the round view shows; the rest stays the dark square.
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c.X;
                float dy = y + 0.5f - c.Y;
                if ((dx * dx) + (dy * dy) <= r * r)
                {
                    sprite.Pixels[(y * size) + x] = view.Pixels[(y * size) + x];
                }
            }
        }

        sprite.MarkChanged();

        // The scope: a red ring, cross hairs with a gap, a one-pixel-wide aim point.
        var red = new EngineColor(0.88f, 0.16f, 0.14f, 1f);
        p.Ring(c.X, c.Y, r, 10 * s, red);
        p.Line(c.X - r, c.Y, c.X - (18 * s), c.Y, 5 * s, red);
        p.Line(c.X + (18 * s), c.Y, c.X + r, c.Y, 5 * s, red);
        p.Line(c.X, c.Y - r, c.X, c.Y - (18 * s), 5 * s, red);
        p.Line(c.X, c.Y + (18 * s), c.X, c.Y + r, 5 * s, red);
        p.Ring(c.X, c.Y, 7 * s, 3 * s, red);
        return sprite;
    }

    /// <summary>Sets the icon of the open window.</summary>
    public static void ShowOnWindow()
    {
        var sprite = Paint(64);
        fixed (uint* pixels = sprite.Pixels)
        {
            SetWindowIcon(AsImage(sprite, pixels));
        }
    }

    /// <summary>Writes the icon as a PNG (no window needed); false when the file could not be written.</summary>
    public static bool WritePng(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        SetTraceLogLevel(TraceLogLevel.Warning); // raylib would say on stdout that it saved the file
        var sprite = Paint();
        fixed (uint* pixels = sprite.Pixels)
        {
            return ExportImage(AsImage(sprite, pixels), path);
        }
    }

    private static Image AsImage(Sprite sprite, uint* pixels) => new()
    {
        Data = pixels,
        Width = sprite.Width,
        Height = sprite.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
