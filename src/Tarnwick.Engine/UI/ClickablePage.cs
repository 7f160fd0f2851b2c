using Tarnwick.Engine.Input;

namespace Tarnwick.Engine.UI;

/// <summary>
/// Marks a page or popup that wants the mouse (a start or end page, a briefing, a pause panel, a menu):
/// while one shows, the cursor is free and never captured for looking around. A page shows while its
/// object is active in the hierarchy and not shrunk to nothing (a popup that is closed by scaling it to
/// zero no longer counts).
/// </summary>
public sealed class ClickablePage : Component
{
    /// <summary>Below this scale on either axis a page counts as closed.</summary>
    public const float HiddenScale = 0.05f;

    public bool IsShowing
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return false;
            }

            var s = Transform.LossyScale;
            return MathF.Abs(s.X) > HiddenScale && MathF.Abs(s.Y) > HiddenScale;
        }
    }

    /// <summary>Puts a marker on <paramref name="page"/> unless it has one already.</summary>
    public static void Mark(GameObject? page)
    {
        if (page != null && !page.IsDestroyed && page.GetComponent<ClickablePage>() == null)
        {
            page.AddComponent<ClickablePage>();
        }
    }

    protected internal override void OnEnable() => MouseRouter.For(EngineContext.Current).AddPage(this);

    protected internal override void OnDisable() => MouseRouter.For(EngineContext.Current).RemovePage(this);
}
