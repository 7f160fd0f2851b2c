using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Tweening;

namespace Tarnwick.Game;

/// <summary>A button's way to open a popup panel: the panel grows to full size.</summary>
public sealed class PanelOpener : Component
{
    public GameObject? panel;
    public float time = 0.4f;

    public void Open()
    {
        if (panel != null)
        {
            Tween.ScaleTo(panel, Tween.Hash("scale", Vector3.One, "time", time, "easeType", "easeOutBack", "islocal", true));
        }
    }
}
