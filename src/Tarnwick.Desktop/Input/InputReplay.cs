using Tarnwick.Desktop.Hosting;
using Tarnwick.Engine;
using Tarnwick.Engine.Automation;
using Tarnwick.Services.Device;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Plays recorded device readings into the game where the window's input enters it: each <c>frame</c> line
/// of a scenario sets the readings and the length of the next frame, and the frame then runs as a window
/// frame does: the window's focus, an ad's buttons, then the desktop feeder's mapping into the engine
/// (<see cref="DesktopInputFeeder.Apply"/>). What is held stays held from one frame to the next; frames
/// that no line sets (a <c>seconds</c> wait) see it at rest otherwise, at the host's step.
/// </summary>
internal sealed class InputReplay
{
    private readonly EngineContext _ctx;
    private readonly DesktopInputFeeder _feeder;
    private readonly AdInput _ads;
    private readonly FocusPause _focus;
    private readonly Action _feed;
    private double? _nextStep;

    private InputReplay(EngineContext ctx)
    {
        _ctx = ctx;
        _ads = new AdInput(ctx);
        _feeder = new DesktopInputFeeder(ctx) { ClaimsPress = _ads.ClaimBannerPress };
        _focus = new FocusPause(AppFocus.For(ctx));
        _feed = Feed;
        Device.ClearFrameEvents(true);
    }

    /// <summary>The readings the next frame is fed.</summary>
    public DeviceState Device { get; } = new();

    /// <summary>True when the recorded window reported each change of the mouse buttons (a quick click as a press and a release).</summary>
    public bool ReportsChanges
    {
        get => _reportsChanges;
        set
        {
            _reportsChanges = value;
            Device.ClearFrameEvents(value);
        }
    }

    private bool _reportsChanges = true;

    /// <summary>The context's replay, made (and hooked into its frames) on first use.</summary>
    public static InputReplay For(EngineContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var replay = ctx.GetOrAddService(c => new InputReplay(c));
        if (ctx.Loop.BeforeFrame == null)
        {
            ctx.Loop.BeforeFrame = replay._feed;
        }

        return replay;
    }

    /// <summary>Registers <c>frame DT FIELD=VALUE …</c> and the <c>recorded</c> start lines (read before the game starts).</summary>
    public static void RegisterCommands(EngineContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ctx.ScenarioCommands.Register(DeviceLine.Command, 1, int.MaxValue, Frame, ValidateFrame);
        ctx.ScenarioCommands.Register(PlayRecorder.HeaderCommand, 1, int.MaxValue, _ => ScenarioStep.Next);
    }

    private static void ValidateFrame(ScenarioCommandContext c)
    {
        double dt = c.DoubleArg(0);
        if (!(dt >= 0) || dt > FrameTiming.MaxFrameSeconds)
        {
            throw new ScenarioScriptException($"frame {c.Arg(0)}: a frame lasts from 0 to {FrameTiming.MaxFrameSeconds} s");
        }

        var fields = new string[c.Args.Count - 1];
        for (int i = 1; i < c.Args.Count; i++)
        {
            fields[i - 1] = c.Arg(i);
        }

        if (DeviceLine.Apply(fields, new DeviceState()) is { } problem)
        {
            throw new ScenarioScriptException($"frame: {problem}");
        }

        c.State = fields;
    }

    private static ScenarioStep Frame(ScenarioCommandContext c)
    {
        var replay = For(c.Engine);
        double dt = c.DoubleArg(0);
        replay._nextStep = dt;
        replay.Device.DeltaSeconds = (float)dt; // the raw frame time, unless the line says it was another
        DeviceLine.Apply((string[])c.State!, replay.Device);
        return ScenarioStep.WaitFrames(1);
    }

    /// <summary>Before a frame: the focus and the ads take this frame's readings; returns the frame's length.</summary>
    public double BeforeStep(double step)
    {
        _focus.Update(Device.Focused);
        _feeder.Held = _ads.Handle(Device);
        if (_nextStep == null)
        {
            Device.DeltaSeconds = (float)step;
        }

        double dt = _nextStep ?? step;
        _nextStep = null;
        _ctx.GetService<PlayRecorder>()?.Frame(dt, Device);
        return dt;
    }

    /// <summary>After a frame: what belonged to it (movement, presses, taps) is gone; what is held stays.</summary>
    public void AfterStep() => Device.ClearFrameEvents(ReportsChanges);

    /// <summary>Hands this frame's readings to the engine (the frame's input hook; a window playing a recording calls it).</summary>
    public void Feed() => _feeder.Apply(_feeder.Effective(Device), _ctx.Input);
}
