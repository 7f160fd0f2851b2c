using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The game's text fonts: one system TrueType font (found through fontconfig) loaded at a few pixel sizes,
/// smooth when scaled. Without a usable system font every size is raylib's built-in font.
/// Needs an open window (fonts are textures).
/// </summary>
internal sealed class FontSet : IDisposable
{
    private readonly Font[] _fonts;
    private bool _disposed;

    internal FontSet(string? path, int[] sizes, Font[] fonts)
    {
        FontPath = path;
        Sizes = sizes;
        _fonts = fonts;
    }

    /// <summary>The TrueType file in use; null when the built-in font stands in.</summary>
    public string? FontPath { get; }

    public bool IsSystemFont => FontPath != null;

    /// <summary>Pixel sizes loaded, smallest first.</summary>
    public IReadOnlyList<int> Sizes { get; }

    /// <summary>The loaded font best for drawing at <paramref name="pixelSize"/>: the smallest at least that big, else the largest.</summary>
    public Font Get(float pixelSize)
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (Sizes[i] >= pixelSize)
            {
                return _fonts[i];
            }
        }

        return _fonts[^1];
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!IsSystemFont)
        {
            return;
        }

        foreach (var f in _fonts)
        {
            UnloadFont(f);
        }
    }
}

internal static unsafe class FontLoader
{
    /// <summary>Pixels of room around each glyph in a size's atlas (raylib's own for TrueType fonts).</summary>
    private const int GlyphPadding = 4;
    /// <summary>Pixel sizes the game's text is drawn from (HUD, buttons, titles).</summary>
    public static readonly int[] DefaultSizes = [16, 24, 32, 48, 72];

    /// <summary>Printable ASCII, Latin-1, and the few typographic signs the game's texts use.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>
    /// Asks fontconfig (<paramref name="program"/>, normally fc-match) for a font file matching
    /// <paramref name="pattern"/>; null when the program is missing, fails or names no TrueType/OpenType file.
    /// </summary>
    public static string? FindSystemFont(string program = "fc-match", string pattern = "sans")
    {
        ArgumentNullException.ThrowIfNull(program);
        ArgumentNullException.ThrowIfNull(pattern);
        try
        {
            var psi = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null)
            {
                return null;
            }

            var stderr = p.StandardError.ReadToEndAsync();
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }

            _ = stderr.Result;
            return p.ExitCode == 0 && IsFontFile(path) ? path : null;
        }
#pragma warning disable CA1031 // no fontconfig (or a broken one) means the built-in font, never a crash
        catch (Exception)
