namespace Tarnwick.Engine.UI;

/// <summary>A picture a widget can show (a sprite, a texture, a video frame).</summary>
public interface IPicture
{
    string Key { get; }

    int Width { get; }

    int Height { get; }
}
