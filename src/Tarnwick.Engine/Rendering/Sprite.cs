using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// A picture made by the program: RGBA8 pixels, row-major, top row first. Each pixel is packed as
/// 0xAABBGGRR, so in memory the bytes run R, G, B, A (the host uploads them as they are). Whoever changes
/// <see cref="Pixels"/> calls <see cref="MarkChanged"/>, which bumps <see cref="Version"/>: the host
/// uploads the picture again when the version moves.
/// </summary>
public sealed class Sprite : IPicture
{
    public const int MaxSize = 4096;

    public Sprite(string key, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (width < 1 || width > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, $"a picture is from 1 to {MaxSize} pixels wide");
        }

        if (height < 1 || height > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"a picture is from 1 to {MaxSize} pixels high");
        }

        Key = key;
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    public string Key { get; }

    public int Width { get; }

    public int Height { get; }

    public uint[] Pixels { get; }

    public int Version { get; private set; }

    public static uint Pack(Color c)
    {
        uint r = ToByte(c.R);
        uint g = ToByte(c.G);
        uint b = ToByte(c.B);
        uint a = ToByte(c.A);
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    public static Color Unpack(uint p) =>
        new((p & 0xFF) / 255f, ((p >> 8) & 0xFF) / 255f, ((p >> 16) & 0xFF) / 255f, (p >> 24) / 255f);

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y) => Unpack(Pixels[Index(x, y)]);

    public void SetPixel(int x, int y, Color c)
    {
        Pixels[Index(x, y)] = Pack(c);
        MarkChanged();
    }

    public override string ToString() => $"{Key} ({Width}×{Height})";

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width)
        {
            throw new ArgumentOutOfRangeException(nameof(x), x, $"outside the picture, which is {Width} pixels wide");
        }

        if ((uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(y), y, $"outside the picture, which is {Height} pixels high");
        }

        return (y * Width) + x;
    }

    private static uint ToByte(float v) => float.IsNaN(v) ? 0u : (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
