/*
 * Checks that a page that cannot be opened leads to a notice in the window and the same text in
 * the diagnostics, by giving UrlOpener the game's own problem reporter.
 */
using Tarnwick.Desktop.Hosting;
using Tarnwick.Engine;
using Tarnwick.Services.Web;

namespace Tarnwick.Desktop.Tests.Behavior;

public sealed class UrlProblemTests
{
    /// <summary>
    /// A returned text is the reason for failing, so this launcher fails on each call without
    /// starting anything.
    /// </summary>
    private sealed class NoBrowser : IUrlLauncher
    {
        public string? Launch(string url) => "xdg-open is not installed";
    }

    /// <summary>
    /// The file address gets other words than the launcher's failure, which shows that it was
    /// turned down for what it is and not for want of a browser.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/apps/tarnwick", "could not be opened: xdg-open is not installed")]
    [InlineData("file:///etc/passwd", "was not opened")]
    public void APageThatCannotBeOpened_IsSaidInTheWindow_NotOnlyOnTheConsole(string url, string said)
    {
        var ctx = new EngineContext();
        var opener = new UrlOpener(new NoBrowser(), GameStartup.UrlProblemReporter(ctx));

        Assert.False(opener.Open(url));

        var notice = ctx.Notices.Find(GameStartup.UrlNoticeKey);
        Assert.NotNull(notice);
        Assert.Contains(said, notice.Value.Text, StringComparison.Ordinal);
        Assert.True(notice.Value.IsProblem);
        Assert.Contains(ctx.Diagnostics.Lines, l => l.Text == notice.Value.Text);
    }
}
