namespace Tarnwick.Engine;

/// <summary>
/// One frame, in this order: input, the services' tick, physics steps (with triggers), per-frame steps, routines, delayed
/// calls, tweens, late steps, GUI pass, drawing, end-of-frame routines, destroys, a requested scene load. While the
/// app is in the background (<see cref="Suspended"/>) a frame runs only input, the services' tick and drawing.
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

    /// <summary>
    /// True while the app is in the background (the window lost its focus, or a full-screen ad covers the
    /// game), as a phone's system suspends an app: frames still run for the platform (input, the services'
    /// tick, the handed-over events, drawing), but the world does not move in them. Its time, the physics,
    /// the per-frame and late steps, routines, delayed calls, tweens, starts, destroys and scene loads
    /// all wait, and go on from where they were when the app comes back. The time scale is left alone.
    /// </summary>
    public bool Suspended { get; private set; }

    /// <summary>Runs one frame lasting <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Step(double unscaledDelta)
    {
        var ctx = _ctx;
        InFrame = true;
        bool still = Suspended;
        ctx.Clock.BeginFrame(unscaledDelta, still);
        ctx.Log.Frame = ctx.Clock.FrameCount;
        ctx.Diagnostics.Frame = ctx.Clock.FrameCount;
        BeforeFrame?.Invoke();
        ctx.MainThread.RunPending();
        ctx.GetService<Input.MouseRouter>()?.BeforeInput();
        ctx.Input.BeginFrame(ctx.Clock.PlatformDeltaTime);
        if (!still)
        {
            ctx.Registry.FlushStarts();
        }

        for (int i = 0, n = _tickers.Count; i < n; i++)
        {
            _tickers[i].Tick();
        }

        // An ad that came up in the services' tick covers the game before the world moved in this frame.
        if (!still && Suspended)
        {
            still = true;
            ctx.Clock.HoldFrame();
        }

        if (!still)
        {
            RunWorld(ctx);
        }

        Render?.Invoke();
        if (!still)
        {
            ctx.Coroutines.RunEndOfFrame();
            ctx.Objects.RunDestroys();
            ctx.Registry.Compact();
        }

        InFrame = false;
        if (!still)
        {
            ctx.Scenes.RunPending();
        }

        AfterFrame?.Invoke();
    }

    /// <summary>The world's part of a frame: physics, the per-frame steps, routines, delayed calls, tweens, the late steps and the GUI pass.</summary>
    private void RunWorld(EngineContext ctx)
    {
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

    /// <summary>
    /// The app went to the background (true) or came back (false): the world stands still from now on, or
    /// goes on, and every component's pause step hears it (going away, while the world still stands where
    /// it was; coming back, once it runs again).
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (paused)
        {
            _ctx.Registry.BroadcastPause(true);
            Suspended = true;
        }
        else
        {
            Suspended = false;
            _ctx.Registry.BroadcastPause(false);
        }
    }
}

/// <summary>A service ticked once a frame by the loop (see <see cref="GameLoop.AddTicker"/>).</summary>
public interface IFrameTicker
{
    void Tick();
}
