namespace Tarnwick.Engine.Automation;

/// <summary>Where a scenario stands after a tick.</summary>
public enum ScenarioStatus
{
    /// <summary>Frames must pass: the host steps one frame and ticks again.</summary>
    Running,

    /// <summary>Every command ran and every check held (exit code 0).</summary>
    Passed,

    /// <summary>A check did not hold, or the game threw while a command drove it (exit code 1).</summary>
    Failed,

    /// <summary>The script itself is wrong: syntax, an unknown name, a bad value (exit code 2).</summary>
    Error,
}

/// <summary>What a command asks for once it has run: go on, let frames pass, or stop with a finding.</summary>
public readonly struct ScenarioStep
{
    private ScenarioStep(StepKind kind, int frames, string? message, Func<ScenarioCommandContext, ScenarioStep>? then)
    {
        Kind = kind;
        Frames = frames;
        Message = message;
        Then = then;
    }

    internal enum StepKind
    {
        Next,
        Wait,
        Fail,
        Error,
    }

    /// <summary>Go straight on to the next command.</summary>
    public static ScenarioStep Next => default;

    internal StepKind Kind { get; }

    internal int Frames { get; }

    internal string? Message { get; }

    internal Func<ScenarioCommandContext, ScenarioStep>? Then { get; }

    /// <summary>Let <paramref name="frames"/> frames pass before the next command.</summary>
    public static ScenarioStep WaitFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return new ScenarioStep(StepKind.Wait, frames, null, null);
    }

    /// <summary>Let <paramref name="frames"/> frames pass, then run <paramref name="then"/> (which may wait again).</summary>
    public static ScenarioStep WaitFrames(int frames, Func<ScenarioCommandContext, ScenarioStep> then)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        ArgumentNullException.ThrowIfNull(then);
        return new ScenarioStep(StepKind.Wait, frames, null, then);
    }

    /// <summary>A check that did not hold: <paramref name="message"/> reads "expected …, found …".</summary>
    public static ScenarioStep Fail(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return new ScenarioStep(StepKind.Fail, 0, message, null);
    }

    /// <summary>The script is wrong here: <paramref name="message"/> says what.</summary>
    public static ScenarioStep Error(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return new ScenarioStep(StepKind.Error, 0, message, null);
    }
}

/// <summary>Thrown by command helpers when the script is wrong (an unknown name, a bad number); reported as a script error.</summary>
public sealed class ScenarioScriptException : Exception
{
    public ScenarioScriptException(string message)
        : base(message)
    {
    }

    public ScenarioScriptException()
    {
    }

    public ScenarioScriptException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>Thrown by command helpers when the game is not as a check expects; reported as a failed check.</summary>
public sealed class ScenarioCheckException : Exception
{
    public ScenarioCheckException(string message)
        : base(message)
    {
    }

    public ScenarioCheckException()
    {
    }

    public ScenarioCheckException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
