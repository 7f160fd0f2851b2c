using Tarnwick.Engine;
using Tarnwick.Services.Device;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// Losing the window's focus is the game going to the background: the engine hears about it once when it
/// happens and once when the focus comes back, however many frames pass in between, and the world stands
/// still in between (<see cref="GameLoop.Suspended"/>: its time, the enemies and their projectiles, the
/// mission clock, routines, delayed calls, tweens, physics, sound and the promotion clip), as a phone
/// suspends an app, and goes on from where it was. The window's focus is one of the two things that send
/// the game to the background; a full-screen ad is the other, and both take the same path
/// (<see cref="AppFocus"/>).
/// </summary>
internal sealed class FocusPause
{
    private readonly AppFocus _focus;

    public FocusPause(GameLoop loop)
        : this(new AppFocus(loop))
    {
    }

    public FocusPause(AppFocus focus)
    {
        ArgumentNullException.ThrowIfNull(focus);
        _focus = focus;
    }

    /// <summary>True while the game is in the background (the window is out of focus, or an ad covers it): the world stands still.</summary>
    public bool Paused => _focus.InBackground;

    /// <summary>Called every frame with the window's focus.</summary>
    public void Update(bool focused)
    {
        if (focused != _focus.WindowFocused)
        {
            _focus.SetWindowFocused(focused);
        }
    }
}
