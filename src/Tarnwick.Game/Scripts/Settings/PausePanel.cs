using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The in-mission pause: Esc opens it over the mission (the cursor is free while it shows) with Resume,
/// Settings, Main menu and Quit to desktop. It stops the game's time while it is open and gives back the
/// time scale it found when it closes, so a briefing that had paused play stays paused. Esc again resumes.
/// Main menu leaves the mission for the launch screen the way the locker button of an end page does:
/// nothing of the mission is paid, nothing stored changes, and the time runs again.
/// </summary>
public sealed class PausePanel : Component
{
    public const string ObjectName = "PausePanel";
    public const int SortOrder = 200;

    private float _timeScaleBefore = 1f;
    private int _openedFrame;

    /// <summary>The panel that is open now, if any.</summary>
    public static PausePanel? instance
    {
        get => RunInstances.OfCurrent<PausePanel>();
        private set => RunInstances.SetCurrent(value);
    }

    /// <summary>True while a pause panel is open in a loaded scene.</summary>
    public static bool IsOpen => instance is { IsAlive: true } p && UiBuild.IsShownHere(p.GameObject);

    /// <summary>Opens the panel (or returns the one already open).</summary>
    public static PausePanel Open()
    {
        if (IsOpen)
        {
            return instance!;
        }

        var root = UiBuild.Screen(ObjectName, SortOrder);
        var panel = new PausePanel { _timeScaleBefore = Time.TimeScale, _openedFrame = Time.FrameCount };
        root.AddComponent(panel);
        var box = UiBuild.Panel("Panel", root, Vector2.Zero, new Vector2(640, 680), UiBuild.PanelColour);
        UiBuild.Label(box, "Title", "Paused", new Vector2(0, -240), new Vector2(560, 80), 60, bold: true);
        UiBuild.Button(box, "Resume", "Resume", new Vector2(0, -90), new Vector2(440, 90), root, nameof(PausePanel), nameof(Resume));
        UiBuild.Button(box, "Settings", "Settings", new Vector2(-115, 20), new Vector2(210, 90), root, nameof(PausePanel), nameof(OpenSettings), colour: UiBuild.QuietButtonColour);
        UiBuild.Button(box, "Controls", "Controls", new Vector2(115, 20), new Vector2(210, 90), root, nameof(PausePanel), nameof(OpenControls), colour: UiBuild.QuietButtonColour);
        UiBuild.Button(box, "MainMenu", "Main menu", new Vector2(0, 130), new Vector2(440, 90), root, nameof(PausePanel), nameof(MainMenu), colour: UiBuild.QuietButtonColour);
        UiBuild.Button(box, "Quit", "Quit to desktop", new Vector2(0, 240), new Vector2(440, 90), root, nameof(PausePanel), nameof(QuitToDesktop), colour: UiBuild.QuietButtonColour);
        instance = panel;
        UiBuild.Show(root);
        Time.TimeScale = 0f;
        return panel;
    }

    /// <summary>Closes the panel and gives back the time scale it found.</summary>
    public void Resume()
    {
        if (SettingsScreen.IsOpen)
        {
            SettingsScreen.Current!.Back();
        }

        if (ControlsPage.IsOpen)
        {
            ControlsPage.Current!.Back();
        }

        if (instance == this)
        {
            instance = null;
        }

        Time.TimeScale = _timeScaleBefore;
        Objects.Destroy(GameObject);
        GameObject.SetActive(false);
    }

    public void OpenSettings() => SettingsScreen.Open();

    public void OpenControls() => ControlsPage.Open();

    public void QuitToDesktop() => Application.Quit();

    /// <summary>Leaves the mission for the launch screen: nothing paid or stored, the time running again.</summary>
    public void MainMenu()
    {
        if (SettingsScreen.IsOpen)
        {
            SettingsScreen.Current!.Back();
        }

        if (instance == this)
        {
            instance = null;
        }

        Time.TimeScale = 1f;
        Objects.Destroy(GameObject);
        GameObject.SetActive(false);
        Scenes.Load(GameBootstrap.LaunchScene);
    }

    protected override void Update()
    {
        if (Controls.GetButtonDown(MouseRouter.PauseButton) && Time.FrameCount != _openedFrame
            && !SettingsScreen.IsOpen && !SettingsScreen.ClosedThisFrame && !ControlsPage.IsOpen && !ControlsPage.ClosedThisFrame)
        {
            Resume();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
