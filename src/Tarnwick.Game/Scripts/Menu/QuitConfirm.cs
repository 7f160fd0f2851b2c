using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// "Quit Tarnwick?" over the main menu, from its Quit button or Esc: Quit closes the game, Cancel (or Esc
/// again) goes back to the menu.
/// </summary>
public sealed class QuitConfirm : Component
{
    public const string ObjectName = "QuitConfirm";
    public const int SortOrder = 220;

    private int _openedFrame;

    /// <summary>The confirmation that is open now, if any.</summary>
    public static QuitConfirm? Current
    {
        get => RunInstances.OfCurrent<QuitConfirm>();
        private set => RunInstances.SetCurrent(value);
    }

    /// <summary>True while the confirmation shows in a loaded scene.</summary>
    public static bool IsOpen => Current is { IsAlive: true } q && UiBuild.IsShownHere(q.GameObject);

    /// <summary>True on the frame it closed (so the Esc that closed it does not open it again).</summary>
    public static bool ClosedThisFrame => ClosedScreens.Here.QuitConfirm == Time.FrameCount;


    /// <summary>Opens the confirmation (or returns the one already open).</summary>
    public static QuitConfirm Open()
    {
        if (IsOpen)
        {
            return Current!;
        }

        var root = UiBuild.Screen(ObjectName, SortOrder);
        var confirm = new QuitConfirm { _openedFrame = Time.FrameCount };
        root.AddComponent(confirm);
        var box = UiBuild.Panel("Panel", root, Vector2.Zero, new Vector2(820, 400), UiBuild.PanelColour);
        UiBuild.Label(box, "Title", "Quit Tarnwick?", new Vector2(0, -110), new Vector2(740, 90), 60, bold: true);
        UiBuild.Label(box, "Body", "Your coins, guns and missions are kept.", new Vector2(0, -20), new Vector2(740, 60), 36);
        UiBuild.Button(box, "Quit", "Quit", new Vector2(-180, 110), new Vector2(300, 90), root, nameof(QuitConfirm), nameof(Quit));
        UiBuild.Button(box, "Cancel", "Cancel", new Vector2(180, 110), new Vector2(300, 90), root, nameof(QuitConfirm), nameof(Cancel), colour: UiBuild.QuietButtonColour);
        Current = confirm;
        UiBuild.Show(root);
        return confirm;
    }

    public void Quit() => Application.Quit();

    /// <summary>Closes the confirmation; the menu carries on.</summary>
    public void Cancel()
    {
        if (Current == this)
        {
            Current = null;
        }

        ClosedScreens.Here.QuitConfirm = Time.FrameCount;
        Objects.Destroy(GameObject);
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Controls.GetButtonDown(MouseRouter.PauseButton) && Time.FrameCount != _openedFrame)
        {
            Cancel();
        }
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }
}
