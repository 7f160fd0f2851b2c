/*
 * Tests the recording vibrator alone and then through the static Vibration front. The first class
 * feeds it a clock set by hand, so pulse times and buzzing can be checked to the millisecond. The
 * second class creates hosts and checks that calls to Vibration land in the vibrator registered
 * with the current run.
 */
using Tarnwick.Engine;
using Tarnwick.Services.Device;

namespace Tarnwick.Game.Tests.Enemies;

public sealed class StandInVibratorTests
{
    /// <summary>
    /// The clock in seconds. Make passes a lambda that reads this field, so a new value reaches a
    /// vibrator already built; xUnit creates the class anew for each test, so it starts at 0.
    /// </summary>
    private double _now;

    private StandInVibrator Make() => new(() => _now);

    [Fact]
    public void Pulse_IsRecordedWithItsTime_AndBuzzesForItsLength()
    {
        var v = Make();
        _now = 2;
        v.Vibrate(10);
        // Both pulses start at 2 and overlap instead of queueing: the total is 20 ms, but the
        // buzzing is over by 2.011.
        v.Vibrate(10);

        Assert.Equal([new VibrationPulse(2, 10), new VibrationPulse(2, 10)], v.Pulses);
        Assert.Equal(20, v.TotalMilliseconds);
        Assert.Equal(2, v.LastPulseAt);
        Assert.True(v.IsVibrating(2.005));
        Assert.False(v.IsVibrating(2.011));
        Assert.False(v.IsVibrating(1.999));
    }

    [Fact]
    public void PulsesPastTheLimit_DropTheOldestFirst_WhileTheTotalsKeepCounting()
    {
        var v = Make();
        int asked = StandInVibrator.KeptPulses + 3;
        for (int i = 0; i < asked; i++)
        {
            // Pulse i has time i and length i, so the values left show which were dropped: 0, 1
            // and 2. The first has length zero and is still recorded and counted.
            _now = i;
            v.Vibrate(i);
        }

        Assert.Equal(StandInVibrator.KeptPulses, v.Pulses.Count);
        Assert.Equal(new VibrationPulse(3, 3), v.Pulses[0]);
        Assert.Equal(new VibrationPulse(asked - 1, asked - 1), v.Pulses[^1]);
        Assert.Equal(Enumerable.Range(3, StandInVibrator.KeptPulses).Select(i => (long)i), v.Pulses.Select(p => p.Milliseconds));
        Assert.Equal(asked, v.PulseCount);
    }

    /// <summary>
    /// One pass is on from 0.1 to 0.2 and from 0.3 to 0.5. With -1 it ends there. Repeat 2 goes
    /// back to the third entry, off until 0.6 and then on until 0.8; repeat 0 starts over, off
    /// until 0.6 and on until 0.7.
    /// </summary>
    [Theory]
    [InlineData(-1, 0.05, false)]
    [InlineData(-1, 0.15, true)]
    [InlineData(-1, 0.25, false)]
    [InlineData(-1, 0.35, true)]
    [InlineData(-1, 0.55, false)]
    [InlineData(2, 0.55, false)]
    [InlineData(2, 0.65, true)]
    [InlineData(0, 0.55, false)]
    [InlineData(0, 0.65, true)]
    public void Pattern_BuzzesInItsOnTimes_AndLoopsFromTheRepeatIndex(int repeat, double at, bool buzzing)
    {
        // off 100, on 100, off 100, on 200: 500 ms a pass.
        var v = Make();
        v.Vibrate([100, 100, 100, 200], repeat);

        Assert.Equal(buzzing, v.IsVibrating(at));
        // Looping adds nothing to the record: only the on times of the first pass are listed and
        // summed, 100 + 200.
        Assert.Equal(300, v.TotalMilliseconds);
        Assert.Equal([new VibrationPulse(0.1, 100), new VibrationPulse(0.3, 200)], v.Pulses);
    }

    [Fact]
    public void Cancel_StopsALoopingPattern()
    {
        var v = Make();
        // With no off time and a repeat from 0 it buzzes without a gap, so silence just after 5
        // can only come from Cancel.
        v.Vibrate([0, 100], 0);
        _now = 5;
        Assert.True(v.IsVibrating(5));

        v.Cancel();

        Assert.False(v.IsVibrating(5.01));
        Assert.Equal(1, v.Cancels);
    }

    [Fact]
    public void Misuse_ThrowsNamingTheArgument()
    {
        var v = Make();
        Assert.Equal("milliseconds", Assert.Throws<ArgumentOutOfRangeException>(() => v.Vibrate(-1)).ParamName);
        Assert.Equal("pattern", Assert.Throws<ArgumentOutOfRangeException>(() => v.Vibrate([10, -5], -1)).ParamName);
        // Two entries have indices 0 and 1, so 2 is the first repeat index out of range.
        Assert.Equal("repeat", Assert.Throws<ArgumentOutOfRangeException>(() => v.Vibrate([10, 5], 2)).ParamName);
        Assert.Equal("pattern", Assert.Throws<ArgumentNullException>(() => v.Vibrate(null!, -1)).ParamName);
        // Arguments are checked before anything is recorded, so the rejected calls leave no pulse.
        Assert.Equal(0, v.PulseCount);
    }
}

public sealed class VibrationTests
{
    [Fact]
    public void Vibration_FirstUse_HangsOneStandInOnTheRun_AndEveryCallReachesIt()
    {
        // The block disposes the first host before the second is created, so the runs do not
        // overlap.
        using (var host = new HeadlessHost())
        {
            Assert.True(Vibration.HasVibrator());
            Assert.True(Vibration.isAndroid());
            Vibration.Vibrate();
            Vibration.Vibrate(10);
            Vibration.Vibrate([0, 30], -1);
            Vibration.Cancel();

            var v = Assert.IsType<StandInVibrator>(host.Context.GetService<IVibrator>());
            Assert.Same(v, Vibration.Vibrator);
            Assert.Same(v, Vibration.Record); // what it did is read through its record, not by knowing its kind
            Assert.Equal([Vibration.DefaultMilliseconds, 10L, 30L], v.Pulses.Select(p => p.Milliseconds));
            Assert.Equal(1, v.Cancels);
        }

        // A new run gets its own.
        using var next = new HeadlessHost();
        Vibration.Vibrate(10);
        // A count of 1, not 4, shows that nothing carried over from the first run.
        Assert.Equal(1, Assert.IsType<StandInVibrator>(next.Context.GetService<IVibrator>()).PulseCount);
    }
}
