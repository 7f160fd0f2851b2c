using Tarnwick.Engine;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// Losing the window's focus is the game going to the background: the engine hears about it once when it
/// happens and once when the focus comes back, however many frames pass in between.
/// </summary>
internal sealed class FocusPause
{
    private readonly GameLoop _loop;

    public FocusPause(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        _loop = loop;
    }

    /// <summary>True while the window is out of focus (the game was told it is paused).</summary>
    public bool Paused { get; private set; }

    /// <summary>Called every frame with the window's focus.</summary>
    public void Update(bool focused)
    {
        if (focused == !Paused)
        {
            return;
        }

        Paused = !focused;
        _loop.SetPaused(Paused);
    }
}
