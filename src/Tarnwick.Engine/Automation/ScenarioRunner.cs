using System.Globalization;
using System.Reflection;

namespace Tarnwick.Engine.Automation;

/// <summary>A scenario command: its name (one word, or "expect WORD"), how many words it takes, and what it does.</summary>
public sealed class ScenarioCommand
{
    internal ScenarioCommand(string name, int minArgs, int maxArgs, Func<ScenarioCommandContext, ScenarioStep> handler, Action<ScenarioCommandContext>? validate)
    {
        Name = name;
        MinArgs = minArgs;
        MaxArgs = maxArgs;
        Handler = handler;
        Validate = validate;
    }

    public string Name { get; }

    public int MinArgs { get; }

    /// <summary>Most words it takes; <see cref="int.MaxValue"/> for any number.</summary>
    public int MaxArgs { get; }

    public Func<ScenarioCommandContext, ScenarioStep> Handler { get; }

    /// <summary>Checks the words while the script is read, before anything runs (may set <see cref="ScenarioCommandContext.State"/>).</summary>
    public Action<ScenarioCommandContext>? Validate { get; }
}

/// <summary>
/// Plays a scenario file against the running game. The host ticks it once per frame: a tick runs
/// commands until one needs frames to pass (Running: the host steps one frame and ticks again), the
/// script ends (Passed), a check fails (Failed) or the script is wrong (Error). The whole file is read
/// before anything runs, so a syntax error stops it at once. Works the same headless and windowed.
/// </summary>
public sealed class ScenarioRunner
{
    private readonly List<(ScenarioCommand Command, ScenarioCommandContext Context)> _lines = new();
    private int _next;
    private bool _started;
    private int _framesLeft;
    private Func<ScenarioCommandContext, ScenarioStep>? _then;
    private ScenarioCommandContext? _thenContext;

