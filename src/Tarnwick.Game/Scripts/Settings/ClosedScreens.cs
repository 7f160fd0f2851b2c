using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The frame on which each of the run's screens over the game last closed, so the Esc that closed one does
/// not open it (or the panel under it) again on that frame. One per run, kept on its context.
/// </summary>
public sealed class ClosedScreens
{
    private const int Never = int.MinValue;

    public int QuitConfirm { get; set; } = Never;

    public int SettingsScreen { get; set; } = Never;

    public int ControlsPage { get; set; } = Never;

    /// <summary>The installed run's record (made on first use).</summary>
    public static ClosedScreens Here => EngineContext.Current.Instances.GetOrAdd<ClosedScreens>();
}
