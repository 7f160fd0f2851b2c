/*
 * Checks that a context's ToastBoard drops notices by unscaled time and by its limit, and refuses
 * durations that are not positive and finite.
 */
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public sealed class ToastBoardTests
{
    [Fact]
    public void Notices_GoAfterTheirTimeOfRealTime_AndTheOldestMakesWayPastTheLimit()
    {
        using var host = new HeadlessHost();
        var board = ToastBoard.Of(host.Context);
        var showing = new List<Toast>();
        host.Context.Clock.TimeScale = 0; // a paused game still lets notices go
        // Posts one more than fits, each lasting i seconds. Title 1 is pushed out at once, before
        // its second has passed.
        for (int i = 1; i <= ToastBoard.MaxShowing + 1; i++)
        {
            board.Show("Title " + i, "text", seconds: i);
        }

        board.Showing(host.Context.Clock.UnscaledTime, showing);
        Assert.Equal(["Title 2", "Title 3", "Title 4", "Title 5"], showing.Select(n => n.Title));

        // After 2.5 s the two-second notice has run out and the three-second one has not.
        host.Advance(2.5);
        board.Showing(host.Context.Clock.UnscaledTime, showing);
        Assert.Equal(["Title 3", "Title 4", "Title 5"], showing.Select(n => n.Title));
        // PostedCount still includes the notices that are gone.
        Assert.Equal(5, board.PostedCount);
        Assert.Same(board, ToastBoard.Of(host.Context));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void Show_ATimeThatIsNotAPositiveNumber_IsRefused(double seconds)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => ToastBoard.Of(host.Context).Show("t", "x", seconds));
    }
}
