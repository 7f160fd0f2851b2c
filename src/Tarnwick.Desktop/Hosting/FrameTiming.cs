namespace Tarnwick.Desktop.Hosting;

internal static class FrameTiming
{
    /// <summary>Longest frame the game is told about: a hitch (a drag of the window, a breakpoint) becomes a slow frame, not a jump.</summary>
    public const double MaxFrameSeconds = 0.1;

    public const double HeadlessStep = 1.0 / 60.0;

    /// <summary>The frame time handed to the engine: within 0 … 0.1 s, and 0 for a nonsense reading.</summary>
    public static double Clamp(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0)
        {
            return 0;
        }

        return seconds > MaxFrameSeconds ? MaxFrameSeconds : seconds;
    }
}
