/*
 * Makes two sprites per skin from the same locker icon: the gun in its own colours, and a dark
 * silhouette of it. Both go through Enlarge, so their outlines match pixel for pixel and one can
 * be laid over the other. Makers only wraps the calls; the painting happens when a returned
 * delegate is run.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game;

/// <summary>
/// The skin meter's pictures: each trial gun (10, 11, 12) drawn large as the filled picture, and the same
/// outline as an empty dark silhouette with a light rim that the filled picture covers as it fills.
/// </summary>
internal static class SkinPictures
{
    public const int FirstTrialGun = 10;
    public const int Width = 384;
    public const int Height = 192;

    private static readonly Color Shadow = new(0.13f, 0.15f, 0.19f, 0.92f);
    private static readonly Color Rim = new(0.55f, 0.6f, 0.68f, 1f);

    /// <summary>
    /// Returns the filled and the empty maker of each skin in turn, so skin N sits at 2N and 2N +
    /// 1.
    /// </summary>
    public static Func<Sprite>[] Makers()
    {
        var makers = new List<Func<Sprite>>();
        for (int skin = 0; skin < CharacterFill.SkinCount; skin++)
        {
            // The lambdas need their own copy: a for loop's variable is shared, and they would
            // later see its final value.
            int index = skin;
            makers.Add(() => Filled(index));
            makers.Add(() => Empty(index));
        }

        return makers.ToArray();
    }

    /// <summary>"skin_N": trial gun 10 + N at three times the locker icon's size.</summary>
    public static Sprite Filled(int skin) => Enlarge(UiPictures.GunIcon(FirstTrialGun + skin), "skin_" + skin);

    /// <summary>"skin_empty_N": the same outline, dark, with a light rim.</summary>
    public static Sprite Empty(int skin)
    {
        var s = Enlarge(UiPictures.GunIcon(FirstTrialGun + skin), "skin_empty_" + skin);
        // Taken before recolouring, because the loop overwrites pixels whose old alpha the edge
        // test still needs.
        var alpha = new float[s.Pixels.Length];
        for (int i = 0; i < alpha.Length; i++)
        {
            alpha[i] = Sprite.Unpack(s.Pixels[i]).A;
        }

        for (int y = 0; y < s.Height; y++)
        {
            for (int x = 0; x < s.Width; x++)
            {
                float a = alpha[(y * s.Width) + x];
                if (a <= 0f)
                {
                    continue;
                }

                // A mostly solid pixel is rim if a point 2 pixels away in one of four directions
                // is below half alpha, giving a rim about 2 pixels wide. Beyond the sprite counts
                // as below.
                bool edge = a >= 0.5f && (Below(alpha, s.Width, s.Height, x - 2, y) || Below(alpha, s.Width, s.Height, x + 2, y)
                    || Below(alpha, s.Width, s.Height, x, y - 2) || Below(alpha, s.Width, s.Height, x, y + 2));
                var c = edge ? Rim : Shadow;
                s.Pixels[(y * s.Width) + x] = Sprite.Pack(new Color(c.R, c.G, c.B, c.A * a));
            }
        }

        s.MarkChanged();
        return s;
    }

    private static bool Below(float[] alpha, int w, int h, int x, int y) =>
        x < 0 || y < 0 || x >= w || y >= h || alpha[(y * w) + x] < 0.5f;

    /// <summary>A smooth (bilinear, alpha-weighted) enlargement of <paramref name="source"/> to the skin size.</summary>
    private static Sprite Enlarge(Sprite source, string key)
    {
        var s = new Sprite(key, Width, Height);
        float kx = (float)source.Width / Width;
        float ky = (float)source.Height / Height;
        for (int y = 0; y < Height; y++)
        {
            // Aligns pixel centres. At a ratio of 1/3, row 0 maps to -0.33; Floor gives -1 and a
            // fraction of 0.67, where a plain cast would give 0 and a negative weight.
            float sy = ((y + 0.5f) * ky) - 0.5f;
            int y0 = (int)MathF.Floor(sy);
            float fy = sy - y0;
            for (int x = 0; x < Width; x++)
            {
                float sx = ((x + 0.5f) * kx) - 0.5f;
                int x0 = (int)MathF.Floor(sx);
                float fx = sx - x0;
                float r = 0, g = 0, b = 0, a = 0;
                Add(source, x0, y0, (1 - fx) * (1 - fy), ref r, ref g, ref b, ref a);
                Add(source, x0 + 1, y0, fx * (1 - fy), ref r, ref g, ref b, ref a);
                Add(source, x0, y0 + 1, (1 - fx) * fy, ref r, ref g, ref b, ref a);
                Add(source, x0 + 1, y0 + 1, fx * fy, ref r, ref g, ref b, ref a);
                // Dividing by the summed alpha undoes the weighting in Add; the threshold avoids
                // dividing by nearly zero.
                s.Pixels[(y * Width) + x] = a > 1e-4f ? Sprite.Pack(new Color(r / a, g / a, b / a, a)) : 0u;
            }
        }

        s.MarkChanged();
        return s;
    }

    /// <summary>
    /// Weights colour by alpha, so transparent neighbours do not tint the edges. Clamping repeats
    /// the border pixels.
    /// </summary>
    private static void Add(Sprite src, int x, int y, float weight, ref float r, ref float g, ref float b, ref float a)
    {
        x = Math.Clamp(x, 0, src.Width - 1);
        y = Math.Clamp(y, 0, src.Height - 1);
        var c = Sprite.Unpack(src.Pixels[(y * src.Width) + x]);
        float w = weight * c.A;
        r += c.R * w;
        g += c.G * w;
        b += c.B * w;
        a += w;
    }
}
