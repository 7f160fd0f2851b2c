using Tarnwick.Desktop.Hosting;

namespace Tarnwick.Desktop.Tests.Input;

/// <summary>
/// Esc and Enter (and a pad's A and B) on a full-screen ad go by the frame's key presses, as raylib queues them: a tap pressed
/// and let go between two frames closes the ad once its close button is there, like a held key.
/// </summary>
public sealed class AdKeyTapTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-adtap-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("taps=Escape")]
    [InlineData("taps=Enter")]
    [InlineData("taps=KpEnter")]
    [InlineData("esc=1")]
    [InlineData("pad=1 buttons=0")] // the pad's A
    [InlineData("pad=1 buttons=4")] // and B
    public void QuickTap_OnAnInterstitial_ClosesItOnceTheCloseButtonIsThere(string tap)
    {
        string release = tap.StartsWith("pad", StringComparison.Ordinal) ? "buttons=-" : string.Empty;
        string script = Path.Combine(_dir, "tap.scenario");
        File.WriteAllText(script, $"""
            pref level 12
            pref tutorial 1
            scene Gameplay_Theam_3
            ad fill interstitialHigh on
            frame 0.016666666666666666 size=1920x1080 focus=1 mouse=100,100
            seconds 1
            press Canvas/StartPage/Play
            call GameManager.LevelComplete
            seconds 2.1
            press Canvas/LevelComplete/Next
            seconds 0.3
            expect ad interstitial
            # Before its countdown has run the tap does nothing; the key was never held down.
            frame 0.016666666666666666 {tap}
            frame 0.016666666666666666 {release}
            frames 2
            expect ad interstitial
            seconds 6
            frame 0.016666666666666666 {tap}
            frames 2
            expect ad none
            """);

        int code = App.Run(["--headless", "--script", script, "--data-dir", Path.Combine(_dir, "data")], new AppEnvironment(_out, _err, _ => null, CancellationToken.None), new GameStartup());

        Assert.True(code == 0, _err.ToString());
    }
}
