/*
 * Checks how the player's window and view settings are taken as text, kept in the settings file
 * and turned into what is shown. Single values go through PlayerSettings.TrySet and Get, and whole
 * files go through SettingsStore as UTF-8 bytes in memory. ResolutionChoices is fed the modes of a
 * monitor and its list is read back, while Camera.ShownAngle and ScreenLayout.Compute are called
 * with plain numbers. Tests that need an object make their own, so they share no state and need no
 * order.
 */
using System.Globalization;
using System.Text;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Settings;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.Settings;

/// <summary>The window mode, resolution and place, the UI scale and the field of view: their text forms, their limits and the file.</summary>
public sealed class WindowAndViewSettingsTests
{
    /// <summary>
    /// The limits are tried on both sides of each edge: ui_scale takes 75 and 200 but not 74 and
    /// 201, field_of_view takes 50 and 90 but not 49 and 91. A taken row must be spelled just as
    /// Get writes it, because the test compares Get's text with the row's own. "1280 x 720" is
    /// refused for its spaces, not trimmed into shape.
    /// </summary>
    [Theory]
    [InlineData("window_mode", "borderless", true)]
    [InlineData("window_mode", "fullscreen", true)]
    [InlineData("window_mode", "maximised", false)]
    [InlineData("resolution", "1024x768", true)]
    [InlineData("resolution", "639x480", false)]
    [InlineData("resolution", "1280 x 720", false)]
    [InlineData("resolution", "x720", false)]
    [InlineData("window_position", "-1280,40", true)]
    [InlineData("window_position", "centred", true)]
    [InlineData("window_position", "40", false)]
    [InlineData("ui_scale", "75", true)]
    [InlineData("ui_scale", "200", true)]
    [InlineData("ui_scale", "74", false)]
    [InlineData("ui_scale", "201", false)]
    [InlineData("field_of_view", "50", true)]
    [InlineData("field_of_view", "90", true)]
    [InlineData("field_of_view", "91", false)]
    [InlineData("field_of_view", "49", false)]
    public void TextForm_TakesTheRange_AndSaysWhatIsWrongOtherwise(string name, string value, bool taken)
    {
        var s = new PlayerSettings();
        string before = s.Get(name);
        Assert.Equal(taken, s.TrySet(name, value, out string? problem));
        if (taken)
        {
            Assert.Equal(value, s.Get(name));
        }
        else
        {
            // A refusal has to carry both the setting's name and the refused text, so for the row
            // "ui_scale", "74" both strings must stand in the message.
            Assert.Contains(name, problem!, StringComparison.Ordinal);
            Assert.Contains(value, problem!, StringComparison.Ordinal);
            Assert.Equal(before, s.Get(name)); // nothing the player had is lost
        }
    }

    [Fact]
    public void TheFile_KeepsTheWindowAndView_AndAnOlderFilesFullscreenBecomesBorderless()
    {
        var s = new PlayerSettings
        {
            WindowMode = WindowMode.Fullscreen,
            Resolution = new WindowSize(1600, 900),
            WindowPosition = WindowPosition.At(-200, 30),
            UiScale = 150,
            FieldOfView = 75,
        };
        var back = new PlayerSettings();
        // Null means the bytes were read without complaint. The values land in the settings object
        // passed in, so back is filled in place.
        Assert.Null(SettingsStore.TryParse(SettingsStore.Serialize(s), back));
        Assert.Equal(WindowMode.Fullscreen, back.WindowMode);
        Assert.Equal(new WindowSize(1600, 900), back.Resolution);
        // The negative x has to survive the file, since a monitor to the left of the main one has
        // coordinates below zero.
        Assert.Equal(WindowPosition.At(-200, 30), back.WindowPosition);
        Assert.Equal(150, back.UiScale);
        Assert.Equal(75, back.FieldOfView);

        var old = new PlayerSettings();
        // This form knows only yes or no for fullscreen. True becomes Borderless, not Fullscreen,
        // and the vsync entry beside it is still read.
        Assert.Null(SettingsStore.TryParse(Encoding.UTF8.GetBytes("""{ "version": 1, "fullscreen": true, "vsync": false }"""), old));
        Assert.Equal(WindowMode.Borderless, old.WindowMode);
        Assert.False(old.VSync);

        // A file that has both says what the newer game wrote.
        var both = new PlayerSettings();
        Assert.Null(SettingsStore.TryParse(Encoding.UTF8.GetBytes("""{ "version": 1, "fullscreen": true, "window_mode": "windowed" }"""), both));
        Assert.Equal(WindowMode.Windowed, both.WindowMode);
    }

