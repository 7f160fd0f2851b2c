using Tarnwick.Desktop.Hosting;
using Tarnwick.Engine.Settings;

namespace Tarnwick.Desktop.Tests.Api;

public sealed class WindowFitTests
{
    [Theory]
    [InlineData(1280, 720, 1024, 768, 1024, 720)] // the default window on a small screen
    [InlineData(1920, 1080, 1920, 1080, 1920, 1032)] // room for the title bar
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 0, 0, 1280, 720)] // a monitor of no known size
    public void TheWindow_NeverOpensLargerThanTheScreen(int w, int h, int mw, int mh, int ew, int eh) =>
        Assert.Equal(new WindowSize(ew, eh), WindowFit.Size(new WindowSize(w, h), mw, mh));

    [Theory]
    [InlineData(true, 100, 50, 100, 50)] // where it was left
    [InlineData(false, 0, 0, 320, 180)] // never moved: centred
    [InlineData(true, 5000, 50, 320, 180)] // a place off the monitor (one unplugged since): centred
    [InlineData(true, 100, -300, 320, 180)] // its title bar above the screen
    public void TheWindow_OpensWhereItWasLeft_WhileThatIsOnTheMonitor(bool set, int x, int y, int ex, int ey)
    {
        var saved = set ? WindowPosition.At(x, y) : WindowPosition.Centred;
        Assert.Equal((ex, ey), WindowFit.Place(saved, new WindowSize(1280, 720), 0, 0, 1920, 1080));
    }
}

/// <summary>The system's display modes: read, or a reason why not, never an exception or nothing at all.</summary>
public sealed class MonitorModesTests
{
    [Fact]
    public void Read_GivesModesOrAReason()
    {
        var modes = Tarnwick.Desktop.Hosting.MonitorModes.Read(out string whyNot);
        if (modes == null)
        {
            Assert.False(string.IsNullOrWhiteSpace(whyNot));
        }
        else
        {
            Assert.NotEmpty(modes);
            Assert.All(modes, m => Assert.True(m.Size.Width > 0 && m.Size.Height > 0, $"{m} is no mode"));
        }
    }
}
