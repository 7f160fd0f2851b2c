using System.Diagnostics;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// When each stage of the start-up ended, in milliseconds since the process started: the runtime reaching
/// <c>Main</c>, the window open (with its fonts and sound), the game configured, the first scene loaded
/// (counted whole: its content read, parsed, checked and built, the warm-up that builds it ahead
/// included) and the first frame swapped onto the screen. The window benchmark prints them. A stage not
/// reached reads NaN.
/// </summary>
internal static class StartupTimeline
{
    private static long _mainTimestamp;
    private static double _mainSinceStart = double.NaN;

    /// <summary>Milliseconds from the process start to <c>Main</c> (the runtime's own start-up).</summary>
    public static double Main => _mainSinceStart;

    public static double WindowOpen { get; private set; } = double.NaN;

    public static double Configured { get; private set; } = double.NaN;

    public static double FirstLoaded { get; private set; } = double.NaN;

    public static double FirstSwap { get; private set; } = double.NaN;

    /// <summary>What the first scene cost on the main thread, counted whole (the warm-up that builds it ahead and the load).</summary>
    public static double FirstSceneMilliseconds { get; private set; } = double.NaN;

    /// <summary>Called first thing in <c>Main</c>: the one reading of the process's start time.</summary>
    public static void MarkMain()
    {
        _mainTimestamp = Stopwatch.GetTimestamp();
        try
        {
            using var self = Process.GetCurrentProcess();
            _mainSinceStart = Math.Max(0, (DateTime.Now - self.StartTime).TotalMilliseconds);
        }
        catch (InvalidOperationException)
        {
            _mainSinceStart = double.NaN;
        }
    }

    public static void MarkWindowOpen() => WindowOpen = Now();

    public static void MarkConfigured() => Configured = Now();

    /// <summary>The first scene is loaded; it cost <paramref name="milliseconds"/> on the main thread.</summary>
    public static void MarkFirstLoaded(double milliseconds)
    {
        FirstLoaded = Now();
        FirstSceneMilliseconds = milliseconds;
    }

    /// <summary>A frame was swapped onto the screen; only the first is kept.</summary>
    public static void MarkSwap()
    {
        if (double.IsNaN(FirstSwap))
        {
            FirstSwap = Now();
        }
    }

    /// <summary>Milliseconds since the process started (NaN before <see cref="MarkMain"/>).</summary>
    public static double Now() =>
        _mainTimestamp == 0 ? double.NaN : _mainSinceStart + Stopwatch.GetElapsedTime(_mainTimestamp).TotalMilliseconds;
}
