using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The game's text fonts: one system TrueType font (see <see cref="FontLoader.FindSystemFont(SystemFonts)"/>)
/// loaded at a few pixel sizes, smooth when scaled. Without a usable system font every size is raylib's
/// built-in font, spaced so that its one-pixel signs (the "." of "1.00×") stand apart.
/// Needs an open window (fonts are textures).
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private readonly Font[] _fonts;
    private readonly GlyphInfo* _spacedGlyphs;
    private bool _disposed;

    internal FontSet(string? path, int[] sizes, Font[] fonts, GlyphInfo* spacedGlyphs = null)
    {
        FontPath = path;
        Sizes = sizes;
        _fonts = fonts;
        _spacedGlyphs = spacedGlyphs;
    }

    /// <summary>"font: PATH" or "font: raylib's built-in font (no system font was found)": what --verbose and the log say.</summary>
    public string Description => FontPath != null ? $"font: {FontPath}" : "font: raylib's built-in font (no system font was found)";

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
            if (_spacedGlyphs != null)
            {
                NativeMemory.Free(_spacedGlyphs);
            }

            return;
        }

        foreach (var f in _fonts)
        {
            UnloadFont(f);
        }
    }
}

/// <summary>Where a system's fonts are looked for: the OS, its font folders and fontconfig (tests give their own).</summary>
internal sealed record SystemFonts(SystemFonts.Kind Os, Func<string, string?> Variable, Func<string, bool> FileExists, Func<string?> FontConfig)
{
    public enum Kind
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>This machine's.</summary>
    public static SystemFonts Current => new(
        OperatingSystem.IsWindows() ? Kind.Windows : OperatingSystem.IsMacOS() ? Kind.MacOS : Kind.Linux,
        Environment.GetEnvironmentVariable,
        File.Exists,
        () => FontLoader.FindSystemFont());
}

internal static unsafe class FontLoader
{
    /// <summary>Pixels of room around each glyph in a size's atlas (raylib's own for TrueType fonts).</summary>
    private const int GlyphPadding = 4;

    /// <summary>The game's own choice of font: a .ttf/.otf file, or "builtin" for raylib's font.</summary>
    public const string FontVariable = "TARNWICK_FONT";

    /// <summary>Plain sans-serif faces in the Windows fonts folder, the first found is taken.</summary>
    public static readonly string[] WindowsFonts = ["segoeui.ttf", "arial.ttf", "tahoma.ttf", "verdana.ttf", "calibri.ttf"];

    /// <summary>macOS's system font folders' plain TrueType faces (its .ttc collections are not read by the font loader).</summary>
    public static readonly string[] MacFonts =
    [
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Verdana.ttf",
        "/System/Library/Fonts/Supplemental/Tahoma.ttf",
        "/System/Library/Fonts/SFNS.ttf",
        "/System/Library/Fonts/Geneva.ttf",
    ];

    /// <summary>
    /// The system font the game draws with: <c>TARNWICK_FONT</c> when it names a font file; else on Linux
    /// what fontconfig matches for "sans"; on Windows the first of <see cref="WindowsFonts"/> in the fonts
    /// folder (%WINDIR%\Fonts); on macOS the first of <see cref="MacFonts"/> (or ~/Library/Fonts/Arial.ttf).
    /// Null when none exists (raylib's built-in font is used).
    /// </summary>
    public static string? FindSystemFont(SystemFonts system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (system.Variable(FontVariable) is { Length: > 0 } chosen)
        {
            if (chosen == "builtin")
            {
                return null;
            }

            if (IsFontFileName(chosen) && system.FileExists(chosen))
            {
                return chosen;
            }
        }

        switch (system.Os)
        {
            case SystemFonts.Kind.Windows:
                string windows = system.Variable("WINDIR") is { Length: > 0 } w ? w : @"C:\Windows";
                foreach (var name in WindowsFonts)
                {
                    string path = Path.Join(windows, "Fonts", name);
                    if (system.FileExists(path))
                    {
                        return path;
                    }
                }

                return null;
            case SystemFonts.Kind.MacOS:
                foreach (var path in MacFonts)
                {
                    if (system.FileExists(path))
                    {
                        return path;
                    }
                }

                string? home = system.Variable("HOME");
                string user = string.IsNullOrEmpty(home) ? string.Empty : Path.Join(home, "Library", "Fonts", "Arial.ttf");
                return user.Length > 0 && system.FileExists(user) ? user : null;
            default:
                return system.FontConfig();
        }
    }

    private static bool IsFontFileName(string path) => Path.GetExtension(path).ToLowerInvariant() is ".ttf" or ".otf";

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
    public static bool IsFontFile(string? path) => !string.IsNullOrEmpty(path) && File.Exists(path) && IsFontFileName(path);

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
        string? path = FindSystemFont(SystemFonts.Current);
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
    public static unsafe FontSet Load(int[]? sizes = null, string? path = null)
    {
        if (sizes == null && path == null && Interlocked.Exchange(ref _madeAhead, null) is { } ahead && ahead.GetAwaiter().GetResult() is { } made)
        {
            return Upload(made);
        }

        sizes ??= DefaultSizes;
        path ??= FindSystemFont(SystemFonts.Current);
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
            var spaced = Spaced(fallback);
            Array.Fill(fonts, spaced);
            return new FontSet(null, sizes, fonts, spaced.Glyphs);
        }

        return new FontSet(path, sizes, fonts);
    }

    /// <summary>
    /// raylib's built-in font with one pixel of its own between the signs: the game draws text without
    /// extra spacing, which suits a TrueType font, but the built-in one has no gap of its own, so "1.00×"
    /// would read "100×". Its glyph table is copied (the copy is the set's to free).
    /// </summary>
    private static unsafe Font Spaced(Font font)
    {
        var glyphs = (GlyphInfo*)NativeMemory.Alloc((nuint)font.GlyphCount, (nuint)sizeof(GlyphInfo));
        for (int i = 0; i < font.GlyphCount; i++)
        {
            glyphs[i] = font.Glyphs[i];
            int advance = glyphs[i].AdvanceX == 0 ? (int)font.Recs[i].Width : glyphs[i].AdvanceX;
            glyphs[i].AdvanceX = advance + 1;
        }

        font.Glyphs = glyphs;
        return font;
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
