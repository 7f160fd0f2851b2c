/*
 * Checks that a headless run ends for the right reason: by its token when no frame count is given,
 * else by the count. HeadlessRunner drives the host's context, whose clock tells how far it got.
 */
using Tarnwick.Desktop.Hosting;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests.Behavior;

public sealed class HeadlessRunnerTests
{
    [Fact]
    public void Run_WithoutFrameCount_KeepsGoingUntilStoppedThenExitsZero()
    {
        using var host = new HeadlessHost();
        using var stop = new CancellationTokenSource();
        // The hook cancels from inside the fifth frame, so that frame still counts and no sixth
        // begins.
        host.Context.Loop.AfterFrame = () =>
        {
            if (host.Context.Clock.FrameCount == 5)
            {
                stop.Cancel();
            }
        };
        var runner = new HeadlessRunner(host.Context, stop.Token, step: 0.001);

        int code = runner.Run(null);

        Assert.Equal(0, code);
        Assert.Equal(5, runner.FramesRun);
        Assert.False(runner.RunFrame());
    }

    [Fact]
    public void Run_FrameCount_RunsExactlyThatManyFixedSteps()
    {
        using var host = new HeadlessHost();
        var runner = new HeadlessRunner(host.Context, CancellationToken.None);

        runner.Run(120);

        Assert.Equal(120, host.Context.Clock.FrameCount);
        // 120 steps of 1/60 s make 2 s, compared to nine decimals because the steps are summed as
        // floating point.
        Assert.Equal(2.0, host.Context.Clock.UnscaledTime, 9);
    }

    /// <summary>
    /// NaN is listed because it is neither above nor below zero, so a plain "step &lt;= 0" test
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void Constructor_BadStep_Throws(double step)
    {
        using var host = new HeadlessHost();

        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessRunner(host.Context, CancellationToken.None, step));

        Assert.Equal("step", ex.ParamName);
    }
}