    [Fact]
    public void ResolutionChoices_AreTheMonitorsModeAndTheCommonSizesThatFit_LargestFirst()
    {
        var choices = new ResolutionChoices();
        choices.Offer([new WindowSize(1366, 768)], 1366, 768);
        // The monitor's own size leads the list because nothing larger may stand in it; 1280x720
        // is there as a common size that fits inside 1366x768.
        Assert.Equal(new WindowSize(1366, 768), choices.Sizes[0]);
        Assert.All(choices.Sizes, s => Assert.True(s.Width <= 1366 && s.Height <= 768, $"{s} is larger than the monitor"));
        Assert.Contains(new WindowSize(1280, 720), choices.Sizes);
        Assert.Equal(choices.Sizes.Count, choices.Sizes.Distinct().Count());
    }

    /// <summary>
    /// Modes as the system reports them, "X,Y:WxH" (the monitor by its top-left corner) joined by spaces; the
    /// window's monitor at (X, Y) showing CURRENT; the monitor's own modes the list is expected to offer.
    /// </summary>
    [Theory]
    [InlineData("0,0:1920x1080 0,0:1600x900 0,0:1280x720", 0, 0, "1920x1080", "1920x1080 1600x900 1280x720")] // the own modes first among the common sizes
    [InlineData("0,0:1920x1080 0,0:1920x1080 0,0:1024x768 0,0:1024x768", 0, 0, "1920x1080", "1920x1080 1024x768")] // two refresh rates: once
    [InlineData("0,0:2560x1440 1920,0:3840x2160 1920,0:1280x960", 0, 0, "2560x1440", "2560x1440")] // another monitor's modes are left out
    [InlineData("1920,0:3840x2160 1920,0:1280x960 0,0:2560x1440", 1920, 0, "1920x1080", "1920x1080 1280x960")] // the window's monitor shows less than it can: none larger
    [InlineData("0,0:640x400 0,0:320x200 0,0:1366x768", 0, 0, "1366x768", "1366x768")] // below 640x480 is no window size
    [InlineData("", 0, 0, "1366x768", "1366x768")] // none read: the current mode and the common sizes
    public void ResolutionChoices_FromTheSystemsModes(string reported, int x, int y, string current, string monitorModes)
    {
        var modes = new List<DisplayMode>();
        // "1920,0:1280x960" is cut at the colon into the corner 1920 and 0 and the size 1280x960.
        // An empty string yields no pieces, so modes stays empty in the row where none were read.
        foreach (var m in reported.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var corner = m[..m.IndexOf(':', StringComparison.Ordinal)].Split(',');
            // The parse must accept sizes too small for a window, such as 320x200 and 640x400; it
            // is Offer that leaves them out.
            Assert.True(WindowSize.TryParse(m[(m.IndexOf(':', StringComparison.Ordinal) + 1)..], out var size));
            modes.Add(new DisplayMode(int.Parse(corner[0], CultureInfo.InvariantCulture), int.Parse(corner[1], CultureInfo.InvariantCulture), size));
        }

        Assert.True(WindowSize.TryParse(current, out var now));
        var choices = new ResolutionChoices();
        choices.Offer(modes, x, y, now);

        var own = monitorModes.Split(' ');
        // With no modes reported the count is still 1, as the current mode counts as the monitor's
        // own. On the monitor at 1920,0 that shows 1920x1080, the 3840x2160 mode does not count
        // and 1280x960 does, which makes 2.
        Assert.Equal(own.Length, choices.MonitorModeCount);
        Assert.Equal(now, choices.Current);
        Assert.True(choices.IsCurrent(now));
        foreach (var o in own)
        {
            Assert.Contains(choices.Sizes, s => s.ToString() == o);
        }

        Assert.Equal(choices.Sizes.Count, choices.Sizes.Distinct().Count()); // no repeats
        Assert.All(choices.Sizes, s => Assert.True(s.Width <= now.Width && s.Height <= now.Height && s.Width >= 640 && s.Height >= 480, $"{s} offered on a {now} monitor"));
        // Width decides first and height breaks a tie, so 1280x960 comes before 1280x720.
        Assert.Equal(choices.Sizes.OrderByDescending(s => s.Width).ThenByDescending(s => s.Height), choices.Sizes); // largest first
        // Common sizes that fit must be offered even when the monitor reports no such mode, as in
        // the row without modes.
        foreach (var c in ResolutionChoices.CommonSizes.Where(c => c.Width <= now.Width && c.Height <= now.Height))
        {
            Assert.Contains(c, choices.Sizes);
        }
    }

