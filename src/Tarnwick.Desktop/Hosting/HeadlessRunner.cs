using System.Diagnostics;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Hosting;

/// <summary>
/// The game loop without a window: fixed steps of 1/60 s, no drawing, no sound. With a frame count it runs
/// flat out; without one it keeps to real time until it is stopped.
/// </summary>
internal sealed class HeadlessRunner : IFrameDriver
{
    private readonly EngineContext _ctx;
    private readonly CancellationToken _stop;

    public HeadlessRunner(EngineContext ctx, CancellationToken stop, double step = FrameTiming.HeadlessStep)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        if (!(step > 0) || double.IsInfinity(step))
        {
            throw new ArgumentOutOfRangeException(nameof(step), step, "the step must be a positive number of seconds");
        }

        _ctx = ctx;
        _stop = stop;
        StepSeconds = step;
    }

    public double StepSeconds { get; }

    public int FramesRun { get; private set; }

    public bool RunFrame()
    {
        if (_stop.IsCancellationRequested || QuitRequest.IsRequested(_ctx))
        {
            return false;
        }

        // Recorded device readings, when a scenario plays them, decide the frame's length as they did in the window.
        var replay = _ctx.GetService<Input.InputReplay>();
        _ctx.Loop.Step(replay?.BeforeStep(StepSeconds) ?? StepSeconds);
        replay?.AfterStep();
        FramesRun++;
        return true;
    }

    /// <summary>Runs <paramref name="frames"/> frames as fast as it can, or, when null, in real time until stopped.</summary>
    public int Run(int? frames)
    {
        if (frames is int n)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(n, 1, nameof(frames));
            for (int i = 0; i < n && RunFrame(); i++)
            {
            }

            return ExitCodes.Ok;
        }

        var clock = Stopwatch.StartNew();
        while (RunFrame())
        {
            double ahead = (FramesRun * StepSeconds) - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001)
            {
                _stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(ahead));
            }
        }

        return ExitCodes.Ok;
    }
}