    public ScenarioRunner(string fileName, string text, EngineContext ctx)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(ctx);
        FileName = fileName;
        Context = ctx;
        Commands = ctx.ScenarioCommands;
        Parse(text);
    }

    public string FileName { get; }

    public EngineContext Context { get; }

    /// <summary>The commands this script is read with: those of its engine context.</summary>
    public ScenarioCommandTable Commands { get; }

    public ScenarioStatus Status { get; private set; } = ScenarioStatus.Running;

    /// <summary>Why the scenario stopped ("FILE:LINE: …"); null while running and when it passed.</summary>
    public string? Message { get; private set; }

    /// <summary>0 passed, 1 a check failed, 2 the script is wrong; -1 while still running.</summary>
    public int ExitCode => Status switch
    {
        ScenarioStatus.Passed => 0,
        ScenarioStatus.Failed => 1,
        ScenarioStatus.Error => 2,
        _ => -1,
    };

    /// <summary>Seconds one frame lasts, for <c>seconds S</c> (the host's fixed step).</summary>
    public double FrameStep { get; set; } = HeadlessHost.DefaultStep;

    /// <summary>Saves a picture of the window to a file (windowed runs); false when it could not.</summary>
    public Func<string, bool>? ScreenshotHook { get; set; }

    /// <summary>Frames that have passed while the scenario waited.</summary>
    public int FramesElapsed { get; private set; }

    /// <summary>The line of the command running or last run (0 before the first).</summary>
    public int CurrentLine { get; private set; }

    /// <summary>
    /// What a game layer noted when the script began (for checks "since the script began"), by a name of its
    /// own choosing; filled by the hooks of <see cref="ScenarioCommandTable.RegisterStartHook"/>.
    /// </summary>
    public Dictionary<string, int> Marks { get; } = new(StringComparer.Ordinal);

    /// <summary>The values noted by <c>remember TYPE.FIELD</c>, by the path as written.</summary>
    internal Dictionary<string, object?> Remembered { get; } = new(StringComparer.Ordinal);

    /// <summary>How many console lines there were when the script began; checks on the log look after them.</summary>
    internal int LogStart { get; private set; }

    /// <summary>Reads and plays a scenario headless: tick, step a frame, until it ends. Returns the exit code.</summary>
    public static int RunHeadless(HeadlessHost host, string fileName, string text)
    {
        ArgumentNullException.ThrowIfNull(host);
        return new ScenarioRunner(fileName, text, host.Context).RunHeadless(host);
    }

    /// <summary>Plays this scenario on a headless host to the end. Returns the exit code.</summary>
    public int RunHeadless(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        FrameStep = host.StepSeconds;
        while (Tick() == ScenarioStatus.Running)
        {
            host.Step();
        }

        return ExitCode;
    }

    /// <summary>Runs commands until frames must pass or the scenario ends.</summary>
    public ScenarioStatus Tick()
    {
        if (Status != ScenarioStatus.Running)
        {
            return Status;
        }

        if (!_started)
        {
            _started = true;
            LogStart = Context.Log.Lines.Count;
            foreach (var hook in Commands.StartHooks())
            {
                hook(this);
            }
        }
        else if (_framesLeft > 0)
        {
            // The host stepped one frame since the last tick.
            _framesLeft--;
            FramesElapsed++;
            if (_framesLeft > 0)
            {
                return ScenarioStatus.Running;
            }

            if (_then is { } then)
            {
                var ctx = _thenContext!;
                _then = null;
                _thenContext = null;
                if (!Apply(Execute(then, ctx), ctx))
                {
                    return Status;
                }
            }
        }

        while (_next < _lines.Count)
        {
            var (command, ctx) = _lines[_next++];
            CurrentLine = ctx.Line;
            if (!Apply(Execute(command.Handler, ctx), ctx))
            {
                return Status;
            }
        }

        Status = ScenarioStatus.Passed;
        return Status;
    }

    private static ScenarioStep Execute(Func<ScenarioCommandContext, ScenarioStep> handler, ScenarioCommandContext ctx)
    {
        try
        {
            return handler(ctx);
        }
        catch (ScenarioScriptException ex)
        {
            return ScenarioStep.Error(ex.Message);
        }
        catch (ScenarioCheckException ex)
        {
            return ScenarioStep.Fail(ex.Message);
        }
        catch (Exception ex)
        {
            var inner = ex is TargetInvocationException { InnerException: { } i } ? i : ex;
            return ScenarioStep.Fail($"{ctx.Command} threw {inner.GetType().Name}: {inner.Message}");
        }
    }

    /// <summary>Takes a command's answer; true to go straight on to the next command.</summary>
    private bool Apply(ScenarioStep step, ScenarioCommandContext ctx)
    {
        while (true)
        {
            switch (step.Kind)
            {
                case ScenarioStep.StepKind.Next:
                    return true;
                case ScenarioStep.StepKind.Fail:
                    Stop(ScenarioStatus.Failed, $"{ctx.Where}: {step.Message}");
                    return false;
                case ScenarioStep.StepKind.Error:
                    Stop(ScenarioStatus.Error, $"{ctx.Where}: {step.Message}");
                    return false;
                default:
                    if (step.Frames > 0)
                    {
                        _framesLeft = step.Frames;
                        _then = step.Then;
                        _thenContext = step.Then != null ? ctx : null;
                        return false;
                    }

                    if (step.Then == null)
                    {
                        return true;
                    }

                    step = Execute(step.Then, ctx);
                    break;
            }
        }
    }

    /// <summary>Longest line of a stop message: a script's words are echoed in it, and a word may be huge.</summary>
    public const int MessageLineLimit = 400;

    private void Stop(ScenarioStatus status, string message)
    {
        Status = status;
        Message = CutLines(message);
    }

    /// <summary>Every line of <paramref name="message"/> cut to <see cref="MessageLineLimit"/> characters, saying how long it was.</summary>
    internal static string CutLines(string message)
    {
        var lines = message.Split('\n');
        bool cut = false;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length > MessageLineLimit)
            {
                lines[i] = string.Create(CultureInfo.InvariantCulture, $"{lines[i][..MessageLineLimit]}… (cut; the line is {lines[i].Length} characters)");
                cut = true;
            }
        }

        return cut ? string.Join('\n', lines) : message;
    }

    private void Parse(string text)
    {
        var problems = new List<string>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            int lineNumber = n + 1;
            string where = string.Create(CultureInfo.InvariantCulture, $"{FileName}:{lineNumber}");
            var words = ScenarioTokenizer.Split(lines[n].TrimEnd('\r'), out string? problem);
            if (words == null)
            {
                problems.Add($"{where}: {problem}");
                continue;
            }

            if (words.Count == 0)
            {
                continue;
            }

            if (!Commands.TryFind(words, out var command, out int nameWords, out string? unknown))
            {
                problems.Add($"{where}: {unknown}");
                continue;
            }

            var args = words.GetRange(nameWords, words.Count - nameWords);
            if (args.Count < command.MinArgs || args.Count > command.MaxArgs)
            {
                problems.Add($"{where}: {command.Name} takes {Count(command)}, found {args.Count}");
                continue;
            }

            var ctx = new ScenarioCommandContext(this, lineNumber, command.Name, args);
            if (command.Validate != null)
            {
                try
                {
                    command.Validate(ctx);
                }
                catch (Exception ex) when (ex is ScenarioScriptException or ScenarioCheckException)
                {
                    problems.Add($"{where}: {ex.Message}");
                    continue;
                }
            }

            _lines.Add((command, ctx));
        }

        if (problems.Count > 0)
        {
            Stop(ScenarioStatus.Error, string.Join('\n', problems));
        }
    }

    private static string Count(ScenarioCommand c)
    {
        string Words(int n) => n == 1 ? "1 argument" : string.Create(CultureInfo.InvariantCulture, $"{n} arguments");
        if (c.MaxArgs == int.MaxValue)
        {
            return $"at least {Words(c.MinArgs)}";
        }

        return c.MinArgs == c.MaxArgs ? Words(c.MinArgs) : string.Create(CultureInfo.InvariantCulture, $"{c.MinArgs} to {c.MaxArgs} arguments");
    }
}
