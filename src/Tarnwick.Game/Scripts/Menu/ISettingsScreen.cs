namespace Tarnwick.Game;

/// <summary>
/// The settings screen as the menus reach it. Whatever builds the screen publishes itself as a service of
/// the run (or is a component of the scene); the menu's Settings button asks <see cref="SettingsAccess.Open"/>.
/// </summary>
public interface ISettingsScreen
{
    /// <summary>Shows the settings screen over whatever is on screen.</summary>
    void OpenSettings();
}

/// <summary>The one call by which a menu opens the settings screen.</summary>
public static class SettingsAccess
{
    /// <summary>True when a settings screen was there to open.</summary>
    public static bool Open()
    {
        var ctx = Tarnwick.Engine.EngineContext.Current;
        var screen = ctx.GetService<ISettingsScreen>() ?? Tarnwick.Engine.Objects.FindObjectOfType<ISettingsScreen>(includeInactive: true);
        if (screen == null)
        {
            Tarnwick.Engine.Log.Info("Settings are not available in this build yet.");
            return false;
        }

        screen.OpenSettings();
        return true;
    }
}
