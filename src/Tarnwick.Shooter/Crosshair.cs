using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Shooter;

/// <summary>
/// The aim mark: drawn over everything at the screen centre while this is on and its texture is set (it is
/// a screen overlay the desktop draws).
/// </summary>
public class Crosshair : ScreenOverlay
{
    public Crosshair() => Size = 48f;

    public IPicture? Texture
    {
        get => Picture;
        set => Picture = value;
    }

    /// <summary>True when the desktop draws it this frame.</summary>
    public bool IsShown => Texture != null && IsActiveAndEnabled;

    public void ClearTexture() => Texture = null;
}
