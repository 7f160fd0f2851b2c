using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Shooter;

/// <summary>The aim mark: the desktop draws <see cref="Texture"/> at the screen centre while this is on and the texture is set.</summary>
public class Crosshair : Component
{
    public IPicture? Texture { get; set; }

    /// <summary>Width and height on the reference canvas, in pixels.</summary>
    public float Size { get; set; } = 48f;

    /// <summary>True when the desktop should draw it this frame.</summary>
    public bool IsShown => Texture != null && IsActiveAndEnabled;

    public void ClearTexture() => Texture = null;
}
