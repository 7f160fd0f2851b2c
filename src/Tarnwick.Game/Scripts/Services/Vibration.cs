using Tarnwick.Engine;
using Tarnwick.Services.Device;

namespace Tarnwick.Game;

/// <summary>
/// The phone's vibrator. The vibrator is fetched from the running game's services on first use (a
/// stand-in that records pulses is made and hung there when none is) and kept for the rest of the run.
/// </summary>
public static class Vibration
{
    /// <summary>The length of a plain buzz, when no duration is given.</summary>
    public const long DefaultMilliseconds = 400;

    private static EngineContext? _owner;
    private static IVibrator? _vibrator;

    /// <summary>The run's vibrator (made on first use).</summary>
    public static IVibrator Vibrator
    {
        get
        {
            var ctx = EngineContext.Current;
            if (_vibrator == null || !ReferenceEquals(_owner, ctx))
            {
                var found = ctx.GetService<IVibrator>();
                if (found == null)
                {
                    var clock = ctx.Clock;
                    found = new StandInVibrator(() => clock.UnscaledTime);
                    ctx.SetService(found);
                }

                _vibrator = found;
                _owner = ctx;
            }

            return _vibrator;
        }
    }

    public static void Vibrate() => Vibrator.Vibrate(DefaultMilliseconds);

    public static void Vibrate(long milliseconds) => Vibrator.Vibrate(milliseconds);

    public static void Vibrate(long[] pattern, int repeat) => Vibrator.Vibrate(pattern, repeat);

    /// <summary>Always true: the device is not asked.</summary>
    public static bool HasVibrator() => true;

    public static void Cancel() => Vibrator.Cancel();

    public static bool isAndroid() => true;
}
