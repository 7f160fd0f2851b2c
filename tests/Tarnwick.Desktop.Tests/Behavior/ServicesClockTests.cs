using Tarnwick.Desktop.Hosting;
using Tarnwick.Engine;
using Tarnwick.Services.Time;

namespace Tarnwick.Desktop.Tests.Behavior;

/// <summary>The services' wall clock each kind of run gets: the machine's in a window played by hand, its own frames otherwise.</summary>
public sealed class ServicesClockTests
{
    private static readonly DateTimeOffset MachineStart = new(2027, 3, 9, 22, 15, 0, TimeSpan.Zero);

    public static TheoryData<string, bool, string?, double> Runs() => new()
    {
        // A window played by hand: 80 frames of 1/60 s, but 15 s passed on the machine (the game sat in the
        // background, or the laptop slept): the clock says 15 s, not what the frames add up to.
        { "window", false, null, 15 },

        // Headless: from the fixed instant by its frames, those in the background too (20 + 60 frames).
        { "headless", true, null, 80 / 60.0 },

        // A scenario in the window: from the moment it began, by its fixed steps, whatever the machine does.
        { "window scenario", false, "play.scenario", 80 / 60.0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void ServicesClock_CountsAsTheRunWants_AndClockHoursMoveItOn(string run, bool headless, string? script, double seconds)
    {
        using var host = new HeadlessHost();
        var machine = new ManualWallClock(MachineStart);
        var clock = GameStartup.ServicesClock(host.Context, new Options { Headless = headless, Script = script }, machine);
        var start = headless ? new DateTimeOffset(ServiceClock.FixedStart) : MachineStart;
        Assert.Equal(start, clock.UtcNow);

        host.Step(20);
        host.Context.Loop.SetPaused(true);
        host.Step(60);
        host.Context.Loop.SetPaused(false);
        machine.Advance(TimeSpan.FromSeconds(15));
        Assert.Equal(start + TimeSpan.FromSeconds(seconds), clock.UtcNow, TimeSpan.FromMilliseconds(1));

        clock.Advance(TimeSpan.FromHours(4)); // the scenario line "clock +4"
        Assert.Equal(start + TimeSpan.FromSeconds(seconds) + TimeSpan.FromHours(4), clock.UtcNow, TimeSpan.FromMilliseconds(1));
        Assert.Equal(run == "window", clock.FollowsMachine);
    }
}
