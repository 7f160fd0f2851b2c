using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>A rectangle on the UI canvas: canvas pixels, origin top-left, y down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public Vector2 Size => new(Width, Height);

    /// <summary>True when the rectangle covers no area (nothing drawn, never hit).</summary>
    public bool IsEmpty => !(Width > 0) || !(Height > 0);

    /// <summary>Inside or on the edge; an empty rectangle contains nothing.</summary>
    public bool Contains(Vector2 p) => !IsEmpty && p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}
