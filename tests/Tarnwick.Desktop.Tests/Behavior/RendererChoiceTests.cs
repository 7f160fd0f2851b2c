/*
 * Checks how multisampling is chosen from the player's setting and the renderer's name, and how
 * that name is kept in a file from one start to the next. The automatic choice needs the name
 * before a window exists, which is why the last one is remembered.
 */
using Tarnwick.Desktop.Hosting;
using Tarnwick.Engine.Settings;

namespace Tarnwick.Desktop.Tests.Behavior;

public sealed class RendererChoiceTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The remembering test relies on the folder not being there at
    /// first, and Dispose allows for tests that never create it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-renderer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// The AMD row names LLVM too, yet is a hardware driver, so that word alone must not count as
    /// software rendering. On and Off win over whatever the renderer is.
    /// </summary>
    [Theory]
    [InlineData(AntiAliasing.Automatic, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(AntiAliasing.Automatic, "Mesa Software Rasterizer", false)]
    [InlineData(AntiAliasing.Automatic, "SwiftShader Device (Subzero)", false)]
    [InlineData(AntiAliasing.Automatic, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(AntiAliasing.Automatic, "AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.7, DRM 3.49)", true)]
    [InlineData(AntiAliasing.Automatic, null, false)] // a first start knows no renderer: it opens without
    [InlineData(AntiAliasing.On, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(AntiAliasing.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Multisampling_FollowsTheChoice_AndAutomaticTheRenderer(AntiAliasing choice, string? renderer, bool multisampled) =>
        Assert.Equal(multisampled, RendererChoice.Multisample(choice, renderer));

    [Fact]
    public void TheRenderer_IsRememberedForTheNextStart_AndABadFileIsNone()
    {
        Assert.Null(RendererChoice.Remembered(_dir)); // no folder yet
        // Remember has to create the folder and trim the name, as the spaces and line break are
        // gone when it is read back.
        RendererChoice.Remember(_dir, "  Intel(R) UHD Graphics 620 (KBL GT2)\n", remembered: null);
        Assert.Equal("Intel(R) UHD Graphics 620 (KBL GT2)", RendererChoice.Remembered(_dir));

        File.WriteAllText(Path.Combine(_dir, RendererChoice.FileName), new string('x', RendererChoice.MaxNameLength * 5));
        Assert.Null(RendererChoice.Remembered(_dir)); // too long to be a renderer's name
        // The file is removed first because a folder cannot be created under a name a file still
        // holds.
        File.Delete(Path.Combine(_dir, RendererChoice.FileName));
        Directory.CreateDirectory(Path.Combine(_dir, RendererChoice.FileName));
        Assert.Null(RendererChoice.Remembered(_dir)); // a folder where the file belongs
        RendererChoice.Remember(_dir, "llvmpipe", remembered: null); // cannot be written: left alone, no throw
    }
}
