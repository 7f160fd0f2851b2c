/*
 * Checks how long notices stay on the board, how keys replace one another, and which notices go
 * when it is full. Notices are posted on a headless host's board and, where time matters, the host
 * is stepped to let them run out.
 */
namespace Tarnwick.Engine.Tests.Behavior;

public sealed class NoticeBoardTests
{
    [Fact]
    public void Notice_LastsItsSecondsOfRealTime_EvenWithTheGamePaused()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 0;
        try
        {
            host.Context.Notices.Post("a", "Progress is saved again.", seconds: 2);
            host.Step(60);
            Assert.NotNull(host.Context.Notices.Find("a"));
            // The notice survives 60 steps and is gone after 121 in all, although the time scale
            // is 0 throughout.
            host.Step(61);
            Assert.Empty(host.Context.Notices.Current);
        }
        finally
        {
            Time.TimeScale = 1;
        }
    }

    [Fact]
    public void PostingUnderAKeyAlreadyUp_ReplacesIt_WithdrawTakesItDown_UntilWithdrawnStaysUp()
    {
        using var host = new HeadlessHost();
        var board = host.Context.Notices;
        board.Post("save", "Progress is not being saved: disk full", double.PositiveInfinity);
        board.Post("open", "The progress file was set aside");
        int version = board.Version;
        board.Post("save", "Progress is not being saved: read-only folder", double.PositiveInfinity);

        // The replaced notice moves to the end: "save" was posted first, but posting it again puts
        // it after "open".
        Assert.Equal(["open", "save"], board.Current.Select(n => n.Key));
        Assert.Equal("Progress is not being saved: read-only folder", board.Find("save")?.Text);
        Assert.NotEqual(version, board.Version);
        host.Step(60 * 60);
        Assert.NotNull(board.Find("save"));
        Assert.True(board.Withdraw("save"));
        Assert.False(board.Withdraw("save"));
        Assert.Null(board.Find("save"));
    }

    [Fact]
    public void MoreThanItHolds_TheOldestGoesFirst()
    {
        using var host = new HeadlessHost();
        // Posts k0 up to k(Capacity + 1) with no step between them, so the loss of k0 and k1 comes
        // from the count and not from time, leaving k2 first.
        for (int i = 0; i < NoticeBoard.Capacity + 2; i++)
        {
            host.Context.Notices.Post("k" + i, "notice " + i);
        }

        Assert.Equal(NoticeBoard.Capacity, host.Context.Notices.Current.Count);
        Assert.Equal("k2", host.Context.Notices.Current[0].Key);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void Post_WithNoTimeToStay_Throws(double seconds)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Context.Notices.Post("a", "text", seconds));
    }
}
