/*
 * Runs short scripts through ScenarioRunner on the opened timing sample and checks the exit code,
 * the message and the button state left behind. Play serves the scripts that must fail; the hold
 * test keeps its own fixture to look at the input afterwards.
 */
using Tarnwick.Engine.Automation;
using Tarnwick.Samples.Timing;

namespace Tarnwick.Samples.Tests;

/// <summary>The samples' scenario commands: keys as the window feeds them, and the mistakes a script can make with them.</summary>
public sealed class SampleScenarioCommandTests
{
    private static (int Code, string Message) Play(string script)
    {
        using var run = new SampleFixture();
        run.Open("timing");
        var runner = new ScenarioRunner("keys.scenario", script, run.Context);
        int code = runner.RunHeadless(run.Host);
        return (code, runner.Message ?? string.Empty);
    }

    /// <summary>
    /// Code 2 goes with a command that cannot be understood, 1 with a check that fails in play. The
    /// third script scores once, then misses on purpose, so its last wait finds the round over.
    /// </summary>
    [Theory]
    [InlineData("press-key F13", 2, "press-key knows the keys SPACE, SHIFT, E, not 'F13'")]
    [InlineData("hold-key", 2, "hold-key")]
    [InlineData("wait-for-zone\npress-key SPACE\nwait-off-zone\npress-key SPACE\nwait-for-zone", 1, "expected a round being played, found it over")]
    public void AScriptThatCannotBePlayed_SaysWhy(string script, int expected, string says)
    {
        var (code, message) = Play(script);

        Assert.Equal(expected, code);
        Assert.Contains(says, message, StringComparison.Ordinal);
    }

    [Fact]
    public void HoldKey_HoldsTheButtonUntilReleased()
    {
        using var run = new SampleFixture();
        run.Open("timing");
        var input = run.Context.Input;
        var runner = new ScenarioRunner("hold.scenario", "hold-key SPACE\nframes 3", run.Context);

        Assert.Equal(0, runner.RunHeadless(run.Host));
        Assert.True(input.GetButton(TimingGame.PressButton));

        // The input belongs to the context, so a second runner on it can release what the first
        // one held.
        Assert.Equal(0, new ScenarioRunner("release.scenario", "release-key SPACE", run.Context).RunHeadless(run.Host));
        Assert.False(input.GetButton(TimingGame.PressButton));
    }
}
