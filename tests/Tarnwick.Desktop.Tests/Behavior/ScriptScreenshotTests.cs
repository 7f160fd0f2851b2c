/*
 * Checks that a script's screenshot step finishes before the run ends and that a failed save fails
 * the run. CapturingFrames keeps the requested path until the next RunFrame, which either records
 * it as saved or stores an error for TakeCaptureError. PlayScript therefore has to run a further
 * frame after a request, even when the script has no more steps.
 */
using Tarnwick.Desktop.Hosting;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests.Behavior;

/// <summary>A window stand-in: frames step the engine, and a screenshot asked for is "saved" on the next frame.</summary>
internal sealed class CapturingFrames(HeadlessHost host, string? refuse = null) : IFrameDriver, IScreenshotTaker
{
    private string? _pending;
    private string? _error;

    public List<string> Saved { get; } = new();

    public double StepSeconds => FrameTiming.HeadlessStep;

    public int FramesRun { get; private set; }

    public bool CapturePending => _pending != null;

    /// <summary>
    /// Accepts every request, and a second one before the next frame replaces the first.
    /// </summary>
    public bool CaptureNextFrame(string path)
    {
        _pending = path;
        return true;
    }

    /// <summary>
    /// Hands the error over once and clears it, so one failed save is not reported again for a
    /// later screenshot.
    /// </summary>
    public string? TakeCaptureError()
    {
        var failed = _error;
        _error = null;
        return failed;
    }

    public bool RunFrame()
    {
        host.Step();
        FramesRun++;
        if (_pending != null)
        {
            // Without a refused path this is never true, since the pending path is not null here,
            // and each screenshot counts as saved.
            if (_pending == refuse)
            {
                _error = $"could not save the screenshot to '{_pending}'";
            }
            else
            {
                Saved.Add(_pending);
            }

            // Cleared after success and failure alike; otherwise a caller waiting on
            // CapturePending would wait for ever.
            _pending = null;
        }

        return true;
    }
}

public sealed class ScriptScreenshotTests
{
    private static (int Code, string Errors) Play(CapturingFrames frames, HeadlessHost host, string script)
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, script);
            var output = new StringWriter();
            var error = new StringWriter();
            int code = new GameStartup().PlayScript(host.Context, new Options { Script = file }, frames, output, error);
            return (code, error.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// In the first script no step follows to bring the frame the capture needs, so the player has
    /// to add one. In the second the later frames bring it, and the picture must still be saved
    /// only once.
    /// </summary>
    [Theory]
    [InlineData("frames 2\nscreenshot last.png\n")]
    [InlineData("frames 2\nscreenshot last.png\nframes 3\n")]
    public void ScreenshotStep_IsTaken_EvenWhenItIsTheLastStep(string script)
    {
        using var host = new HeadlessHost();
        var frames = new CapturingFrames(host);

        var (code, errors) = Play(frames, host, script);

        Assert.Equal(0, code);
        Assert.Equal(["last.png"], frames.Saved);
        Assert.Equal(string.Empty, errors);
    }

    /// <summary>
    /// The failure is known only a frame after the step, so it must be picked up both at the
    /// script's end and while later steps run.
    /// </summary>
    [Theory]
    [InlineData("screenshot bad.png\n")]
    [InlineData("screenshot bad.png\nframes 3\n")]
    public void ScreenshotThatCannotBeSaved_FailsTheRun_SayingWhy(string script)
    {
        using var host = new HeadlessHost();
        var frames = new CapturingFrames(host, refuse: "bad.png");

        var (code, errors) = Play(frames, host, script);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("could not save the screenshot to 'bad.png'", errors, StringComparison.Ordinal);
    }
}
