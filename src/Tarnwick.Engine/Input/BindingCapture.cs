namespace Tarnwick.Engine.Input;

/// <summary>
/// Waits for the next key or mouse button the player presses, for the controls page to bind it. While it
/// listens, the desktop hands that press here instead of to the game; Esc gives up instead.
/// </summary>
public sealed class BindingCapture
{
    private string? _heard;

    /// <summary>True from <see cref="Listen"/> until a press is heard or the wait is given up.</summary>
    public bool Listening { get; private set; }

    /// <summary>True once after the wait was given up (Esc), until <see cref="TryTake"/> reads it.</summary>
    public bool Cancelled { get; private set; }

    /// <summary>The capture of <paramref name="context"/> (made on first use).</summary>
    public static BindingCapture For(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var capture = context.GetService<BindingCapture>();
        if (capture == null)
        {
            capture = new BindingCapture();
            context.SetService(capture);
        }

        return capture;
    }

    public void Listen()
    {
        Listening = true;
        Cancelled = false;
        _heard = null;
    }

    /// <summary>The desktop heard <paramref name="code"/> (a name of <see cref="Settings.InputCodes"/>) while listening.</summary>
    public void Hear(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        if (!Listening)
        {
            return;
        }

        Listening = false;
        _heard = code;
    }

    /// <summary>Gives up waiting (Esc, or the page closed).</summary>
    public void Cancel()
    {
        if (Listening)
        {
            Listening = false;
            Cancelled = true;
        }
    }

    /// <summary>The input heard since the last call, if any; also clears <see cref="Cancelled"/>.</summary>
    public bool TryTake(out string code)
    {
        Cancelled = false;
        code = _heard ?? string.Empty;
        _heard = null;
        return code.Length != 0;
    }
}
