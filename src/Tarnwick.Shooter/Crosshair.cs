using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;

namespace Tarnwick.Shooter;

/// <summary>
/// The aim mark: drawn over everything at the screen centre while this is on and its texture is set (it is
/// a screen overlay the desktop draws), in the colour the player chose in the settings.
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

    protected override void LateUpdate()
    {
        var c = PlayerSettings.Current.CrosshairColour;
        var now = Color;
        if (now.R != c.R || now.G != c.G || now.B != c.B)
        {
            Color = new Color(c.R, c.G, c.B, now.A);
        }
    }
}