    [Fact]
    public void ResolutionChoices_AnUnknownMonitor_OffersEveryCommonSize()
    {
        var choices = new ResolutionChoices();
        // A default size stands for a monitor whose current mode is unknown. No upper limit
        // applies then, and the reported 1920x1080 makes the list no longer than the common sizes.
        choices.Offer([new DisplayMode(0, 0, new WindowSize(1920, 1080))], 0, 0, default);
        Assert.Null(choices.Current);
        Assert.Equal(ResolutionChoices.CommonSizes.Count, choices.Sizes.Count);
    }

    [Theory]
    [InlineData(60f, 60f, 60f)] // the game's own view
    [InlineData(60f, 90f, 90f)] // the unzoomed view is the setting
    [InlineData(60f, 50f, 50f)]
    public void ShownAngle_TheUnzoomedViewIsTheSetting(float game, float setting, float shown) =>
        Assert.Equal(shown, Camera.ShownAngle(game, setting), 3);

    /// <summary>
    /// Zoom is kept as a ratio of tangents, not of angles. From 60 to 10 degrees it is tan 30 / tan
    /// 5, about 6.6; with the setting at 90 the same ratio needs a shown angle of about 17.2
    /// degrees, where scaling the angle itself would give 15.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(2f)]
    public void ShownAngle_AScopeZoomKeepsItsMagnificationRelativeToTheUnzoomedView(float zoomed)
    {
        // Dividing by 360 halves the view angle and turns degrees into radians in one step.
        static float Magnification(float unzoomed, float zoomed) => MathF.Tan(unzoomed * MathF.PI / 360f) / MathF.Tan(zoomed * MathF.PI / 360f);
        float game = Magnification(60f, zoomed);
        foreach (float setting in new[] { 50f, 75f, 90f })
        {
            Assert.Equal(game, Magnification(Camera.ShownAngle(60f, setting), Camera.ShownAngle(zoomed, setting)), 2);
        }
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void ScreenLayout_TheBannerHasItsOwnStrip_AndAtUiScale75TheLayoutAreaGrowsAroundTheReference(int w, int h)
    {
        // In canvas units the banner is centred, as 576 + 768 + 576 = 1920, and ends at 960 + 120
        // = 1080, the lower edge.
        var banner = new UiRect(576, 960, 768, 120);
        var up = ScreenLayout.Compute(w, h, banner, 1f);
        Assert.True(up.World.Bottom <= up.Strip.Y);
        Assert.Equal(h, up.Strip.Bottom);
        Assert.Equal(Canvas.FullRect, up.LayoutArea);
        // An empty banner takes no strip, so the world gets the whole fitted frame.
        var none = ScreenLayout.Compute(w, h, default, 1f);
        Assert.True(none.Strip.IsEmpty);
        Assert.Equal(ScreenLayout.Fit(w, h), none.World);

        var small = ScreenLayout.Compute(w, h, banner, 0.75f);
        Assert.Equal(up.World, small.World);
        // 1920 / 0.75 is 2560 units. In a window 1024 pixels wide one pixel covers at least 2.5 of
        // them, hence the margin of 4.
        Assert.InRange(small.LayoutArea.Width, (1920f / 0.75f) - 4f, (1920f / 0.75f) + 4f); // whole window pixels
        Assert.Equal(small.World.X, small.ToWindow(small.LayoutArea).X, 0);
        Assert.Equal(small.World.Right, small.ToWindow(small.LayoutArea).Right, 0);

        // Above 100 % the reference canvas fills the frame as at 100 %; the growth goes to the UI trees' parts.
        Assert.Equal(1f, up.Growth);
        Assert.Equal(1f, small.Growth);
        Assert.Equal(up with { Growth = 2f }, ScreenLayout.Compute(w, h, banner, 2f));
        // A scale of 3 gives the same layout as 2: growth stops there for these windows and this
        // banner.
        Assert.Equal(up with { Growth = 2f }, ScreenLayout.Compute(w, h, banner, 3f));
    }
}
