using Tarnwick.Engine;
using Tarnwick.Services.Device;

namespace Tarnwick.Game;

/// <summary>
/// The phone's vibrator: the one among the running game's services (a stand-in that records pulses is
/// made and hung there on first use when there is none), reached through its interfaces only.
/// </summary>
public static class Vibration
{
    /// <summary>The length of a plain buzz, when no duration is given.</summary>
    public const long DefaultMilliseconds = 400;

    /// <summary>The run's vibrator: the installed context's (a stand-in is made and hung there on first use when it has none).</summary>
    public static IVibrator Vibrator
    {
        get
        {
            var ctx = EngineContext.Current;
            var found = ctx.GetService<IVibrator>();
            if (found == null)
            {
                var clock = ctx.Clock;
                var standIn = new StandInVibrator(() => clock.UnscaledTime);
                ctx.SetService<IVibrator>(standIn);
                ctx.SetService<IVibrationRecord>(standIn);
                found = standIn;
            }

            return found;
        }
    }

    /// <summary>What the run's vibrator did, when it keeps its pulses (the stand-in made on first use does); else null.</summary>
    public static IVibrationRecord? Record
    {
        get
        {
            _ = Vibrator;
            return EngineContext.Current.GetService<IVibrationRecord>();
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
