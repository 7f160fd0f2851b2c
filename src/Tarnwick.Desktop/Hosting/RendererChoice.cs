using Tarnwick.Engine.Settings;
using Tarnwick.Engine.Storage;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// What anti-aliasing the window opens with. "Automatic" multisamples on a graphics card, where 4×
/// multisampling is nearly free, and leaves it off on a software renderer (llvmpipe and the like), where it
/// multiplies the pixels' cost on the CPU. Multisampling is chosen before the window opens, while the
/// renderer is only known once it is open, so the renderer's name is remembered in the data folder
/// (renderer.txt) and read at the next start; a first start, knowing none, opens without.
/// </summary>
internal static class RendererChoice
{
    public const string FileName = "renderer.txt";

    /// <summary>Longest name kept (a renderer's name is one short line).</summary>
    public const int MaxNameLength = 200;

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe", "microsoft basic render"];

    /// <summary>True when the OpenGL renderer named <paramref name="renderer"/> draws on the CPU.</summary>
    public static bool IsSoftware(string renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        foreach (var name in SoftwareNames)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether to open the window multisampled, for the player's <paramref name="choice"/> and the renderer known from the last start (null: none known).</summary>
    public static bool Multisample(AntiAliasing choice, string? renderer) => choice switch
    {
        AntiAliasing.On => true,
        AntiAliasing.Off => false,
        _ => renderer != null && !IsSoftware(renderer),
    };

    /// <summary>The renderer the last start found, from <paramref name="dataDir"/>; null when none was written or it cannot be read.</summary>
    public static string? Remembered(string? dataDir)
    {
        if (string.IsNullOrEmpty(dataDir))
        {
            return null;
        }

        if (SafeFile.Read(Path.Combine(dataDir, FileName), MaxNameLength * 4, out byte[]? bytes, out _) != ReadOutcome.Read || bytes == null)
        {
            return null;
        }

        string name = System.Text.Encoding.UTF8.GetString(bytes).Trim();
        return name.Length is > 0 and <= MaxNameLength ? name : null;
    }

    /// <summary>Writes <paramref name="renderer"/> down for the next start when it is not what is written already; a folder that cannot be written is left alone (Automatic then opens without multisampling).</summary>
    public static void Remember(string? dataDir, string renderer, string? remembered)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        string name = renderer.Trim();
        if (string.IsNullOrEmpty(dataDir) || name.Length == 0 || name == remembered)
        {
            return;
        }

        if (name.Length > MaxNameLength)
        {
            name = name[..MaxNameLength];
        }

        try
        {
            Directory.CreateDirectory(dataDir);
            SafeFile.Replace(Path.Combine(dataDir, FileName), System.Text.Encoding.UTF8.GetBytes(name + "\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
