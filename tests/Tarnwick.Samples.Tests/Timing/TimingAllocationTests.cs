using Tarnwick.Samples.Timing;

namespace Tarnwick.Samples.Tests.Timing;

/// <summary>A frame of the timing game makes no garbage: the marker running, hits scoring, the best passed and its line flashing.</summary>
public sealed class TimingAllocationTests
{
    [Fact]
    public void Rounds_OnceWarm_PlayWithoutAllocating_HitsAndANewBestIncluded()
    {
        using var run = new SampleFixture();
        run.Prefs.SetInt(TimingGame.BestKey, 2);
        run.Open("timing");
        var game = run.Find("TimingGame").GetComponent<TimingGame>()!;

        // One round played through (hits, a new best, the miss, the round-over panel) and a new one begun.
        Play(run, game, hits: 4);
        TapWhen(run, game, inZone: false);
        run.Host.Advance(1);
        Tap(run);
        Assert.False(game.Round.Over);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = run.Context.Clock.FrameCount;
        Play(run, game, hits: 6); // passes the best of 4 with its "New best!" flash
        run.Host.Step(240);
        frames = run.Context.Clock.FrameCount - frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(6, game.Round.Score);
        Assert.True(game.NewBest);
        Assert.True(allocated == 0, $"{frames} frames of play allocated {allocated} B");
    }

    private static void Play(SampleFixture run, TimingGame game, int hits)
    {
        for (int i = 0; i < hits; i++)
        {
            TapWhen(run, game, inZone: true);
        }
    }

    private static void TapWhen(SampleFixture run, TimingGame game, bool inZone)
    {
        for (int i = 0; i < 600 && game.Round.MarkerInZone != inZone; i++)
        {
            run.Host.Step();
        }

        Tap(run);
    }

    private static void Tap(SampleFixture run)
    {
        run.Context.Input.SetButton(TimingGame.PressButton, true);
        run.Context.Input.SetButton(TimingGame.PressButton, false);
        run.Host.Step(2);
    }
}
