namespace Tarnwick.Engine;

/// <summary>
/// One frame, in this order: input, the services' tick, physics steps (with triggers), per-frame steps, routines, delayed
/// calls, tweens, late steps, GUI pass, drawing, end-of-frame routines, destroys, a requested scene load.
/// </summary>
public sealed class GameLoop
{
    private readonly EngineContext _ctx;
    private readonly List<IFrameTicker> _tickers = new();
    private double _fixedAccumulator;

    internal GameLoop(EngineContext ctx) => _ctx = ctx;

    /// <summary>Called after the GUI pass when a frame is to be drawn (the desktop renderer).</summary>
    public Action? Render { get; set; }

    /// <summary>Called at the very start of a frame, before input is read (the host feeds input here).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Called after a frame has ended, scene load included (automation, tests).</summary>
    public Action? AfterFrame { get; set; }

    public bool InFrame { get; private set; }

    /// <summary>Runs one frame lasting <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Step(double unscaledDelta)
    {
        var ctx = _ctx;
        InFrame = true;
        ctx.Clock.BeginFrame(unscaledDelta);
        ctx.Log.Frame = ctx.Clock.FrameCount;
        ctx.Diagnostics.Frame = ctx.Clock.FrameCount;
        BeforeFrame?.Invoke();
        ctx.MainThread.RunPending();
        ctx.GetService<Input.MouseRouter>()?.BeforeInput();
        ctx.Input.BeginFrame(ctx.Clock.UnscaledDeltaTime);
        ctx.Registry.FlushStarts();
        for (int i = 0, n = _tickers.Count; i < n; i++)
        {
            _tickers[i].Tick();
        }

        // Physics: fixed steps of scaled time, capped so a long hitch cannot spiral.
        _fixedAccumulator += ctx.Clock.DeltaTimeExact;
        double step = ctx.Clock.FixedDeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= step - 1e-9 && steps < ctx.Clock.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            ctx.Clock.FixedTime += step;
            ctx.Registry.RunFixedUpdate();
            ctx.Physics?.Step(step);
            steps++;
        }

        if (steps == ctx.Clock.MaxFixedStepsPerFrame && _fixedAccumulator > step)
        {
            _fixedAccumulator = 0;
        }

        ctx.Registry.RunUpdate();
        ctx.Registry.FlushStarts();
        ctx.Coroutines.RunDue();
        ctx.Scheduler.RunDue();
        ctx.Tweens.Update();
        ctx.Registry.RunLateUpdate();
        ctx.Registry.FlushStarts();
        ctx.Registry.RunGui();
        Render?.Invoke();
        ctx.Coroutines.RunEndOfFrame();
        ctx.Objects.RunDestroys();
        ctx.Registry.Compact();
        InFrame = false;
        ctx.Scenes.RunPending();
        AfterFrame?.Invoke();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, double dt = 1.0 / 60.0)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(dt);
        }
    }

    /// <summary>
    /// Adds a service that does its work once a frame, after input and before the physics and per-frame
    /// steps (the phone services hand their events to the main thread there). Added once; in order added.
    /// </summary>
    public void AddTicker(IFrameTicker ticker)
    {
        ArgumentNullException.ThrowIfNull(ticker);
        if (!_tickers.Contains(ticker))
        {
            _tickers.Add(ticker);
        }
    }

    public void RemoveTicker(IFrameTicker ticker) => _tickers.Remove(ticker);

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused) => _ctx.Registry.BroadcastPause(paused);
}

/// <summary>A service ticked once a frame by the loop (see <see cref="GameLoop.AddTicker"/>).</summary>
public interface IFrameTicker
{
    void Tick();
}
