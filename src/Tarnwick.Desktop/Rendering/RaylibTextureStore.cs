using Raylib_cs;
using Tarnwick.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Tarnwick.Desktop.Rendering;

/// <summary>Sprites as raylib textures: the RGBA bytes go up as they are, smoothed when scaled, clamped at the edges.</summary>
internal sealed unsafe class RaylibTextureStore : ITextureStore<Texture2D>
{
    public RaylibTextureStore()
    {
        // The first call of each of raylib's texture functions builds its call stub, a few bytes of
        // garbage: a one-pixel texture made, refreshed and freed here, with the window, keeps that out of
        // the frame that first frees a picture (the start page's, some seconds into play).
        if (IsWindowReady())
        {
            var sprite = new Sprite("warm-up", 1, 1);
            var tex = Upload(sprite);
            Update(tex, sprite);
            Unload(tex);
        }
    }

    public Texture2D Upload(Sprite sprite)
    {
        Texture2D tex;
        fixed (uint* pixels = sprite.Pixels)
        {
            var img = new Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = LoadTextureFromImage(img); // copies the pixels to the GPU
        }

        SetTextureFilter(tex, TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Update(Texture2D texture, Sprite sprite)
    {
        fixed (uint* pixels = sprite.Pixels)
        {
            UpdateTexture(texture, pixels);
        }
    }

    public void Unload(Texture2D texture) => UnloadTexture(texture);
}