#pragma warning restore CA1031
        {
            return null;
        }
    }

    /// <summary>An existing .ttf or .otf file.</summary>
    public static bool IsFontFile(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return false;
        }

        string ext = Path.GetExtension(path).ToLowerInvariant();
        return ext is ".ttf" or ".otf";
    }

    private static Task<Rasterised?>? _madeAhead;

    /// <summary>
    /// Starts, on the thread pool, what the next <see cref="Load"/> of the default sizes needs that no
    /// window is needed for: asking fontconfig for the system font (fc-match is a program of its own) and
    /// drawing its glyphs at every size into atlas pictures, the sizes side by side. <see cref="Load"/>
    /// then only uploads the pictures.
    /// </summary>
    public static void FindAhead()
    {
        if (Volatile.Read(ref _madeAhead) == null)
        {
            Interlocked.CompareExchange(ref _madeAhead, Task.Run(MakeAhead), null);
        }
    }

    /// <summary>A font's sizes drawn ahead: each size's glyphs (raylib's memory) and atlas picture, waiting for a window to upload them.</summary>
    private sealed class Rasterised(string path, GlyphInfo*[] glyphs, Rectangle*[] recs, Image[] atlases)
    {
        public string Path { get; } = path;

        public GlyphInfo*[] Glyphs { get; } = glyphs;

        public Rectangle*[] Recs { get; } = recs;

        public Image[] Atlases { get; } = atlases;
    }

    private static Rasterised? MakeAhead()
    {
        string? path = FindSystemFont();
        if (path == null)
        {
            return null;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        int n = DefaultSizes.Length;
        var glyphs = new GlyphInfo*[n];
        var recs = new Rectangle*[n];
        var atlases = new Image[n];
        Parallel.For(0, n, i => Rasterise(data, DefaultSizes[i], out glyphs[i], out recs[i], out atlases[i]));
        bool allDrawn = true;
        for (int i = 0; i < n; i++)
        {
            allDrawn &= glyphs[i] != null;
        }

        if (!allDrawn)
        {
            // Not a font raylib can draw: the ordinary load finds that and falls back to the built-in one.
            for (int i = 0; i < n; i++)
            {
                Free(glyphs[i], recs[i], atlases[i]);
            }

            return null;
        }

        return new Rasterised(path, glyphs, recs, atlases);
    }

    /// <summary>One size of the font drawn into an atlas as raylib's font loading does it, without the upload.</summary>
    private static void Rasterise(byte[] data, int size, out GlyphInfo* glyphs, out Rectangle* recs, out Image atlas)
    {
        recs = null;
        atlas = default;
        fixed (byte* d = data)
        fixed (int* points = Codepoints)
        {
            glyphs = LoadFontData(d, data.Length, size, points, Codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return;
            }

            Rectangle* r = null;
            atlas = GenImageFontAtlas(glyphs, &r, Codepoints.Length, size, GlyphPadding, 0);
            recs = r;

            // Each glyph's own picture becomes its part of the atlas (as raylib keeps it for drawing text into images).
            for (int i = 0; i < Codepoints.Length; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = ImageFromImage(atlas, recs[i]);
            }
        }
    }

    private static void Free(GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        if (glyphs != null)
        {
            UnloadFontData(glyphs, Codepoints.Length);
        }

        if (recs != null)
        {
            MemFree(recs);
        }

        if (atlas.Data != null)
        {
            UnloadImage(atlas);
        }
    }

    /// <summary>The sizes drawn ahead, uploaded as textures (needs the open window).</summary>
    private static FontSet Upload(Rasterised made)
    {
        var fonts = new Font[DefaultSizes.Length];
        for (int i = 0; i < fonts.Length; i++)
        {
            var f = new Font
            {
                BaseSize = DefaultSizes[i],
                GlyphCount = Codepoints.Length,
                GlyphPadding = GlyphPadding,
                Glyphs = made.Glyphs[i],
                Recs = made.Recs[i],
                Texture = LoadTextureFromImage(made.Atlases[i]),
            };
            UnloadImage(made.Atlases[i]);
            SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            fonts[i] = f;
        }

        return new FontSet(made.Path, DefaultSizes, fonts);
    }

    /// <summary>Loads the system font at <paramref name="sizes"/> (or <see cref="DefaultSizes"/>); the built-in font when that fails.</summary>
    public static FontSet Load(int[]? sizes = null, string? path = null)
    {
        if (sizes == null && path == null && Interlocked.Exchange(ref _madeAhead, null) is { } ahead && ahead.GetAwaiter().GetResult() is { } made)
        {
            return Upload(made);
        }

        sizes ??= DefaultSizes;
        path ??= FindSystemFont();
        var fallback = GetFontDefault();
        var fonts = new Font[sizes.Length];
        if (path != null)
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                Font f = LoadFontEx(path, sizes[i], Codepoints, Codepoints.Length);

                // A missing file is invalid; a file that is not a font comes back as the built-in font.
                if (!IsFontValid(f) || f.Texture.Id == fallback.Texture.Id)
                {
                    for (int j = 0; j < i; j++)
                    {
                        UnloadFont(fonts[j]);
                    }

                    path = null;
                    break;
                }

                SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                fonts[i] = f;
            }
        }

        if (path == null)
        {
            Array.Fill(fonts, fallback);
        }

        return new FontSet(path, sizes, fonts);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605]);
        return list.ToArray();
    }
}
