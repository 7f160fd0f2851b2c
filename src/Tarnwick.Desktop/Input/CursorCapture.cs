namespace Tarnwick.Desktop.Input;

internal enum CursorChange
{
    None,
    Capture,
    Release,
}

/// <summary>
/// Whether the mouse is captured for looking around. A click on the game view captures it; Esc or losing
/// the window's focus frees it. Around each change raylib reports one bogus jump of the mouse (the hidden
/// pointer is moved to the centre, or the real one comes back), so the movement is ignored on the frame
/// of a change and on the frame after it.
/// </summary>
internal sealed class CursorCapture
{
    private int _ignoreFrames;

    public bool Captured { get; private set; }

    /// <summary>True when this frame's mouse movement is not to be trusted.</summary>
    public bool IgnoreDelta => _ignoreFrames > 0;

    /// <summary>Called once a frame, before the mouse is read.</summary>
    public CursorChange Update(bool focused, bool escapePressed, bool clickOnGameView)
    {
        if (_ignoreFrames > 0)
        {
            _ignoreFrames--;
        }

        if (Captured && (!focused || escapePressed))
        {
            Captured = false;
            _ignoreFrames = 2;
            return CursorChange.Release;
        }

        if (!Captured && focused && clickOnGameView && !escapePressed)
        {
            Captured = true;
            _ignoreFrames = 2;
            return CursorChange.Capture;
        }

        return CursorChange.None;
    }
}
