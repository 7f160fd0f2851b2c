namespace Tarnwick.Services.Device;

/// <summary>The device's vibrator, as the game reaches it: a pulse, a pattern, a stop, and whether it buzzes (the window jolts the view meanwhile).</summary>
public interface IVibrator
{
    /// <summary>Vibrates for <paramref name="milliseconds"/>; a new call replaces a vibration under way.</summary>
    void Vibrate(long milliseconds);

    /// <summary>
    /// Plays a pattern of alternating off and on durations in milliseconds, starting with an off time.
    /// <paramref name="repeat"/> is -1 to play it once, or the index at which to loop until <see cref="Cancel"/>.
    /// </summary>
    void Vibrate(long[] pattern, int repeat);

    /// <summary>Stops any vibration under way.</summary>
    void Cancel();

    /// <summary>True when the vibrator would be buzzing at <paramref name="now"/> (seconds on the clock it was made with).</summary>
    bool IsVibrating(double now);
}
