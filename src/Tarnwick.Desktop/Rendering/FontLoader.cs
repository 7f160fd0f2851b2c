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

internal static class FontLoader
{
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

    private static Task<string?>? _foundAhead;

    /// <summary>Starts asking fontconfig for the system font on the thread pool (fc-match is a program of its own); the next <see cref="Load"/> takes the answer.</summary>
    public static void FindAhead()
    {
        if (Volatile.Read(ref _foundAhead) == null)
        {
            Interlocked.CompareExchange(ref _foundAhead, Task.Run(() => FindSystemFont()), null);
        }
    }

    /// <summary>Loads the system font at <paramref name="sizes"/> (or <see cref="DefaultSizes"/>); the built-in font when that fails.</summary>
    public static FontSet Load(int[]? sizes = null, string? path = null)
    {
        sizes ??= DefaultSizes;
        path ??= Interlocked.Exchange(ref _foundAhead, null) is { } ahead ? ahead.GetAwaiter().GetResult() : FindSystemFont();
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
