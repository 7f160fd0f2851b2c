using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Hosting;

internal enum ImageVerdict
{
    Ok,
    Missing,
    Unreadable,
    Blank,
}

/// <summary>
/// Tells whether a saved picture shows something: it exists, decodes, and is not one flat colour.
/// Decodes on the CPU, so it needs no window.
/// </summary>
internal static class ImageCheck
{
    /// <summary>Largest picture file looked at.</summary>
    public const int MaxBytes = 256 << 20;

    public static unsafe ImageVerdict Check(string path, out int width, out int height)
    {
        ArgumentNullException.ThrowIfNull(path);
        width = height = 0;
        // Read here, not by the picture library: a named pipe or a device in its place is never waited on.
        switch (Tarnwick.Engine.Storage.SafeFile.Read(path, MaxBytes, out byte[]? data, out _))
        {
            case Tarnwick.Engine.Storage.ReadOutcome.Read:
                break;
            case Tarnwick.Engine.Storage.ReadOutcome.Missing:
                return ImageVerdict.Missing;
            default:
                return ImageVerdict.Unreadable;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        string extension = Path.GetExtension(path);
        Image img = LoadImageFromMemory(extension.Length > 0 ? extension : ".png", data!);
        if (!IsImageValid(img))
        {
            return ImageVerdict.Unreadable;
        }

        try
        {
            width = img.Width;
            height = img.Height;
            Color* pixels = LoadImageColors(img);
            try
            {
                return IsFlat(new ReadOnlySpan<Color>(pixels, img.Width * img.Height)) ? ImageVerdict.Blank : ImageVerdict.Ok;
            }
            finally
            {
                UnloadImageColors(pixels);
            }
        }
        finally
        {
            UnloadImage(img);
        }
    }

    /// <summary>Every pixel the same colour (an empty picture counts as flat).</summary>
    public static bool IsFlat(ReadOnlySpan<Color> pixels)
    {
        if (pixels.IsEmpty)
        {
            return true;
        }

        Color first = pixels[0];
        foreach (var p in pixels)
        {
            if (p.R != first.R || p.G != first.G || p.B != first.B || p.A != first.A)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>--check-image: one line saying what was found; exit 0 only for a picture that shows something.</summary>
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        var verdict = Check(path, out int w, out int h);
        switch (verdict)
        {
            case ImageVerdict.Ok:
                output.WriteLine($"image ok: '{path}' is {w}x{h} and not one flat colour");
                return ExitCodes.Ok;
            case ImageVerdict.Missing:
                error.WriteLine($"image check failed: there is no file '{path}'");
                break;
            case ImageVerdict.Unreadable:
                error.WriteLine($"image check failed: '{path}' is not a picture that can be read");
                break;
            default:
                error.WriteLine($"image check failed: '{path}' ({w}x{h}) is one flat colour");
                break;
        }

        return ExitCodes.Failure;
    }
}
