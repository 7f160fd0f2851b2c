namespace Tarnwick.Engine;

/// <summary>The program as the game sees it: it can ask to be closed (a "Quit to desktop" button).</summary>
public static class Application
{
    /// <summary>Asks the host to close the program after this frame (the window closes, a headless run ends).</summary>
    public static void Quit() => QuitRequest.For(EngineContext.Current).Request();
}

/// <summary>Whether the game asked to close the program; the host looks after every frame.</summary>
public sealed class QuitRequest
{
    public bool Requested { get; private set; }

    public static QuitRequest For(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetOrAddService(static _ => new QuitRequest());
    }

    /// <summary>True when <paramref name="context"/>'s game asked to close (without making a request object).</summary>
    public static bool IsRequested(EngineContext context) => context?.GetService<QuitRequest>()?.Requested == true;

    public void Request() => Requested = true;
}
