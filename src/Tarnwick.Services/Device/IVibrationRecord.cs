namespace Tarnwick.Services.Device;

/// <summary>
/// What a vibrator that keeps its pulses did, for whatever shows or checks it (the window's jolt, a
/// scenario's expectation): the desktop's stand-in keeps one, a phone's vibrator would not.
/// </summary>
public interface IVibrationRecord
{
    /// <summary>The latest pulses, oldest first.</summary>
    IReadOnlyList<VibrationPulse> Pulses { get; }

    /// <summary>Every pulse asked for in this run.</summary>
    int PulseCount { get; }

    /// <summary>True when the vibrator would be buzzing at <paramref name="now"/> (seconds on the host's clock).</summary>
    bool IsVibrating(double now);
}
