namespace Tarnwick.Desktop.Hosting;

/// <summary>Runs whole frames of the game, windowed or headless: what a scenario player advances with.</summary>
internal interface IFrameDriver
{
    /// <summary>Length of one frame in seconds (the fixed step).</summary>
    double StepSeconds { get; }

    /// <summary>Frames run so far.</summary>
    int FramesRun { get; }

    /// <summary>Runs one frame; false when the run is over (the window was closed, Ctrl+C) and no frame ran.</summary>
    bool RunFrame();
}
