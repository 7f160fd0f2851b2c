using Tarnwick.Engine;

namespace Tarnwick.Services.Device;

/// <summary>
/// Whether the game is in front, as a phone sees it: the app goes to the background when its window loses
/// the focus or when a full-screen ad covers it, and comes back when neither holds. The game hears each
/// change once (its pause step), however the change came about, so an ad opening and the window losing
/// focus take the same path. While it is in the background the engine's world stands still
/// (<see cref="GameLoop.Suspended"/>); the ads themselves run on the platform's time and go on.
/// </summary>
public sealed class AppFocus
{
    private readonly GameLoop _loop;
    private bool _windowFocused = true;
    private bool _covered;

    public AppFocus(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        _loop = loop;
    }

    /// <summary>True while the game is in the background (told it is paused, its world standing still).</summary>
    public bool InBackground { get; private set; }

    public bool WindowFocused => _windowFocused;

    /// <summary>True while a full-screen ad is in front of the game.</summary>
    public bool Covered => _covered;

    /// <summary>The run's focus state, made on first use.</summary>
    public static AppFocus For(EngineContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var found = ctx.GetService<AppFocus>();
        if (found == null)
        {
            found = new AppFocus(ctx.Loop);
            ctx.SetService(found);
        }

        return found;
    }

    public void SetWindowFocused(bool focused)
    {
        _windowFocused = focused;
        Apply();
    }

    public void SetCovered(bool covered)
    {
        _covered = covered;
        Apply();
    }

    private void Apply()
    {
        bool background = !_windowFocused || _covered;
        if (background == InBackground)
        {
            return;
        }

        InBackground = background;
        _loop.SetPaused(background);
    }
}
