namespace Tarnwick.Engine.UI;

/// <summary>
/// Marks an on-screen touch control (fire, run, jump, gun, reload, the joystick). On a desktop the window
/// draws it small while the cursor is free and not at all while the cursor is captured for looking around
/// (unless the player keeps the touch buttons on). It always stays active and pressable: only its look changes.
/// </summary>
public sealed class TouchControl : Component
{
    /// <summary>How large the window draws it while the cursor is free, as a share of its size.</summary>
    public const float CompactScale = 0.75f;

    /// <summary>How opaque it is drawn while the cursor is free.</summary>
    public const float CompactOpacity = 0.7f;

    /// <summary>Puts a marker on <paramref name="control"/> unless it has one already.</summary>
    public static void Mark(GameObject? control)
    {
        if (control != null && !control.IsDestroyed && control.GetComponent<TouchControl>() == null)
        {
            control.AddComponent<TouchControl>();
        }
    }
}
